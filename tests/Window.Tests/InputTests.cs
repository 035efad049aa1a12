using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using BeetleSummer.Engine.Raylib.Input;

namespace BeetleSummer.Window.Tests;

/// <summary>The window's mouse and keys as the game sees them, without a window: the letterbox mapping, the
/// pointer feed into the router, and the back control that Escape presses.</summary>
public sealed class InputTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the leftover space is halved.
    /// For 1000×500 that is min(0.781, 0.694): the canvas is 888.9 wide, and 111.1 / 2 = 55.6 gives
    /// an offset of 55. For 1000×700 it is 562.5 high, and 137.5 / 2 = 68.75 gives 68.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0, 0)]
    [InlineData(1920, 1080, 1.5f, 0, 0)]
    [InlineData(1000, 500, 500f / 720, 55, 0)]      // wider than the canvas: bars left and right
    [InlineData(1000, 700, 1000f / 1280, 0, 68)]    // taller: bars above and below
    [InlineData(641, 361, 641f / 1280, 0, 0)]       // odd sizes round the offset down to a whole pixel
    public void The_letterbox_fits_the_canvas_and_maps_points_both_ways(int w, int h, float scale, int ox, int oy)
    {
        var box = Letterbox.Fit(w, h, 1280, 720);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal((ox, oy), ((int)box.OffsetX, (int)box.OffsetY));
        // The casts above drop any fraction, so whole-pixel offsets need this check of their own.
        Assert.Equal(box.OffsetX, MathF.Floor(box.OffsetX));
        Assert.True(box.Viewport.Width <= w + 0.01f && box.Viewport.Height <= h + 0.01f);
        // Two opposite corners and one uneven point inside; each must survive the round trip, and
        // the matrix must agree with ToWindow.
        foreach (var p in new[] { Vector2.Zero, new Vector2(1280, 720), new Vector2(333, 77) })
        {
            var back = box.ToDesign(box.ToWindow(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
            Assert.True(Vector2.Distance(box.ToWindow(p), Vector2.Transform(p, box.DesignToWindow)) < 1e-3f);
        }
    }

    [Fact]
    public void A_window_of_no_size_maps_one_to_one_instead_of_dividing_by_zero()
    {
        // A zero size would make the scale 0, which ToDesign could not undo.
        var box = Letterbox.Fit(0, 0, 1280, 720);
        Assert.Equal(new Vector2(10, 20), box.ToDesign(new Vector2(10, 20)));
    }

    /// <summary>
    /// Sibling order matters: the inactive and the locked back controls come before the usable one,
    /// so a search that stopped at the first BackKey would choose wrongly. The play button has no
    /// BackKey and must stay untouched by Escape.
    /// </summary>
    private const string Buttons = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: hidden
                active: false
                rect: { anchor: [0, 1], pivot: [0, 1], size: [100, 100] }
                components: [ { type: Image }, { type: Button }, { type: BackKey } ]
              - name: locked
                rect: { anchor: [0, 1], pivot: [0, 1], size: [100, 100] }
                position: [0, -200]
                components: [ { type: Image }, { type: Button, interactable: false }, { type: BackKey } ]
              - name: back
                rect: { anchor: [0, 1], pivot: [0, 1], size: [100, 100] }
                position: [0, -400]
                components: [ { type: Image }, { type: Button }, { type: BackKey } ]
              - name: play
                rect: { anchor: [0.5, 0.5], size: [200, 100] }
                components: [ { type: Image }, { type: Button } ]
        """;

    /// <summary>
    /// Loads the scene and steps once, so tests start from a world that has already run a frame.
    /// The caller disposes both parts; declaring the assets first makes the harness go before its
    /// folder is deleted.
    /// </summary>
    private static (TestAssets Assets, GameHarness Harness) Harness(string scene)
    {
        var assets = new TestAssets().Scene("S", scene);
        var h = new GameHarness(new HarnessOptions { AssetRoot = assets.Root });
        h.LoadScene("S");
        h.Step();
        return (assets, h);
    }

    [Fact]
    public void Escape_clicks_the_first_active_interactable_back_control_and_nothing_else()
    {
        var (assets, h) = Harness(Buttons);
        using var _ = assets;
        using var __ = h;
        var clicks = new List<string>();
        foreach (var name in new[] { "locked", "back", "play" })
            ObjectPath.FindAll(h.World, "Canvas/" + name, false).Single().GetComponent<Button>()!.Clicked += () => clicks.Add(name);
        // The lookup has to reach an inactive object here, as Single throws when nothing is found.
        ObjectPath.FindAll(h.World, "Canvas/hidden", false).Single().GetComponent<Button>()!.Clicked += () => clicks.Add("hidden");

        Assert.True(BackKey.Press(h.World));
        h.Step();
        Assert.Equal(["back"], clicks);

        // Only hidden, locked and play remain, none of them a usable back control, so Press
        // reports false and the list keeps its single entry.
        h.Get("Canvas/back").SetActive(false);
        Assert.False(BackKey.Press(h.World));
        h.Step();
        Assert.Equal(["back"], clicks);
    }

    [Fact]
    public void A_panel_over_the_back_control_takes_the_escape_tap_as_it_would_take_a_finger()
    {
        var (assets, h) = Harness(Buttons);
        using var _ = assets;
        using var __ = h;
        var clicked = false;
        h.Get("Canvas/back").GetComponent<Button>()!.Clicked += () => clicked = true;
        // Added last under the canvas, so it lies over the buttons. It has an Image to be hit but
        // no Button to click.
        var cover = h.World.CreateObject("cover", h.Get("Canvas"));
        cover.AddComponent<RectTransform>().sizeDelta = new Vector2(2000, 2000);
        cover.AddComponent<Image>();
        h.Step();
        // True even though no click follows: the result tells that a back control was found and
        // tapped, not that its button received the tap.
        Assert.True(BackKey.Press(h.World));
        h.Step();
        Assert.False(clicked);
    }

    [Fact]
    public void The_feed_maps_the_mouse_through_the_letterbox_into_hover_press_and_click()
    {
        var (assets, h) = Harness(Buttons);
        using var _ = assets;
        using var __ = h;
        var play = h.Get("Canvas/play").GetComponent<Button>()!;
        var clicks = 0;
        play.Clicked += () => clicks++;
        var feed = new PointerFeed();
        var box = Letterbox.Fit(1000, 700, 1280, 720);

        feed.Feed(h.World.Input, box, OnPlay, [], 0);
        h.Step();
        Assert.True(play.Hovered);
        Assert.Equal(640, h.World.Input.Position.X, 1);
        Assert.Equal(360, h.World.Input.Position.Y, 1);

        feed.Feed(h.World.Input, box, OnPlay, [new ButtonEdge(true, OnPlay, true)], 0);
        h.Step();
        Assert.True(play.Held);
        feed.Feed(h.World.Input, box, OnPlay, [new ButtonEdge(false, OnPlay, true)], 0);
        h.Step();
        Assert.Equal(1, clicks);

        // Off the button (in the top bar): hover ends; a press and release there clicks nothing.
        feed.Feed(h.World.Input, box, InBar, [new ButtonEdge(true, InBar, true), new ButtonEdge(false, InBar, true)], 0);
        h.Step();
        Assert.False(play.Hovered);
        Assert.Equal(1, clicks);
    }

    // A 1000×700 window: the canvas is 1000×562.5 at y 68; design (640, 360), the play button, is window (500, 349.25).
    private static readonly Vector2 OnPlay = new(500, 349.25f);
    private static readonly Vector2 InBar = new(500, 30);

    // One frame's presses (P) and releases (R) in order: "p" is a press made while the pointer was not over the
    // window, "R@bar" a release with the pointer in the bar above the canvas; the cursor ends on the play button.
    [Theory]
    [InlineData("P R P R", 2, false)]          // two taps within one frame are two clicks
    [InlineData("P R P R P R P R P R", 5, false)]
    [InlineData("p R", 0, false)]              // another window's click
    [InlineData("p R P R", 1, false)]
    [InlineData("R P R", 1, false)]            // a release whose press came before the window looked
    [InlineData("P P R R", 1, false)]          // two mice: one finger
    [InlineData("P R@bar", 0, false)]          // dragged off the button: released, no click
    [InlineData("P", 0, true)]
    public void The_feed_passes_each_press_with_its_release_in_order(string edges, int clicks, bool held)
    {
        var (assets, h) = Harness(Buttons);
        using var _ = assets;
        using var __ = h;
        var play = h.Get("Canvas/play").GetComponent<Button>()!;
        var clicked = 0;
        play.Clicked += () => clicked++;
        var list = edges.Split(' ').Select(e => new ButtonEdge(e[0] != 'R', e.EndsWith("@bar") ? InBar : OnPlay, e[0] != 'p')).ToArray();

        new PointerFeed().Feed(h.World.Input, Letterbox.Fit(1000, 700, 1280, 720), OnPlay, list, 0);
        h.Step();

        Assert.Equal(clicks, clicked);
        Assert.Equal(held, h.World.Input.IsHeld);
    }
}
