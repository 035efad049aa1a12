/*
 * Completes and checks a folder that dotnet publish has filled. Finish deletes debug symbols and
 * writes the start script, and must run before Missing, which counts that script among the
 * required files. The script is also the mark of a release folder: Builder replaces a non-empty
 * folder only if StartFile finds one. File names follow the platform built for, not the machine
 * the tool runs on.
 */
namespace BeetleSummer.Release;

/// <summary>What a release folder holds: the game, its runtime and native libraries, its assets and a start file.</summary>
internal static class Layout
{
    /// <summary>
    /// Clearing CDPATH keeps cd from printing a path into the result, exec lets the game take the
    /// shell's place so that signals reach it directly, and "$@" keeps arguments with spaces whole.
    /// </summary>
    private const string LinuxStart = """
        #!/bin/sh
        # Starts Beetle Summer from this folder: the .NET runtime it needs is inside. The game's options go through
        # (./BeetleSummer.sh --help lists them).
        here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
        exec "$here/BeetleSummer" "$@"

        """;

    /// <summary>
    /// %~dp0 already ends in a backslash, so the program name follows it directly.
    /// </summary>
    private const string WindowsStart = """
        @echo off
        rem Starts Beetle Summer from this folder: the .NET runtime it needs is inside. The game's options go through
        rem (BeetleSummer.cmd --help lists them).
        "%~dp0BeetleSummer.exe" %*

        """;

    private static bool IsWindows(string rid) => rid.StartsWith("win", StringComparison.Ordinal);

    /// <summary>The folder's start file, or null when it has none.</summary>
    public static string? StartFile(string folder, string rid)
    {
        var path = Path.Combine(folder, IsWindows(rid) ? "BeetleSummer.cmd" : "BeetleSummer.sh");
        return File.Exists(path) ? path : null;
    }

    /// <summary>Writes the start file and leaves out what only a debugger wants.</summary>
    public static void Finish(string folder, string rid)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*.pdb").Concat(Directory.EnumerateFiles(folder, "*.dbg"))) File.Delete(f);
        if (IsWindows(rid))
        {
            File.WriteAllText(Path.Combine(folder, "BeetleSummer.cmd"), WindowsStart.ReplaceLineEndings("\r\n"));
            return;
        }
        var start = Path.Combine(folder, "BeetleSummer.sh");
        // The literal has the line endings of the source file, and a carriage return after
        // #!/bin/sh would keep Linux from finding the shell.
        File.WriteAllText(start, LinuxStart.ReplaceLineEndings("\n"));
        // This asks about the building machine, not rid: setting a Unix mode throws on Windows.
        if (!OperatingSystem.IsWindows())
        {
            const UnixFileMode Runnable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
            File.SetUnixFileMode(start, Runnable);
            File.SetUnixFileMode(Path.Combine(folder, "BeetleSummer"), Runnable);
        }
    }

    /// <summary>The files a release of this platform cannot start without that are not in the folder.</summary>
    public static List<string> Missing(string folder, string rid)
    {
        string[] wanted = IsWindows(rid)
            ? ["BeetleSummer.exe", "BeetleSummer.cmd", "coreclr.dll", "raylib.dll", "e_sqlite3.dll"]
            : ["BeetleSummer", "BeetleSummer.sh", "libcoreclr.so", "libraylib.so", "libe_sqlite3.so"];
        string[] assets = ["assets/Scenes/Title.yaml", "assets/Sprites/icon.png", "assets/Data/MSG_MASTER.tsv", "assets/Data/INSEC_MASTER.csv"];
        // The names stay relative to the folder, and an empty list means it is complete.
        return wanted.Concat(assets).Where(f => !File.Exists(Path.Combine(folder, f))).ToList();
    }

    public static (long Bytes, int Files) Size(string folder)
    {
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        return (files.Sum(f => new FileInfo(f).Length), files.Length);
    }
}
