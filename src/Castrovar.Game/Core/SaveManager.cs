namespace Castrovar.Game;

/// <summary>
/// The one persistent key/value store. Integers are stored encrypted under the MD5 name of their key, strings
/// and floats in the clear. Once the cloud save's first load has completed every write is mirrored into the
/// key's cloud variable and a cloud save is requested. The data operations are static; the component lives on
/// the loader scene's object and is carried over scene loads.
/// </summary>
public partial class SaveManager : MonoSingleton<SaveManager>
{
    public new static SaveManager? instance;
    public static bool loadComplete;
    public static string[] sensibleKeys = Array.Empty<string>();
    public static string[] resourceKeys = Array.Empty<string>();
    public static DataBaseManager? dbManager;
    /// <summary>The store password; the boot sets the installation's value (settings.json or the environment).</summary>
    public static string PW = GameSettings.NewPassword();
    public static bool EncryptEnable = true;
    public static bool CheckedTerritories;

    private static HashSet<string> s_sensible = new(StringComparer.Ordinal);
    private static HashSet<string> s_resources = new(StringComparer.Ordinal);
    private static ICloudSave? s_subscribed;
    private static World? s_world;
    private static bool s_restored;
    private static bool s_wasFinishing;
    private static bool s_filled;
    /// <summary>Names of the integers written this run (the store holds only their hashed names).</summary>
    private static HashSet<string> s_intNames = new(StringComparer.Ordinal);
    /// <summary>Keys whose text was too long for the cloud copy (said once each).</summary>
    private static HashSet<string> s_tooLong = new(StringComparer.Ordinal);
    /// <summary>Integer keys whose stored entry does not decrypt or parse, with that entry (each logged once, not decrypted again).</summary>
    private static Dictionary<string, string> s_unreadable = new(StringComparer.Ordinal);
    /// <summary>
    /// Integers decrypted before, or written, by key: the stored text they came from (the very same string object, so
    /// any other write or another store misses) and the password. Polls that read hundreds of levels then skip the decryption.
    /// </summary>
    private static Dictionary<string, (string Stored, string Password, int Value)> s_decoded = new(StringComparer.Ordinal);

    // The sane ranges below, read by every read of an integer without calls through read-only views (set before them).
    private static readonly Dictionary<string, (int Min, int Max)> s_saneRanges = new(StringComparer.Ordinal)
    {
        ["InfiniteLevel"] = (1, 10_000),
    };
    private static readonly (string Suffix, int Min, int Max)[] s_saneSuffixRanges =
    {
        ("upgrade", 0, 100),
    };

    /// <summary>
    /// Sane ranges of stored levels, applied where they are read (the stored entry is not rewritten): a value
    /// outside them comes from a damaged or edited save and would break the battles built from it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> SaneRanges = s_saneRanges;

    /// <summary>Sane ranges by the end of the key: every upgrade level (unit, city, castle part, bank).</summary>
    public static readonly IReadOnlyList<(string Suffix, int Min, int Max)> SaneSuffixRanges = s_saneSuffixRanges;

    private static int Sane(string key, int v)
    {
        if (s_saneRanges.TryGetValue(key, out var r)) return Math.Clamp(v, r.Min, r.Max);
        for (int i = 0; i < s_saneSuffixRanges.Length; i++)
            if (key.EndsWith(s_saneSuffixRanges[i].Suffix, StringComparison.Ordinal)) return Math.Clamp(v, s_saneSuffixRanges[i].Min, s_saneSuffixRanges[i].Max);
        return v;
    }

    /// <summary>Developer switch: wipe the whole store when the loader scene starts.</summary>
    public bool ResetData;
    [NonSerialized] public bool NoDataOnDevice;

    private static IPrefsStore Store => Prefs.Store;
    private static ICloudSave Cloud => CloudSave.Service;

    /// <summary>Forgets the run's state (a new world in tests, or a fresh start).</summary>
    public static void ResetStatics()
    {
        instance = null;
        loadComplete = false;
        sensibleKeys = Array.Empty<string>();
        resourceKeys = Array.Empty<string>();
        s_sensible = new HashSet<string>(StringComparer.Ordinal);
        s_resources = new HashSet<string>(StringComparer.Ordinal);
        dbManager = null;
        CheckedTerritories = false;
        s_missionsStarted = false;
        s_restored = false;
        s_wasFinishing = false;
        s_filled = false;
        s_intNames = new HashSet<string>(StringComparer.Ordinal);
        s_tooLong = new HashSet<string>(StringComparer.Ordinal);
        s_unreadable = new Dictionary<string, string>(StringComparer.Ordinal);
        s_decoded = new Dictionary<string, (string, string, int)>(StringComparer.Ordinal);
        s_futureDates = new HashSet<string>(StringComparer.Ordinal);
        if (s_subscribed is not null) s_subscribed.LoadComplete -= OnCloudLoadComplete;
        s_subscribed = null;
    }

    // ---------------- creation ----------------

    protected override void Awake()
    {
        ClaimInstance();
        if (s_world != World.Current) { ResetStatics(); s_world = World.Current; }
        if (instance is null || instance.IsDestroyed) instance = this;
        else if (!ReferenceEquals(instance, this)) Destroy(gameObject);
        SetInt("ResetData", ResetData ? 1 : 0);
        ResetProgress();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        Log.Info("Start SaveManager");
        if (!ReferenceEquals(instance, this)) return;
        if (s_subscribed is not null) s_subscribed.LoadComplete -= OnCloudLoadComplete;
        s_subscribed = Cloud;
        Cloud.LoadComplete += OnCloudLoadComplete;
        if (Cloud.LoadFinished) CloudLoadComplete(true); // the cloud layer finished before the store ran
    }

    private static void OnCloudLoadComplete(bool success) => instance?.CloudLoadComplete(success);

    public void ResetProgress()
    {
        // A device whose battle counter cannot be read holds progress: only a counter that reads 0 (or is
        // missing) lets the cloud copy be restored over the local store.
        NoDataOnDevice = ReadInt("LevelOpen", out int opened) switch
        {
            IntRead.Missing => true,
            IntRead.Ok => opened == 0,
            _ => false,
        };
        if (SceneManager.GetActiveScene().buildIndex == 0 && GetInt("ResetData", 0) == 1)
        {
            Store.DeleteAll();
            Store.Save();
            SetInt("ResetData", 0);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PersistPoint();
    }

    protected override void OnApplicationQuit()
    {
        PersistPoint();
        base.OnApplicationQuit();
    }

    protected override void LateUpdate()
    {
        // The end of a battle is a persist point: every ending raises Manager.isFinishing after its writes.
        if (Manager.isFinishing && !s_wasFinishing) PersistPoint();
        s_wasFinishing = Manager.isFinishing;
        // Writes the file refused are tried again now and then, also when nothing new is written.
        if (Store is SqlitePrefsStore { HasPending: true } file) file.Save();
    }

    /// <summary>
    /// A persist point (pause, end of a battle, quit): commits the store and forces it to the disk, and writes
    /// the cloud copy, so a power cut loses at most the moments since the last one.
    /// </summary>
    public static void PersistPoint()
    {
        try { Store.Sync(); }
        catch (Exception ex) { Log.Error("Saving failed: " + ex.Message); }
        Cloud.Flush();
    }

    // ---------------- cloud ----------------

    public void CloudLoadComplete(bool success)
    {
        Log.Info("SaveManager CloudLoadComplete");
        dbManager = FindObjectOfType<DataBaseManager>();
        if (loadComplete) return;
        // The cloud copy comes back on a device without progress as soon as it is loaded, whether or not the
        // online sign-in works later: the start-up then builds on it instead of pushing a new game over it.
        if (success && Cloud.IsSignedIn && !Prefs.ProgressLocked)
        {
            if (Prefs.Store is SqlitePrefsStore { Rebuilt: not null }) FillFromCloud(all: true);
            else if (NoDataOnDevice) RestoreOnce();
            else FillFromCloud(all: false);
        }
        Log.Info("SaveManager CloudLoadComplete: mirror on");
        SetSensibleKeys();
        SetResourceKeys();
        loadComplete = true;
        if (Cloud.IsSignedIn && !Prefs.ProgressLocked) MirrorWholeStore();
        if (s_subscribed is not null) s_subscribed.LoadComplete -= OnCloudLoadComplete;
        s_subscribed = null;
    }

    public void SetSensibleKeys()
    {
        var units = GetString("Units", "").Split(',');
        var list = new List<string>();
        foreach (var u in units) list.Add(u + "upgrade");
        list.AddRange(new[] { "Bankupgrade", "Barraksupgrade", "Archersupgrade", "Catapultupgrade", "Gateupgrade",
            "UnlockGatecastelUpgrade", "UnlockArcherscastelUpgrade", "UnlockBarrakscastelUpgrade", "UnlockCatapultcastelUpgrade" });
        for (int i = 1; i <= 6; i++) list.Add("SUSlot" + i);
        for (int i = 1; i <= 6; i++) list.Add("SUDSlot" + i);
        list.AddRange(units);
        sensibleKeys = list.ToArray();
        s_sensible = new HashSet<string>(sensibleKeys, StringComparer.Ordinal);
    }

    public void SetResourceKeys()
    {
        resourceKeys = new[] { "Cost", "StarFree", "GemCost", "GemFree", "CostSalesman", "TotalSalesman" };
        s_resources = new HashSet<string>(resourceKeys, StringComparer.Ordinal);
    }

    public static bool IsSensibleKey(string key) => s_sensible.Contains(key);

    public static bool IsResource(string key) => s_resources.Contains(key);

    public static void UpdateOnlineRecord()
    {
        if (dbManager is not null && !dbManager.IsDestroyed) dbManager.UpdateUser(false);
    }

    /// <summary>The longest text the cloud copy takes (the game's longest lists are a few thousand characters).</summary>
    public const int MaxMirroredText = 64 * 1024;

    private static void Mirror(string key, int? i, string? s)
    {
        if (!loadComplete) return;
        MirrorValue(key, i, s);
        Cloud.RequestSave();
        if (IsSensibleKey(key)) UpdateOnlineRecord();
    }

    /// <summary>Sets the key's cloud variable (see <see cref="CloudVariables.NameOf"/>); a declared variable takes only its own type.</summary>
    private static void MirrorValue(string key, int? i, string? s)
    {
        if (CloudVariables.NameOf(key) is not { } name) return;
        if (Cloud.TryGetVariable(name, out var v) && v.Type != (i is null ? CloudVarType.String : CloudVarType.Int)) return;
        if (i is int iv)
        {
            Cloud.SetInt(name, iv);
            Cloud.Delete(SecurePrefs.GenerateMD5(key)); // mirrored by its hashed name before its name was known
        }
        else if (s is not null)
        {
            if (s.Length <= MaxMirroredText) Cloud.SetString(name, s);
            else if (s_tooLong.Add(key)) Log.Warning($"'{key}' holds {NumberText.Of(s.Length)} characters; the cloud copy keeps its earlier value.");
        }
    }

    /// <summary>
    /// The store as it is when the mirror starts goes into the cloud copy: values preset before (a script, an older
    /// build that mirrored fewer keys) are not lost to a restore. An integer whose name this run has not met is
    /// mirrored under its hashed name; one that does not decrypt is left to the cloud copy's value.
    /// </summary>
    private static void MirrorWholeStore()
    {
        if (Store is not MemoryPrefsStore table) return;
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        void Know(string key) => names.TryAdd(SecurePrefs.GenerateMD5(key), key);
        foreach (var key in s_intNames) Know(key);
        foreach (var key in s_decoded.Keys) Know(key);
        foreach (var v in Cloud.Variables) Know(CloudVariables.KeyOf(v.Name));
        foreach (var n in Cloud.HeldNames) Know(CloudVariables.KeyOf(n));
        foreach (var key in CloudVariables.DeviceOnly) Know(key);
        var des = new DESEncryption();
        foreach (var row in table.Keys.ToList())
        {
            if (!Prefs.IsHashedName(row) || !EncryptEnable)
            {
                if (Store.TryGetString(row, out var text)) MirrorValue(row, null, text);
                else if (Store.TryGetInt(row, out int plain)) MirrorValue(row, plain, null);
                continue;
            }
            if (names.TryGetValue(row, out var key))
            {
                if (ReadInt(key, out int value) == IntRead.Ok) MirrorValue(key, value, null);
            }
            else if (Store.TryGetString(row, out var stored) && des.TryDecryptQuiet(stored, PW, out var t) && NumberText.TryParseInt(t, out int v))
                Cloud.SetInt(row, v);
        }
        Cloud.RequestSave();
    }

    /// <summary>Restores the cloud copy on a device without progress, then starts the online client's presence.</summary>
    public void SetFromCloud(bool SetCloud)
    {
        Log.Info("SetFromCloud");
        Cloud.InitializeDataStore();
        if (NoDataOnDevice && Cloud.IsSignedIn && !Prefs.ProgressLocked) RestoreOnce();
        FindObjectOfType<DataBaseManager>()?.StartPresence();
    }

    /// <summary>Restores the cloud copy at most once per run: a second restore would undo what the start-up wrote since.</summary>
    private void RestoreOnce()
    {
        if (s_restored) return;
        s_restored = true;
        SuperSetFromCloud();
    }

    /// <summary>
    /// Copies every variable that the cloud copy holds into the local store (integers in the clear; the next read
    /// migrates them; one held under its hashed name is stored encrypted at once). A variable the cloud copy does
    /// not hold leaves the local key alone: writing "" would turn a locked deck slot into a bought one.
    /// </summary>
    public void SuperSetFromCloud()
    {
        foreach (var name in Cloud.HeldNames.ToList()) CopyFromCloud(name);
        AfterCopyFromCloud();
    }

    /// <summary>
    /// Brings back from the cloud copy what the store lost: every key it does not hold after a damaged file was
    /// rebuilt (<paramref name="all"/>), else only the keys whose rows could not be read. Nothing the store
    /// holds is written over. Runs once per run.
    /// </summary>
    private void FillFromCloud(bool all)
    {
        if (s_filled) return;
        s_filled = true;
        var skipped = (Prefs.Store as SqlitePrefsStore)?.SkippedKeys ?? (IReadOnlySet<string>)new HashSet<string>();
        if (!all && skipped.Count == 0) return;
        int brought = 0;
        foreach (var name in Cloud.HeldNames.ToList())
        {
            var key = CloudVariables.KeyOf(name);
            bool hashed = Prefs.IsHashedName(name);
            bool held = hashed ? Store.HasKey(name) : Store.HasKey(key) || SecurePrefs.HasKey(key);
            bool lost = all || skipped.Contains(hashed ? name : key) || skipped.Contains(SecurePrefs.GenerateMD5(key));
            if (held || !lost || !CopyFromCloud(name)) continue;
            brought++;
            Log.Info("Brought back from the cloud copy: " + key);
        }
        if (brought == 0) return;
        AfterCopyFromCloud();
        if (Prefs.Store is SqlitePrefsStore { Rebuilt: { } rebuilt } file) file.ReportRebuilt(rebuilt with { FromCloud = brought });
    }

    /// <summary>Writes one held cloud variable into the store; false for a name that stays on the device or holds nothing.</summary>
    private static bool CopyFromCloud(string name)
    {
        if (!Cloud.TryGetHeld(name, out var type)) return false;
        var key = CloudVariables.KeyOf(name);
        if (Prefs.IsHashedName(name))
        {
            if (type != CloudVarType.Int) return false;
            Store.SetString(name, new DESEncryption().Encrypt(NumberText.Of(Cloud.GetInt(name)), PW));
            return true;
        }
        if (CloudVariables.NameOf(key) != name) return false;
        if (type == CloudVarType.String) Store.SetString(key, Cloud.GetString(name));
        else Store.SetInt(key, Cloud.GetInt(name));
        return true;
    }

    private static void AfterCopyFromCloud()
    {
        // A cloud copy that holds campaign progress was written by a build with the current layout: the one-time
        // version reset must not cut it back, so it counts as done on this device.
        if (Store.TryGetString("Worlds", out var worlds) && worlds.Length > 0)
            SecurePrefs.SetInt("StartNewVersionCV", 1, PW);
        Store.Save();
    }

    /// <summary>Writes every sensitive key back with its current value so that the cloud copy holds it.</summary>
    public void SetSensibleKeysValues()
    {
        foreach (var u in GetString("Units", "").Split(','))
        {
            if (u.Length == 0) continue;
            RewriteInt(u + "upgrade");
            SetString(u + "Enable", GetString(u + "Enable", "0"));
            SetString(u + "Card", GetString(u + "Card", "0"));
        }
        foreach (var k in new[] { "Bankupgrade", "Barraksupgrade", "Archersupgrade", "Catapultupgrade", "Gateupgrade",
                     "UnlockGatecastelUpgrade", "UnlockArcherscastelUpgrade", "UnlockBarrakscastelUpgrade", "UnlockCatapultcastelUpgrade" })
            RewriteInt(k);
        for (int i = 1; i <= 6; i++) SetString("SUSlot" + i, GetString("SUSlot" + i, "Unblocked"));
        for (int i = 1; i <= 6; i++) SetString("SUDSlot" + i, GetString("SUDSlot" + i, "Unblocked"));
        for (int i = 1; i <= 10; i++) SetString("Missions" + i, GetString("Missions" + i, ""));
    }

    /// <summary>Writes an integer back with its value (0 when missing); an entry that cannot be read is left as it is.</summary>
    private static void RewriteInt(string key)
    {
        if (ReadInt(key, out int v) != IntRead.Unreadable) SetInt(key, v);
    }

    public void SaveData() { }

    /// <summary>The saved-game picker's answer: starts the online client's presence.</summary>
    public void SelectSaveGame(object? status, object? game)
    {
        Log.Info("Seleccione un save game");
        FindObjectOfType<DataBaseManager>()?.StartPresence();
    }

    // ---------------- data operations ----------------

    private static void Migrate(string key)
    {
        if (!Store.TryGetInt(key, out int plain)) return;
        SecurePrefs.SetInt(key, plain, PW);
        Store.DeleteKey(key);
        Store.Save();
    }

    /// <summary>What a read of a stored integer found.</summary>
    public enum IntRead { Missing, Ok, Unreadable }

    /// <summary>
    /// Reads a stored integer without defaults: missing, the number, or an entry that does not decrypt or parse
    /// (logged once per key with its text; the entry is left untouched).
    /// </summary>
    public static IntRead ReadInt(string key, out int value)
    {
        value = 0;
        if (!EncryptEnable) return Store.TryGetInt(key, out value) ? IntRead.Ok : IntRead.Missing;
        Migrate(key);
        if (!Store.TryGetString(SecurePrefs.GenerateMD5(key), out var stored)) return IntRead.Missing;
        if (s_unreadable.TryGetValue(key, out var known) && ReferenceEquals(known, stored)) return IntRead.Unreadable;
        if (s_decoded.TryGetValue(key, out var seen) && ReferenceEquals(seen.Stored, stored) && ReferenceEquals(seen.Password, PW))
        {
            value = seen.Value;
            return IntRead.Ok;
        }
        bool decrypted = new DESEncryption().TryDecryptQuiet(stored, PW, out var text);
        if (decrypted && NumberText.TryParseInt(text, out value))
        {
            s_decoded[key] = (stored, PW, value);
            return IntRead.Ok;
        }
        s_unreadable[key] = stored;
        if (!decrypted) new DESEncryption().TryDecrypt(stored, PW, out _); // writes the failure's description
        Log.Info("GetInt: " + key + "|" + Clip(text));
        value = 0;
        return IntRead.Unreadable;
    }

    /// <summary>A stored text as it goes into a log line: at most 200 characters (a damaged save may hold megabytes).</summary>
    internal static string Clip(string text) => text.Length <= 200 ? text : text[..200] + "... (" + NumberText.Of(text.Length) + " characters)";

    /// <summary>
    /// Whether the key's row in the file could not be read (a NULL, an unknown type) and nothing has been written
    /// over it since: the start-up's defaults leave such a row alone, so that a new game's value never takes the
    /// place of progress the file still holds.
    /// </summary>
    public static bool IsSkippedRow(string key) =>
        Store is SqlitePrefsStore { SkippedKeys.Count: > 0 } file
        && (file.SkippedKeys.Contains(key) || file.SkippedKeys.Contains(SecurePrefs.GenerateMD5(key)))
        && !Store.HasKey(key) && !SecurePrefs.HasKey(key);

    /// <summary>Whether the stored entry of an integer key does not decrypt or parse.</summary>
    public static bool IsUnreadable(string key) => ReadInt(key, out _) == IntRead.Unreadable;

    /// <summary>
    /// The stored integer, or <paramref name="value"/> when none is stored. An entry that cannot be read yields
    /// the cloud copy's value of a mirrored key when the cloud holds one, else 0; a level outside its sane range
    /// is clamped.
    /// </summary>
    public static int GetInt(string key, int value = 0)
    {
        int v;
        switch (ReadInt(key, out v))
        {
            case IntRead.Missing: return value;
            case IntRead.Unreadable: v = CloudValueOf(key) ?? 0; break;
        }
        return Sane(key, v);
    }

    private static int? CloudValueOf(string key)
    {
        if (!loadComplete) return null;
        var name = key.Replace('-', '_');
        return Cloud.TryGetVariable(name, out var v) && v.Type == CloudVarType.Int && Cloud.HasValue(name) ? Cloud.GetInt(name) : null;
    }

    /// <summary>Adds to a stored integer without wrapping around (the sum stops at the limits of an int).</summary>
    public static int AddInt(string key, int add, int missing = 0)
    {
        int v = (int)Math.Clamp((long)GetInt(key, missing) + add, int.MinValue, int.MaxValue);
        SetInt(key, v);
        return v;
    }

    public static void SetInt(string key, int value)
    {
        s_unreadable.Remove(key);
        s_intNames.Add(key);
        if (EncryptEnable)
        {
            if (Store.TryGetInt(key, out _)) Store.DeleteKey(key); // no plain integer remains under the key
            SecurePrefs.SetInt(key, value, PW);
            // the value is known: its next read needs no decryption (a screen's first opening reads dozens)
            if (Store.TryGetString(SecurePrefs.GenerateMD5(key), out var stored)) s_decoded[key] = (stored, PW, value);
            Store.Save();
        }
        else
        {
            Store.SetInt(key, value);
        }
        Mirror(key, value, null);
    }

    public static string GetString(string key, string value = "") => Store.TryGetString(key, out var s) ? s : value;

    public static void SetString(string key, string value)
    {
        value ??= "";
        Store.SetString(key, value);
        Store.Save();
        if (!loadComplete)
        {
            Log.Info("SetString NO LoadComplete: " + key + "|" + Clip(value));
            return;
        }
        Mirror(key, null, value);
    }

    public static float GetFloat(string key, float value = 0f) => Store.TryGetFloat(key, out var f) ? f : value;

    public static void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        Store.Save();
        Mirror(key, null, null);
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (CloudVariables.NameOf(key) is { } name) Cloud.Delete(name);
        Cloud.Delete(SecurePrefs.GenerateMD5(key));
        Store.DeleteKey(key);
        Store.DeleteKey(SecurePrefs.GenerateMD5(key));
        s_unreadable.Remove(key);
        Store.Save();
    }

    public static void Save() => Store.Save();

    public static void DeleteAll()
    {
        Store.DeleteAll();
        Store.Save();
    }
}
