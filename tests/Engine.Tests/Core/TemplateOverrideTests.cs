/*
 * Checks that a template placed in a scene can be changed per instance without the change reaching
 * other instances or the template itself. Make writes a scene, built from a shared head and some
 * instances, into a TestWorld together with the template; its harness then loads the scene and
 * clicks the buttons. Clicks are recorded in the static list Probe.Events, so the tests that read
 * it clear it first, and the class belongs to the "probe" collection, whose tests xUnit does not
 * run in parallel with one another.
 */
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// One template placed many times, each instance with its own values: its components' fields, its children's,
// and a click binding with its own argument; a mistake in an override names the scene file and line.
[Collection("probe")]
public class TemplateOverrideTests
{
    /// <summary>
    /// The text "?", the argument 0 and the tag "tpl" differ from all the overrides below, so
    /// seeing one of them means the value came from the template. The target "." makes the button
    /// call the Probe on the template's own root.
    /// </summary>
    private const string Stage = """
        name: stage
        rect: { anchor: [0, 1], size: [100, 100] }
        components:
          - type: Image
          - type: Button
            onClick:
              - { target: ., component: Probe, method: Take, arg: 0 }
          - type: Probe
            tag: tpl
        children:
          - name: num
            rect: { stretch: 0 }
            components:
              - type: Label
                text: "?"
          - name: lock
            components:
              - type: Image
                raycastTarget: false
        """;

    private const string Head = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: keeper
            components: [ { type: Probe, tag: k } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:

        """;

    /// <summary>
    /// stage3 changes only its name and position, so it shows what an instance inherits. stage1 and
    /// stage2 change the same Button and Label differently, so a value leaking from one to the
    /// other would show.
    /// </summary>
    private const string Stages = Head + """
              - template: Prefab/stage
                name: stage1
                position: [100, -100]
                tags: [stage]
                components:
                  - type: Button
                    onClick:
                      - { target: keeper, method: Take, arg: 1 }
                overrides:
                  - child: num
                    components:
                      - { type: Label, text: "1", color: "#FF0000" }
                  - child: lock
                    active: false
              - template: Prefab/stage
                name: stage2
                position: [300, -100]
                rect: { size: [120, 80] }
                components:
                  - type: Button
                    onClick:
                      - { target: keeper, method: Take, arg: 2 }
                overrides:
                  - child: num
                    components:
                      - { type: Label, text: "2" }
                    children:
                      - name: badge
                        components: [ { type: Image } ]
              - template: Prefab/stage
                name: stage3
                position: [500, -100]
        """;

    private static TestWorld Make(string scene) => new(("Prefab/stage.yaml", Stage), ("Scenes/S.yaml", scene));

    [Fact]
    public void Each_instance_keeps_its_own_fields_children_and_click_argument_and_the_template_is_untouched()
    {
        Probe.Events.Clear();
        using var t = Make(Stages);
        var h = t.Harness;
        h.LoadScene("S");
        h.Step();

        Assert.Equal("1", h.TextOf("Canvas/stage1/num"));
        Assert.Equal(new Color(1, 0, 0), h.ColorOf("Canvas/stage1/num"));
        Assert.Equal("2", h.TextOf("Canvas/stage2/num"));
        Assert.Equal("?", h.TextOf("Canvas/stage3/num"));
        Assert.False(h.IsActive("Canvas/stage1/lock"));
        Assert.True(h.IsActive("Canvas/stage2/lock"));
        Assert.True(h.IsActive("Canvas/stage2/num/badge"));
        Assert.Contains("stage", h.Get("Canvas/stage1").Tags);

        // A rect override changes only what it names; a component the template has is changed, not doubled.
        var rt = h.Get("Canvas/stage2").Rect!;
        Assert.Equal((new Vector2(0, 1), new Vector2(120, 80)), (rt.anchorMin, rt.sizeDelta));
        Assert.Single(h.Get("Canvas/stage1").GetComponents<Button>());

        h.Click("Canvas/stage2");
        h.Click("Canvas/stage1");
        h.Click("Canvas/stage3");
        // Filtering on "take" drops the start events that the Probes also record. One entry per
        // click shows that an instance's onClick list replaces the template's: were it added,
        // stage1 and stage2 would record "tpl:take 0" as well.
        Assert.Equal(["k:take 2", "k:take 1", "tpl:take 0"], Probe.Events.Where(e => e.Contains("take")));

        // Asked for after the scene was loaded and clicked, so an override written into the
        // template's own objects would be seen here.
        var template = t.World.Assets.LoadTemplate("Prefab/stage")!.Root;
        Assert.Equal("?", template.Child("num")!.GetComponent<Label>()!.text);
        Assert.True(template.Child("lock")!.ActiveSelf);
        Assert.Null(template.Child("num")!.Child("badge"));
        Assert.Equal(0, template.GetComponent<Button>()!.onClick[0].Arg);
    }

    [Fact]
    public void A_template_may_place_another_template_with_overrides_whose_paths_are_its_own()
    {
        Probe.Events.Clear();
        // Write returns the same world, so the using still disposes it, and row.yaml is on disk
        // before the harness is first touched.
        using var t = Make(Head + "      - template: Prefab/row\n        position: [0, -300]\n").Write("Prefab/row.yaml", """
            name: row
            rect: { anchor: [0, 1], size: [600, 120] }
            components:
              - { type: Probe, tag: row }
            children:
              - template: Prefab/stage
                name: five
                position: [100, -10]
                components:
                  - type: Button
                    onClick: [ { target: ., method: Take, arg: 5 } ]
                overrides:
                  - child: num
                    components: [ { type: Label, text: "5" } ]
            """);
        var h = t.Harness;
        h.LoadScene("S");
        h.Step();
        Assert.Equal("5", h.TextOf("Canvas/row/five/num"));
        h.Click("Canvas/row/five");
        // The "." was written in row.yaml and means that template's root, row, though the binding
        // sits on the button of five. Had it meant five, the Probe that five gets from the stage
        // template would have recorded "tpl:take 5".
        Assert.Equal(["row:take 5"], Probe.Events.Where(e => e.Contains("take")));
    }

    public static TheoryData<string, int, string> BadOverrides => new()
    {
        { "      - template: Prefab/stage\n        overrides:\n          - child: nums\n", 11, "the template \"Prefab/stage\" has no child \"nums\"" },
        { "      - template: Prefab/stage\n        overrides:\n          - child: num/deeper\n", 11, "(\"deeper\" is missing)" },
        { "      - template: Prefab/stage\n        overrides:\n          - child: num\n            components:\n              - { type: Label, txt: 1 }\n", 13, "Label has no field \"txt\"" },
        { "      - template: Prefab/stage\n        overrides:\n          - child: num\n            components:\n              - { type: Labl }\n", 13, "unknown component \"Labl\"" },
        { "      - template: Prefab/stage\n        components:\n          - { type: Button, onClik: [] }\n", 11, "Button has no field \"onClik\"" },
        { "      - template: Prefab/stage\n        overrides:\n          - active: false\n", 11, "an override needs the template's child" },
        { "      - template: Prefab/stage\n        overrides:\n          - { child: num, name: other }\n", 11, "cannot rename" },
        { "      - template: Prefab/stage\n        overrides:\n          - { child: num, colour: red }\n", 11, "unknown key \"colour\" of an override" },
        { "      - name: plain\n        overrides:\n          - child: num\n", 11, "this object has no \"template\"" },
        { "      - template: Prefab/stage\n        children:\n          - name: num\n", 11, "already has a child \"num\": change it under \"overrides\"" },
        { "      - template: Prefab/stage\n        components:\n          - type: Button\n            onClick: [ { target: keepr, method: Take, arg: 1 } ]\n", 12, "no object at \"keepr\"" },
        { "      - template: Prefab/stage\n        components:\n          - type: Button\n            onClick: [ { target: keeper, method: Take, arg: one } ]\n", 12, "no public method Take(String)" },
        { "      - template: Prefab/stage\n        components:\n          - type: Button\n            onClick: [ { target: /, method: Take } ]\n", 12, "\"/\" names no object" },
    };

    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void A_mistake_in_an_override_names_the_scene_file_and_line(string instance, int line, string message)
    {
        using var t = Make(Head + instance);
        var e = Assert.Throws<AssetException>(() => t.Harness.LoadScene("S"));
        // The error must point at the scene that holds the override, not at the template's own
        // file.
        Assert.EndsWith("S.yaml", e.File);
        Assert.Contains(message, e.Message);
        Assert.Equal(line, e.Line);
    }
}
