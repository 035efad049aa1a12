using System.Diagnostics;

namespace BeetleSummer.Engine;

/// <summary>Where a frame's time comes from: real time in the window, a fixed step in tests and scripts.</summary>
public interface IFrameClock
{
    /// <summary>Seconds of game time the next frame advances.</summary>
    float NextDelta();
}

public sealed class FixedClock(float step) : IFrameClock
{
    public float Step { get; set; } = step;
    public float NextDelta() => Step;
}

/// <summary>Measures real time between frames; a long stall (a dragged window, a breakpoint) counts as one slow frame.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last;
    public float MaxDelta { get; set; } = 0.1f;

    public float NextDelta()
    {
        var now = _watch.ElapsedTicks;
        var dt = (now - _last) / (float)Stopwatch.Frequency;
        _last = now;
        return Math.Clamp(dt, 0f, MaxDelta);
    }
}

/// <summary>Game time as the frame loop sees it.</summary>
public sealed class GameTime
{
    public float DeltaTime { get; internal set; }
    public double Time { get; internal set; }
    public long FrameCount { get; internal set; }
}
