/*
 * Plays a script through a ScriptRunner on the game's world and window, then judges the run by its
 * pictures and its log. The test puts in its own screenshot command, which shoots through
 * WindowRun and notes near-blank pictures by path. These are collected while the script plays and
 * asserted only after it ends.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Window.Tests;

/// <summary>The scripts of tests/scripts played in the real window, as the desktop's --script plays them: every line
/// holds, every screenshot line takes a picture, no picture is blank and nothing is logged as an error (the pictures
/// are kept where BEETLE_KEEP_SHOTS points).</summary>
public sealed class ScriptWindowTests
{
    [SkippableTheory]
    [InlineData("first-play.txt")]
    [InlineData("hub-visits.txt")]
    [InlineData("hut-levelup.txt")]
    [InlineData("hut-medicine.txt")]
    [InlineData("hut-breed.txt")]
    [InlineData("training.txt")]
    [InlineData("shop.txt")]
    [InlineData("bank-products.txt")]
    [InlineData("book.txt")]
    [InlineData("trophy.txt")]
    [InlineData("keys-only.txt")]
    public void A_script_holds_in_the_window_and_every_screen_it_shows_is_drawn(string file)
    {
        Display.Require();
        var name = Path.GetFileNameWithoutExtension(file);
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot, title: "Beetle Summer " + name);
        var text = File.ReadAllText(Script(file));
        var runner = GameEntry.AddScriptCommands(new ScriptRunner(run.Window));
        var blank = new List<string>();
        var shots = 0;
        // Must be set before Run. A line naming hub.png in shop.txt is shot as shop-hub, so
        // scripts whose pictures are kept in one folder do not overwrite each other's.
        runner.Commands["screenshot"] = (_, path) =>
        {
            shots++;
            var shot = run.Shoot(name + "-" + Path.GetFileNameWithoutExtension(path));
            if (shot.DistinctColours() <= 16) blank.Add(path);
        };
        run.World.Scenes.LoadSceneNow(GameEntry.FirstScene);
        runner.Run(text);
        // Counted from the text itself, so a screenshot line the runner passed over shows as a
        // mismatch; zero is refused because the blank check would then prove nothing.
        var asked = text.Split('\n').Count(l => l.TrimStart().StartsWith("screenshot ", StringComparison.Ordinal));
        Assert.True(asked > 0, file + " takes no picture");
        Assert.Equal(asked, shots);
        Assert.Empty(blank);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static string Script(string name)
    {
        // Climbs from the test binaries' folder; Parent is null at the root, which ends the
        // search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("no tests/scripts/" + name + " above the tests");
    }
}
