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
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
            Seed = 7,
        });
        var script = Path.GetFullPath(Path.Combine(TestGame.ShippedAssets, "..", "..", "..", "tests", "scripts", file));
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(h));
        runner.Commands["screenshot"] = (_, _) => { };
        h.World.Scenes.LoadSceneNow(GameEntry.FirstScene);
        runner.Run(File.ReadAllText(script));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
