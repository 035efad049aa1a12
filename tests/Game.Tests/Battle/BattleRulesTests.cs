/*
 * Checks the arithmetic of BattleRules directly, with no scene loaded. A stage number gives a
 * level, and that level together with the number texts of a BugInfo row gives the lives, the
 * attack and the reward. The fighter's strength comes from the stage level, while the list's bars
 * come from the bug's own level; an age past the lifespan cuts either to a tenth. Repair stands
 * apart: it edits a stage list in place and returns null when it has nothing to report.
 */
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// The numbers of a battle: what each stage asks, the strength of both fighters, the reward, the list's bars,
// and the mending of a damaged stage list.
public class BattleRulesTests
{
    private static BugInfo Row(string stmn, string addStmn, string offe, string addOffe, string rare) =>
        new() { BASE_STMN = stmn, ADD_STMN = addStmn, BASE_OFFE = offe, ADD_OFFE = addOffe, RARE = rare };

    /// <summary>
    /// The rarity window moves at stages 10 and 14. The level is twice the stage up to 13 and three
    /// times the stage from 14, so 13 gives 26 but 14 gives 42.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 5, 2)]
    [InlineData(9, 4, 5, 18)]
    [InlineData(10, 6, 7, 20)]
    [InlineData(13, 6, 7, 26)]
    [InlineData(14, 8, 9, 42)]
    [InlineData(17, 8, 9, 51)]
    public void Each_stage_fixes_the_rarity_window_and_the_level(int stage, int min, int max, int lvl) =>
        Assert.Equal((min, max, lvl), BattleRules.Stage(stage));

    // stamina 100 + 10/level, offence 50 + 5/level, rarity 4
    [Theory]
    [InlineData(2, 240f, 60f, 720f, 600)]
    [InlineData(20, 600f, 150f, 1800f, 2400)]
    [InlineData(42, 1040f, 260f, 3120f, 4600)]
    public void Life_attack_and_reward_follow_the_stage_level(int lvl, float enemyLife, float attack, float fighterLife, int reward)
    {
        var row = Row("100", "10", "50", "5", "4");
        // At level 2 the stamina is 100 + 10 * 2 = 120: the enemy has twice that, 240, and the
        // fighter six times, 720. Both attack with 50 + 5 * 2 = 60.
        Assert.Equal(enemyLife, BattleRules.EnemyLife(row, lvl));
        Assert.Equal(attack, BattleRules.Attack(row, lvl));
        Assert.Equal((fighterLife, attack), BattleRules.Fighter(new MyBugs { lvl = 1 }, row, lvl));
        // The reward is 100 * (rarity + level): rarity 4 at level 2 pays 600.
        Assert.Equal(reward, BattleRules.Reward(row, lvl));
    }

    [Fact]
    public void The_fighter_ignores_its_own_level_and_weakens_past_its_lifespan()
    {
        var row = Row("100", "10", "50", "5", "4");
        Assert.Equal(BattleRules.Fighter(new MyBugs { lvl = 1 }, row, 2), BattleRules.Fighter(new MyBugs { lvl = 30 }, row, 2));
        // 4 years of 48 quarters, lifespan 3: a tenth of life and attack
        Assert.Equal((72f, 6f), BattleRules.Fighter(new MyBugs { nenrei = 4 * 48, maxNenrei = 3 }, row, 2));
        // exactly at the lifespan it is still in its prime
        Assert.Equal((720f, 60f), BattleRules.Fighter(new MyBugs { nenrei = 3 * 48 + 47, maxNenrei = 3 }, row, 2));
        // a row without numbers fights with 1 life and no attack
        Assert.Equal((1f, 0f), BattleRules.Fighter(new MyBugs(), Row("", "x", "", "", ""), 2));
    }

    [Fact]
    public void A_reward_is_truncated_and_three_opponents_of_stage_1_pay_their_rarities()
    {
        // 100 * (4.999 + 2) is 699.9, which must not round up to 700.
        Assert.Equal(699, BattleRules.Reward(Row("1", "1", "1", "1", "4.999"), 2));
        var lvl = BattleRules.Stage(1).Lvl;
        // Stage 1 has level 2, so the sum is 600 + 700 + 600.
        var total = new[] { "4", "5", "4" }.Sum(r => BattleRules.Reward(Row("1", "1", "1", "1", r), lvl));
        Assert.Equal(1900, total);
    }

    [Fact]
    public void The_list_bars_use_the_bugs_own_level()
    {
        var row = Row("100", "10", "50", "5", "4");
        // At level 1 the growth adds nothing: both bars are 100 + 50.
        Assert.Equal((150f, 150f), BattleRules.Preview(new MyBugs { lvl = 1 }, row));
        // level 3: k = 4, P = 100 + 40 + 50 + 20
        Assert.Equal((210f, 150f), BattleRules.Preview(new MyBugs { lvl = 3 }, row));
        Assert.Equal((21f, 15f), BattleRules.Preview(new MyBugs { lvl = 3, nenrei = 5 * 48, maxNenrei = 4 }, row));
    }

    /// <summary>
    /// An empty list is filled without a report, as is a sound one left alone. Wrong lengths are
    /// padded or cut to 17, values are held to 0..2 (7 becomes 2, -3 becomes 0), and a first stage
    /// of 0 is raised to 2.
    /// </summary>
    public static TheoryData<int[], int[], bool> StageLists => new()
    {
        { [], [2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], false },
        { [2, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], [2, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], false },
        { [2, 2, 1], [2, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], true },
        { [2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 1], [2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2], true },
        { [2, 7, -3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], [2, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], true },
        { [0, 0], [2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], true },
    };

    [Theory]
    [MemberData(nameof(StageLists))]
    public void A_stage_list_is_brought_to_seventeen_states(int[] stored, int[] mended, bool reported)
    {
        // Repair changes the list it is given, so it works on a copy of the theory's array.
        var list = stored.ToList();
        var what = BattleRules.Repair(list);
        Assert.Equal(mended, list);
        Assert.Equal(reported, what is not null);
    }
}
