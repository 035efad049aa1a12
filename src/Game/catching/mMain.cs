using System.Globalization;
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The timed catch ("mushitori"): 60 seconds in the area the forest map chose. Bugs are spawned while fewer than
/// <see cref="maxCount"/> are out; a tap on a resting bug catches it (<see cref="mBtl"/>). Rain and honey change how
/// many and which bugs come. When the time is up the catch is saved at once and the results offer a rewarded ad.
/// </summary>
public sealed partial class mMain : Base
{
    [NotData] public dDataBeetle? db;

    /// <summary>The bugs now out (spawned and not yet leaving); a bug removes itself when it leaves or is caught.</summary>
    [NotData] public List<SceneObject> btls = [];
    public AudioClip? audBGM1;
    public AudioClip? audBGM2;
    [NotData] public SceneObject[] btlps = [];
    [NotData] public float tm = 60;
    [NotData] public bool ameFlg;
    [NotData] public List<SceneObject> gBtlImg = [];

    /// <summary>The bugs caught so far, in catch order (rows of <see cref="db"/>'s master).</summary>
    [NotData] public List<BugInfo> getBtls = [];
    [NotData] public List<SceneObject> eBtlLst = [];
    [NotData] public int cidx;

    // The hand-over from the forest map: the area and the rarity window of its bugs.
    public static int minRare = 1;
    public static int maxRare = 3;
    public static int bType = 4;

    [NotData] public bool spMode;
    [NotData] public int maxCount = 1;

    /// <summary>How long a catch lasts, in seconds.</summary>
    public const float CatchSeconds = 60;

    // True after a way out of the results was taken (no second way).
    private bool _leaving;

    // The rewarded ad of the results: offered with the results, paid once.
    private readonly RewardOffer _adReward = new();

    // True while the candidate list is empty, so the log says so once rather than every frame.
    private bool _noCandidates;

    private int _shownSeconds = -1;

    // ---- start ----

    public override void Start2()
    {
        btlps = [.. World.FindWithTag("kdtree")];

        for (var i = 1; i <= 4; i++)
        {
            var map = World.Find("maplvl" + i);
            if (map != null) FillScreen(map);
        }
        var keep = bType switch { 1 => "maplvl1", 2 => "maplvl2", 3 => "maplvl3", _ => "maplvl4" };
        for (var i = 1; i <= 4; i++)
        {
            var map = World.Find("maplvl" + i);
            if (map != null && map.Name != keep) map.SetActive(false);
        }

        (minRare, maxRare) = bType == 4 ? (4, 5) : (1, 3);

        db = LoadCollection();

        var list = GO("getbtllst");
        if (list != null)
        {
            foreach (var slot in list.Children)
            {
                gBtlImg.Add(slot);
                var sr = slot.GetComponent<SpriteRenderer>();
                if (sr != null) sr.sprite = null;
            }
        }

        SetHoneyButton(false);
        var main = Records.Main("no honey can be used");
        ShowHoney(main);
        if (main is { hunyCount: > 0 }) SetHoneyButton(true);

        if (World.Random.Range(0, 5) == 0)
        {
            ameFlg = true;
            maxCount = 2;
        }
        var rainShade = GO(["Canvas", "amebk"]);
        rainShade?.SetActive(ameFlg);

        if (_Tutorial == 0)
        {
            GO(["Canvas", "ttl2pnl"])?.SetActive(true);
            CallLater(nameof(ttlPnlClose), 3);
        }

        // The results open in the frame that saves the catch: their pictures and texts are readied now, while the
        // catch runs, and the code of the end is compiled on a worker, so that frame builds none of them.
        World.PrepareToShow(GO(["Canvas", "EndPanel"]));
        _ = Task.Run(CompileEnd);
    }

    // ---- every frame ----

    public override void Update2()
    {
        tm -= World.Time.DeltaTime;
        ShowTime();

        if (tm <= 0)
        {
            UpdateStop = true;
            SetHoneyButton(false);
            CallLater(nameof(EndCont), 1);
            return;
        }

        if (btls.Count < maxCount) SpawnOne();
        if (spMode) PulseHoney();
        ShakeRefused();
    }

    // While the honey works its jar throbs gently on the button.
    private void PulseHoney()
    {
        var jar = GO(["humybtn", "jar"]);
        if (jar == null) return;
        var s = 1f + 0.1f * MathF.Sin((float)World.Time.Time * 7f);
        jar.LocalScale = new Vector3(s, s, 1);
    }

    private void ShowTime()
    {
        var bar = GO("tmbar");
        if (bar?.Rect is { } rt) rt.SetSize(new Vector2(MathF.Max(0, tm * 10), rt.Size.Y));
        var marker = GO("panp");
        if (marker?.Rect is { } mr) mr.anchoredPosition = new Vector2(tm * 5, 0);

        var seconds = (int)MathF.Ceiling(MathF.Max(0, tm));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        var label = GO("tmval")?.GetComponent<Label>();
        if (label != null) label.text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    public override void TimeUpdate()
    {
        if (!ameFlg) return;
        var drop = Copy("Prefab/ame");
        var lb = CamLeftBottom();
        var rt = CamRightTop();
        drop.Position = new Vector3(World.Random.Range(lb.X, rt.X), rt.Y, 0);
    }

    // ---- spawning ----

    /// <summary>Spawns one bug of the area at a random spawn point; nothing when the area has no candidate.</summary>
    private void SpawnOne()
    {
        Debug.Log("bType = " + bType);
        if (btlps.Length == 0)
        {
            if (!_noCandidates) Debug.LogWarning("The catch has no spawn point (no object tagged \"kdtree\"): no bug is spawned");
            _noCandidates = true;
            return;
        }
        var candidates = Candidates(db?.Master ?? [], bType, minRare, maxRare, spMode);
        if (candidates.Count == 0)
        {
            if (!_noCandidates) Debug.LogWarning($"No bug can appear in area {bType} (rarity {minRare}-{maxRare}, honey {spMode}): none is spawned");
            _noCandidates = true;
            return;
        }
        _noCandidates = false;

        var bug = Copy("Prefab/btlbs");
        var at = btlps[World.Random.Range(0, btlps.Length)];
        bug.Position = new Vector3(at.Position.X, at.Position.Y, 0);
        var row = candidates[World.Random.Range(0, candidates.Count)];
        bug.GetComponent<mBtl>()?.SetBugInfo(row);

        var r = ic(row.RARE);
        if (r >= 4) bug.Child(r >= 7 ? "ef2" : "ef")?.SetActive(true);
        btls.Add(bug);
    }

    /// <summary>The rows that may appear, in master order: inside the rarity window once each without honey;
    /// with honey only the rows outside it, each (10 − rarity)³ times, so the commoner of them come more often.</summary>
    public static List<BugInfo> Candidates(IReadOnlyList<BugInfo> master, int area, int min, int max, bool honey)
    {
        var list = new List<BugInfo>();
        foreach (var row in master)
        {
            if (ic(row.BTL_TYPE) != area) continue;
            var r = ic(row.RARE);
            var inside = min <= r && r <= max;
            if (inside)
            {
                if (!honey) list.Add(row);
                continue;
            }
            if (!honey) continue;
            var w = (int)(10 - r);
            var k = w * w * w;
            for (var i = 0; i < k; i++) list.Add(row);
        }
        return list;
    }

    // ---- catching ----

    /// <summary>A bug was caught: it joins the strip, newest first, each slot in its bug's rarity frame.</summary>
    public void GetBeetle(BugInfo b)
    {
        getBtls.Add(b);
        DrawStrip();
    }

    // ---- honey ----

    /// <summary>Honey for 15 seconds: its own music, up to three bugs, and only the bugs that never come otherwise.</summary>
    public void HunyBtnClick()
    {
        // One honey at a time, and none once the time is up.
        if (spMode || UpdateStop) return;
        var used = false;
        var main = Records.ChangeMain(m =>
        {
            // The button is only enabled with honey in stock; a stale press changes nothing.
            if (m.hunyCount <= 0) return;
            m.hunyCount--;
            used = true;
        }, "no honey is used");
        if (!used)
        {
            SetHoneyButton(false);
            return;
        }
        SwitchMusic(audBGM2);
        spMode = true;
        maxCount = 3;
        ShowHoney(main);
        SetHoneyButton(false);
        Announce("mhunyon");
        CallLater(nameof(HunyBtnClickENd), 15);
    }

    public void HunyBtnClickENd()
    {
        SwitchMusic(audBGM1);
        spMode = false;
        maxCount = ameFlg ? 2 : 1;
        SetHoneyButton(false);
        var jar = GO(["humybtn", "jar"]);
        if (jar != null) jar.LocalScale = Vector3.One;
        var main = Records.Main("the honey count is not shown");
        ShowHoney(main);
        if (main is { hunyCount: > 0 }) SetHoneyButton(true);
    }

    /// <summary>A line on the announcement panel in the middle of the screen.</summary>
    private void Announce(string code)
    {
        var canvas = GO("Canvas");
        if (canvas == null) return;
        var panel = Copy("Prefab/CentCom", canvas);
        panel.Child("_LvlUpCom")?.SetActive(false);
        var line = panel.Child("ComComment");
        if (line == null) return;
        line.SetActive(true);
        if (line.GetComponent<Label>() is { } label) label.text = Msg(code, "");
    }

    private void SetHoneyButton(bool on)
    {
        var b = GO("humybtn")?.GetComponent<Button>();
        if (b != null) b.interactable = on;
    }

    /// <summary>True while the player has no honey to use: the button looks greyed and a press is refused.</summary>
    [NotData] public bool NoHoney { get; private set; }

    private float _refusedAge = -1;
    private Vector3 _honeyAt;

    private void ShowHoney(dDataMain? main)
    {
        var label = GO("hunycnt")?.GetComponent<Label>();
        if (label != null) label.text = "x" + (main?.hunyCount.ToString(CultureInfo.InvariantCulture) ?? "-");
        NoHoney = main is not { hunyCount: > 0 };
        ShowHoneyLook();
    }

    // Greyed without honey: a grey button, a faded jar and pale texts, so it reads as nothing to press. While honey
    // works the button keeps its colours, its jar throbbing, and greys when the honey ends with none left.
    private void ShowHoneyLook()
    {
        if (GO("humybtn") is not { } btn) return;
        var off = NoHoney && !spMode;
        if (btn.GetComponent<Image>() is { } face) face.sprite = LoadSprite(off ? "Sprites/btn_round_gray" : "Sprites/btn_round_green");
        if (btn.Child("jar")?.GetComponent<Image>() is { } jar) jar.color = off ? new Color(0.7f, 0.7f, 0.7f, 0.55f) : Color.White;
        var text = off ? new Color(0.82f, 0.82f, 0.82f, 1f) : Color.White;
        if (btn.Child("hunycnt")?.GetComponent<Label>() is { } count) count.color = text;
        if (btn.Child("_mhuny")?.GetComponent<Label>() is { } caption) caption.color = text;
    }

    /// <summary>A press on the honey button while there is no honey: the refusal buzzer and a shake of the button.</summary>
    public void HunyRefused()
    {
        if (!NoHoney || spMode || UpdateStop || GO("humybtn") is not { ActiveSelf: true } btn) return;
        audioSource?.PlayOneShot(audBu);
        if (_refusedAge < 0) _honeyAt = btn.LocalPosition;
        _refusedAge = 0;
    }

    private const float RefuseShake = 0.35f;

    private void ShakeRefused()
    {
        if (_refusedAge < 0 || GO("humybtn") is not { } btn) return;
        _refusedAge += World.Time.DeltaTime;
        if (_refusedAge >= RefuseShake)
        {
            btn.LocalPosition = _honeyAt;
            _refusedAge = -1;
            return;
        }
        var dx = 10f * MathF.Sin(_refusedAge * 60f) * (1 - _refusedAge / RefuseShake);
        btn.LocalPosition = _honeyAt + new Vector3(dx, 0, 0);
    }

    // The music keeper of this scene plays the catch music.
    private AudioSource? Music() => World.Find("_BGM")?.GetComponent<AudioSource>();

    private void SwitchMusic(AudioClip? clip)
    {
        var m = Music();
        if (m == null) return;
        m.Stop();
        m.clip = clip;
        m.Play();
    }

    public void ttlPnlClose() => GO(["Canvas", "ttl2pnl"])?.SetActive(false);

    // ---- records ----

    public override string RecordNotice(Type record) => "mrecbad";

    private dDataBeetle LoadCollection()
    {
        if (Records.Beetles("this catch is not saved") is { } d) return d;
        // The bugs still come from the insect table; the stored record is not touched.
        var fresh = new dDataBeetle();
        try { fresh.DataLoad(); } catch (InvalidDataException x) { Debug.LogException(x, "insect table"); }
        return fresh;
    }
}
