using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Castrovar.Desktop;

/// <summary>
/// The save store's library made ready on a worker while the window opens: its first connection loads the native
/// library, picks its provider by reflection and builds its connection-string tables (about a tenth of a second on
/// the boot's way otherwise). An in-memory database is opened, used once and closed; nothing of the game is touched,
/// so the game's own code does not load on this thread. Beside it, on a worker of its own, the cipher of stored
/// integers (its native library, the key derivation) and the reading of small settings files (the player's profile,
/// the notifications), which the store's opening meets first otherwise, one after the other on the boot's way.
/// </summary>
public static class StoreWarmup
{
    public static Task Start()
    {
        var cipher = Task.Run(WarmCipherAndSettings);
        var library = Task.Run(WarmLibrary);
        return Task.WhenAll(cipher, library);
    }

    private static void WarmCipherAndSettings()
    {
        try
        {
            Span<byte> salt = stackalloc byte[8];
            RandomNumberGenerator.Fill(salt);
            var key = Rfc2898DeriveBytes.Pbkdf2("warm-up"u8, salt, 2, HashAlgorithmName.SHA1, 8);
            using var des = DES.Create();
            if (!DES.IsWeakKey(key) && !DES.IsSemiWeakKey(key))
            {
                des.Key = key;
                var sealedText = des.EncryptCbc("0"u8, salt, PaddingMode.PKCS7);
                des.DecryptCbc(sealedText, salt, PaddingMode.PKCS7);
            }
        }
        catch (CryptographicException) { } // the store reports a cipher that cannot be used when it reads the save
        var node = JsonNode.Parse("{\"playerId\": \"a\", \"n\": 1}", documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
        if (node is JsonObject o && o.TryGetPropertyValue("playerId", out var id) && id is JsonValue v) v.TryGetValue(out string? _);
        _ = (int?)node?["n"];
        _ = node?.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static void WarmLibrary()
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
    }
}
