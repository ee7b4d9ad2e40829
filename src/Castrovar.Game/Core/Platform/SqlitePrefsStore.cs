using Microsoft.Data.Sqlite;

namespace Castrovar.Game;

/// <summary>
/// The preferences file "prefs.db": an SQLite database with one table
/// <c>prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL)</c>, type one of "int", "float",
/// "string", values as invariant text, in WAL journal mode. The whole table is read into memory when the file
/// is opened; <see cref="Save"/> commits the pending writes in one transaction. A committed transaction
/// survives the process being killed at any moment; <see cref="Sync"/> also forces it to the disk.
/// <para>
/// A damaged file (not a database, or failing SQLite's quick check when it is opened, or refusing a commit as
/// corrupt) is moved aside (renamed, never deleted) and a fresh one written: at open with every entry that can
/// still be read, during the game from memory. A file deleted while the game runs is written again from memory
/// at the next commit. A file held by another program is waited for a few seconds and then refused; a file that
/// cannot be written (read-only, disk full) is read and the game goes on from memory, retrying the commit now and then.
/// </para>
/// </summary>
public sealed class SqlitePrefsStore : MemoryPrefsStore
{
    /// <summary>How long a commit waits for another program's lock (the driver's smallest step).</summary>
    public const int CommitTimeoutSeconds = 1;

    /// <summary>How long opening waits for another program that holds the file.</summary>
    public static TimeSpan OpenWait { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Longest pause between two commit attempts while the file cannot be written.</summary>
    public static TimeSpan MaxRetryDelay { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Runs on every connection this store opens (tests use it to make the file misbehave).</summary>
    internal static Action<SqliteConnection>? ConnectionOpened;

    private SqliteConnection _conn = null!;
    private SqliteCommand _upsert = null!, _delete = null!, _deleteAll = null!;
    private SqliteParameter _pKey = null!, _pType = null!, _pValue = null!, _pDelKey = null!;
    private bool _readOnly;
    private DateTime _retryAt = DateTime.MinValue;
    private TimeSpan _retryDelay;
    private string? _problemKind;
    private bool _held;

    /// <summary>How often a salvage read of a damaged file skips ahead past a part it cannot read.</summary>
    private const int MaxSalvageSkips = 24;

    public string FilePath { get; }

    /// <summary>What a damaged file left behind: where it was kept, why it was set aside and what the new file holds.</summary>
    public sealed record RebuildReport(string? KeptAs, string Why, int Read, int FromCloud = 0, bool FromMemory = false);

    /// <summary>The damaged file this store was rebuilt from when it was opened, or null (see <see cref="RebuildReport"/>).</summary>
    public RebuildReport? Rebuilt { get; private set; }

    /// <summary>Keys whose rows could not be read (a NULL, an unknown type); the rows are left as they are.</summary>
    public IReadOnlySet<string> SkippedKeys => _skipped;
    private readonly HashSet<string> _skipped = new(StringComparer.Ordinal);

    /// <summary>Where an unreadable file was moved to when this store was opened, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>What keeps the pending writes from the file, in words for the player; null while saving works.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether writes are waiting in memory for the file to take them.</summary>
    public bool HasPending => Pending.Count > 0 || PendingDeleteAll;

    private SqlitePrefsStore(string path, string? movedAside)
    {
        FilePath = path;
        MovedAsidePath = movedAside;
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>; throws <see cref="SaveUnavailableException"/>
    /// with a message for the player when the file cannot be used at all.
    /// </summary>
    public static SqlitePrefsStore Open(string path)
    {
        path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(path)!;
        if (Directory.Exists(path))
            throw new SaveUnavailableException($"The save file {path} is a folder, not a file. Move that folder out of {dir} and start the game again.");
        // A pipe or a device would be waited on, or read without end, by the database: never opened.
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            if (SafeFile.IsSpecial(file))
                throw new SaveUnavailableException($"The save file {file} is not a regular file (a pipe, a device or a link to one). Move it out of {dir} and start the game again.");
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The data folder {dir} cannot be created ({ex.Message}). Start the game with --data-dir set to a folder you may write to.");
        }

        string? movedAside = null;
        RebuildReport? damage = null;
        Dictionary<string, Entry>? salvaged = null;
        var deadline = DateTime.UtcNow + OpenWait;
        while (true)
        {
            var store = new SqlitePrefsStore(path, movedAside);
            try
            {
                store.Connect(readOnly: false);
                store.ReadAll();
                if (damage is null && store.QuickCheck() is { } why)
                {
                    store.Disconnect();
                    (damage, salvaged, movedAside) = SetAside(path, why);
                    continue;
                }
                if (damage is not null) store.TakeSalvaged(salvaged!, damage);
                return store;
            }
            catch (SqliteException ex)
            {
                store.Disconnect();
                switch (Classify(ex))
                {
                    case Failure.NotADatabase when damage is null && File.Exists(path):
                        (damage, salvaged, movedAside) = SetAside(path, ex.Message);
                        continue;
                    case Failure.NotADatabase:
                        throw new SaveUnavailableException($"The save file {path} cannot be read ({ex.Message}). Move it out of {dir} and start the game again.");
                    case Failure.Busy when DateTime.UtcNow < deadline:
                        Thread.Sleep(100);
                        continue;
                    case Failure.Busy:
                        throw new SaveUnavailableException($"Another program is using the save file {path}. Close that program (or the other copy of the game) and start the game again.");
                    case Failure.Schema:
                        throw new SaveUnavailableException($"The save file {path} is a database this game does not know ({ex.Message}). Move it out of {dir} and start the game again.");
                    default:
                        return OpenReadOnly(path, movedAside, ex);
                }
            }
        }
    }

    /// <summary>SQLite's quick check of the open file: null when it passes, else the first fault it names.</summary>
    private string? QuickCheck()
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(1)";
        var answer = Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (answer == "ok") return null;
        var fault = answer.Replace("*** in database main ***", "").Trim().Split('\n')[0];
        return fault.Length > 0 ? fault : "the quick check failed";
    }

    /// <summary>Reads what can still be read of a damaged file and moves the file aside.</summary>
    private static (RebuildReport, Dictionary<string, Entry>, string) SetAside(string path, string why)
    {
        var rows = Salvage(path);
        string keptAs;
        try { keptAs = MoveAside(path); }
        catch (Exception mx) when (mx is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The save file {path} is damaged and cannot be moved aside ({mx.Message}). Move it out of {Path.GetDirectoryName(path)} yourself and start the game again.");
        }
        Log.Error($"Preferences file '{path}' is damaged ({why}); it was moved to '{keptAs}' and a fresh store was started with the {rows.Count} entries that could still be read.");
        return (new RebuildReport(keptAs, why, rows.Count), rows, keptAs);
    }

    /// <summary>
    /// Every row of a damaged file that can still be read, in the order of the table; past a part that cannot
    /// be read it skips ahead, further each time.
    /// </summary>
    private static Dictionary<string, Entry> Salvage(string path)
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path, Pooling = false, DefaultTimeout = CommitTimeoutSeconds, Mode = SqliteOpenMode.ReadOnly,
            }.ToString());
            conn.Open();
            long after = long.MinValue;
            for (int skips = 0; skips <= MaxSalvageSkips; skips++)
            {
                try
                {
                    using var cmd = conn.CreateCommand();
                    cmd.CommandText = "SELECT key, type, value, rowid FROM prefs WHERE rowid > $after ORDER BY rowid";
                    cmd.Parameters.AddWithValue("$after", after);
                    using var r = cmd.ExecuteReader();
                    while (r.Read())
                    {
                        after = r.GetInt64(3);
                        if (ReadRow(r, out var key, out var entry)) rows[key] = entry;
                    }
                    break;
                }
                catch (SqliteException)
                {
                    after = after == long.MinValue ? 0 : after + (1L << skips);
                }
            }
        }
        catch (SqliteException ex)
        {
            Log.Warning($"Nothing more could be read from the damaged preferences file '{path}': {ex.Message}");
        }
        return rows;
    }

    /// <summary>Writes the rows read from the damaged file into this fresh one.</summary>
    private void TakeSalvaged(Dictionary<string, Entry> rows, RebuildReport report)
    {
        foreach (var (key, entry) in rows)
        {
            if (Table.ContainsKey(key)) continue; // the fresh file already holds it (an earlier attempt)
            Version++;
            Table[key] = entry;
            Pending[key] = entry;
        }
        if (HasPending) Commit();
        ReportRebuilt(report);
    }

    /// <summary>Tells the player what happened to the damaged file and what the new one holds (the latest report replaces the earlier).</summary>
    public void ReportRebuilt(RebuildReport report)
    {
        if (!report.FromMemory) Rebuilt = report;
        const string Kind = "prefs-damaged";
        string what;
        if (report.FromMemory) what = $"a new one was written from the game's memory ({NumberText.Of(report.Read)} entries); nothing was lost";
        else if (report.Read > 0 && report.FromCloud > 0)
            what = $"a new one was written with the {NumberText.Of(report.Read)} entries that could still be read and {NumberText.Of(report.FromCloud)} more from the cloud copy";
        else if (report.Read > 0) what = $"a new one was written with the {NumberText.Of(report.Read)} entries that could still be read";
        else if (report.FromCloud > 0) what = $"a new one was written from the cloud copy ({NumberText.Of(report.FromCloud)} entries)";
        else what = "a new game was started: nothing of it could be read and there is no cloud copy";
        var message = report.KeptAs is null
            ? $"The save file {FilePath} was deleted while the game ran; {what}."
            : $"The save file {FilePath} was damaged ({report.Why}). It was kept as {Path.GetFileName(report.KeptAs)} and {what}. The game saves as usual; the damaged copy may be deleted.";
        SaveNotices.Clear(Kind);
        SaveNotices.Report(Kind, message);
    }

    /// <summary>A file that cannot be written is read and kept in memory; without a readable file the game cannot start.</summary>
    private static SqlitePrefsStore OpenReadOnly(string path, string? movedAside, SqliteException writeError)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!File.Exists(path))
            throw new SaveUnavailableException($"The game cannot create its save file in {dir} ({writeError.Message}). Make that folder writable, or start the game with --data-dir set to a folder you may write to.");
        var store = new SqlitePrefsStore(path, movedAside);
        try
        {
            store.Connect(readOnly: true);
            store.ReadAll();
        }
        catch (SqliteException ex)
        {
            store.Disconnect();
            throw new SaveUnavailableException($"The save file {path} can neither be written nor read ({ex.Message}). Check that it and the folder {dir} belong to you, and start the game again.");
        }
        store.Fail(writeError);
        return store;
    }

    private enum Failure { NotADatabase, Busy, CannotWrite, DiskFull, Schema }

    private static Failure Classify(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) switch
    {
        11 or 26 => Failure.NotADatabase,    // SQLITE_CORRUPT, SQLITE_NOTADB
        5 or 6 => Failure.Busy,              // SQLITE_BUSY, SQLITE_LOCKED
        13 => Failure.DiskFull,              // SQLITE_FULL
        1 => Failure.Schema,                 // SQLITE_ERROR: a table of another layout
        _ => Failure.CannotWrite,            // SQLITE_READONLY, SQLITE_CANTOPEN, SQLITE_PERM, SQLITE_IOERR, ...
    };

    private void Connect(bool readOnly)
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Pooling = false,
            DefaultTimeout = CommitTimeoutSeconds,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        };
        _conn = new SqliteConnection(csb.ToString());
        _conn.Open();
        if (!readOnly)
        {
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=NORMAL;");
            Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL);");
        }
        ConnectionOpened?.Invoke(_conn);
        _readOnly = readOnly;
        _upsert = _conn.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pType = _upsert.Parameters.Add("$t", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Text);
        _delete = _conn.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _deleteAll = _conn.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
    }

    private void Disconnect()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _conn?.Dispose();
    }

    private void Exec(string sql)
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void ReadAll()
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        SqliteDataReader r;
        try { r = cmd.ExecuteReader(); }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == 1 && _readOnly && ex.Message.Contains("no such table", StringComparison.Ordinal))
        {
            return; // a read-only file without the table holds nothing
        }
        using (r)
        {
            while (r.Read())
            {
                if (ReadRow(r, out var key, out var entry)) { Version++; Table[key] = entry; }
                else if (key.Length > 0) _skipped.Add(key);
            }
        }
    }

    /// <summary>One row (key, type, value): false, logged by key, for a row the game cannot read.</summary>
    private static bool ReadRow(SqliteDataReader r, out string key, out Entry entry)
    {
        entry = default;
        key = r.IsDBNull(0) ? "" : Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (key.Length == 0 || r.IsDBNull(1) || r.IsDBNull(2))
        {
            Log.Error($"Preferences entry '{SaveManager.Clip(key)}' has no type or value; skipped.");
            return false;
        }
        string type, value;
        try
        {
            type = r.GetString(1);
            value = r.GetString(2);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or ArgumentException)
        {
            Log.Error($"Preferences entry '{SaveManager.Clip(key)}' cannot be read ({ex.Message}); skipped.");
            return false;
        }
        if (type is not (IntType or FloatType or StringType))
        {
            Log.Error($"Preferences entry '{SaveManager.Clip(key)}' has unknown type '{SaveManager.Clip(type)}'; ignored.");
            return false;
        }
        entry = new Entry(type, value);
        return true;
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        AtomicFile.SyncFolder(Path.GetDirectoryName(path)!);
        return target;
    }

    /// <summary>
    /// Leaves the file exactly as it is for the rest of the run: the table in memory starts empty and nothing is
    /// committed (the stored progress cannot be read with this run's password).
    /// </summary>
    public void Hold()
    {
        _held = true;
        Version++;
        Table.Clear();
        Pending.Clear();
        PendingDeleteAll = false;
    }

    /// <summary>Whether the file is left as it is for the rest of the run (see <see cref="Hold"/>).</summary>
    public bool Held => _held;

    /// <summary>
    /// While set, <see cref="Save"/> leaves the pending writes for the first one after it is cleared: a run of writes
    /// goes to the file in one transaction instead of one each (the boot's frames write some 300-400 values, and their
    /// commits took 25-45 ms of its way). <see cref="Sync"/> still commits at once.
    /// </summary>
    public bool DeferCommits { get; set; }

    /// <summary>Commits the pending writes; while the file refuses them, tries again only now and then.</summary>
    public override void Save()
    {
        if (_held) { base.Save(); return; }
        if (!HasPending || DeferCommits) return;
        if (Problem is not null && DateTime.UtcNow < _retryAt) return;
        Commit();
    }

    /// <summary>A persist point (pause, end of a battle, quit): commits now and forces the journal to the disk.</summary>
    public override void Sync()
    {
        if (_held) { base.Save(); return; }
        if (HasPending && !Commit()) return;
        if (_readOnly) return;
        try { Exec("PRAGMA wal_checkpoint(PASSIVE);"); } // syncs the journal, copies it into the file, syncs the file
        catch (SqliteException ex) { Log.Warning("Preferences could not be forced to the disk: " + ex.Message); }
    }

    private bool Commit()
    {
        try
        {
            if (_readOnly) Reconnect();
            else if (!File.Exists(FilePath)) return WriteFromMemory(keptAs: null, why: "deleted");
            WriteTransaction();
            return true;
        }
        catch (SqliteException ex) when (Classify(ex) == Failure.NotADatabase && !_readOnly)
        {
            Log.Error($"Preferences file '{FilePath}' refused a commit as damaged ({ex.Message}).");
            string keptAs;
            Disconnect();
            try { keptAs = MoveAside(FilePath); }
            catch (Exception mx) when (mx is IOException or UnauthorizedAccessException)
            {
                Reconnect();
                Fail(ex, $"The save file {FilePath} is damaged and cannot be moved aside ({mx.Message}). Your progress is kept while the game runs; move the file out of {Path.GetDirectoryName(FilePath)} and the game saves again.");
                return false;
            }
            return WriteFromMemory(keptAs, ex.Message);
        }
        catch (SqliteException ex)
        {
            // The pending writes stay in memory; a later persist request tries again.
            Fail(ex);
            return false;
        }
    }

    /// <summary>Commits the pending writes in one transaction.</summary>
    private void WriteTransaction()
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
        if (Problem is not null)
        {
            Log.Info("Preferences are saved again to " + FilePath);
            SaveNotices.Clear(_problemKind!);
            Problem = null;
            _problemKind = null;
            _retryDelay = TimeSpan.Zero;
        }
    }

    /// <summary>
    /// The file is gone (deleted, or moved aside as damaged): a fresh one is written with the whole table in memory,
    /// which holds everything the game has read and written since it started.
    /// </summary>
    private bool WriteFromMemory(string? keptAs, string why)
    {
        Disconnect();
        Log.Error(keptAs is null
            ? $"Preferences file '{FilePath}' was deleted while the game ran; it is written again from memory."
            : $"Preferences file '{FilePath}' was moved to '{keptAs}'; it is written again from memory.");
        try { Connect(readOnly: false); }
        catch (SqliteException ex)
        {
            Disconnect();
            Fail(ex);
            return false;
        }
        Pending.Clear();
        PendingDeleteAll = true; // a journal left by the deleted file must not bring back what it held
        foreach (var (key, entry) in Table) Pending[key] = entry;
        try { WriteTransaction(); }
        catch (SqliteException ex)
        {
            Fail(ex);
            return false;
        }
        ReportRebuilt(new RebuildReport(keptAs, why, Table.Count, FromMemory: true));
        return true;
    }

    /// <summary>Opens the file for writing again (a store opened read-only does so before each commit attempt).</summary>
    internal void Reconnect()
    {
        Disconnect();
        try { Connect(readOnly: false); }
        catch (SqliteException)
        {
            Disconnect();
            Connect(readOnly: true);
            throw;
        }
    }

    private void Fail(SqliteException ex, string? said = null)
    {
        var kind = Classify(ex);
        var dir = Path.GetDirectoryName(FilePath);
        string message = said ?? kind switch
        {
            Failure.Busy => $"Another program is using the save file {FilePath}. Your progress is kept while the game runs and saved as soon as the file is free; close the other program.",
            Failure.DiskFull => $"The disk that holds {FilePath} is full. Your progress is kept while the game runs and saved as soon as there is room; free some space on that disk.",
            _ => $"The save file {FilePath} cannot be written ({ex.Message}). Your progress is kept while the game runs and saved as soon as the file can be written; make it and the folder {dir} writable.",
        };
        _problemKind = "prefs-" + kind;
        Problem = message;
        SaveNotices.Report(_problemKind, message);
        _retryDelay = _retryDelay == TimeSpan.Zero ? TimeSpan.FromSeconds(1) : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
        _retryAt = DateTime.UtcNow + _retryDelay;
    }

    /// <summary>Makes the next <see cref="Save"/> try at once (a persist point, or tests).</summary>
    public void RetryNow() => _retryAt = DateTime.MinValue;

    public override void Dispose()
    {
        if (_held) { Disconnect(); return; }
        RetryNow();
        Save();
        if (HasPending) Log.Error("Preferences could not be saved before closing: " + Problem);
        Disconnect();
    }
}
