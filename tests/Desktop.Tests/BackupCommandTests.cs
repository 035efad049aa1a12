/*
 * Drives the built game as a child process and judges it by its exit code, its two output streams
 * and the files it leaves in a data folder. Play starts the game headless with a small script that
 * changes or checks records, while GameRun.Of runs a save command on the same folder. The order of
 * runs matters: a first start finds no save and makes no backup, so a test needs a second start to
 * get one, and that copy holds what the first run saved. Expected exit codes are 0 for done, 2 for
 * arguments refused, and 3 for a folder in use or a damaged save.
 */
using System.Text.RegularExpressions;

namespace BeetleSummer.Desktop.Tests;

// The save commands as a player runs them: the built game with --list-backups, --restore-backup, --export-save and
// --import-save, the copy made at a start, the line of a damaged save, and a backups folder the game cannot use.
public sealed class BackupCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row too gets its own folder
    /// and no save carries over.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("beetle-backupcli-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    private string Script(string text)
    {
        // One test calls Play several times in the same folder, so each script gets a unique name.
        var f = Path.Combine(_tmp, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(f, text);
        return f;
    }

    private GameRun Play(string data, string script) => GameRun.Of("--headless", "--data-dir", data, "--seed", "3", "--lang", "en", "--script", Script(script));

    [Fact]
    public void Backups_are_made_at_a_start_listed_restored_exported_and_imported()
    {
        var data = Path.Combine(_tmp, "data");
        Assert.Equal(0, Play(data, "record dDataMain goldCoin 100\nbug kabuto01\n").Exit);
        // The backup is taken from the save found at the start, and here there was none.
        Assert.False(Directory.Exists(Path.Combine(data, "backups")), "a backup of a save that was not there");
        // The next start copies the save as it found it, then plays on.
        var second = Play(data, "record dDataMain goldCoin 250\n");
        Assert.True(second.Exit == 0, second.ToString());

        var list = GameRun.Of("--list-backups", "--data-dir", data);

        Assert.True(list.Exit == 0, list.ToString());
        Assert.Equal("", list.Err);
        Assert.Equal($"Backups of the save in {Path.Combine(data, "backups")}, newest first (--restore-backup N puts one back):", list.OutLines[0]);
        // The copy says 100 coins, not 250, which shows it was made before the second script
        // changed the record.
        Assert.Matches(@"^1  \d{4}-\d\d-\d\d \d\d:\d\d  1 bug, 100 coins, stage 1  save-\d{4}-\d\d-\d\d\.db$", list.OutLines[1]);

        // Exported before the restore below, so the file holds 250 coins even after this data
        // folder has gone back to 100.
        var carried = Path.Combine(_tmp, "carried.db");
        var export = GameRun.Of("--export-save", carried, "--data-dir", data);
        Assert.True(export.Exit == 0, export.ToString());
        Assert.Equal($"The save (1 bug, 250 coins, stage 1) is written to {carried}; --import-save puts it in place on any machine", export.Out.Trim());

        var restore = GameRun.Of("--restore-backup", "1", "--data-dir", data);
        Assert.True(restore.Exit == 0, restore.ToString());
        // The temp path is escaped because it goes into a pattern; the looser [-0-9]+ lets the
        // kept file's name carry more digits than the date alone.
        Assert.Matches($@"^Backup 1 is the save now \(1 bug, 100 coins, stage 1\); the save it replaced is kept as {Regex.Escape(Path.Combine(data, "backups"))}/save-[-0-9]+-before-restore\.db$", restore.Out.Trim());
        var back = Play(data, "expect-record dDataMain goldCoin 100\n");
        Assert.True(back.Exit == 0, back.ToString());
        // The save the restore replaced is there to go back to.
        Assert.Contains(GameRun.Of("--list-backups", "--data-dir", data).OutLines, l => l.Contains("1 bug, 250 coins, stage 1") && l.EndsWith("(before restore)"));

        // Another machine's data folder, new to the game.
        var other = Path.Combine(_tmp, "other");
        var import = GameRun.Of("--import-save", carried, "--data-dir", other);
        Assert.True(import.Exit == 0, import.ToString());
        Assert.Equal($"The save in {carried} is the save now (1 bug, 250 coins, stage 1)", import.Out.Trim());
        Assert.Equal(0, Play(other, "expect-record dDataMain goldCoin 250\n").Exit);
    }

    // Refused in one line, with the exit code of the README, and the save as it was.
    [Theory]
    [InlineData("--import-save {text}", 2, "--import-save \"{text}\": is not a save file (not a database); nothing was changed")]
    [InlineData("--import-save {tmp}/missing.db", 2, "--import-save \"{tmp}/missing.db\": no such file; wants a save file (made by --export-save, or a prefs.db)")]
    [InlineData("--restore-backup 9", 2, "--restore-backup \"9\": wants a number from 1 to 1 (--list-backups lists them)")]
    [InlineData("--restore-backup 0", 2, "--restore-backup \"0\": wants a backup's number, a whole number from 1 (--list-backups lists them)")]
    [InlineData("--restore-backup", 2, "--restore-backup: no value given; wants a backup's number (--list-backups lists them)")]
    [InlineData("--export-save {text}", 2, "--export-save \"{text}\": already exists, and nothing is written over it; wants a new file")]
    [InlineData("--list-backups --restore-backup 1", 2, "--list-backups and --restore-backup: one at a time; wants one of --list-backups, --restore-backup, --export-save, --import-save")]
    [InlineData("--restore-backup 1 --seed x", 2, "--seed \"x\": wants a whole number, like 7")]
    [InlineData("--restore-backup 1 {locked}", 3, "Another Beetle Summer is already running on the data folder {data}: close it first, or start this one with another --data-dir")]
    [InlineData("--import-save {text} {locked}", 3, "Another Beetle Summer is already running on the data folder {data}: close it first, or start this one with another --data-dir")]
    public void A_save_command_that_cannot_be_done_is_refused_in_one_line_and_changes_nothing(string args, int exit, string says)
    {
        var data = Path.Combine(_tmp, "data");
        Assert.Equal(0, Play(data, "record dDataMain goldCoin 100\n").Exit);
        // The second start makes the single backup that the "from 1 to 1" message counts on.
        Assert.Equal(0, Play(data, "record dDataMain goldCoin 200\n").Exit);
        var text = Path.Combine(_tmp, "notes.txt");
        File.WriteAllText(text, "not a save");
        // Applied to the arguments and the expected message alike, so both name the same paths. It
        // leaves {locked} alone, which is a switch for the test and not an argument.
        string Fill(string s) => s.Replace("{text}", text).Replace("{tmp}", _tmp).Replace("{data}", data);
        // Contents by path, to compare after the run. Lock files are left out, since they belong
        // to running a command or holding the folder and not to the save.
        var before = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock")).ToDictionary(f => f, File.ReadAllBytes);
        // Paths are filled in before the split on spaces, so the temp path must not contain a
        // space. With --data-dir put last, the row that gives --restore-backup no value has
        // another option right behind it, which must not be taken as the number.
        var argv = Fill(args).Split(' ').Where(a => a != "{locked}").Concat(["--data-dir", data]).ToArray();

        GameRun run;
        // Rows with {locked} hold the folder's lock in the test process while the game runs; for
        // the others the resource is null, which using accepts and ignores.
        using (args.Contains("{locked}") ? DataFolderLock.Take(data) : null) run = GameRun.Of(argv);

        Assert.True(run.Exit == exit, run.ToString());
        Assert.Equal(Fill(says), Assert.Single(run.ErrLines));
        Assert.Equal("", run.Out);
        var after = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock")).ToDictionary(f => f, File.ReadAllBytes);
        // Comparing the file names as well catches a file that was added, which the check of
        // contents below would miss.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
        // The notes lie outside the data folder, so the snapshot does not cover them; this matters
        // most for the export that names them as its target.
        Assert.Equal("not a save", File.ReadAllText(text));
    }

    [Fact]
    public void The_line_of_a_damaged_save_names_the_newest_backup_and_the_command_that_puts_it_back()
    {
        var data = Path.Combine(_tmp, "data");
        Assert.Equal(0, Play(data, "record dDataMain goldCoin 300\nbug kabuto01\nbug kabuto01\n").Exit);
        // This start makes the backup with 2 bugs and 300 coins that the damaged save is later
        // replaced by.
        Assert.Equal(0, Play(data, "wait 0.1\n").Exit);
        var db = Path.Combine(data, "prefs.db");
        // OpenWrite keeps the existing bytes, so the file still begins as the save did but has its
        // length forced to 5000 bytes.
        using (var f = File.OpenWrite(db)) f.SetLength(5000);

        var run = Play(data, "wait 0.1\n");

        Assert.True(run.Exit == 3, run.ToString());
        var line = Assert.Single(run.ErrLines);
        // The reason in brackets is left open, while the command must match to the last character,
        // data folder in quotes included, so that a player can copy it. Doubled braces in the
        // interpolated string become the single ones of the pattern.
        Assert.Matches($@"^\[ERR\] {Regex.Escape(db)} is damaged \(.+\); the newest backup that reads, of \d{{4}}-\d\d-\d\d \d\d:\d\d \(2 bugs, 300 coins, stage 1\), "
            + $@"is put back by starting the game with --restore-backup 1 --data-dir ""{Regex.Escape(data)}""$", line);

        // Follows the advice of the line just checked, which also shows that a restore works while
        // the save in place is damaged.
        Assert.Equal(0, GameRun.Of("--restore-backup", "1", "--data-dir", data).Exit);
        var again = Play(data, "expect-record dDataMain goldCoin 300\n");
        Assert.True(again.Exit == 0, again.ToString());
    }

    [Fact]
    public void A_backups_folder_the_game_cannot_use_is_one_warning_and_the_game_plays_on()
    {
        var data = Path.Combine(_tmp, "data");
        Assert.Equal(0, Play(data, "record dDataMain goldCoin 100\n").Exit);
        // Works only because the first start made no backups folder; a folder of that name would
        // make this write throw.
        File.WriteAllText(Path.Combine(data, "backups"), "a file where the folder goes");

        var run = Play(data, "record dDataMain goldCoin 150\nexpect-record dDataMain goldCoin 150\n");

        Assert.True(run.Exit == 0, run.ToString());
        // Collection wants exactly these two lines in this order, so a repeated warning or an
        // extra error fails the test.
        Assert.Collection(run.ErrLines,
            l => Assert.StartsWith("[WRN] No backup of the save was made this time (", l),
            l => Assert.StartsWith("[INF] Beetle Summer: data in ", l));
        // The game must neither delete nor overwrite the file that stands in its way.
        Assert.Equal("a file where the folder goes", File.ReadAllText(Path.Combine(data, "backups")));
    }

    [Fact]
    public void Help_lists_the_save_commands()
    {
        var help = GameRun.Of("--help");
        Assert.Equal(0, help.Exit);
        foreach (var o in new[] { "--list-backups", "--restore-backup N", "--export-save FILE", "--import-save FILE" }) Assert.Contains(o, help.Out);
    }
}
