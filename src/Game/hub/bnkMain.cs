using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The bank: eight store products of rice balls and coins. A completed purchase is credited here: the amount goes into
/// the saved progress together with the purchase's line in the ledger, in one commit, then the panel "getpnl" shows
/// what came in and the counters are rewritten. The bank keeps nothing of its own between frames.
/// </summary>
public sealed class bnkMain : Base
{
    public override void Start2()
    {
        if (GO("LeftTop") is { } lt) lt.Position = new System.Numerics.Vector3(CamLeftBottom().X, CamRightTop().Y, 0);
        if (GO("kabe") is { } kabe) FillScreen(kabe);
        if (Records.Main("the counters stay as they are") is { } d) ShowCurrencies(d);
        // What was bought while the bank was closed (or before a restart) comes in now.
        Purchaser.CreditWaiting(World);
    }

    public override void Update2() { }

    /// <summary>Credits <paramref name="ong"/> rice balls.</summary>
    public void AddOnigiri(int ong) => Credit(null, new Gain(Onigiri: ong));

    /// <summary>Credits <paramref name="ong"/> coins.</summary>
    public void AddCoin(int ong) => Credit(null, new Gain(Coins: ong));

    /// <summary>Credits a completed purchase once: a transaction the ledger already holds credits nothing and counts as
    /// done. False when nothing could be credited (the progress cannot be read or saved): the purchase stays with the
    /// service for a later try.</summary>
    public bool CreditPurchase(string transactionId, Gain gain)
    {
        if (!PurchaseLedger.IsId(transactionId))
        {
            Debug.LogWarning($"bank >- a purchase with the transaction id \"{transactionId}\" cannot be kept in the ledger and is not credited");
            return false;
        }
        return Credit(transactionId, gain);
    }

    private bool Credit(string? transactionId, Gain gain)
    {
        var prefs = World.Prefs;
        dDataMain? d;
        using (var batch = prefs.BeginBatch())
        {
            var ledger = transactionId is null ? "" : prefs.GetString(PurchaseLedger.Key);
            if (transactionId is not null && PurchaseLedger.Has(ledger, transactionId))
            {
                Debug.Log($"bank: the purchase {transactionId} was credited before, nothing is added");
                return true;
            }
            d = Records.ChangeMain(m =>
            {
                m.goldOnigr = Capped(m.goldOnigr, gain.Onigiri, "rice balls");
                m.goldCoin = Capped(m.goldCoin, gain.Coins, "coins");
            }, "the purchase is kept until it can be credited");
            if (d is null) return false;
            if (transactionId is not null) prefs.SetString(PurchaseLedger.Key, PurchaseLedger.With(ledger, transactionId));
            batch.Commit();
        }
        Show(gain, d);
        return true;
    }

    private static int Capped(int have, int add, string what)
    {
        var sum = AddCapped(have, add);
        if (sum != (long)have + add) Debug.LogWarning($"bank >- {what} stop at {sum}: {have} + {add} would not fit");
        return sum;
    }

    private void Show(Gain gain, dDataMain d)
    {
        audioSource?.PlayOneShot(audCoin);
        var panel = Panel("getpnl");
        panel.SetActive(true);
        var coins = gain.Coins != 0;
        var amount = coins ? gain.Coins : gain.Onigiri;
        if (GO("onicimg")?.GetComponent<Image>() is { } img)
            img.sprite = coins ? LoadSprite("Sprites/glcoin", "glcoin_0") : LoadSprite("Sprites/gloni", "gloni_0");
        if (GO("onicitxt")?.GetComponent<Label>() is { } txt) txt.text = "x" + amount.ToString(CultureInfo.InvariantCulture) + "\nGET!!";
        Panel("buymsg").SetActive(false);
        ShowCurrencies(d);
    }

    /// <summary>The store refused the purchase: the bank says so (nothing was charged or credited).</summary>
    public void PurchaseFailed()
    {
        var msg = Panel("buymsg");
        msg.SetActive(true);
        if (msg.GetComponent<Label>() is { } l) l.text = Msg("bank_failed", "");
    }

    /// <summary>The panel's close control.</summary>
    public void cls()
    {
        Panel("getpnl").SetActive(false);
        audioSource?.PlayOneShot(audPuni);
    }

    /// <summary>The back control: home to the hub.</summary>
    public void gom() => LoadScene("SampleScene");

    public override string RecordNotice(Type record) => "bankrecbad";
}
