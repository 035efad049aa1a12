/*
 * Drives a real window from outside and checks what comes out of it. Xdo sends clicks and keys to
 * the window found by its title, and its callback runs frames so that the window can take the
 * input in. Results are read from click counters, window sizes, files on disk or screenshot
 * pixels. Tests that send input start with RequireXdo and the others with Display.Require, so they
 * are skipped where the tools are missing.
 */
using BeetleSummer.Engine;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Window.Tests;

/// <summary>The window as a user meets it: real mouse clicks and keys through the X server, screenshots, full screen.</summary>
public sealed class WindowTests
{
    /// <summary>
    /// Passed both to the window and to Xdo; the two must match for the input to find its target.
    /// </summary>
    private const string Title = "Beetle Summer input test";

    private static void RequireXdo()
    {
        Display.Require();
        Ci.SkipUnless(Xdo.Available, "xdotool is not installed: the real mouse and keys cannot be driven.");
    }

    [SkippableFact]
    public void A_real_click_in_a_resized_window_reaches_the_button_under_it()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        // Not 16:9, so the canvas is letterboxed: the scale is 1000/1280 = 0.78125, the canvas is
        // 562.5 high, and about 68 pixels are left above it. Design y 490 thus lands at 490 ×
        // 0.78125 + 68 = 450.8, and a click at y 20 falls in the bar.
        using var run = new WindowRun(assets.Root, 1000, 700, title: Title);
        run.Load("Gallery");
        var clicks = 0;
        run.Get("Canvas/button").GetComponent<Button>()!.Clicked += () => clicks++;
        // The button's centre, design (480, 490), is window (375, 450.8) in the 1000×700 letterbox.
        Xdo.Click(Title, 375, 451, () => run.Frames(3));
        Assert.Equal(1, clicks);
        // A click in the bar above the canvas clicks nothing.
        Xdo.Click(Title, 375, 20, () => run.Frames(3));
        Assert.Equal(1, clicks);
        // World objects take the pointer too: the red sprite at design (208, 144) is window (162.5, 180.5).
        var bug = run.Get("red").AddComponent<ClickCounter>();
        Xdo.Click(Title, 160, 180, () => run.Frames(3));
        Assert.Equal(1, bug.Clicks);
        // The click on the sprite must not have reached the button as well.
        Assert.Equal(1, clicks);
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }
        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    [SkippableFact]
    public void Escape_presses_the_back_control_and_does_not_close_the_window()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root, title: Title);
        run.Load("Gallery");
        var button = run.Get("Canvas/button");
        // BackKey is what turns Escape into a click on the button that carries it.
        button.AddComponent<BackKey>();
        var clicks = 0;
        button.GetComponent<Button>()!.Clicked += () => clicks++;
        // raylib reports a close for one frame only, so every frame is asked, as the game's loop does.
        var closing = false;
        Xdo.Key(Title, "Escape", () =>
        {
            for (var i = 0; i < 3; i++) { run.Frames(1); closing |= run.Window.ShouldClose; }
        });
        // Exactly one click, although three frames pass around the key press.
        Assert.Equal(1, clicks);
        Assert.False(closing, "Escape asked the window to close");
    }

    [SkippableFact]
    public void F12_writes_a_screenshot_into_the_data_folder_only()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root, title: Title);
        run.Load("Gallery");
        // Taken before the key press, so files already lying there do not fail the test.
        var cwdBefore = Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png");
        Xdo.Key(Title, "F12", () => run.Frames(3));
        var file = Path.Combine(run.DataDir, "screenshot-0001.png");
        Assert.True(File.Exists(file), "no screenshot in the data folder");
        Assert.True(Shot.Read(file).Is(5, 5, Gallery.Sky, 6));
        // raylib's own F12 capture would have dropped a second file into the working folder.
        Assert.Equal(cwdBefore, Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png"));
    }

    [SkippableFact]
    public void F11_and_alt_enter_switch_borderless_full_screen_and_back()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        // A size other than the default 1280×720, so returning to it shows that the earlier size
        // was remembered.
        using var run = new WindowRun(assets.Root, 800, 450, title: Title);
        run.Load("Gallery");
        var monitor = (RL.GetMonitorWidth(RL.GetCurrentMonitor()), RL.GetMonitorHeight(RL.GetCurrentMonitor()));
        Xdo.Key(Title, "F11", () => run.Frames(3));
        // The window system applies the change in its own time, so the size is polled for up to
        // 120 frames.
        Assert.True(run.FramesUntil(() => (RL.GetRenderWidth(), RL.GetRenderHeight()) == monitor, 120), $"F11: {RL.GetRenderWidth()}×{RL.GetRenderHeight()}, not {monitor}");
        // Leaves the mode that F11 entered, so both shortcuts must switch the same state.
        Xdo.Key(Title, "alt+Return", () => run.Frames(3));
        Assert.True(run.FramesUntil(() => (RL.GetRenderWidth(), RL.GetRenderHeight()) == (800, 450), 120), $"Alt+Enter: {RL.GetRenderWidth()}×{RL.GetRenderHeight()}");
    }

    [SkippableFact]
    public void A_screenshot_goes_to_exactly_the_path_given_whatever_its_folder_and_name()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        // The test does not create the two folders, and the extension is not an image's:
        // Screenshot must make the folders and keep the name.
        var path = Path.Combine(run.DataDir, "deep", "er", "frame.shot");
        run.Window.Screenshot(path);
        var shot = Shot.Read(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.Is(190, 144, Gallery.Red, 6));
        // Searches the whole data folder, so a second copy under the same name elsewhere in it
        // would fail.
        Assert.Single(Directory.GetFiles(run.DataDir, "*", SearchOption.AllDirectories), f => f.EndsWith("frame.shot", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_canvas_with_a_higher_order_is_drawn_over_the_scene()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        // What a simulated service shows (an ad, a purchase sheet) is its own canvas above the screen's.
        var overlay = run.World.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().sortingOrder = 100;
        var shade = run.World.CreateObject("shade", overlay);
        var rt = shade.AddComponent<RectTransform>();
        // Anchors from corner to corner with no extra size stretch the shade over the whole
        // canvas.
        rt.anchorMin = System.Numerics.Vector2.Zero;
        rt.anchorMax = System.Numerics.Vector2.One;
        rt.sizeDelta = System.Numerics.Vector2.Zero;
        shade.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        run.Frames(1);
        var shot = run.Shoot("overlay");
        Assert.True(shot.Is(5, 5, new RlColor(0x1A, 0x33, 0x4D, 255), 3), shot.Describe(5, 5));
        // Half-opaque black halves what lies beneath: 64 here stands for about 128 on the
        // uncovered button. The button belongs to another canvas, so this also shows that the
        // shade covers user interface and not just the sky.
        Assert.True(shot.Is(480, 490, new RlColor(64, 64, 64, 255), 3), shot.Describe(480, 490));
    }
}
