using System.Globalization;
using System.Numerics;
using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// A battle: three fights in a row against wild bugs drawn from the master by the stage's rarity window, the third a
/// boss at one and a half times the size with its own music. The fighter keeps its life between fights. A win pays the
/// reward collected over the three, counts the battle and opens the next stage; a rewarded ad pays it once more.
/// </summary>
public sealed class bMain : Base
{
    public const string AppearPath = "Prefab/ef3_0";
    public const string FireworkPath = "Prefab/hanabi";

    // ---- handed over by the battle map ----

    /// <summary>The stage 1..17 to fight.</summary>
    public static int bIdx = 1;

    /// <summary>The bug chosen as fighter; none lets the first adult of the collection fight.</summary>
    public static MyBugs? mb;

    /// <summary>Where <see cref="mb"/> stood in the collection when the map listed it (-1: not known). Bugs of one
    /// kind and level share every value a list can show, so the position tells the chosen one from its twins.</summary>
    public static int mbAt = -1;

    [NotData] public SceneObject? enemy;
    [NotData] public int minRare = 1;
    [NotData] public int maxRare = 3;
    [NotData] public int itemCnt;
    [NotData] public int bcnt = 1;
    [NotData] public int lvl = 1;
    [NotData] public List<BugInfo> bLst = [];
    [NotData] public bool WinFlg;
    [NotData] public bool endFlg;
    [NotData] public float et;
    public float et2 = 2.0f;
    [NotData] public List<string> Message = [];

    /// <summary>True when the battle could not be set up and goes back to the map without a fight.</summary>
    [NotData] public bool Aborted;

    // The win pays once when its panel shows; the ad of the win panel pays it once more, once.
    private readonly RewardOffer _win = new();
    private readonly RewardOffer _adReward = new();

    private bool Tutorial => _Tutorial == 1;
    private bBtlControl Fighter => GO("mybeetle")?.GetComponent<bBtlControl>() ?? throw new InvalidOperationException("no \"mybeetle\" with a bBtlControl");
    private bEnemyControl Opponent => enemy?.GetComponent<bEnemyControl>() ?? throw new InvalidOperationException("no \"enemy\" with a bEnemyControl");

    public override void Start2()
    {
        if (GO("map2_1") is { } bg)
        {
            FillScreen(bg);
            // A little larger than the screen, so the camera's shake never shows past its edges.
            bg.LocalScale *= 1.07f;
        }
        enemy = GO("enemy");
        (minRare, maxRare, lvl) = BattleRules.Stage(bIdx);
        if (Records.Beetles("the battle does not start") is not { } beetles)
        {
            Abort("the saved bugs cannot be read", null);
            return;
        }
        bLst = BattleRules.Candidates(beetles.Master, minRare, maxRare);
        Message.Add(Msg("btlcom4", ""));
        if (bLst.Count == 0)
        {
            Abort($"no insect of rarity {minRare} to {maxRare} in the master for stage {bIdx}", "btlnoenemy");
            return;
        }
        if (!SetMyBtl(beetles))
        {
            Abort("no adult bug in the collection to fight", "KBINAI");
            return;
        }
        SetEnemy();
        SetComment(Msg("btlcom1", ""));
        if (Tutorial && GO("tsnbtn") is { } tsn) GO(tsn, ["hand"])?.SetActive(true);
    }

    public override void Update2()
    {
        Comment();
        EndProc();
    }

    /// <summary>Draws the next opponent and brings it to the start position.</summary>
    public void SetEnemy()
    {
        var row = bLst[World.Random.Range(0, bLst.Count)];
        var e = Opponent;
        e.Life = e.Lifeb = BattleRules.EnemyLife(row, lvl);
        e.Attack = BattleRules.Attack(row, lvl);
        e.img = row.IMG ?? "btl1";
        Fighter.enBi = row;
        ShowNames();
        if (GO("btlpos") is { } pos) enemy!.Position = new Vector3(pos.Position.X, pos.Position.Y, enemy.Position.Z);
        itemCnt += BattleRules.Reward(row, lvl);
    }

    /// <summary>The fighters' names over their life bars at the top of the screen.</summary>
    private void ShowNames()
    {
        var f = Fighter;
        GO("Canvas")?.Child("hud")?.GetComponent<bHud>()?.Names(Lan(f.myBi?.TYPE_NAME, f.myBi?.TYPE_NAME_EN), Lan(f.enBi?.TYPE_NAME, f.enBi?.TYPE_NAME_EN));
    }

    /// <summary>Sets up the player's fighter at the stage level. Kept for callers that hold no loaded collection.</summary>
    public void SetMyBtl()
    {
        if (Records.Beetles("the fighter is not set up") is { } beetles) SetMyBtl(beetles);
    }

    private bool SetMyBtl(dDataBeetle beetles)
    {
        var (bug, row) = ChooseFighter(beetles);
        if (bug is null || row is null) return false;
        mb = bug;
        mbAt = beetles.myBugs.IndexOf(bug);
        var (life, attack) = BattleRules.Fighter(bug, row, lvl);
        var f = Fighter;
        f.img = bug.keyIMG;
        f.Life = f.Lifeb = life;
        f.Attack = attack;
        f.myBi = row;
        return true;
    }

    /// <summary>The bug the map handed over as it is stored now; when it is gone (sold or bred meanwhile) or none was
    /// handed over, the first adult with a master row.</summary>
    private static (MyBugs?, BugInfo?) ChooseFighter(dDataBeetle beetles)
    {
        if (mb is { } wanted)
        {
            var same = Handed(beetles.myBugs, wanted, mbAt);
            if (same is not null && beetles.BugInf(same.keyIMG) is { } row) return (same, row);
            Debug.LogWarning("the chosen fighter \"" + wanted.keyIMG + "\" is no longer in the collection; the first adult fights");
        }
        foreach (var b in beetles.myBugs)
        {
            if (b.tp == 0 && beetles.BugInf(b.keyIMG) is { } row) return (b, row);
        }
        return (null, null);
    }

    /// <summary>The stored bug that is the one handed over: the bug at its listed position when that is still it,
    /// else the adult with all its values (its age first of all); the age may have grown by the clock meanwhile.</summary>
    public static MyBugs? Handed(List<MyBugs> bugs, MyBugs wanted, int at)
    {
        static bool Same(MyBugs b, MyBugs w) =>
            b.tp == 0 && b.idx == w.idx && b.keyIMG == w.keyIMG && b.lvl == w.lvl && b.maxNenrei == w.maxNenrei && b.nenrei >= w.nenrei;
        if (at >= 0 && at < bugs.Count && Same(bugs[at], wanted)) return bugs[at];
        return bugs.FirstOrDefault(b => Same(b, wanted) && b.nenrei == wanted.nenrei) ?? bugs.FirstOrDefault(b => Same(b, wanted));
    }

    private void Abort(string why, string? code)
    {
        Debug.LogWarning("the battle cannot start: " + why);
        Aborted = true;
        foreach (var name in new[] { "mybeetle", "enemy" })
        {
            if (GO(name) is { } o) o.SetActive(false);
        }
        GO("tsnbtn")?.SetActive(false);
        if (code is not null) SetComment(Msg(code, ""));
        CallLater(nameof(BackToMap), 3f);
    }

    public void BackToMap() => LoadScene("BattleMap");

    // ---- comments ----

    public void SetComment(string msg)
    {
        var banner = GO("Canvas")?.Child("ComComment");
        if (banner is null) return;
        banner.SetActive(true);
        if (banner.GetComponent<_Amin>() is { } amin) amin.alf = 3;
        if (banner.GetComponent<Label>() is { } l) l.text = msg;
    }

    private int _shownLines = -1;
    private bLog? _log;

    /// <summary>The log, newest line first, in its panel (which shows the newest few and scrolls to the rest).</summary>
    public void Comment()
    {
        // The text only changes when a line was added; rebuilding it every frame would be wasted work.
        if (_shownLines == Message.Count) return;
        _shownLines = Message.Count;
        _log ??= GO("logpanel")?.GetComponent<bLog>();
        if (_log is not null)
        {
            _log.Show(Message);
            return;
        }
        if (GO("Comment")?.GetComponent<Label>() is not { } label) return;
        var sb = new StringBuilder();
        for (var i = Message.Count - 1; i >= 0; i--) sb.Append(Message[i]).Append("\r\n");
        label.text = sb.ToString();
    }

    // ---- the flow ----

    /// <summary>The fighter beat the current opponent.</summary>
    public void BattleCler()
    {
        SetComment(Msg("btlcom12", ""));
        if (bcnt < 3)
        {
            CallLater(nameof(NextBattle), 1);
            return;
        }
        // The win is offered once, however the last blow is reported.
        if (!WinFlg) _win.Make();
        WinFlg = true;
        CallLater(nameof(Success), 1);
        audioSource?.Stop();
    }

    public void NextBattle()
    {
        bcnt++;
        if (bcnt == 2) BringNext("btlcom2", "btlcom10");
        else if (bcnt == 3)
        {
            BringNext("btlcom3", "btlcom11");
            enemy!.LocalScale = new Vector3(1.5f, 1.5f, 0);
            // Grown about its centre, the boss would start sunk into the log: it stands on it instead.
            if (enemy.GetComponent<CapsuleCollider2D>() is { } cap) enemy.Position += new Vector3(0, cap.size.Y * 0.25f, 0);
            Opponent.BecomeBoss();
            GO("Canvas")?.Child("hud")?.GetComponent<bHud>()?.Boss();
            if (audioSource is { } src)
            {
                src.Stop();
                src.clip = World.Assets.LoadAudio("Audio/boss");
                src.loop = true;
                src.Play();
            }
        }
    }

    private void BringNext(string banner, string log)
    {
        SetComment(Msg(banner, ""));
        Message.Add(Msg(log, ""));
        SetEnemy();
        if (enemy!.GetComponent<Rigidbody2D>() is { } rb) rb.velocity = Vector2.Zero;
        if (enemy.GetComponent<CapsuleCollider2D>() is { } cap) cap.enabled = true;
        var pos = GO("btlpos");
        var fx = Copy(AppearPath);
        if (pos is not null) fx.Position = new Vector3(pos.Position.X, pos.Position.Y, 0);
    }

    /// <summary>The fighter fell. Ignored once the third opponent is beaten.</summary>
    public void BattleLose()
    {
        if (WinFlg) return;
        Message.Add(Msg("LoseCom", ""));
        SetComment(Msg("LoseCom", ""));
        CallLater(nameof(LoseNext), 1);
        audioSource?.Stop();
    }

    public void LoseNext()
    {
        audioSource?.PlayOneShot(audLvlup);
        GO("Canvas")?.Child("Lose")?.SetActive(true);
        endFlg = true;
    }

    public void Success()
    {
        if (!_win.IsOpen) return;
        audioSource?.PlayOneShot(audLvlup);
        enemy?.SetActive(false);
        var congra = GO("Canvas")?.Child("Congra");
        congra?.SetActive(true);
        endFlg = true;
        if (GO("hanyval")?.GetComponent<Label>() is { } hany) hany.text = "×" + itemCnt.ToString(CultureInfo.InvariantCulture);

        var paid = _win.Pay(this, d =>
        {
            if (bIdx >= 0 && bIdx < d.stageList.Count && d.stageList[bIdx] == 0) d.stageList[bIdx] = 1;
            d.battleCount++;
            return new Gain(Coins: itemCnt);
        }, "the win is not saved");
        var ad = congra?.Child("AdmobBtn");
        // No ad is offered whose reward could not be paid into a save that cannot be read.
        if (paid is null || Tutorial)
        {
            ad?.SetActive(false);
            return;
        }
        if (RewordControl.AdStart(out _))
        {
            ad?.SetActive(true);
            _adReward.Make();
        }
        else
        {
            ad?.SetActive(false);
            RewordControl.Restart();
        }
    }

    /// <summary>The win panel's ad button: a rewarded ad pays the reward once more.</summary>
    public void SuccessAdmob()
    {
        // Paid already, or a second press while the scene leaves: no second ad.
        if (!_adReward.IsOpen) return;
        var slot = RewordControl.reworldList.FirstOrDefault(r => r.adStart);
        if (slot is null)
        {
            _adReward.Withdraw();
            LoadScene("BattleMap");
            return;
        }
        slot._RewardCallback = AdmobEnd;
        slot.RewardStart();
    }

    /// <summary>The viewer earned the reward.</summary>
    public void AdmobEnd()
    {
        if (IsDestroyed || !_adReward.IsOpen) return;
        _adReward.Pay(this, _ => new Gain(Coins: itemCnt));
        if (GO("Canvas")?.Child("Congra")?.Child("AdmobBtn")?.GetComponent<Button>() is { } b) b.interactable = false;
        LoadScene("BattleMap");
    }

    public override string RecordNotice(Type record) => "btlrecbad";

    // The battle's notices go to its comment banner, where the player is looking.
    public override void ShowRecordNotice(string text) => SetComment(text);

    /// <summary>The result panels' way back: to the hub in the tutorial, else to the map through the interstitial.</summary>
    public void GoMap()
    {
        audioSource?.PlayOneShot(audPuni);
        if (Tutorial)
        {
            LoadScene("SampleScene");
            return;
        }
        var admob = GO("Admob")?.GetComponent<InterstitialControl>();
        if (admob is not null) admob.Open();
        else LoadScene("BattleMap");
    }

    /// <summary>Fireworks every <see cref="et2"/> seconds while a result panel is up.</summary>
    public void EndProc()
    {
        if (!endFlg) return;
        et += World.Time.DeltaTime;
        if (et <= et2) return;
        var lb = CamLeftBottom();
        var rt = CamRightTop();
        var fw = Copy(FireworkPath);
        fw.Position = new Vector3(World.Random.Range(lb.X, rt.X), World.Random.Range(lb.Y, rt.Y), 0);
        et = 0;
    }
}
