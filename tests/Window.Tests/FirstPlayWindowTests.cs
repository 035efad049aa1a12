/*
 * Plays the first-play.txt script against the real game in a real window and judges the run by its
 * screenshots and log. The screenshot command is bound to a handler that shoots the window and
 * notes near-blank pictures, so the checks after the run read what it gathered. FindScript locates
 * the script on disk.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Window.Tests;

/// <summary>The catching loop's verification script played in the real window, with a picture of every screen it
/// passes (kept where BEETLE_KEEP_SHOTS points).</summary>
public sealed class FirstPlayWindowTests
{
    [SkippableFact]
    public void The_first_play_script_holds_in_the_window_and_every_screen_it_shows_is_drawn()
    {
        Display.Require();
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot, title: "Beetle Summer first play");
        var script = FindScript("first-play.txt");
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(run.Window));
        var blank = new List<string>();
        var shots = 0;
        runner.Commands["screenshot"] = (_, path) =>
        {
            shots++;
            var shot = run.Shoot("first-play-" + Path.GetFileNameWithoutExtension(path));
            if (shot.DistinctColours() <= 16) blank.Add(path);
        };
        run.World.Scenes.LoadSceneNow(GameEntry.FirstScene);
        runner.Run(File.ReadAllText(script));
        // Without this floor, a script that took no screenshots would leave the blank list empty
        // and pass.
        Assert.True(shots >= 10, $"only {shots} screenshots");
        Assert.Empty(blank);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static string FindScript(string name)
    {
        // Climbs from the build output folder towards the drive root, so the working directory
        // does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("no tests/scripts/" + name + " above the tests");
    }
}
