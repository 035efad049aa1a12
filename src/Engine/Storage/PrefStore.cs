using System.Buffers;
using Microsoft.Data.Sqlite;
using SQLitePCL;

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

    // The same read and write as statements of the native library itself: the saved records are large texts, and these
    // hand the bytes over without building a string on either side (no copies on the large-object heap per save).
    private readonly sqlite3_stmt _getText;
    private readonly sqlite3_stmt _setText;
    // A batch's start, commit and rollback, prepared once: a save is not the time to parse SQL.
    private readonly sqlite3_stmt _begin, _commit, _rollback;

    /// <summary>Opens the store, creating it when missing. A file that is not a store this game can use (not a
    /// database, damaged, a folder, a prefs table of another shape) is refused with <see cref="PrefStoreException"/>
    /// before anything is written to it.</summary>
    public PrefStore(string file)
    {
        FilePath = file;
        if (Directory.Exists(file)) throw new PrefStoreException(file, "is a folder, not a save file");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            _db.Open();
            // Reads only, before anything could change the file: a damaged save is left exactly as it was found.
            CheckReadable(_db, file);
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=FULL;");
            // The native statements below wait for a lock as long as the library's commands do (their default timeout).
            Exec("PRAGMA busy_timeout=30000;");
            Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value NOT NULL);");
        }
        catch (SqliteException e)
        {
            _db?.Dispose();
            throw Refusal(file, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _db?.Dispose();
            throw new PrefStoreException(file, $"cannot be opened ({e.Message})", e);
        }
        catch (PrefStoreException)
        {
            _db?.Dispose();
            throw;
        }
        _get = Prepare("SELECT value FROM prefs WHERE key = $k;", out _getKey);
        _set = Prepare("INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", out _setKey);
        _setValue = _set.Parameters.Add("$v", SqliteType.Text);
        _delete = Prepare("DELETE FROM prefs WHERE key = $k;", out _deleteKey);
        _set.Prepare();
        _getText = PrepareNative("SELECT value FROM prefs WHERE key = ?1;");
        _setText = PrepareNative("INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value;");
        // IMMEDIATE takes the write lock at the start, so a batch's commit cannot fail for a writer that came in between.
        _begin = PrepareNative("BEGIN IMMEDIATE;");
        _commit = PrepareNative("COMMIT;");
        _rollback = PrepareNative("ROLLBACK;");
        // An empty batch once, while the store opens, so that the first save does not pay for the code's first run
        // (an empty commit writes nothing). A store that cannot take a write now (held by another program, read-only)
        // still opens, as it always did: the first save reports it.
        try
        {
            BeginBatch().Commit();
        }
        catch (SqliteException)
        {
        }
    }

    public string FilePath { get; }

    /// <summary>The journal mode and the synchronous level of the store's own connection, as SQLite reports them
    /// ("wal" and 2 for FULL: every save reaches the disk before it is reported done, even across a power cut).</summary>
    public (string JournalMode, long Synchronous) Durability => (Scalar("PRAGMA journal_mode;") as string ?? "", Scalar("PRAGMA synchronous;") as long? ?? -1);

    private object? Scalar(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    /// <summary>What the library's error says about a file as a save, in one line.</summary>
    internal static PrefStoreException Refusal(string file, SqliteException e)
    {
        var detail = raw.sqlite3_errstr(e.SqliteErrorCode).utf8_to_string();
        return new PrefStoreException(file, e.SqliteErrorCode switch
        {
            raw.SQLITE_NOTADB => "is not a save file (not a database)",
            raw.SQLITE_CORRUPT => $"is damaged ({detail})",
            raw.SQLITE_CANTOPEN or raw.SQLITE_PERM or raw.SQLITE_AUTH => $"cannot be opened ({detail})",
            raw.SQLITE_READONLY => $"cannot be written ({detail})",
            raw.SQLITE_FULL => $"cannot be written: the disk is full ({detail})",
            _ => $"cannot be used as the save ({detail})",
        }, e);
    }

    /// <summary>Reads only: the file is whole and its prefs table, if it has one, is of the save's shape. True when
    /// it has the table.</summary>
    internal static bool CheckReadable(SqliteConnection db, string file)
    {
        string? check;
        using (var q = db.CreateCommand())
        {
            q.CommandText = "PRAGMA quick_check;";
            check = q.ExecuteScalar() as string;
        }
        if (check != "ok") throw new PrefStoreException(file, $"is damaged ({check})");
        var columns = new List<string>();
        var keyIsPrimary = false;
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid;";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                columns.Add(r.GetString(0));
                if (r.GetString(0) == "key") keyIsPrimary = r.GetInt64(1) == 1;
            }
        }
        if (columns.Count > 0 && !(columns is ["key", "value"] && keyIsPrimary))
            throw new PrefStoreException(file, $"holds a prefs table of another shape (columns {string.Join(", ", columns)}; the save needs key as its primary key, and value)");
        return columns.Count > 0;
    }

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

    private sqlite3_stmt PrepareNative(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db.Handle, sql, out var stmt));
        return stmt;
    }

    private void Check(int rc)
    {
        if (rc is not (raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE)) SqliteException.ThrowExceptionForRC(rc, _db.Handle);
    }

    // The last value read or written under each key, for the small ones (settings that screens read every frame): a
    // read of a key already known does not go to the file. Every write and delete through the store updates or forgets
    // its key, and a batch rolled back forgets them all. The store opens knowing nothing, so the file is the truth.
    private readonly Dictionary<string, object?> _known = new(StringComparer.Ordinal);
    private const int KnownTextsUpTo = 256;

    /// <summary>How many reads have gone to the file (reads of a value the store already knew do not).</summary>
    public long FileReads { get; private set; }

    // A stamp per key, from a clock that counts the writes through this store; keys without one share the epoch,
    // which moves on when a batch is rolled back (every value it wrote is gone again).
    private readonly Dictionary<string, long> _stamps = new(StringComparer.Ordinal);
    private long _clock;
    private long _epoch;

    /// <summary>A number that stays the same as long as nothing is written under <paramref name="key"/>, deleted or
    /// rolled back through this store: whoever keeps a value read or written under it can tell, without reading it
    /// again, that the store still holds it. (The store is the only writer of its file while it is open.)</summary>
    public long Stamp(string key) => _stamps.TryGetValue(key, out var stamp) ? stamp : _epoch;

    // Before the write: a write that fails half-way counts as a change too.
    private void Touch(string key) => _stamps[key] = ++_clock;

    private object? Read(string key)
    {
        if (_known.TryGetValue(key, out var known)) return known;
        _getKey.Value = key;
        FileReads++;
        var v = _get.ExecuteScalar();
        if (v is DBNull) v = null;
        Remember(key, v);
        return v;
    }

    private void Remember(string key, object? value)
    {
        if (value is string { Length: > KnownTextsUpTo }) _known.Remove(key);
        else _known[key] = value;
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
        _known.Remove(key);
        Touch(key);
        _setKey.Value = key;
        _setValue.SqliteType = type;
        _setValue.Value = value;
        _set.ExecuteNonQuery();
        // As the file gives it back: an integer as a long.
        Remember(key, value is int i ? (long)i : value);
    }

    /// <summary>Stores UTF-8 text under <paramref name="key"/> as a string value (TEXT), exactly like
    /// <see cref="SetString"/> of the same text, committed before it returns.</summary>
    public void SetText(string key, ReadOnlySpan<byte> utf8)
    {
        _known.Remove(key);
        Touch(key);
        try
        {
            Check(raw.sqlite3_bind_text(_setText, 1, key));
            Check(raw.sqlite3_bind_text(_setText, 2, utf8));
            Check(raw.sqlite3_step(_setText));
        }
        finally
        {
            raw.sqlite3_reset(_setText);
            raw.sqlite3_clear_bindings(_setText);
        }
    }

    /// <summary>Appends the UTF-8 bytes of the value under <paramref name="key"/> to <paramref name="into"/> (an integer
    /// in its decimal text); false, with nothing appended, when the key is absent.</summary>
    public bool ReadText(string key, IBufferWriter<byte> into)
    {
        FileReads++;
        try
        {
            Check(raw.sqlite3_bind_text(_getText, 1, key));
            var rc = raw.sqlite3_step(_getText);
            Check(rc);
            if (rc != raw.SQLITE_ROW) return false;
            // The span points into the library's own row buffer, valid until the statement is reset.
            var bytes = raw.sqlite3_column_blob(_getText, 0);
            into.Write(bytes);
            return true;
        }
        finally
        {
            raw.sqlite3_reset(_getText);
            raw.sqlite3_clear_bindings(_getText);
        }
    }

    public void DeleteKey(string key)
    {
        _known.Remove(key);
        Touch(key);
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    private bool _inBatch;
    private long _batchNumber;

    /// <summary>
    /// Starts a batch: the writes made until <see cref="Batch.Commit"/> reach the disk together, in one commit, or
    /// not at all. A batch disposed without its commit (an exception on the way) rolls every one of its writes back.
    /// Reads within the batch see its writes. Batches do not nest.
    /// </summary>
    public Batch BeginBatch()
    {
        if (_inBatch) throw new InvalidOperationException("a batch of writes is already open on this store");
        Step(_begin);
        _inBatch = true;
        return new Batch(this, ++_batchNumber);
    }

    private void EndBatch(long number, bool commit)
    {
        if (!_inBatch || number != _batchNumber)
        {
            // Committing a batch that has ended would report writes done that may not be there.
            if (commit) throw new InvalidOperationException("this batch of writes has already ended");
            // Disposing one that has ended (committed) is nothing, and leaves a later batch alone.
            return;
        }
        _inBatch = false;
        if (commit)
        {
            try
            {
                Step(_commit);
                return;
            }
            catch
            {
                // A commit that failed (a full disk) leaves the transaction open: nothing of it is kept.
                RollBack();
                throw;
            }
        }
        RollBack();
    }

    private void RollBack()
    {
        // The values the batch wrote are gone from the file: the store no longer knows any value for sure.
        _known.Clear();
        _stamps.Clear();
        _epoch = ++_clock;
        if (raw.sqlite3_get_autocommit(_db.Handle) == 0) Step(_rollback);
    }

    // Through the native library, so that the connection's commands go on working inside the batch (they would refuse
    // to run beside a transaction of the library's own that they were not given).
    private void Step(sqlite3_stmt statement)
    {
        try
        {
            Check(raw.sqlite3_step(statement));
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    /// <summary>Writes made together (see <see cref="BeginBatch"/>).</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly PrefStore _store;
        private readonly long _number;

        internal Batch(PrefStore store, long number) => (_store, _number) = (store, number);

        /// <summary>Commits every write of the batch to disk before it returns.</summary>
        public void Commit() => _store.EndBatch(_number, commit: true);

        /// <summary>Rolls back the batch's writes unless it was committed.</summary>
        public void Dispose() => _store?.EndBatch(_number, commit: false);
    }

    public void Dispose()
    {
        _get.Dispose();
        _set.Dispose();
        _delete.Dispose();
        _getText.Dispose();
        _setText.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _db.Dispose();
    }
}

/// <summary>The save file cannot be used: it names the file and what is wrong with it. The file is left as it was.</summary>
public sealed class PrefStoreException(string file, string problem, Exception? inner = null) : IOException($"{file} {problem}", inner)
{
    public string File { get; } = file;
}
