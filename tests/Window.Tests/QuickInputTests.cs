using System.Diagnostics;
using BeetleSummer.Engine;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Window.Tests;

/// <summary>Clicks and keys as quick as a touchpad tap or a fast player sends them, through the X server: a press and
/// its release that reach the window between two frames still count, each one, and only on the window.</summary>
public sealed class QuickInputTests : IDisposable
{
    private const string Title = "Beetle Summer quick input test";

    // The pointer is left in the corner: a window opened later under it takes it as hovering (a button's tint).
    public void Dispose()
    {
        if (Xdo.Available && Display.Available) Run("mousemove 0 0");
    }

    private static void RequireXdo()
    {
        Display.Require();
        Ci.SkipUnless(Xdo.Available, "xdotool is not installed: the real mouse and keys cannot be driven.");
    }

    /// <summary>The Gallery in a 1000×700 window with its button's clicks counted; the pointer on the button
    /// (design (480, 490) is window (375, 451) in that letterbox).</summary>
    private static (WindowRun Run, Func<int> Clicks) OnTheButton(TestAssets assets)
    {
        var run = new WindowRun(assets.Root, 1000, 700, title: Title);
        run.Load("Gallery");
        var clicks = 0;
        run.Get("Canvas/button").GetComponent<Button>()!.Clicked += () => clicks++;
        Xdo.Point(Title, 375, 451);
        Settle(run);
        return (run, () => clicks);
    }

    // Each xdotool call ends only when all its clicks are sent, so with no frames running meanwhile they all
    // arrive between two frames; the last case keeps frames running while the clicks come in.
    [SkippableTheory]
    [InlineData("click 1", 1, false)]
    [InlineData("click --repeat 2 --delay 1 1", 2, false)]
    [InlineData("click --repeat 10 --delay 1 1", 10, false)]
    [InlineData("click --repeat 10 --delay 7 1", 10, true)]
    public void Every_click_counts_however_short_and_however_many_in_a_frame(string xdotool, int expected, bool framesMeanwhile)
    {
        RequireXdo();
        using var assets = Gallery.Make();
        var (run, clicks) = OnTheButton(assets);
        using var _ = run;

        using (var sending = Send(xdotool))
        {
            while (framesMeanwhile && !sending.HasExited) run.Frames(1);
            Assert.True(sending.WaitForExit(10_000), $"xdotool {xdotool} did not end");
            Assert.Equal(0, sending.ExitCode);
        }
        Settle(run);

        Assert.Equal(expected, clicks());
        Assert.False(run.World.Input.IsHeld, "the pointer is still held after the last release");
    }

    [SkippableFact]
    public void A_click_in_a_new_window_before_the_pointer_moved_lands_where_the_pointer_is()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        // A window opens where the last one of its size opened (centred): the pointer is put where the button will
        // be before the window opens, and does not move after.
        System.Numerics.Vector2 origin;
        using (var first = new WindowRun(assets.Root, 1000, 700, title: Title)) origin = RL.GetWindowPosition();
        Run($"mousemove {origin.X + 375} {origin.Y + 451}");
        using var run = new WindowRun(assets.Root, 1000, 700, title: Title);
        run.Load("Gallery");
        var clicks = 0;
        run.Get("Canvas/button").GetComponent<Button>()!.Clicked += () => clicks++;
        // On a loaded machine the new window can take a while to stand where the first one stood: wait for it.
        var placed = Stopwatch.StartNew();
        while (RL.GetWindowPosition() != origin && placed.ElapsedMilliseconds < 3000) run.Frames(1);
        Assert.Equal(origin, RL.GetWindowPosition());
        // And until the X server shows it: a click on a window not yet viewable goes to the one under it.
        Run($"search --sync --onlyvisible --name \"^{Title}$\"");
        Settle(run);

        Run("click 1");
        var sent = Stopwatch.StartNew();
        while (clicks == 0 && sent.ElapsedMilliseconds < 1000) run.Frames(1);
        Settle(run);

        Assert.Equal(1, clicks);
    }

    [SkippableFact]
    public void A_click_outside_the_window_is_not_the_windows_and_leaves_nothing_held()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        var (run, clicks) = OnTheButton(assets);
        using var _ = run;

        // Beside the 1000×700 window on the 1280×720 screen.
        Run("mousemove 1200 100");
        Settle(run);
        Run("click 1");
        Settle(run);
        Assert.Equal(0, clicks());
        Assert.False(run.World.Input.IsHeld);

        // Pressed on the button, released outside the window: the game sees the release (no finger stays down)
        // and no click, since the release is not on the button.
        Xdo.Point(Title, 375, 451);
        Settle(run);
        Run("mousedown 1 mousemove 1200 100 mouseup 1");
        Settle(run);
        Assert.Equal(0, clicks());
        Assert.False(run.World.Input.IsHeld, "the press on the window was never released");

        Xdo.Point(Title, 375, 451);
        Settle(run);
        Run("click 1");
        Settle(run);
        Assert.Equal(1, clicks());
    }

    [SkippableFact]
    public void A_quick_escape_presses_the_back_control_once_and_two_press_it_twice()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        var (run, clicks) = OnTheButton(assets);
        using var _ = run;
        run.Get("Canvas/button").AddComponent<BackKey>();
        // Keys go to the window that has the focus: another test's window may have held it a moment ago.
        Xdo.Focus(Title);
        Settle(run);

        Run("key Escape");
        Settle(run);
        Assert.Equal(1, clicks());

        Run("key --delay 1 Escape Escape");
        Settle(run);
        Assert.Equal(3, clicks());
        Assert.False(run.Window.ShouldClose);
    }

    [SkippableFact]
    public void Tab_enter_and_shift_tab_typed_on_the_window_move_the_focus_and_press_once_and_a_mouse_move_hides_it()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        var (run, clicks) = OnTheButton(assets);
        using var _ = run;
        // A second control above the gallery's button, so that Tab has somewhere to go.
        var other = run.World.CreateObject("other", run.Get("Canvas"));
        other.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(160, 60);
        other.LocalPosition = new System.Numerics.Vector3(-400, 250, 0);
        other.AddComponent<Image>();
        var otherClicks = 0;
        other.AddComponent<Button>().Clicked += () => otherClicks++;
        Xdo.Focus(Title);
        Settle(run);
        var focus = run.World.Focus;
        Assert.False(focus.Showing);

        Run("key Tab");
        Settle(run);
        Assert.True(focus.Showing, "Tab showed no focus");
        Assert.Equal("other", focus.Focused?.Name);
        Run("key Tab");
        Settle(run);
        Assert.Equal("button", focus.Focused?.Name);
        Run("key Return");
        Settle(run);
        Assert.Equal((1, 0), (clicks(), otherClicks));
        Run("key shift+Tab space");
        Settle(run);
        Assert.Equal("other", focus.Focused?.Name);
        Assert.Equal((1, 1), (clicks(), otherClicks));
        var shot = run.Shoot("focus-ring");
        Assert.True(shot.DistinctColours() > 16, "the frame with the focus is blank");

        Run("mousemove_relative 30 30");
        Settle(run);
        Assert.False(focus.Showing, "a mouse move left the focus shown");
    }

    [SkippableFact]
    public void A_held_arrow_moves_the_focus_again_and_again_as_the_system_repeats_it()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        var (run, _) = OnTheButton(assets);
        using var __ = run;
        // A column of ten controls down the left side.
        for (var i = 0; i < 10; i++)
        {
            var o = run.World.CreateObject("col" + i, run.Get("Canvas"));
            o.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(60, 40);
            o.LocalPosition = new System.Numerics.Vector3(-600, 320 - i * 64, 0);
            o.AddComponent<Image>();
            o.AddComponent<Button>();
        }
        Xdo.Focus(Title);
        Settle(run);
        run.World.Focus.Set(run.Get("Canvas/col0"));
        Run("keydown Down");
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 1500) run.Frames(1);
        Run("keyup Down");
        Settle(run);
        var at = run.World.Focus.Focused?.Name ?? "";
        Assert.True(at.StartsWith("col", StringComparison.Ordinal) && int.Parse(at[3..], System.Globalization.CultureInfo.InvariantCulture) >= 3,
            $"a held Down for 1.5 s left the focus on {at}");
    }

    [SkippableFact]
    public void A_quick_alt_enter_switches_full_screen_and_a_quick_f12_writes_a_screenshot()
    {
        RequireXdo();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root, 800, 450, title: Title);
        run.Load("Gallery");
        Xdo.Focus(Title);
        Settle(run);
        var monitor = (RL.GetMonitorWidth(RL.GetCurrentMonitor()), RL.GetMonitorHeight(RL.GetCurrentMonitor()));

        Run("key alt+Return");
        Assert.True(run.FramesUntil(() => (RL.GetRenderWidth(), RL.GetRenderHeight()) == monitor, 120),
            $"Alt+Enter: {RL.GetRenderWidth()}×{RL.GetRenderHeight()}, not {monitor}");
        Run("key F11");
        Assert.True(run.FramesUntil(() => (RL.GetRenderWidth(), RL.GetRenderHeight()) == (800, 450), 120), $"F11: {RL.GetRenderWidth()}×{RL.GetRenderHeight()}");

        Run("key F12");
        run.Frames(2);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "screenshot-0001.png")), "no screenshot after a quick F12");
    }

    /// <summary>Frames for a fifth of a second at least: xdotool ends once it has sent its input, and a busy X server
    /// may hand the events on a little later, so a check made after a fixed few frames would race it.</summary>
    private static void Settle(WindowRun run)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (frames < 3 || watch.ElapsedMilliseconds < 200)
        {
            run.Frames(1);
            frames++;
        }
    }

    private static Process Send(string args) =>
        Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true, RedirectStandardOutput = true })!;

    private static void Run(string args)
    {
        using var p = Send(args);
        Assert.True(p.WaitForExit(10_000), $"xdotool {args} did not end");
        Assert.True(p.ExitCode == 0, $"xdotool {args} failed: {p.StandardError.ReadToEnd()}");
    }
}
