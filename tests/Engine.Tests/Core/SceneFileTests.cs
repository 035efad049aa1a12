/*
 * Loads scenes and templates from YAML and checks the objects built from them, the errors raised
 * for mistakes, and the handover between scenes. The main scene refers to a sprite and a template
 * that Make writes next to it, so the tests that use it start from Make. The error theory uses a
 * world with nothing but the bad file. The last test leaves scenes aside and asks the asset store
 * directly how it looks up paths.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// Scene and template files: what they build, and that every mistake names its file and line.
[Collection("probe")]
public class SceneFileTests
{
    /// <summary>
    /// The two bindings of "ok" differ on purpose: one names its component and passes a plain 3,
    /// the other leaves the component out and passes a quoted "3". The sprite is written with a
    /// capital P, while the file on disk is panel.png.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Main Camera
            components:
              - type: Camera
                backgroundColor: "#336699"
          - name: keeper
            components:
              - type: Probe
                tag: k
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: panel
                rect: { anchor: [0.5, 0.5], size: [400, 200] }
                components:
                  - type: Image
                    sprite: Sprites/Panel
                    color: "#FF000080"
                children:
                  - name: ok
                    rect: { anchor: [0.5, 0.5], size: [100, 50] }
                    components:
                      - type: Image
                      - type: Button
                        onClick:
                          - { target: keeper, component: Probe, method: Take, arg: 3 }
                          - { target: keeper, method: Say, arg: "3" }
          - template: Prefab/thing
            position: [1, 2]
        """;

    /// <summary>
    /// The template gives no position, so the one the scene entry sets can only come from the
    /// scene.
    /// </summary>
    private static TestWorld Make() => new TestWorld(("Scenes/Main.yaml", Scene), ("Prefab/thing.yaml", """
            name: thing
            components:
              - type: Probe
                tag: t
            children:
              - name: part
            """)).Png("Sprites/panel.png", 40, 20);

    [Fact]
    public void A_scene_builds_objects_components_fields_assets_bindings_and_template_instances()
    {
        Probe.Events.Clear();
        using var t = Make();
        var h = t.Harness;
        h.LoadScene("Main");
        h.Step();
        var img = h.Get("Canvas/panel").GetComponent<Image>()!;
        Assert.Equal("Sprites/Panel", img.sprite!.Path);           // asked in another letter case
        Assert.Equal(40, img.sprite.Texture.Width);
        // The last two digits of "#FF000080" are the alpha: 128 / 255 = 0.502, hence the
        // comparison to two decimals.
        Assert.Equal(0.5f, img.color.a, 2);
        // 0x33, 0x66 and 0x99 are 51, 102 and 153 of 255: exactly 0.2, 0.4 and 0.6.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), h.World.MainCamera!.backgroundColor);
        // The scene entry gives no name, so the instance takes "thing" from the template and
        // brings its child along.
        Assert.NotNull(h.Find("thing/part"));
        Assert.Equal(1f, h.Get("thing").Position.X);

        Assert.NotNull(h.Click("Canvas/panel/ok"));
        // One click runs both bindings of the button.
        Assert.Contains("k:take 3", Probe.Events);
        Assert.Contains("k:say 3", Probe.Events);
        Assert.Equal("Main", h.World.Scenes.ActiveSceneName);
    }

    public static TheoryData<string, int, string> BadFiles => new()
    {
        { "objects:\n  - name: a\n    components:\n      - type: Nope\n", 4, "unknown component \"Nope\"" },
        { "objects:\n  - name: a\n    components:\n      - type: Probe\n        tagg: x\n", 5, "no field \"tagg\"" },
        { "objects:\n  - name: a\n    components:\n      - type: Image\n        sprite: Sprites/missing\n", 5, "no Sprite at \"Sprites/missing\"" },
        { "objects:\n  - name: a\n    components:\n      - type: Probe\n  - name: b\n    components:\n      - type: Button\n        onClick:\n          - { target: a, method: Nope }\n", 9, "no public method Nope" },
        { "objects:\n  - name: a\n    components:\n      - type: Button\n        onClick:\n          - { target: zz, method: Take }\n", 6, "no object at \"zz\"" },
        { "objects:\n  - name: a\n    colour: red\n", 3, "unknown key \"colour\"" },
        { "objects:\n  - name: a\n    position: [1, x]\n", 3, "\"x\" is not a number" },
        { "objects:\n  - name: [unclosed\n", 3, "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_mistake_in_a_scene_file_names_the_file_and_the_line(string yaml, int line, string message)
    {
        using var t = new TestWorld(("Scenes/Bad.yaml", yaml));
        var e = Assert.Throws<AssetException>(() => t.Harness.LoadScene("Bad"));
        Assert.EndsWith("Bad.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        // Besides the separate File and Line, the message itself must carry the position, for
        // example "Bad.yaml:9:".
        Assert.Contains($"Bad.yaml:{line}:", e.Message);
    }

    [Fact]
    public void An_async_load_lets_the_old_scene_run_until_the_new_one_takes_over_and_kept_objects_survive()
    {
        Probe.Events.Clear();
        // The new scene holds only a camera, so anything else found after the change must have
        // outlived the old one.
        using var t = Make().Write("Scenes/Other.yaml", "objects:\n  - name: Main Camera\n    components:\n      - type: Camera\n");
        var h = t.Harness;
        h.LoadScene("Main");
        h.Step();
        var unloaded = new List<string>();
        h.World.SceneUnloaded += unloaded.Add;
        // This has to come before the change of scene, which destroys what is not kept, as the
        // missing Canvas shows below.
        h.World.KeepAcrossLoads(h.Get("keeper"));
        // Held in a variable because the object can no longer be looked up once its scene is gone.
        var thing = h.Get("thing").GetComponent<Probe>()!;

        h.World.Scenes.LoadSceneAsync("Other");
        Assert.Equal("Main", h.World.Scenes.ActiveSceneName);
        // Taken after the load is asked for and before the next frame, so a rise of exactly 1
        // proves that the old scene got one more full update.
        var updatesBefore = thing.updates;
        h.Step();                          // the frame that asked still runs the old scene
        Assert.Equal(updatesBefore + 1, thing.updates);
        Assert.Equal("Main", h.World.Scenes.ActiveSceneName);
        h.Step();                          // the new scene takes over at the start of the next frame
        Assert.Equal("Other", h.World.Scenes.ActiveSceneName);
        Assert.Equal(["Main"], unloaded);
        Assert.True(thing.Owner == null);
        Assert.NotNull(h.Find("keeper"));
        Assert.Null(h.Find("Canvas"));
        // The instance named "thing" died with its scene; IsTemplate tells the loaded template of
        // the same name apart from it.
        Assert.Contains(h.World.AllObjects(), o => o.Name == "thing" && o.IsTemplate); // loaded templates count as existing
    }

    [Fact]
    public void Resource_paths_ignore_letter_case_and_a_missing_one_is_null()
    {
        using var t = new TestWorld(("Audio/Monyu.txt", "x"), ("Data/T.tsv", "a\tb"));
        var a = t.World.Assets;
        Assert.NotNull(a.LoadText("audio/monyu"));
        // Assert.Same asks for one object, not equal text: spellings that differ only in case must
        // share one loaded asset.
        Assert.Same(a.LoadText("Audio/monyu"), a.LoadText("AUDIO/MONYU"));
        Assert.Equal("a\tb", a.LoadText("Data/T")!.Text);
        Assert.Null(a.LoadText("Data/none"));
        // The path exists, but as a .tsv file; asking for it as a template gives null and no
        // exception.
        Assert.Null(a.LoadTemplate("Data/T"));
    }
}
