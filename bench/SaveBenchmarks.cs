using System.Xml;
using System.Xml.Serialization;
using BenchmarkDotNet.Attributes;
using BeetleSummer.Game;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BeetleSummer.Bench;

/// <summary>
/// A button press in the hut or the shop: load the collection, change one bug, save it. Beside it, in the same run,
/// the plain path (a fresh serializer and plain Base64 strings, no store) and the floor: a bare SQLite commit of the
/// same text, as a string parameter and as UTF-8 bytes handed to the native statement (what the game's store does),
/// and as UTF-8 bytes through a plain INSERT OR REPLACE. Each commit changes one character, as a press does: rewriting
/// identical pages is much cheaper on this disk and would flatter the floor.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private BenchWorld _world = null!;
    private SqliteConnection _bare = null!;
    private SqliteCommand _bareInsert = null!;
    private SqliteParameter _bareValue = null!;
    private sqlite3_stmt _bareNative = null!;
    private SqliteConnection _bareReplace = null!;
    private sqlite3_stmt _bareReplaceNative = null!;
    private string _text = "";
    private string _text2 = "";
    private byte[] _utf8 = [];
    private int _press;
    private dDataBeetle? _loaded;

    /// <summary>Owned bugs in the collection (the shipped master is stored beside them).</summary>
    [Params(50, 1000)]
    public int Bugs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        Collection(Bugs).MySave();
        _text = _world.Harness.Prefs.GetString("dDataBeetle");

        // The floor: the same text committed by a store of its own with the game store's settings.
        _bare = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_world.Harness.DataDir, "bare.db"), Pooling = false }.ToString());
        _bare.Open();
        foreach (var sql in new[] { "PRAGMA journal_mode=WAL;", "PRAGMA synchronous=FULL;", "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value NOT NULL);" })
        {
            using var c = _bare.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }
        _bareInsert = _bare.CreateCommand();
        _bareInsert.CommandText = "INSERT INTO prefs(key, value) VALUES('dDataBeetle', $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        _bareValue = _bareInsert.Parameters.Add("$v", SqliteType.Text);
        _bareInsert.Prepare();
        _text2 = Flip(_text);
        _utf8 = System.Text.Encoding.ASCII.GetBytes(_text);
        if (raw.sqlite3_prepare_v2(_bare.Handle, _bareInsert.CommandText, out _bareNative) != raw.SQLITE_OK) throw new InvalidOperationException("prepare failed");

        // The plain INSERT OR REPLACE, in a store of its own: it writes the whole value again where the upsert above
        // overwrites only the pages that differ.
        _bareReplace = Bare("bare-replace.db");
        if (raw.sqlite3_prepare_v2(_bareReplace.Handle, "INSERT OR REPLACE INTO prefs(key, value) VALUES('dDataBeetle', ?1);", out _bareReplaceNative) != raw.SQLITE_OK)
            throw new InvalidOperationException("prepare failed");
    }

    private SqliteConnection Bare(string name)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_world.Harness.DataDir, name), Pooling = false }.ToString());
        db.Open();
        foreach (var sql in new[] { "PRAGMA journal_mode=WAL;", "PRAGMA synchronous=FULL;", "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value NOT NULL);" })
        {
            using var c = db.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }
        return db;
    }

    /// <summary>The text with one Base64 digit in the middle changed (still Base64, one page differs).</summary>
    private static string Flip(string text)
    {
        var chars = text.ToCharArray();
        var i = chars.Length / 2;
        chars[i] = chars[i] == 'A' ? 'B' : 'A';
        return new string(chars);
    }

    /// <summary>The stored collection with <paramref name="bugs"/> owned bugs of assorted kinds and stages.</summary>
    internal static dDataBeetle Collection(int bugs)
    {
        var d = new dDataBeetle().MyLoad();
        for (var i = 0; i < bugs; i++)
        {
            d.myBugs.Add(new MyBugs
            {
                idx = i + 1,
                lvl = 1 + i % 40,
                nenrei = i * 7 % 500,
                maxNenrei = 3 + i % 3,
                keyIMG = d.Master[i % d.Master.Count].IMG!,
                tp = i % 3,
                youcuCount = 120 - i % 121,
                traningFLg = i % 5 == 0,
                traningKagoIdx = i % 4,
                traningCount = i % 9,
            });
        }
        return d;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bareNative.Dispose();
        _bareReplaceNative.Dispose();
        _bareReplace.Dispose();
        _bareInsert.Dispose();
        _bare.Dispose();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "press: load, change one bug, save")]
    public int Press()
    {
        _world.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        var bug = d.myBugs[_press++ % d.myBugs.Count];
        bug.lvl++;
        d.MySave();
        return bug.lvl;
    }

    // The press in its two halves, to see where its time goes.
    [Benchmark(Description = "press, load only")]
    public int LoadOnly()
    {
        _world.World.MakeCurrent();
        return new dDataBeetle().MyLoad().myBugs.Count;
    }

    [Benchmark(Description = "press, save only")]
    public int SaveOnly()
    {
        _world.World.MakeCurrent();
        _loaded ??= new dDataBeetle().MyLoad();
        _loaded.myBugs[_press++ % _loaded.myBugs.Count].lvl++;
        _loaded.MySave();
        return _press;
    }

    [Benchmark(Description = "plain: fresh XmlSerializer, Base64 strings")]
    public int PlainPath()
    {
        var bytes = Convert.FromBase64String(_text);
        dDataBeetle d;
        using (var input = new MemoryStream(bytes)) d = (dDataBeetle)new XmlSerializer(typeof(dDataBeetle)).Deserialize(input)!;
        d.myBugs[_press++ % d.myBugs.Count].lvl++;
        using var output = new MemoryStream();
        using (var w = XmlWriter.Create(output, new XmlWriterSettings { Indent = true })) new XmlSerializer(typeof(dDataBeetle)).Serialize(w, d);
        return Convert.ToBase64String(output.ToArray()).Length;
    }

    [Benchmark(Description = "floor: bare commit, string parameter")]
    public int BareCommit()
    {
        _bareValue.Value = (_press++ & 1) == 0 ? _text : _text2;
        return _bareInsert.ExecuteNonQuery();
    }

    [Benchmark(Description = "floor: bare commit, UTF-8 bytes")]
    public int BareCommitUtf8() => Commit(_bareNative);

    [Benchmark(Description = "floor: INSERT OR REPLACE, UTF-8 bytes")]
    public int BareReplaceUtf8() => Commit(_bareReplaceNative);

    private int Commit(sqlite3_stmt statement)
    {
        var i = _utf8.Length / 2;
        _utf8[i] = _utf8[i] == (byte)'A' ? (byte)'B' : (byte)'A';
        raw.sqlite3_bind_text(statement, 1, _utf8);
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc == raw.SQLITE_DONE ? 0 : throw new InvalidOperationException($"step failed: {rc}");
    }
}
