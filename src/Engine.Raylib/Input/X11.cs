using System.Runtime.InteropServices;

namespace BeetleSummer.Engine.Raylib.Input;

/// <summary>
/// The few calls of the X client library (libX11, libXi) the window makes on its own connection: the display check
/// before the window opens, and the input extension's raw button events. The window library loads the same
/// libraries for its own connection; ours never touches its windows.
/// </summary>
internal static unsafe partial class X11
{
    private const string Lib = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;

    /// <summary>Xlib's XEvent: a union of 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    public struct XEvent
    {
        public int Type;
    }

    /// <summary>XGenericEventCookie, the head of an extension's event (laid over an <see cref="XEvent"/>).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport(Lib)] public static partial nint XOpenDisplay(byte* name);
    [LibraryImport(Lib)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(Lib)] public static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(Lib)] public static partial int XQueryExtension(nint display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Lib)] public static partial int XPending(nint display);
    [LibraryImport(Lib)] public static partial int XNextEvent(nint display, XEvent* e);
    [LibraryImport(Lib)] public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(Lib)] public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(Lib)] public static partial int XFlush(nint display);
    [LibraryImport(Lib)] public static partial int XSync(nint display, int discard);
    [LibraryImport(Lib)] public static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(LibXi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(LibXi)] public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}

/// <summary>
/// The process's own connection to the X server, opened once and kept until the process ends. Kept, not closed and
/// opened again: with a connection of ours opened and closed just before the window library opens its own, the
/// window's opening crashed now and then (its GL functions came back empty); with ours kept open it never did.
/// </summary>
internal static unsafe class X11Connection
{
    private static readonly Lock Gate = new();
    private static nint s_display;

    /// <summary>The connection, opened on first use; 0 when the display cannot be opened. <paramref name="open"/>
    /// makes the attempt (the display check hears what the X library says meanwhile).</summary>
    public static nint Get(Func<nint>? open = null)
    {
        lock (Gate)
        {
            if (s_display == 0) s_display = open is null ? X11.XOpenDisplay(null) : open();
            return s_display;
        }
    }
}
