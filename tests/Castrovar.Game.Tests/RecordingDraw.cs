namespace Castrovar.Game.Tests;

/// <summary>A draw list that keeps the plain rectangles drawn, in order, and draws nothing.</summary>
internal sealed class RecordingDraw : IDrawList
{
    public readonly List<(RectF Rect, Color Color)> Rects = new();
    public readonly List<(string Sprite, RectF Dest)> Sprites = new();
    /// <summary>The texts drawn, each with its box as <see cref="MeasureText"/> gives it.</summary>
    public readonly List<(string Text, RectF Box, float Size)> Texts = new();

    /// <summary>Paints the UI at the window size (laying it out) and keeps what it drew.</summary>
    public static RecordingDraw Ui(int width = 1280, int height = 720)
    {
        var draw = new RecordingDraw();
        UIPainter.Paint(draw, width, height);
        return draw;
    }

    /// <summary>Whether a dark, mostly opaque rectangle was drawn over the point (window pixels, y down).</summary>
    public bool DarkenedAt(Vector2 p) =>
        Rects.Any(r => r.Rect.Contains(p) && r.Color.a >= 0.5f && MathF.Max(r.Color.r, MathF.Max(r.Color.g, r.Color.b)) < 0.2f);

    public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) =>
        Sprites.Add((sprite, dest));
    public void Rect(RectF rect, Color color) => Rects.Add((rect, color));
    public void RectOutline(RectF rect, float thickness, Color color) { }
    public void Circle(Vector2 centre, float radius, Color color) { }
    public void Ring(Vector2 centre, float radius, float thickness, Color color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void Text(string text, Vector2 pos, float size, Color color)
    {
        var m = MeasureText(text, size);
        Texts.Add((text, new RectF(pos.X, pos.Y, m.X, m.Y), size));
    }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
