using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>A gamepad's buttons as the focus knows them: the D-pad, A, B and Start.</summary>
[Flags]
public enum PadButtons { None = 0, Up = 1, Down = 2, Left = 4, Right = 8, A = 16, B = 32, Start = 64 }

/// <summary>One frame's look at a gamepad: plugged in or not, the buttons held, the left stick (x right, y down, -1..1).</summary>
public readonly record struct PadState(bool Connected, PadButtons Buttons, Vector2 Stick);

/// <summary>
/// Turns a gamepad read once a frame into the focus's keys: a D-pad press or the left stick pushed past its dead zone
/// moves the focus (held, it repeats), A presses, B goes back, Start opens the settings. A pad plugged in or out
/// changes nothing but the focus: the buttons it holds when it comes count only once they are let go and pressed
/// again, and one that goes presses nothing.
/// </summary>
public sealed class PadReader
{
    /// <summary>How far the stick must lean (0..1) before it counts as a direction.</summary>
    public const float DeadZone = 0.5f;

    /// <summary>Seconds a held direction waits before it repeats, and then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    private static readonly PadButtons[] Order = [PadButtons.Up, PadButtons.Down, PadButtons.Left, PadButtons.Right, PadButtons.A, PadButtons.B, PadButtons.Start];

    private bool _connected;
    private PadButtons _held;
    private PadButtons _ignored;
    private PadButtons _repeating;
    private float _heldFor;
    private float _nextRepeat;

    public bool Connected => _connected;

    /// <summary>Reads one frame of <paramref name="dt"/> seconds and queues its keys on <paramref name="focus"/>.</summary>
    public void Feed(FocusNavigator focus, PadState state, float dt)
    {
        if (!state.Connected)
        {
            _connected = false;
            _held = _ignored = _repeating = PadButtons.None;
            return;
        }
        var now = state.Buttons | Direction(state.Stick);
        if (!_connected)
        {
            _connected = true;
            _held = _ignored = now;
            return;
        }
        _ignored &= now;
        var pressed = now & ~_held & ~_ignored;
        foreach (var b in Order)
        {
            if ((pressed & b) == 0) continue;
            focus.Key(KeyOf(b));
            if (b <= PadButtons.Right)
            {
                _repeating = b;
                _heldFor = 0;
                _nextRepeat = RepeatDelay;
            }
        }
        if (_repeating != PadButtons.None && (pressed & _repeating) == 0)
        {
            if ((now & _repeating) == 0 || (_ignored & _repeating) != 0) _repeating = PadButtons.None;
            else
            {
                _heldFor += dt;
                while (_heldFor >= _nextRepeat)
                {
                    focus.Key(KeyOf(_repeating));
                    _nextRepeat += RepeatEvery;
                }
            }
        }
        _held = now;
    }

    /// <summary>The stick's direction: none inside the dead zone, else the axis it leans on most.</summary>
    public static PadButtons Direction(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y) || stick.Length() < DeadZone) return PadButtons.None;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? stick.X > 0 ? PadButtons.Right : PadButtons.Left
            : stick.Y > 0 ? PadButtons.Down : PadButtons.Up;
    }

    private static NavKey KeyOf(PadButtons b) => b switch
    {
        PadButtons.Up => NavKey.Up,
        PadButtons.Down => NavKey.Down,
        PadButtons.Left => NavKey.Left,
        PadButtons.Right => NavKey.Right,
        PadButtons.A => NavKey.Enter,
        PadButtons.B => NavKey.Escape,
        _ => NavKey.Settings,
    };
}
