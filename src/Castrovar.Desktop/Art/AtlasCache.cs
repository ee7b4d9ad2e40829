using System.Security.Cryptography;
using System.Text;
using Castrovar.Engine;

namespace Castrovar.Desktop.Art;

/// <summary>
/// The painted atlas kept in the data folder ("cache/atlas.bin") under a hash of what it is made from: the
/// catalogue's text and the painters' code. A start with the same recipe reads it back instead of painting again;
/// a changed recipe, or a file that is unreadable, truncated or altered, is painted anew and stored over it. What
/// is read back must also fit the catalogue, whatever its hashes say: one region per sprite and the two of the
/// atlas itself, each of its sprite's size, inside an atlas no larger than the painter makes.
/// A published program also carries the atlas its own painters made, beside its catalogue ("data/art/atlas.bin",
/// written by <see cref="Publish"/> when the program is published): a data folder without a stored atlas of the
/// recipe reads that one, checked in the same way, instead of painting; one of another recipe or damaged is not used.
/// </summary>
public static class AtlasCache
{
    public const string RelativePath = "cache/atlas.bin";

    /// <summary>The atlas painted when the program was published, under the program's folder.</summary>
    public const string PublishedRelativePath = "data/art/atlas.bin";

    /// <summary>The published atlas of this program.</summary>
    public static string PublishedPath => Path.Combine(AppContext.BaseDirectory, PublishedRelativePath);
    private static readonly byte[] s_magic = "CVATLAS1"u8.ToArray();

    /// <summary>The largest atlas side the painter makes (<see cref="Atlas.Build"/>'s default).</summary>
    public const int MaxSide = 4096;

    /// <summary>The most of the file that is read: the largest atlas's pixels and room for its region table.</summary>
    public const long MaxBytes = (long)MaxSide * MaxSide * 4 + (16 << 20);

    /// <summary>
    /// How the last <see cref="Load"/> went: "hit", "published" (the published atlas was read), "miss" (no file or
    /// another recipe: painted) or "unreadable" (the stored file was damaged: painted).
    /// </summary>
    public static string LastOutcome { get; private set; } = "";

    /// <summary>The hash of a recipe: the catalogue text and the identity of the code that paints and packs it.</summary>
    public static byte[] Key(string catalogueText)
    {
        var code = typeof(SpriteArt).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        var text = Encoding.UTF8.GetBytes(catalogueText);
        var all = new byte[s_magic.Length + code.Length + text.Length];
        s_magic.CopyTo(all, 0);
        code.CopyTo(all, s_magic.Length);
        text.CopyTo(all, s_magic.Length + code.Length);
        return SHA256.HashData(all);
    }

    /// <summary>
    /// The atlas for <paramref name="catalogueText"/> (read as <paramref name="catalog"/>): read from
    /// <paramref name="dataDir"/> when stored there for the same recipe, else read from <paramref name="published"/>
    /// when that holds it for the same recipe, else built and stored in <paramref name="dataDir"/>.
    /// </summary>
    public static Atlas Load(string dataDir, string catalogueText, SpriteCatalog catalog, Func<Atlas> build, string? published = null)
    {
        var path = Path.Combine(dataDir, RelativePath);
        var key = Key(catalogueText);
        if (TryRead(path, key, catalog, out var atlas, out var outcome))
        {
            LastOutcome = outcome;
            return atlas!;
        }
        if (published is not null)
        {
            if (TryRead(published, key, catalog, out atlas, out var publishedOutcome))
            {
                LastOutcome = "published";
                return atlas!;
            }
            if (publishedOutcome == "unreadable") Log.Warning($"the published sprite atlas {published} is unreadable; painting it");
        }
        LastOutcome = outcome;
        if (outcome == "unreadable") Log.Warning($"the stored sprite atlas {path} is unreadable; painting it again");
        atlas = build();
        Write(path, key, atlas);
        return atlas;
    }

    /// <summary>
    /// The publish step: paints the atlas into <paramref name="path"/> unless it already holds a sound one of this
    /// recipe and code (a stale or damaged one is painted over). Answers "hit" when it was left as it was, else
    /// "miss" or "unreadable" as <see cref="LastOutcome"/> says; throws when the file cannot be written.
    /// </summary>
    public static string Publish(string path, string catalogueText, SpriteCatalog catalog, Func<Atlas> build)
    {
        var key = Key(catalogueText);
        if (TryRead(path, key, catalog, out _, out var outcome)) return outcome;
        if (!Write(path, key, build())) throw new IOException($"the sprite atlas could not be written to {path}");
        return outcome;
    }

    private static bool TryRead(string path, byte[] key, SpriteCatalog catalog, out Atlas? atlas, out string outcome)
    {
        atlas = null;
        byte[] bytes;
        try
        {
            if (Castrovar.Game.SafeFile.KindOf(path) == Castrovar.Game.SafeFile.Kind.Missing) { outcome = "miss"; return false; }
            bytes = Castrovar.Game.SafeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { outcome = "unreadable"; return false; }
        outcome = "unreadable";
        const int Header = 8 + 32 + 32; // magic, recipe key, hash of the rest
        if (bytes.Length < Header || !bytes.AsSpan(0, 8).SequenceEqual(s_magic)) return false;
        if (!bytes.AsSpan(8, 32).SequenceEqual(key)) { outcome = "miss"; return false; }
        if (!SHA256.HashData(bytes.AsSpan(Header)).AsSpan().SequenceEqual(bytes.AsSpan(40, 32))) return false;
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Header, bytes.Length - Header), Encoding.UTF8);
            int width = r.ReadInt32(), height = r.ReadInt32(), count = r.ReadInt32();
            if (width < 1 || height < 1 || width > MaxSide || height > MaxSide || count != catalog.Recipes.Count + 2) return false;
            var regions = new Dictionary<string, AtlasRegion>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                var name = r.ReadString();
                var reg = new AtlasRegion(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                if (reg.X < 0 || reg.Y < 0 || reg.W < 1 || reg.H < 1 || reg.X > width - reg.W || reg.Y > height - reg.H) return false;
                if (SizeInCatalogue(catalog, name) != (reg.W, reg.H, reg.Slice) || !regions.TryAdd(name, reg)) return false;
            }
            long pixelBytes = (long)width * height * 4;
            if (r.BaseStream.Length - r.BaseStream.Position != pixelBytes) return false;
            var pixels = r.ReadBytes((int)pixelBytes);
            atlas = Atlas.FromParts(width, height, pixels, regions);
            outcome = "hit";
            return true;
        }
        catch (EndOfStreamException) { return false; }
        catch (FormatException) { return false; }
    }

    /// <summary>The size and slice a region of this name has in an atlas painted from <paramref name="catalog"/>; none for a name it does not paint.</summary>
    private static (int W, int H, int Slice)? SizeInCatalogue(SpriteCatalog catalog, string name) => name switch
    {
        Atlas.WhiteName => (Atlas.WhiteSide, Atlas.WhiteSide, 0),
        Atlas.MissingName => (Atlas.MissingSide, Atlas.MissingSide, 0),
        _ => catalog.TryGet(name, out var recipe) ? (recipe.PixelWidth, recipe.PixelHeight, recipe.Slice) : null,
    };

    /// <summary>Stores the atlas at <paramref name="path"/> (written aside, then moved in); false (logged) when it cannot be.</summary>
    private static bool Write(string path, byte[] key, Atlas atlas)
    {
        // The rest of the file is the region table and then the pixels as they are: hashed and written in two
        // parts, so no copy of the pixels (tens of megabytes) is made on the way.
        var table = new MemoryStream();
        using (var w = new BinaryWriter(table, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(atlas.Width);
            w.Write(atlas.Height);
            w.Write(atlas.Regions.Count);
            foreach (var (name, r) in atlas.Regions)
            {
                w.Write(name);
                w.Write(r.X); w.Write(r.Y); w.Write(r.W); w.Write(r.H); w.Write(r.Slice);
            }
        }
        var head = table.GetBuffer().AsSpan(0, (int)table.Length);
        byte[] restHash;
        using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            hash.AppendData(head);
            hash.AppendData(atlas.Pixels);
            restHash = hash.GetHashAndReset();
        }
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(s_magic);
                f.Write(key);
                f.Write(restHash);
                f.Write(head);
                f.Write(atlas.Pixels);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        // (a file larger than its file system allows comes as ArgumentOutOfRangeException)
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Log.Info($"the sprite atlas could not be stored in {path}: {ex.Message}");
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
