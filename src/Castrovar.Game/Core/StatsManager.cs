using System.Collections;

namespace Castrovar.Game;

/// <summary>The game-balance sheets of "stats.json": multi-line texts of "label:value" lines read by position.</summary>
public class StatsManager : Behaviour
{
    public static StatsManager? instance;
    private static World? s_world;

    public const string FileName = "stats.json";

    [NonSerialized] public Dictionary<string, string> statsText = new(StringComparer.Ordinal);
    [NonSerialized] public bool isReady;
    public string missingTextString = "Stats text not found";

    protected override void Awake()
    {
        if (s_world != World.Current) { instance = null; s_world = World.Current; }
        if (instance is null || instance.IsDestroyed) instance = this;
        else if (!ReferenceEquals(instance, this)) { Destroy(gameObject); return; }
        DontDestroyOnLoad(gameObject);
        // Loaded at creation, so that every reader finds the sheets from its own first frame on.
        SetStats(FileName);
    }

    public string? GetLocalizedValue(string key) => statsText.TryGetValue(key, out var v) ? v : null;

    public bool GetIsReady() => isReady;

    /// <summary>Loads the stats file (synchronously: every reader can use it from its first frame on).</summary>
    public void SetStats(string fileName) => LoadStatsText(fileName);

    public void LoadStatsText(string fileName)
    {
        statsText = TextTableFile.Load(fileName);
        isReady = true;
    }

    public IEnumerator LoadStatsTextOnAndroid(string fileName)
    {
        Log.Info("Stats File Attemp");
        statsText = new Dictionary<string, string>(StringComparer.Ordinal);
        // A packaged location would be fetched by a web request here; the data folder is read whole at once.
        statsText = TextTableFile.Load(fileName);
        isReady = true;
        yield break;
    }

    /// <summary>Line <paramref name="line"/> (0-based) of a sheet: the text after its first ":", or null.</summary>
    public static string? SheetValue(string? sheet, int line)
    {
        if (sheet is null) return null;
        var lines = sheet.Split('\n');
        if (line < 0 || line >= lines.Length) return null;
        var l = lines[line].TrimEnd('\r');
        int c = l.IndexOf(':');
        return c < 0 ? null : l[(c + 1)..];
    }
}
