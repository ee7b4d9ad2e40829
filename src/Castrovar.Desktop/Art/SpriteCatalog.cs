/*
 * Turns the JSON art catalogue into recipes that the atlas painting reads, and hands each sprite's
 * world size to the engine. Parse does the checking and stops with an exception at the first entry
 * it refuses, so a catalogue is either whole or not made at all. At start-up a worker parses the
 * text and then calls ApplyWorldSizes, and the game's boot waits for that worker before it goes on
 * to what needs the sizes. If reading or painting fails, DesktopApp builds the atlas from Empty
 * instead.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Castrovar.Desktop.Art;

/// <summary>How to make one sprite: the generator, its size in pixels and in world units, and its options (colours, gear).</summary>
public sealed class SpriteRecipe
{
    public required string Name { get; init; }
    public required string Gen { get; init; }
    public int PixelWidth { get; init; }
    public int PixelHeight { get; init; }
    public Vector2 WorldSize { get; init; }
    /// <summary>Border in pixels kept unstretched when drawn larger (panels, buttons, bars); 0 stretches the whole image.</summary>
    public int Slice { get; init; }
    public IReadOnlyDictionary<string, string> Props { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// Options are kept as text whatever their JSON type; this and the three readers below turn
    /// them into values when asked.
    /// </summary>
    public string Get(string key, string fallback) => Props.TryGetValue(key, out var v) ? v : fallback;
    public Rgba Colour(string key, string fallbackHex) => Rgba.Parse(Get(key, fallbackHex));
    /// <summary>
    /// A JSON true is stored as "true" and a JSON 1 as "1", so both count as set; a missing option
    /// or other text, such as "1.0", is false.
    /// </summary>
    public bool Flag(string key) => Props.TryGetValue(key, out var v) && v is "true" or "1";
    /// <summary>
    /// Text that is not a number gives the fallback, with no error.
    /// </summary>
    public float Number(string key, float fallback) =>
        Props.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
}

/// <summary>
/// The sprite catalogue: "data/art/sprites.json", an object {"outline": "#RRGGBB", "sprites": {name: recipe}} where a recipe is
/// {"gen": kind, "px": [w, h], "world": [w, h], "slice": n, other options as strings, numbers or booleans}.
/// </summary>
public sealed class SpriteCatalog
{
    public const string RelativePath = "data/art/sprites.json";

    private readonly Dictionary<string, SpriteRecipe> _recipes;

    private SpriteCatalog(Dictionary<string, SpriteRecipe> recipes, Rgba outline)
    {
        _recipes = recipes;
        Outline = outline;
    }

    public Rgba Outline { get; }
    public IReadOnlyCollection<SpriteRecipe> Recipes => _recipes.Values;
    /// <summary>
    /// When the name is unknown this answers false and recipe is null, although its type does not
    /// say so.
    /// </summary>
    public bool TryGet(string name, out SpriteRecipe recipe) => _recipes.TryGetValue(name, out recipe!);

    public static SpriteCatalog Empty() => new(new Dictionary<string, SpriteRecipe>(), new Rgba(0.1f, 0.1f, 0.14f));

    public static SpriteCatalog LoadFile(string path) => Parse(File.ReadAllText(path));

    /// <summary>The catalogue shipped beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, RelativePath);

    public static SpriteCatalog Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        // Without an "outline" the colour is the same dark one that Empty uses.
        var outline = root.TryGetProperty("outline", out var o) ? Rgba.Parse(o.GetString()!) : new Rgba(0.1f, 0.1f, 0.14f);
        var recipes = new Dictionary<string, SpriteRecipe>(StringComparer.Ordinal);
        foreach (var entry in root.GetProperty("sprites").EnumerateObject())
        {
            var e = entry.Value;
            string Where(string what) => $"sprite \"{entry.Name}\": {what}";
            if (!e.TryGetProperty("gen", out var gen) || gen.ValueKind != JsonValueKind.String) throw new FormatException(Where("\"gen\" is missing"));
            var (pw, ph) = Pair(e, "px", Where);
            var (ww, wh) = Pair(e, "world", Where);
            // Checked before the cast to int below drops any fraction: 0.5 is refused, while 12.9
            // becomes 12.
            if (pw < 1 || ph < 1 || pw > 512 || ph > 512) throw new FormatException(Where("\"px\" must be 1..512"));
            if (ww <= 0 || wh <= 0) throw new FormatException(Where("\"world\" must be positive"));
            var props = new Dictionary<string, string>(StringComparer.Ordinal);
            int slice = 0;
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name is "gen" or "px" or "world") continue;
                if (p.Name == "slice") { slice = p.Value.GetInt32(); continue; }
                // Numbers keep the text they have in the file, with a point as decimal mark, which
                // is what Number parses under any system culture.
                props[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => throw new FormatException(Where($"option \"{p.Name}\" must be a string, number or boolean")),
                };
            }
            // Two borders must leave at least one pixel between them to stretch: with a smaller
            // side of 9 a slice of 4 passes (8 < 9), with 8 it is refused.
            if (slice < 0 || slice * 2 >= Math.Min(pw, ph)) throw new FormatException(Where("\"slice\" must be less than half the smaller side"));
            // A name that appears twice keeps its last recipe.
            recipes[entry.Name] = new SpriteRecipe
            {
                Name = entry.Name, Gen = gen.GetString()!, PixelWidth = (int)pw, PixelHeight = (int)ph,
                WorldSize = new Vector2(ww, wh), Slice = slice, Props = props,
            };
        }
        return new SpriteCatalog(recipes, outline);
    }

    private static (float, float) Pair(JsonElement e, string key, Func<string, string> where)
    {
        if (!e.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 2)
            throw new FormatException(where($"\"{key}\" must be [width, height]"));
        return (a[0].GetSingle(), a[1].GetSingle());
    }

    /// <summary>Tells the engine each sprite's world size.</summary>
    public void ApplyWorldSizes()
    {
        // Sets the size on the engine's sprite of that name, so it must run before code that reads
        // sprite sizes.
        foreach (var r in _recipes.Values) Castrovar.Engine.Sprite.Get(r.Name).size = r.WorldSize;
    }
}
