/*
 * Tests the path from sprite catalogue to painted pixels: parsing, rendering one sprite, packing
 * the atlas and handing world sizes to the engine. The shipped catalogue and its atlas are loaded
 * on first use and shared by the tests, which only read them; tests of bad input or special
 * settings parse small JSON catalogues of their own. Outline tests go through Silhouette, which
 * renders a sprite with Pixels and reduces its alpha channel to a square mask, so sprites of
 * different sizes can be compared cell by cell.
 */
using Castrovar.Desktop.Art;

namespace Castrovar.Desktop.Tests;

public class ArtTests
{
    /// <summary>
    /// Lazy because xUnit makes a new instance of the class for every test case: static fields keep
    /// the parsing and painting to one run, and tests that need only the catalogue never build the
    /// atlas.
    /// </summary>
    private static readonly Lazy<SpriteCatalog> s_catalog = new(() => SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath));
    private static readonly Lazy<Atlas> s_atlas = new(() => Atlas.Build(s_catalog.Value));

    [Fact]
    public void Every_shipped_sprite_is_painted_into_its_own_place_in_the_atlas()
    {
        var atlas = s_atlas.Value;
        var regions = atlas.Regions.Values.ToList();
        Assert.Equal(s_catalog.Value.Recipes.Count + 2, regions.Count); // plus the white block and the placeholder
        foreach (var recipe in s_catalog.Value.Recipes)
        {
            var r = atlas.Regions[recipe.Name];
            Assert.Equal((recipe.PixelWidth, recipe.PixelHeight), (r.W, r.H));
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= atlas.Width && r.Y + r.H <= atlas.Height, recipe.Name + " lies outside the atlas");
            // Guards against a generator that runs but paints next to nothing. Pixels are four
            // bytes with alpha last, hence the + 3. More than a twentieth must be over half
            // opaque: an 8 x 16 sprite has 128 pixels, 128 / 20 gives 6, so it needs at least 7.
            int opaque = 0;
            for (int y = r.Y; y < r.Y + r.H; y++)
                for (int x = r.X; x < r.X + r.W; x++)
                    if (atlas.Pixels[(y * atlas.Width + x) * 4 + 3] > 128) opaque++;
            Assert.True(opaque > r.W * r.H / 20, $"{recipe.Name} is almost empty ({opaque} opaque pixels)");
        }
        for (int i = 0; i < regions.Count; i++)
            for (int j = i + 1; j < regions.Count; j++)
            {
                var (a, b) = (regions[i], regions[j]);
                // Rectangles are half-open, so regions that only touch pass: one at X 0 with W 8
                // and one at X 8 share no pixel, since 8 < 0 + 8 is false.
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"atlas regions {a} and {b} overlap");
            }
        var white = atlas.White;
        // Samples the pixel three in from the block's corner and wants all four channels full, so
        // the block must be at least 4 pixels wide and high.
        for (int i = 0; i < 4; i++) Assert.Equal(255, atlas.Pixels[((white.Y + 3) * atlas.Width + white.X + 3) * 4 + i]);
    }

    [Fact]
    public void Kinds_differ_by_silhouette_not_only_by_colour()
    {
        string[] kinds =
        {
            "unit_militia", "unit_archer", "unit_lancer", "unit_healer", "unit_golem", "unit_knight", "unit_netthrower", "unit_pikeman",
            "unit_barricade", "unit_vicking", "unit_assassin", "enemy_melee", "enemy_shooter", "enemy_caster", "enemy_flyer",
        };
        AssertDistinctOutlines(kinds);
    }

    [Fact]
    public void Enemy_kinds_differ_by_silhouette()
    {
        string[] kinds =
        {
            "enemy_melee_militia", "enemy_melee_soldier", "enemy_melee_berserker", "enemy_melee_heavy", "enemy_melee_rider",
            "enemy_melee_veteran", "enemy_melee_champion", "enemy_melee_ravager", "enemy_melee_ironguard", "enemy_melee_marauder",
            "enemy_shooter_archer", "enemy_shooter_crossbow", "enemy_shooter_sharp",
            "enemy_caster_volley", "enemy_caster_warlock", "enemy_caster_archmage",
            "enemy_boss_stunner", "enemy_boss_smasher", "enemy_boss_overlord", "enemy_flyer", "enemy_flyer_harpy", "enemy_flyer_wyvern",
        };
        AssertDistinctOutlines(kinds);
    }

    /// <summary>
    /// Compares the 32 x 32 masks of each pair and gathers the failures, so one run reports every
    /// pair that is too similar instead of stopping at the first.
    /// </summary>
    private static void AssertDistinctOutlines(string[] kinds)
    {
        var masks = kinds.ToDictionary(k => k, k => Silhouette(k, 32));
        var alike = new List<string>();
        foreach (var a in kinds)
            foreach (var b in kinds)
            {
                // The ordinal order lets each unordered pair through once and skips a name against
                // itself, which would always differ by 0.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                // 4% of 1024 cells is 40.96, so a pair passes from 41 differing cells upwards.
                if (differ < 32 * 32 * 0.04) alike.Add($"{a} and {b} have nearly the same outline ({differ} pixels differ)");
            }
        Assert.True(alike.Count == 0, string.Join("\n", alike));
    }

    [Fact]
    public void Tiers_keep_the_outline_and_change_the_trim()
    {
        var (b1, b2) = (Silhouette("unit_militia", 32), Silhouette("unit_militia_3", 32));
        // Below 20 of 1024 cells, under half of what two kinds need to count as distinct, so a
        // tier still reads as the same unit. The next assertion compares the full pixels, colours
        // included, and needs some difference.
        Assert.True(b1.Zip(b2).Count(p => p.First != p.Second) < 20);
        Assert.NotEqual(Pixels("unit_militia"), Pixels("unit_militia_3"));
    }

    /// <summary>
    /// Each row breaks one field of a sprite named "a" and gives the text the error must contain.
    /// The two supersample rows lie on either side of the accepted values; 2 and 4 are used
    /// successfully further down.
    /// </summary>
    [Theory]
    [InlineData("""{"sprites": {"a": {"gen": "nope", "px": [8, 8], "world": [1, 1]}}}""", "unknown generator")]
    [InlineData("""{"sprites": {"a": {"px": [8, 8], "world": [1, 1]}}}""", "\"gen\"")]
    [InlineData("""{"sprites": {"a": {"gen": "solid", "px": [0, 8], "world": [1, 1]}}}""", "\"px\"")]
    [InlineData("""{"sprites": {"a": {"gen": "solid", "px": [8, 8], "world": [1]}}}""", "\"world\"")]
    [InlineData("""{"sprites": {"a": {"gen": "solid", "px": [8, 8], "world": [1, 1], "slice": 4}}}""", "\"slice\"")]
    [InlineData("""{"sprites": {"a": {"gen": "solid", "px": [8, 8], "world": [1, 1], "body": [1]}}}""", "\"body\"")]
    [InlineData("""{"sprites": {"a": {"gen": "solid", "px": [8, 8], "world": [1, 1], "supersample": 5}}}""", "\"supersample\"")]
    [InlineData("""{"sprites": {"a": {"gen": "solid", "px": [8, 8], "world": [1, 1], "supersample": 0}}}""", "\"supersample\"")]
    public void Catalogue_mistakes_name_the_sprite_and_the_field(string json, string expected)
    {
        // Parsing and building run inside the same lambda, so the mistake may be reported by
        // either step; ThrowsAny also accepts types derived from FormatException.
        var ex = Assert.ThrowsAny<FormatException>(() => Atlas.Build(SpriteCatalog.Parse(json)));
        Assert.Contains("\"a\"", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Sprites_painted_one_after_another_in_reused_buffers_come_out_as_if_each_had_its_own()
    {
        // Biggest first, as the atlas paints them: the later, smaller canvases reuse the larger buffers.
        var names = new[] { "map_land1", "unit_militia", "unit_militia_3", "map_land2" };
        var recipes = names.Select(n => { Assert.True(s_catalog.Value.TryGet(n, out var r), n); return r!; }).ToArray();
        var scratch = new CanvasScratch();
        // The scratch is shared across the loop and the order matters: pixels left over from an
        // earlier sprite would show up as a difference from the render without a scratch.
        foreach (var r in recipes)
            Assert.Equal(SpriteArt.Render(r, s_catalog.Value.Outline), SpriteArt.Render(r, s_catalog.Value.Outline, scratch));
    }

    [Fact]
    public void Less_supersampling_keeps_the_picture_and_softens_only_its_edges()
    {
        const string Json = """{"sprites": {"a": {"gen": "terrain", "px": [64, 36], "world": [4, 2], "gridW": 128, "gridH": 72, "outline": false, "supersample": SS}}}""";
        // SS makes the template invalid JSON until it is replaced. The replacement is
        // case-sensitive, so the "ss" inside the key "supersample" is untouched.
        byte[] Paint(int ss) { var c = SpriteCatalog.Parse(Json.Replace("SS", ss.ToString())); Assert.True(c.TryGet("a", out var r)); return SpriteArt.Render(r!, c.Outline); }
        var (fine, coarse) = (Paint(4), Paint(2));
        Assert.Equal(fine.Length, coarse.Length);
        // The same shapes in the same places: most bytes agree exactly (inside the shapes), and the rest differ a little
        // (at their edges); shapes moved or scaled by the sampling would differ over whole bands of pixels.
        int same = fine.Zip(coarse).Count(p => p.First == p.Second);
        // Bytes are widened to int before subtracting, so a negative difference does not wrap
        // round before Abs.
        double mean = fine.Zip(coarse).Average(p => Math.Abs(p.First - p.Second));
        Assert.True(same > fine.Length * 0.7, $"{same} of {fine.Length} bytes agree");
        Assert.True(mean < 2.5, $"mean difference {mean:0.00}");
    }

    [Fact]
    public void World_sizes_reach_the_engine()
    {
        var catalog = SpriteCatalog.Parse("""{"sprites": {"art_test_tower": {"gen": "solid", "px": [8, 16], "world": [1.25, 2.5]}}}""");
        catalog.ApplyWorldSizes();
        // Exact equality is sound here because 1.25 and 2.5 have exact float representations; a
        // size such as 1.1 would depend on rounding.
        Assert.Equal(new Vector2(1.25f, 2.5f), Sprite.Get("art_test_tower").size);
    }

    private static byte[] Pixels(string name)
    {
        Assert.True(s_catalog.Value.TryGet(name, out var r), name + " is not in the catalogue");
        return SpriteArt.Render(r, s_catalog.Value.Outline);
    }

    /// <summary>The opaque shape of a sprite, scaled to n x n cells.</summary>
    private static bool[] Silhouette(string name, int n)
    {
        // The result is not checked here because Pixels looks up the same name and fails the test
        // on an unknown one before r is used.
        s_catalog.Value.TryGet(name, out var r);
        var px = Pixels(name);
        var mask = new bool[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Takes one pixel near the middle of each cell, stretching both axes to n whatever
                // the aspect ratio. With width 64 and n 32, cell 31 reads 62 + 1 = 63, the last
                // column. Multiplying before dividing spreads the cells over the full width when
                // it is no multiple of n: width 48 gives 46 for cell 31, where dividing first
                // would give 31.
                int sx = x * r.PixelWidth / n + r.PixelWidth / n / 2, sy = y * r.PixelHeight / n + r.PixelHeight / n / 2;
                mask[y * n + x] = px[(sy * r.PixelWidth + sx) * 4 + 3] > 128;
            }
        return mask;
    }
}
