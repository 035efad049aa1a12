/*
 * Measures the frame loop against one scene held as text in Screen: the bytes an idle frame
 * allocates, and the rectangles that the engine's own layout leaves behind. The allocation test
 * warms the world up, then reads the thread's byte counter on both sides of twenty steps. The
 * layout test changes the live scene, steps it, and compares the active rectangles with what
 * FullPass makes of the same state. Each case builds its own world through Make, but Probe.Events
 * is shared, so the cases must not run side by side.
 */
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// Guards what a frame costs when nothing new happens in it: no allocation (a collection every few seconds
// would show as a hitch), and a layout pass that visits only the layout groups yet lays out as a full walk would.
[Collection("probe")]
public class FrameCostTests
{
    /// <summary>
    /// The groups are nested on purpose: grid sits inside list, so the place of a row can depend on
    /// a group further down. The row group stands apart from them, with a child scaled by 2 and
    /// fitContent off. The paths used by the test cases, such as Canvas/list/grid/c0, depend on
    /// these names.
    /// </summary>
    private const string Screen = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: bug
            components: [ { type: SpriteRenderer, sprite: Sprites/dot }, { type: Probe, tag: bug } ]
          - name: hidden
            active: false
            components: [ { type: Probe, tag: hidden } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: list
                rect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], size: [0, 0] }
                components:
                  - { type: LayoutGroup, direction: Vertical, spacing: [0, 10] }
                children:
                  - name: row0
                    rect: { size: [300, 40] }
                    components: [ { type: Image }, { type: Probe, tag: row } ]
                  - name: row1
                    rect: { size: [300, 60] }
                    components: [ { type: Image }, { type: Label, text: "a row" } ]
                  - name: grid
                    rect: { size: [400, 10] }
                    components: [ { type: LayoutGroup, direction: Grid, cellSize: [90, 90], spacing: [10, 10] } ]
                    children:
                      - { name: c0, rect: { size: [1, 1] }, components: [ { type: Image } ] }
                      - { name: c1, rect: { size: [1, 1] }, components: [ { type: Image } ] }
                      - { name: c2, rect: { size: [1, 1] }, components: [ { type: Image } ] }
                      - { name: c3, rect: { size: [1, 1] }, components: [ { type: Image } ] }
                      - { name: c4, rect: { size: [1, 1] }, components: [ { type: Image } ] }
              - name: row
                rect: { anchorMin: [0, 0], anchorMax: [1, 0], pivot: [0, 0], size: [0, 50] }
                components:
                  - { type: LayoutGroup, direction: Horizontal, spacing: [5, 0], fitContent: false }
                children:
                  - { name: r0, rect: { size: [50, 50] }, components: [ { type: Image } ] }
                  - { name: r1, rect: { size: [70, 50] }, scale: [2, 1], components: [ { type: Image } ] }
        """;

    /// <summary>
    /// Clears the shared event list before the world exists, so events from an earlier test cannot
    /// be taken for this one's. The caller must dispose the returned world.
    /// </summary>
    private static TestWorld Make()
    {
        Probe.Events.Clear();
        var t = new TestWorld(("Scenes/S.yaml", Screen)).Png("Sprites/dot.png", 8, 8);
        t.Harness.LoadScene("S");
        return t;
    }

    [Fact]
    public void A_frame_with_nothing_new_allocates_nothing()
    {
        using var t = Make();
        var w = t.World;
        // A behaviour that waits to start (under an inactive object) stays queued without costing anything.
        w.Step(1 / 60f);
        // Two steps run before the measurement so that one-time work, such as starting the
        // behaviours, is over and is not counted as a frame's cost.
        w.Step(1 / 60f);
        var probe = w.Find("bug")!.GetComponent<Probe>()!;
        var updates = probe.updates;
        // The counter covers the current thread only, so other threads in the test run cannot
        // disturb it. The difference is stored before the first assertion because the assertions
        // may allocate too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) w.Step(1 / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(updates + 20, probe.updates); // the frames did run their behaviours
        Assert.DoesNotContain(Probe.Events, e => e.StartsWith("hidden:", StringComparison.Ordinal));
    }

    /// <summary>The layout as a walk of the whole tree would make it: every active group, deepest first.</summary>
    private static void FullPass(World w)
    {
        var groups = new List<(int Depth, LayoutGroup G)>();
        void Walk(SceneObject o, int depth)
        {
            // Returning here skips the whole subtree, so an active group under an inactive parent
            // is left out as well.
            if (!o.ActiveSelf || o.IsDestroyed) return;
            if (o.GetComponent<LayoutGroup>() is { } g) groups.Add((depth, g));
            foreach (var c in o.Children) Walk(c, depth + 1);
        }
        foreach (var r in w.Roots) Walk(r, 0);
        // Deepest first, because applying a group can change its own size, which its parent group
        // then needs. With Canvas at depth 0, grid (2) is applied before list and row (1).
        foreach (var (_, g) in groups.OrderByDescending(x => x.Depth)) g.Apply();
    }

    /// <summary>
    /// Turns the layout into text, one line per active object that has a rectangle, so two states
    /// compare as strings and a failure shows the object that differs.
    /// </summary>
    private static string Rects(World w) => string.Join("\n",
        w.AllObjects(false).Where(o => o.Rect is not null && o.ActiveInHierarchy)
            .Select(o => $"{o.Name} {o.Rect!.CanvasRect} {o.Rect.sizeDelta}"));

    public static TheoryData<string> Changes => new()
    {
        "add a row", "hide a row", "resize a row", "destroy a row", "add a group to a live object",
        "move a row into the grid", "hide the grid's list", "destroy the grid", "change the grid's columns",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Laying_out_only_the_groups_gives_what_a_full_pass_gives(string change)
    {
        using var t = Make();
        var w = t.World;
        var h = t.Harness;
        h.Step();
        var list = h.Get("Canvas/list");
        var before = Rects(w);
        switch (change)
        {
            case "add a row":
                var added = w.CreateObject("row2", list);
                added.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 80);
                break;
            case "hide a row": h.Get("Canvas/list/row0").SetActive(false); break;
            case "resize a row": h.Get("Canvas/list/row1").Rect!.sizeDelta = new Vector2(300, 120); break;
            case "destroy a row": w.Destroy(h.Get("Canvas/list/row0")); break;
            case "add a group to a live object":
                var box = w.CreateObject("box", h.Get("Canvas"));
                box.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
                // The children exist before the group is added below, so the group has to pick up
                // children that it never saw arrive.
                for (var i = 0; i < 3; i++) w.CreateObject("b" + i, box).AddComponent<RectTransform>().sizeDelta = new Vector2(20, 30);
                box.AddComponent<LayoutGroup>();
                break;
            case "move a row into the grid": h.Get("Canvas/list/row1").SetParent(h.Get("Canvas/list/grid")); break;
            case "hide the grid's list":
                var cell = h.Get("Canvas/list/grid/c0");
                list.SetActive(false);
                // This step runs while the list is hidden. The cell is then switched off under an
                // inactive parent, so the grid has to take that change into account once the list
                // is shown again.
                h.Step();
                cell.SetActive(false);
                list.SetActive(true);
                break;
            case "destroy the grid": w.Destroy(h.Get("Canvas/list/grid")); break;
            case "change the grid's columns": h.Get("Canvas/list/grid").GetComponent<LayoutGroup>()!.columns = 2; break;
        }
        h.Step();
        // The engine's result must be captured before FullPass, which writes to the same
        // rectangles. If the engine got it right, the full pass moves nothing and the two texts
        // are equal.
        var ours = Rects(w);
        FullPass(w);
        Assert.NotEqual(before, ours);    // the change moved something
        Assert.Equal(Rects(w), ours);
    }
}
