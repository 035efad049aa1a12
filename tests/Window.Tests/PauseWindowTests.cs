using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Window.Tests;

/// <summary>The window in the background pauses the game: its keyboard focus given to the root window through the X
/// server, as another program taking it would. Coming back leaves it paused; the click that goes on opens nothing.</summary>
public sealed class PauseWindowTests
{
    private const string Title = "Beetle Summer pause test";

    [SkippableFact]
    public void Losing_the_focus_pauses_and_the_click_that_goes_on_presses_nothing()
    {
        Display.Require();
        Ci.SkipUnless(Xdo.Available, "xdotool is not installed: the window's focus cannot be moved.");
        using var run = new WindowRun(TestAssets.GameAssets, title: Title, components: [GameEntry.Assembly], boot: GameEntry.Boot, pauseWhenAway: true);
        run.World.Prefs.SetInt("_keyTutorial", 3);
        run.Load("SampleScene");
        Xdo.Focus(Title);
        run.Frames(10);
        Assert.False(run.World.Paused, "the focused window runs");

        var before = run.World.Time.Time;
        XdoRun("windowfocus --sync " + RootWindow());
        Assert.True(run.FramesUntil(() => run.World.Paused, 120), "the window that lost its focus pauses");
        var at = run.World.Time.Time;
        run.Frames(10);
        Assert.Equal(at, run.World.Time.Time);
        Assert.True(at > before);
        Assert.NotNull(ObjectPath.FindActive(run.World, "PauseOverlay/card/pausettl"));
        run.Window.Screenshot(Path.Combine(run.DataDir, "paused.png"));

        // Back in front it waits for a click; the click lands on the settings button and does not open the panel.
        Xdo.Focus(Title);
        run.Frames(10);
        Assert.True(run.World.Paused, "coming back alone does not go on");
        var button = ObjectPath.ScreenCentre(run.World, run.Get("setbtn"));
        Xdo.Click(Title, (int)button.X, (int)button.Y, () => run.Frames(3));
        Assert.False(run.World.Paused);
        run.Frames(40);
        Assert.Null(ObjectPath.FindActive(run.World, "setpgn"));
        Assert.True(run.World.Time.Time > at);
        Xdo.Click(Title, (int)button.X, (int)button.Y, () => run.Frames(3));
        Assert.NotNull(ObjectPath.FindActive(run.World, "setpgn"));
    }

    [SkippableFact]
    public void A_key_goes_on_and_does_nothing_else()
    {
        Display.Require();
        Ci.SkipUnless(Xdo.Available, "xdotool is not installed: the keys cannot be pressed.");
        using var run = new WindowRun(TestAssets.GameAssets, title: Title, components: [GameEntry.Assembly], boot: GameEntry.Boot);
        run.World.Prefs.SetInt("_keyTutorial", 3);
        run.Load("SampleScene");
        run.World.Find("Main")!.GetComponent<wMain>()!.SetOpen();
        run.Frames(2);
        Assert.NotNull(ObjectPath.FindActive(run.World, "setpgn"));
        run.World.Pause();
        // Escape would close the open panel: while paused it only goes on.
        Xdo.Key(Title, "Escape", () => run.Frames(3));
        Assert.False(run.World.Paused);
        run.Frames(40);
        Assert.NotNull(ObjectPath.FindActive(run.World, "setpgn"));
        Xdo.Key(Title, "Escape", () => run.Frames(3));
        run.Frames(40);
        Assert.Null(ObjectPath.FindActive(run.World, "setpgn"));
    }

    private static string RootWindow() => XdoRun("search --maxdepth 0 \"\"").Trim().Split('\n')[0];

    private static string XdoRun(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        Assert.True(p.HasExited && p.ExitCode == 0, $"xdotool {args} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }
}

/// <summary>The settings panel's window size reaches the real window, and a size chosen in full screen waits for
/// the window to leave it.</summary>
public sealed class SettingsWindowTests
{
    [SkippableFact]
    public void The_window_takes_the_size_chosen_in_the_settings()
    {
        Display.Require();
        using var run = new WindowRun(TestAssets.GameAssets, title: "Beetle Summer size test", components: [GameEntry.Assembly], boot: GameEntry.Boot);
        run.Frames(2);
        GameOptions.SetWindowSize(run.World, (960, 540));
        Assert.True(run.FramesUntil(() => Raylib_cs.Raylib.GetScreenWidth() == 960 && Raylib_cs.Raylib.GetScreenHeight() == 540, 120),
            $"the window is {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");
        Assert.Equal((960, 540), run.World.Display.WindowSize);
        Assert.Equal("960x540", run.World.Prefs.GetString(GameOptions.WindowKey));
        Assert.False(run.World.Display.Fullscreen);
    }
}
