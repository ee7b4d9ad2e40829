using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castrovar.Game;

/// <summary>The preferences store the game runs on: in memory until <see cref="Open"/> opens "prefs.db" in the data folder.</summary>
public static class Prefs
{
    public static IPrefsStore Store { get; private set; } = new MemoryPrefsStore();

    /// <summary>Opens "&lt;dataDir&gt;/prefs.db" (closing the store in use) and takes the installation's store password.</summary>
    public static SqlitePrefsStore Open(string dataDir)
    {
        var store = SqlitePrefsStore.Open(Path.Combine(dataDir, "prefs.db"));
        Use(store);
        SaveManager.PW = GameSettings.StorePassword(dataDir);
        return store;
    }

    /// <summary>Replaces the store in use (tests).</summary>
    public static void Use(IPrefsStore store)
    {
        if (!ReferenceEquals(store, Store))
        {
            try { Store.Dispose(); }
            catch (Exception ex) { Log.Error("Closing the preferences store failed: " + ex.Message); }
        }
        Store = store;
    }
}

/// <summary>
/// "settings.json" in the data folder: settings a player may change. The store password comes from the
/// environment variable CASTROVAR_STORE_PASSWORD when set, else from "storePassword" here, generated on first start.
/// </summary>
public static class GameSettings
{
    public const string PasswordVariable = "CASTROVAR_STORE_PASSWORD";

    public static string FileOf(string dataDir) => Path.Combine(dataDir, "settings.json");

    public static string StorePassword(string dataDir)
    {
        var env = Environment.GetEnvironmentVariable(PasswordVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        var file = FileOf(dataDir);
        JsonObject obj = new();
        if (File.Exists(file))
        {
            try { obj = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? new JsonObject(); }
            catch (JsonException ex)
            {
                Log.Error("settings.json is not valid JSON (kept as settings.json.bak): " + ex.Message);
                File.Copy(file, file + ".bak", overwrite: true);
                obj = new JsonObject();
            }
            if (obj["storePassword"] is JsonValue v && v.TryGetValue(out string? pw) && !string.IsNullOrEmpty(pw)) return pw;
        }
        var generated = NewPassword();
        obj["storePassword"] = generated;
        AtomicFile.WriteAllText(file, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return generated;
    }

    /// <summary>Six lower-case letters followed by six digits.</summary>
    public static string NewPassword()
    {
        var c = new char[12];
        for (int i = 0; i < 6; i++) c[i] = (char)('a' + RandomNumberGenerator.GetInt32(26));
        for (int i = 6; i < 12; i++) c[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(c);
    }
}
