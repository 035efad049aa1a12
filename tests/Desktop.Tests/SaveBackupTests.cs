using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Desktop.Tests;

// The copies of the save: one a day of play, the last seven kept, a copy never made over the only good one; restores
// and imports that take in only a save whose records read and keep the one they replace; and a backups folder that
// cannot be used never stops the game.
public sealed class SaveBackupTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("beetle-backups-").FullName;

    public void Dispose()
    {
        var backups = Path.Combine(_tmp, "data", SaveBackups.FolderName);
        if (Directory.Exists(backups) && new FileInfo(backups).LinkTarget is null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(backups, (UnixFileMode)0b111_101_101);
        try { Directory.Delete(_tmp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Data => Path.Combine(_tmp, "data");

    private SaveBackups Backups() => new(Data);

    /// <summary>Noon of day <paramref name="day"/> of January 2027.</summary>
    private static DateTime Day(int day) => new DateTime(2027, 1, 1, 12, 0, 0).AddDays(day - 1);

    /// <summary>A save with these coins and bugs, or with <paramref name="collection"/> stored as it stands.</summary>
    internal static void MakeSave(string file, int coins, int bugs = 1, string? collection = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var store = new PrefStore(file);
        store.SetString(SaveSummary.ProgressKey, DataMng.LoadAsString(typeof(dDataMain), new dDataMain { goldCoin = coins, stageList = [2, 2, 1, 0] }));
        var beetles = new dDataBeetle();
        for (var i = 0; i < bugs; i++) beetles.myBugs.Add(new MyBugs { idx = i + 1, keyIMG = "kabuto01" });
        store.SetString(SaveSummary.CollectionKey, collection ?? DataMng.LoadAsString(typeof(dDataBeetle), beetles));
        store.SetInt("_keyTutorial", 3);
    }

    private string SaveFile => Path.Combine(Data, SaveBackups.SaveFileName);

    /// <summary>The copies as "day:coins", newest first.</summary>
    private string Kept() => string.Join(' ', Backups().List().Select(c => $"{c.Made.Day}:{c.Holds?.Coins.ToString() ?? "?"}"));

    // Starts as "day:coins" (the save holds those coins at that start), then the copies kept, newest first.
    [Theory]
    [InlineData("1:10 2:20 3:30", "3:30 2:20 1:10")]
    [InlineData("1:10 2:20 3:30 4:40 5:50 6:60 7:70 8:80 9:90", "9:90 8:80 7:70 6:60 5:50 4:40 3:30")]
    // A later start the same day: the day's copy is replaced when the save has changed, and left as it is when not.
    [InlineData("1:10 1:10 1:10", "1:10")]
    [InlineData("1:10 2:20 2:25 2:30", "2:30 1:10")]
    // Days without play are not counted: seven days of play are kept however far apart.
    [InlineData("1:10 3:30 10:100 20:200 21:210 25:250 28:280 30:300", "30:300 28:280 25:250 21:210 20:200 10:100 3:30")]
    // The clock set back: the copy made today stays, beside the newest six others.
    [InlineData("10:1 11:2 12:3 13:4 14:5 15:6 16:7 2:8", "16:7 15:6 14:5 13:4 12:3 11:2 2:8")]
    public void One_copy_a_day_of_play_and_the_last_seven_kept(string starts, string kept)
    {
        foreach (var start in starts.Split(' '))
        {
            var (day, coins) = (int.Parse(start.Split(':')[0]), int.Parse(start.Split(':')[1]));
            MakeSave(SaveFile, coins);
            var dayCopy = Path.Combine(Data, SaveBackups.FolderName, $"save-2027-01-{day:00}.db");
            var before = File.Exists(dayCopy) ? SaveBackups.Inspect(dayCopy).Coins : (int?)null;
            if (before is not null) File.SetLastWriteTime(dayCopy, Day(day).AddHours(-11));

            Assert.Null(Backups().AtStart(Day(day)));

            // Left alone when the save is as it was: not even written again.
            if (before == coins) Assert.Equal(Day(day).AddHours(-11), File.GetLastWriteTime(dayCopy));
            Assert.Equal(coins, SaveBackups.Inspect(dayCopy).Coins);
        }
        Assert.Equal(kept, Kept());
        Assert.Empty(Directory.GetFiles(Path.Combine(Data, SaveBackups.FolderName), "*.partial"));
    }

    [Fact]
    public void Files_that_are_not_the_games_copies_are_neither_listed_nor_removed()
    {
        var folder = Path.Combine(Data, SaveBackups.FolderName);
        Directory.CreateDirectory(folder);
        string[] foreign = ["notes.txt", "save-old.db", "save-2020-01-01.db.bak", "prefs.db", "save-2027-13-40.db"];
        foreach (var f in foreign) File.WriteAllText(Path.Combine(folder, f), "mine");
        Directory.CreateDirectory(Path.Combine(folder, "save-2020-01-02.db"));
        for (var day = 1; day <= 9; day++)
        {
            MakeSave(SaveFile, day);
            Assert.Null(Backups().AtStart(Day(day)));
        }
        Assert.Equal("9:9 8:8 7:7 6:6 5:5 4:4 3:3", Kept());
        foreach (var f in foreign) Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, f)));
        Assert.True(Directory.Exists(Path.Combine(folder, "save-2020-01-02.db")));
    }

    [Fact]
    public void Without_a_save_no_copy_is_made_and_no_folder()
    {
        Directory.CreateDirectory(Data);
        Assert.Null(Backups().AtStart(Day(1)));
        Assert.False(Directory.Exists(Path.Combine(Data, SaveBackups.FolderName)));
    }

    // A backups folder the game cannot use: one warning, the save untouched, the copies already there kept.
    [SkippableTheory]
    [InlineData("a file in its place")]
    [InlineData("read-only")]
    public void A_backups_folder_that_cannot_be_written_is_one_warning(string folderIs)
    {
        MakeSave(SaveFile, 10);
        var folder = Path.Combine(Data, SaveBackups.FolderName);
        if (folderIs == "a file in its place") File.WriteAllText(folder, "not a folder");
        else
        {
            Skip.If(OperatingSystem.IsWindows(), "read-only folders as Unix has them");
            Assert.Null(Backups().AtStart(Day(1)));
            if (!OperatingSystem.IsWindows()) MakeReadOnly(folder);
        }
        var save = File.ReadAllBytes(SaveFile);

        var warning = Backups().AtStart(Day(2));

        Assert.NotNull(warning);
        Assert.StartsWith("No backup of the save was made this time (", warning);
        Assert.EndsWith("play goes on, and the backups already there are kept", warning);
        Assert.DoesNotContain('\n', warning);
        Assert.Equal(save, File.ReadAllBytes(SaveFile));
        if (folderIs == "read-only" && !File.Exists(Path.Combine(folder, "save-2027-01-01.db"))) Assert.Equal("/proc/self/fdinfo", new FileInfo(folder).LinkTarget);
        else if (folderIs == "read-only") Assert.Equal(10, SaveBackups.Inspect(Path.Combine(folder, "save-2027-01-01.db")).Coins);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void MakeReadOnly(string folder)
    {
        File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
        // Whoever may write anyway (the system's administrator, as a container's tests often run) finds the
        // backups folder to be one that no one may write: one of the system's own process folders.
        if (!CanWrite(folder)) return;
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        Directory.Delete(folder, true);
        File.CreateSymbolicLink(folder, "/proc/self/fdinfo");
        Assert.False(CanWrite(folder), "no read-only folder to test with");
    }

    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, ".probe"), "");
            File.Delete(Path.Combine(folder, ".probe"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void A_save_with_a_record_that_does_not_read_is_not_copied_and_the_warning_names_the_newest_good_copy()
    {
        MakeSave(SaveFile, 10, bugs: 3);
        Assert.Null(Backups().AtStart(Day(1)));
        File.SetLastWriteTime(Path.Combine(Data, "backups", "save-2027-01-01.db"), Day(1));
        MakeSave(SaveFile, 10, collection: "not Base64 at all");

        var warning = Backups().AtStart(Day(1));

        Assert.Equal($"The save {SaveFile} holds a record the game cannot read (the stored dDataBeetle is not Base64), so no backup is made of it; "
            + "the newest backup that reads, of 2027-01-01 12:00 (3 bugs, 10 coins, stage 3), is put back by starting the game with --restore-backup 1", warning);
        Assert.Equal(3, SaveBackups.Inspect(Path.Combine(Data, "backups", "save-2027-01-01.db")).Bugs);
    }

    // Files offered to a restore or an import, and what the refusal says. Each is refused with nothing changed.
    public static TheoryData<string, string> NotSaves => new()
    {
        { "a text file", "is not a save file (not a database)" },
        { "an empty file", "is not a save file (a database without the save's prefs table)" },
        { "another program's database", "is not a save file (a database without the save's prefs table)" },
        { "a prefs table of another shape", "holds a prefs table of another shape" },
        { "a save cut short", "is damaged" },
        { "a save whose collection does not read", "the stored dDataBeetle is not Base64" },
        { "a save whose progress does not read", "the stored dDataMain cannot be read" },
        { "a folder", "names a folder" },
        { "missing", "no such file" },
    };

    private string Offered(string kind)
    {
        var file = Path.Combine(_tmp, "offered.db");
        switch (kind)
        {
            case "a text file": File.WriteAllText(file, "SQLite format 3 is what this says, but it is only text\n"); break;
            case "an empty file": File.WriteAllBytes(file, []); break;
            case "another program's database": Sql(file, "CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES('hello');"); break;
            case "a prefs table of another shape": Sql(file, "CREATE TABLE prefs(id INTEGER, blob BLOB);"); break;
            case "a save cut short":
                MakeSave(file, 10, collection: Convert.ToBase64String(new byte[200_000]));
                using (var f = File.OpenWrite(file)) f.SetLength(f.Length / 3);
                break;
            case "a save whose collection does not read": MakeSave(file, 10, collection: "not Base64 at all"); break;
            case "a save whose progress does not read":
                MakeSave(file, 10);
                using (var s = new PrefStore(file)) s.SetString(SaveSummary.ProgressKey, Convert.ToBase64String("<dDataMain><goldCoin>lots</goldCoin></dDataMain>"u8));
                break;
            case "a folder": Directory.CreateDirectory(file); break;
        }
        return file;
    }

    private static void Sql(string file, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every file of the data folder and its backups, with its bytes (the lock aside).</summary>
    private Dictionary<string, string> Everything() =>
        Directory.GetFiles(Data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal))
            .ToDictionary(f => f, f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    [Theory]
    [MemberData(nameof(NotSaves))]
    public void A_file_that_is_not_a_save_the_game_can_read_is_refused_by_import_and_restore_and_nothing_changes(string kind, string says)
    {
        MakeSave(SaveFile, 10);
        Assert.Null(Backups().AtStart(Day(1)));
        var offered = Offered(kind);
        var before = Everything();

        var import = Assert.Throws<SaveCommandException>(() => Backups().Import(offered, Day(2)));

        Assert.Equal(2, import.ExitCode);
        Assert.StartsWith($"--import-save \"{offered}\": ", import.Message);
        Assert.Contains(says, import.Message);
        Assert.DoesNotContain('\n', import.Message);
        Assert.Equal(before, Everything());
        if (kind is "a folder" or "missing") return;

        // The same file as a backup: listed as one that cannot be read, and refused by a restore.
        var asCopy = Path.Combine(Data, SaveBackups.FolderName, "save-2027-01-02.db");
        File.Copy(offered, asCopy);
        before = Everything();
        var listed = Backups().List()[0];
        Assert.Equal(asCopy, listed.File);
        Assert.Null(listed.Holds);
        Assert.Contains(says, listed.Problem);

        var restore = Assert.Throws<SaveCommandException>(() => Backups().Restore(1, Day(2)));

        Assert.Equal(2, restore.ExitCode);
        Assert.StartsWith("--restore-backup \"1\": ", restore.Message);
        Assert.Contains(says, restore.Message);
        Assert.Equal(before, Everything());
    }

    [Fact]
    public void A_good_save_is_imported_and_the_one_it_replaces_is_kept_as_a_backup()
    {
        MakeSave(SaveFile, 10, bugs: 1);
        var other = Path.Combine(_tmp, "other", SaveBackups.SaveFileName);
        MakeSave(other, 500, bugs: 4);
        // A name that is only a name: never a command of a shell, never part of the store's SQL or its connection.
        var exported = Path.Combine(_tmp, "it's; DROP TABLE prefs;-- $(touch pwned) 'x'.db");
        Assert.Equal(new SaveSummary(4, 500, 3), new SaveBackups(Path.GetDirectoryName(other)!).Export(exported));

        var (holds, kept) = Backups().Import(exported, Day(3).AddMinutes(5));

        Assert.Equal(new SaveSummary(4, 500, 3), holds);
        Assert.Equal(new SaveSummary(4, 500, 3), SaveBackups.Inspect(SaveFile));
        Assert.Equal(Path.Combine(Data, SaveBackups.FolderName, "save-2027-01-03-120500-before-import.db"), kept);
        var copy = Assert.Single(Backups().List());
        Assert.Equal(("before import", 10), (copy.Kind, copy.Holds!.Value.Coins));
        // The save opens as the game opens it, in its own journal mode again.
        using (var store = new PrefStore(SaveFile)) Assert.Equal(3, store.GetInt("_keyTutorial"));
        Assert.False(File.Exists(Path.Combine(Data, "prefs.db.incoming")));
        Assert.Equal(new SaveSummary(4, 500, 3), SaveBackups.Inspect(exported));
        Assert.Equal([exported], Directory.GetFiles(_tmp, "*pwned*", SearchOption.AllDirectories));
        Assert.False(File.Exists("pwned"));
    }

    [Fact]
    public void A_restore_puts_the_copy_back_and_keeps_a_damaged_save_as_it_was_found()
    {
        MakeSave(SaveFile, 10);
        Assert.Null(Backups().AtStart(Day(1)));
        MakeSave(SaveFile, 20);
        Assert.Null(Backups().AtStart(Day(2)));
        // The save is damaged while the game is away.
        using (var f = File.OpenWrite(SaveFile)) f.SetLength(5000);
        var damaged = File.ReadAllBytes(SaveFile);
        Assert.Equal(["2:20", "1:10"], Backups().List().Select(c => $"{c.Made.Day}:{c.Holds!.Value.Coins}"));

        var (holds, kept) = Backups().Restore(2, Day(3));

        Assert.Equal(10, holds.Coins);
        Assert.Equal(10, SaveBackups.Inspect(SaveFile).Coins);
        Assert.Equal(damaged, File.ReadAllBytes(kept!));
        // The kept one comes first now, and says it does not read.
        var list = Backups().List();
        Assert.Equal((kept, "before restore", null), (list[0].File, list[0].Kind, list[0].Holds));
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void A_save_left_by_a_killed_game_is_kept_with_its_last_commits_and_its_journal_does_not_follow_the_restored_one()
    {
        MakeSave(SaveFile, 10);
        Assert.Null(Backups().AtStart(Day(1)));
        // A game killed while it plays: its last commits are in the journal beside the save, not yet in the save.
        var killed = Path.Combine(_tmp, "killed");
        Directory.CreateDirectory(killed);
        using (var playing = new PrefStore(SaveFile))
        {
            playing.SetString(SaveSummary.ProgressKey, DataMng.LoadAsString(typeof(dDataMain), new dDataMain { goldCoin = 99 }));
            Assert.True(new FileInfo(SaveFile + "-wal").Length > 0);
            foreach (var f in new[] { "", "-wal" }) File.Copy(SaveFile + f, Path.Combine(killed, SaveBackups.SaveFileName + f));
        }
        foreach (var f in new[] { "", "-wal", "-shm" }) File.Delete(SaveFile + f);
        foreach (var f in new[] { "", "-wal" }) File.Copy(Path.Combine(killed, SaveBackups.SaveFileName + f), SaveFile + f);

        var (holds, kept) = Backups().Restore(1, Day(2));

        Assert.Equal(10, holds.Coins);
        Assert.Equal(99, SaveBackups.Inspect(kept!).Coins);
        using var store = new PrefStore(SaveFile);
        Assert.Equal(10, SaveSummary.Read(store.GetString(SaveSummary.ProgressKey), null).Coins);
    }

    [Fact]
    public void A_restore_of_a_number_that_is_not_a_copy_is_refused()
    {
        var none = Assert.Throws<SaveCommandException>(() => Backups().Restore(1, Day(1)));
        Assert.Equal((2, $"--restore-backup \"1\": there are no backups in {Path.Combine(Data, "backups")} yet; one is made each day the game starts"), (none.ExitCode, none.Message));
        MakeSave(SaveFile, 10);
        Assert.Null(Backups().AtStart(Day(1)));
        var far = Assert.Throws<SaveCommandException>(() => Backups().Restore(2, Day(1)));
        Assert.Equal((2, "--restore-backup \"2\": wants a number from 1 to 1 (--list-backups lists them)"), (far.ExitCode, far.Message));
    }

    [Fact]
    public void An_export_never_writes_over_a_file_and_names_what_is_wrong()
    {
        Directory.CreateDirectory(Data);
        var target = Path.Combine(_tmp, "out.db");
        Assert.Contains("there is no save in", Assert.Throws<SaveCommandException>(() => Backups().Export(target)).Message);
        MakeSave(SaveFile, 10);
        File.WriteAllText(target, "the player's own file");
        Assert.Contains("already exists, and nothing is written over it", Assert.Throws<SaveCommandException>(() => Backups().Export(target)).Message);
        Assert.Equal("the player's own file", File.ReadAllText(target));
        Assert.Contains("does not exist", Assert.Throws<SaveCommandException>(() => Backups().Export(Path.Combine(_tmp, "no-folder", "out.db"))).Message);
        MakeSave(SaveFile, 10, collection: "not Base64 at all");
        var damaged = Assert.Throws<SaveCommandException>(() => Backups().Export(Path.Combine(_tmp, "new.db")));
        Assert.Equal(3, damaged.ExitCode);
        Assert.Contains("holds a record the game cannot read", damaged.Message);
        Assert.Equal([Path.Combine(_tmp, "out.db")], Directory.GetFiles(_tmp));
    }
}
