using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The numbers of the hut: what a level costs, how eggs and larvae grow, how many eggs a pair lays and of
/// which kind, and when the nest is full. Master values are text read with <see cref="Base.ic"/>; the arithmetic is
/// in single precision, as the cards show it.</summary>
public static class HutRules
{
    /// <summary>Eggs and larvae together from which the nest takes no more pairs.</summary>
    public const int NestLimit = 11;

    /// <summary>Quarter days an egg needs to grow up.</summary>
    public const int EggGrowth = 120;

    /// <summary>A laid egg's lifespan in years.</summary>
    public const int EggLifespan = 5;

    // A pool entry per weight unit: a hand-edited master with a huge negative rarity must not make a pool of millions.
    private const int MaxWeight = 100;

    public enum Growth { Unchanged, Larva, Adult }

    /// <summary>What the hut's start makes of an egg or larva with this growth counter.</summary>
    public static Growth Grow(int youcuCount) => youcuCount switch
    {
        <= 0 => Growth.Adult,
        <= 6 => Growth.Larva,
        _ => Growth.Unchanged,
    };

    /// <summary>Age in years.</summary>
    public static int Age(MyBugs b) => b.nenrei / 48;

    /// <summary>Whole days left before an egg or larva grows up.</summary>
    public static int DaysLeft(MyBugs b) => b.youcuCount / 4;

    /// <summary>Stars shown for a rarity: one for each whole i ≥ 0 below it.</summary>
    public static int Stars(BugInfo row)
    {
        var r = Base.ic(row.RARE);
        if (!(r > 0)) return 0;
        return r >= 10 ? 10 : (int)MathF.Ceiling(r);
    }

    /// <summary>The price of the next level: rarity × level × 1000 in single precision, truncated; never negative,
    /// and a price beyond the purse's range is the largest one (nobody can pay it).</summary>
    public static int Price(BugInfo row, int lvl)
    {
        var p = Base.ic(row.RARE) * lvl * 1000f;
        if (float.IsNaN(p) || p <= 0) return 0;
        return p >= int.MaxValue ? int.MaxValue : (int)p;
    }

    /// <summary>Strength S(L) and base B of a row.</summary>
    public static (float S, float B) Strength(BugInfo row, float l)
    {
        float stmn = Base.ic(row.BASE_STMN), addStmn = Base.ic(row.ADD_STMN);
        float offe = Base.ic(row.BASE_OFFE), addOffe = Base.ic(row.ADD_OFFE);
        return (stmn + addStmn * l + (offe + addOffe * l), stmn + offe);
    }

    /// <summary>The bars of the level-up and breeding lists: L = 2 × lvl − 2, a tenth of both when past its lifespan.</summary>
    public static (float S, float B) ListBars(MyBugs bug, BugInfo row)
    {
        var (s, b) = Strength(row, 2f * bug.lvl - 2f);
        if (BattleRules.PastLifespan(bug)) return (s / 10f, b / 10f);
        return (s, b);
    }

    /// <summary>How many times a parent goes into the pool of egg kinds: 10 − rarity, counted up from 1.</summary>
    public static int Weight(BugInfo? row)
    {
        if (row is null) return 0;
        var w = 10f - Base.ic(row.RARE);
        if (!(w > 0)) return 0;
        return w >= MaxWeight ? MaxWeight : (int)MathF.Ceiling(w);
    }

    /// <summary>The number of eggs of one laying: 2 to 4 with 4/27 each, 5 to 9 with 3/27 each.</summary>
    public static int EggCount(GameRandom random)
    {
        var n = random.Range(1, 10);
        Debug.Log("卵 >- " + n);
        if (n <= 4) n = random.Range(2, 5);
        return n;
    }

    /// <summary>A new egg of the kind <paramref name="keyIMG"/>.</summary>
    public static MyBugs Egg(string keyIMG) =>
        new() { tp = 1, lvl = 1, keyIMG = keyIMG, nenrei = 0, maxNenrei = EggLifespan, youcuCount = EggGrowth };

    /// <summary>Eggs and larvae in the collection.</summary>
    public static int NestCount(List<MyBugs> bugs)
    {
        var n = 0;
        foreach (var b in bugs) if (b.tp != 0) n++;
        return n;
    }

    public static bool NestFull(List<MyBugs> bugs) => NestCount(bugs) >= NestLimit;

    /// <summary>Why an adult cannot be levelled up or paired, as a message code, or null when it can.</summary>
    public static string? Unusable(MyBugs bug, BugInfo? row)
    {
        if (row is null) return "kunknown";
        if (bug.traningFLg) return "kintrng";
        if (BattleRules.PastLifespan(bug)) return "_jumyou";
        return null;
    }

    /// <summary>Gives every owned bug its 1-based position as its handle.</summary>
    public static void Renumber(List<MyBugs> bugs)
    {
        for (var i = 0; i < bugs.Count; i++) bugs[i].idx = i + 1;
    }

    /// <summary>The first owned bug with this handle, or null.</summary>
    public static MyBugs? ByIdx(List<MyBugs> bugs, int idx)
    {
        foreach (var b in bugs) if (b.idx == idx) return b;
        return null;
    }

    /// <summary>The laying itself: both parents leave (found by their handles) and <paramref name="n"/> eggs join, each
    /// drawing its kind from <paramref name="pool"/> (a parent once per unit of its <see cref="Weight"/>). Nothing
    /// changes and false is returned when a parent is no longer there or the pool is empty.</summary>
    public static bool Lay(List<MyBugs> bugs, MyBugs p1, MyBugs p2, IReadOnlyList<MyBugs> pool, int n, GameRandom random)
    {
        if (pool.Count == 0 || p1.idx == p2.idx) return false;
        if (ByIdx(bugs, p1.idx) is null || ByIdx(bugs, p2.idx) is null) return false;
        bugs.RemoveAll(x => x.idx == p1.idx || x.idx == p2.idx);
        for (var i = 0; i < n; i++) bugs.Add(Egg(pool[random.Range(0, pool.Count)].keyIMG));
        return true;
    }
}
