using System.Numerics;

namespace BeetleSummer.Engine.Raylib;

/// <summary>The mouse as the window saw it in one frame: position in window pixels, button edges, wheel notches.</summary>
internal readonly record struct MouseState(Vector2 Position, bool Pressed, bool Released, float Wheel);

/// <summary>
/// Turns the mouse into the pointer the game knows (a finger): positions mapped through the letterbox into design
/// pixels, a move only when the pointer moved, then the press or release, then the wheel. The router does the
/// hit testing, the same as for the headless backend's clicks.
/// </summary>
internal sealed class PointerFeed
{
    private Vector2? _last;

    public void Feed(PointerRouter input, Letterbox box, MouseState mouse)
    {
        var p = box.ToDesign(mouse.Position);
        if (_last != p)
        {
            _last = p;
            input.Move(p);
        }
        if (mouse.Pressed) input.Press(p);
        if (mouse.Released) input.Release(p);
        if (mouse.Wheel != 0) input.Scroll(p, mouse.Wheel);
    }
}
