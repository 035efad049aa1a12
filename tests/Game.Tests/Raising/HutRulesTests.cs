using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Raising;

// The hut's numbers: prices in single precision, the growth step, the egg count, the draw of each egg's kind and
// the nest limit.
public class HutRulesTests
{
    private static BugInfo Row(string rare) => new() { RARE = rare, BASE_STMN = "171", ADD_STMN = "6", BASE_OFFE = "80", ADD_OFFE = "3" };

    [Theory]
    [InlineData("3", 4, 12000)]
    [InlineData("1", 1, 1000)]
    [InlineData("3", 1, 3000)]
    // single precision, truncated: in double precision these fall just short (899, 2099)
    [InlineData("0.3", 3, 900)]
    [InlineData("0.7", 3, 2100)]
    [InlineData("2.5", 3, 7500)]
    // a rarity that is not a number, or below 0, costs nothing rather than paying the player
    [InlineData("abc", 5, 0)]
    [InlineData("-2", 3, 0)]
    // past the purse's range: the largest price, which nobody can pay, never a wrapped negative one
    [InlineData("9", 2147483647, 2147483647)]
    public void A_level_costs_rarity_times_level_times_1000(string rare, int lvl, int price) =>
        Assert.Equal(price, HutRules.Price(Row(rare), lvl));

    [Fact]
    public void Each_level_up_costs_a_thousand_times_the_rarity_more_than_the_last()
    {
        for (var n = 1; n <= 50; n++) Assert.Equal(4 * n * 1000, HutRules.Price(Row("4"), n));
    }

    [Theory]
    [InlineData(120, HutRules.Growth.Unchanged)]
    [InlineData(7, HutRules.Growth.Unchanged)]
    [InlineData(6, HutRules.Growth.Larva)]
    [InlineData(1, HutRules.Growth.Larva)]
    [InlineData(0, HutRules.Growth.Adult)]
    [InlineData(-40, HutRules.Growth.Adult)]
    [InlineData(int.MinValue, HutRules.Growth.Adult)]
    public void The_growth_counter_decides_the_stage_at_the_huts_start(int count, HutRules.Growth growth)
    {
        Assert.Equal(growth, HutRules.Grow(count));
    }

    [Theory]
    [InlineData(120, 30)]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    public void Days_left_are_quarter_days_in_whole_days(int count, int days) =>
        Assert.Equal(days, HutRules.DaysLeft(new MyBugs { youcuCount = count }));

    [Fact]
    public void Bars_of_a_level_1_bug_are_equal_in_the_lists_and_a_tenth_past_its_lifespan()
    {
        var row = Row("3");
        var (s, b) = HutRules.ListBars(new MyBugs { lvl = 1 }, row);
        Assert.Equal(b, s);
        Assert.Equal(251f, b);
        // in the new-adult panel the level itself counts: longer by ADD_STMN + ADD_OFFE
        Assert.Equal(251f + 9f, HutRules.Strength(row, 1).S);
        var old = new MyBugs { lvl = 3, nenrei = 48 * 4, maxNenrei = 3 };
        var (so, bo) = HutRules.ListBars(old, row);
        Assert.Equal((HutRules.Strength(row, 4).S / 10f, 25.1f), (so, bo));
        // an age equal to the lifespan is still alive
        Assert.Equal(HutRules.Strength(row, 4).S, HutRules.ListBars(new MyBugs { lvl = 3, nenrei = 48 * 3, maxNenrei = 3 }, row).S);
    }

    [Theory]
    [InlineData("3", 7)]
    [InlineData("8", 2)]
    [InlineData("9", 1)]
    [InlineData("9.5", 1)]
    [InlineData("10", 0)]
    [InlineData("12", 0)]
    [InlineData("x", 10)]
    // a hand-edited master cannot make a pool of millions
    [InlineData("-1e9", 100)]
    public void A_parent_weighs_ten_less_its_rarity(string rare, int weight) => Assert.Equal(weight, HutRules.Weight(Row(rare)));

    [Fact]
    public void Eggs_come_2_to_4_at_4_in_27_each_and_5_to_9_at_3_in_27_each()
    {
        var random = new GameRandom(11);
        var counts = new int[10];
        const int draws = 27000;
        for (var i = 0; i < draws; i++) counts[HutRules.EggCount(random)]++;
        Assert.Equal(0, counts[0] + counts[1]);
        for (var n = 2; n <= 9; n++)
        {
            var expected = draws * (n <= 4 ? 4 : 3) / 27.0;
            Assert.InRange(counts[n], expected * 0.9, expected * 1.1);
        }
    }

    // The first parent's share of the eggs for each pair of rarities (the pool is weighted 10 − rarity).
    [Theory]
    [InlineData("3", "8", 7.0 / 9)]
    [InlineData("9", "9", 0.5)]
    [InlineData("1", "9", 0.9)]
    [InlineData("10", "3", 0.0)]
    [InlineData("5", "12", 1.0)]
    public void Each_egg_draws_its_kind_from_the_pair_by_weight(string rare1, string rare2, double share)
    {
        var random = new GameRandom(5);
        int first = 0, all = 0;
        for (var round = 0; round < 400; round++)
        {
            var (bugs, a, b) = Pair();
            var pool = Pool(a, Row(rare1), b, Row(rare2));
            Assert.True(HutRules.Lay(bugs, a, b, pool, 9, random));
            Assert.DoesNotContain(a, bugs);
            Assert.DoesNotContain(b, bugs);
            foreach (var egg in bugs.Where(x => x.tp == 1))
            {
                all++;
                if (egg.keyIMG == a.keyIMG) first++;
            }
        }
        Assert.Equal(3600, all);
        Assert.InRange(first / (double)all, share - 0.03, share + 0.03);
    }

    [Fact]
    public void A_laying_replaces_the_parents_by_new_eggs_and_refuses_what_it_cannot_lay()
    {
        var (bugs, a, b) = Pair();
        var keep = bugs[0];
        Assert.True(HutRules.Lay(bugs, a, b, Pool(a, Row("3"), b, Row("3")), 4, new GameRandom(1)));
        Assert.Same(keep, bugs[0]);
        Assert.Equal(5, bugs.Count);
        Assert.All(bugs.Skip(1), e => Assert.Equal((1, 1, 0, 5, 120), (e.tp, e.lvl, e.nenrei, e.maxNenrei, e.youcuCount)));

        // two parents weighing 0, or a parent gone since the list was built: nothing changes
        (bugs, a, b) = Pair();
        Assert.False(HutRules.Lay(bugs, a, b, Pool(a, Row("10"), b, Row("11")), 4, new GameRandom(1)));
        Assert.Equal(3, bugs.Count);
        bugs.Remove(b);
        Assert.False(HutRules.Lay(bugs, a, b, Pool(a, Row("3"), b, Row("3")), 4, new GameRandom(1)));
        Assert.Equal(2, bugs.Count);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(15, true)]
    public void The_nest_takes_pairs_while_fewer_than_11_eggs_and_larvae(int young, bool full)
    {
        var bugs = Enumerable.Range(0, young).Select(i => new MyBugs { tp = 1 + i % 2 }).ToList();
        bugs.AddRange(Enumerable.Range(0, 5).Select(_ => new MyBugs { tp = 0 }));
        Assert.Equal(full, HutRules.NestFull(bugs));
    }

    private static (List<MyBugs> Bugs, MyBugs A, MyBugs B) Pair()
    {
        var bugs = new List<MyBugs> { new() { keyIMG = "other" }, new() { keyIMG = "kabuto01" }, new() { keyIMG = "kuwagata01" } };
        HutRules.Renumber(bugs);
        return (bugs, bugs[1], bugs[2]);
    }

    private static List<MyBugs> Pool(MyBugs a, BugInfo ra, MyBugs b, BugInfo rb) =>
        [.. Enumerable.Repeat(a, HutRules.Weight(ra)), .. Enumerable.Repeat(b, HutRules.Weight(rb))];
}
