namespace BeetleSummer.Desktop;

/// <summary>
/// One game at a time on a data folder: the game holds "beetle.lock" there open and locked for as long as it runs.
/// The system lets the lock go when the process ends in any way (a crash or a kill included), so a folder is never
/// left locked; the file itself stays and holds nothing.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "beetle.lock";

    // What the runtime reports when another process holds the file: a sharing violation on Windows; elsewhere the lock
    // is an flock, refused with EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool HeldElsewhere(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || (!OperatingSystem.IsWindows() && e.HResult == (OperatingSystem.IsLinux() ? 11 : 35));

    /// <summary>The held lock, to be disposed when the game ends; a <see cref="DataFolderLockedException"/> with one
    /// line when another game holds the folder, or when the lock cannot be taken.</summary>
    public static FileStream Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new DataFolderLockedException(
                $"Another Beetle Summer is already running on the data folder {dataDir}: close it first, or start this one with another --data-dir");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderLockedException($"The data folder {dataDir} cannot be locked for this game ({path}: {e.Message})");
        }
    }
}

/// <summary>The data folder cannot be had by this game: one line saying why.</summary>
public sealed class DataFolderLockedException(string message) : Exception(message);
