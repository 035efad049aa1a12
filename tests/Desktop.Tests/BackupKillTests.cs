using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Game;
using Xunit.Abstractions;

namespace BeetleSummer.Desktop.Tests;

// The built game killed at random moments while it makes the day's copy at a start, and while it restores a backup:
// after every kill the save opens as the game opens it and its records read, and every backup that was there is still
// there and reads (or gave way, the oldest of seven, to a newer one).
public sealed class BackupKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 24;

    // Big enough that copying and checking it takes a good part of a run, so that kills land in the middle of it.
    private const int Bugs = 4000;

    private readonly string _tmp = Directory.CreateTempSubdirectory("beetle-backupkill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Killed_during_a_backup_or_a_restore_the_save_reads_and_the_backups_stay()
    {
        var data = Path.Combine(_tmp, "data");
        var save = Path.Combine(data, SaveBackups.SaveFileName);
        var backups = new SaveBackups(data);
        // Three earlier days of play, each with its copy, and a save that has moved on since.
        for (var day = 1; day <= 3; day++)
        {
            SaveBackupTests.MakeSave(save, coins: day, bugs: Bugs);
            Assert.Null(backups.AtStart(new DateTime(2026, 12, day, 12, 0, 0)));
        }
        SaveBackupTests.MakeSave(save, coins: 4, bugs: Bugs);
        var script = Path.Combine(_tmp, "wait.txt");
        File.WriteAllText(script, "wait 0.1\n");
        string[] Start() => ["--headless", "--data-dir", data, "--script", script];
        string[] Restore(int n) => ["--restore-backup", n.ToString(), "--data-dir", data];

        // How long each takes when left to finish, and how long the process takes to get going at all (the help):
        // the kills fall anywhere from the end of the one to the end of the other, where the copies are made.
        var startTime = Timed(Start());
        var restoreTime = Timed(Restore(2));
        var goingTime = Timed(["--help"]);
        var rng = new Random(Environment.ProcessId);
        var caughtMidway = 0;
        var journalsLeft = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // Before a start, a change since the day's copy, so that the start replaces it; before a restore, the save
            // as a game killed while it played leaves it, its last commit still in the journal beside it.
            var restoring = kill % 2 == 1;
            if (restoring) LeaveAsKilled(save, kill);
            else
            {
                using var store = new PrefStore(save);
                store.SetInt("_AudioStatusKey", kill);
            }
            var before = Readable(backups);
            var time = restoring ? restoreTime : startTime;
            var delay = rng.Next((int)(goingTime.TotalMilliseconds * 0.9), (int)(Math.Max(time.TotalMilliseconds, goingTime.TotalMilliseconds) * 1.05) + 1);
            var what = $"kill {kill} ({(restoring ? "restore" : "start")}) after {delay} ms of {time.TotalMilliseconds:F0}";

            using (var p = Process.Start(GameRun.StartInfo(restoring ? Restore(rng.Next(1, before.Count + 1)) : Start()))!)
            {
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                await Task.Delay(delay);
                if (!p.HasExited) p.Kill();
                await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token);
            }
            // What a kill in the middle leaves: a copy under its temporary name, or a save not yet put in place.
            if (Directory.GetFiles(backups.Folder, "*.partial").Length > 0 || File.Exists(save + ".incoming")) caughtMidway++;

            // The save opens as the game opens it, and holds the collection (looked at in a copy, journal and all, so
            // that the save itself stays as the kill left it).
            var look = Path.Combine(_tmp, $"look-{kill}", SaveBackups.SaveFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(look)!);
            foreach (var f in new[] { "", "-wal" }.Where(f => File.Exists(save + f))) File.Copy(save + f, look + f);
            using (var store = new PrefStore(look))
                Assert.True(SaveSummary.Read(store.GetString(SaveSummary.ProgressKey), store.GetString(SaveSummary.CollectionKey)).Bugs == Bugs, what);
            if (File.Exists(save + "-wal") && new FileInfo(save + "-wal").Length > 0) journalsLeft++;
            var after = Readable(backups);
            Assert.True(after.Count == backups.List().Count, $"{what}: a backup does not read: {string.Join(", ", backups.List().Where(c => c.Holds is null).Select(c => c.Problem))}");
            foreach (var (file, kind) in before)
            {
                if (after.ContainsKey(file)) continue;
                // Only the oldest of a full set of seven may go, for a newer one of its kind.
                var sameKind = before.Where(b => b.Value == kind).Select(b => b.Key).Order().ToList();
                Assert.True(sameKind.Count == SaveBackups.Kept && sameKind[0] == file, $"{what}: {file} is gone");
            }
        }
        output.WriteLine($"{Kills} kills, {caughtMidway} in the middle of a copy, {journalsLeft} leaving the save with commits in its journal; a start takes {startTime.TotalMilliseconds:F0} ms, a restore {restoreTime.TotalMilliseconds:F0} ms, the help {goingTime.TotalMilliseconds:F0} ms");
        Assert.True(caughtMidway > 0, $"none of {Kills} kills landed in the middle of a copy");
    }

    /// <summary>The save and its journal as they are while a game plays, after a commit: as a kill leaves them.</summary>
    private void LeaveAsKilled(string save, int kill)
    {
        var aside = Path.Combine(_tmp, $"killed-{kill}");
        Directory.CreateDirectory(aside);
        using (var playing = new PrefStore(save))
        {
            playing.SetInt("_AudioStatusKey", kill);
            foreach (var f in new[] { "", "-wal" }) File.Copy(save + f, Path.Combine(aside, "save" + f));
        }
        foreach (var f in new[] { "", "-wal", "-shm" }) File.Delete(save + f);
        foreach (var f in new[] { "", "-wal" }) File.Copy(Path.Combine(aside, "save" + f), save + f);
    }

    /// <summary>The backups that read, by file, with their kind.</summary>
    private static Dictionary<string, string> Readable(SaveBackups backups) =>
        backups.List().Where(c => c.Holds is not null).ToDictionary(c => c.File, c => c.Kind);

    private static TimeSpan Timed(string[] args)
    {
        var clock = Stopwatch.StartNew();
        var run = GameRun.Of(args);
        Assert.True(run.Exit == 0, run.ToString());
        return clock.Elapsed;
    }
}
