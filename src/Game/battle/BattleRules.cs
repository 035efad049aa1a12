using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The numbers of a battle: what a stage asks, how strong each fighter is and what a win pays.
/// Master values are text read with <see cref="Base.ic"/>; all arithmetic is in single precision.</summary>
public static class BattleRules
{
    /// <summary>The number of stages on the battle map.</summary>
    public const int StageCount = 17;

    /// <summary>The opponents' rarity window and the level both sides fight at, for stage <paramref name="bIdx"/>.</summary>
    public static (int MinRare, int MaxRare, int Lvl) Stage(int bIdx) => bIdx switch
    {
        <= 9 => (4, 5, 2 * bIdx),
        <= 13 => (6, 7, 2 * bIdx),
        _ => (8, 9, 3 * bIdx),
    };

    public static float EnemyLife(BugInfo b, int lvl) => 2f * (Base.ic(b.BASE_STMN) + Base.ic(b.ADD_STMN) * lvl);

    public static float Attack(BugInfo b, int lvl) => Base.ic(b.BASE_OFFE) + Base.ic(b.ADD_OFFE) * lvl;

    /// <summary>The player's fighter: three times an opponent's life at the same level, a tenth of life and attack when
    /// past its lifespan, and never less than 1 life.</summary>
    public static (float Life, float Attack) Fighter(MyBugs mb, BugInfo b, int lvl)
    {
        var life = 6f * (Base.ic(b.BASE_STMN) + Base.ic(b.ADD_STMN) * lvl);
        var attack = Attack(b, lvl);
        if (PastLifespan(mb))
        {
            life /= 10f;
            attack /= 10f;
        }
        if (life <= 0) life = 1;
        return (life, attack);
    }

    /// <summary>Coins an opponent adds to the battle's reward, truncated toward zero.</summary>
    public static int Reward(BugInfo b, int lvl) => (int)((Base.ic(b.RARE) + lvl) * 100f);

    /// <summary>Age in years (quarter days ÷ 48) above the bug's lifespan.</summary>
    public static bool PastLifespan(MyBugs mb) => mb.nenrei / 48 > mb.maxNenrei;

    /// <summary>The fighter list's bars at the bug's own level: power P and base B, a tenth each when past its lifespan.</summary>
    public static (float Power, float Base) Preview(MyBugs mb, BugInfo b)
    {
        float k = 2 * (mb.lvl - 1);
        var p = Base.ic(b.BASE_STMN) + Base.ic(b.ADD_STMN) * k + Base.ic(b.BASE_OFFE) + Base.ic(b.ADD_OFFE) * k;
        var bs = Base.ic(b.BASE_STMN) + Base.ic(b.BASE_OFFE);
        if (PastLifespan(mb))
        {
            p /= 10f;
            bs /= 10f;
        }
        return (p, bs);
    }

    /// <summary>The master rows whose rarity lies in the window, in master order.</summary>
    public static List<BugInfo> Candidates(IEnumerable<BugInfo> master, int minRare, int maxRare) =>
        [.. master.Where(b => Base.ic(b.RARE) >= minRare && Base.ic(b.RARE) <= maxRare)];

    /// <summary>Brings a stored stage list to one entry per stage with states 0..2: missing stages locked, extra entries
    /// dropped, a negative state locked and one above 2 open; stage 1 is always at least open. An empty list is a first
    /// visit (stage 1 open). Returns a description of what was mended, or null when the list was sound.</summary>
    public static string? Repair(List<int> stages)
    {
        if (stages.Count == 0)
        {
            stages.AddRange(Enumerable.Repeat(0, StageCount));
            stages[0] = 2;
            return null;
        }
        var faults = new List<string>();
        if (stages.Count != StageCount)
        {
            faults.Add($"{stages.Count} entries instead of {StageCount}");
            if (stages.Count > StageCount) stages.RemoveRange(StageCount, stages.Count - StageCount);
            while (stages.Count < StageCount) stages.Add(0);
        }
        for (var i = 0; i < stages.Count; i++)
        {
            if (stages[i] is >= 0 and <= 2) continue;
            faults.Add($"stage {i + 1} held {stages[i]}");
            stages[i] = stages[i] < 0 ? 0 : 2;
        }
        if (stages[0] == 0)
        {
            faults.Add("stage 1 was locked");
            stages[0] = 2;
        }
        return faults.Count == 0 ? null : string.Join(", ", faults);
    }
}
