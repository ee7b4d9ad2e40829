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

    /// <summary>Loads a file into a fresh table: "Cannot find file!" and an empty table when it is missing or unreadable.</summary>
    public static Dictionary<string, string> Load(string fileName)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(StreamingAssetsPath, fileName);
        if (!File.Exists(path))
        {
            Log.Error("Cannot find file! " + path);
            return table;
        }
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
