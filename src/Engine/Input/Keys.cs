namespace BeetleSummer.Engine;

/// <summary>The keys that play a screen without the mouse. <see cref="Settings"/> is the gamepad's Start.</summary>
public enum NavKey { Tab, ShiftTab, Up, Down, Left, Right, Enter, Space, Escape, PageUp, PageDown, Home, End, Settings }

/// <summary>
/// A control of a screen that a key presses wherever the focus is (the attack button on Space, the settings on the
/// gamepad's Start), as long as a tap at its centre would reach it.
/// </summary>
public sealed class ShortcutKey : Component
{
    public NavKey key = NavKey.Space;
}

/// <summary>
/// A component that decides itself whether its object takes the focus (a bug that can be caught right now). Objects
/// without one take it when they carry an interactable <see cref="Button"/> or an <see cref="EventTrigger"/> with
/// bindings.
/// </summary>
public interface IFocusTarget
{
    bool CanFocus { get; }
}
