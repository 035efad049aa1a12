/*
 * Feeds broken YAML to the asset loader, one Case per theory row, and checks the file, line and
 * words of the failure. Scene and Meta build the rows that need a single file; rows where
 * templates refer to each other list their files by hand, because the blame then falls on a
 * template and not on the scene. The test first gets a good scene running, then loads the bad
 * asset, and ends by checking that the good scene is still active.
 */
using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// Every malformed scene, template or sprite sidecar fails with its file and line, and the game goes on: no stack
// overflow, no loop, no fault of the YAML library escaping without a position.
[Collection("probe")]
public class MalformedFileTests
{
    /// <summary>A fixture: the files to write, what to load, and the file, line (0: any) and words of the failure.</summary>
    public sealed record Case(string Name, (string Path, string Text)[] Files, string Load, string File, int Line, string Message)
    {
        /// <summary>
        /// A record's generated ToString would list its members; the bare name keeps a row short
        /// wherever the case is printed.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The text goes to Scenes/Bad.yaml because the test loads the scene named "Bad", and the same
    /// path is expected as the file to blame.
    /// </summary>
    private static Case Scene(string name, string text, int line, string message, params (string, string)[] more) =>
        new(name, [("Scenes/Bad.yaml", text), .. more], "scene", "Scenes/Bad.yaml", line, message);

    /// <summary>
    /// The sidecar belongs to Sprites/x.png, which the test writes for every case; the "sprite"
    /// kind sends the case to LoadAllSprites.
    /// </summary>
    private static Case Meta(string name, string text, int line, string message) =>
        new(name, [("Sprites/x.meta.yaml", text)], "sprite", "Sprites/x.meta.yaml", line, message);

    /// <summary>
    /// Eight short lines that stand for a huge value: a0 holds 10 scalars, a1 ten times a0, so 100,
    /// and a7 reaches 100,000,000. A loader that copied out each alias would run out of time or
    /// memory.
    /// </summary>
    private static string Laughs()
    {
        var b = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        // For i = 1 this writes "a1: &a1 [*a0, *a0, …]" with ten aliases. Each anchor stands
        // before its first use, so only the size can be at fault, not a missing anchor.
        for (var i = 1; i < 8; i++) b.Append($"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}]\n");
        return b.Append("objects: []\n").ToString();
    }

    private static string DeepObjects(int levels)
    {
        var b = new StringBuilder("objects:\n");
        // Level i puts its dash at column 2i and its keys at 2i + 2. The next level's dash falls
        // in the same column as "children:", which YAML accepts for a list under a key. One level
        // gives "- name: a", "  children:", "  - name: leaf".
        for (var i = 0; i < levels; i++) b.Append(' ', 2 * i).Append("- name: a\n").Append(' ', 2 * i + 2).Append("children:\n");
        return b.Append(' ', 2 * levels).Append("- name: leaf\n").ToString();
    }

    public static TheoryData<Case> Cases => new()
    {
        Scene("recursive alias", "objects: &o\n  - name: a\n    children: *o\n", 3, "alias *o lies inside the value it names"),
        Scene("aliases that expand a billion times", Laughs(), 0, "expands to more than"),
        Scene("an alias with no anchor", "objects: *nope\n", 1, "names no anchor"),
        Scene("flow lists ten thousand deep", "objects: " + new string('[', 10_000) + new string(']', 10_000) + "\n", 1, "nested more than 200 levels deep"),
        Scene("objects three thousand deep", DeepObjects(3000), 0, "nested more than 200 levels deep"),
        Scene("a flow mapping broken across lines", "objects:\n  - { name: a\nb }\n", 2, "left open?"),
        Scene("a duplicate key", "objects:\n  - name: a\n    name: b\n", 3, "Duplicate key"),
        Scene("a second document", "objects: []\n---\nobjects: []\n", 3, "one document"),
        Scene("a tab for indentation", "objects:\n\t- name: a\n", 0, "tab"),
        Scene("a number that is not finite", "objects:\n  - name: a\n    position: [.nan, 0]\n", 3, "is not a number"),
        Scene("an enum given by number", "objects:\n  - name: a\n    components:\n      - { type: Image, imageType: 7 }\n", 4, "\"7\" is not one of"),
        Scene("a click binding to /", "objects:\n  - name: a\n    components:\n      - type: Probe\n      - type: Button\n        onClick: [ { target: /, method: Ping } ]\n", 6, "\"/\" names no object"),
        new("a template naming itself", [("Scenes/Bad.yaml", "objects:\n  - template: Prefab/self\n"), ("Prefab/self.yaml", "name: self\ntemplate: Prefab/self\n")],
            "scene", "Prefab/self.yaml", 2, "\"Prefab/self\" is its own template (prefab/self → prefab/self)"),
        new("two templates naming each other", [("Scenes/Bad.yaml", "objects:\n  - template: Prefab/a\n"), ("Prefab/a.yaml", "name: a\nchildren:\n  - template: Prefab/b\n"),
            ("Prefab/b.yaml", "# b\nname: b\ntemplate: Prefab/a\n")], "scene", "Prefab/b.yaml", 3, "(prefab/a → prefab/b → prefab/a)"),
        new("a template holding itself in a field", [("Scenes/Bad.yaml", "objects:\n  - template: Prefab/spawn\n"),
            ("Prefab/spawn.yaml", "name: spawn\ncomponents:\n  - { type: Spawner, what: Prefab/spawn }\n")], "scene", "Prefab/spawn.yaml", 3, "the template being read"),
        new("a template binding to /", [("Scenes/Bad.yaml", "objects:\n  - template: Prefab/slash\n"),
            ("Prefab/slash.yaml", "name: slash\ncomponents:\n  - type: Probe\n  - type: Button\n    onClick: [ { target: /, method: Ping } ]\n")],
            "scene", "Prefab/slash.yaml", 5, "\"/\" names no object (\".\" is the template's root)"),
        Meta("an unclosed list", "pivot: [0.5, 0.5\nppu: 100\n", 0, "left open?"),
        Meta("an unclosed quote", "pivot: [0.5, 0.5]\nfallbacks: ['a\n", 2, "quoted scalar"),
        Meta("a scalar where a list is wanted", "fallbacks: nikumaru\n", 1, "expected a list"),
        Meta("a pivot of one number", "pivot: 0.5\n", 1, "expected a list of 2 to 2 numbers"),
        Meta("a sprite without rect", "sprites:\n  x_0: { pivot: [0.5, 0.5] }\n", 2, "sprite \"x_0\" needs a rect"),
        Meta("a rect of three numbers", "sprites:\n  x_0: { rect: [0, 0, 8] }\n", 2, "expected 4 to 4 numbers"),
        Meta("sprites as a scalar", "sprites: x_0\n", 1, "expected a mapping"),
        Meta("an unknown key of a sprite", "sprites:\n  x_0: { rect: [0, 0, 8, 8], pivt: [0, 0] }\n", 2, "unknown key \"pivt\" of sprite \"x_0\""),
        Meta("a duplicate key", "ppu: 100\nppu: 50\n", 2, "Duplicate key"),
        Meta("a ppu of zero", "ppu: 0\n", 1, "ppu must be more than 0"),
        Meta("a recursive alias", "sprites: &s\n  x_0: *s\n", 2, "lies inside the value it names"),
        Meta("an unknown key", "pivots: [0, 0]\n", 1, "unknown key \"pivots\""),
    };

    /// <summary>
    /// The object "fine" is what the test looks for at the end, to show that the failed load left
    /// the running scene in place.
    /// </summary>
    private const string Good = "objects:\n  - name: Main Camera\n    components: [ { type: Camera } ]\n  - name: fine\n    components: [ { type: Probe, tag: fine } ]\n";

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_malformed_file_fails_with_its_file_and_line_and_the_game_goes_on(Case c)
    {
        using var t = new TestWorld(("Scenes/Good.yaml", Good)).Png("Sprites/x.png", 16, 16);
        foreach (var (path, text) in c.Files) t.Write(path, text);
        var h = t.Harness;
        // The good scene must be running before the bad load, or there would be nothing for the
        // last assertions to find.
        h.LoadScene("Good");
        h.Step();

        // Assert.Throws accepts exactly AssetException, so an exception of the YAML library that
        // slips through fails the case.
        var e = Assert.Throws<AssetException>(() =>
        {
            if (c.Load == "scene") h.LoadScene("Bad");
            else t.World.Assets.LoadAllSprites("Sprites/x");
        });
        // Only the end of the path is compared, with backslashes turned round, so neither the root
        // folder nor the platform's separator matters.
        Assert.EndsWith(c.File, e.File.Replace('\\', '/'));
        Assert.Contains(c.Message, e.Message);
        if (c.Line > 0) Assert.Equal(c.Line, e.Line);
        else Assert.True(e.Line > 0, e.Message);
        Assert.StartsWith($"{e.File}:{e.Line}: ", e.Message);

        // The running scene goes on; a load asked from a screen is refused in the log.
        if (c.Load == "scene")
        {
            // Unlike LoadScene above, this load does not throw to its caller. The frames after it
            // let the load be tried, and the failure has to appear as an error in the log that
            // names the blamed file, for instance self.yaml and not Bad.yaml.
            h.World.Scenes.LoadSceneAsync("Bad");
            h.Step(3);
            Assert.Contains(h.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(Path.GetFileName(c.File)) && l.Message.Contains(nameof(AssetException)));
        }
        h.Step();
        Assert.Equal("Good", h.World.Scenes.ActiveSceneName);
        Assert.NotNull(h.Find("fine"));
    }
}

/// <summary>A component that holds a template to copy (a spawner of effects).</summary>
public sealed class Spawner : Component
{
    /// <summary>
    /// Set by name from YAML, so renaming it breaks the case of prefab/spawn, which names itself
    /// here while it is still being read.
    /// </summary>
    public Template? what;
}
