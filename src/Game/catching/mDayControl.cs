using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The game clock of the map-like scenes: a 60-second day in four quarters (morning, daytime, evening, night) and a
/// twelve-day year in four seasons. Each quarter change ages every owned bug once and tells the listener; the time
/// of day is saved at each quarter change and when the scene closes, the day of the year at each day change.
/// How the clock looks (sky, sun and moon, trees, petals and snow) is in mDayControl.Look.cs.
/// </summary>
public sealed partial class mDayControl : Base, IDestroyHook
{
    /// <summary>Calls bound in scene data, made last when the clock goes away with its scene.</summary>
    public new List<ClickBinding> OnDestroyed = [];

    [NotData] public string ksName = "";
    [NotData] public SceneObject[] trees = [];

    /// <summary>Day of the year, 0..11 (three days to a season).</summary>
    public float kisetu;
    /// <summary>The length of a day in seconds; fixed, scenes cannot change it.</summary>
    [NotData] public float _bsTime = 60f;
    public float _bsNTime;
    public float _alf;
    public float bkIdx;

    /// <summary>The clock advances only while this is true (the catch stops it when its time is up).</summary>
    public bool DayStart = true;

    /// <summary>Called with the quarter (0..3) at each quarter change, after the bugs have aged.</summary>
    [NotData] public Action<int>? _DayEvent;

    // The clock writes back only what it has read: a scene that closes before its clock started, or whose saved
    // progress could not be read, must not overwrite the stored time.
    private bool _loaded;

    private string Scene => World.Scenes.ActiveSceneName;

    /// <summary>0 spring, 1 summer, 2 autumn, 3 winter.</summary>
    public int Season => (int)kisetu / 3;

    public float DayPercent => _bsNTime / _bsTime * 100f;

    /// <summary>A stored day of the year brought into 0..11 (a hand-edited record may hold anything).</summary>
    public static float DayOfYear(float stored) =>
        !float.IsFinite(stored) ? 0 : stored is >= 0 and < 12 ? stored : ((MathF.Floor(stored) % 12) + 12) % 12;

    public static int QuarterOf(float percent) => percent < 25 ? 0 : percent < 50 ? 1 : percent < 75 ? 2 : 3;

    public override void Start2()
    {
        FitBackdrops();
        ksName = Msg("haru", "");
        SetText("kisetuval", ksName + "-1");
        if (Records.Main("the clock stands still") is { } main)
        {
            kisetu = DayOfYear(main.kisetsuCnt);
            _bsNTime = float.IsFinite(main._bsNTime) && main._bsNTime >= 0 ? main._bsNTime : 0;
            _loaded = true;
        }
        else DayStart = false;
        KisetsuCtrl(Season);
        ShowHint();
    }

    public override void Update2()
    {
        if (DayStart) MapUpdate2();
    }

    void IDestroyHook.Destroyed()
    {
        Debug.Log("mDayControl >- Destroyed");
        SaveClock(saveDay: false);
        foreach (var call in OnDestroyed) World.Guard("mDayControl.OnDestroyed", call.Invoke);
    }

    /// <summary>One step of the clock: advance the time, cross a quarter boundary if this frame reached one, update the look.</summary>
    public void MapUpdate2()
    {
        if (_bsNTime > _bsTime) _bsNTime = 0;
        var dt = World.Time.DeltaTime;
        _bsNTime += dt;
        var percent = DayPercent;
        _alf += dt * 0.5f;
        // This frame's percentage is kept before the changes run: one that fails (a store that cannot be written)
        // is not made again on every later frame.
        var last = bkIdx;
        bkIdx = percent;
        switch (QuarterOf(percent))
        {
            case 0:
                SetColor(Owner, "#FFFFFF", 1);
                if (last >= 75) DayChange();
                scMapUpdate2(0);
                MoveToward("imgsun", "p2", dt);
                MoveToward("imgmn", "p3", dt);
                break;
            case 1:
                if (last < 25) QuarterChange(1);
                scMapUpdate2(1);
                MoveToward("imgsun", "p2", dt);
                PlaceAt("imgmn", "p1");
                break;
            case 2:
                if (last < 50) QuarterChange(2);
                scMapUpdate2(2);
                MoveToward("imgsun", "p3", dt);
                MoveToward("imgmn", "p2", dt);
                break;
            default:
                if (last < 75) QuarterChange(3);
                PlaceAt("imgsun", "p1");
                MoveToward("imgmn", "p2", dt);
                scMapUpdate2(3);
                SetColor(Owner, "#7B7B7B", 1);
                break;
        }
    }

    private void DayChange()
    {
        kisetu = (kisetu + 1) % 12;
        _alf = 0;
        KisetsuCtrl(Season);
        SaveClock(saveDay: true);
        Ageing();
        Tell(0);
    }

    private void QuarterChange(int quarter)
    {
        _alf = 0;
        SaveClock(saveDay: false);
        Ageing();
        Tell(quarter);
    }

    // A listener that fails is logged and the step still completes: otherwise the quarter change would be made
    // again on every frame, ageing the bugs each time.
    private void Tell(int quarter)
    {
        if (_DayEvent is { } listener) World.Guard("mDayControl._DayEvent", () => listener(quarter));
    }

    private void SaveClock(bool saveDay)
    {
        if (!_loaded) return;
        Records.ChangeMain(main =>
        {
            if (saveDay) main.kisetsuCnt = kisetu;
            main._bsNTime = _bsNTime;
        }, "the clock is not saved");
    }

    /// <summary>One quarter of growing up for every owned bug: adults age, eggs and larvae count down, bugs in training count up.</summary>
    public void Ageing() => Records.ChangeBeetles(db =>
    {
        foreach (var b in db.myBugs)
        {
            if (b.traningFLg) b.traningCount++;
            if (b.tp is 1 or 2) b.youcuCount--;
            else b.nenrei++;
        }
    }, "no bug ages");

    // The screen the clock runs in tells the player; the clock only stands still or skips a step.
    public override string RecordNotice(Type record) => "";

    /// <summary>Applies season <paramref name="kst"/> (0..3) to the trees and the season text.</summary>
    public void KisetsuCtrl(int kst)
    {
        if (kst is >= 0 and <= 3)
        {
            var tree = LoadSprite(TreeSprites[kst]);
            foreach (var t in trees)
            {
                if (SceneObject.Alive(t) && t.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = tree;
            }
            ksName = Msg(SeasonCodes[kst], "");
        }
        var day = (int)kisetu % 3 + 1;
        SetText("kisetuval", ksName + "-" + day.ToString(CultureInfo.InvariantCulture));
    }

    private static readonly string[] SeasonCodes = ["haru", "natsu", "aki", "huyu"];
    private static readonly string[] TreeSprites = ["Sprites/tree1", "Sprites/tree2", "Sprites/tree3", "Sprites/tree4"];

    /// <summary>Sets the hint line; a scene without one shows none.</summary>
    public void Comm(string str)
    {
        try
        {
            GO("Comment")!.GetComponent<Label>()!.text = str;
        }
        catch (Exception)
        {
            // No hint line in this scene.
        }
    }

    private void ShowHint()
    {
        switch (_Tutorial)
        {
            case 0:
                Comm(Msg("TTL1", ""));
                break;
            case 1:
                Comm(Msg(Scene switch { "BattleMap" => "TTL4", "SampleScene" => "TTL5", _ => "TTl3" }, ""));
                break;
            default:
                var pool = HintPool(Scene);
                if (pool.Length > 0) Comm(Msg(pool[World.Random.Range(0, pool.Length)], ""));
                break;
        }
    }

    private static string[] HintPool(string scene) => scene switch
    {
        "BattleMap" => ["mapcom1", "adcomv5"],
        "SampleScene" => ["adcomv1", "adcomv2", "adcomv3", "adcomv4"],
        "musitoriMap" => ["mapcom4", "mapcom3", "adcomv6"],
        _ => [],
    };

    private void SetText(string name, string text)
    {
        if (GO(name)?.GetComponent<Label>() is { } label) label.text = text;
    }
}
