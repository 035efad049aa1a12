using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The home hub: trophies on arrival, the hut notice, the free gift of a rewarded video, the review gift,
/// the settings panel and the ways to the hut, the shop and the bank.</summary>
public sealed partial class wMain : Base
{
    /// <summary>Set by the video's reward; the next frame pays it, never the ad's own callback.</summary>
    public bool rewEndFlg;

    /// <summary>Opacity change per second of the pulsing gift button; its sign is the direction.</summary>
    public float alf = 0.5f;

    // One trophy: the record field it raises, the count it reads, the three thresholds and the medal texts.
    private readonly record struct Trophy(Func<dDataMain, int> Get, Action<dDataMain, int> Set, string Code);

    private static readonly Trophy[] Trophies =
    [
        new(d => d.trfSaisyu, (d, v) => d.trfSaisyu = v, "DtlCom1"),
        new(d => d.trfBattle, (d, v) => d.trfBattle = v, "DtlCom2"),
        new(d => d.trfHuka, (d, v) => d.trfHuka = v, "DtlCom3"),
        new(d => d.trfComp, (d, v) => d.trfComp = v, "DtlCom4"),
    ];

    // Medal sprites of levels 1, 2 and 3 in the medal sheet.
    private static readonly string[] Medals = ["mdr_2", "mdr_1", "mdr_0"];

    // The gift video is offered when it is shown and paid once, on the frame after its reward.
    private readonly RewardOffer _gift = new();

    // The review control pays its gift through an offer too; the record's own flag keeps it to once per player.
    private readonly RewardOffer _review = new();

    // False when the progress could not be read as the hub opened: then no gift is offered that could not be paid.
    private bool _canPay;

    public override string RecordNotice(Type record) => record == typeof(dDataMain) ? "hubrecbad" : "recbad";

    public override void Start2()
    {
        var map = GO("map1");
        if (map != null) FillScreen(map);
        var beetle = Records.Beetles("the book trophy and the hut notice wait");
        _canPay = Records.ChangeMain(main => AwardTrophies(main, beetle), "no trophy is awarded and no gift is offered") is not null;
        _review.Make();
        CallLater(nameof(PnlClose), 2);

        var notice = GO("iebikkuri");
        if (notice != null)
        {
            notice.SetActive(false);
            if (beetle is not null && beetle.myBugs.Any(b => b.tp != 0 && b.youcuCount <= 0)) notice.SetActive(true);
        }
        GO("rewbtn")?.SetActive(false);
        if (!_canPay) DestroyIfThere("rewbtn");

        if (_Tutorial == 2) _Tutorial = 3;
        if (_Tutorial == 1)
        {
            DestroyIfThere("POMUBanner");
            DestroyIfThere("rewbtn");
            AdmobControl.AdClose();
            _Tutorial = 2;
            DestroyIfThere("AmobBanner");
        }
    }

    // Each trophy rises level by level, each test reading the level the one before left; the book's trophy needs the
    // collection and waits when it cannot be read.
    private void AwardTrophies(dDataMain main, dDataBeetle? beetle)
    {
        var registered = beetle?.Master.Count(b => b.FLG) ?? 0;
        var unregistered = beetle is null ? 1 : beetle.Master.Count - registered;
        var counts = new[] { main.musitoriCount, main.battleCount, main.hukaCount };
        for (var t = 0; t < Trophies.Length; t++)
        {
            if (t == 3 && beetle is null) continue;
            var trophy = Trophies[t];
            for (var level = 1; level <= 3; level++)
            {
                if (trophy.Get(main) != level - 1) continue;
                if (!Reached(t, level, counts, registered, unregistered)) continue;
                trophy.Set(main, level);
                Announce(level, trophy.Code + level);
            }
        }
    }

    // Levels 1 and 2 of every trophy are thresholds of its count; the book's level 3 needs every kind registered.
    private static bool Reached(int trophy, int level, int[] counts, int registered, int unregistered)
    {
        if (trophy == 3) return level switch { 1 => registered >= 20, 2 => registered >= 50, _ => unregistered == 0 };
        var thresholds = trophy == 0 ? new[] { 50, 100, 200 } : new[] { 20, 50, 100 };
        return counts[trophy] >= thresholds[level - 1];
    }

    private void Announce(int level, string code)
    {
        var panel = GO(["Canvas", "jisekikaijo"]);
        panel?.SetActive(true);
        var medal = GO("trfimg");
        if (medal?.GetComponent<Image>() is { } img) img.sprite = LoadSprite("Sprites/mdr", Medals[level - 1]);
        if (GO("jistrgcom")?.GetComponent<Label>() is { } text) text.text = Msg(code, "");
        AudioShot(0, audLvlup);
    }

    private void DestroyIfThere(string name)
    {
        try
        {
            var o = GO(name);
            if (o != null) World.Destroy(o);
        }
        catch (Exception)
        {
            // A hub without the object has nothing to remove.
        }
    }

    public override void Update2()
    {
        if (_Tutorial is 1 or 2) AdmobControl.AdClose();
        var rew = GO("rewbtn");
        if (rew != null && _canPay)
        {
            if (RewordControl.AdStart(out _)) rew.SetActive(true);
            else
            {
                rew.SetActive(false);
                RewordControl.Restart();
            }
            var c = GetColor(rew);
            var a = c.a + alf * World.Time.DeltaTime;
            SetAlpha(rew, a);
            if (a >= 1 && alf > 0) alf = -alf;
            if (a <= 0.1f && alf < 0) alf = -alf;
        }
        RewEndProecs();
    }

    public void PnlClose() => GO(["Canvas", "jisekikaijo"])?.SetActive(false);

    /// <summary>The gift button: shows the first ready video; its reward sets the flag the next frame pays.</summary>
    public void RewStart()
    {
        Debug.Log("RewStart!!!");
        if (!_canPay) return;
        foreach (var slot in RewordControl.reworldList)
        {
            if (!slot.adStart) continue;
            _gift.Make();
            slot._RewardCallback = RewEnd;
            slot.RewardStart();
            return;
        }
    }

    public void RewEnd() => rewEndFlg = true;

    public void RewEndProecs()
    {
        if (!rewEndFlg) return;
        rewEndFlg = false;
        // A second reward of the same video finds the offer spent.
        if (!_gift.IsOpen) return;
        AudioShot(0, audPuni);
        Debug.Log("***** 1");
        // The counters are rewritten with the payment.
        _gift.Pay(this, GiftOf);
        Debug.Log("***** 9");
        Debug.Log("***** 10");
    }

    // The first gift ever is one rice ball; later ones are 1123..6999 coins (two chances in three) or one rice ball.
    private Gain GiftOf(dDataMain main)
    {
        Debug.Log("***** 2");
        Debug.Log("***** 3");
        if (main.itemSt == 0)
        {
            Debug.Log("4");
            Alert("x1 Get!!", LoadSprite("Sprites/gloni", "gloni_0"));
            main.itemSt = 1;
            return new Gain(Onigiri: 1);
        }
        Debug.Log("***** 5");
        Gain gain;
        if (World.Random.Range(0, 3) != 0)
        {
            Debug.Log("***** 7");
            var a = World.Random.Range(123, 6000) + 1000;
            Alert("x" + a + " Get!!", LoadSprite("Sprites/glcoin", "glcoin_0"));
            gain = new Gain(Coins: a);
        }
        else
        {
            Debug.Log("***** 6");
            Alert("x1 Get!!", LoadSprite("Sprites/gloni", "gloni_0"));
            gain = new Gain(Onigiri: 1);
        }
        Debug.Log("***** 8");
        return gain;
    }

    /// <summary>The review control: opens the store page; the first time ever it also pays the review gift.</summary>
    public void ReviewStart1()
    {
        ReviewStart();
        var paid = _review.Pay(this, main =>
        {
            if (main.revItem != 0) return Gain.None;
            main.revItem = 1;
            main.revOpen = 1;
            return new Gain(Coins: 5000, Onigiri: 10);
        });
        if (paid is not { Gain.Any: true }) return;
        AudioShot(0, audCoin);
        // The store page opens outside the game: the thanks say what was paid.
        Alert(Msg("_setrevgift", ""), LoadSprite("Sprites/glcoin", "glcoin_0"));
    }

    public void SetOpen()
    {
        AudioShot(0, audPuni);
        var panel = World.Find("Canvas")?.Child("setpgn");
        if (panel == null) return;
        if (panel.ActiveSelf) panel.SetActive(false);
        else
        {
            panel.SetActive(true);
            if (_AudioStatus == 0 && GO("volButton") is { } vol) SetAlpha(vol, 0.5f);
            ShowSoundIcon();
            ShowOptions();
        }
    }

    /// <summary>The sound button of the settings panel.</summary>
    public void VolClick()
    {
        if (GO("volButton") is { } vol) SetVolumeSimple(vol);
        ShowSoundIcon();
    }

    // The dimmed frame alone is hard to read: the speaker inside shows the setting too.
    private void ShowSoundIcon()
    {
        if (GO("volButton")?.Child("volicn")?.GetComponent<Image>() is { } icon)
            icon.sprite = LoadSprite(_AudioStatus == 0 ? "Sprites/icon_sound_off" : "Sprites/icon_sound_on");
    }

    public void GoKoya() => LoadScene("Koya");

    public void GoTraning() => LoadScene("btlShop");

    public void GoBank() => LoadScene("Bank");

    /// <summary>The book button: the bug book.</summary>
    public void GoBook() => LoadScene("Book");

    /// <summary>The trophy button: the trophies and what each level asks.</summary>
    public void GoTrophy() => LoadScene("Trophy");


}
