using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

/// <summary>Plays a script of tests/scripts on the shipped game from its first scene, as the desktop's --script does
/// (screenshots are the window's and are skipped here); runs given one data folder play over one save, as
/// restarts of the game do. The harness is handed back for checks of the store.</summary>
internal static class ShippedScript
{
    public static GameHarness Play(string file, int seed = 1, string? dataDir = null)
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
            Seed = seed,
            DataDir = dataDir,
        });
        try
        {
            var script = Path.GetFullPath(Path.Combine(TestGame.ShippedAssets, "..", "..", "..", "tests", "scripts", file));
            var runner = GameEntry.AddScriptCommands(new ScriptRunner(h));
            runner.Commands["screenshot"] = (_, _) => { };
            h.World.Scenes.LoadSceneNow(GameEntry.FirstScene);
            runner.Run(File.ReadAllText(script));
            Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }
}
