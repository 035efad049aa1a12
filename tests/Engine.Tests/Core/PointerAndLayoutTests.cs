/*
 * Checks which object receives a pointer press and where rectangles end up on a 1280×720 canvas.
 * The click test loads one scene with overlapping elements and world sprites and reads the outcome
 * from the events Probe records. The rectangle theory needs no scene: it builds a canvas and one
 * child in code. The list test joins both sides, since layout, clipping, dragging and scrolling
 * all act on the same content rectangle.
 */
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// The pointer reaches the topmost thing under it, as drawn; rectangles lay out from their anchors.
[Collection("probe")]
public class PointerAndLayoutTests
{
    /// <summary>
    /// "cover" comes after "under", so it is drawn on top; both are centred, which leaves a border
    /// 50 wide of "under" in reach. The disabled button reports to the same Probe as "under", so a
    /// click it wrongly took would show as "u:say off".
    /// </summary>
    private const string Scene = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: bug
            position: [-4, 0]
            components:
              - type: SpriteRenderer
                sprite: Sprites/dot
              - type: Probe
                tag: bug
              - type: EventTrigger
                pointerDown: [ { target: bug, method: Say, arg: down } ]
                pointerUp: [ { target: bug, method: Say, arg: up } ]
          - name: log
            position: [4, 0]
            components:
              - type: SpriteRenderer
                sprite: Sprites/dot
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: under
                rect: { anchor: [0.5, 0.5], size: [200, 200] }
                components:
                  - { type: Image }
                  - type: Button
                    onClick: [ { target: Canvas/under, component: Probe, method: Say, arg: under } ]
                  - { type: Probe, tag: u }
              - name: cover
                rect: { anchor: [0.5, 0.5], size: [100, 100] }
                components: [ { type: Image } ]
              - name: off
                rect: { anchor: [1, 1], pivot: [1, 1], size: [100, 60] }
                position: [-10, -10]
                components:
                  - { type: Image }
                  - { type: Button, interactable: false, onClick: [ { target: Canvas/under, component: Probe, method: Say, arg: off } ] }
        """;

    /// <summary>
    /// Both world sprites, "bug" and "log", use this one image, so they differ only in their
    /// bindings.
    /// </summary>
    private static TestWorld Make() => new TestWorld(("Scenes/P.yaml", Scene)).Png("Sprites/dot.png", 100, 100);

    [Fact]
    public void Clicks_go_to_the_topmost_element_under_the_pointer()
    {
        // Probe.Events is static and outlives a test. The shared "probe" collection keeps these
        // classes from running in parallel, so clearing it at the start is enough.
        Probe.Events.Clear();
        using var t = Make();
        var h = t.Harness;
        h.LoadScene("P");
        h.Step();
        // The centre of "under" is covered by a plain image: it swallows the click.
        Assert.Null(h.Click("Canvas/under"));
        // The null above says that no handler took the click; this checks as well that it did not
        // fall through to the button beneath.
        Assert.DoesNotContain("u:say under", Probe.Events);
        // Its uncovered corner takes it.
        h.World.Input.Click(new Vector2(640 - 90, 360 - 90));
        // The click at (550, 270) is 90 from the centre on both axes: within the half size 100 of
        // "under", outside the half size 50 of "cover".
        h.Step();
        Assert.Contains("u:say under", Probe.Events);
        // A disabled button takes nothing.
        Assert.Null(h.Click("Canvas/off"));
        Assert.DoesNotContain("u:say off", Probe.Events);
        // A world sprite with pointer bindings gets down and up in one frame; a bare sprite takes nothing.
        Assert.NotNull(h.Click("bug"));
        // The filter drops the Probe's other events; what remains must be one down and one up, in
        // that order.
        Assert.Equal(["bug:say down", "bug:say up"], Probe.Events.Where(e => e.StartsWith("bug:say")));
        Assert.Null(h.Click("log"));
    }

    /// <summary>
    /// A side is the anchor span plus size; the pivot point lies at that fraction of the span,
    /// moved by position. Fourth row: width 1280 − 20 = 1260, pivot at 640, left edge 640 − 630 =
    /// 10. Second row: the top edge hangs at 720 − 10 = 710, so y is 710 − 50 = 660.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Rects => new()
    {
        // anchorMin, anchorMax, pivot, size, position → expected rect (x, y, w, h) on a 1280×720 canvas
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [100, 50], [0, 0], [590, 335, 100, 50] },
        { [0, 1], [0, 1], [0, 1], [100, 50], [10, -10], [10, 660, 100, 50] },
        { [1, 0], [1, 0], [1, 0], [100, 50], [0, 0], [1180, 0, 100, 50] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [-20, -20], [0, 0], [10, 10, 1260, 700] },
        { [0, 0], [1, 0], [0.5f, 0], [0, 80], [0, 5], [0, 5, 1280, 80] },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Rectangles_lay_out_from_anchors_pivot_size_and_position(float[] aMin, float[] aMax, float[] pivot, float[] size, float[] pos, float[] want)
    {
        using var t = new TestWorld();
        var w = t.World;
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The canvas is the parent, so the anchors are fractions of its 1280×720.
        var o = w.CreateObject("o", canvas);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = new(aMin[0], aMin[1]);
        rt.anchorMax = new(aMax[0], aMax[1]);
        rt.pivot = new(pivot[0], pivot[1]);
        rt.sizeDelta = new(size[0], size[1]);
        rt.anchoredPosition = new(pos[0], pos[1]);
        // No frame is stepped first: the rectangle has to be right as soon as the fields are set.
        Assert.Equal(new RectF(want[0], want[1], want[2], want[3]), rt.CanvasRect);
    }

    [Fact]
    public void A_list_lays_out_its_children_and_scrolls_within_its_content()
    {
        using var t = new TestWorld(("Scenes/L.yaml", """
            objects:
              - name: Main Camera
                components: [ { type: Camera } ]
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: view
                    rect: { anchor: [0.5, 0.5], size: [300, 200] }
                    components:
                      - { type: RectMask }
                      - { type: ScrollRect, content: Canvas/view/content }
                    children:
                      - name: content
                        rect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], size: [0, 0] }
                        components:
                          - { type: LayoutGroup, direction: Vertical, spacing: [0, 10], padding: [0, 0, 0, 0] }
            """));
        var h = t.Harness;
        h.LoadScene("L");
        var content = h.Get("Canvas/view/content");
        for (var i = 0; i < 5; i++)
        {
            var item = h.World.CreateObject("item" + i, content);
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 60);
            // The image gives the pointer something to hit, so the null from HitTest further down
            // is due to the clipping and not to an empty item.
            item.AddComponent<Image>();
        }
        h.Step();
        // The file gives the content a height of 0; the layout makes it 340, with gaps only
        // between items and none after the last.
        Assert.Equal(5 * 60 + 4 * 10, content.Rect!.Size.Y);
        var first = h.Get("Canvas/view/content/item0").Rect!.CanvasRect;
        var second = h.Get("Canvas/view/content/item1").Rect!.CanvasRect;
        // Layout y grows upward, so the first item has the larger y, by one item and one gap: 60 +
        // 10.
        Assert.Equal(70, first.Y - second.Y);
        // From this edge the centre of item4 is 4 × 70 + 30 = 310 down, at y = 150, while the view
        // ends at 260.
        Assert.Equal(460, first.YMax);             // the view's top edge (360 + 100)
        // Items below the view are clipped away from the pointer.
        Assert.Null(h.World.Input.HitTest(ObjectPath.ScreenCentre(h.World, h.Get("Canvas/view/content/item4"))));
        // A drag moves the content with the pointer from its first pixel, and is not a click.
        var start = ObjectPath.ScreenCentre(h.World, h.Get("Canvas/view/content/item1"));
        // Pointer y runs against layout y: taking 30 from the pointer raises the content by 30.
        // The first move, of 6, is too short to count as a drag, yet the final offset must be the
        // full 30 and not the 24 left after it.
        h.World.Input.Press(start);
        h.World.Input.Move(start - new Vector2(0, 6));
        h.World.Input.Move(start - new Vector2(0, 30));
        h.World.Input.Release(start - new Vector2(0, 30));
        h.Step();
        Assert.Equal(30, content.Rect.anchoredPosition.Y, 3);
        var sr = h.Get("Canvas/view").GetComponent<ScrollRect>()!;
        // 1000 goes far past the end, so the result of 140 shows the limit and not the distance
        // asked for.
        sr.ScrollBy(new Vector2(0, 1000));
        Assert.Equal(340 - 200, content.Rect.anchoredPosition.Y); // clamped to content − view
    }
}
