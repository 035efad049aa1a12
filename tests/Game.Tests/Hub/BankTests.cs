using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Hub;

// The bank on the shipped game: what a credit adds and shows, the ledger that credits each store transaction once
// (across the store reporting it again, a restart, a crash on either side of the credit, a restore), and a damaged
// save that is never written over.
public class BankTests
{
    private sealed class Bank : IDisposable
    {
        public GameHarness H { get; }

        public Bank(string? dataDir = null)
        {
            H = new GameHarness(new HarnessOptions
            {
                AssetRoot = TestGame.ShippedAssets,
                ComponentAssemblies = [GameEntry.Assembly],
                Boot = GameEntry.Boot,
                DataDir = dataDir,
            });
            H.World.MakeCurrent();
            H.Prefs.SetInt("_keyTutorial", 3);
            Store.Answer = StoreAnswer.Buy;
        }

        public SimulatedStore Store => PurchaseStores.Simulated(H.World)!;

        public Bank Main(Action<dDataMain> change)
        {
            H.World.MakeCurrent();
            var d = new dDataMain().MyLoad();
            change(d);
            DataMng.Save(typeof(dDataMain), d);
            return this;
        }

        public Bank Open()
        {
            H.LoadScene("Bank");
            H.Step(3);
            return this;
        }

        public bnkMain Ctl => H.World.Find("Main")!.GetComponent<bnkMain>()!;

        public dDataMain Stored
        {
            get { H.World.MakeCurrent(); return new dDataMain().MyLoad(); }
        }

        public string Ledger => H.Prefs.GetString(PurchaseLedger.Key);

        public void Dispose() => H.Dispose();
    }

    public static TheoryData<string, string, bool, string> LedgerCases => new()
    {
        // ledger, id, held, ledger after the id is added
        { "", "sim-1", false, "sim-1\n" },
        { "sim-1\n", "sim-1", true, "sim-1\n" },
        { "sim-10\nsim-2\n", "sim-1", false, "sim-10\nsim-2\nsim-1\n" },  // a prefix of a held id is another id
        { "xsim-1\n", "sim-1", false, "xsim-1\nsim-1\n" },
        { "sim-1", "sim-1", true, "sim-1" },                            // no final line break (edited by hand)
        { "sim-2", "sim-1", false, "sim-2\nsim-1\n" },
        { "  sim-1 \r\n", "sim-1", true, "  sim-1 \r\n" },               // spaces and a carriage return around it
        { "sim-1 sim-2\n", "sim-2", false, "sim-1 sim-2\nsim-2\n" },     // two ids on one line are neither
        { "\n\n", "GPA.3345-1", false, "\n\nGPA.3345-1\n" },
    };

    [Theory]
    [MemberData(nameof(LedgerCases))]
    public void The_ledger_holds_whole_lines_only(string ledger, string id, bool held, string after)
    {
        Assert.Equal(held, PurchaseLedger.Has(ledger, id));
        Assert.Equal(after, PurchaseLedger.With(ledger, id));
        Assert.True(PurchaseLedger.Has(after, id));
    }

    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("line\nbreak")]
    [InlineData("tab\tin")]
    public void An_id_the_ledger_cannot_hold_is_refused_and_never_found(string id)
    {
        Assert.False(PurchaseLedger.IsId(id));
        Assert.False(PurchaseLedger.Has(id + "\n", id));
        Assert.Throws<ArgumentException>(() => PurchaseLedger.With("", id));
        Assert.False(PurchaseLedger.IsId(new string('a', 129)));
    }

    [Fact]
    public void A_credit_adds_to_its_currency_saves_and_shows_the_amount()
    {
        using var b = new Bank().Main(d => { d.goldOnigr = 5; d.goldCoin = 7; }).Open();
        b.Ctl.AddOnigiri(10);
        Assert.Equal((15, 7), (b.Stored.goldOnigr, b.Stored.goldCoin));
        Assert.True(b.H.IsActive("Canvas/getpnl"));
        Assert.Equal("x10\nGET!!", b.H.TextOf("Canvas/getpnl/onicitxt"));
        Assert.Equal(b.H.World.Assets.LoadSprite("Sprites/gloni", "gloni_0")!.Name, b.H.SpriteOf("Canvas/getpnl/onicimg")!.Name);
        Assert.Equal("15", b.H.TextOf("goldbval"));

        b.Ctl.AddCoin(150000);
        Assert.Equal((15, 150007), (b.Stored.goldOnigr, b.Stored.goldCoin));
        Assert.Equal("x150000\nGET!!", b.H.TextOf("Canvas/getpnl/onicitxt"));
        Assert.Equal(b.H.World.Assets.LoadSprite("Sprites/glcoin", "glcoin_0")!.Name, b.H.SpriteOf("Canvas/getpnl/onicimg")!.Name);
        Assert.Equal("150007", b.H.TextOf("coinbval"));

        Assert.NotEqual(b.H.World.Assets.LoadSprite("Sprites/gloni", "gloni_0")!.Name, b.H.SpriteOf("Canvas/getpnl/onicimg")!.Name);

        b.H.Click("Canvas/getpnl/closebtn");
        Assert.False(b.H.IsActive("Canvas/getpnl"));
    }

    [Fact]
    public void A_credit_that_would_overflow_stops_at_the_largest_amount_and_says_so()
    {
        using var b = new Bank().Main(d => { d.goldCoin = int.MaxValue - 5; d.goldOnigr = 3; }).Open();
        b.Ctl.AddCoin(150000);
        Assert.Equal((int.MaxValue, 3), (b.Stored.goldCoin, b.Stored.goldOnigr));
        Assert.Contains(b.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("coins stop at 2147483647", StringComparison.Ordinal));
    }

    [Fact]
    public void One_transaction_is_credited_once_however_often_it_is_reported()
    {
        using var b = new Bank().Open();
        Assert.True(b.Ctl.CreditPurchase("t-1", new Gain(Onigiri: 30)));
        Assert.True(b.Ctl.CreditPurchase("t-1", new Gain(Onigiri: 30)));
        Assert.True(b.Ctl.CreditPurchase("t-2", new Gain(Onigiri: 30)));
        Assert.Equal(60, b.Stored.goldOnigr);
        Assert.Equal("t-1\nt-2\n", b.Ledger);
        // An id the ledger cannot keep is not credited (the store keeps the purchase).
        Assert.False(b.Ctl.CreditPurchase("", new Gain(Onigiri: 30)));
        Assert.Equal(60, b.Stored.goldOnigr);
    }

    public static TheoryData<string, bool, int, int> CrashCases => new()
    {
        // what the store holds, the bank's ledger holds the purchase, rice balls stored, rice balls after the bank opens
        { "sim-000001\tconsumable3\tp\n", false, 0, 30 },   // killed after the store completed it, before the credit
        { "sim-000001\tconsumable3\tp\n", true, 30, 30 },   // killed after the credit, before the store heard of it
        { "sim-000001\tconsumable3\tc\n", true, 30, 30 },   // all done
        { "sim-000001\tconsumable3\tp\nsim-000002\tconsumable1\tp\n", false, 0, 31 },
        { "sim-000001\tconsumable9\tp\n", false, 0, 0 },    // a product the game does not sell grants nothing
    };

    [Theory]
    [MemberData(nameof(CrashCases))]
    public void After_a_crash_the_bank_credits_exactly_what_was_not_credited(string store, bool inLedger, int before, int after)
    {
        using var b = new Bank().Main(d => d.goldOnigr = before);
        b.H.Prefs.SetString(SimulatedStore.Key, store);
        if (inLedger) b.H.Prefs.SetString(PurchaseLedger.Key, "sim-000001\n");
        b.Open();
        b.H.Advance(1);
        Assert.Equal(after, b.Stored.goldOnigr);
        Assert.Empty(b.Store.Unconfirmed);
        // Opening again, or a restore, adds nothing.
        b.H.Click("restorebtn");
        b.H.Advance(1);
        b.Open();
        b.H.Advance(1);
        Assert.Equal(after, b.Stored.goldOnigr);
    }

    [Fact]
    public void A_purchase_over_an_unreadable_save_is_kept_until_it_can_be_credited()
    {
        var dir = Directory.CreateTempSubdirectory("beetle-bank-").FullName;
        try
        {
            using (var b = new Bank(dir).Open())
            {
                b.H.Prefs.SetString("dDataMain", "not a record");
                b.H.Click("buy2");
                b.H.Advance(4);
                Assert.Equal("not a record", b.H.Prefs.GetString("dDataMain"));
                Assert.Equal("", b.Ledger);
                Assert.Single(b.Store.Unconfirmed);
                Assert.False(b.H.IsActive("Canvas/getpnl"));
                Assert.Contains(b.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("the purchase is kept", StringComparison.Ordinal));
                b.H.Prefs.DeleteKey("dDataMain"); // the player starts afresh
            }
            using (var again = new Bank(dir).Open())
            {
                again.H.Advance(1);
                Assert.Equal(10, again.Stored.goldOnigr);
                Assert.Empty(again.Store.Unconfirmed);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_dialog_answered_by_the_player_names_the_product_and_buys_only_on_Buy()
    {
        using var b = new Bank().Open();
        b.Store.Answer = StoreAnswer.Ask;
        b.H.Click("buy8");
        Assert.Equal("150000 coins", b.H.TextOf("StoreDialog/card/storetitle"));
        Assert.Equal("$9.99", b.H.TextOf("StoreDialog/card/storeprice"));
        Assert.Null(b.H.Click("backbtn")); // the dialog covers the bank
        b.H.Click("StoreDialog/card/storecancel");
        b.H.Advance(4);
        Assert.Equal(0, b.Stored.goldCoin);
        Assert.Equal(0, b.Store.PurchaseCount);
        b.H.Click("buy8");
        b.H.Click("StoreDialog/card/storebuy");
        Assert.False(b.H.IsActive("StoreDialog"));
        b.H.Advance(4);
        Assert.Equal(150000, b.Stored.goldCoin);
    }
}

// The bank's scripts of tests/scripts, played on the shipped game as the desktop plays them (screenshots skipped).
public class BankScriptTests
{
    [Fact]
    public void Each_product_bought_cancelled_and_refused()
    {
        using var h = ShippedScript.Play("bank-products.txt");
        h.World.MakeCurrent();
        var store = PurchaseStores.Simulated(h.World)!;
        // Nine purchases (the eight, then ten rice balls through the dialog), each credited once and confirmed.
        Assert.Equal(9, store.PurchaseCount);
        Assert.Empty(store.Unconfirmed);
        Assert.Equal(9, h.Prefs.GetString(PurchaseLedger.Key).Split('\n', StringSplitOptions.RemoveEmptyEntries).Distinct().Count());
    }

    [Fact]
    public void A_purchase_completed_with_the_bank_closed_is_credited_once_when_it_opens()
    {
        using var h = ShippedScript.Play("bank-closed.txt");
    }

    [Fact]
    public void A_purchase_left_uncredited_at_the_end_of_a_run_is_credited_once_in_the_next()
    {
        var dir = Directory.CreateTempSubdirectory("beetle-bank-").FullName;
        try
        {
            foreach (var run in new[] { "bank-restart-1.txt", "bank-restart-2.txt", "bank-restart-3.txt" })
                ShippedScript.Play(run, dataDir: dir).Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
