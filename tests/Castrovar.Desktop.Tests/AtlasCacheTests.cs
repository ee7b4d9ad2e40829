/*
 * Drives the atlas cache through its load and publish calls against a temporary folder and checks
 * both the atlas that comes back and the outcome word. The load and publish helpers pass a paint
 * callback that counts its runs, so a test can tell an atlas read from disk from one painted anew.
 * Between two calls the tests damage, replace or block the file on disk and look at the next
 * outcome. AtlasCache.LastOutcome is static, so it has to be read after the load it describes and
 * before another one.
 */
using Castrovar.Desktop.Art;

namespace Castrovar.Desktop.Tests;

public class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// Both bodies share the colour #3f6fd8, which the tests replace to get a changed recipe; the
    /// damage cases pick out the two sprites by name.
    /// </summary>
    private const string Recipe = """
        {"outline": "#181820", "sprites": {
          "unit_militia": {"gen": "figure", "px": [64, 64], "world": [0.9, 0.9], "body": "#3f6fd8", "gear": "sword_shield", "head": "helm"},
          "unit_archer": {"gen": "figure", "px": [48, 64], "world": [0.9, 0.9], "body": "#3f6fd8", "gear": "bow", "head": "cap"}}}
        """;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and a paint count
    /// that starts at 0.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cv-atlascache-" + Guid.NewGuid().ToString("N"));
    private int _builds;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string StoredFile => Path.Combine(_dir, AtlasCache.RelativePath);

    private Atlas Load(string recipe) => AtlasCache.Load(_dir, recipe, SpriteCatalog.Parse(recipe), () =>
    {
        _builds++;
        return Atlas.Build(SpriteCatalog.Parse(recipe));
    });

    /// <summary>
    /// Regions are sorted by name first, so the order in which the two atlases list them does not
    /// count; pixels must match byte for byte.
    /// </summary>
    private static void AssertSame(Atlas expected, Atlas actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Regions.OrderBy(r => r.Key), actual.Regions.OrderBy(r => r.Key));
        Assert.True(expected.Pixels.AsSpan().SequenceEqual(actual.Pixels), "the pixels differ");
    }

    [Fact]
    public void TheSecondStartReadsThePaintedAtlasBackAndAChangedRecipeIsPaintedAgain()
    {
        var painted = Load(Recipe);
        Assert.Equal(("miss", 1), (AtlasCache.LastOutcome, _builds));
        var read = Load(Recipe);
        Assert.Equal(("hit", 1), (AtlasCache.LastOutcome, _builds));
        AssertSame(painted, read);

        // The stored file is sound but belongs to the old recipe, so the outcome is a miss rather
        // than unreadable. The repainted atlas replaces it: the load after it is a hit with the
        // count still at 2.
        var changed = Recipe.Replace("#3f6fd8", "#d83f3f");
        var repainted = Load(changed);
        Assert.Equal(("miss", 2), (AtlasCache.LastOutcome, _builds));
        Assert.False(painted.Pixels.AsSpan().SequenceEqual(repainted.Pixels));
        AssertSame(repainted, Load(changed));
        Assert.Equal(("hit", 2), (AtlasCache.LastOutcome, _builds));
    }

    public static TheoryData<string> Damages => new()
    {
        "empty", "garbage", "truncated", "one pixel changed", "header only",
        // read by content, whatever the hashes say (both are made right for the crafted body)
        "region count of 2^31-1", "a 2x1 atlas", "a region of another size", "a sprite the catalogue does not paint",
        "a region named twice", "larger than the largest atlas",
        // not a file to read at all: nothing waits or reads without end
        "a pipe", "a link to /dev/zero",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsIgnoredPaintedAgainAndReplaced(string damage)
    {
        var painted = Load(Recipe);
        var bytes = File.ReadAllBytes(StoredFile);
        var regions = painted.Regions.ToList();
        // A control for the crafted cases: the hand-written layout has to be accepted as it
        // stands, or a later rejection could come from a wrong layout instead of the one changed
        // value.
        File.WriteAllBytes(StoredFile, Crafted(painted.Width, painted.Height, regions.Count, regions, painted.Pixels));
        AssertSame(painted, Load(Recipe)); // the crafted form of the painted atlas reads back
        Assert.Equal(("hit", 1), (AtlasCache.LastOutcome, _builds));
        // Pixels are the tail of the file, so 100 bytes from the end lies inside them and the
        // flipped bit no longer fits the stored hash. The crafted bodies carry a right hash, so
        // only checks on their content can refuse them. Null stands for the two cases that are not
        // bytes but a special file.
        byte[]? broken = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray(),
            "truncated" => bytes[..(bytes.Length / 2)],
            "one pixel changed" => bytes.Select((b, i) => i == bytes.Length - 100 ? (byte)(b ^ 0x40) : b).ToArray(),
            "header only" => bytes[..72],
            "region count of 2^31-1" => Crafted(painted.Width, painted.Height, int.MaxValue, regions, painted.Pixels),
            "a 2x1 atlas" => Crafted(2, 1, 2, new() { new(Atlas.WhiteName, new(0, 0, 1, 1, 0)), new(Atlas.MissingName, new(1, 0, 1, 1, 0)) }, new byte[8]),
            "a region of another size" => Crafted(painted.Width, painted.Height, regions.Count,
                regions.Select(r => r.Key == "unit_archer" ? new(r.Key, r.Value with { W = r.Value.W - 1 }) : r).ToList(), painted.Pixels),
            "a sprite the catalogue does not paint" => Crafted(painted.Width, painted.Height, regions.Count,
                regions.Select(r => r.Key == "unit_archer" ? new("unit_ghost", r.Value) : r).ToList(), painted.Pixels),
            "a region named twice" => Crafted(painted.Width, painted.Height, regions.Count,
                regions.Select(r => r.Key == "unit_archer" ? new("unit_militia", painted.Regions["unit_militia"]) : r).ToList(), painted.Pixels),
            "larger than the largest atlas" => Crafted(AtlasCache.MaxSide * 2, 1, regions.Count, regions, new byte[AtlasCache.MaxSide * 8]),
            _ => null,
        };
        // The old file has to go first: neither a pipe nor a link can be created over an existing
        // name.
        File.Delete(StoredFile);
        if (broken is not null) File.WriteAllBytes(StoredFile, broken);
        else if (damage == "a pipe") Assert.Equal(0, Mkfifo(StoredFile));
        else File.CreateSymbolicLink(StoredFile, "/dev/zero");
        AssertSame(painted, Load(Recipe));
        Assert.Equal(("unreadable", 2), (AtlasCache.LastOutcome, _builds));
        AssertSame(painted, Load(Recipe)); // stored again, sound
        Assert.Equal(("hit", 2), (AtlasCache.LastOutcome, _builds));
    }

    /// <summary>A stored atlas with the recipe's key and a right hash of its body, whatever that body says.</summary>
    private static byte[] Crafted(int width, int height, int count, List<KeyValuePair<string, AtlasRegion>> regions, byte[] pixels)
    {
        // The count is passed apart from the list so that it can disagree with it, as int.MaxValue
        // does. Disposing the writer flushes it before the body is copied out and hashed.
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(width); w.Write(height); w.Write(count);
            foreach (var (name, r) in regions)
            {
                w.Write(name);
                w.Write(r.X); w.Write(r.Y); w.Write(r.W); w.Write(r.H); w.Write(r.Slice);
            }
            w.Write(pixels);
        }
        var rest = body.ToArray();
        // The header is 8 mark bytes, the recipe's key and the 32-byte SHA-256 of the body; the
        // hash covers the body alone, not the mark or the key.
        return "CVATLAS1"u8.ToArray().Concat(AtlasCache.Key(Recipe)).Concat(System.Security.Cryptography.SHA256.HashData(rest)).Concat(rest).ToArray();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    private static int Mkfifo(string path) => mkfifo(path, 0x180); // read and write for the owner

    private string PublishedFile => Path.Combine(_dir, "program", AtlasCache.PublishedRelativePath);

    private Atlas LoadPublished(string recipe) => AtlasCache.Load(_dir, recipe, SpriteCatalog.Parse(recipe), () =>
    {
        _builds++;
        return Atlas.Build(SpriteCatalog.Parse(recipe));
    }, PublishedFile);

    private string Publish(string recipe) => AtlasCache.Publish(PublishedFile, recipe, SpriteCatalog.Parse(recipe), () =>
    {
        _builds++;
        return Atlas.Build(SpriteCatalog.Parse(recipe));
    });

    public static TheoryData<string, string, int> PublishedAtlases => new()
    {
        // what the program was published with, how a new data folder's start goes, paintings at that start
        { "this recipe", "published", 0 },
        { "another recipe", "miss", 1 },        // stale: painted, as the catalogue now says
        { "one pixel changed", "miss", 1 },
        { "truncated", "miss", 1 },
        { "none", "miss", 1 },
    };

    [Theory]
    [MemberData(nameof(PublishedAtlases))]
    public void ANewDataFolderReadsThePublishedAtlasOnlyWhenItIsSoundAndOfTheRecipe(string published, string outcome, int paintings)
    {
        var changed = Recipe.Replace("#3f6fd8", "#d83f3f");
        if (published != "none") Assert.Equal("miss", Publish(published == "another recipe" ? changed : Recipe));
        var bytes = published == "none" ? Array.Empty<byte>() : File.ReadAllBytes(PublishedFile);
        if (published == "one pixel changed") File.WriteAllBytes(PublishedFile, bytes.Select((b, i) => i == bytes.Length - 100 ? (byte)(b ^ 0x40) : b).ToArray());
        if (published == "truncated") File.WriteAllBytes(PublishedFile, bytes[..(bytes.Length / 2)]);
        // Publishing above painted too; from here the count covers loads alone.
        _builds = 0;

        var atlas = LoadPublished(Recipe);
        // A damaged published atlas shows as a miss here, whereas a damaged file in the data
        // folder gives unreadable.
        Assert.Equal((outcome, paintings), (AtlasCache.LastOutcome, _builds));
        AssertSame(Atlas.Build(SpriteCatalog.Parse(Recipe)), atlas);
        // the data folder stores only what it painted; the next start reads that, or the published one again
        Assert.Equal(paintings > 0, File.Exists(StoredFile));
        LoadPublished(Recipe);
        Assert.Equal((paintings > 0 ? "hit" : "published", paintings), (AtlasCache.LastOutcome, _builds));
    }

    [Fact]
    public void PublishingPaintsOnlyWhenThePublishedAtlasIsMissingStaleOrDamaged()
    {
        // Tuple items are evaluated left to right, so Publish has run by the time the count is
        // read; swapped, they would compare the old count.
        Assert.Equal(("miss", 1), (Publish(Recipe), _builds));
        var written = File.GetLastWriteTimeUtc(PublishedFile);
        Assert.Equal(("hit", 1), (Publish(Recipe), _builds)); // current: left as it is
        Assert.Equal(written, File.GetLastWriteTimeUtc(PublishedFile));

        var changed = Recipe.Replace("#3f6fd8", "#d83f3f");
        Assert.Equal(("miss", 2), (Publish(changed), _builds));
        File.WriteAllBytes(PublishedFile, File.ReadAllBytes(PublishedFile)[..500]);
        Assert.Equal(("unreadable", 3), (Publish(changed), _builds));
        Assert.Equal(("hit", 3), (Publish(changed), _builds));

        // Cutting the relative path off the end leaves the program folder, which is deleted whole
        // because a folder cannot be created where the published file still stands.
        Directory.Delete(PublishedFile[..^AtlasCache.PublishedRelativePath.Length], true);
        Directory.CreateDirectory(Path.GetDirectoryName(PublishedFile)!);
        Directory.CreateDirectory(PublishedFile); // a folder where the file should be
        // Unlike a load, publishing reports a failed write to its caller. Assert.Throws takes the
        // exact type, so an exception derived from IOException would fail here.
        Assert.Throws<IOException>(() => Publish(Recipe));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenStillGivesThePaintedAtlas()
    {
        Directory.CreateDirectory(StoredFile); // a folder where the file should be: neither read nor written
        var first = Load(Recipe);
        var second = Load(Recipe);
        Assert.Equal(2, _builds);
        AssertSame(first, second);
        Assert.True(Directory.Exists(StoredFile));
    }

    [Fact]
    public void TheShippedCatalogueIsPaintedTheSameInParallelAndOnOneThread()
    {
        var catalog = SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath);
        // The stored atlas is looked up by recipe, so pixels that depended on thread timing would
        // let one recipe give different atlases.
        AssertSame(Atlas.Build(catalog, parallel: false), Atlas.Build(catalog));
    }
}
