using Microsoft.Data.Sqlite;

namespace Castrovar.Desktop;

/// <summary>
/// The save store's library made ready on a worker while the window opens: its first connection loads the native
/// library, picks its provider by reflection and builds its connection-string tables (about a tenth of a second on
/// the boot's way otherwise). An in-memory database is opened, used once and closed; nothing of the game is touched,
/// so the game's own code does not load on this thread.
/// </summary>
public static class StoreWarmup
{
    public static Task Start() => Task.Run(() =>
    {
        try
        {
            var csb = new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false, Mode = SqliteOpenMode.Memory };
            using var conn = new SqliteConnection(csb.ToString());
            conn.Open();
            using var command = conn.CreateCommand();
            command.CommandText = "CREATE TABLE t(key TEXT PRIMARY KEY, value TEXT NOT NULL); INSERT INTO t VALUES ($k, 'v'); SELECT value FROM t;";
            command.Parameters.Add("$k", SqliteType.Text).Value = "k";
            command.ExecuteScalar();
        }
        catch (Exception ex) when (ex is SqliteException or DllNotFoundException or InvalidOperationException)
        {
            // The store reports its own faults when it opens the save.
        }
    });
}
