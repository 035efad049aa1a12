using Microsoft.Data.Sqlite;

namespace BeetleSummer.Engine;

/// <summary>
/// A store's file as a whole, for copies of the save: a consistent copy made through the library's online backup
/// (which reads what the write-ahead journal holds too, and never a half-written commit), the rows of a copy read
/// without writing to it, and a file made to stand on its own before it takes the save's place.
/// </summary>
public static class StoreFile
{
    private static SqliteConnection Open(string file, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Copies the store <paramref name="from"/> into the new file <paramref name="to"/> (replacing whatever
    /// is there): one file with its journal folded in, committed to disk before this returns. The source is only read.
    /// A source or target the library cannot use fails with <see cref="PrefStoreException"/>.</summary>
    public static void Copy(string from, string to)
    {
        string at = from;
        try
        {
            using var source = Open(from, SqliteOpenMode.ReadOnly);
            at = to;
            if (File.Exists(to)) File.Delete(to);
            using var target = Open(to, SqliteOpenMode.ReadWriteCreate);
            try
            {
                source.BackupDatabase(target);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
            {
                // What the source's pages say; anything else (a full disk, a write refused) is the target's.
                throw PrefStore.Refusal(from, e);
            }
            // The pages come over with the source's journal mode in their header: the copy keeps an ordinary journal,
            // so that it is one file, whole on its own, whatever folder it is carried to.
            Exec(target, "PRAGMA journal_mode=DELETE;");
        }
        catch (SqliteException e)
        {
            throw PrefStore.Refusal(at, e);
        }
    }

    /// <summary>Folds the journal of <paramref name="file"/> into it and gives it an ordinary journal, so that the file
    /// holds every commit by itself (a save about to be replaced, or a copy about to replace it).</summary>
    public static void Settle(string file)
    {
        try
        {
            using var db = Open(file, SqliteOpenMode.ReadWrite);
            PrefStore.CheckReadable(db, file);
            Exec(db, "PRAGMA journal_mode=DELETE;");
        }
        catch (SqliteException e)
        {
            throw PrefStore.Refusal(file, e);
        }
    }

    /// <summary>Every key and value of the store in <paramref name="file"/>, read without writing to it (integers as
    /// long, texts as string). A file that is not a save (not a database, damaged, without a prefs table, or with one
    /// of another shape) fails with <see cref="PrefStoreException"/>.</summary>
    public static IReadOnlyDictionary<string, object> Read(string file)
    {
        if (Directory.Exists(file)) throw new PrefStoreException(file, "is a folder, not a save file");
        if (!File.Exists(file)) throw new PrefStoreException(file, "does not exist");
        // Even read-only, the library opens a file in write-ahead mode with an index file beside it: such a file (a save
        // put in the backups folder by hand) is read from a copy in the ordinary mode instead, leaving its folder as it was.
        string? plain = null;
        try
        {
            if (InWalMode(file))
            {
                plain = Path.Combine(Path.GetTempPath(), $"beetle-read-{Environment.ProcessId}-{Guid.NewGuid():N}.db");
                File.Copy(file, plain);
                using var header = new FileStream(plain, FileMode.Open, FileAccess.Write);
                header.Position = 18;
                header.Write([1, 1]);
            }
            return ReadRows(plain ?? file, file);
        }
        catch (Exception e) when (e is IOException and not PrefStoreException or UnauthorizedAccessException)
        {
            throw new PrefStoreException(file, $"cannot be read ({e.Message})", e);
        }
        finally
        {
            if (plain is not null) File.Delete(plain);
        }
    }

    private static bool InWalMode(string file)
    {
        Span<byte> header = stackalloc byte[20];
        using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        return f.Read(header) == 20 && header[..16].SequenceEqual("SQLite format 3\0"u8) && (header[18] == 2 || header[19] == 2);
    }

    private static Dictionary<string, object> ReadRows(string path, string file)
    {
        try
        {
            using var db = Open(path, SqliteOpenMode.ReadOnly);
            if (!PrefStore.CheckReadable(db, file)) throw new PrefStoreException(file, "is not a save file (a database without the save's prefs table)");
            var rows = new Dictionary<string, object>(StringComparer.Ordinal);
            using var c = db.CreateCommand();
            c.CommandText = "SELECT key, value FROM prefs;";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0)) continue;
                rows[r.GetString(0)] = r.GetValue(1);
            }
            return rows;
        }
        catch (SqliteException e)
        {
            throw PrefStore.Refusal(file, e);
        }
    }
}
