using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castrovar.Game;

public enum CloudVarType { Int, String }

public readonly record struct CloudVariable(string Name, CloudVarType Type);

/// <summary>The cloud save of the game services: declared variables, set/delete by name, save requests, events.</summary>
public interface ICloudSave
{
    IReadOnlyList<CloudVariable> Variables { get; }
    bool TryGetVariable(string name, out CloudVariable variable);
    int GetInt(string name);
    string GetString(string name);
    /// <summary>Whether the cloud copy holds a value for the variable.</summary>
    bool HasValue(string name);
    /// <summary>Every variable the cloud copy holds a value for, declared or not.</summary>
    IReadOnlyCollection<string> HeldNames { get; }
    /// <summary>The type of the value held for <paramref name="name"/>: the declared type, else the held value's own.</summary>
    bool TryGetHeld(string name, out CloudVarType type);
    void SetInt(string name, int value);
    void SetString(string name, string value);
    void Delete(string name);
    void RequestSave();
    void InitializeDataStore();
    /// <summary>Writes a requested save now.</summary>
    void Flush();
    /// <summary>Writes a requested save once the minimum interval since the last write has passed (each frame).</summary>
    void RequestSaveIfDue();

    /// <summary>Whether <paramref name="code"/> is a server auth code this service issued in this run.</summary>
    bool IsIssuedCode(string code);
    bool IsSignedIn { get; }
    bool LoadFinished { get; }
    string PlayerId { get; }
    string PlayerName { get; }
    /// <summary>The server auth code left by the last game-services sign-in; "" when not signed in.</summary>
    string ServerAuthCode { get; }
    /// <summary>Asks for a fresh server auth code; the answer arrives on the main thread.</summary>
    void GetAnotherServerAuthCode(bool reAuthenticate, Action<string> callback);

    event Action? Initialized;
    event Action<bool>? LoadComplete;
    event Action<bool>? SignInChanged;
    /// <summary>Loads the cloud copy and raises the initialisation, load-complete and sign-in events.</summary>
    void Load();
}

/// <summary>
/// The cloud-save stand-in: variables kept in "&lt;folder&gt;/cloud.json", a folder a player may put under any
/// file-sync tool. A declared variable holds a value of its declared type; any other name holds an integer or a text. The player is signed in when that folder is usable. Saves are written atomically
/// and at most once per <see cref="MinSaveInterval"/> seconds (and at once on <see cref="Flush"/>); a save that
/// comes due in a frame's check has its file written on a worker. A copy that
/// cannot be read is moved aside (kept, as "cloud.json.unreadable-&lt;time&gt;") before a new one is written; a
/// copy that can be neither read nor moved is never written over. A save that fails is tried again later,
/// with growing pauses, and logged at most once a minute.
/// </summary>
public sealed class LocalCloudSave : ICloudSave
{
    private readonly string? _folder;
    private readonly Dictionary<string, CloudVariable> _declared = new(StringComparer.Ordinal);
    private readonly List<CloudVariable> _variables;
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly LocalProfile _profile;
    private bool _dirty;
    private DateTime _lastWrite = DateTime.MinValue;
    private bool _writeBlocked;
    private TimeSpan _retryDelay;
    private DateTime _retryAt = DateTime.MinValue;
    private DateTime _lastFailureLog = DateTime.MinValue;

    public static float MinSaveInterval { get; set; } = 1f;

    /// <summary>The most of a cloud copy the game reads (a full game's copy takes some tens of kilobytes).</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Longest pause between two attempts to write a cloud copy that could not be written.</summary>
    public static TimeSpan MaxRetryDelay { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Where an unreadable cloud copy was moved to by <see cref="Load"/>, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    public LocalCloudSave(string? folder, LocalProfile profile, IEnumerable<CloudVariable>? variables = null)
    {
        _folder = folder;
        _profile = profile;
        _variables = (variables ?? CloudVariables.All).ToList();
        foreach (var v in _variables) _declared[v.Name] = v;
    }

    public string FilePath => Path.Combine(_folder ?? "", "cloud.json");

    public IReadOnlyList<CloudVariable> Variables => _variables;
    public bool IsSignedIn { get; private set; }
    public bool LoadFinished { get; private set; }
    public string PlayerId => IsSignedIn ? _profile.PlayerId : "";
    public string PlayerName => IsSignedIn ? _profile.PlayerName : "";
    public string ServerAuthCode { get; private set; } = "";

    public event Action? Initialized;
    public event Action<bool>? LoadComplete;
    public event Action<bool>? SignInChanged;

    public bool TryGetVariable(string name, out CloudVariable variable) => _declared.TryGetValue(name, out variable);

    public int GetInt(string name) =>
        _values.TryGetValue(name, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : 0;

    public string GetString(string name) =>
        _values.TryGetValue(name, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";

    /// <summary>Whether the cloud copy holds a value of the variable's type (a value of another type counts as none).</summary>
    public bool HasValue(string name) => TryGetHeld(name, out _);

    public IReadOnlyCollection<string> HeldNames => _values.Keys;

    public bool TryGetHeld(string name, out CloudVarType type)
    {
        type = CloudVarType.Int;
        if (!_values.TryGetValue(name, out var n) || n is not JsonValue v) return false;
        bool isInt = v.TryGetValue(out int _), isText = v.TryGetValue(out string? _);
        if (_declared.TryGetValue(name, out var d)) { type = d.Type; return d.Type == CloudVarType.Int ? isInt : isText; }
        type = isInt ? CloudVarType.Int : CloudVarType.String;
        return isInt || isText;
    }

    public void SetInt(string name, int value) { if (name.Length > 0) _values[name] = JsonValue.Create(value); }

    public void SetString(string name, string value) { if (name.Length > 0) _values[name] = JsonValue.Create(value ?? ""); }

    public void Delete(string name) => _values.Remove(name);

    /// <summary>Asks for a save: written at once when one is due, else by a later frame's <see cref="RequestSaveIfDue"/>.</summary>
    public void RequestSave()
    {
        _dirty = true;
        EndWrite(wait: false);
        if (SaveDue) Write(inBackground: false);
    }

    /// <summary>The frame's check: a save asked for that has come due is written, its file on a worker.</summary>
    public void RequestSaveIfDue()
    {
        EndWrite(wait: false);
        if (SaveDue) Write(inBackground: true);
    }

    /// <summary>A save is asked for, no write is running and the pause since the last write (or failure) has passed.</summary>
    private bool SaveDue =>
        _dirty && _writing is null && DateTime.UtcNow >= _retryAt && (DateTime.UtcNow - _lastWrite).TotalSeconds >= MinSaveInterval;

    public void InitializeDataStore() { }

    /// <summary>Writes a requested save now, once a save being written on a worker is done.</summary>
    public void Flush()
    {
        EndWrite(wait: true);
        Write(inBackground: false);
    }

    /// <summary>The file write of a due save (the copy's text made on the game's thread), on a worker; null when none runs.</summary>
    private Task? _writing;

    /// <summary>
    /// Writes the copy: its text is made here, from the values as they are now; with <paramref name="inBackground"/>
    /// the file is written and flushed to the disk on a worker (2-3 ms, tens of milliseconds on a busy disk, that a
    /// frame of the game otherwise waited for), whose outcome the next call of <see cref="RequestSaveIfDue"/> or
    /// <see cref="Flush"/> takes. A save requested meanwhile waits for it and is written after it.
    /// </summary>
    private void Write(bool inBackground)
    {
        if (!_dirty || !IsSignedIn || _writeBlocked) return;
        var obj = new JsonObject();
        // the keys in ordinal order, sorted as an array: a query's sort over the entries compiles its generic
        // code at the first save, a frame of the castle's first second
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var k in keys) obj[k] = _values[k]?.DeepClone();
        var root = new JsonObject { ["player"] = _profile.PlayerId, ["variables"] = obj };
        string text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        string path = FilePath;
        _dirty = false;
        if (inBackground)
        {
            _writing = Task.Run(() => AtomicFile.WriteAllText(path, text));
            return;
        }
        try
        {
            AtomicFile.WriteAllText(path, text);
            Written();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Failed(ex); }
    }

    /// <summary>Takes the outcome of the write on a worker once it is done (with <paramref name="wait"/>, waiting for it).</summary>
    private void EndWrite(bool wait)
    {
        if (_writing is not { } writing || (!wait && !writing.IsCompleted)) return;
        _writing = null;
        try
        {
            writing.GetAwaiter().GetResult();
            Written();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Failed(ex); }
    }

    private void Written()
    {
        _lastWrite = DateTime.UtcNow;
        if (_retryDelay != TimeSpan.Zero) Log.Info("Cloud save written again to " + FilePath);
        _retryDelay = TimeSpan.Zero;
        _retryAt = DateTime.MinValue;
    }

    /// <summary>A write that failed: the save is still to be made, tried again after a growing pause.</summary>
    private void Failed(Exception ex)
    {
        _dirty = true;
        _retryDelay = _retryDelay == TimeSpan.Zero ? TimeSpan.FromSeconds(2) : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
        _retryAt = DateTime.UtcNow + _retryDelay;
        if (DateTime.UtcNow - _lastFailureLog >= TimeSpan.FromMinutes(1))
        {
            _lastFailureLog = DateTime.UtcNow;
            Log.Error($"The cloud copy {FilePath} could not be written ({ex.Message}); the game keeps trying. Check that the folder is writable and the disk is not full.");
        }
    }

    public void GetAnotherServerAuthCode(bool reAuthenticate, Action<string> callback)
    {
        var code = IsSignedIn ? Issue() : "";
        MainThread.Post(() => callback(code));
    }

    private readonly HashSet<string> _issued = new(StringComparer.Ordinal);

    private string Issue()
    {
        var code = LocalProfile.NewToken();
        _issued.Add(code);
        return code;
    }

    public bool IsIssuedCode(string code) => _issued.Contains(code);

    /// <summary>Every load finishes, loaded or not: the events are raised whatever the folder and the file hold.</summary>
    public void Load()
    {
        bool success = false;
        try
        {
            IsSignedIn = FolderUsable();
            if (IsSignedIn)
            {
                ServerAuthCode = Issue();
                success = ReadFile();
                // The copy on disk is what was just read (nothing, for a new one): the saves asked for from here on
                // are spaced from this moment, so what the start-up writes goes out together at the first save due
                // rather than once more on the start-up's way. A persist point writes at once, as always.
                if (success) _lastWrite = DateTime.UtcNow;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "cloud load");
            success = false;
            _writeBlocked = true; // a copy this run could not make sense of is never written over
        }
        finally
        {
            LoadFinished = true;
            Initialized?.Invoke();
            LoadComplete?.Invoke(success);
            SignInChanged?.Invoke(IsSignedIn);
        }
    }

    private bool FolderUsable()
    {
        if (string.IsNullOrEmpty(_folder)) return false;
        try
        {
            Directory.CreateDirectory(_folder);
            var probe = Path.Combine(_folder, ".probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cloud folder is not usable: " + ex.Message);
            return false;
        }
    }

    /// <summary>Reads the cloud copy: an object whose "variables" member is an object of values by variable name.</summary>
    private bool ReadFile()
    {
        if (Directory.Exists(FilePath))
        {
            _writeBlocked = true;
            Log.Error($"The cloud copy {FilePath} is a folder; the cloud copy is not used. Move that folder away to use it again.");
            return false;
        }
        if (SafeFile.KindOf(FilePath) == SafeFile.Kind.Missing) return true;
        string problem;
        try
        {
            if (SafeFile.ReadJson(FilePath, MaxBytes) is JsonObject root && root["variables"] is JsonObject vars)
            {
                foreach (var (k, v) in vars)
                    if (k.Length > 0) _values[k] = v?.DeepClone();
                return true;
            }
            problem = "it does not hold the game's variables";
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException) { problem = ex.Message; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"The cloud copy {FilePath} cannot be read ({ex.Message}); it is left alone and not written this run.");
            return false;
        }
        _values.Clear();
        try
        {
            MovedAsidePath = MoveAside(FilePath);
            Log.Error($"The cloud copy {FilePath} could not be read ({problem}); it was kept as {MovedAsidePath}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"The cloud copy {FilePath} could not be read ({problem}) nor moved aside ({ex.Message}); it is left alone and not written this run.");
        }
        return false;
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
        File.Move(path, target);
        AtomicFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;
    }
}

/// <summary>The cloud-save service the game uses (not signed in until the boot sets the folder-backed one).</summary>
public static class CloudSave
{
    public static ICloudSave Service { get; set; } = new LocalCloudSave(null, LocalProfile.Anonymous);
}

/// <summary>The local player profile: a stable player id and a display name, kept in "profile.json" of the data folder.</summary>
public sealed class LocalProfile
{
    public string PlayerId { get; init; } = "";
    public string PlayerName { get; init; } = "";

    public static readonly LocalProfile Anonymous = new() { PlayerId = "", PlayerName = "" };

    public static string NewToken() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    /// <summary>The most of profile.json the game reads.</summary>
    public const long MaxBytes = 64 << 10;

    public static LocalProfile LoadOrCreate(string dataDir)
    {
        var file = Path.Combine(dataDir, "profile.json");
        var kind = SafeFile.KindOf(file);
        try
        {
            if (kind != SafeFile.Kind.Missing && SafeFile.ReadJson(file, MaxBytes) is JsonObject o
                && o["playerId"]?.GetValue<string>() is { Length: > 0 } id)
                return new LocalProfile { PlayerId = id, PlayerName = (o["playerName"] as JsonValue)?.TryGetValue(out string? n) == true && n is not null ? n : "Player" };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Error("profile.json could not be read: " + ex.Message);
        }
        if (kind is not (SafeFile.Kind.Missing or SafeFile.Kind.Folder))
        {
            // A new profile replaces one that cannot be used; the old file is kept beside it (what is not a regular
            // file, a pipe or a device, is moved there, as it cannot be copied).
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var kept = file + ".bak-" + stamp;
            for (int i = 1; SafeFile.KindOf(kept) != SafeFile.Kind.Missing; i++) kept = file + ".bak-" + stamp + "-" + i;
            try
            {
                if (kind == SafeFile.Kind.Regular) File.Copy(file, kept);
                else File.Move(file, kept);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error("profile.json could not be kept: " + ex.Message); }
        }
        var p = new LocalProfile { PlayerId = "local-" + NewToken(), PlayerName = Environment.UserName is { Length: > 0 } u ? u : "Player" };
        AtomicFile.WriteAllText(file, new JsonObject { ["playerId"] = p.PlayerId, ["playerName"] = p.PlayerName }.ToJsonString());
        return p;
    }
}

/// <summary>
/// The names of the keys in the cloud copy. Every key of the store is mirrored except the few of
/// <see cref="DeviceOnly"/>: a list of mirrored keys would lose each key added after it (a hero, a tree node, a
/// timer), and with it what the player paid for. The declared variables (the keys the game services declared
/// first) are named with "-" written as "_"; every other key is named as it is.
/// </summary>
public static class CloudVariables
{
    /// <summary>
    /// Keys that describe this device rather than the player's game: its sound and language settings, the
    /// developer reset switch, the build that last ran here and the id of its next local notification.
    /// </summary>
    public static readonly IReadOnlySet<string> DeviceOnly = new HashSet<string>(StringComparer.Ordinal)
    {
        "Music", "Sound", "Rung", "LanguageSet", "ResetData", "LastVersion", "NextMultiplayerNotifID",
    };

    /// <summary>The cloud variable of a store key, or null for a key that stays on the device.</summary>
    public static string? NameOf(string key)
    {
        if (key.Length == 0 || DeviceOnly.Contains(key)) return null;
        var declared = key.Replace('-', '_');
        if (s_declared.Contains(declared)) return declared.Replace('_', '-') == key ? declared : null; // "A_b" would take the place of "A-b"
        return key;
    }

    /// <summary>The store key of a cloud variable (see <see cref="NameOf"/>).</summary>
    public static string KeyOf(string name) => s_declared.Contains(name) ? name.Replace('_', '-') : name;

    public static readonly string[] UnitIds =
    {
        "Guard", "Golem", "LightArcher", "LightGolem", "Baricade", "ArcherWalker", "HealerKnight", "Smasher", "Militia",
        "Lancer", "PickMaster", "MilitiaUnit", "GuardUnit", "HealerCleric", "AssassinMilitia", "Assassin", "Priest",
        "Crossbowman", "Gladiator", "Fighter", "BruteArcher", "GladiatorUnit", "Secutor", "PretorianUnit", "Pretorian",
        "ElitePretorian", "EliteArcher", "EliteLancer", "EliteCleric", "ElitePicker", "EliteTridentNet",
        "GladiatorTridentNet", "EliteAssassin", "LightArcherArmy", "LightGolemArmy", "AssassinMilitiaArmy",
        "ArcherWalkerArmy", "GolemArmy", "AssassinArmy", "BruteArcherArmy", "FighterArmy", "SecutorArmy",
        "EliteAssassinArmy", "EliteArcherArmy", "ElitePretorianArmy",
    };

    public static readonly IReadOnlyList<CloudVariable> All = Build();

    private static readonly HashSet<string> s_declared = new(All.Select(v => v.Name), StringComparer.Ordinal);

    private static List<CloudVariable> Build()
    {
        var list = new List<CloudVariable>();
        void I(string key) => list.Add(new CloudVariable(key.Replace('-', '_'), CloudVarType.Int));
        void S(string key) => list.Add(new CloudVariable(key.Replace('-', '_'), CloudVarType.String));
        foreach (var u in UnitIds) { S(u + "Card"); S(u + "Enable"); I(u + "upgrade"); }
        foreach (var k in new[] { "Bankupgrade", "Gateupgrade", "Archersupgrade", "Barraksupgrade", "Catapultupgrade" }) I(k);
        for (int w = 1; w <= 7; w++)
            for (int l = 1; l <= 10; l++) I("City" + w + "-" + l + "upgrade");
        foreach (var k in new[] { "GemFree", "GemCost", "StarFree", "Cost", "InfiniteLevel", "LevelOpen", "CostSalesman", "TotalSalesman",
                     "EventBoss1HealthInit", "EventBoss2HealthInit", "EventBoss3CastlesInit", "FinalMode", "CardsBuys", "CardsSell",
                     "RepelInvasions", "RecoverCities", "CastleDetroys" }) I(k);
        foreach (var k in new[] { "Worlds", "Levels", "Towers", "BoosterBronze", "BoosterSilver", "BoosterGold" }) S(k);
        for (int i = 1; i <= 6; i++) S("SUSlot" + i);
        for (int i = 1; i <= 6; i++) S("SUDSlot" + i);
        for (int i = 1; i <= 10; i++) S("Missions" + i);
        foreach (var k in new[] { "Tutorials", "EventBossRewardInit", "EventTutorialState", "SpecialOffers" }) S(k);
        return list;
    }
}
