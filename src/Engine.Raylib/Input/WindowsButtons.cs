using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib.Input;

/// <summary>
/// Every press and release of the left button on Windows, taken from the window's own messages: the window
/// procedure is wrapped so that each button message is noted with its position before the window library handles
/// it as before. Messages come in on the thread that polls the window, the frame's thread, in order.
/// </summary>
internal sealed unsafe partial class WindowsButtons : IButtonSource
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;
    // Far more than a frame can hold; a window that is not drained for a long time keeps the latest ones.
    private const int MaxPending = 256;

    // One window per process, so one wrapped procedure: the window library's own, and who notes the messages.
    private static nint s_previous;
    private static WindowsButtons? s_current;

    private readonly nint _window;
    private readonly List<ButtonEdge> _pending = new(MaxPending);
    private bool _disposed;

    private WindowsButtons(nint window) => _window = window;

    public string Description => "Pointer: every press and release from the window's messages";

    public static bool TryOpen(out IButtonSource source, out string why)
    {
        source = null!;
        if (s_current is not null)
        {
            why = "another window already reads the button messages";
            return false;
        }
        var window = (nint)RL.GetWindowHandle();
        if (window == 0)
        {
            why = "the window has no handle";
            return false;
        }
        var proc = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&Procedure;
        // The new procedure may run as soon as it is set, so the state it reads is there first.
        var buttons = new WindowsButtons(window);
        s_current = buttons;
        s_previous = SetProcedure(window, proc);
        if (s_previous == 0)
        {
            s_current = null;
            why = $"the window procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
            return false;
        }
        source = buttons;
        why = "";
        return true;
    }

    public void Read(List<ButtonEdge> into, ref Vector2 cursor, bool overWindow)
    {
        for (var i = 0; i < _pending.Count; i++) into.Add(_pending[i]);
        _pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        if (s_current is { } self && (message == WmLButtonDown || message == WmLButtonUp))
        {
            if (self._pending.Count == MaxPending) self._pending.RemoveAt(0);
            // The position is in client pixels, the low and high words as signed numbers (left of or above the
            // client area while the button is held and the pointer outside).
            var x = (short)(lParam & 0xFFFF);
            var y = (short)((lParam >> 16) & 0xFFFF);
            self._pending.Add(new ButtonEdge(message == WmLButtonDown, new Vector2(x, y), true));
        }
        // Until the previous procedure is known (the instant between setting ours and reading it back) messages go
        // to the default handling.
        return s_previous != 0 ? CallWindowProcW(s_previous, window, message, wParam, lParam) : DefWindowProcW(window, message, wParam, lParam);
    }

    private static nint SetProcedure(nint window, nint proc) =>
        IntPtr.Size == 8 ? SetWindowLongPtrW(window, GwlpWndProc, proc) : SetWindowLongW(window, GwlpWndProc, (int)proc);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The window library's own procedure goes back before its window closes.
        if (ReferenceEquals(s_current, this)) s_current = null;
        SetProcedure(_window, s_previous);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial int SetWindowLongW(nint window, int index, int value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);
}
