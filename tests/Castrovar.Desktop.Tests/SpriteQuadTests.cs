/*
 * Checks that drawing only the visible part of an atlas sprite looks the same as drawing all of
 * it. SpriteQuad.TrimOf finds the box of visible texels, and Compute turns that box, a fill share
 * and mirroring into a source, a destination and a pivot. The main test maps the same texels
 * through the trimmed quad and through a plain untrimmed one, using ScreenOf for both, and
 * compares the screen points. The last test runs TrimAll over the atlas built from the default
 * sprite catalog.
 */
using Castrovar.Desktop.Art;
using Raylib_cs;

namespace Castrovar.Desktop.Tests;

public class SpriteQuadTests
{
    private static readonly AtlasRegion Region = new(100, 40, 64, 32, 0);

    /// <summary>Where a texel point lands on screen for a rotated textured rectangle (source, dest at pivot, origin, degrees).</summary>
    private static Vector2 ScreenOf(Vector2 texel, Rectangle src, Rectangle dest, Vector2 origin, float degrees)
    {
        // A negative size mirrors, so the share is counted from the far edge: with X 100 and width
        // -64, texel 112 gives (100 + 64 - 112) / 64 = 0.8125.
        float u = src.Width >= 0 ? (texel.X - src.X) / src.Width : (src.X - src.Width - texel.X) / -src.Width;
        float v = src.Height >= 0 ? (texel.Y - src.Y) / src.Height : (src.Y - src.Height - texel.Y) / -src.Height;
        // The origin is subtracted before turning, so the rectangle turns about the point drawn at
        // dest.X, dest.Y.
        var local = new Vector2(u * dest.Width - origin.X, v * dest.Height - origin.Y);
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(dest.X + local.X * c - local.Y * s, dest.Y + local.X * s + local.Y * c);
    }

    private static (Rectangle Src, Rectangle Dest, Vector2 Origin) Untrimmed(RectF dest, float fill, bool fx, bool fy)
    {
        // The fill cuts the sprite's right side on screen. When mirrored, that side holds the
        // texture's left texels, so the source starts later: fill 0.6 keeps 38.4 texels, from
        // 125.6 to 164.
        float sw = Region.W * fill;
        var src = new Rectangle(fx ? Region.X + Region.W - sw : Region.X, Region.Y, fx ? -sw : sw, fy ? -Region.H : Region.H);
        var c = dest.Centre;
        // The origin stays half of the full size even when the fill narrows the width; otherwise a
        // part-filled sprite would shift and turn about another point.
        return (src, new Rectangle(c.X, c.Y, dest.W * fill, dest.H), new Vector2(dest.W / 2, dest.H / 2));
    }

    [Theory]
    [InlineData(false, false, 1f, 0f)]
    [InlineData(true, false, 1f, 30f)]
    [InlineData(false, true, 1f, -75f)]
    [InlineData(true, true, 0.6f, 10f)]
    [InlineData(false, false, 0.3f, 0f)]
    public void A_trimmed_quad_puts_every_texel_where_the_whole_sprite_would(bool fx, bool fy, float fill, float degrees)
    {
        var trim = new SpriteQuad.Trim(10, 4, 50, 30);
        var dest = new RectF(200, 300, 96, 48);
        Assert.True(SpriteQuad.Compute(Region, trim, dest, fill, fx, fy, out var q));
        var (src, d, o) = Untrimmed(dest, fill, fx, fy);
        // Texels inside both the trim and the filled part show at the same screen point either way.
        float shownX0 = fx ? Region.X + Region.W * (1 - fill) : Region.X, shownX1 = fx ? Region.X + Region.W : Region.X + Region.W * fill;
        foreach (var (tx, ty) in new[] { (12f, 6f), (30f, 17f), (48f, 29f), (20.5f, 28f) })
        {
            var texel = new Vector2(Region.X + tx, Region.Y + ty);
            // Texels cut off by the fill have no screen point to compare. At fill 0.3 the shown
            // part ends at 119.2, so only the texel at 112 is checked.
            if (texel.X < shownX0 || texel.X > shownX1) continue;
            var want = ScreenOf(texel, src, d, o, degrees);
            var got = ScreenOf(texel, q.Source, q.Dest, q.Origin, degrees);
            Assert.InRange(Vector2.Distance(want, got), 0f, 1e-3f);
        }
        // The quad never reaches outside the trim or the filled part (a negative width mirrors, the source still starts at X).
        float x0 = q.Source.X, x1 = q.Source.X + Math.Abs(q.Source.Width);
        // The small tolerance allows for float rounding at the edges.
        Assert.True(x0 >= Math.Max(Region.X + trim.X0, shownX0) - 1e-3f && x1 <= Math.Min(Region.X + trim.X1, shownX1) + 1e-3f);
        Assert.Equal((float)(trim.Y1 - trim.Y0), Math.Abs(q.Source.Height), 3);
    }

    [Fact]
    public void Nothing_is_drawn_when_the_fill_ends_before_the_visible_texels()
    {
        // Half of 64 texels ends at 32, before the first visible one at 40, so Compute returns
        // false. The next case has an empty trim, which gives nothing even at full fill.
        Assert.False(SpriteQuad.Compute(Region, new SpriteQuad.Trim(40, 0, 64, 32), new RectF(0, 0, 64, 32), 0.5f, false, false, out _));
        Assert.False(SpriteQuad.Compute(Region, new SpriteQuad.Trim(0, 0, 0, 0), new RectF(0, 0, 64, 32), 1f, false, false, out _));
    }

    [Fact]
    public void The_trim_keeps_one_texel_round_the_visible_ones_for_filtering()
    {
        const int stride = 16;
        var px = new byte[stride * 8 * 4];
        var r = new AtlasRegion(2, 1, 10, 6, 0);
        // The + 3 picks the alpha byte of a four-byte pixel. An alpha of 1 already counts as
        // visible.
        px[((1 + 2) * stride + 2 + 4) * 4 + 3] = 1;   // faint texel at (4, 2) of the region
        px[((1 + 5) * stride + 2 + 9) * 4 + 3] = 255; // texel on the region's right and bottom edges (9, 5)
        px[(0 * stride + 0) * 4 + 3] = 255;           // outside the region: ignored
        // Visible texels span x 4 to 9 and y 2 to 5. One more on each side gives 3 to 11 and 1 to
        // 7 with exclusive ends, which the region's size then cuts to 10 and 6.
        Assert.Equal(new SpriteQuad.Trim(3, 1, 10, 6), SpriteQuad.TrimOf(px, stride, r));
        Assert.True(SpriteQuad.TrimOf(new byte[stride * 8 * 4], stride, r).IsEmpty);
    }

    [Fact]
    public void Nine_sliced_and_shipped_regions_keep_all_their_visible_texels()
    {
        var atlas = Atlas.Build(SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath));
        var trims = SpriteQuad.TrimAll(atlas);
        foreach (var (name, r) in atlas.Regions)
        {
            var t = trims[name];
            // Nine-sliced regions must keep their whole box, since the slice borders are measured
            // from its edges.
            if (r.Slice > 0) { Assert.Equal(SpriteQuad.Trim.Whole(r), t); continue; }
            for (int y = 0; y < r.H; y++)
                for (int x = 0; x < r.W; x++)
                    if (atlas.Pixels[((r.Y + y) * atlas.Width + r.X + x) * 4 + 3] > 0)
                        Assert.True(x > t.X0 - 1 && x < t.X1 && y >= t.Y0 && y < t.Y1, $"{name} loses texel ({x}, {y})");
        }
    }
}
