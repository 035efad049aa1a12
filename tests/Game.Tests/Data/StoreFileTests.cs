using BeetleSummer.Engine;
using Microsoft.Data.Sqlite;

namespace BeetleSummer.Game.Tests;

// The save file as the player's machine may hold it: damaged files are refused with their name and what is wrong, and
// left exactly as they were; a sound file opens with the settings that make every save survive a power cut.
public class StoreFileTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("beetle-store-").FullName;

    /// <summary>A store holding a save big enough to span many pages, closed (its journal folded back into the file).</summary>
    private static void WriteSave(string file)
    {
        using var s = new PrefStore(file);
        s.SetString("dDataBeetle", new string('A', 200_000));
        s.SetInt("_keyTutorial", 3);
    }

    private static void Sql(string file, string sql)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "random bytes", "not a database" },
        { "truncated", "damaged" },
        { "header only", "damaged" },
        { "a folder", "is a folder" },
        { "a table of another shape", "another shape" },
        { "a key that is not the primary key", "another shape" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_refused_naming_the_file_and_left_untouched(string damage, string said)
    {
        var file = Path.Combine(NewFolder(), "prefs.db");
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(file, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251))]);
                break;
            case "truncated":
            case "header only":
                WriteSave(file);
                using (var f = File.OpenWrite(file)) f.SetLength(damage == "truncated" ? f.Length / 2 : 100);
                break;
            case "a folder":
                Directory.CreateDirectory(file);
                break;
            case "a table of another shape":
                Sql(file, "CREATE TABLE prefs(name TEXT, data BLOB); INSERT INTO prefs VALUES('dDataMain', x'00');");
                break;
            default:
                Sql(file, "CREATE TABLE prefs(key TEXT, value NOT NULL); INSERT INTO prefs VALUES('dDataMain', 'x');");
                break;
        }
        var before = File.Exists(file) ? File.ReadAllBytes(file) : null;

        var e = Assert.Throws<PrefStoreException>(() => new PrefStore(file).Dispose());
        Assert.Contains(file, e.Message);
        Assert.Contains(said, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        if (before is null) Assert.True(Directory.Exists(file));
        else Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_sound_save_opens_with_its_values_and_an_empty_file_becomes_a_new_store()
    {
        var file = Path.Combine(NewFolder(), "prefs.db");
        WriteSave(file);
        using (var s = new PrefStore(file)) Assert.Equal((3, 200_000), (s.GetInt("_keyTutorial"), s.GetString("dDataBeetle").Length));

        var empty = Path.Combine(NewFolder(), "prefs.db");
        File.WriteAllBytes(empty, []);
        using (var s = new PrefStore(empty)) Assert.Equal(-1, s.GetInt("_keyTutorial", -1));
    }

    [Fact]
    public void The_store_runs_with_a_write_ahead_journal_and_full_sync_on_its_own_connection()
    {
        // The crash test cannot see a loss that only a power cut would show: these settings are what guard against it.
        using var s = new PrefStore(Path.Combine(NewFolder(), "prefs.db"));
        Assert.Equal(("wal", 2L), s.Durability);
        s.SetInt("k", 1);
        Assert.Equal(("wal", 2L), s.Durability);
    }
}
