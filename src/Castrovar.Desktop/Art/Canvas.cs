using System.Runtime.CompilerServices;
using System.Numerics;

namespace Castrovar.Desktop.Art;

/// <summary>An RGBA colour in 0..1 used while painting sprites on the CPU.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Parse(string hex)
    {
        var c = Castrovar.Engine.Color.FromHex(hex);
        return new Rgba(c.r, c.g, c.b, c.a);
    }

    public Rgba Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
    public Rgba Lighter(float t) => Mix(new Rgba(1, 1, 1, A), t);
    public Rgba Darker(float t) => Mix(new Rgba(0, 0, 0, A), t);
    public Rgba Mix(Rgba o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    public Rgba WithAlpha(float a) => new(R, G, B, a);
}

/// <summary>
/// A small software painter for procedural sprites. Shapes are given in the sprite's own pixel coordinates
/// (origin top-left, y down) and painted with hard edges into a supersampled buffer; <see cref="Finish"/> averages
/// it down (anti-aliasing) and adds a dark outline so every silhouette reads on any background.
/// </summary>
public sealed class Canvas
{
    /// <summary>Samples per pixel along each axis, unless a sprite asks for fewer.</summary>
    public const int DefaultSupersample = 4;

    /// <summary>Samples per pixel along each axis: the painting's anti-aliasing (fewer for big, soft pictures).</summary>
    public int Supersample { get; }

    private readonly float[] _px; // premultiplied RGBA at supersampled resolution
    private readonly int _sw, _sh;
    private readonly CanvasScratch? _scratch;

    /// <param name="scratch">Buffers to paint in, reused from canvas to canvas of one thread (a fresh one when null).</param>
    public Canvas(int width, int height, CanvasScratch? scratch = null, int supersample = DefaultSupersample)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "sprite size must be positive");
        if (supersample is < 1 or > DefaultSupersample) throw new ArgumentOutOfRangeException(nameof(supersample), $"supersampling is 1 to {DefaultSupersample}");
        Width = width; Height = height;
        Supersample = supersample;
        _sw = width * Supersample; _sh = height * Supersample;
        _scratch = scratch;
        _px = scratch is null ? new float[_sw * _sh * 4] : scratch.Cleared(ref scratch.Paint, _sw * _sh * 4);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>When set, fills darken from top to bottom of each shape (a cheap sense of volume).</summary>
    public bool Shade { get; set; } = true;

    // ---- primitives (coordinates in sprite pixels) ----

    public void Rect(float x, float y, float w, float h, Rgba c) =>
        Fill(x, y, x + w, y + h, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) => true);

    public void RoundRect(float x, float y, float w, float h, float r, Rgba c)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        Fill(x, y, x + w, y + h, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            float dx = MathF.Max(MathF.Max(x + r - px, px - (x + w - r)), 0);
            float dy = MathF.Max(MathF.Max(y + r - py, py - (y + h - r)), 0);
            return dx * dx + dy * dy <= r * r;
        });
    }

    public void Circle(float cx, float cy, float r, Rgba c) => Ellipse(cx, cy, r, r, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Rgba c) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            float dx = (px - cx) / rx, dy = (py - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        });

    public void Ring(float cx, float cy, float r, float thickness, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            return d <= r && d >= r - thickness;
        });

    /// <summary>A pie slice from <paramref name="a0"/> to <paramref name="a1"/> radians (0 = right, clockwise on screen).</summary>
    public void Pie(float cx, float cy, float r, float a0, float a1, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            if (dx * dx + dy * dy > r * r) return false;
            float a = MathF.Atan2(dy, dx);
            while (a < a0) a += MathF.Tau;
            return a <= a1;
        });

    /// <summary>A thick line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba c)
    {
        float r = thickness / 2;
        float vx = x1 - x0, vy = y1 - y0, len2 = vx * vx + vy * vy;
        Fill(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            float t = len2 == 0 ? 0 : Math.Clamp(((px - x0) * vx + (py - y0) * vy) / len2, 0, 1);
            float dx = px - (x0 + t * vx), dy = py - (y0 + t * vy);
            return dx * dx + dy * dy <= r * r;
        });
    }

    /// <summary>A filled polygon (even-odd rule), points as x0, y0, x1, y1, ...</summary>
    public void Poly(Rgba c, params float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("a polygon needs three or more points", nameof(xy));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < xy.Length; i += 2)
        {
            minX = MathF.Min(minX, xy[i]); maxX = MathF.Max(maxX, xy[i]);
            minY = MathF.Min(minY, xy[i + 1]); maxY = MathF.Max(maxY, xy[i + 1]);
        }
        int n = xy.Length / 2;
        Fill(minX, minY, maxX, maxY, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
                if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        });
    }

    /// <summary>A five-pointed star.</summary>
    public void Star(float cx, float cy, float rOuter, float rInner, Rgba c, int points = 5)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? rOuter : rInner;
            xy[2 * i] = cx + MathF.Cos(a) * r;
            xy[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        Poly(c, xy);
    }

    // The painters run once, at start-up, millions of times per sprite: compiled optimised at once rather than
    // tiered up too late to help.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(float x0, float y0, float x1, float y1, Rgba c, Func<float, float, bool> inside)
    {
        int sx0 = Math.Max(0, (int)MathF.Floor(x0 * Supersample)), sy0 = Math.Max(0, (int)MathF.Floor(y0 * Supersample));
        int sx1 = Math.Min(_sw, (int)MathF.Ceiling(x1 * Supersample)), sy1 = Math.Min(_sh, (int)MathF.Ceiling(y1 * Supersample));
        float h = MathF.Max(y1 - y0, 1e-3f);
        for (int sy = sy0; sy < sy1; sy++)
        {
            float py = (sy + 0.5f) / Supersample;
            var col = Shade ? c.Scale(1.12f - 0.3f * Math.Clamp((py - y0) / h, 0, 1)) : c;
            float a = col.A;
            for (int sx = sx0; sx < sx1; sx++)
            {
                float px = (sx + 0.5f) / Supersample;
                if (!inside(px, py)) continue;
                int i = (sy * _sw + sx) * 4;
                float k = 1 - a;
                _px[i] = col.R * a + _px[i] * k;
                _px[i + 1] = col.G * a + _px[i + 1] * k;
                _px[i + 2] = col.B * a + _px[i + 2] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
        }
    }

    /// <summary>
    /// The finished sprite as straight-alpha RGBA bytes: averaged down and, when <paramref name="outline"/> is given,
    /// drawn over a one-pixel outline of that colour.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] Finish(Rgba? outline)
    {
        int w = Width, h = Height, ss = Supersample, n = ss * ss;
        var pre = _scratch is null ? new float[w * h * 4] : _scratch.Sized(ref _scratch.Small, w * h * 4);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < ss; dy++)
                {
                    int row = ((y * ss + dy) * _sw + x * ss) * 4;
                    for (int dx = 0; dx < ss; dx++)
                    {
                        int i = row + dx * 4;
                        r += _px[i]; g += _px[i + 1]; b += _px[i + 2]; a += _px[i + 3];
                    }
                }
                int o = (y * w + x) * 4;
                pre[o] = r / n; pre[o + 1] = g / n; pre[o + 2] = b / n; pre[o + 3] = a / n;
            }

        if (outline is { } oc)
        {
            var result = _scratch is null ? new float[w * h * 4] : _scratch.Sized(ref _scratch.Outlined, w * h * 4);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float m = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                            float weight = dx != 0 && dy != 0 ? 0.7f : 1f;
                            m = MathF.Max(m, pre[(yy * w + xx) * 4 + 3] * weight);
                        }
                    int o = (y * w + x) * 4;
                    float oa = m * oc.A, sa = pre[o + 3], k = 1 - sa;
                    result[o] = pre[o] + oc.R * oa * k;
                    result[o + 1] = pre[o + 1] + oc.G * oa * k;
                    result[o + 2] = pre[o + 2] + oc.B * oa * k;
                    result[o + 3] = sa + oa * k;
                }
            pre = result;
        }

        var bytes = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            float a = pre[i * 4 + 3];
            float inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i * 4] = ToByte(pre[i * 4] * inv);
            bytes[i * 4 + 1] = ToByte(pre[i * 4 + 1] * inv);
            bytes[i * 4 + 2] = ToByte(pre[i * 4 + 2] * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Vector2 Rotate(Vector2 p, Vector2 about, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        var d = p - about;
        return about + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
