using System.Diagnostics;
using static BeetleSummer.Bench.RatioRun;
using System.Globalization;
using BeetleSummer.Game;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BeetleSummer.Bench;

/// <summary>
/// The saving press beside the floor under it, interleaved in one run: rounds of presses (load the collection, level
/// one bug up, save it) alternate with rounds of bare commits of the same bytes (WAL, synchronous FULL) to stores of
/// their own in the same folder, so that every side meets the same load from whatever else the machine is doing.
/// Prints the medians and the press's ratio to each floor.
/// </summary>
internal static class PressRatio
{
    public static void Run(string[] args)
    {
        var bugs = Arg(args, "--bugs", 1000);
        var rounds = Arg(args, "--rounds", 40);
        var perRound = Arg(args, "--per-round", 50);
        using var world = new BenchWorld();
        world.World.MakeCurrent();
        SaveBenchmarks.Collection(bugs).MySave();
        var bytes = System.Text.Encoding.ASCII.GetBytes(world.Harness.Prefs.GetString("dDataBeetle"));
        // Two floors: the plain INSERT OR REPLACE, which writes the whole value again, and the upsert the game's store
        // runs, which SQLite turns into an overwrite of the pages that differ when the size is the same.
        using var replace = new Floor(Path.Combine(world.Harness.DataDir, "replace.db"), bytes, upsert: false);
        using var upsert = new Floor(Path.Combine(world.Harness.DataDir, "upsert.db"), bytes, upsert: true);

        var press = 0;
        void Press()
        {
            var d = new dDataBeetle().MyLoad();
            d.myBugs[press++ % d.myBugs.Count].lvl++;
            d.MySave();
        }

        var sides = new (string Name, Action Op, List<double> Times)[]
        {
            ("press", Press, []),
            ("floor, INSERT OR REPLACE", replace.Commit, []),
            ("floor, upsert (the store's statement)", upsert.Commit, []),
        };
        // Warm every side: the code's first runs, the store's pages, the disk's first writes.
        foreach (var side in sides)
        {
            for (var i = 0; i < perRound; i++) side.Op();
        }
        var toReplace = new List<double>();
        var toUpsert = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            // Each side goes first, second and third in turn.
            for (var k = 0; k < sides.Length; k++)
            {
                var side = sides[(r + k) % sides.Length];
                side.Times.Add(Time(side.Op, perRound));
            }
            toReplace.Add(sides[0].Times[^1] / sides[1].Times[^1]);
            toUpsert.Add(sides[0].Times[^1] / sides[2].Times[^1]);
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{bugs} owned bugs, {bytes.Length} stored bytes, {rounds} rounds of {perRound} each side, load average {LoadAverage()}"));
        foreach (var (name, _, times) in sides)
            Console.WriteLine(string.Create(c, $"{name}: median {Median(times):F3} ms (min {times.Min():F3}, max {times.Max():F3})"));
        Console.WriteLine(string.Create(c, $"press / INSERT OR REPLACE: {Median(sides[0].Times) / Median(sides[1].Times):F2} (ratio of medians); per round median {Median(toReplace):F2}"));
        Console.WriteLine(string.Create(c, $"press / upsert: {Median(sides[0].Times) / Median(sides[2].Times):F2} (ratio of medians); per round median {Median(toUpsert):F2}"));
    }

    /// <summary>A bare store with the game store's settings, committing the same bytes with one character changed
    /// each time, as a press changes them (this disk rewrites identical pages much more cheaply).</summary>
    private sealed class Floor : IDisposable
    {
        private readonly SqliteConnection _db;
        private readonly sqlite3_stmt _insert;
        private readonly byte[] _bytes;

        public Floor(string file, byte[] bytes, bool upsert)
        {
            _bytes = bytes;
            _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            _db.Open();
            foreach (var sql in new[] { "PRAGMA journal_mode=WAL;", "PRAGMA synchronous=FULL;", "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value NOT NULL);" })
            {
                using var c = _db.CreateCommand();
                c.CommandText = sql;
                c.ExecuteNonQuery();
            }
            var insert = upsert ? "INSERT INTO prefs(key, value) VALUES('dDataBeetle', ?1) ON CONFLICT(key) DO UPDATE SET value = excluded.value;" : "INSERT OR REPLACE INTO prefs(key, value) VALUES('dDataBeetle', ?1);";
            if (raw.sqlite3_prepare_v2(_db.Handle, insert, out _insert) != raw.SQLITE_OK)
                throw new InvalidOperationException("prepare failed");
        }

        public void Commit()
        {
            var i = _bytes.Length / 2;
            _bytes[i] = _bytes[i] == (byte)'A' ? (byte)'B' : (byte)'A';
            raw.sqlite3_bind_text(_insert, 1, _bytes);
            var rc = raw.sqlite3_step(_insert);
            raw.sqlite3_reset(_insert);
            if (rc != raw.SQLITE_DONE) throw new InvalidOperationException($"step failed: {rc}");
        }

        public void Dispose()
        {
            _insert.Dispose();
            _db.Dispose();
        }
    }
}
