/*
 * Checks the shop scene by comparing what is on screen with what is in the stored records. A test
 * chains the nested fixture's seeding calls, then Open, because the scene works from what is
 * stored when it loads. It then clicks real buttons and reads the purse and collection back
 * through fresh loads, so a change that reached only the labels fails. Refusals are proved by
 * comparing the raw stored strings before and after the click, together with sound counts and log
 * lines.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests.Hub;

// The shop on the shipped game, driven by clicks through hit testing: purchases paid and refused (nothing written
// then), sales from a long list, the purse held at its largest amount, and saves that are hand-edited or unreadable.
public class ShopTests
{
    /// <summary>
    /// Owns one harness and must be disposed, hence the using in the tests. The seeding methods
    /// return the fixture itself so that they chain in front of Open.
    /// </summary>
    private sealed class Shop : IDisposable
    {
        public GameHarness H { get; }

        public Shop()
        {
            H = new GameHarness(new HarnessOptions
            {
                AssetRoot = TestGame.ShippedAssets,
                ComponentAssemblies = [GameEntry.Assembly],
                Boot = GameEntry.Boot,
            });
            // The record classes are given no world when they load or save, so this fixture's
            // world has to be the current one first. The members below that load or save records
            // repeat the call for the same reason.
            H.World.MakeCurrent();
            H.Prefs.SetInt("_keyTutorial", 3);
        }

        /// <summary>
        /// Appends to whatever collection is already stored, so a second call adds bugs and does
        /// not replace the first ones.
        /// </summary>
        public Shop Bugs(params MyBugs[] bugs)
        {
            H.World.MakeCurrent();
            var d = new dDataBeetle().MyLoad();
            d.myBugs.AddRange(bugs);
            DataMng.Save(typeof(dDataBeetle), d);
            return this;
        }

        /// <summary>
        /// Loads, changes and saves the whole record, so fields the callback leaves alone keep
        /// their stored values.
        /// </summary>
        public Shop Main(Action<dDataMain> change)
        {
            H.World.MakeCurrent();
            var d = new dDataMain().MyLoad();
            change(d);
            DataMng.Save(typeof(dDataMain), d);
            return this;
        }

        public Shop Open()
        {
            H.LoadScene("btlShop");
            H.Step(2);
            return this;
        }

        /// <summary>
        /// Loads anew on every read, so a value taken before a click stays a snapshot to compare
        /// with one taken after it.
        /// </summary>
        public dDataMain Purse
        {
            get { H.World.MakeCurrent(); return new dDataMain().MyLoad(); }
        }

        public List<MyBugs> Stored
        {
            get { H.World.MakeCurrent(); return new dDataBeetle().MyLoad().myBugs; }
        }

        /// <summary>
        /// The raw stored text of both records; equal pairs before and after a click mean that
        /// neither record's content changed.
        /// </summary>
        public (string?, string?) Records => (H.Prefs.GetString("dDataMain"), H.Prefs.GetString("dDataBeetle"));

        /// <summary>
        /// Counts from the start of the harness and matches the end of the clip name, so expected
        /// numbers add up over a test.
        /// </summary>
        public int Plays(string clip) => H.Audio.Played.Count(p => p.Clip.EndsWith(clip, StringComparison.Ordinal));

        public int Count(string name) => H.World.AllObjects(false).Count(o => o.Name == name);

        public void Dispose() => H.Dispose();
    }

    private static MyBugs Adult(string key = "kabuto01", int lvl = 3) => new() { keyIMG = key, lvl = lvl };

    [Theory]
    [InlineData("honeybtn", "hachicnt")]
    [InlineData("medbtn", "kusucnt")]
    public void Ten_rice_balls_buy_one_item_and_then_a_refused_purchase_writes_neither_record(string button, string counter)
    {
        // Exactly ten rice balls leave zero, which sets up the refusals below. The two stocks
        // start at different counts so that a mix-up shows, and the 55 coins must stay untouched.
        using var s = new Shop().Bugs(Adult()).Main(m => { m.goldOnigr = 10; m.hunyCount = 4; m.KusuriCount = 7; m.goldCoin = 55; }).Open();
        var before = s.Purse;
        s.H.Click(button);
        var after = s.Purse;
        var honey = button == "honeybtn";
        Assert.Equal((0, before.hunyCount + (honey ? 1 : 0), before.KusuriCount + (honey ? 0 : 1), 55),
            (after.goldOnigr, after.hunyCount, after.KusuriCount, after.goldCoin));
        Assert.Equal((honey ? after.hunyCount : after.KusuriCount).ToString(System.Globalization.CultureInfo.InvariantCulture), s.H.TextOf(counter));
        Assert.Equal("0", s.H.TextOf("goldbval"));
        Assert.Equal(10, s.Count("goldParticle"));
        Assert.Equal((1, 0), (s.Plays("coin"), s.Plays("bu")));

        // With no rice balls left the purchase is refused with the refusal sound, and nothing is saved.
        var records = s.Records;
        s.H.Click("honeybtn");
        s.H.Click("medbtn");
        Assert.Equal(records, s.Records);
        Assert.Equal((1, 2), (s.Plays("coin"), s.Plays("bu")));
    }

    [Fact]
    public void Nine_rice_balls_buy_nothing()
    {
        using var s = new Shop().Main(m => m.goldOnigr = 9).Open();
        var records = s.Records;
        s.H.Click("honeybtn");
        s.H.Click("medbtn");
        Assert.Equal(records, s.Records);
        Assert.Equal(0, s.Count("goldParticle"));
        Assert.Equal("9", s.H.TextOf("goldbval"));
    }

    [Fact]
    public void A_card_far_down_a_long_list_sells_exactly_its_own_bug_for_the_price_it_shows()
    {
        // Larvae and eggs between the adults are never offered but keep their places in the collection.
        var bugs = Enumerable.Range(0, 1000).Select(i => i % 5 == 4
            ? new MyBugs { keyIMG = "kabuto01", tp = 1 + i % 2 }
            : Adult(i % 2 == 0 ? "kabuto01" : "kuwagata02", 1 + i)).ToArray();
        using var s = new Shop().Bugs(bugs).Main(m => m.goldCoin = 7).Open();
        Assert.Equal(Enumerable.Range(1, 1000), s.Stored.Select(b => b.idx));
        // Only a handful of card objects exist for the 800 entries, so the wanted card has to be
        // scrolled into view before it can be clicked.
        Assert.InRange(s.Count("charlbl"), 2, 6);
        Assert.Equal(800, s.H.World.Find("Contents")!.GetComponent<VirtualList>()!.Count);

        var content = s.H.Get("Contents").Rect!;
        // Bug 751 has 750 bugs before it, 150 of them not adults, so it is entry 600 counted from
        // zero; at 160 units an entry the offset is 96000. The step after it lets the list refill
        // its cards.
        content.anchoredPosition = content.anchoredPosition with { Y = 160 * 600 };
        s.H.Step();
        var card = s.H.World.Find("Contents")!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<kSelBtn>()!)
            .Single(c => c.myBugs!.lvl == 751);                      // the 751st bug of the collection
        Assert.Equal("kabuto01", card.myBugs!.keyIMG);
        var price = card.Owner.Child("buyButton")!.Child("coinv")!.GetComponent<Label>()!.text;
        Assert.Equal("1126500", price);                              // rarity 3 × level 751 × 1000 ÷ 2
        s.H.Click(card.Owner.Child("buyButton")!);

        Assert.Equal(7 + 1126500, s.Purse.goldCoin);
        Assert.Equal(s.Purse.goldCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), s.H.TextOf("coinbval"));
        var left = s.Stored;
        Assert.Equal(999, left.Count);
        Assert.DoesNotContain(left, b => b.lvl == 751 && b.tp == 0);
        // Leaves idx out, since the numbers shift after a sale; key, level and type in order show
        // that only the bug at position 750 went.
        Assert.Equal(bugs.Where((_, i) => i != 750).Select(b => (b.keyIMG, b.lvl, b.tp)), left.Select(b => (b.keyIMG, b.lvl, b.tp)));
        Assert.Equal(Enumerable.Range(1, 999), left.Select(b => b.idx));   // renumbered by the rebuild
        Assert.Equal(799, s.H.World.Find("Contents")!.GetComponent<VirtualList>()!.Count);
        Assert.Equal(10, s.Count("coinParticle"));
    }

    [Fact]
    public void A_sale_past_the_largest_amount_stops_there_and_says_so_in_the_log()
    {
        // The sale is worth 3 × 3 × 1000 ÷ 2 = 4500 with room for only 100, yet the bug still
        // leaves the collection.
        using var s = new Shop().Bugs(Adult(lvl: 3)).Main(m => m.goldCoin = int.MaxValue - 100).Open();
        s.H.Click("Contents/charlbl/buyButton");
        Assert.Equal(int.MaxValue, s.Purse.goldCoin);
        Assert.Empty(s.Stored);
        Assert.Single(s.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("coins stop at 2147483647", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_stock_refuses_the_purchase_and_keeps_the_rice_balls()
    {
        using var s = new Shop().Main(m => { m.goldOnigr = 50; m.hunyCount = int.MaxValue; }).Open();
        var records = s.Records;
        s.H.Click("honeybtn");
        Assert.Equal(records, s.Records);
        Assert.Equal(1, s.Plays("bu"));
        Assert.Contains(s.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("honey stock is full", StringComparison.Ordinal));
        s.H.Click("medbtn");                                        // the other stock still has room
        Assert.Equal(40, s.Purse.goldOnigr);
    }

    [Fact]
    public void A_bug_gone_from_the_collection_before_its_sale_pays_nothing_and_the_list_catches_up()
    {
        using var s = new Shop().Bugs(Adult(), Adult("kuwagata02")).Open();
        // Another game on the same save sold the second bug meanwhile.
        s.H.World.MakeCurrent();
        // Changed after Open, so the second card still shows a bug that the stored collection no
        // longer has.
        var d = new dDataBeetle().MyLoad();
        d.myBugs.RemoveAt(1);
        DataMng.Save(typeof(dDataBeetle), d);
        var purse = s.H.Prefs.GetString("dDataMain");
        s.H.Click("Contents/charlbl#2/buyButton");
        Assert.Equal(purse, s.H.Prefs.GetString("dDataMain"));
        Assert.Single(s.Stored);
        Assert.False(s.H.IsActive("Contents/charlbl#2"));
    }

    [Theory]
    [InlineData("dDataMain")]
    [InlineData("dDataBeetle")]
    public void Over_an_unreadable_record_the_shop_says_so_and_writes_nothing(string key)
    {
        using var s = new Shop().Bugs(Adult()).Main(m => m.goldOnigr = 50);
        // Damaged after seeding, which would otherwise save over it, and before Open, so that the
        // scene meets the bad text as it loads.
        s.H.Prefs.SetString(key, "not a record");
        s.Open();
        Assert.Equal(ShippedMessages.Text("shoprecbad"), s.H.TextOf("_Alert/Button/altxt"));
        s.H.Click("_Alert/Button");
        var records = s.Records;
        s.H.Click("honeybtn");
        // With only the purse unreadable the bugs can still be listed, so a sale is tried too;
        // with the collection unreadable there is no card to click.
        if (s.H.IsActive("Contents/charlbl/buyButton")) s.H.Click("Contents/charlbl/buyButton");
        Assert.Equal("not a record", s.H.Prefs.GetString(key));
        if (key == "dDataMain")
        {
            Assert.Equal(records, s.Records);
            Assert.Equal("-", s.H.TextOf("goldbval"));
        }
        else Assert.False(s.H.IsActive("Contents/charlbl"));
        Assert.False(s.H.IsActive("_Alert"));                      // told once, not at every rebuild
        Assert.DoesNotContain(s.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_adults_the_list_says_so()
    {
        using var s = new Shop().Bugs(new MyBugs { keyIMG = "kabuto01", tp = 1 }, new MyBugs { keyIMG = "kabuto01", tp = 2 }).Open();
        Assert.Equal(ShippedMessages.Text("_shopnone"), s.H.TextOf("_shopnone"));
        Assert.False(s.H.IsActive("Contents/charlbl"));
    }
}
