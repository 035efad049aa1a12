/*
 * Plays the bank-products script against the game in a real window and expects four screenshots,
 * none of them blank, and no error in the log. The screenshot command is set before the script
 * runs, so the script's own screenshot lines supply the pictures to judge.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Window.Tests;

/// <summary>The bank's products script played in the real window, with pictures of what came in, a refused
/// purchase and the store's dialog (kept where BEETLE_KEEP_SHOTS points).</summary>
public sealed class BankWindowTests
{
    [SkippableFact]
    public void The_bank_script_holds_in_the_window_and_its_screens_are_drawn()
    {
        Display.Require();
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot, title: "Beetle Summer bank");
        var script = FindScript("bank-products.txt");
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(run.Window));
        var blank = new List<string>();
        var shots = 0;
        runner.Commands["screenshot"] = (_, path) =>
        {
            shots++;
            var shot = run.Shoot("bank-" + Path.GetFileNameWithoutExtension(path));
            // Blank pictures are collected and asserted after the run, so one of them does not
            // stop the script and a failure lists them all. A picture of 16 colours counts as
            // blank, one of 17 does not.
            if (shot.DistinctColours() <= 16) blank.Add(path);
        };
        run.World.Scenes.LoadSceneNow(GameEntry.FirstScene);
        runner.Run(File.ReadAllText(script));
        Assert.Equal(4, shots);
        Assert.Empty(blank);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static string FindScript(string name)
    {
        // Climbs from the test binaries' folder towards the root and takes the nearest match; past
        // the root Parent is null, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("no tests/scripts/" + name + " above the tests");
    }
}
