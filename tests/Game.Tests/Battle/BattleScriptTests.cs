using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// The battle scripts of tests/scripts, played on the shipped game as the desktop plays them (seed 7, English;
// screenshots are the window's and are skipped here).
public class BattleScriptTests
{
    [Theory]
    [InlineData("battle-tutorial.txt")]
    [InlineData("battle-loss.txt")]
    [InlineData("battle-ad.txt")]
    public void The_battle_scripts_hold(string file)
    {
        // Every line of the script is a check; a line that does not hold fails the test with its number.
        using var h = ShippedScript.Play(file, seed: 7);
    }

    [Theory]
    [InlineData("record dMissing goldCoin 1", "no record \"dMissing\"")]
    [InlineData("record dDataMain nosuch 1", "dDataMain has no field \"nosuch\"")]
    [InlineData("record dDataMain goldCoin lots", "\"lots\" is not a whole number")]
    [InlineData("bug kabuto01 lvl=high", "\"high\" is not a whole number")]
    [InlineData("bug kabuto01 keyIMG=x", "\"keyIMG=x\" is not NAME=NUMBER")]
    [InlineData("expect-record dDataMain goldCoin 5", "dDataMain.goldCoin is \"0\"")]
    // A value its field cannot hold is refused in words, never wrapped, rounded or stored as infinity.
    [InlineData("record dDataMain goldCoin 99999999999", "\"99999999999\" is not a whole number from -2147483648 to 2147483647")]
    [InlineData("record dDataMain stageList 2,99999999999,0", "\"99999999999\" is not a whole number")]
    [InlineData("record dDataMain kisetsuCnt 1e39", "\"1e39\" is not a number from -3.4e38 to 3.4e38")]
    [InlineData("record dDataMain kisetsuCnt NaN", "\"NaN\" is not a number")]
    [InlineData("bug kabuto01 lvl=3000000000", "\"3000000000\" is not a whole number")]
    [InlineData("tutorial 4", "\"4\" is not a whole number from 0 to 3")]
    [InlineData("tutorial -1", "\"-1\" is not a whole number from 0 to 3")]
    [InlineData("tutorial 1.5", "\"1.5\" is not a whole number from 0 to 3")]
    public void A_script_line_that_sets_up_or_checks_a_save_badly_names_the_fault(string line, string reason)
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(h));
        var f = Assert.Throws<ScriptFailure>(() => runner.Run("bug kabuto01 lvl=3\n" + line));
        Assert.Equal(2, f.LineNumber);
        Assert.Contains(reason, f.Reason, StringComparison.Ordinal);
        Assert.Equal(3, new dDataBeetle().MyLoad().myBugs.Single().lvl);
        Assert.False(h.Prefs.HasKey("_keyTutorial"));
        Assert.Equal(0, new dDataMain().MyLoad().goldCoin);
    }
}
