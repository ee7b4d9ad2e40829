/*
 * Works out how tall the figures in the template files appear in a 1280x720 window and fails with
 * a list of those under the limit. The scale comes from the scene file's MatchWidth component. A
 * figure's height is its renderer's size, times its scale, times the share of the picture that is
 * opaque, times window pixels per world unit, so transparent margins do not count.
 */
using System.Text.Json;
using Castrovar.Desktop.Art;
using Castrovar.Game;

namespace Castrovar.Desktop.Tests;

/// <summary>Every shipped unit and enemy figure is drawn big enough to be told apart on the field at 1280x720.</summary>
public class FigureSizeTests
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");
    public const float SmallestFigure = 32f;

    /// <summary>Window pixels per world unit of the home castle's field at 1280x720 (its camera's fitting).</summary>
    private static float PixelsPerUnit()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "scenes", "03-GameplayStart.json")));
        var fit = Find(doc.RootElement, c => c.TryGetProperty("type", out var t) && t.GetString() == "MatchWidth")!.Value;
        float size = MatchWidth.SizeFor(fit.GetProperty("sceneWidth").GetSingle(), fit.GetProperty("fitHeight").GetSingle(), 1280, 720);
        // The fitted size is half the height the camera sees, so a size of 5 would show 10 units
        // in 720 pixels, 72 pixels a unit.
        return 720f / (2f * size);
    }

    /// <summary>
    /// Searches depth first and returns the first match in document order, or null when nothing
    /// matches.
    /// </summary>
    private static JsonElement? Find(JsonElement e, Func<JsonElement, bool> match)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (match(e)) return e;
            foreach (var p in e.EnumerateObject()) if (Find(p.Value, match) is { } f) return f;
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) if (Find(x, match) is { } f) return f;
        return null;
    }

    /// <summary>The share of a sprite's picture height that its opaque pixels span.</summary>
    private static float OpaqueShare(SpriteCatalog catalog, string sprite, Dictionary<string, float> cache)
    {
        if (cache.TryGetValue(sprite, out var share)) return share;
        Assert.True(catalog.TryGet(sprite, out var recipe), "no recipe " + sprite);
        var px = SpriteArt.Render(recipe, catalog.Outline);
        // Top and bottom start crossed, so a picture with no pixel above alpha 128 gives a share
        // of 0 and is reported as too small. With 64 rows and opaque ones from 10 to 57 the share
        // is 48 / 64 = 0.75.
        int w = recipe.PixelWidth, h = recipe.PixelHeight, top = h, bottom = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (px[(y * w + x) * 4 + 3] > 128) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); break; }
        return cache[sprite] = bottom < top ? 0f : (bottom - top + 1) / (float)h;
    }

    [Fact]
    public void Every_unit_and_enemy_figure_stands_at_least_32_pixels_tall_at_1280x720()
    {
        var catalog = SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath);
        float ppu = PixelsPerUnit();
        var cache = new Dictionary<string, float>();
        var small = new List<string>();
        int figures = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(Data, "templates"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            if (!root.TryGetProperty("tag", out var tag) || tag.GetString() is not ("Knight" or "Enemy" or "Fly")) continue;
            // the figure: the root's own picture (enemies) or its "Visual" child's (units, flyers)
            var holders = new List<JsonElement> { root };
            if (root.TryGetProperty("children", out var ch)) holders.AddRange(ch.EnumerateArray().Where(c => c.GetProperty("name").GetString() == "Visual"));
            foreach (var o in holders)
            {
                if (!o.TryGetProperty("components", out var comps)) continue;
                foreach (var c in comps.EnumerateArray())
                {
                    if (c.GetProperty("type").GetString() != "SpriteRenderer" || !c.TryGetProperty("sprite", out var sp)) continue;
                    // A negative y scale mirrors the picture without changing its height, hence
                    // the absolute value.
                    float scale = o.TryGetProperty("scale", out var s) ? MathF.Abs(s[1].GetSingle()) : 1f;
                    // For example, size 0.9 at scale 1, share 0.75 and 72 pixels a unit gives 48.6
                    // pixels.
                    float height = c.GetProperty("size")[1].GetSingle() * scale * OpaqueShare(catalog, sp.GetString()!, cache) * ppu;
                    figures++;
                    if (height < SmallestFigure)
                        small.Add($"{Path.GetRelativePath(Path.Combine(Data, "templates"), file)} ({sp.GetString()}): {height:0.0} px");
                }
            }
        }
        // Without a lower bound on the count, a scan that matched no template would pass with an
        // empty list.
        Assert.True(figures >= 70, "every unit and enemy has its figure (" + figures + ")");
        Assert.True(small.Count == 0, "drawn smaller than " + SmallestFigure + " px:\n" + string.Join("\n", small));
    }
}
