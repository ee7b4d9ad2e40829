using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// What painters draw into, in screen pixels (origin top-left, y down, as windows count them).
/// The desktop front end implements it with the GPU; tests record the calls.
/// </summary>
public interface IDrawList
{
    /// <summary>Draws a region of a named sprite into <paramref name="dest"/>, rotated about its centre.</summary>
    void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f);
    void Rect(RectF rect, Color color);
    void RectOutline(RectF rect, float thickness, Color color);
    void Circle(Vector2 centre, float radius, Color color);
    void Ring(Vector2 centre, float radius, float thickness, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>Draws text with its top-left corner at <paramref name="pos"/>.</summary>
    void Text(string text, Vector2 pos, float size, Color color);
    Vector2 MeasureText(string text, float size);
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>A rectangle: x, y of its top-left corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}
