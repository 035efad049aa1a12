/*
 * Takes the example out of docs/scene-files.md as the tests run and plays it. Two regexes cut out
 * the fenced blocks. Game() writes the YAML blocks into a fresh TestGame, adds sprites for the
 * names they mention and two empty scenes, Koya and Title, for the buttons to lead to. One test
 * clicks through the menu, and the other hands the page's text block to ScriptRunner.
 */
using System.Text.RegularExpressions;
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

// The example of docs/scene-files.md loads and plays as the page says, so a newcomer's first screen works.
public partial class SceneFilesDocTests
{
    private static string Page => File.ReadAllText(Path.Combine(TestGame.ShippedAssets, "..", "..", "..", "docs", "scene-files.md"));

    /// <summary>The page's YAML blocks that begin with "# file: PATH", by path.</summary>
    private static Dictionary<string, string> ExampleFiles() =>
        FileBlock().Matches(Page).ToDictionary(m => m.Groups["path"].Value, m => m.Groups["body"].Value);

    /// <summary>
    /// The lazy body stops at the first closing fence, and Singleline lets it run over line breaks.
    /// Line ends are spelled as a bare \n, and a path cannot hold a space.
    /// </summary>
    [GeneratedRegex(@"```yaml\n# file: (?<path>\S+)\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex FileBlock();

    /// <summary>
    /// The word load is part of the captured body, so the script keeps its first command.
    /// </summary>
    [GeneratedRegex(@"```text\n(?<body>load .*?)```", RegexOptions.Singleline)]
    private static partial Regex ScriptBlock();

    private static TestGame Game()
    {
        var g = new TestGame();
        var files = ExampleFiles();
        // Without these two checks, a page whose blocks no longer match would give an empty
        // dictionary and the loop below would quietly write nothing.
        Assert.Contains("Scenes/Menu.yaml", files.Keys);
        Assert.Contains(files.Keys, k => k.StartsWith("Prefab/", StringComparison.Ordinal));
        foreach (var (path, text) in files)
        {
            g.Write(path, text);
            // The sprites the example names, as stand-ins with the shipped sidecars.
            foreach (Match m in Regex.Matches(text, @"Sprites/\w+"))
            {
                var meta = Path.Combine(TestGame.ShippedAssets, m.Value + ".meta.yaml");
                g.Png(m.Value + ".png", 64, 64);
                if (File.Exists(meta)) g.Write(m.Value + ".meta.yaml", File.ReadAllText(meta));
            }
        }
        return g.Scene("Koya", "").Scene("Title", "");
    }

    [Fact]
    public void The_example_menu_shows_each_caption_and_each_button_goes_to_its_own_scene()
    {
        using var g = Game();
        g.H.LoadScene("Menu");
        g.H.Step();
        Assert.Equal("Hut", g.H.TextOf("Canvas/hutbtn/caption"));
        Assert.Equal("Back", g.H.TextOf("Canvas/backbtn/caption"));
        // The template itself still reads "?", so Hut and Back belong to the placed buttons and
        // not to the shared prefab.
        Assert.Equal("?", g.World.Assets.LoadTemplate("Prefab/Com/menubtn")!.Root.Child("caption")!.GetComponent<Label>()!.text);

        Assert.NotNull(g.H.Click("Canvas/backbtn"));
        Assert.True(g.H.StepUntil(() => g.World.Scenes.ActiveSceneName == "Title", 2));

        // The first click has left the menu, so it is loaded again for the other button.
        g.H.LoadScene("Menu");
        g.H.Step();
        Assert.NotNull(g.H.Click("Canvas/hutbtn"));
        Assert.True(g.H.StepUntil(() => g.World.Scenes.ActiveSceneName == "Koya", 2));
    }

    [Fact]
    public void The_example_script_of_the_page_holds()
    {
        using var g = Game();
        var script = ScriptBlock().Match(Page);
        Assert.True(script.Success, "the page shows a script that loads the example");
        new ScriptRunner(g.H).Run(script.Groups["body"].Value);
        Assert.Equal("Koya", g.World.Scenes.ActiveSceneName);
    }
}
