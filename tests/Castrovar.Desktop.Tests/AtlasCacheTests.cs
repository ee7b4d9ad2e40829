using Castrovar.Desktop.Art;

namespace Castrovar.Desktop.Tests;

public class AtlasCacheTests : IDisposable
{
    private const string Recipe = """
        {"outline": "#181820", "sprites": {
          "unit_militia": {"gen": "figure", "px": [64, 64], "world": [0.9, 0.9], "body": "#3f6fd8", "gear": "sword_shield", "head": "helm"},
          "unit_archer": {"gen": "figure", "px": [48, 64], "world": [0.9, 0.9], "body": "#3f6fd8", "gear": "bow", "head": "cap"}}}
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cv-atlascache-" + Guid.NewGuid().ToString("N"));
    private int _builds;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string StoredFile => Path.Combine(_dir, AtlasCache.RelativePath);

    private Atlas Load(string recipe) => AtlasCache.Load(_dir, recipe, () =>
    {
        _builds++;
        return Atlas.Build(SpriteCatalog.Parse(recipe));
    });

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

        var changed = Recipe.Replace("#3f6fd8", "#d83f3f");
        var repainted = Load(changed);
        Assert.Equal(("miss", 2), (AtlasCache.LastOutcome, _builds));
        Assert.False(painted.Pixels.AsSpan().SequenceEqual(repainted.Pixels));
        AssertSame(repainted, Load(changed));
        Assert.Equal(("hit", 2), (AtlasCache.LastOutcome, _builds));
    }

    public static TheoryData<string> Damages => new() { "empty", "garbage", "truncated", "one pixel changed", "header only" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsIgnoredPaintedAgainAndReplaced(string damage)
    {
        var painted = Load(Recipe);
        var bytes = File.ReadAllBytes(StoredFile);
        byte[] broken = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray(),
            "truncated" => bytes[..(bytes.Length / 2)],
            "one pixel changed" => bytes.Select((b, i) => i == bytes.Length - 100 ? (byte)(b ^ 0x40) : b).ToArray(),
            "header only" => bytes[..72],
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(StoredFile, broken);
        AssertSame(painted, Load(Recipe));
        Assert.Equal(("unreadable", 2), (AtlasCache.LastOutcome, _builds));
        AssertSame(painted, Load(Recipe)); // stored again, sound
        Assert.Equal(("hit", 2), (AtlasCache.LastOutcome, _builds));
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
        AssertSame(Atlas.Build(catalog, parallel: false), Atlas.Build(catalog));
    }
}
