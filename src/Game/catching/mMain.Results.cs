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

        ArrangeCards(getBtls.Count);
        audioSource?.PlayOneShot(audLvlup);

        var n = getBtls.Count;
        for (var i = 0; i < n; i++) CallLater(nameof(EndCharSet), 2.1f + 0.1f * i);

        SaveCatch();

        var coins = GO("admCoin")?.GetComponent<Label>();
        if (coins != null) coins.text = "x" + (n * CoinsPerBug).ToString(CultureInfo.InvariantCulture);

        // No ad is offered whose coins could not be paid into a save that cannot be read.
        var adButton = GO(["Canvas", "EndPanel", "adrwbtn"]);
        var offer = !Records.Damaged && RewardedReady();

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

    // The cards that will fill are centred, in rows of six, so a small catch does not sit in a corner.
    private void ArrangeCards(int n)
    {
        const int perRow = 6;
        const float dx = 138, dy = 164;
        var shown = Math.Min(n, eBtlLst.Count);
        var rows = (shown + perRow - 1) / perRow;
        for (var i = 0; i < shown; i++)
        {
            if (eBtlLst[i].Rect is not { } rt) continue;
            var row = i / perRow;
            var inRow = Math.Min(perRow, shown - row * perRow);
            var x = (i % perRow - (inRow - 1) / 2f) * dx;
            var y = ((rows - 1) / 2f - row) * dy;
            rt.anchoredPosition = new System.Numerics.Vector2(x, y);
        }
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
