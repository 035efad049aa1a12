using System.Globalization;
using System.Text.RegularExpressions;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Desktop;

/// <summary>One copy of the save in the backups folder: its file, when it was made, why, and what it holds (or why it
/// cannot be read).</summary>
public sealed record SaveCopy(string File, DateTime Made, string Kind, SaveSummary? Holds, string? Problem)
{
    /// <summary>"2027-01-04 10:15" and what it holds, in one line.</summary>
    public string Describe() =>
        $"{Made.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}  {(Holds is { } h ? h.ToString() : "cannot be read: " + Problem)}";
}

/// <summary>A save command that cannot be done: one line, the exit code it ends with, and nothing changed.</summary>
public sealed class SaveCommandException(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// The copies of the save in "backups" in the data folder. At each start, before the game opens the save, the day's
/// copy is made (one per day of play, the last <see cref="Kept"/> days kept); a restore or an import keeps the save it
/// replaces there first. Every copy is made beside its place under a temporary name, checked (its records read with
/// the game's own readers) and only then renamed into place, so a copy is never written over the only good one and a
/// kill at any moment leaves the save and the copies that were there as they were.
/// </summary>
public sealed partial class SaveBackups(string dataDir)
{
    public const string FolderName = "backups";
    public const string SaveFileName = "prefs.db";

    /// <summary>How many days' copies are kept, and how many copies of saves replaced by a restore or an import.</summary>
    public const int Kept = 7;

    /// <summary>The largest file taken in as a save (far above two records at their limit, with the store's pages).</summary>
    public const long MaxSaveBytes = 128L * 1024 * 1024;

    private const string Partial = ".partial";
    private const string Incoming = SaveFileName + ".incoming";
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    // "save-2027-01-04.db" is a day's copy; "save-2027-01-04-101530-before-restore.db" the save a restore replaced.
    [GeneratedRegex(@"^save-(\d{4}-\d{2}-\d{2})(?:-(\d{6})-(before-restore|before-import))?\.db$", RegexOptions.CultureInvariant)]
    private static partial Regex CopyName();

    public string DataDir { get; } = dataDir;

    /// <summary>The data folder as the player named it on the command line, for the commands the game suggests; null
    /// for the default folder.</summary>
    public string? DataDirArg { get; init; }
    public string Folder => Path.Combine(DataDir, FolderName);
    public string SaveFile => Path.Combine(DataDir, SaveFileName);

    /// <summary>What a store file holds, read with the game's own readers; <see cref="PrefStoreException"/> when it is not
    /// a save, <see cref="RecordException"/> when a record in it cannot be read.</summary>
    public static SaveSummary Inspect(string file) => Inspect(StoreFile.Read(file));

    private static SaveSummary Inspect(IReadOnlyDictionary<string, object> rows) =>
        SaveSummary.Read(Text(rows, SaveSummary.ProgressKey), Text(rows, SaveSummary.CollectionKey));

    private static string? Text(IReadOnlyDictionary<string, object> rows, string key) =>
        rows.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;

    /// <summary>The copies, newest first (the numbers of <c>--restore-backup</c> count from 1 in this order). Files of
    /// other names are not the game's and are left alone; a folder that is missing or cannot be read lists none.</summary>
    public IReadOnlyList<SaveCopy> List() => Copies(inspect: true);

    // Without inspect, the copies by name and date only (what the pruning needs: reading each would cost every start).
    private List<SaveCopy> Copies(bool inspect)
    {
        var found = new List<SaveCopy>();
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        foreach (var file in files)
        {
            if (Made(file) is not var (made, kind)) continue;
            SaveSummary? holds = null;
            string? problem = null;
            try
            {
                if (inspect) holds = Inspect(file);
            }
            catch (Exception e) when (e is PrefStoreException or RecordException or IOException or UnauthorizedAccessException)
            {
                problem = Problem(e, file);
            }
            found.Add(new SaveCopy(file, made, kind, holds, problem));
        }
        found.Sort((a, b) => b.Made != a.Made ? b.Made.CompareTo(a.Made) : string.CompareOrdinal(b.File, a.File));
        return found;
    }

    // In the names, dates are written the same way whatever the player's language and calendar.
    private static string Day(DateTime t) => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string Second(DateTime t) => t.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>When a copy of this name was made and why; null for a file that is not one of the game's copies.</summary>
    private static (DateTime Made, string Kind)? Made(string file)
    {
        var m = CopyName().Match(Path.GetFileName(file));
        if (!m.Success || !DateTime.TryParseExact(m.Groups[1].Value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return null;
        if (m.Groups[2].Success)
        {
            if (!DateTime.TryParseExact(m.Groups[1].Value + m.Groups[2].Value, "yyyy-MM-ddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return null;
            return (at, m.Groups[3].Value.Replace('-', ' '));
        }
        // A day's copy is dated by its name; the time of day is when it was last made that day.
        DateTime written;
        try
        {
            written = File.GetLastWriteTime(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            written = day;
        }
        return (written.Date == day ? written : day, "day");
    }

    /// <summary>Why a file cannot be used, without its path when the path is the file's own.</summary>
    public static string Problem(Exception e, string file) => e switch
    {
        PrefStoreException p when p.Message.StartsWith(p.File + " ", StringComparison.Ordinal) && p.File == file => p.Message[(p.File.Length + 1)..],
        RecordException r => r.Message,
        _ => e.Message,
    };

    /// <summary>
    /// The day's copy, made before the game opens the save (the data folder's lock held): the first start of a day
    /// adds one, a later start that day replaces it only when the save has changed since. Returns a warning for the
    /// log when no copy could be made (a folder that is missing and cannot be made, read-only or full), or when the
    /// save itself holds a record the game cannot read; null when all went well or there is no save yet. It never
    /// throws for what it finds on the disk: play goes on.
    /// </summary>
    public string? AtStart(DateTime now, ILogSink? trace = null)
    {
        if (!File.Exists(SaveFile)) return null;
        var partial = Path.Combine(Folder, $".save-{Day(now)}{Partial}");
        try
        {
            Directory.CreateDirectory(Folder);
            ClearPartials();
            // A save that a killed restore or import was bringing in, never put in place.
            Delete(Path.Combine(DataDir, Incoming));
            try
            {
                StoreFile.Copy(SaveFile, partial);
            }
            catch (PrefStoreException e) when (e.File == SaveFile)
            {
                // The save itself cannot be used: the store says so when it opens, naming the newest copy.
                Delete(partial);
                trace?.Write(Engine.LogLevel.Debug, $"No backup of the save today: {e.Message}");
                return null;
            }
            IReadOnlyDictionary<string, object> rows;
            try
            {
                rows = StoreFile.Read(partial);
            }
            catch (PrefStoreException e)
            {
                // A faithful copy of a damaged save is damaged too: the store names the save when it opens.
                Delete(partial);
                trace?.Write(Engine.LogLevel.Debug, $"No backup of the save today, it does not read: {e.Message}");
                return null;
            }
            try
            {
                Inspect(rows);
            }
            catch (RecordException e)
            {
                Delete(partial);
                return $"The save {SaveFile} holds a record the game cannot read ({e.Message}), so no backup is made of it; {RestoreHint()}";
            }
            var day = Path.Combine(Folder, $"save-{Day(now)}.db");
            if (File.Exists(day) && SameRows(day, rows))
            {
                Delete(partial);
                trace?.Write(Engine.LogLevel.Debug, $"The save is as in today's backup {day}");
            }
            else
            {
                // A rename over the day's copy: at every moment one whole copy of the day is there.
                File.Move(partial, day, overwrite: true);
                trace?.Write(Engine.LogLevel.Debug, $"Backup of the save: {day}");
            }
            Prune(keep: day);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PrefStoreException)
        {
            Delete(partial);
            var why = e is PrefStoreException p ? p.Message : $"{Folder}: {e.Message}";
            return $"No backup of the save was made this time ({why}); play goes on, and the backups already there are kept";
        }
    }

    private static bool SameRows(string file, IReadOnlyDictionary<string, object> rows)
    {
        IReadOnlyDictionary<string, object> other;
        try
        {
            other = StoreFile.Read(file);
        }
        catch (PrefStoreException)
        {
            return false;
        }
        return other.Count == rows.Count && rows.All(r => other.TryGetValue(r.Key, out var v) && Same(v, r.Value));
    }

    private static bool Same(object a, object b) => a is byte[] x && b is byte[] y ? x.AsSpan().SequenceEqual(y) : Equals(a, b);

    /// <summary>"the newest backup, 2027-01-04 10:15 (3 bugs, ...), is put back with --restore-backup 1" for the line
    /// of a save that cannot be used; or how to look for one when there is no readable copy.</summary>
    public string RestoreHint()
    {
        var (copy, number) = List().Select((c, i) => (c, i + 1)).FirstOrDefault(x => x.c.Holds is not null);
        if (copy is null) return "there is no backup of it that reads (--list-backups lists the backups)";
        var made = copy.Made.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var folder = DataDirArg is null ? "" : $" --data-dir \"{DataDirArg}\"";
        return $"the newest backup that reads, of {made} ({copy.Holds}), is put back by starting the game with --restore-backup {number}{folder}";
    }

    /// <summary>The newest <see cref="Kept"/> copies of each kind stay (and <paramref name="keep"/>, whatever its date);
    /// only files named as the game's copies are ever removed.</summary>
    private void Prune(string? keep)
    {
        foreach (var kind in Copies(inspect: false).GroupBy(c => c.Kind == "day"))
        {
            var others = kind.Where(c => c.File != keep).ToList();
            var room = Kept - (kind.Any(c => c.File == keep) ? 1 : 0);
            foreach (var old in others.Skip(room)) Delete(old.File);
        }
    }

    private void ClearPartials()
    {
        foreach (var f in Directory.GetFiles(Folder, "*" + Partial)) Delete(f);
    }

    private static void Delete(string file)
    {
        try
        {
            File.Delete(file);
            foreach (var c in Companions) File.Delete(file + c);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's clearing.
        }
    }

    /// <summary>Puts copy <paramref name="number"/> of <see cref="List"/> back as the save.</summary>
    public (SaveSummary Holds, string? Kept) Restore(int number, DateTime now)
    {
        var copies = List();
        if (copies.Count == 0)
            throw new SaveCommandException($"--restore-backup \"{number}\": there are no backups in {Folder} yet; one is made each day the game starts", 2);
        if (number < 1 || number > copies.Count)
            throw new SaveCommandException($"--restore-backup \"{number}\": wants a number from 1 to {copies.Count} (--list-backups lists them)", 2);
        return Install(copies[number - 1].File, $"--restore-backup \"{number}\"", "before-restore", now);
    }

    /// <summary>Takes the save in <paramref name="file"/> (made by --export-save, or another machine's save) as the save.</summary>
    public (SaveSummary Holds, string? Kept) Import(string file, DateTime now) => Install(file, $"--import-save \"{file}\"", "before-import", now);

    /// <summary>Checks the save in <paramref name="source"/>, keeps the one in use as a copy, and puts it in its place.
    /// Nothing is changed unless every check passed and the save in use is kept.</summary>
    private (SaveSummary Holds, string? Kept) Install(string source, string what, string kind, DateTime now)
    {
        var incoming = Path.Combine(DataDir, Incoming);
        Delete(incoming);
        SaveSummary holds;
        try
        {
            BringIn(source, incoming, what);
            StoreFile.Settle(incoming);
            holds = Inspect(incoming);
        }
        catch (Exception e) when (e is PrefStoreException or RecordException)
        {
            Delete(incoming);
            var problem = Problem(e, incoming).Replace(incoming, source, StringComparison.Ordinal);
            throw new SaveCommandException($"{what}: {problem}; nothing was changed", 2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Delete(incoming);
            throw new SaveCommandException($"{what}: {DataDir} cannot be written ({e.Message}); nothing was changed", 3);
        }
        catch (SaveCommandException)
        {
            Delete(incoming);
            throw;
        }
        string? kept = null;
        try
        {
            if (File.Exists(SaveFile))
            {
                kept = KeepInUse(kind, now);
                // The save in use takes its journal into itself, so no journal of it is left beside the one coming in.
                try
                {
                    StoreFile.Settle(SaveFile);
                }
                catch (PrefStoreException)
                {
                    // Damaged: kept as it was found, journal and all, just above.
                }
                foreach (var c in Companions) File.Delete(SaveFile + c);
            }
            File.Move(incoming, SaveFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PrefStoreException)
        {
            Delete(incoming);
            throw new SaveCommandException($"{what}: the save in use could not be kept as a backup first ({e.Message}); nothing was changed", 3);
        }
        Prune(keep: kept);
        return (holds, kept);
    }

    /// <summary>A copy of the file to take in, made in the data folder: the source is only read, and never opened as a
    /// store (which could write beside it). A write-ahead journal left beside a save comes along with it.</summary>
    private static void BringIn(string source, string incoming, string what)
    {
        string? why = null;
        if (Directory.Exists(source)) why = "names a folder";
        else if (!File.Exists(source)) why = "no such file";
        else if (FileKind.NotRegular(source) is { } k) why = $"is {k}, not a regular file";
        if (why is not null) throw new SaveCommandException($"{what}: {why}; wants a save file (made by --export-save, or a {SaveFileName})", 2);
        CopyBytes(source, incoming, what);
        if (File.Exists(source + "-wal") && FileKind.NotRegular(source + "-wal") is null) CopyBytes(source + "-wal", incoming + "-wal", what);
    }

    private static void CopyBytes(string from, string to, string what)
    {
        FileStream input;
        try
        {
            input = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveCommandException($"{what}: cannot be read ({e.Message}); nothing was changed", 2);
        }
        using (input)
        using (var output = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            var chunk = new byte[1 << 16];
            long total = 0;
            while (input.Read(chunk, 0, chunk.Length) is var got and > 0)
            {
                if ((total += got) > MaxSaveBytes)
                    throw new SaveCommandException($"{what}: is larger than {MaxSaveBytes / (1024 * 1024)} MB, too large for a save; nothing was changed", 2);
                output.Write(chunk, 0, got);
            }
            output.Flush(flushToDisk: true);
        }
    }

    /// <summary>The save in use, kept as a copy before it is replaced; its file name. A save the store cannot copy
    /// (damaged) is kept byte for byte with its journal, so nothing of it is lost.</summary>
    private string KeepInUse(string kind, DateTime now)
    {
        Directory.CreateDirectory(Folder);
        // Named by the second it was made: a second one in the same second takes the next free second's name.
        while (File.Exists(Path.Combine(Folder, $"save-{Second(now)}-{kind}.db"))) now = now.AddSeconds(1);
        var target = Path.Combine(Folder, $"save-{Second(now)}-{kind}.db");
        var partial = Path.Combine(Folder, $".save-{Second(now)}-{kind}{Partial}");
        try
        {
            StoreFile.Copy(SaveFile, partial);
            File.Move(partial, target, overwrite: true);
        }
        catch (PrefStoreException e) when (e.File == SaveFile)
        {
            Delete(partial);
            CopyRaw(SaveFile, partial);
            if (new FileInfo(SaveFile + "-wal") is { Exists: true, Length: > 0 }) CopyRaw(SaveFile + "-wal", target + "-wal");
            File.Move(partial, target, overwrite: true);
        }
        catch
        {
            Delete(partial);
            throw;
        }
        return target;
    }

    private static void CopyRaw(string from, string to)
    {
        using var input = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var output = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None);
        input.CopyTo(output);
        output.Flush(flushToDisk: true);
    }

    /// <summary>Writes a copy of the save to the new file <paramref name="file"/>, checked before it gets that name.</summary>
    public SaveSummary Export(string file)
    {
        var what = $"--export-save \"{file}\"";
        if (!File.Exists(SaveFile)) throw new SaveCommandException($"{what}: there is no save in {DataDir} yet; nothing was written", 2);
        string full;
        try
        {
            full = Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new SaveCommandException($"{what}: not a usable path ({e.Message}); wants a new file", 2);
        }
        var folder = Path.GetDirectoryName(full);
        if (Directory.Exists(full)) throw new SaveCommandException($"{what}: names a folder; wants a new file", 2);
        if (File.Exists(full) || FileKind.NotRegular(full) is not null) throw new SaveCommandException($"{what}: already exists, and nothing is written over it; wants a new file", 2);
        if (folder is null || !Directory.Exists(folder)) throw new SaveCommandException($"{what}: the folder {folder} does not exist; wants a new file in a folder that does", 2);
        var partial = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}{Partial}");
        try
        {
            StoreFile.Copy(SaveFile, partial);
            var holds = Inspect(partial);
            File.Move(partial, full, overwrite: false);
            return holds;
        }
        catch (PrefStoreException e) when (e.File == SaveFile)
        {
            throw new SaveCommandException($"{what}: the save {e.Message}; nothing was written; {RestoreHint()}", 3);
        }
        catch (RecordException e)
        {
            throw new SaveCommandException($"{what}: the save {SaveFile} holds a record the game cannot read ({e.Message}); nothing was written; {RestoreHint()}", 3);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PrefStoreException)
        {
            throw new SaveCommandException($"{what}: cannot be written ({Problem(e, partial)}); wants a new file in a folder the game can write", 2);
        }
        finally
        {
            Delete(partial);
        }
    }
}
