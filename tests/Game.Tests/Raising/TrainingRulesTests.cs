using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Raising;

// The training numbers: whole game days from the clock's quarter steps, the level they give without a ceiling or a
// wrap, the usable cages from a stored count, and which bug a cage shows and gives back when several name it.
public class TrainingRulesTests
{
    [Theory]
    [InlineData(0, 3, 0, 3)]
    [InlineData(3, 3, 0, 3)]
    [InlineData(4, 3, 1, 4)]
    [InlineData(7, 3, 1, 4)]
    [InlineData(8, 3, 2, 5)]
    [InlineData(401, 1, 100, 101)]
    // A hand-edited save: no time is no level, and a level already at the top stays there.
    [InlineData(-5, 3, 0, 3)]
    [InlineData(int.MinValue, 3, 0, 3)]
    [InlineData(int.MaxValue, 10, 536870911, 536870921)]
    [InlineData(40, int.MaxValue - 2, 10, int.MaxValue)]
    public void Whole_days_from_quarter_steps_give_one_level_each(int count, int lvl, int days, int after)
    {
        Assert.Equal(days, TrainingRules.DaysTrained(count));
        Assert.Equal(after, TrainingRules.LevelAfter(lvl, count));
        Assert.Equal(days > 0, TrainingRules.GivesLevel(count));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(int.MaxValue, 10)]
    public void A_stored_cage_count_opens_at_most_the_ten_cages(int stored, int usable) =>
        Assert.Equal(usable, TrainingRules.UsableCages(stored));

    [Fact]
    public void A_cage_named_by_several_bugs_shows_the_last_and_gives_back_the_first()
    {
        MyBugs Bug(string key, bool flag, int cage) => new() { keyIMG = key, traningFLg = flag, traningKagoIdx = cage };
        List<MyBugs> bugs = [Bug("a", false, 0), Bug("b", true, 0), Bug("c", true, 1), Bug("d", true, 0), Bug("e", false, 1)];
        Assert.Equal("d", TrainingRules.ShownIn(bugs, 0)!.keyIMG);
        Assert.Equal("b", TrainingRules.TakenOut(bugs, 0)!.keyIMG);
        Assert.Equal("c", TrainingRules.ShownIn(bugs, 1)!.keyIMG);
        Assert.Null(TrainingRules.ShownIn(bugs, 2));
        Assert.Null(TrainingRules.TakenOut(bugs, 2));
    }

    [Fact]
    public void The_list_s_bars_use_the_bug_s_own_level_with_no_reduction_for_age()
    {
        var row = new BugInfo { BASE_STMN = "100", ADD_STMN = "10", BASE_OFFE = "50", ADD_OFFE = "5" };
        Assert.Equal((100 + 10 * 4 + 50 + 5 * 4, 150f), TrainingRules.Bars(new MyBugs { lvl = 4, nenrei = 99999, maxNenrei = 0 }, row));
    }
}
