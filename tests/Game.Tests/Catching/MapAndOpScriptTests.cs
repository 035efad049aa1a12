using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The script of a new player's first minute, from the title through the opening to the forest map, played on the
// shipped game as the desktop plays it (screenshots are the window's and are skipped here).
public class MapAndOpScriptTests
{
    [Fact]
    public void A_new_player_reaches_the_forest_map_at_the_first_tutorial_step()
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        var script = Path.GetFullPath(Path.Combine(TestGame.ShippedAssets, "..", "..", "..", "tests", "scripts", "map-and-op.txt"));
        var runner = new ScriptRunner(h);
        runner.Commands["screenshot"] = (_, _) => { };
        h.World.Scenes.LoadSceneNow(GameEntry.FirstScene);
        runner.Run(File.ReadAllText(script));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
