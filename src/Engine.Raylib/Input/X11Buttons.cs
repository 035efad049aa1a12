using System.Numerics;

namespace BeetleSummer.Engine.Raylib.Input;

/// <summary>
/// Every press and release of the left button, read from the X server's input extension as raw events on a
/// connection of our own: the server queues each one as it happens, however short the click, and the frame drains
/// the queue without waiting. Raw events carry no window and no position, so each is placed where the pointer is
/// when the frame reads it, and counted for the window only when the pointer is over the window then (a press
/// elsewhere on the screen is some other window's).
/// </summary>
internal sealed unsafe class X11Buttons : IButtonSource
{
    private readonly int _opcode;
    private nint _display;

    private X11Buttons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public string Description => "Pointer: every press and release from the X input extension (raw button events)";

    /// <summary>Connects and asks for the raw button events of the master pointers; false with the reason when the
    /// library, the display or the extension (version 2.1 or later) is not there.</summary>
    public static bool TryOpen(out IButtonSource source, out string why)
    {
        source = null!;
        nint d;
        int opcode;
        try
        {
            d = X11.XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            why = "the X client library is not there";
            return false;
        }
        if (d == 0)
        {
            why = "no X display (Wayland only?)";
            return false;
        }
        try
        {
            if (!Select(d, out opcode, out why))
            {
                X11.XCloseDisplay(d);
                return false;
            }
        }
        catch (DllNotFoundException)
        {
            X11.XCloseDisplay(d);
            why = "the X input library (libXi.so.6) is not installed";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            X11.XCloseDisplay(d);
            why = "the X input library is too old";
            return false;
        }
        source = new X11Buttons(d, opcode);
        return true;
    }

    private static bool Select(nint d, out int opcode, out string why)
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
        bits[X11.XI_RawButtonPress >> 3] |= (byte)(1 << (X11.XI_RawButtonPress & 7));
        bits[X11.XI_RawButtonRelease >> 3] |= (byte)(1 << (X11.XI_RawButtonRelease & 7));
        // The master pointer only: a click through a slave device would otherwise come twice.
        var mask = new X11.XIEventMask { DeviceId = X11.XIAllMasterDevices, MaskLen = 4, Mask = bits };
        X11.XISelectEvents(d, X11.XDefaultRootWindow(d), &mask, 1);
        // The selection must be in place before the first frame reads: a click right after the window opens counts.
        X11.XSync(d, 0);
        why = "";
        return true;
    }

    public void Read(List<ButtonEdge> into, Vector2 cursor, bool overWindow)
    {
        if (_display == 0) return;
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
                if (evtype is not (X11.XI_RawButtonPress or X11.XI_RawButtonRelease)) continue;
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
        if (_display == 0) return;
        X11.XCloseDisplay(_display);
        _display = 0;
    }
}
