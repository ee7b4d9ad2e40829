/*
 * Turns a string into positioned pieces of text and draws them. Paint asks Build for an up-to-date
 * layout, then draws the cached segments; Build returns at once while its inputs match the stored
 * key, and otherwise parses the markup into runs and has Lay place them. For best fit, Build calls
 * Lay repeatedly as a probe before the final pass. Segment positions are relative to the
 * destination's top left corner, so moving a label does not cause a new layout.
 */
using System.Numerics;
using System.Text;

namespace Castrovar.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A text label in its rectangle: wrapped at word boundaries to the rectangle's width (unless
/// <see cref="horizontalOverflow"/> is Overflow), placed by <see cref="alignment"/>, with rich-text markup
/// (<see cref="RichText"/>) when <see cref="supportRichText"/> is set. With best fit the largest size from
/// <see cref="resizeTextMinSize"/> to <see cref="resizeTextMaxSize"/> whose text fits the rectangle is used.
/// Sizes are in canvas units. Italics are read but drawn upright.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    public Text() { color = new Color(0.196f, 0.196f, 0.196f, 1f); }

    /// <summary>
    /// A stretch of one line with a single size, weight and colour. A null Color means the tint
    /// given to Paint. Being a struct, it is copied out of the list, so a change must be written
    /// back.
    /// </summary>
    internal struct Segment
    {
        public string Text;
        public float X, Y, Size;
        public Color? Color;
        public bool Bold;
    }

    // Layout cache: rebuilt only when something it depends on changes.
    private readonly List<Segment> _segments = new();
    private readonly List<TextRun> _runs = new();
    /// <summary>
    /// The _k fields hold the inputs of the cached layout. A new field that affects layout has to
    /// join both the comparison and the assignments in Build, or edits to it will not show.
    /// </summary>
    private string? _kText;
    private float _kScale, _kW, _kH;
    private int _kSize, _kMin, _kMax;
    private FontStyle _kStyle;
    private TextAnchor _kAlign;
    private bool _kRich, _kFit, _kWrap;
    private float _kSpacing;
    private IDrawList? _kDraw;

    /// <summary>The font size used at the last drawing (differs from <see cref="fontSize"/> with best fit).</summary>
    public int usedFontSize { get; private set; }

    internal IReadOnlyList<Segment> Segments => _segments;

    internal override void Paint(IDrawList draw, in UINode node, RectF dest, Color tint, RectF? clip)
    {
        if (string.IsNullOrEmpty(text)) return;
        float scale = node.PixelScale.Y > 0 ? node.PixelScale.Y : 1f;
        Build(draw, scale, dest.W, dest.H);
        for (int i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
            // A markup colour replaces the tint's colour but still takes its alpha, so fading the
            // label fades coloured words too.
            var c = s.Color is { } own ? new Color(own.r, own.g, own.b, own.a * tint.a) : tint;
            var pos = new Vector2(dest.X + s.X, dest.Y + s.Y);
            if (!s.Bold) draw.Text(s.Text, pos, s.Size, c);
            else if (draw is IBoldTextDrawList bd) bd.Text(s.Text, pos, s.Size, c, true);
            else
            {
                // No bold face: draw twice, a hair apart.
                draw.Text(s.Text, pos, s.Size, c);
                draw.Text(s.Text, pos + new Vector2(MathF.Max(1f, s.Size * 0.04f), 0), s.Size, c);
            }
        }
    }

    private void Build(IDrawList draw, float scale, float w, float h)
    {
        // The draw list is part of the key because the measurements come from it. The tint is not,
        // since Paint applies it while drawing.
        if (ReferenceEquals(_kDraw, draw) && _kText == text && _kScale == scale && _kW == w && _kH == h && _kSize == fontSize
            && _kStyle == fontStyle && _kAlign == alignment && _kRich == supportRichText && _kFit == resizeTextForBestFit
            && _kMin == resizeTextMinSize && _kMax == resizeTextMaxSize && _kSpacing == lineSpacing && _kWrap == (horizontalOverflow == HorizontalWrapMode.Wrap))
            return;
        _kDraw = draw; _kText = text; _kScale = scale; _kW = w; _kH = h; _kSize = fontSize; _kStyle = fontStyle; _kAlign = alignment;
        _kRich = supportRichText; _kFit = resizeTextForBestFit; _kMin = resizeTextMinSize; _kMax = resizeTextMaxSize; _kSpacing = lineSpacing;
        _kWrap = horizontalOverflow == HorizontalWrapMode.Wrap;

        if (supportRichText) RichText.Parse(text, _runs);
        else { _runs.Clear(); _runs.Add(new TextRun(text, false, false, null, null)); }

        int size = fontSize;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            // Starting from the lower bound means that size is used when no probe fits. The search
            // relies on smaller text fitting wherever larger text does: with 10 to 40 it tries 25
            // first, then 33 if that fits or 17 if not.
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Lay(draw, mid, scale, w, h, true)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        usedFontSize = size;
        // Needed even after a successful probe: the last size tried may not be the chosen one, and
        // a probe returns before vertical placement.
        Lay(draw, size, scale, w, h, false);
    }

    /// <summary>Lays the runs out at <paramref name="size"/>; with <paramref name="probe"/> only answers whether they fit.</summary>
    private bool Lay(IDrawList draw, int size, float scale, float w, float h, bool probe)
    {
        _segments.Clear();
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        bool baseBold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float basePx = size * scale;
        bool fits = true;
        int lineStart = 0;
        float x = 0, y = 0, lineH = 0;
        int segIndex = -1;
        bool afterWrap = false;
        float maxLineW = 0;

        void EndLine(bool force)
        {
            // An empty line has no measured text, so it takes the height of a letter at the base
            // size.
            if (lineH == 0) lineH = draw.MeasureText("A", basePx).Y;
            // Drop the line's trailing spaces from its width.
            if (segIndex >= 0)
            {
                var s = _segments[segIndex];
                var trimmed = s.Text.TrimEnd(' ');
                if (trimmed.Length != s.Text.Length)
                {
                    x -= Measure(draw, s.Text, s.Size, s.Bold).X - Measure(draw, trimmed, s.Size, s.Bold).X;
                    s.Text = trimmed; _segments[segIndex] = s;
                }
            }
            for (int k = lineStart; k < _segments.Count; k++)
            {
                var s = _segments[k];
                s.Y = y + (lineH - draw.MeasureText("A", s.Size).Y);
                s.X += (w - x) * AnchorMath.Horizontal(alignment);
                _segments[k] = s;
            }
            maxLineW = MathF.Max(maxLineW, x);
            y += lineH * (lineSpacing <= 0 ? 1 : lineSpacing);
            x = 0; lineH = 0; lineStart = _segments.Count; segIndex = -1; afterWrap = !force;
        }

        void Append(string piece, in TextRun run, float px, bool bold)
        {
            var measure = Measure(draw, piece, px, bold);
            if (segIndex >= 0)
            {
                var s = _segments[segIndex];
                // Pieces of the same look are joined, so a plain line becomes one segment and one
                // draw call. EndLine resets segIndex, which keeps a segment from running across
                // lines.
                if (s.Size == px && s.Bold == bold && Nullable.Equals(s.Color, run.Color))
                {
                    s.Text += piece;
                    _segments[segIndex] = s;
                    x += measure.X;
                    lineH = MathF.Max(lineH, measure.Y);
                    return;
                }
            }
            _segments.Add(new Segment { Text = piece, X = x, Size = px, Color = run.Color, Bold = bold });
            segIndex = _segments.Count - 1;
            x += measure.X;
            lineH = MathF.Max(lineH, measure.Y);
        }

        foreach (var run in _runs)
        {
            // Markup sizes scale along with best fit: with fontSize 14 and a tried size of 7, a
            // run marked 28 is laid out at 14 times the scale.
            float px = run.Size is { } rs ? rs * scale * (size / (float)Math.Max(1, fontSize)) : basePx;
            bool bold = baseBold || run.Bold;
            var t = run.Text;
            int i = 0;
            while (i < t.Length)
            {
                char ch = t[i];
                if (ch == '\n') { EndLine(true); i++; continue; }
                // Skipped so that a carriage return and newline pair counts as one line break.
                if (ch == '\r') { i++; continue; }
                int j = i;
                // Cuts either a run of spaces or a word, so a break can fall only before a word.
                if (ch == ' ') { while (j < t.Length && t[j] == ' ') j++; }
                else { while (j < t.Length && t[j] != ' ' && t[j] != '\n' && t[j] != '\r') j++; }
                var piece = t.Substring(i, j - i);
                // A word at the start of a line is placed even if it is too wide, because breaking
                // again would only add an empty line.
                if (ch != ' ' && wrap && x > 0)
                {
                    float pw = Measure(draw, piece, px, bold).X;
                    if (x + pw > w + 0.01f) EndLine(false);
                }
                if (ch != ' ') afterWrap = false;
                if (!(ch == ' ' && x == 0 && afterWrap)) Append(piece, run, px, bold);
                // Only words are tested, so spaces hanging past the edge do not make a size fail.
                // The 0.01 absorbs rounding in the summed widths.
                if (ch != ' ' && x > w + 0.01f) fits = false;
                i = j;
            }
        }
        EndLine(true);
        if (y > h + 0.01f) fits = false;
        if (probe) return fits;
        // Vertical placement of the block.
        float dy = (h - y) * AnchorMath.VerticalDown(alignment);
        if (dy != 0)
            for (int k = 0; k < _segments.Count; k++) { var s = _segments[k]; s.Y += dy; _segments[k] = s; }
        return fits;
    }

    /// <summary>
    /// Has to choose the bold face under the same condition as Paint, or the widths laid out would
    /// differ from the text drawn.
    /// </summary>
    private static Vector2 Measure(IDrawList draw, string s, float px, bool bold) =>
        bold && draw is IBoldTextDrawList bd ? bd.MeasureText(s, px, true) : draw.MeasureText(s, px);

    /// <summary>The text without its markup.</summary>
    public string GetParsedText()
    {
        if (!supportRichText) return text;
        var sb = new StringBuilder();
        // Parses afresh because _runs belongs to the last layout and may be older than text.
        foreach (var r in RichText.Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }
}
