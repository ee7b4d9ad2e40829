using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castrovar.Game;

/// <summary>The preferences store the game runs on: in memory until <see cref="Open"/> opens "prefs.db" in the data folder.</summary>
public static class Prefs
{
    public static IPrefsStore Store { get; private set; } = new MemoryPrefsStore();

    /// <summary>
    /// The stored progress does not decrypt with this run's store password: the file is left exactly as it is
    /// and the run plays a new game in memory only.
    /// </summary>
    public static bool ProgressLocked { get; private set; }

    // Kept across world resets: the claim on the folder belongs to the process, not to a world.
    [KeepAcrossResets] private static SaveFolderLock? s_lock;

    /// <summary>How many encrypted entries the password is tried on when the store opens.</summary>
    public const int PasswordProbeRows = 64;

    /// <summary>
    /// Opens "&lt;dataDir&gt;/prefs.db" (closing the store in use), claims the data folder for this copy of the game
    /// and takes the installation's store password. Throws <see cref="SaveUnavailableException"/> when the
    /// save cannot be used at all.
    /// </summary>
    public static SqlitePrefsStore Open(string dataDir) => Open(dataDir, null);

    /// <summary>
    /// <see cref="Open(string)"/>, with <paramref name="claimed"/> started once the data folder is claimed (work on the
    /// folder's other files that only this copy of the game may do, run beside the store's opening: the start-up's
    /// profile). A failed opening waits for what it started before it gives the folder up.
    /// </summary>
    public static SqlitePrefsStore Open(string dataDir, Func<Task>? claimed)
    {
        dataDir = Path.GetFullPath(dataDir);
        if (s_lock is null || s_lock.Dir != dataDir)
        {
            ReleaseLock();
            s_lock = SaveFolderLock.Acquire(dataDir);
        }
        // The password is read from settings.json on a worker while the store's file opens: neither touches the other.
        var reading = Task.Run(() => GameSettings.ReadPassword(dataDir));
        Task? beside = null;
        void GiveUp()
        {
            if (beside is not null) ((IAsyncResult)beside).AsyncWaitHandle.WaitOne();
            ReleaseLock();
        }
        SqlitePrefsStore store;
        try
        {
            beside = claimed?.Invoke();
            store = SqlitePrefsStore.Open(Path.Combine(dataDir, "prefs.db"));
        }
        catch
        {
            ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
            GiveUp();
            throw;
        }

        var choice = reading.GetAwaiter().GetResult();
        var (encrypted, readable) = ProbePassword(store, choice.Password);
        string? password = choice.Password;
        string? lockedBecause = null;
        if (password is null && encrypted == 0)
        {
            try { password = GameSettings.WriteNewPassword(dataDir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Progress saved without its password could never be read again: the game does not start on it.
                store.Dispose();
                GiveUp();
                throw new SaveUnavailableException($"The game cannot store the password of a new save in {GameSettings.FileOf(dataDir)} ({ex.Message}). " +
                    "Free some space on that disk, or make the folder writable, and start the game again.");
            }
        }
        else if (password is null) lockedBecause = choice.Problem;
        else if (encrypted > 0 && readable == 0)
            lockedBecause = choice.FromEnvironment
                ? $"the environment variable {GameSettings.PasswordVariable} holds another password than the one this save was written with"
                : "\"storePassword\" in settings.json is not the password this save was written with";

        ProgressLocked = lockedBecause is not null;
        if (ProgressLocked)
        {
            store.Hold();
            password = GameSettings.NewPassword(); // this run's writes stay in memory
            SaveNotices.Report("password", LockedMessage(dataDir, lockedBecause!, choice.FromEnvironment));
        }
        Use(store);
        SaveManager.PW = password!;
        return store;
    }

    private static string LockedMessage(string dataDir, string because, bool fromEnvironment) =>
        $"Your saved progress in {dataDir} cannot be read: {because}. Nothing of it has been changed, and this game " +
        "will not be saved. To get your progress back, close the game, " +
        (fromEnvironment
            ? $"set {GameSettings.PasswordVariable} to the password the save was written with (or unset it to use settings.json)"
            : "put back the settings.json that was used with this save (copies of earlier ones are kept beside it as settings.json.bak-*)") +
        $" and start the game again. To start over with a new game instead, move prefs.db out of {dataDir}.";

    /// <summary>How many encrypted entries the store holds (up to the probe size) and how many of them decrypt to an integer.</summary>
    private static (int Encrypted, int Readable) ProbePassword(MemoryPrefsStore store, string? password)
    {
        int encrypted = 0, readable = 0;
        var des = new DESEncryption();
        foreach (var key in store.Keys)
        {
            if (!IsHashedName(key) || !store.TryGetString(key, out var stored)) continue;
            encrypted++;
            if (password is not null && des.TryDecryptQuiet(stored, password, out var text) && NumberText.TryParseInt(text, out _)) readable++;
            if (encrypted >= PasswordProbeRows) break;
        }
        return (encrypted, readable);
    }

    /// <summary>An encrypted integer's name: 32 upper-case hexadecimal digits.</summary>
    public static bool IsHashedName(string key)
    {
        if (key.Length != 32) return false;
        foreach (var c in key)
            if (c is not ((>= '0' and <= '9') or (>= 'A' and <= 'F'))) return false;
        return true;
    }

    /// <summary>Replaces the store in use (tests); a store of another kind gives the data folder free.</summary>
    public static void Use(IPrefsStore store)
    {
        if (!ReferenceEquals(store, Store))
        {
            try { Store.Dispose(); }
            catch (Exception ex) { Log.Error("Closing the preferences store failed: " + ex.Message); }
        }
        Store = store;
        if (store is not SqlitePrefsStore)
        {
            ProgressLocked = false;
            ReleaseLock();
        }
    }

    private static void ReleaseLock()
    {
        s_lock?.Dispose();
        s_lock = null;
    }
}

/// <summary>
/// "settings.json" in the data folder: settings a player may change. The store password comes from the
/// environment variable CASTROVAR_STORE_PASSWORD when set, else from "storePassword" here, generated on the
/// first start of an empty save. The file is readable by its owner only, and it is never replaced without its
/// earlier content kept beside it.
/// </summary>
public static class GameSettings
{
    public const string PasswordVariable = "CASTROVAR_STORE_PASSWORD";

    public static string FileOf(string dataDir) => Path.Combine(dataDir, "settings.json");

    /// <summary>The most of settings.json the game reads: a few settings take some hundred bytes.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The password to use and where it comes from; no password, with the reason, when settings.json holds none.</summary>
    public readonly record struct PasswordChoice(string? Password, bool FromEnvironment, string Problem);

    public static PasswordChoice ReadPassword(string dataDir)
    {
        var env = Environment.GetEnvironmentVariable(PasswordVariable);
        if (!string.IsNullOrEmpty(env)) return new PasswordChoice(env, true, "");
        var file = FileOf(dataDir);
        if (SafeFile.KindOf(file) == SafeFile.Kind.Missing) return new PasswordChoice(null, false, $"settings.json, which holds its password, is missing from {dataDir}");
        OwnerOnly(file);
        JsonNode? root;
        try { root = SafeFile.ReadJson(file, MaxBytes); }
        catch (JsonException ex) { return new PasswordChoice(null, false, $"settings.json, which holds its password, is not valid JSON ({ex.Message})"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new PasswordChoice(null, false, $"settings.json, which holds its password, cannot be read ({ex.Message})");
        }
        if (root is JsonObject o && o["storePassword"] is JsonValue v && v.TryGetValue(out string? pw) && !string.IsNullOrEmpty(pw))
            return new PasswordChoice(pw, false, "");
        return new PasswordChoice(null, false, "settings.json holds no \"storePassword\" text");
    }

    /// <summary>
    /// "rewardedVideo": "none" switches the rewarded videos off: every video load fails, so no video offer is made.
    /// A missing or unreadable file, or any other value, leaves them on.
    /// </summary>
    public static bool RewardedVideoOff(string dataDir)
    {
        var file = FileOf(dataDir);
        try
        {
            if (SafeFile.KindOf(file) == SafeFile.Kind.Missing) return false;
            return SafeFile.ReadJson(file, MaxBytes) is JsonObject o && o["rewardedVideo"] is JsonValue v
                && v.TryGetValue(out string? mode) && string.Equals(mode, "none", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The world-time service's base address ("worldTimeBaseUrl": scheme and host, say "https://time.example"); empty
    /// when it is not set or settings.json cannot be read.
    /// </summary>
    public static string ReadWorldTimeBaseUrl(string dataDir)
    {
        var file = FileOf(dataDir);
        if (string.IsNullOrEmpty(dataDir) || SafeFile.KindOf(file) == SafeFile.Kind.Missing) return "";
        try
        {
            return SafeFile.ReadJson(file, MaxBytes) is JsonObject o && o["worldTimeBaseUrl"] is JsonValue v
                   && v.TryGetValue(out string? url) ? url.Trim() : "";
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>Generates a password and stores it in settings.json, keeping the other settings and a copy of the earlier file.</summary>
    public static string WriteNewPassword(string dataDir)
    {
        var file = FileOf(dataDir);
        JsonObject obj = new();
        if (SafeFile.KindOf(file) != SafeFile.Kind.Missing)
        {
            KeepCopy(file);
            try { obj = SafeFile.ReadJson(file, MaxBytes) as JsonObject ?? new JsonObject(); }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException) { obj = new JsonObject(); }
        }
        var generated = NewPassword();
        obj["storePassword"] = generated;
        AtomicFile.WriteAllText(file, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), ownerOnly: true);
        return generated;
    }

    /// <summary>The store password of a data folder, generated when the folder has none (tools and tests).</summary>
    public static string StorePassword(string dataDir) => ReadPassword(dataDir).Password ?? WriteNewPassword(dataDir);

    /// <summary>
    /// Copies a file to "&lt;file&gt;.bak-&lt;time&gt;" (never over an earlier copy); what is not a regular file (a
    /// pipe, a device) is moved there instead, as it cannot be copied.
    /// </summary>
    private static void KeepCopy(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = file + ".bak-" + stamp;
        for (int n = 1; SafeFile.KindOf(target) != SafeFile.Kind.Missing; n++) target = file + ".bak-" + stamp + "-" + n;
        if (SafeFile.KindOf(file) != SafeFile.Kind.Regular)
        {
            File.Move(file, target);
            Log.Info("settings.json, not a regular file, moved to " + target);
            return;
        }
        File.Copy(file, target);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Log.Info("settings.json kept as " + target);
    }

    /// <summary>Makes a file that holds the password readable by its owner only (an older build left it readable by all).</summary>
    private static void OwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows() || SafeFile.KindOf(file) != SafeFile.Kind.Regular) return;
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try { if ((File.GetUnixFileMode(file) & ~owner) != 0) File.SetUnixFileMode(file, owner); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("settings.json stays readable by others: " + ex.Message); }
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
