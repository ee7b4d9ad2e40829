/*
 * Renders the map pictures and looks at the pixels under their markers, failing with a list of
 * those in water. Markers reads names and positions from a template or scene file, following a
 * template that copies another. The test turns those world positions into pixel positions and
 * compares the colours there with the recipe's accent colour.
 */
using System.Text.Json;
using Castrovar.Desktop.Art;

namespace Castrovar.Desktop.Tests;

/// <summary>The shipped map pictures under the shipped markers: no city, invasion or world marker stands in water.</summary>
public class MapArtTests
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The markers' positions (world units, the map picture centred on the origin) of a map template's children.</summary>
    /// A template that is a copy of another has its markers where that one has them, less the moves its overrides make.
    private static List<(string Name, float X, float Y)> Markers(string file, string? under, params string[] prefixes)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, file)));
        if (doc.RootElement.TryGetProperty("template", out var copied))
        {
            // The copied template is read by this same method, so a chain of copies resolves step
            // by step. Overrides are matched by marker name, and a marker without an overridden
            // position keeps the one it had.
            var marks = Markers("templates/" + copied.GetString() + ".json", under, prefixes);
            if (!doc.RootElement.TryGetProperty("overrides", out var changes)) return marks;
            return marks.Select(m => changes.TryGetProperty(m.Name, out var c) && c.TryGetProperty("position", out var p)
                ? (m.Name, p[0].GetSingle(), p[1].GetSingle()) : m).ToList();
        }
        // A scene has a list of objects, of which those named as under says give the children; a
        // template gives its own.
        IEnumerable<JsonElement> children = doc.RootElement.TryGetProperty("objects", out var objs)
            ? objs.EnumerateArray().Where(o => o.GetProperty("name").GetString() == under).SelectMany(o => o.GetProperty("children").EnumerateArray())
            : doc.RootElement.GetProperty("children").EnumerateArray();
        return children
            .Where(c => prefixes.Any(p => c.GetProperty("name").GetString()!.StartsWith(p, StringComparison.Ordinal)))
            .Select(c => (c.GetProperty("name").GetString()!, c.GetProperty("position")[0].GetSingle(), c.GetProperty("position")[1].GetSingle()))
            .ToList();
    }

    public static IEnumerable<object[]> Maps() =>
        Enumerable.Range(1, 7).Select(w => new object[] { "map_land" + w, "templates/World/LevelManager" + w + ".json", "" })
            .Append(new object[] { "map_world", "scenes/04-WorldMap.json", "Worlds" });

    [Theory]
    [MemberData(nameof(Maps))]
    public void No_marker_stands_in_a_lake(string sprite, string file, string under)
    {
        var catalog = SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath);
        Assert.True(catalog.TryGet(sprite, out var recipe));
        var pixels = SpriteArt.Render(recipe, catalog.Outline);
        var water = recipe.Colour("accent", "#3a78b0");
        var markers = Markers(file, under.Length > 0 ? under : null, "City", "Invasion", "World");
        // Guards against a pass with nothing checked, as when no name starts with one of the
        // prefixes.
        Assert.True(markers.Count >= 7, sprite + " has its markers");
        int w = recipe.PixelWidth, h = recipe.PixelHeight;
        var wet = new List<string>();
        foreach (var (name, x, y) in markers)
        {
            // the marker's centre and four points half a unit around it
            foreach (var (dx, dy) in new[] { (0f, 0f), (0.5f, 0f), (-0.5f, 0f), (0f, 0.5f), (0f, -0.5f) })
            {
                // World positions count from the centre with y upwards, pixels from the top left
                // with y downwards. On a picture 20 units and 200 pixels wide, x = 0.5 gives (0.5
                // + 10) / 20 * 200 = 105.
                int px = (int)((x + dx + recipe.WorldSize.X / 2) / recipe.WorldSize.X * w);
                int py = (int)((recipe.WorldSize.Y / 2 - (y + dy)) / recipe.WorldSize.Y * h);
                if (px < 0 || py < 0 || px >= w || py >= h) continue;
                int i = (py * w + px) * 4;
                float r = pixels[i] / 255f, g = pixels[i + 1] / 255f, b = pixels[i + 2] / 255f;
                // The three channel differences are added up: 10 of 255 levels off in each gives
                // 0.118 and counts as water, 11 in each gives 0.129 and does not.
                if (MathF.Abs(r - water.R) + MathF.Abs(g - water.G) + MathF.Abs(b - water.B) < 0.12f)
                    wet.Add($"{name} at {x + dx},{y + dy} (pixel {px},{py})");
            }
        }
        Assert.True(wet.Count == 0, sprite + ": in water: " + string.Join(", ", wet));
    }
}
