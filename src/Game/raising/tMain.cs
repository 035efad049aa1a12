using System.Globalization;
using System.Numerics;
using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The training room: ten cages, of which the first <c>TrngKagoCnt</c> are usable. A tap on an empty cage opens the
/// list of adult bugs, and the chosen one goes into that cage; the day clock counts its time there at every quarter
/// of a game day and redraws the cages. Taking a bug out gives it one level per whole game day it trained
/// (<see cref="TrainingRules"/>).
/// </summary>
public sealed class tMain : Base
{
    public const string CagePath = "Prefab/trng1";
    public const string CentComPath = "Prefab/CentCom";

    /// <summary>The cage the player is filling or emptying.</summary>
    [NotData] public int kagoIndex;

    /// <summary>The cages, built when the room opens, by number.</summary>
    [NotData] public tKagoBtn[] _cages = [];

    /// <summary>The list of bugs to choose from, made when it first opens.</summary>
    [NotData] public BugCards? _cards;

    // A kind missing from the master is listed plainly and said once in the log, not on every redraw.
    private readonly HashSet<string> _unknownKinds = [];

    private static readonly string[] LockPath = ["lock"];
    private static readonly string[] PicturePath = ["btlimg"];
    private static readonly string[] DaysPath = ["wday"];

    /// <summary>Stands in for the master row of a kind the master does not have: no stars, no name, no bars.</summary>
    private static readonly BugInfo Plain = new() { RARE = "0", BASE_STMN = "0", BASE_OFFE = "0", ADD_STMN = "0", ADD_OFFE = "0" };

    public override void Start2()
    {
        if (GO("kabe") is { } kabe) FillScreen(kabe);
        var row = GO("kagoitrn") ?? throw new InvalidOperationException("the training room has no cage row \"kagoitrn\"");
        DeleteChild(row);
        _cages = new tKagoBtn[TrainingRules.CageCount];
        for (var n = 0; n < _cages.Length; n++)
        {
            var cage = Copy(CagePath, row);
            cage.Name = "trng" + n.ToString(CultureInfo.InvariantCulture);
            if (cage.GetComponent<Button>() is { } b) b.interactable = false;
            _cages[n] = cage.GetComponent<tKagoBtn>() ?? throw new InvalidOperationException($"\"{CagePath}\" has no tKagoBtn");
        }
        btlSet();
        if (GO("DayControl")?.GetComponent<mDayControl>() is { } clock) clock._DayEvent = btlSet;
    }

    public override void Update2() { }

    public override string RecordNotice(Type record) => "trgrecbad";

    /// <summary>The clock's quarter change: the counters have moved, the cages show it.</summary>
    public void btlSet(int i) => btlSet();

    /// <summary>Redraws the cages from the saved records.</summary>
    public void btlSet()
    {
        if (Records.Main("the cages stay locked") is not { } main) return;
        if (Records.Beetles("the cages stay empty") is not { } beetles) return;
        var usable = TrainingRules.UsableCages(main.TrngKagoCnt);
        for (var i = 0; i < usable && i < _cages.Length; i++)
        {
            var cage = _cages[i];
            if (!SceneObject.Alive(cage.Owner)) continue;
            if (cage.Owner.GetComponent<Button>() is { } b) b.interactable = true;
            GO(cage.Owner, LockPath)?.SetActive(false);
            cage.Index = i;
            cage.mb = null;
            cage.btlimg = "";
            var picture = GO(cage.Owner, PicturePath);
            picture?.SetActive(false);
            var days = GO(cage.Owner, DaysPath);
            if (days?.GetComponent<Label>() is { } empty) empty.text = "";

            if (TrainingRules.ShownIn(beetles.myBugs, i) is not { } bug) continue;
            picture?.SetActive(true);
            cage.btlimg = bug.keyIMG;
            cage.mb = bug;
            cage.ShowNow();
            days?.SetActive(true);
            if (days?.GetComponent<Label>() is { } label)
                label.text = TrainingRules.DaysTrained(bug.traningCount).ToString(CultureInfo.InvariantCulture) + Msg("whatday", "");
        }
    }

    /// <summary>Opens the list of bugs for cage <paramref name="Index"/>, or closes it when it is open.</summary>
    public void CharOpen(int Index)
    {
        kagoIndex = Index;
        audioSource?.PlayOneShot(audPuni);
        var panel = Panel("trgchars");
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            BackGivesWay();
            return;
        }
        panel.SetActive(true);
        BackGivesWay();
        var contents = GO("trgContents") ?? throw new InvalidOperationException("the bug list has no \"trgContents\"");
        var cards = _cards ??= new BugCards(this, contents);

        // Every bug gets its place in the collection as its handle, so the chosen card finds its bug again.
        var beetles = Records.ChangeBeetles(d =>
        {
            for (var i = 0; i < d.myBugs.Count; i++) d.myBugs[i].idx = i + 1;
        }, "no bug is listed");
        var adults = new List<(MyBugs, BugInfo)>();
        foreach (var bug in beetles?.myBugs ?? [])
        {
            if (bug.tp != 0) continue;
            var row = beetles!.BugInf(bug.keyIMG);
            if (row is null && _unknownKinds.Add(bug.keyIMG))
                Debug.LogWarning("training list: no master row for \"" + bug.keyIMG + "\", the bug is listed plainly");
            adults.Add((bug, row ?? Plain));
        }
        cards.Show(adults, _ovSelBtn, null, FillCard);
        GO(panel, ["_trgnone"])?.SetActive(beetles is not null && adults.Count == 0);
    }

    /// <summary>One bug of the list: face, stars, name, age and level, and the strength bar over the base bar.
    /// A bug already training elsewhere says in which cage (choosing it moves it here).</summary>
    private void FillCard(SceneObject card, MyBugs bug, BugInfo row)
    {
        var known = !ReferenceEquals(row, Plain);
        if (GO(card, ["face"])?.GetComponent<Image>() is { } face) face.sprite = known ? LoadSprite("Face/" + bug.keyIMG) : null;
        var text = new StringBuilder();
        text.Append('★', Math.Clamp((int)ic(row.RARE), 0, 10));
        text.Append('\n').Append(known ? Lan(row.TYPE_NAME, row.TYPE_NAME_EN) : bug.keyIMG);
        text.Append('\n').Append(Field("nenrei", (bug.nenrei / 48).ToString(CultureInfo.InvariantCulture)));
        text.Append('\n').Append("Lv.").Append(bug.lvl.ToString(CultureInfo.InvariantCulture));
        if (bug.traningFLg)
        {
            // A cage number a hand-edited save put beyond the ten shows as unknown; choosing the bug mends it.
            var cage = bug.traningKagoIdx is >= 0 and < TrainingRules.CageCount ? (bug.traningKagoIdx + 1).ToString(CultureInfo.InvariantCulture) : "?";
            text.Append("  ").Append(string.Format(CultureInfo.InvariantCulture, Msg("trgincage", ""), cage));
        }
        if (GO(card, ["prm"])?.GetComponent<Label>() is { } prm) prm.text = text.ToString();
        var (p, b) = TrainingRules.Bars(bug, row);
        if (GO(card, ["pvar"])?.Rect is { } pvar) pvar.sizeDelta = new Vector2(p / 10f, 10);
        if (GO(card, ["pvarb"])?.Rect is { } pvarb) pvarb.sizeDelta = new Vector2(b / 10f, 10);
    }

    /// <summary>A card's selection: the bug goes into the cage the list was opened for.</summary>
    public void _ovSelBtn(MyBugs myBugs, BugInfo bgInf)
    {
        audioSource?.PlayOneShot(audPuni);
        var cage = kagoIndex;
        if (Records.Beetles("no bug goes into training") is { } d && d.myBugs.Exists(b => b.idx == myBugs.idx))
        {
            Records.ChangeBeetles(db =>
            {
                var bug = db.myBugs.Find(b => b.idx == myBugs.idx)!;
                bug.traningFLg = true;
                bug.traningKagoIdx = cage;
            }, "no bug goes into training");
        }
        else Debug.LogWarning("training: the chosen bug (handle " + myBugs.idx.ToString(CultureInfo.InvariantCulture) + ") is no longer in the collection");
        CharOpen(0);
        btlSet();
    }

    /// <summary>A tap on an occupied cage: asks whether to end its training, saying what it gives.</summary>
    public void TraEndOpen(int Index)
    {
        audioSource?.PlayOneShot(audPuni);
        kagoIndex = Index;
        var panel = Panel("TraningEndPanel");
        panel.SetActive(true);
        BackGivesWay();
        var count = Index >= 0 && Index < _cages.Length ? _cages[Index].mb?.traningCount ?? 0 : 0;
        if (GO(panel, ["trgendmsg"])?.GetComponent<Label>() is { } msg)
            msg.text = string.Format(CultureInfo.InvariantCulture, Msg("trgendmsg", ""), TrainingRules.DaysTrained(count), TrainingRules.DaysTrained(count));
    }

    /// <summary>Ends the training of the cage asked about: the bug leaves its cage with a level per whole day.</summary>
    public void TraEndLvlup()
    {
        var cage = kagoIndex;
        if (Records.Beetles("the training is not ended") is not { } d || TrainingRules.TakenOut(d.myBugs, cage) is null) return;
        var count = 0;
        var saved = Records.ChangeBeetles(db =>
        {
            var bug = TrainingRules.TakenOut(db.myBugs, cage)!;
            count = bug.traningCount;
            bug.traningFLg = false;
            bug.traningKagoIdx = 0;
            bug.traningCount = 0;
            bug.lvl = TrainingRules.LevelAfter(bug.lvl, count);
        }, "the training is not ended");
        if (saved is null) return;
        if (TrainingRules.GivesLevel(count)) CallLater(nameof(LvlUpEv), 0.5f);
        else
        {
            audioSource?.PlayOneShot(audPuni);
            Panel("TraningEndPanel").SetActive(false);
            BackGivesWay();
        }
        btlSet();
    }

    /// <summary>The level-up show, half a second after a training that gave levels ended.</summary>
    public void LvlUpEv()
    {
        audioSource?.PlayOneShot(audLvlup);
        Copy(CentComPath, World.Find("Canvas"));
        Panel("TraningEndPanel").SetActive(false);
        BackGivesWay();
    }

    /// <summary>Leaves the bug in its cage.</summary>
    public void TraEndClose()
    {
        audioSource?.PlayOneShot(audPuni);
        Panel("TraningEndPanel").SetActive(false);
        BackGivesWay();
    }

    /// <summary>The back control: to the home hub.</summary>
    public void goMap() => LoadScene("SampleScene");

    // Escape presses the first back control that takes taps: while a panel lies over the room, the room's own back
    // control gives way, so Escape closes the panel as its close control would.
    private void BackGivesWay()
    {
        var covered = Panel("trgchars").ActiveSelf || Panel("TraningEndPanel").ActiveSelf;
        if (GO("backbtn")?.GetComponent<Button>() is { } back) back.interactable = !covered;
    }
}
