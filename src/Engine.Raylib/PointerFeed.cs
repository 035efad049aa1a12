using System.Numerics;
using BeetleSummer.Engine.Raylib.Input;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// Turns the mouse into the pointer the game knows (a finger): positions mapped through the letterbox into design
/// pixels; each press and release of the frame in the order it happened, with a move first wherever the pointer
/// stood elsewhere; then a move to where the pointer is now, then the wheel. The router does the hit testing, the
/// same as for the headless backend's clicks.
/// </summary>
internal sealed class PointerFeed
{
    private Vector2? _last;
    private bool _held;

    /// <summary>Feeds one frame: <paramref name="cursor"/> is the pointer now and <paramref name="edges"/> the
    /// button's presses and releases since the last frame, both in drawing-area pixels.</summary>
    public void Feed(PointerRouter input, Letterbox box, Vector2 cursor, ReadOnlySpan<ButtonEdge> edges, float wheel)
    {
        foreach (var edge in edges)
        {
            // A press counts when it was on the window; its release counts wherever the pointer went meanwhile,
            // so the game never believes a finger stays down. Unpaired edges (a second mouse, a press made
            // before the window opened) are dropped.
            if (edge.Down)
            {
                if (_held || !edge.OverWindow) continue;
                _held = true;
            }
            else
            {
                if (!_held) continue;
                _held = false;
            }
            var at = MoveTo(input, box.ToDesign(edge.Position));
            if (edge.Down) input.Press(at);
            else input.Release(at);
        }
        var p = MoveTo(input, box.ToDesign(cursor));
        if (wheel != 0) input.Scroll(p, wheel);
    }

    private Vector2 MoveTo(PointerRouter input, Vector2 p)
    {
        if (_last != p)
        {
            _last = p;
            input.Move(p);
        }
        return p;
    }
}
