using System.Globalization;
using System.Numerics;
using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The hut. At its start the eggs and larvae whose time has come grow, and each new adult is announced on its own.
/// Three list panels share the room, one open at a time: level-ups for coins, eggs and larvae with the medicine, and
/// the breeding list where two adults make a pair and lay eggs in the egg show (<see cref="kEggOpen"/>).
/// The numbers are <see cref="HutRules"/>; every press reads the records afresh and saves before it returns.
/// </summary>
public sealed partial class kMain : Base
{
    public const string CoinParticle = "Particle/coinParticle";

    /// <summary>Bugs that have just grown up and are still to be announced, oldest first.</summary>
    [NotData] public List<MyBugs> newBtl = [];

    /// <summary>The hut's main buttons (tagged "btn"), hidden while a full panel shows.</summary>
    [NotData] public SceneObject[] btns = [];

    /// <summary>The selected cards and their bugs, in the same order.</summary>
    [NotData] public List<SceneObject> selBugs = [];
    [NotData] public List<MyBugs> selBugsInf = [];

    /// <summary>A record could not be read at the start: the hut shows what it can and writes nothing.</summary>
    [NotData] public bool _unreadable;

    private BugCards? _lvlCards, _youCards, _hanCards;

    // The coins when the level-up list was built: a card the purse cannot pay looks so (the press still checks afresh).
    private int _coins;
    private int _kusuri;

    // Rows made up for bugs whose kind the master lacks: they are listed plainly and cannot be used.
    private readonly HashSet<BugInfo> _madeUp = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _logged = [];

    public kMain()
    {
        newBtl = [];
        selBugs = [];
        selBugsInf = [];
    }

    public override string RecordNotice(Type record) => "recbad";

    public override void Start2()
    {
        if (GO("LeftTop") is { } lt) lt.Position = new Vector3(CamLeftBottom().X, CamRightTop().Y, 0);
        btns = [.. World.FindWithTag("btn")];
        newBtl.Clear();
        var grown = new List<MyBugs>();
        var saved = Records.ChangeBoth((m, b) =>
        {
            foreach (var bug in b.myBugs)
            {
                if (bug.tp == 0) continue;
                if (bug.tp is not (1 or 2))
                {
                    LogOnce("stage " + bug.tp.ToString(CultureInfo.InvariantCulture), $"a bug of kind \"{bug.keyIMG}\" has the unknown stage {bug.tp}; it is listed as it is");
                    continue;
                }
                switch (HutRules.Grow(bug.youcuCount))
                {
                    case HutRules.Growth.Larva:
                        bug.tp = 2;
                        break;
                    case HutRules.Growth.Adult:
                        bug.tp = 0;
                        grown.Add(bug);
                        m.hukaCount = AddCapped(m.hukaCount, 1);
                        break;
                }
            }
        }, "the eggs and larvae wait for the next visit");
        if (!saved)
        {
            _unreadable = Records.Damaged;
            grown.Clear();
        }
        newBtl.AddRange(grown);
        if (Records.Main("the coins show 0") is { } d) ShowCurrencies(d);
        newBtlOpen();
    }

    public override void Update2() { }

    /// <summary>Back to the hub.</summary>
    public void GoMap()
    {
        audioSource?.PlayOneShot(audPuni);
        LoadScene("SampleScene");
    }

    // ---- the new adults ----

    /// <summary>Shows the next bug that has grown up, or closes the panel and brings the buttons back.</summary>
    public void newBtlOpen()
    {
        var panel = GO("Canvas", "TanjoPanel")!;
        if (newBtl.Count == 0)
        {
            panel.SetActive(false);
            foreach (var b in btns) b.SetActive(true);
            return;
        }
        foreach (var b in btns) b.SetActive(false);
        var master = Records.Beetles("the new adult shows without its kind");
        var bug = newBtl[0];
        audioSource?.PlayOneShot(audSyakin);
        panel.SetActive(true);
        var card = GO(panel, ["charlbl"])!;
        var row = RowOf(master, bug);
        SetFace(card, "Face/" + bug.keyIMG);
        SetText(card, "prm", CardText(bug, row, withLevel: false));
        ShowStage(card, bug);
        var (s, bs) = HutRules.Strength(row, bug.lvl);
        SetBars(card, s, bs);
        RarityFrame.Apply(this, card, row);
        newBtl.RemoveAt(0);
    }

    // ---- level up ----

    /// <summary>Opens the level-up list, or closes it when it is open.</summary>
    public void LevelUPOpen()
    {
        selBugs = [];
        selBugsInf = [];
        audioSource?.PlayOneShot(audPuni);
        GO("Canvas", "youchu")!.SetActive(false);
        GO("Canvas", "hansyoku")!.SetActive(false);
        var panel = GO("Canvas", "LvlUpScrol")!;
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        var main = Records.Main("the level-up list stays empty");
        ShowLevelUps(main, main is null ? null : Listed(adults: true));
    }

    private void ShowLevelUps(dDataMain? main, List<(MyBugs Bug, BugInfo Row)>? listed)
    {
        var cards = _lvlCards ??= new BugCards(this, GO("LvlUpContents")!);
        _coins = main?.goldCoin ?? 0;
        if (main is not null) ShowCurrencies(main);
        cards.Show(listed ?? [], null, _ovSelBtn, FillLevelUp);
    }

    private void FillLevelUp(SceneObject card, MyBugs bug, BugInfo row)
    {
        SetFace(card, "Face/" + bug.keyIMG);
        SetText(card, "prm", CardText(bug, row, withLevel: true));
        ShowStage(card, bug);
        var (s, bs) = HutRules.ListBars(bug, row);
        SetBars(card, s, bs);
        GO(card, ["selButton"])!.SetActive(false);
        var lvl = GO(card, ["lvlUPButton"])!;
        lvl.SetActive(true);
        var price = HutRules.Price(row, bug.lvl);
        SetText(lvl, "lvcoinv", price.ToString(CultureInfo.InvariantCulture));
        var why = Unusable(bug, row);
        if (why is null && _coins < price) why = "knocoin";
        if (why is null) return;
        if (why != "_jumyou") ShowWhy(card, why);
        if (why == "knocoin")
        {
            // Still pressable: the press says no with the buzzer, as the purse may have changed meanwhile.
            if (lvl.GetComponent<Image>() is { } img) img.color = new Color(0.62f, 0.62f, 0.62f, 1f);
            return;
        }
        lvl.GetComponent<Button>()!.interactable = false;
        if (why == "_jumyou")
        {
            GO(lvl, ["_LvlUpCom"])!.SetActive(false);
            GO(lvl, ["_jumyou"])!.SetActive(true);
        }
    }

    /// <summary>A level-up card's button: pays the price from the coins and raises the level, or buzzes.</summary>
    public void _ovSelBtn(MyBugs myBugs, BugInfo bgInf, SceneObject g)
    {
        var price = HutRules.Price(bgInf, myBugs.lvl);
        if (GO(g, ["lvlUPButton", "lvcoinv"])?.GetComponent<Label>() is { } v) v.text = price.ToString(CultureInfo.InvariantCulture);
        var paid = false;
        dDataMain? savedMain = null;
        dDataBeetle? saved = null;
        if (!_unreadable && Unusable(myBugs, bgInf) is null && Records.Main("nothing is paid") is { } now && now.goldCoin >= price)
        {
            paid = Records.ChangeBoth((m, b) =>
            {
                var bug = HutRules.ByIdx(b.myBugs, myBugs.idx);
                if (bug is null || bug.lvl == int.MaxValue || m.goldCoin < price) return;
                bug.lvl++;
                m.goldCoin -= price;
                (savedMain, saved) = (m, b);
            }, "nothing is paid") && saved is not null;
        }
        if (!paid)
        {
            audioSource?.PlayOneShot(audBu);
            return;
        }
        audioSource?.PlayOneShot(audLvlup);
        // Where the card shows now: the list is about to put its cards back as built and lay them out again.
        var at = ObjectPath.ScreenCentre(World, g);
        // Closed and built again with the new level, price and coins, from the records just saved (a collection of
        // thousands is not read back the moment it was written).
        LevelUPOpen();
        GO("Canvas", "LvlUpScrol")!.SetActive(true);
        ShowLevelUps(savedMain, Adults(saved!));
        SparkBurst(CoinParticle, 10, at);
    }

    // ---- eggs and larvae ----

    /// <summary>Opens the list of eggs and larvae with the medicine stock, or closes it when it is open.</summary>
    public void youchuOpen()
    {
        selBugs = [];
        selBugsInf = [];
        GO("Canvas", "hansyoku")!.SetActive(false);
        GO("Canvas", "LvlUpScrol")!.SetActive(false);
        audioSource?.PlayOneShot(audPuni);
        var panel = GO("Canvas", "youchu")!;
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        var main = Records.Main("the list stays empty");
        _kusuri = main?.KusuriCount ?? 0;
        SetText(panel, "kusurucnt", "x" + _kusuri.ToString(CultureInfo.InvariantCulture));
        var cards = _youCards ??= new BugCards(this, GO("YouContents")!);
        var listed = main is null ? null : Listed(adults: false);
        cards.Show(listed ?? [], _ovKusuri, null, FillLarva);
    }

    private void FillLarva(SceneObject card, MyBugs bug, BugInfo row)
    {
        SetFace(card, bug.tp == 2 ? "Sprites/youtyu" : "Sprites/egg");
        SetText(card, "prm", Field("zantimeval", HutRules.DaysLeft(bug).ToString(CultureInfo.InvariantCulture)));
        ShowStage(card, bug);
        GO(card, ["pvar"])!.SetActive(false);
        GO(card, ["icon"])!.SetActive(false);
        GO(card, ["pvarb"])!.SetActive(false);
        GO(card, ["pvarbg"])?.SetActive(false);
        GO(card, ["_bmappow"])?.SetActive(false);
        var sel = GO(card, ["selButton"])!;
        GO(sel, ["selbtn"])!.SetActive(false);
        GO(sel, ["kusuri"])!.SetActive(true);
        GO(sel, ["_imaseityu"])!.SetActive(true);
        string? why = bug.tp is 1 or 2 ? null : "kunknown";
        if (why is null && _kusuri <= 0) why = "knokusuri";
        if (why is null) return;
        sel.GetComponent<Button>()!.interactable = false;
        ShowWhy(card, why);
    }

    /// <summary>A larva card's button: one medicine turns the egg or larva into an adult at once.</summary>
    public void _ovKusuri(MyBugs myBugs, BugInfo bgInf)
    {
        if (_unreadable) return;
        MyBugs? grown = null;
        Records.ChangeBoth((m, b) =>
        {
            // The buttons are off without medicine; the purse is checked again so that it never goes below 0.
            if (m.KusuriCount <= 0) return;
            foreach (var bug in b.myBugs)
            {
                if (bug.tp is not (1 or 2) || bug.idx != myBugs.idx) continue;
                bug.tp = 0;
                bug.youcuCount = 0;
                grown = bug;
                break;
            }
            if (grown is null) return;
            m.KusuriCount--;
            m.hukaCount = AddCapped(m.hukaCount, 1);
        }, "no medicine is used");
        if (grown is null)
        {
            audioSource?.PlayOneShot(audBu);
            return;
        }
        newBtl.Add(grown);
        audioSource?.PlayOneShot(audLvlup);
        youchuOpen();
        newBtlOpen();
    }

    // ---- shared by the lists ----

    /// <summary>Renumbers every owned bug (saved only when a handle changed) and gives the adults, or the eggs and
    /// larvae, with their rows; null when the collection cannot be read.</summary>
    private List<(MyBugs Bug, BugInfo Row)>? Listed(bool adults)
    {
        var beetles = Records.Beetles("the list stays empty");
        if (beetles is null) return null;
        var renumbered = false;
        for (var i = 0; i < beetles.myBugs.Count; i++) renumbered |= beetles.myBugs[i].idx != i + 1;
        if (renumbered)
        {
            beetles = Records.ChangeBeetles(b => HutRules.Renumber(b.myBugs), "the list stays empty");
            if (beetles is null) return null;
        }
        return Of(beetles, adults);
    }

    private List<(MyBugs Bug, BugInfo Row)> Adults(dDataBeetle beetles) => Of(beetles, adults: true);

    private List<(MyBugs Bug, BugInfo Row)> Of(dDataBeetle beetles, bool adults)
    {
        // The master by key, once per list: a collection of thousands would otherwise search it once per bug.
        var rows = new Dictionary<string, BugInfo>(beetles.Master.Count);
        foreach (var r in beetles.Master)
            if (r.IMG is { } key) rows.TryAdd(key, r);
        var list = new List<(MyBugs, BugInfo)>();
        foreach (var bug in beetles.myBugs)
        {
            if ((bug.tp == 0) != adults) continue;
            list.Add((bug, rows.TryGetValue(bug.keyIMG, out var row) ? row : RowOf(null, bug)));
        }
        return list;
    }

    private BugInfo RowOf(dDataBeetle? beetles, MyBugs bug)
    {
        if (beetles?.BugInf(bug.keyIMG) is { } row) return row;
        LogOnce("kind " + bug.keyIMG, $"no master row for the kind \"{bug.keyIMG}\"; it is listed plainly and cannot be used");
        var made = new BugInfo { TYPE_NAME = bug.keyIMG, TYPE_NAME_EN = bug.keyIMG, RARE = "0" };
        _madeUp.Add(made);
        return made;
    }

    /// <summary>Why a card's bug cannot be used here (a message code), or null.</summary>
    private string? Unusable(MyBugs bug, BugInfo row) => _madeUp.Contains(row) ? "kunknown" : HutRules.Unusable(bug, row);

    private void LogOnce(string key, string line)
    {
        if (_logged.Add(key)) Debug.LogWarning("hut >- " + line);
    }

    /// <summary>Stars, name, age and (in the lists) the level.</summary>
    private static string CardText(MyBugs bug, BugInfo row, bool withLevel)
    {
        var text = new StringBuilder();
        text.Append('★', HutRules.Stars(row));
        text.Append('\n').Append(Lan(row.TYPE_NAME, row.TYPE_NAME_EN));
        text.Append('\n').Append(Field("nenrei", HutRules.Age(bug).ToString(CultureInfo.InvariantCulture)));
        if (withLevel) text.Append(" Lv.").Append(bug.lvl.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    private void ShowStage(SceneObject card, MyBugs bug)
    {
        var stage = GO(card, ["stage"]);
        if (stage is null) return;
        stage.SetActive(true);
        var code = bug.tp switch { 0 => "kstage0", 1 => "kstage1", 2 => "kstage2", _ => "kunknown" };
        if (stage.GetComponent<Label>() is { } l) l.text = Msg(code, "");
    }

    private void ShowWhy(SceneObject card, string code)
    {
        var why = GO(card, ["why"]);
        if (why is null) return;
        why.SetActive(true);
        if (why.GetComponent<Label>() is { } l) l.text = Msg(code, "");
    }

    private void SetFace(SceneObject card, string sprite)
    {
        if (GO(card, ["face"])?.GetComponent<Image>() is { } face) face.sprite = LoadSprite(sprite);
    }

    private void SetText(SceneObject parent, string child, string text)
    {
        if (GO(parent, [child])?.GetComponent<Label>() is { } l) l.text = text;
    }

    private void SetBars(SceneObject card, float s, float b)
    {
        if (GO(card, ["pvar"])?.Rect is { } pvar) pvar.sizeDelta = new Vector2(Bar(s), 10);
        if (GO(card, ["pvarb"])?.Rect is { } pvarb) pvarb.sizeDelta = new Vector2(Bar(b), 10);
    }

    // A bar never runs backwards nor past the card, whatever the master says.
    private static float Bar(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v / 10f, 0, 170);

    private SceneObject? GO(string first, string second) => GO([first, second]);
}
