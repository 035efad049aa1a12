namespace BeetleSummer.Game.Tests.Hub;

// The shop's numbers: what a bug sells for (young, past its life span, and hand-edited rows that would make a price
// negative or too large), and when ten rice balls buy an item.
public class ShopRulesTests
{
    [Theory]
    [InlineData("4", 3, 0, 3, 6000)]
    [InlineData("4", 3, 48 * 4, 3, 600)]          // four years old with a life span of three
    [InlineData("5", 1, 0, 3, 2500)]
    [InlineData("5", 1, 48 * 5 - 1, 3, 250)]      // the age in years is truncated: 4 is past 3
    [InlineData("5", 1, 48 * 4 - 1, 3, 2500)]     // 3 years, exactly the life span: not past it
    [InlineData("0.7", 1, 0, 3, 350)]             // single precision: 0.7f × 1000 is 700, not 699.99…
    [InlineData("3", 1, 0, 3, 1500)]
    [InlineData("1", 1, 0, 3, 500)]
    [InlineData("abc", 4, 0, 3, 0)]               // a rarity that is not a number pays nothing
    [InlineData("-2", 4, 0, 3, 0)]                // never a negative price
    [InlineData("5", -3, 0, 3, 0)]
    [InlineData("5", 100_000_000, 0, 3, int.MaxValue / 2)]    // 5e11 stops at the largest amount before halving
    [InlineData("5", 100_000_000, 48 * 9, 3, int.MaxValue / 20)]
    [InlineData("3.4e38", 1_000_000, 0, 3, int.MaxValue / 2)] // infinity in single precision
    public void A_bug_sells_for_rarity_times_level_times_1000_halved_or_a_twentieth_when_old(string rare, int lvl, int nenrei, int maxNenrei, int price)
    {
        var bug = new MyBugs { keyIMG = "kabuto01", lvl = lvl, nenrei = nenrei, maxNenrei = maxNenrei };
        Assert.Equal(price, ShopRules.SalePrice(bug, new BugInfo { RARE = rare }));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, true)]
    [InlineData(int.MaxValue, true)]
    [InlineData(9, false)]
    [InlineData(0, false)]
    [InlineData(-40, false)]
    public void Ten_rice_balls_buy_an_item_nine_do_not(int onigiri, bool buys) => Assert.Equal(buys, ShopRules.CanBuy(onigiri));

    [Fact]
    public void An_old_bug_s_bars_are_a_tenth_of_a_young_one_s()
    {
        var row = new BugInfo { BASE_STMN = "300", ADD_STMN = "20", BASE_OFFE = "100", ADD_OFFE = "10" };
        Assert.Equal((460f, 400f), ShopRules.Bars(new MyBugs { lvl = 2 }, row));
        Assert.Equal((46f, 40f), ShopRules.Bars(new MyBugs { lvl = 2, nenrei = 48 * 4, maxNenrei = 3 }, row));
    }
}
