namespace Castrovar.Game;

/// <summary>The persistent key/value store (in-memory shell until the real store lands).</summary>
public partial class SaveManager : Behaviour
{
    private static readonly Dictionary<string, object> s_mem = new();

    public static int GetInt(string key, int defaultValue = 0) => s_mem.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public static void SetInt(string key, int value) => s_mem[key] = value;
    public static string GetString(string key, string defaultValue = "") => s_mem.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public static void SetString(string key, string value) => s_mem[key] = value;
    public static float GetFloat(string key, float defaultValue = 0f) => s_mem.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public static void SetFloat(string key, float value) => s_mem[key] = value;
    public static bool HasKey(string key) => s_mem.TryGetValue(key, out var v) && v is not int;
    public static void DeleteKey(string key) => s_mem.Remove(key);
    public static void Save() { }
    public static void DeleteAll() => s_mem.Clear();
}
