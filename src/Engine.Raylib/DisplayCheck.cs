using System.Runtime.InteropServices;
using System.Text;
using BeetleSummer.Engine.Raylib.Input;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// Whether the window can open on this system's display, asked before it is tried: on Linux the window library
/// talks to an X server only (directly or through a Wayland desktop's X server), and when it cannot connect it
/// ends the process instead of reporting. So the connection is tried here first, on a connection of our own.
/// </summary>
public static partial class DisplayCheck
{
    private const string Advice = "run with --headless to play without a window";

    /// <summary>Null when the window can open here; otherwise one line saying why not and what to do.</summary>
    public static string? Problem()
    {
        string said = "";
        return Problem(Environment.GetEnvironmentVariable, () => TryOpen(out said), () => said);
    }

    /// <summary>The same with the environment and the connection attempt given (true: connected; throws
    /// <see cref="DllNotFoundException"/> without the X library); <paramref name="said"/> is what the X library
    /// wrote about a failed attempt.</summary>
    internal static string? Problem(Func<string, string?> environment, Func<bool> connects, Func<string> said)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        bool ok;
        try
        {
            ok = connects();
        }
        catch (DllNotFoundException)
        {
            return $"The X client library (libX11.so.6) is not installed, so the window cannot open; {Advice}";
        }
        if (ok) return null;
        if (string.IsNullOrEmpty(display) && !string.IsNullOrEmpty(wayland))
            return $"The Wayland display \"{wayland}\" is not enough: the window needs an X display and DISPLAY is not set; {Advice}";
        if (string.IsNullOrEmpty(display))
            return $"No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so the window cannot open; {Advice}";
        var why = said();
        if (why.Length == 0) why = "no X server there, or it refused the connection";
        return $"The display \"{display}\" cannot be opened ({why}); {Advice}";
    }

    /// <summary>Connects (the connection is kept for the window's input). The X library writes why a connection was
    /// refused to the standard error itself; that text is taken here so the player gets it inside the one line
    /// instead of beside it.</summary>
    private static unsafe bool TryOpen(out string said)
    {
        var heard = "";
        var d = X11Connection.Get(() =>
        {
            Console.Error.Flush();
            Span<int> ends = stackalloc int[2];
            var saved = Dup(2);
            var piped = saved >= 0 && Pipe(ends) == 0;
            var captured = piped && Dup2(ends[1], 2) >= 0;
            if (piped && !captured)
            {
                Close(ends[0]);
                Close(ends[1]);
            }
            nint opened;
            try
            {
                opened = X11.XOpenDisplay(null);
            }
            finally
            {
                if (captured)
                {
                    Dup2(saved, 2);
                    Close(ends[1]);
                }
                if (saved >= 0) Close(saved);
            }
            if (captured)
            {
                var text = ReadAll(ends[0]);
                Close(ends[0]);
                // On success whatever else was written meanwhile goes on to where it was going.
                if (opened != 0 && text.Length > 0) Console.Error.Write(text);
                else heard = string.Join(' ', text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            }
            return opened;
        });
        said = heard;
        return d != 0;
    }

    private static unsafe string ReadAll(int fd)
    {
        var bytes = new List<byte>();
        var buffer = stackalloc byte[512];
        // Every writing end is closed, so the pipe ends where the writing ended; a page is plenty for a reason.
        for (nint n; bytes.Count < 4096 && (n = Read(fd, buffer, 512)) > 0;)
            bytes.AddRange(new ReadOnlySpan<byte>(buffer, (int)n));
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "pipe")] private static partial int Pipe(Span<int> ends);
    [LibraryImport("libc", EntryPoint = "read")] private static unsafe partial nint Read(int fd, byte* buffer, nint count);
}
