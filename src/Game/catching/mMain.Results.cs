using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

// The end of a catch: the catch is saved at once, the result cards fill in, and the player leaves for the map,
// directly, through an interstitial, or through a rewarded ad worth 1000 coins a bug.
public sealed partial class mMain
{
    /// <summary>Coins a rewarded ad pays for each bug caught.</summary>
    public const int CoinsPerBug = 1000;

    /// <summary>One second after the time is up: stop, save the catch, show the results.</summary>
    public void EndCont()
    {
        GO("humybtn")?.SetActive(false);
        StopClock();
        Music()?.Stop();

        GO(["Canvas", "EndPanel"])?.SetActive(true);

        var cards = GO("GetPanel");
        if (cards != null)
        {
            foreach (var c in cards.Children)
            {
                eBtlLst.Add(c);
                c.SetActive(false);
            }
        }

        // An empty catch says so and offers no video: its coins would be none.
        var none = getBtls.Count == 0;
        GO(["Canvas", "EndPanel", "_mnone"])?.SetActive(none);
        if (none) GO("admcoinb")?.SetActive(false);

        ArrangeCards(getBtls.Count);
        audioSource?.PlayOneShot(audLvlup);

        var n = getBtls.Count;
        for (var i = 0; i < n; i++) CallLater(nameof(EndCharSet), 2.1f + 0.1f * i);

        SaveCatch();

        var coins = GO("admCoin")?.GetComponent<Label>();
        if (coins != null) coins.text = "x" + (n * CoinsPerBug).ToString(CultureInfo.InvariantCulture);

        // No ad is offered whose coins could not be paid into a save that cannot be read.
        var adButton = GO(["Canvas", "EndPanel", "adrwbtn"]);
        var offer = !none && !Records.Damaged && RewardedReady();

        if (_Tutorial == 0)
        {
            GO("admcoinb")?.SetActive(false);
            offer = false;
        }
        adButton?.SetActive(offer);
        if (offer) _adReward.Make();

        // Alone, the close control takes the middle of the panel.
        var close = GO(["Canvas", "EndPanel", "closebtn"]);
        if (close?.Rect is { } cr && adButton is { ActiveSelf: false }) cr.anchoredPosition = cr.anchoredPosition with { X = 0 };
    }

    // What the end of a catch runs for the first time, in the frame that saves it.
    private static readonly (Type Type, string Method)[] EndCode =
    [
        (typeof(mMain), nameof(EndCont)), (typeof(mMain), nameof(ArrangeCards)), (typeof(mMain), nameof(SaveCatch)),
        (typeof(mMain), nameof(EndCharSet)), (typeof(mMain), nameof(RewardedReady)), (typeof(DataMng), nameof(DataMng.SaveTogether)),
        (typeof(PrefStore), nameof(PrefStore.BeginBatch)), (typeof(PrefStore.Batch), nameof(PrefStore.Batch.Commit)),
        (typeof(PrefStore.Batch), nameof(PrefStore.Batch.Dispose)),
    ];

    /// <summary>Compiles the end of the catch ahead (on a worker, while the catch runs), so that the frame that saves
    /// the catch does not wait for the compiler.</summary>
    private static void CompileEnd()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var (type, name) in EndCode)
        {
            foreach (var m in type.GetMethods(all))
            {
                if (m.Name != name || m.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
                {
                    // Compiled at its first call instead.
                }
            }
        }
    }

    /// <summary>How the results show <paramref name="n"/> cards: up to six in one row, more in two rows of half each;
    /// a lone card is shown large, a few a little larger, two rows smaller so that the panel stays within the view.</summary>
    public static (int PerRow, int Rows, float Scale) CardLayout(int n)
    {
        if (n <= 0) return (0, 0, 1);
        if (n <= 6) return (n, 1, n == 1 ? 1.25f : n <= 4 ? 1.1f : 0.92f);
        return ((n + 1) / 2, 2, 0.8f);
    }

    // Design sizes of a result card and the gaps between cards.
    private const float CardW = 176, CardH = 236, CardGap = 16;

    // The panel wraps what it holds: the title, the rows of cards, the offer of the video and the buttons.
    private const float PanelTop = 100, PanelOffer = 64, PanelButtons = 116, PanelGap = 22, PanelMinW = 820;

    /// <summary>Places the cards that will fill, centred in rows, and fits the panel round them.</summary>
    private void ArrangeCards(int n)
    {
        var shown = Math.Min(n, eBtlLst.Count);
        var (perRow, rows, scale) = CardLayout(shown);
        var w = CardW * scale;
        var h = CardH * scale;
        var contentH = rows == 0 ? 60 : rows * h + (rows - 1) * CardGap;
        var contentW = perRow * w + Math.Max(0, perRow - 1) * CardGap;
        var offer = GO("admcoinb") is { ActiveSelf: true } && _Tutorial != 0;
        var panelH = PanelTop + contentH + PanelGap + (offer ? PanelOffer : 0) + PanelButtons;
        var panelW = MathF.Max(PanelMinW, contentW + 90);
        var top = panelH / 2;

        if (GO(["Canvas", "EndPanel", "pnl"])?.Rect is { } pnl) pnl.sizeDelta = new System.Numerics.Vector2(panelW, panelH);
        SetY(GO(["Canvas", "EndPanel", "_mresult"]), top - 52);
        var contentMid = top - PanelTop - contentH / 2;
        SetY(GO("GetPanel"), contentMid);
        SetY(GO(["Canvas", "EndPanel", "_mnone"]), contentMid);
        SetY(GO("admcoinb"), top - PanelTop - contentH - PanelGap - PanelOffer / 2);
        foreach (var b in new[] { "adrwbtn", "closebtn" }) SetY(GO(["Canvas", "EndPanel", b]), -top + 64);

        for (var i = 0; i < shown; i++)
        {
            var card = eBtlLst[i];
            if (card.Rect is not { } rt) continue;
            var row = i / perRow;
            var inRow = Math.Min(perRow, shown - row * perRow);
            var x = (i % perRow - (inRow - 1) / 2f) * (w + CardGap);
            var y = ((rows - 1) / 2f - row) * (h + CardGap);
            rt.anchoredPosition = new System.Numerics.Vector2(x, y);
            card.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }
    }

    private static void SetY(SceneObject? o, float y)
    {
        if (o?.Rect is { } r) r.anchoredPosition = r.anchoredPosition with { Y = y };
    }

    /// <summary>Appends the caught bugs to the collection, registers their kinds and counts them. Both records are
    /// read first: when either cannot be read, neither is written, so a damaged record stays as it is; both are
    /// written in one commit.</summary>
    private void SaveCatch()
    {
        var n = getBtls.Count;
        // One commit for both: the count and the bugs it counts are kept together or not at all.
        Records.ChangeBoth((main, beetles) =>
        {
            main.musitoriCount += n;
            foreach (var b in getBtls)
            {
                beetles.myBugs.Add(new MyBugs { keyIMG = b.IMG ?? "", lvl = 1, maxNenrei = 3 });
                var kind = beetles.BugInf(b.IMG ?? "");
                if (kind != null) kind.FLG = true;
                else Debug.LogWarning($"The caught kind \"{b.IMG}\" is not in the stored master; it is kept but not registered");
            }
        }, "this catch is not saved");
    }

    /// <summary>Fills the next result card with the next caught bug's face and its "new" mark.</summary>
    public void EndCharSet()
    {
        try
        {
            var b = getBtls[cidx];
            Debug.Log(cidx + " >- " + b.IMG);
            var card = eBtlLst[cidx];
            card.SetActive(true);
            var face = GO(card, ["face"])?.GetComponent<Image>();
            if (face != null) face.sprite = LoadSprite("Face/" + b.IMG);
            var band = RarityFrame.Band(b);
            if (GO(card, ["hdr"])?.GetComponent<Image>() is { } hdr) hdr.color = RarityFrame.Colour(band);
            if (GO(card, ["hdr", "title"])?.GetComponent<Label>() is { } title) title.text = Lan(b.TYPE_NAME, b.TYPE_NAME_EN);
            if (GO(card, ["hdr", "stars"])?.GetComponent<Label>() is { } stars) stars.text = RarityFrame.Stars(b);
            RarityFrame.Apply(this, card, b);
            audioSource?.PlayOneShot(audPon);
            if (!b.FLG) GO(card, ["new"])?.SetActive(true);
        }
        catch (Exception)
        {
            // More bugs than cards, or a card without its parts: the bug is saved all the same.
        }
        finally
        {
            cidx++;
        }
    }

    // ---- leaving ----

    /// <summary>The close control of the results: back to the map (outside the first catch through the interstitial).</summary>
    public void Success()
    {
        if (_leaving) return;
        _leaving = true;
        LockResults();
        ReturnMusicToMap();
        if (_Tutorial != 0)
        {
            OpenInterstitial();
            return;
        }
        audioSource?.PlayOneShot(audPuni);
        LoadScene("musitoriMap");
        if (getBtls.Count >= 1) _Tutorial = 1;
    }

    /// <summary>"adrwbtn": shows a rewarded ad that pays <see cref="CoinsPerBug"/> a bug; without one, back to the map.</summary>
    public void SuccessAdmob()
    {
        if (_leaving || !_adReward.IsOpen) return;
        if (ShowRewarded()) return;
        _leaving = true;
        LockResults();
        ReturnMusicToMap();
        LoadScene("musitoriMap");
    }

    /// <summary>The rewarded ad's reward was earned: the coins are saved, then back to the map.</summary>
    public void AdmobEnd()
    {
        // A reward reaching a screen that is gone, or a second one, pays nothing.
        if (IsDestroyed || !_adReward.IsOpen) return;
        _leaving = true;
        _adReward.Pay(this, _ => new Gain(Coins: getBtls.Count * CoinsPerBug));
        LockResults();
        ReturnMusicToMap();
        LoadScene("musitoriMap");
    }

    private void LockResults()
    {
        foreach (var name in new[] { "closebtn", "adrwbtn" })
        {
            var b = GO(["Canvas", "EndPanel", name])?.GetComponent<Button>();
            if (b != null) b.interactable = false;
        }
    }

    // The catch's music ended with the catch; the map's own music keeper takes over when the map opens,
    // as the catch's did when the map left for it.
    private void ReturnMusicToMap()
    {
        var kept = World.Find("_BGM");
        if (kept == null || !kept.KeepAcrossLoads) return;
        World.Destroy(kept);
        _BGM.DontDestroyEnabled = true;
    }
}
