using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib.Input;

/// <summary>
/// Every press and release of the left button, read from the X server's input extension as raw events on the
/// process's own connection: the server queues each one as it happens, however short the click, and the frame
/// drains the queue without waiting. Raw events carry no window and no position, so each is placed where the pointer
/// is when the frame reads it (asked of the server, so a click made before the pointer ever moved over the window
/// still lands where the pointer is), and counted for the window only when the pointer is over the window then (a
/// press elsewhere on the screen is some other window's).
/// </summary>
internal sealed unsafe class X11Buttons : IButtonSource
{
    private readonly nint _display;
    private readonly int _opcode;
    private bool _disposed;
    // The pointer as the server gave it at the last click, and the window library's idea of it then: until the
    // library sees the pointer move, the server's answer stands (else the pointer would seem to jump back).
    private Vector2 _asked;
    private Vector2? _libraryWhenAsked;

    private X11Buttons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public string Description => "Pointer: every press and release from the X input extension (raw button events)";

    /// <summary>Asks for the raw button events of the master pointers; false with the reason when the library, the
    /// display or the extension (version 2.1 or later) is not there.</summary>
    public static bool TryOpen(out IButtonSource source, out string why)
    {
        source = null!;
        try
        {
            var d = X11Connection.Get();
            if (d == 0)
            {
                why = "no X display (Wayland only?)";
                return false;
            }
            if (!Select(d, true, out var opcode, out why)) return false;
            var buttons = new X11Buttons(d, opcode);
            // Presses from before this window (another window's, on the same connection) are not this window's.
            buttons.Drain(null, default, false);
            source = buttons;
            return true;
        }
        catch (DllNotFoundException e)
        {
            why = $"an X library is not installed ({e.Message})";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            why = "the X input library is too old";
            return false;
        }
    }

    private static bool Select(nint d, bool on, out int opcode, out string why)
    {
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (X11.XQueryExtension(d, name, out opcode, out _, out _) == 0)
            {
                why = "the X server has no input extension";
                return false;
            }
        }
        // Raw events reach the root window whatever holds a grab from version 2.1 on.
        int major = 2, minor = 2;
        if (X11.XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            why = $"the X input extension is version {major}.{minor}, 2.1 is needed";
            return false;
        }
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        if (on)
        {
            bits[X11.XI_RawButtonPress >> 3] |= (byte)(1 << (X11.XI_RawButtonPress & 7));
            bits[X11.XI_RawButtonRelease >> 3] |= (byte)(1 << (X11.XI_RawButtonRelease & 7));
        }
        // The master pointer only: a click through a slave device would otherwise come twice.
        var mask = new X11.XIEventMask { DeviceId = X11.XIAllMasterDevices, MaskLen = 4, Mask = bits };
        X11.XISelectEvents(d, X11.XDefaultRootWindow(d), &mask, 1);
        // The selection is in place before the first frame reads: a click right after the window opens counts.
        X11.XSync(d, 0);
        why = "";
        return true;
    }

    public void Read(List<ButtonEdge> into, ref Vector2 cursor, bool overWindow)
    {
        if (_disposed) return;
        var first = into.Count;
        Drain(into, cursor, overWindow);
        if (into.Count == first)
        {
            if (_libraryWhenAsked == cursor) cursor = _asked;
            else _libraryWhenAsked = null;
            return;
        }
        // The window library's idea of the pointer moves only with motion over the window; the server knows where
        // it is now, in root coordinates, and the window's client area is at its position on the root.
        if (X11.XQueryPointer(_display, X11.XDefaultRootWindow(_display), out _, out _, out var rx, out var ry, out _, out _, out _) == 0) return;
        var at = new Vector2(rx, ry) - RL.GetWindowPosition();
        _libraryWhenAsked = cursor;
        _asked = at;
        cursor = at;
        for (var i = first; i < into.Count; i++) into[i] = into[i] with { Position = at };
    }

    private void Drain(List<ButtonEdge>? into, Vector2 cursor, bool overWindow)
    {
        X11.XEvent e;
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, &e);
            if (e.Type != X11.GenericEvent) continue;
            var cookie = (X11.XGenericEventCookie*)&e;
            if (cookie->Extension != _opcode || X11.XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var evtype = cookie->EvType;
                if (into is null || evtype is not (X11.XI_RawButtonPress or X11.XI_RawButtonRelease)) continue;
                var raw = (X11.XIRawEvent*)cookie->Data;
                // Button 1 is the left button (4 to 7 are the wheel's notches, which the window reads itself).
                if (raw->Detail != 1) continue;
                into.Add(new ButtonEdge(evtype == X11.XI_RawButtonPress, cursor, overWindow));
            }
            finally
            {
                X11.XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The connection stays (see X11Connection); only the events stop coming.
        Select(_display, false, out _, out _);
        Drain(null, default, false);
    }
}
