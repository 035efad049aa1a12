namespace BeetleSummer.Engine;

/// <summary>The window as the game may change it: full screen or not, and the size of the window when it is not.</summary>
public interface IDisplay
{
    /// <summary>True while the window fills the screen without borders.</summary>
    bool Fullscreen { get; set; }

    /// <summary>The size the window has (or takes again on leaving full screen), in pixels.</summary>
    (int Width, int Height) WindowSize { get; set; }
}

/// <summary>The display of tests and scripts: nothing is shown, the values asked for are kept.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public bool Fullscreen { get; set; }
    public (int Width, int Height) WindowSize { get; set; } = (1280, 720);
}

public sealed partial class World
{
    /// <summary>The window the game runs in; the window sets it, tests and scripts have a headless one.</summary>
    public IDisplay Display { get; set; } = new HeadlessDisplay();
}
