using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib.Input;

/// <summary>A press (<see cref="Down"/>) or release of the left button at a point (window coordinates while a
/// source reads it, drawing-area pixels once the window has them);
/// <see cref="OverWindow"/> false: the pointer was not over the window then (the click belongs to another window).</summary>
internal readonly record struct ButtonEdge(bool Down, Vector2 Position, bool OverWindow);

/// <summary>Where the left button's presses and releases come from.</summary>
internal interface IButtonSource : IDisposable
{
    /// <summary>Said once in the log: which way the clicks are read.</summary>
    string Description { get; }

    /// <summary>Adds every press and release since the last call, in the order they happened. <paramref name="cursor"/>
    /// is the pointer in window coordinates as the window library last saw it (a source that knows better puts it
    /// right), <paramref name="overWindow"/> whether it is over the window.</summary>
    void Read(List<ButtonEdge> into, ref Vector2 cursor, bool overWindow);
}

/// <summary>
/// The window library's button state, read once a frame: a press and release that both fall between two reads
/// cancel out and are lost. Only where no event source can be had.
/// </summary>
internal sealed class PolledButtons(string why) : IButtonSource
{
    public string Description => $"Pointer: the mouse button is read once a frame ({why}); a click shorter than a frame can be missed";

    public void Read(List<ButtonEdge> into, ref Vector2 cursor, bool overWindow)
    {
        if (RL.IsMouseButtonPressed(MouseButton.Left)) into.Add(new ButtonEdge(true, cursor, true));
        if (RL.IsMouseButtonReleased(MouseButton.Left)) into.Add(new ButtonEdge(false, cursor, true));
    }

    public void Dispose()
    {
    }
}

internal static class ButtonSources
{
    /// <summary>The best source this system has for the open window; the polled state when none works.</summary>
    public static IButtonSource Open()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return X11Buttons.TryOpen(out var x, out var why) ? x : new PolledButtons(why);
        if (OperatingSystem.IsWindows())
            return WindowsButtons.TryOpen(out var w, out var why) ? w : new PolledButtons(why);
        return new PolledButtons("no button events are read on this system");
    }
}
