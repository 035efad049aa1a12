using System.Diagnostics;
using static BeetleSummer.Bench.RatioRun;
using System.Globalization;
using BeetleSummer.Engine;
using BeetleSummer.Game;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BeetleSummer.Bench;

/// <summary>
/// The hut with a large collection, headless: the first frame of "Koya" (load, start, growth, the first frame), the
/// opening of the level-up list, and the level-up press (pay, raise, save both records in one commit, rebuild the
/// list, the coin burst) interleaved in rounds with a bare commit of the same bytes in one transaction, so that both
/// meet the same load from the rest of the machine. Prints medians and the press's ratio to the floor.
/// </summary>
internal static class HutRatio
{
    public static void Run(string[] args)
    {
        var bugs = Arg(args, "--bugs", 1000);
        var rounds = Arg(args, "--rounds", 30);
        var perRound = Arg(args, "--per-round", 20);
        var c = CultureInfo.InvariantCulture;
        using var world = new BenchWorld();
        var h = world.Harness;
        world.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        var d = new dDataBeetle().MyLoad();
        for (var i = 0; i < bugs; i++)
            d.myBugs.Add(new MyBugs { idx = i + 1, keyIMG = d.Master[i % d.Master.Count].IMG!, lvl = 1 + i % 40, maxNenrei = 5, tp = i % 7 == 0 ? 1 : 0, youcuCount = 120 });
        d.MySave();
        Fund(world);

        // The first frame: from asking for the scene to the end of its first frame, and the list's opening.
        var first = new List<double>();
        var open = new List<double>();
        for (var i = 0; i < 15; i++)
        {
            var sw = Stopwatch.StartNew();
            h.LoadScene("Koya");
            h.Step();
            first.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            h.Click(h.Get("lvlupbtn"));
            h.Step();
            open.Add(sw.Elapsed.TotalMilliseconds);
        }

        var hut = h.Get("Main").GetComponent<kMain>()!;
        var mainBytes = System.Text.Encoding.UTF8.GetBytes(h.Prefs.GetString("dDataMain"));
        var beetleBytes = System.Text.Encoding.UTF8.GetBytes(h.Prefs.GetString("dDataBeetle"));
        using var floor = new Floor(Path.Combine(h.DataDir, "floor.db"), mainBytes, beetleBytes);
        var n = 0;
        // The card as "LvlUpContents/charlbl#k" names it, found among the list's own children: the harness's path
        // search walks the whole scene, which is the test's work and no part of a press.
        var contents = h.Get("LvlUpContents");
        void Press()
        {
            var k = n++ % 3;
            var card = contents.Children.Where(o => o.Name == "charlbl" && o.ActiveInHierarchy && !o.IsDestroyed).ElementAt(k);
            var sel = card.GetComponent<kSelBtn>()!;
            hut._ovSelBtn(sel.myBugs!, sel.bgInf!, card);
        }
        void Step() => h.Step();
        // The records alone, as the press changes them: both loaded, one level raised, both saved in one commit.
        var k = 0;
        void RecordsOnly()
        {
            var m = new dDataMain().MyLoad();
            var b = new dDataBeetle().MyLoad();
            b.myBugs[k++ % 3].lvl++;
            m.goldCoin -= 1;
            DataMng.SaveTogether(typeof(dDataMain), m, typeof(dDataBeetle), b);
        }
        var records = new List<double>();
        // The loads alone, as the press makes them before it changes anything.
        void LoadsOnly()
        {
            _ = new dDataMain().MyLoad();
            _ = new dDataBeetle().MyLoad();
        }
        var loads = new List<double>();

        for (var i = 0; i < perRound; i++)
        {
            Press();
            floor.Commit();
        }
        var presses = new List<double>();
        var floors = new List<double>();
        var ratios = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            Fund(world);
            Step();
            if (r % 2 == 0)
            {
                presses.Add(Time(Press, perRound));
                floors.Add(Time(floor.Commit, perRound));
                records.Add(Time(RecordsOnly, perRound));
                loads.Add(Time(LoadsOnly, perRound));
            }
            else
            {
                loads.Add(Time(LoadsOnly, perRound));
                records.Add(Time(RecordsOnly, perRound));
                floors.Add(Time(floor.Commit, perRound));
                presses.Add(Time(Press, perRound));
            }
            ratios.Add(presses[^1] / floors[^1]);
        }
        Console.WriteLine(string.Create(c, $"{bugs} owned bugs, {beetleBytes.Length + mainBytes.Length} stored bytes, load average {LoadAverage()}"));
        Console.WriteLine(string.Create(c, $"hut first frame: median {Median(first):F2} ms (min {first.Min():F2}, max {first.Max():F2})"));
        Console.WriteLine(string.Create(c, $"level-up list opening: median {Median(open):F2} ms (max {open.Max():F2})"));
        Console.WriteLine(string.Create(c, $"level-up press: median {Median(presses):F3} ms; floor, both records in one commit: median {Median(floors):F3} ms"));
        Console.WriteLine(string.Create(c, $"press / floor: {Median(presses) / Median(floors):F2} (ratio of medians); per round median {Median(ratios):F2}"));
        Console.WriteLine(string.Create(c, $"the records alone (load both, raise a level, save both in one commit): median {Median(records):F3} ms, {Median(records) / Median(floors):F2} x the floor"));
        Console.WriteLine(string.Create(c, $"of which the two loads (copies of the records last saved): median {Median(loads):F3} ms; the press beyond the records: {Median(presses) - Median(records):F3} ms"));
    }

    private static void Fund(BenchWorld world)
    {
        world.World.MakeCurrent();
        var m = new dDataMain().MyLoad();
        m.goldCoin = int.MaxValue;
        m.MySave();
    }

    /// <summary>A bare store with the game store's settings, committing both records' bytes (one character changed
    /// each time, as a press changes them) in one transaction.</summary>
    private sealed class Floor : IDisposable
    {
        private readonly SqliteConnection _db;
        private readonly sqlite3_stmt _insert, _begin, _commit;
        private readonly byte[] _main, _beetles;

        public Floor(string file, byte[] main, byte[] beetles)
        {
            (_main, _beetles) = (main, beetles);
            _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            _db.Open();
            foreach (var sql in new[] { "PRAGMA journal_mode=WAL;", "PRAGMA synchronous=FULL;", "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value NOT NULL);" })
            {
                using var cmd = _db.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            Prepare("INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", out _insert);
            Prepare("BEGIN;", out _begin);
            Prepare("COMMIT;", out _commit);
        }

        private void Prepare(string sql, out sqlite3_stmt stmt)
        {
            if (raw.sqlite3_prepare_v2(_db.Handle, sql, out stmt) != raw.SQLITE_OK) throw new InvalidOperationException("prepare failed: " + sql);
        }

        public void Commit()
        {
            Run(_begin);
            Put("dDataMain", _main);
            Put("dDataBeetle", _beetles);
            Run(_commit);
        }

        private void Put(string key, byte[] bytes)
        {
            var i = bytes.Length / 2;
            bytes[i] = bytes[i] == (byte)'A' ? (byte)'B' : (byte)'A';
            raw.sqlite3_bind_text(_insert, 1, key);
            raw.sqlite3_bind_text(_insert, 2, bytes);
            Run(_insert);
        }

        private static void Run(sqlite3_stmt s)
        {
            var rc = raw.sqlite3_step(s);
            raw.sqlite3_reset(s);
            if (rc != raw.SQLITE_DONE) throw new InvalidOperationException($"step failed: {rc}");
        }

        public void Dispose()
        {
            _insert.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _db.Dispose();
        }
    }
}
