using Raylib_cs;

namespace Castrovar.Desktop;

/// <summary>
/// A TrueType font's glyphs rasterised into one image, off the window's thread: the rasteriser and the glyph packer
/// only compute, so they run while the window opens and the game boots; <see cref="Upload"/> then only makes the
/// texture (which needs the window's thread). What <see cref="Upload"/> returns is an ordinary font, freed with
/// <c>Raylib.UnloadFont</c>, its texture with its mipmaps.
/// </summary>
public sealed unsafe class FontRaster
{
    /// <summary>The padding the packer leaves around each glyph (the library's own for TrueType fonts).</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count, _size;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs; _recs = recs; _atlas = atlas; _count = count; _size = size;
    }

    /// <summary>Rasterises the font file at <paramref name="path"/> in the background; null when it cannot be read.</summary>
    public static Task<FontRaster?> Start(string path, int size, int[] codepoints) => Task.Run(() => Rasterise(path, size, codepoints));

    private static FontRaster? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // Each glyph keeps its own picture, cut from the packed one (as a font loaded in one call has it).
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // The smaller sizes are computed here too: the first mipmap the graphics driver makes can take a tenth of a second.
        Raylib.ImageMipmaps(&atlas);
        return new FontRaster(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>Makes the font's texture (on the window's thread); this raster is used up.</summary>
    public Font Upload()
    {
        if (_glyphs is null) throw new InvalidOperationException("the font raster was uploaded already");
        var font = new Font
        {
            BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas), Recs = _recs, Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null; _recs = null; _atlas = default;
        return font;
    }
}
