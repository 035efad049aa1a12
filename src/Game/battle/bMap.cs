using System.Globalization;
using System.Numerics;
using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The battle map: seventeen stages of which the open ones show, a list of the adult bugs with a strength preview,
/// the announcement of a newly opened stage, a one-time review prompt with its gift, and the tutorial's pointing hand.
/// Choosing a bug hands the stage and the bug to the battle through <see cref="bMain.bIdx"/> and <see cref="bMain.mb"/>.
/// </summary>
public sealed class bMap : Base
{
    /// <summary>The pop-up that announces things in the middle of the screen.</summary>
    public const string CentComPath = "Prefab/CentCom";

    [NotData] public SceneObject[] btns = [];

    /// <summary>The fighter list's cards, made when the list first opens.</summary>
    [NotData] public BugCards? _cards;

    /// <summary>The stored progress could not be read: only stage 1 shows, and nothing is saved.</summary>
    [NotData] public bool _unreadable;

    // The collection the fighter list was built from: a chosen card's bug is found in it by reference, so its
    // position goes to the battle with it and tells it from twins of the same kind and level.
    private dDataBeetle? _listed;

    // The announcements on the map; the fighter list, once open, is not drawn under them.
    private readonly List<SceneObject> _announced = [];

    // The review prompt's gift, offered while the prompt shows; the record's flag keeps it to once per player.
    private readonly RewardOffer _review = new();

    private bool Tutorial => _Tutorial == 1;

    private static string StageName(int n) => "btlst" + n.ToString(CultureInfo.InvariantCulture);

    public override void Start2()
    {
        btns = [.. World.FindWithTag("btn")];
        for (var n = 1; n <= BattleRules.StageCount; n++)
        {
            var st = GO(StageName(n));
            if (st is null) continue;
            if (GO(st, ["v"])?.GetComponent<Label>() is { } v) v.text = n.ToString(CultureInfo.InvariantCulture);
            st.SetActive(false);
        }

        // The first visit fills the list, a damaged one is mended, and a newly opened stage is announced and opened.
        var saved = Records.ChangeMain(m =>
        {
            var mended = BattleRules.Repair(m.stageList);
            if (mended is not null) Debug.LogWarning("stageList repaired: " + mended);
            for (var a = 0; a < m.stageList.Count; a++)
            {
                if (m.stageList[a] is 1 or 2) GO(StageName(a + 1))?.SetActive(true);
                if (m.stageList[a] != 1) continue;
                audioSource?.PlayOneShot(audLvlup);
                Announce(Msg("newareaop", ""));
                m.stageList[a] = 2;
            }
        }, "only stage 1 shows");
        if (saved is null)
        {
            // Nothing is written over a save that cannot be read: the map shows stage 1 and says so.
            _unreadable = true;
            GO(StageName(1))?.SetActive(true);
            TutorialStart();
            return;
        }

        reviewOpen();
        TutorialStart();
    }

    private void TutorialStart()
    {
        if (Tutorial)
        {
            GO("bkbtn")?.SetActive(false);
            if (GO(StageName(1)) is { } st1) GO(st1, ["hand"])?.SetActive(true);
            AdmobControl.AdClose();
            try
            {
                World.Destroy(GO("AmobBanner")!);
            }
            catch (Exception)
            {
                // No banner object in this scene: nothing to remove.
            }
        }
    }

    public override void Update2()
    {
        if (Tutorial) AdmobControl.AdClose();
    }

    /// <summary>A stage button: remembers the stage and opens the fighter list, or closes it when it is open.</summary>
    public void btlStart(int idx2)
    {
        bMain.bIdx = idx2;
        audioSource?.PlayOneShot(audPuni);
        var panel = Panel("btlsscrol");
        if (panel.ActiveSelf) CloseList(panel);
        else OpenList(panel);
    }

    public void btlStart1() => btlStart(1);

    private void CloseList(SceneObject panel)
    {
        foreach (var b in btns) b.SetActive(true);
        for (var n = 1; n <= BattleRules.StageCount; n++) GO(StageName(n))?.SetActive(false);
        foreach (var n in OpenStages()) GO(StageName(n))?.SetActive(true);
        GO("kaisetuchan")?.SetActive(true);
        GO("hint")?.SetActive(true);
        panel.SetActive(false);
    }

    /// <summary>The open stages as stored (stage 1 alone when the progress cannot be read).</summary>
    private List<int> OpenStages()
    {
        if (_unreadable || Records.Main("only stage 1 shows") is not { } d) return [1];
        return [.. Enumerable.Range(1, Math.Min(d.stageList.Count, BattleRules.StageCount)).Where(n => d.stageList[n - 1] == 2)];
    }

    private void OpenList(SceneObject panel)
    {
        panel.SetActive(true);
        foreach (var pop in _announced) if (SceneObject.Alive(pop)) World.Destroy(pop);
        _announced.Clear();
        foreach (var b in btns) b.SetActive(false);
        // The guide steps aside while the list is open, and his balloon with him.
        GO("kaisetuchan")?.SetActive(false);
        GO("hint")?.SetActive(false);
        var contents = GO("trgContents") ?? throw new InvalidOperationException("the fighter list has no \"trgContents\"");
        var cards = _cards ??= new BugCards(this, contents);
        if (Tutorial) GO("bkmmdn")?.SetActive(false);

        if (Records.Beetles("the fighter list stays closed") is not { } beetles)
        {
            cards.Show([], _ovSelBtn, null, FillCard);
            btlStart(1);
            return;
        }
        _listed = beetles;
        var fighters = new List<(MyBugs, BugInfo)>();
        foreach (var bug in beetles.myBugs)
        {
            if (bug.tp != 0) continue;
            var row = beetles.BugInf(bug.keyIMG);
            if (row is null)
            {
                Debug.LogWarning("fighter list: no master row for \"" + bug.keyIMG + "\"");
                continue;
            }
            fighters.Add((bug, row));
        }
        // The cards come into being as they scroll into view; only the bugs are gathered here.
        cards.Show(fighters, _ovSelBtn, null, FillCard);
        if (fighters.Count > 0) return;
        btlStart(1);
        Alert(Msg("KBINAI", ""), LoadSprite(""));
    }

    /// <summary>One fighter's card: face, stars, name and age, and the strength bar over the base bar.</summary>
    private void FillCard(SceneObject card, MyBugs bug, BugInfo row)
    {
        if (GO(card, ["face"])?.GetComponent<Image>() is { } face) face.sprite = LoadSprite("Face/" + bug.keyIMG);
        var text = new StringBuilder();
        text.Append('★', Math.Max(0, (int)ic(row.RARE)));
        text.Append('\n').Append(Lan(row.TYPE_NAME, row.TYPE_NAME_EN));
        text.Append('\n').Append(Field("nenrei", (bug.nenrei / 48).ToString(CultureInfo.InvariantCulture)));
        if (GO(card, ["prm"])?.GetComponent<Label>() is { } prm) prm.text = text.ToString();
        var (p, b) = BattleRules.Preview(bug, row);
        if (GO(card, ["pvar"])?.Rect is { } pvar) pvar.sizeDelta = new Vector2(p / 10f, 10);
        if (GO(card, ["pvarb"])?.Rect is { } pvarb) pvarb.sizeDelta = new Vector2(b / 10f, 10);
    }

    /// <summary>A card's selection: the chosen bug fights 2.5 seconds later.</summary>
    public void _ovSelBtn(MyBugs myBugs, BugInfo bgInf)
    {
        if (GO("_BGM") is { } bgm) World.Destroy(bgm);
        _BGM.DontDestroyEnabled = true;
        audioSource?.PlayOneShot(audStart);
        Announce(Msg("battlstattl", ""));
        Panel("btlsscrol").SetActive(false);
        bMain.mb = myBugs;
        bMain.mbAt = _listed?.myBugs.FindIndex(b => ReferenceEquals(b, myBugs)) ?? -1;
        CallLater(nameof(goBattle), 2.5f);
    }

    public void goBattle()
    {
        LoadScene("Battle1");
        AdmobControl.AdClose();
    }

    /// <summary>Shows the review prompt once, on the first visit after the second battle won; closes it when open.</summary>
    public void reviewOpen()
    {
        var panel = Panel("review");
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            _review.Withdraw();
            return;
        }
        if (_unreadable || Records.Main() is not { revOpen: 0, battleCount: > 1 }) return;
        if (Records.ChangeMain(d => d.revOpen = 1) is null) return;
        panel.SetActive(true);
        _review.Make();
    }

    /// <summary>Opens the game's store page; the first time it also pays 5000 coins and 10 rice balls.</summary>
    public void ReviewStart1()
    {
        ReviewStart();
        var paid = _review.Pay(this, d =>
        {
            if (d.revItem != 0) return Gain.None;
            d.revItem = 1;
            return new Gain(Coins: 5000, Onigiri: 10);
        });
        if (paid is { Gain.Any: true }) audioSource?.PlayOneShot(audCoin);
    }

    public override string RecordNotice(Type record) => record == typeof(dDataMain) ? "bmaprecbad" : "bmapbugbad";

    private void Announce(string text)
    {
        var pop = Copy(CentComPath, World.Find("Canvas"));
        _announced.Add(pop);
        GO(pop, ["_LvlUpCom"])?.SetActive(false);
        var com = GO(pop, ["ComComment"]);
        if (com is null) return;
        com.SetActive(true);
        if (com.GetComponent<Label>() is { } l) l.text = text;
    }
}
