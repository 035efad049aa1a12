namespace BeetleSummer.Game;

/// <summary>
/// The numbers of the training room. The day clock adds one to a training bug's counter at every quarter of a game
/// day, so four steps make a day, and a bug taken out gains one level for every whole day it spent in its cage.
/// A counter that a hand-edited save made negative counts as no time at all, and a level never wraps.
/// </summary>
public static class TrainingRules
{
    /// <summary>The cages of the room; only the first <c>TrngKagoCnt</c> of them are usable.</summary>
    public const int CageCount = 10;

    /// <summary>Quarter-day steps of the clock in one game day.</summary>
    public const int StepsPerDay = 4;

    /// <summary>Whole game days in <paramref name="count"/> quarter-day steps.</summary>
    public static int DaysTrained(int count) => count <= 0 ? 0 : count / StepsPerDay;

    /// <summary>The level of a bug of level <paramref name="lvl"/> taken out after <paramref name="count"/> steps.
    /// No upper limit applies: training can raise a bug past the master's highest level.</summary>
    public static int LevelAfter(int lvl, int count) => Base.AddCapped(lvl, DaysTrained(count));

    /// <summary>True when taking the bug out raises its level (the level-up show follows).</summary>
    public static bool GivesLevel(int count) => DaysTrained(count) > 0;

    /// <summary>How many cages, counted from cage 0, a stored <c>TrngKagoCnt</c> opens.</summary>
    public static int UsableCages(int stored) => Math.Clamp(stored, 0, CageCount);

    /// <summary>The bug a cage shows: the last in collection order marked for it, or null.</summary>
    public static MyBugs? ShownIn(IReadOnlyList<MyBugs> bugs, int cage)
    {
        for (var i = bugs.Count - 1; i >= 0; i--)
            if (InCage(bugs[i], cage)) return bugs[i];
        return null;
    }

    /// <summary>The bug that ending a cage's training takes out: the first in collection order marked for it, or null.</summary>
    public static MyBugs? TakenOut(IReadOnlyList<MyBugs> bugs, int cage)
    {
        for (var i = 0; i < bugs.Count; i++)
            if (InCage(bugs[i], cage)) return bugs[i];
        return null;
    }

    private static bool InCage(MyBugs b, int cage) => b.traningFLg && b.traningKagoIdx == cage;

    /// <summary>The strength bar and the base bar of a card in the training list: the bug's own level, no
    /// reduction for age.</summary>
    public static (float Power, float Base) Bars(MyBugs bug, BugInfo row)
    {
        var stmn = Base.ic(row.BASE_STMN);
        var offe = Base.ic(row.BASE_OFFE);
        return (stmn + Base.ic(row.ADD_STMN) * bug.lvl + offe + Base.ic(row.ADD_OFFE) * bug.lvl, stmn + offe);
    }
}
