/*
 * Plays each hut script through a ScriptRunner on a real window, with a screenshot command of its
 * own that counts the pictures and notes the blank ones for the checks at the end.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Window.Tests;

/// <summary>The hut's scripts played in the real window, with a picture of each panel they open (kept where
/// BEETLE_KEEP_SHOTS points): every line holds and no picture is blank.</summary>
public sealed class HutWindowTests
{
    [SkippableTheory]
    [InlineData("hut-levelup.txt", 2)]
    [InlineData("hut-medicine.txt", 2)]
    [InlineData("hut-breed.txt", 3)]
    public void The_hut_scripts_hold_in_the_window_and_draw_every_panel(string file, int pictures)
    {
        Display.Require();
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot, title: "Beetle Summer hut");
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(run.Window));
        var blank = new List<string>();
        var shots = 0;
        // Set before the script runs. A blank picture is only noted, so the script plays on and
        // the last check lists every blank path.
        runner.Commands["screenshot"] = (_, path) =>
        {
            shots++;
            var shot = run.Shoot(Path.GetFileNameWithoutExtension(path));
            if (shot.DistinctColours() <= 16) blank.Add(path);
        };
        run.World.Scenes.LoadSceneNow(GameEntry.FirstScene);
        runner.Run(File.ReadAllText(Script(file)));
        // Without this count, a script that took no picture would pass the blank check.
        Assert.Equal(pictures, shots);
        Assert.Empty(blank);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static string Script(string name)
    {
        // Climbs from the test binaries' folder; above the root Parent is null, which ends the
        // loop in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("no tests/scripts/" + name + " above the tests");
    }
}
