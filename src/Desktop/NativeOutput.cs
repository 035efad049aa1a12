using System.Runtime.InteropServices;
using System.Text;
using BeetleSummer.Engine;
using Microsoft.Win32.SafeHandles;

namespace BeetleSummer.Desktop;

/// <summary>
/// Keeps the console to the game's own lines. The window and sound libraries write their complaints straight to the
/// process's standard output and error (a machine without a sound card gets dozens of lines from ALSA alone); here
/// those two descriptors are turned into a pipe whose lines go to the log file, while the game's console keeps
/// writing to the terminal it was started in.
/// </summary>
internal static partial class NativeOutput
{
    private static bool _started;

    /// <summary>From now on, what native code writes goes to <paramref name="log"/> at Debug level (the file keeps it;
    /// the console shows it only at --log-level Debug). Does nothing where the descriptors cannot be moved.</summary>
    public static void IntoLog(ILogSink log)
    {
        if (_started || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        Console.Out.Flush();
        Console.Error.Flush();
        var savedOut = Dup(1);
        var savedErr = Dup(2);
        Span<int> ends = stackalloc int[2];
        if (savedOut < 0 || savedErr < 0 || Pipe(ends) != 0) return;

        // The game's console lines go to the terminal's own descriptors, saved before they are moved.
        Console.SetOut(Writer(savedOut));
        Console.SetError(Writer(savedErr));
        if (Dup2(ends[1], 1) < 0 || Dup2(ends[1], 2) < 0) return;
        Close(ends[1]);
        _started = true;

        var read = ends[0];
        var reader = new Thread(() =>
        {
            // The pipe must always be drained: were this thread to stop, a library's next write would block the game.
            using var lines = new StreamReader(new FileStream(new SafeFileHandle(read, true), FileAccess.Read, 1), Encoding.UTF8);
            while (lines.ReadLine() is { } line)
            {
                if (line.Length == 0) continue;
                try
                {
                    log.Write(LogLevel.Debug, "native: " + line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
                {
                    // The log is closing (the game is ending): the line is dropped, the reading goes on.
                }
            }
        }) { IsBackground = true, Name = "Native output" };
        reader.Start();
    }

    private static StreamWriter Writer(int fd) =>
        new(new FileStream(new SafeFileHandle(fd, true), FileAccess.Write, 1), new UTF8Encoding(false)) { AutoFlush = true };

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "pipe", SetLastError = true)]
    private static partial int Pipe(Span<int> ends);
}
