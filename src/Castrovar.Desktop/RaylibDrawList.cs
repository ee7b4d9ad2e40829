using System.Numerics;
using Castrovar.Desktop.Art;
using Castrovar.Engine;
using Raylib_cs;
using EColor = Castrovar.Engine.Color;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Castrovar.Desktop;

/// <summary>
/// The GPU draw list: sprites come from one atlas texture and shapes use a white texel of the same texture,
/// so a frame of sprites and shapes is one batch; text uses the TTF fonts. Rotation is in degrees, clockwise on screen.
/// </summary>
public sealed class RaylibDrawList : IBoldTextDrawList, IDisposable
{
    /// <summary>Letters the fonts carry: ASCII, Latin-1, Latin Extended-A and common punctuation and signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B6, 0x25C0,
        });
        return list.ToArray();
    }

    public const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int FontBaseSize = 64;
    private const float LineHeight = 1.18f;

    private readonly Atlas _atlas;
    private readonly Texture2D _texture;
    private readonly Font _regular, _bold;
    private readonly bool _ownsRegular, _ownsBold;
    private readonly Stack<Rectangle> _clips = new();
    private bool _disposed, _shaderOn;
    private readonly Shader _shader;
    private readonly bool _hasShader;

    /// <summary>
    /// Texture times vertex colour and nothing else: the stock shader also multiplies by a diffuse colour we always
    /// leave white, and under software GL that multiply is a noticeable share of every pixel's cost.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteQuad.Trim> _trims;

    /// <summary>Starts rasterising the regular and bold fonts in the background (see <see cref="FontRaster"/>).</summary>
    public static (Task<FontRaster?> Regular, Task<FontRaster?> Bold) StartFonts() =>
        (FontRaster.Start(RegularFontPath, FontBaseSize, Codepoints()), FontRaster.Start(BoldFontPath, FontBaseSize, Codepoints()));

    /// <summary>
    /// Uploads <paramref name="atlas"/> and the fonts. The atlas's trims (<see cref="SpriteQuad.TrimAll"/>) may be
    /// worked out ahead, on a worker, as <paramref name="trims"/>: they are a scan of every sprite's pixels, about
    /// 10 ms on the window's thread otherwise.
    /// </summary>
    /// <param name="fonts">Fonts rasterised ahead (<see cref="StartFonts"/>); without them they are loaded here.</param>
    public RaylibDrawList(Atlas atlas, (Task<FontRaster?> Regular, Task<FontRaster?> Bold)? fonts = null,
        Dictionary<string, SpriteQuad.Trim>? trims = null)
    {
        _atlas = atlas;
        _trims = trims ?? SpriteQuad.TrimAll(atlas);
        _texture = UploadAtlas(atlas);
        var w = atlas.White;
        // Sample the middle of the white block so filtering never reaches its transparent neighbours.
        Raylib.SetShapesTexture(_texture, new Rectangle(w.X + 2, w.Y + 2, w.W - 4, w.H - 4));
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _hasShader = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_hasShader) Log.Warning("the sprite shader could not be built; drawing with the stock shader");
        (_regular, _ownsRegular) = LoadFont(RegularFontPath, fonts?.Regular);
        (_bold, _ownsBold) = File.Exists(BoldFontPath) ? LoadFont(BoldFontPath, fonts?.Bold) : (_regular, false);
    }

    public Texture2D Texture => _texture;

    private static unsafe Texture2D UploadAtlas(Atlas atlas)
    {
        fixed (byte* p = atlas.Pixels)
        {
            var image = new RImage
            {
                Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    private static (Font, bool) LoadFont(string path, Task<FontRaster?>? ahead)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font {path} not found (install fonts-dejavu-core); using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        Font font;
        if (ahead?.GetAwaiter().GetResult() is { } raster) font = raster.Upload();
        else
        {
            var cps = Codepoints();
            font = Raylib.LoadFontEx(path, FontBaseSize, cps, cps.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"font {path} could not be loaded; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var tex = font.Texture;
        if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return (font, true);
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    private AtlasRegion Region(string name)
    {
        if (_atlas.TryGet(name, out var r)) return r;
        if (_reportedMissing.Add(name)) Log.Warning($"sprite \"{name}\" is not in the art catalogue; drawing a placeholder");
        return _atlas.Missing;
    }

    private SpriteQuad.Trim TrimOf(string name, AtlasRegion r) =>
        _trims.TryGetValue(name, out var t) || _trims.TryGetValue(Atlas.MissingName, out t) ? t : SpriteQuad.Trim.Whole(r);

    public void Sprite(string sprite, RectF dest, float rotationDegrees, EColor tint, bool flipX = false, bool flipY = false, float fillX = 1f)
    {
        float fill = Math.Clamp(fillX, 0f, 1f);
        if (fill <= 0f || dest.W == 0 || dest.H == 0) return;
        var r = Region(sprite);
        var col = ToRaylib(tint);
        if (r.Slice > 0 && rotationDegrees == 0f && !flipX && !flipY)
        {
            var info = new NPatchInfo
            {
                Source = new Rectangle(r.X, r.Y, r.W, r.H), Left = r.Slice, Top = r.Slice, Right = r.Slice, Bottom = r.Slice,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(_texture, info, new Rectangle(dest.X, dest.Y, dest.W * fill, dest.H), Vector2.Zero, 0f, col);
            return;
        }
        // Only the part of the sprite that has visible texels is drawn: software GL pays for every covered pixel.
        if (!SpriteQuad.Compute(r, TrimOf(sprite, r), dest, fill, flipX, flipY, out var q)) return;
        Raylib.DrawTexturePro(_texture, q.Source, q.Dest, q.Origin, rotationDegrees, col);
    }

    public void Rect(RectF rect, EColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.W, rect.H), ToRaylib(color));

    public void RectOutline(RectF rect, float thickness, EColor color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.W, rect.H), thickness, ToRaylib(color));

    public void Circle(Vector2 centre, float radius, EColor color) =>
        Raylib.DrawCircleSector(centre, radius, 0, 360, Segments(radius), ToRaylib(color));

    public void Ring(Vector2 centre, float radius, float thickness, EColor color) =>
        Raylib.DrawRing(centre, MathF.Max(0, radius - thickness), radius, 0, 360, Segments(radius), ToRaylib(color));

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 16, 96);

    public void Line(Vector2 a, Vector2 b, float thickness, EColor color) => Raylib.DrawLineEx(a, b, thickness, ToRaylib(color));

    public void Text(string text, Vector2 pos, float size, EColor color) => Text(text, pos, size, color, false);

    public Vector2 MeasureText(string text, float size) => MeasureText(text, size, false);

    public void Text(string text, Vector2 pos, float size, EColor color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var font = bold ? _bold : _regular;
        var col = ToRaylib(color);
        if (!text.Contains('\n')) { Raylib.DrawTextEx(font, text, pos, size, 0f, col); return; }
        float y = pos.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(pos.X, y), size, 0f, col);
            y += size * LineHeight;
        }
    }

    public Vector2 MeasureText(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        var font = bold ? _bold : _regular;
        if (!text.Contains('\n')) return new Vector2(Raylib.MeasureTextEx(font, text, size, 0f).X, size);
        var lines = text.Split('\n');
        float w = 0;
        foreach (var line in lines) if (line.Length > 0) w = MathF.Max(w, Raylib.MeasureTextEx(font, line, size, 0f).X);
        return new Vector2(w, size * (1 + LineHeight * (lines.Length - 1)));
    }

    public void PushClip(RectF rect)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.W, rect.H);
        if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
        _clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(_clips.Peek());
    }

    /// <summary>Starts a frame's drawing (between BeginDrawing and EndFrame): sets the draw list's shader.</summary>
    public void BeginFrame()
    {
        if (!_hasShader || _shaderOn) return;
        Raylib.BeginShaderMode(_shader);
        _shaderOn = true;
    }

    /// <summary>Ends any clip left open at the end of a frame and goes back to the stock shader.</summary>
    public void EndFrame()
    {
        if (_shaderOn)
        {
            Raylib.EndShaderMode();
            _shaderOn = false;
        }
        if (_clips.Count == 0) return;
        _clips.Clear();
        Raylib.EndScissorMode();
    }

    private static void Scissor(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_ownsBold) Raylib.UnloadFont(_bold);
        if (_ownsRegular) Raylib.UnloadFont(_regular);
        if (_hasShader) Raylib.UnloadShader(_shader);
        Raylib.UnloadTexture(_texture);
    }
}

/// <summary>
/// The quad a sprite is drawn with: its region cut down to the box of texels that can show (alpha above zero,
/// plus one texel for bilinear filtering), mapped onto the screen exactly where the full sprite would put it.
/// </summary>
public static class SpriteQuad
{
    /// <summary>The drawn part of a region, in texels from the region's top-left corner.</summary>
    public readonly record struct Trim(int X0, int Y0, int X1, int Y1)
    {
        public static Trim Whole(AtlasRegion r) => new(0, 0, r.W, r.H);
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    }

    /// <summary>Arguments for a rotated textured-rectangle draw: source texels (negative size mirrors), destination at the pivot, pivot offset.</summary>
    public readonly record struct Quad(Rectangle Source, Rectangle Dest, Vector2 Origin);

    /// <summary>The trim of every region of the atlas; nine-sliced regions stay whole (they are stretched piecewise).</summary>
    public static Dictionary<string, Trim> TrimAll(Atlas atlas)
    {
        var trims = new Dictionary<string, Trim>(atlas.Regions.Count, StringComparer.Ordinal);
        foreach (var (name, r) in atlas.Regions)
            trims[name] = r.Slice > 0 ? Trim.Whole(r) : TrimOf(atlas.Pixels, atlas.Width, r);
        return trims;
    }

    /// <summary>The box of texels with alpha above zero in a region of straight-alpha RGBA pixels, grown by one texel and kept inside the region.</summary>
    public static Trim TrimOf(byte[] pixels, int stride, AtlasRegion r)
    {
        int x0 = r.W, y0 = r.H, x1 = -1, y1 = -1;
        for (int y = 0; y < r.H; y++)
        {
            int row = ((r.Y + y) * stride + r.X) * 4 + 3;
            for (int x = 0; x < r.W; x++)
            {
                if (pixels[row + x * 4] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) return new Trim(0, 0, 0, 0);
        return new Trim(Math.Max(0, x0 - 1), Math.Max(0, y0 - 1), Math.Min(r.W, x1 + 2), Math.Min(r.H, y1 + 2));
    }

    /// <summary>
    /// The quad for a sprite filling <paramref name="dest"/> (rotated about its centre), showing the left
    /// <paramref name="fill"/> of it on screen, mirrored as asked. False when nothing would show.
    /// </summary>
    public static bool Compute(AtlasRegion r, Trim trim, RectF dest, float fill, bool flipX, bool flipY, out Quad quad)
    {
        quad = default;
        if (trim.IsEmpty || r.W <= 0 || r.H <= 0) return false;
        // The trim as fractions of the sprite across the screen (0 = left/top edge of dest).
        float a0 = (float)trim.X0 / r.W, a1 = (float)trim.X1 / r.W;
        float b0 = (float)trim.Y0 / r.H, b1 = (float)trim.Y1 / r.H;
        float u0 = flipX ? 1f - a1 : a0, u1 = flipX ? 1f - a0 : a1;
        float v0 = flipY ? 1f - b1 : b0, v1 = flipY ? 1f - b0 : b1;
        u1 = MathF.Min(u1, fill);
        if (u1 <= u0 || v1 <= v0) return false;
        // Back to texels: screen fraction u shows texel x = u*W (or (1-u)*W when mirrored).
        float sx0 = flipX ? r.X + (1f - u1) * r.W : r.X + u0 * r.W;
        float sw = (u1 - u0) * r.W;
        float sy0 = flipY ? r.Y + (1f - v1) * r.H : r.Y + v0 * r.H;
        float sh = (v1 - v0) * r.H;
        var source = new Rectangle(sx0, sy0, flipX ? -sw : sw, flipY ? -sh : sh);
        var centre = dest.Centre;
        var d = new Rectangle(centre.X, centre.Y, (u1 - u0) * dest.W, (v1 - v0) * dest.H);
        quad = new Quad(source, d, new Vector2(dest.W / 2 - u0 * dest.W, dest.H / 2 - v0 * dest.H));
        return true;
    }
}
