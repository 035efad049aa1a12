using Microsoft.Data.Sqlite;

namespace BeetleSummer.Engine;

/// <summary>
/// The persistent key-value store: one SQLite file with the table prefs(key TEXT PRIMARY KEY, value NOT NULL),
/// integers stored as INTEGER and strings as TEXT. Every write is committed to disk before it returns
/// (WAL journal, synchronous FULL), so a crash never loses a save that was reported done.
/// </summary>
public sealed class PrefStore : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _getKey, _setKey, _setValue, _deleteKey;

    public PrefStore(string file)
    {
        FilePath = file;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value NOT NULL);");
        _get = Prepare("SELECT value FROM prefs WHERE key = $k;", out _getKey);
        _set = Prepare("INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", out _setKey);
        _setValue = _set.Parameters.Add("$v", SqliteType.Text);
        _delete = Prepare("DELETE FROM prefs WHERE key = $k;", out _deleteKey);
        _set.Prepare();
    }

    public string FilePath { get; }

    private void Exec(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        key = c.Parameters.Add("$k", SqliteType.Text);
        return c;
    }

    private object? Read(string key)
    {
        _getKey.Value = key;
        var v = _get.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public bool HasKey(string key) => Read(key) is not null;

    /// <summary>The integer under <paramref name="key"/>; <paramref name="def"/> when absent or not an integer.</summary>
    public int GetInt(string key, int def = 0) => Read(key) switch
    {
        long l => (int)l,
        double d => (int)d,
        string s when int.TryParse(s, out var i) => i,
        _ => def,
    };

    /// <summary>The string under <paramref name="key"/>; <paramref name="def"/> when absent.</summary>
    public string GetString(string key, string def = "") => Read(key) switch
    {
        null => def,
        string s => s,
        var o => Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture) ?? def,
    };

    public void SetInt(string key, int value) => Write(key, value, SqliteType.Integer);

    public void SetString(string key, string value) => Write(key, value, SqliteType.Text);

    private void Write(string key, object value, SqliteType type)
    {
        _setKey.Value = key;
        _setValue.SqliteType = type;
        _setValue.Value = value;
        _set.ExecuteNonQuery();
    }

    public void DeleteKey(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _get.Dispose();
        _set.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }
}
