using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The device's key/value preferences: integers, floats and strings by name. Reads are served from memory;
/// writes are pending until <see cref="Save"/> commits them. Reading a key with another type than it was
/// written with answers the default.
/// </summary>
public interface IPrefsStore : IDisposable
{
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Commits every pending write.</summary>
    void Save();
    /// <summary>A persist point: commits every pending write and forces it to the disk.</summary>
    void Sync();
    int Count { get; }
}

/// <summary>The store's in-memory table and pending writes; the file-backed store adds persistence.</summary>
public class MemoryPrefsStore : IPrefsStore
{
    /// <summary>A value and its type ("int", "float" or "string"); values are kept as invariant text.</summary>
    protected readonly record struct Entry(string Type, string Value);

    protected readonly Dictionary<string, Entry> Table = new(StringComparer.Ordinal);
    /// <summary>Keys changed since the last commit; a null entry is a delete.</summary>
    protected readonly Dictionary<string, Entry?> Pending = new(StringComparer.Ordinal);
    protected bool PendingDeleteAll;

    public const string IntType = "int", FloatType = "float", StringType = "string";

    public int Count => Table.Count;

    /// <summary>
    /// Changes to the table so far: any write, delete or load moves it on, so a reader that keeps what it read
    /// (values many cards of a screen share) knows it is still what the store holds while this is unchanged.
    /// </summary>
    public int Version { get; protected set; }

    /// <summary>Every stored name.</summary>
    public IEnumerable<string> Keys => Table.Keys;

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return Table.TryGetValue(key, out var e) && e.Type == IntType
            && int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        return Table.TryGetValue(key, out var e) && e.Type == FloatType
            && float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetString(string key, out string value)
    {
        if (Table.TryGetValue(key, out var e) && e.Type == StringType) { value = e.Value; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key) => Table.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, new Entry(IntType, value.ToString(CultureInfo.InvariantCulture)));

    public void SetFloat(string key, float value) => Put(key, new Entry(FloatType, value.ToString("R", CultureInfo.InvariantCulture)));

    public void SetString(string key, string value) => Put(key, new Entry(StringType, value ?? ""));

    private void Put(string key, Entry e)
    {
        Version++;
        Table[key] = e;
        Pending[key] = e;
    }

    public void DeleteKey(string key)
    {
        if (Table.Remove(key)) { Version++; Pending[key] = null; }
    }

    public void DeleteAll()
    {
        Version++;
        Table.Clear();
        Pending.Clear();
        PendingDeleteAll = true;
    }

    public virtual void Save()
    {
        Pending.Clear();
        PendingDeleteAll = false;
    }

    public virtual void Sync() => Save();

    public virtual void Dispose() { }
}
