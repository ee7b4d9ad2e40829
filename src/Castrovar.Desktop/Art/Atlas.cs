namespace Castrovar.Desktop.Art;

/// <summary>Where one sprite lies in the atlas, in pixels, and its unstretched border.</summary>
public readonly record struct AtlasRegion(int X, int Y, int W, int H, int Slice);

/// <summary>
/// Every sprite of the catalogue painted and packed into one RGBA image (one texture, so sprites batch),
/// plus a white block for shapes and the magenta placeholder for unknown names.
/// </summary>
public sealed class Atlas
{
    public const string WhiteName = "__white";
    public const string MissingName = "__missing";
    /// <summary>The sides of the white square and of the placeholder every atlas holds besides its sprites.</summary>
    public const int WhiteSide = 8, MissingSide = 32;
    private const int Padding = 2;

    private readonly Dictionary<string, AtlasRegion> _regions;

    private Atlas(int width, int height, byte[] pixels, Dictionary<string, AtlasRegion> regions)
    {
        Width = width; Height = height; Pixels = pixels; _regions = regions;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Straight-alpha RGBA, row by row from the top (empty once released).</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Lets the pixels go once they are uploaded: the regions stay, the tens of megabytes do not.</summary>
    public void ReleasePixels() => Pixels = Array.Empty<byte>();
    public IReadOnlyDictionary<string, AtlasRegion> Regions => _regions;
    public AtlasRegion White => _regions[WhiteName];
    public AtlasRegion Missing => _regions[MissingName];

    public bool TryGet(string name, out AtlasRegion region) => _regions.TryGetValue(name, out region);

    /// <summary>An atlas read back from its stored form (see <see cref="AtlasCache"/>); the caller has checked the parts.</summary>
    internal static Atlas FromParts(int width, int height, byte[] pixels, Dictionary<string, AtlasRegion> regions) =>
        new(width, height, pixels, regions);

    /// <summary>Paints every sprite (in parallel: the painters share no state) and packs them.</summary>
    public static Atlas Build(SpriteCatalog catalog, int maxSize = 4096, bool parallel = true)
    {
        var recipes = catalog.Recipes.ToArray();
        var painted = new byte[recipes.Length][];
        if (parallel)
        {
            // The largest first, one at a time, so that no big sprite is left to paint alone at the end.
            var order = Enumerable.Range(0, recipes.Length).OrderByDescending(i => recipes[i].PixelWidth * recipes[i].PixelHeight).ToArray();
            try
            {
                Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, loadBalance: true), () => new CanvasScratch(),
                    (i, _, scratch) => { painted[i] = SpriteArt.Render(recipes[i], catalog.Outline, scratch); return scratch; }, _ => { });
            }
            catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
            {
                // A recipe's mistake is reported as the one-thread painting reports it.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerExceptions[0]).Throw();
            }
        }
        else
        {
            var scratch = new CanvasScratch();
            for (int i = 0; i < recipes.Length; i++) painted[i] = SpriteArt.Render(recipes[i], catalog.Outline, scratch);
        }
        var images = new List<(string Name, int W, int H, int Slice, byte[] Px)>(recipes.Length + 2);
        for (int i = 0; i < recipes.Length; i++)
            images.Add((recipes[i].Name, recipes[i].PixelWidth, recipes[i].PixelHeight, recipes[i].Slice, painted[i]));
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        images.Add((WhiteName, WhiteSide, WhiteSide, 0, white));
        var missing = new SpriteRecipe { Name = MissingName, Gen = "placeholder", PixelWidth = MissingSide, PixelHeight = MissingSide, WorldSize = new(1, 1) };
        images.Add((MissingName, MissingSide, MissingSide, 0, SpriteArt.Render(missing, catalog.Outline)));

        // Shelf packing, tallest first, into the narrowest power-of-two width that keeps the atlas roughly square.
        images.Sort((a, b) => b.H != a.H ? b.H.CompareTo(a.H) : string.CompareOrdinal(a.Name, b.Name));
        long area = images.Sum(i => (long)(i.W + Padding) * (i.H + Padding));
        int width = 256;
        while ((long)width * width < area * 1.3 && width < maxSize) width *= 2;
        width = Math.Max(width, images.Max(i => i.W) + 2 * Padding);
        var places = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        int x = Padding, y = Padding, shelf = 0;
        foreach (var img in images)
        {
            if (x + img.W + Padding > width) { x = Padding; y += shelf + Padding; shelf = 0; }
            places[img.Name] = new AtlasRegion(x, y, img.W, img.H, img.Slice);
            x += img.W + Padding;
            shelf = Math.Max(shelf, img.H);
        }
        int height = 1;
        while (height < y + shelf + Padding) height *= 2;
        if (width > maxSize || height > maxSize) throw new InvalidOperationException($"sprites do not fit a {maxSize}x{maxSize} atlas");

        var pixels = new byte[width * height * 4];
        foreach (var img in images)
        {
            var p = places[img.Name];
            for (int row = 0; row < img.H; row++)
                Buffer.BlockCopy(img.Px, row * img.W * 4, pixels, ((p.Y + row) * width + p.X) * 4, img.W * 4);
        }
        return new Atlas(width, height, pixels, places);
    }
}
