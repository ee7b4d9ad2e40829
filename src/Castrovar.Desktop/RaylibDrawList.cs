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
    private bool _disposed;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public RaylibDrawList(Atlas atlas)
    {
        _atlas = atlas;
        _texture = UploadAtlas(atlas);
        var w = atlas.White;
        // Sample the middle of the white block so filtering never reaches its transparent neighbours.
        Raylib.SetShapesTexture(_texture, new Rectangle(w.X + 2, w.Y + 2, w.W - 4, w.H - 4));
        (_regular, _ownsRegular) = LoadFont(RegularFontPath);
        (_bold, _ownsBold) = File.Exists(BoldFontPath) ? LoadFont(BoldFontPath) : (_regular, false);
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

    private static (Font, bool) LoadFont(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font {path} not found (install fonts-dejavu-core); using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var cps = Codepoints();
        var font = Raylib.LoadFontEx(path, FontBaseSize, cps, cps.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"font {path} could not be loaded; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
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
        float sw = r.W * fill;
        float sx = flipX ? r.X + r.W - sw : r.X;
        var source = new Rectangle(sx, r.Y, flipX ? -sw : sw, flipY ? -r.H : r.H);
        var centre = dest.Centre;
        // Rotate about the centre of the whole sprite, showing only its left part when filled partly.
        var d = new Rectangle(centre.X, centre.Y, dest.W * fill, dest.H);
        Raylib.DrawTexturePro(_texture, source, d, new Vector2(dest.W / 2, dest.H / 2), rotationDegrees, col);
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

    /// <summary>Ends any clip left open at the end of a frame.</summary>
    public void EndFrame()
    {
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
        Raylib.UnloadTexture(_texture);
    }
}
