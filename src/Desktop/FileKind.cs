using System.Runtime.InteropServices;

namespace BeetleSummer.Desktop;

/// <summary>
/// What kind of file a path names, asked of the system without opening it: opening a named pipe waits for a writer
/// and a device reads without end, so a file that is not a regular one is turned away before it is touched.
/// </summary>
internal static partial class FileKind
{
    /// <summary>"a named pipe", "a device" and so on for a path that is not a regular file; null for a regular file,
    /// or where the system cannot tell (then the bounded read that follows still keeps the game safe).</summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // statx's buffer has the same layout on every Linux architecture: the type and mode are 16 bits at byte 28.
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return (BitConverter.ToUInt16(buffer[28..30]) & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, Span<byte> buffer);
}
