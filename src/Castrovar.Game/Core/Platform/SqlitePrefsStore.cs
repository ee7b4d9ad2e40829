using Microsoft.Data.Sqlite;

namespace Castrovar.Game;

/// <summary>
/// The preferences file "prefs.db": an SQLite database with one table
/// <c>prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL)</c>, type one of "int", "float",
/// "string", values as invariant text, in WAL journal mode. The whole table is read into memory when the file
/// is opened; <see cref="Save"/> commits the pending writes in one transaction. A committed transaction
/// survives the process being killed at any moment. A file that is not a readable database is moved aside
/// (renamed, never deleted) and a fresh one is started.
/// </summary>
public sealed class SqlitePrefsStore : MemoryPrefsStore
{
    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _upsert, _delete, _deleteAll;
    private readonly SqliteParameter _pKey, _pType, _pValue, _pDelKey;

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved to when this store was opened, or null.</summary>
    public string? MovedAsidePath { get; }

    private SqlitePrefsStore(string path, SqliteConnection conn, string? movedAside)
    {
        FilePath = path;
        _conn = conn;
        MovedAsidePath = movedAside;
        _upsert = conn.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pType = _upsert.Parameters.Add("$t", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Text);
        _delete = conn.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _deleteAll = conn.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _upsert.Prepare();
        _delete.Prepare();
    }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    public static SqlitePrefsStore Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string? movedAside = null;
        try
        {
            return OpenCore(path, null);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            movedAside = MoveAside(path);
            Log.Error($"Preferences file '{path}' is not a readable database ({ex.Message}); it was moved to '{movedAside}' and a fresh store was started.");
        }
        return OpenCore(path, movedAside);
    }

    private static SqlitePrefsStore OpenCore(string path, string? movedAside)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL;");
            Exec(conn, "PRAGMA synchronous=NORMAL;");
            Exec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL);");
            var store = new SqlitePrefsStore(path, conn, movedAside);
            store.ReadAll();
            return store;
        }
        catch
        {
            conn.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void ReadAll()
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = r.GetString(1);
            if (type is not (IntType or FloatType or StringType))
            {
                Log.Error($"Preferences entry '{key}' has unknown type '{type}'; ignored.");
                continue;
            }
            Table[key] = new Entry(type, r.GetString(2));
        }
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    public override void Save()
    {
        if (Pending.Count == 0 && !PendingDeleteAll) return;
        try
        {
            using var tx = _conn.BeginTransaction();
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            _deleteAll.Transaction = tx;
            if (PendingDeleteAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, e) in Pending)
            {
                if (e is { } entry)
                {
                    _pKey.Value = key;
                    _pType.Value = entry.Type;
                    _pValue.Value = entry.Value;
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    _pDelKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
            base.Save();
        }
        catch (SqliteException ex)
        {
            // The pending writes stay pending; the next persist request tries again.
            Log.Error("Preferences could not be saved: " + ex.Message);
        }
    }

    public override void Dispose()
    {
        Save();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _conn.Dispose();
    }
}
