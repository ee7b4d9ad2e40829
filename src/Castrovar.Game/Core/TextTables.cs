using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Castrovar.Game;

/// <summary>A text table file: <c>{"items": [{"key": ..., "value": ...}]}</c>.</summary>
[Serializable]
public class LocalizationData
{
    public LocalizationItem[]? items;
}

[Serializable]
public class LocalizationItem
{
    public string? key;
    public string? value;
}

/// <summary>Reads text table files from the shipped data folder.</summary>
public static class TextTableFile
{
    /// <summary>The folder the shipped data files are read from.</summary>
    public static string StreamingAssetsPath => Resources.DataRoot;

    public static LocalizationData Parse(string json) =>
        JsonSerializer.Deserialize(json, TextTableJson.Default.LocalizationData) ?? new LocalizationData();

    /// <summary>Adds every entry to <paramref name="table"/>; a key that occurs twice keeps its first value.</summary>
    public static int Fill(Dictionary<string, string> table, LocalizationData data)
    {
        foreach (var item in data.items ?? Array.Empty<LocalizationItem>())
        {
            if (item?.key is null) continue;
            table.TryAdd(item.key, item.value ?? "");
        }
        return table.Count;
    }

    /// <summary>Tables read ahead on a worker, by path, each with the file's time of writing when it was read.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime Written, Task<Dictionary<string, string>> Table)> s_ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading a file on a worker, so that the next <see cref="Load"/> of it takes the table instead of reading
    /// it there (the start-up reads its tables while the save store opens). A file that is missing, unreadable or
    /// written again in between is left to <see cref="Load"/>, which reads it and reports it as it always does.
    /// </summary>
    public static void Preload(string fileName)
    {
        var path = Path.Combine(StreamingAssetsPath, fileName);
        if (!File.Exists(path) || s_ahead.ContainsKey(path)) return;
        var written = File.GetLastWriteTimeUtc(path);
        s_ahead[path] = (written, Task.Run(() =>
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            Fill(table, Parse(File.ReadAllText(path)));
            return table;
        }));
    }

    /// <summary>The table <see cref="Preload"/> read of this path, if it read it whole and the file is as it was then.</summary>
    private static Dictionary<string, string>? TakeAhead(string path)
    {
        if (!s_ahead.TryRemove(path, out var ahead)) return null;
        try
        {
            var table = ahead.Table.GetAwaiter().GetResult();
            return File.GetLastWriteTimeUtc(path) == ahead.Written ? table : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Loads a file into a fresh table: "Cannot find file!" and an empty table when it is missing or unreadable.</summary>
    public static Dictionary<string, string> Load(string fileName)
    {
        var path = Path.Combine(StreamingAssetsPath, fileName);
        if (!File.Exists(path))
        {
            s_ahead.TryRemove(path, out _);
            Log.Error("Cannot find file! " + path);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        if (TakeAhead(path) is { } read)
        {
            Log.Info("Data loaded, dictionary contains: " + read.Count.ToString(CultureInfo.InvariantCulture) + " entries");
            return read;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            Fill(table, Parse(File.ReadAllText(path)));
            Log.Info("Data loaded, dictionary contains: " + table.Count.ToString(CultureInfo.InvariantCulture) + " entries");
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Error("Cannot read file " + path + ": " + ex.Message);
            table.Clear();
        }
        return table;
    }
}

/// <summary>
/// How a text table file is read: public fields, comments and trailing commas allowed. Its readers are written when
/// the game is compiled, so the start-up's first table does not build them by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LocalizationData))]
internal sealed partial class TextTableJson : JsonSerializerContext { }
