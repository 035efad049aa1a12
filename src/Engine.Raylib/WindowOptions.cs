namespace BeetleSummer.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Size of the window's drawing area in pixels when it opens (the design canvas is letterboxed into it).</summary>
    public int Width = 1280;
    public int Height = 720;

    /// <summary>Opens borderless full screen (F11 and Alt+Enter switch at any time).</summary>
    public bool Fullscreen;

    public string Title = "Beetle Summer";

    /// <summary>A PNG for the window's icon; null: "icon.png" in the asset folder. No file: no icon.</summary>
    public string? IconPath;

    /// <summary>Game seconds per frame for runs that must replay exactly (scripts, tests); null: real time.
    /// Such runs also decode each picture at its first draw instead of on a worker, so every frame is complete.</summary>
    public float? FixedFrameTime;

    /// <summary>Where F12 writes its screenshots.</summary>
    public string ScreenshotDir = ".";

    /// <summary>Frames per second the loop aims for when vsync does not pace it (0: as fast as it can).</summary>
    public int TargetFps = 60;

    /// <summary>Waits for the display's refresh before each new frame.</summary>
    public bool VSync = true;

    /// <summary>Pauses the game when the window loses the focus or is minimised (off for scripts, which must replay
    /// whatever else the desktop does meanwhile).</summary>
    public bool PauseWhenAway = true;

    /// <summary>Opens the window hidden (benchmarks and tests that only read the framebuffer).</summary>
    public bool Hidden;
}
