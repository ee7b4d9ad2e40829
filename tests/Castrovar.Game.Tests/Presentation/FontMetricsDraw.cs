/*
 * Records what painting the interface puts on screen, without a window, so tests can inspect text
 * and boxes. Ui runs UIPainter against a new instance; recorded sprites, filled rectangles and
 * texts all go through Add, which cuts the box to the current clip and appends it to Items. Text
 * boxes come from MeasureText, which sums character advances that the nested Advances class reads
 * out of the font files. The parsed fonts are shared by all instances, while Items and the clip
 * stack belong to one. A clip affects only what is drawn between its PushClip and the matching
 * PopClip.
 */
using System.Buffers.Binary;

namespace Castrovar.Game.Tests.Presentation;

/// <summary>
/// A draw list that measures text as the desktop window does (the same DejaVu fonts, their glyph advances taken at
/// the window's 64-pixel raster size and scaled) and keeps, in paint order, every text and picture drawn. Window
/// pixels, y down.
/// </summary>
internal sealed class FontMetricsDraw : IBoldTextDrawList
{
    /// <summary>The fonts the desktop window draws with, and the size it rasterises them at.</summary>
    private const string RegularFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", BoldFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int RasterSize = 64;
    private const float LineHeight = 1.18f;

    /// <summary>
    /// Each font is parsed when text of its weight is first measured, so a missing bold file does
    /// not disturb a test that draws only regular text. Lazy also keeps a failure and throws it
    /// again on later use.
    /// </summary>
    private static readonly Lazy<Advances> s_regular = new(() => Advances.Read(RegularFont)), s_bold = new(() => Advances.Read(BoldFont));

    /// <summary>
    /// Index is the item's position in Items, so a higher index was painted later and lies on top.
    /// Text is null for sprites and rectangles, which is how Texts tells them apart.
    /// </summary>
    public readonly record struct Drawn(int Index, string? Text, RectF Rect, Color Color);

    /// <summary>Everything drawn, in order: texts with their measured boxes, pictures and filled rectangles.</summary>
    public readonly List<Drawn> Items = new();
    private readonly Stack<RectF> _clips = new();

    /// <summary>Lays out and paints every canvas at the window size.</summary>
    public static FontMetricsDraw Ui(int width = 1280, int height = 720)
    {
        var draw = new FontMetricsDraw();
        UIPainter.Paint(draw, width, height);
        return draw;
    }

    public IEnumerable<Drawn> Texts => Items.Where(i => i.Text is not null);

    private void Add(string? text, RectF r, Color c)
    {
        if (_clips.Count > 0)
        {
            var k = _clips.Peek();
            float x0 = MathF.Max(r.X, k.X), y0 = MathF.Max(r.Y, k.Y), x1 = MathF.Min(r.Right, k.Right), y1 = MathF.Min(r.Bottom, k.Bottom);
            // A box fully outside the clip, or only touching its edge, is not recorded and uses up
            // no index. With a clip from x 0 to 100, a box from 90 to 120 is kept as 90 to 100.
            if (x1 <= x0 || y1 <= y0) return;
            r = new RectF(x0, y0, x1 - x0, y1 - y0);
        }
        Items.Add(new Drawn(Items.Count, text, r, c));
    }

    /// <summary>
    /// Only the partial fill changes the box: a 200-wide bar with fillX 0.25 is recorded 50 wide
    /// from its left edge. Rotation and flips are ignored, so a rotated sprite keeps its unrotated
    /// box.
    /// </summary>
    public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) =>
        Add(null, new RectF(dest.X, dest.Y, dest.W * fillX, dest.H), tint);
    public void Rect(RectF rect, Color color) => Add(null, rect, color);
    /// <summary>
    /// Outlines, circles, rings and lines leave no item, so a test cannot find them in Items.
    /// </summary>
    public void RectOutline(RectF rect, float thickness, Color color) { }
    public void Circle(Vector2 centre, float radius, Color color) { }
    public void Ring(Vector2 centre, float radius, float thickness, Color color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void Text(string text, Vector2 pos, float size, Color color) => Text(text, pos, size, color, false);
    public void Text(string text, Vector2 pos, float size, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || text.Trim().Length == 0) return;
        var m = MeasureText(text, size, bold);
        Add(text, new RectF(pos.X, pos.Y, m.X, m.Y), color);
    }
    public Vector2 MeasureText(string text, float size) => MeasureText(text, size, false);
    public Vector2 MeasureText(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        var font = bold ? s_bold.Value : s_regular.Value;
        var lines = text.Split('\n');
        // The widest line sets the width. Advances are summed at the raster size and then scaled:
        // 320 pixels of advances at size 16 give 320 * 16 / 64 = 80.
        float w = lines.Max(l => l.Sum(ch => (float)font.Of(ch))) * size / RasterSize;
        // The first line counts as the bare size and each further line adds 1.18 times it, so two
        // lines at size 20 are 43.6 high.
        return new Vector2(w, size * (1 + LineHeight * (lines.Length - 1)));
    }
    public void PushClip(RectF rect)
    {
        if (_clips.Count > 0)
        {
            var k = _clips.Peek();
            float x0 = MathF.Max(rect.X, k.X), y0 = MathF.Max(rect.Y, k.Y);
            // A nested clip can only narrow the one around it. Where the two do not meet, the size
            // is held at zero instead of going negative, and Add then drops everything drawn
            // inside.
            rect = new RectF(x0, y0, MathF.Max(0, MathF.Min(rect.Right, k.Right) - x0), MathF.Max(0, MathF.Min(rect.Bottom, k.Bottom) - y0));
        }
        _clips.Push(rect);
    }
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    /// <summary>A TrueType font's advance widths in whole pixels at the raster size, as the window's glyph packer keeps them.</summary>
    private sealed class Advances
    {
        private readonly Dictionary<char, int> _px = new();
        private readonly byte[] _ttf;
        private readonly int _cmap, _hmtx, _metrics;
        private readonly float _scale;

        private Advances(byte[] ttf)
        {
            _ttf = ttf;
            // The font's table directory holds the table count at byte 4, then 16-byte records
            // from byte 12, each with a four-letter tag first and the table's offset 8 bytes in.
            // All numbers are big-endian.
            int tables = U16(4), head = 0, hhea = 0;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
                else if (tag == "hmtx") _hmtx = offset;
                else if (tag == "cmap") _cmap = offset;
            }
            Assert.True(head > 0 && hhea > 0 && _hmtx > 0 && _cmap > 0, "a TrueType font");
            _metrics = U16(hhea + 34);
            // The descender is normally negative, so subtracting it adds its depth: 1900 and -500
            // give a line height of 2400 font units.
            _scale = RasterSize / (float)(S16(hhea + 4) - S16(hhea + 6));       // the packer scales by the line height
            for (int i = 0, n = U16(_cmap + 2); i < n; i++)
            {
                int rec = _cmap + 4 + i * 8;
                int platform = U16(rec), encoding = U16(rec + 2);
                int sub = _cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 4));
                // Only a format 4 map under a Unicode encoding is accepted, as that is the layout
                // Glyph walks. From here _cmap points at this subtable and no longer at the whole
                // table, so the loop must not go on after the change.
                if (U16(sub) == 4 && (platform == 3 && encoding == 1 || platform == 0)) { _cmap = sub; return; }
            }
            throw new InvalidDataException("no Unicode character map");
        }

        public static Advances Read(string path)
        {
            Assert.True(File.Exists(path), path + " is installed (scripts/deps.sh installs the fonts the window draws with)");
            return new Advances(File.ReadAllBytes(path));
        }

        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_ttf.AsSpan(at));
        private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_ttf.AsSpan(at));

        public int Of(char ch)
        {
            if (_px.TryGetValue(ch, out int px)) return px;
            int glyph = Glyph(ch);
            // A character the font lacks is measured as a question mark; the test on ch avoids
            // looking that up twice.
            if (glyph == 0 && ch != '?') glyph = Glyph('?');
            // A font may store fewer advances than it has glyphs; those past the end share the
            // last one, hence the cap at _metrics - 1.
            int advance = U16(_hmtx + 4 * Math.Min(glyph, _metrics - 1));
            // The cut to whole pixels happens per character, before any summing, so an advance of
            // 38.9 counts as 38. The result is cached for the next call.
            return _px[ch] = (int)(advance * _scale);
        }

        private int Glyph(char ch)
        {
            int segs = U16(_cmap + 6) / 2;
            // The four arrays follow one another with one entry per segment; the extra 2 skips a
            // padding word after the end codes.
            int ends = _cmap + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
            for (int i = 0; i < segs; i++)
            {
                // Segments are sorted by end code, so the first one ending at or after ch is the
                // only candidate. If it starts beyond ch, the character falls in a gap and gets
                // glyph 0.
                if (U16(ends + i * 2) < ch) continue;
                int start = U16(starts + i * 2);
                if (start > ch) return 0;
                int delta = S16(deltas + i * 2), range = U16(ranges + i * 2);
                // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36.
                if (range == 0) return (ch + delta) & 0xFFFF;
                // A non-zero range offset is counted in bytes from its own place in the array,
                // which is why that address is part of the sum.
                int g = U16(ranges + i * 2 + range + (ch - start) * 2);
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        }
    }
}
