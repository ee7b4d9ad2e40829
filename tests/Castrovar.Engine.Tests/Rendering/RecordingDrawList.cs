/*
 * Stands in for a real draw target by appending one Call for each drawing or clipping method, in
 * call order, and drawing nothing. Painter tests pass it in and then read Calls, where the order
 * of entries is the paint order.
 */
namespace Castrovar.Engine.Tests.Rendering;

/// <summary>Records draw calls as plain values so tests can compare what a painter drew.</summary>
public sealed class RecordingDrawList : IDrawList
{
    /// <summary>
    /// A record, so calls compare by value. Fields a kind does not use keep their defaults, and
    /// what Rect holds depends on Kind.
    /// </summary>
    public sealed record Call(string Kind, string? Name, RectF Rect, float Rotation, Color Color, bool FlipX = false, bool FlipY = false, float Fill = 1f, string? Text = null, float Size = 0f);

    public readonly List<Call> Calls = new();

    public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) =>
        Calls.Add(new Call("sprite", sprite, dest, rotationDegrees, tint, flipX, flipY, fillX));

    public void Rect(RectF rect, Color color) => Calls.Add(new Call("rect", null, rect, 0, color));
    public void RectOutline(RectF rect, float thickness, Color color) => Calls.Add(new Call("outline", null, rect, 0, color, Size: thickness));
    /// <summary>
    /// Rect holds the centre in X and Y and the radius in both W and H, not a bounding box. Ring
    /// does the same.
    /// </summary>
    public void Circle(Vector2 centre, float radius, Color color) => Calls.Add(new Call("circle", null, new RectF(centre.X, centre.Y, radius, radius), 0, color));
    public void Ring(Vector2 centre, float radius, float thickness, Color color) => Calls.Add(new Call("ring", null, new RectF(centre.X, centre.Y, radius, radius), 0, color, Size: thickness));
    /// <summary>
    /// W and H hold the end point b, not a width and height.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Calls.Add(new Call("line", null, new RectF(a.X, a.Y, b.X, b.Y), 0, color, Size: thickness));
    /// <summary>
    /// Only the position is kept; the rectangle's size is zero.
    /// </summary>
    public void Text(string text, Vector2 pos, float size, Color color) => Calls.Add(new Call("text", null, new RectF(pos.X, pos.Y, 0, 0), 0, color, Text: text, Size: size));

    /// <summary>Half the size per character wide, the size high.</summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);

    public void PushClip(RectF rect) => Calls.Add(new Call("push", null, rect, 0, Color.clear));
    public void PopClip() => Calls.Add(new Call("pop", null, default, 0, Color.clear));
}
