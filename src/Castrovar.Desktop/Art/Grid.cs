namespace Castrovar.Desktop.Art;

/// <summary>
/// A design grid over a canvas: generators draw in grid units (e.g. 64 x 64 whatever the pixel size),
/// optionally mirrored left-right so one drawing serves both facings.
/// </summary>
internal sealed class Grid
{
    private readonly Canvas _c;
    private readonly float _sx, _sy, _gw, _ox, _oy;
    private readonly bool _mirror;

    public Grid(Canvas canvas, float gridWidth, float gridHeight, bool mirror = false)
        : this(canvas, gridWidth, gridHeight, mirror, 0, 0, canvas.Width, canvas.Height) { }

    /// <summary>A grid over the pixel area (<paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>, <paramref name="h"/>) of the canvas.</summary>
    public Grid(Canvas canvas, float gridWidth, float gridHeight, bool mirror, float x, float y, float w, float h)
    {
        _c = canvas; _gw = gridWidth; _mirror = mirror;
        _ox = x; _oy = y;
        _sx = w / gridWidth; _sy = h / gridHeight;
    }

    public Canvas Canvas => _c;

    private float X(float x) => _ox + (_mirror ? _gw - x : x) * _sx;
    private float Y(float y) => _oy + y * _sy;
    private float R(float r) => r * MathF.Min(_sx, _sy);

    public void Rect(float x, float y, float w, float h, Rgba c) => RectXY(x, y, x + w, y + h, c);

    private void RectXY(float x0, float y0, float x1, float y1, Rgba c)
    {
        float a = X(x0), b = X(x1);
        _c.Rect(MathF.Min(a, b), Y(y0), MathF.Abs(b - a), Y(y1) - Y(y0), c);
    }

    public void RoundRect(float x, float y, float w, float h, float r, Rgba c)
    {
        float a = X(x), b = X(x + w);
        _c.RoundRect(MathF.Min(a, b), Y(y), MathF.Abs(b - a), Y(y + h) - Y(y), R(r), c);
    }

    public void Circle(float cx, float cy, float r, Rgba c) => _c.Ellipse(X(cx), Y(cy), r * _sx, r * _sy, c);
    public void Ellipse(float cx, float cy, float rx, float ry, Rgba c) => _c.Ellipse(X(cx), Y(cy), rx * _sx, ry * _sy, c);
    public void Ring(float cx, float cy, float r, float t, Rgba c) => _c.Ring(X(cx), Y(cy), R(r), R(t), c);
    public void Line(float x0, float y0, float x1, float y1, float t, Rgba c) => _c.Line(X(x0), Y(y0), X(x1), Y(y1), R(t), c);
    public void Star(float cx, float cy, float ro, float ri, Rgba c, int points = 5) => _c.Star(X(cx), Y(cy), R(ro), R(ri), c, points);

    /// <summary>Pie slice, angles in radians (0 = right, clockwise on screen) in grid orientation.</summary>
    public void Pie(float cx, float cy, float r, float a0, float a1, Rgba c)
    {
        if (_mirror) (a0, a1) = (MathF.PI - a1, MathF.PI - a0);
        _c.Pie(X(cx), Y(cy), R(r), a0, a1, c);
    }

    /// <summary>An arc drawn as a chain of thick segments.</summary>
    public void Arc(float cx, float cy, float r, float a0, float a1, float t, Rgba c, int steps = 16)
    {
        for (int i = 0; i < steps; i++)
        {
            float p = a0 + (a1 - a0) * i / steps, q = a0 + (a1 - a0) * (i + 1) / steps;
            Line(cx + MathF.Cos(p) * r, cy + MathF.Sin(p) * r, cx + MathF.Cos(q) * r, cy + MathF.Sin(q) * r, t, c);
        }
    }

    public void Poly(Rgba c, params float[] xy)
    {
        var p = new float[xy.Length];
        for (int i = 0; i < xy.Length; i += 2) { p[i] = X(xy[i]); p[i + 1] = Y(xy[i + 1]); }
        _c.Poly(c, p);
    }

    public bool Shade { get => _c.Shade; set => _c.Shade = value; }
}
