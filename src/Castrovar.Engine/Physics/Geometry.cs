using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// A shape in world space. Every collider shape is a list of points with a radius around it:
/// a circle is one point with its radius; a box or polygon is a closed outline (solid inside) with radius 0;
/// an edge is an open chain with its edge radius. Query shapes (circles, boxes, areas) use the same form.
/// </summary>
internal sealed class Geo
{
    public enum Kind { Circle, Box, Polygon, Edge }

    public Kind Type;
    public Vector2[] V = new Vector2[4];
    public int N;
    public float R;
    public float MinX, MinY, MaxX, MaxY;

    // Box only: centre, unit x axis and half extents (the y axis is the x axis turned a quarter left).
    public Vector2 Centre, AxisX, Half;
    public bool AxisAligned;

    public bool Closed => Type is Kind.Box or Kind.Polygon;

    public void SetCircle(Vector2 centre, float radius)
    {
        Type = Kind.Circle;
        N = 1;
        V[0] = centre;
        Centre = centre;
        R = MathF.Max(0f, radius);
        MinX = centre.X - R; MaxX = centre.X + R;
        MinY = centre.Y - R; MaxY = centre.Y + R;
    }

    public void SetBox(Vector2 centre, Vector2 half, float cos, float sin)
    {
        Type = Kind.Box;
        N = 4;
        R = 0f;
        Centre = centre;
        Half = new Vector2(MathF.Abs(half.X), MathF.Abs(half.Y));
        // Snap near-right angles so that boxes turned by 90 degrees keep the exact fast path.
        if (MathF.Abs(sin) < 1e-6f) { sin = 0f; cos = MathF.Sign(cos); }
        else if (MathF.Abs(cos) < 1e-6f) { cos = 0f; sin = MathF.Sign(sin); }
        AxisX = new Vector2(cos, sin);
        AxisAligned = cos == 0f || sin == 0f;
        var ax = AxisX * Half.X;
        var ay = new Vector2(-sin, cos) * Half.Y;
        V[0] = centre - ax - ay;
        V[1] = centre + ax - ay;
        V[2] = centre + ax + ay;
        V[3] = centre - ax + ay;
        if (!AxisAligned) { ComputeBounds(); return; }
        // The corners' least and greatest x and y, the same figures the walk over them finds, without reading them back:
        // a box in a crowd is rebuilt at each move, and the corners' line, just written, is then not waited for.
        float ex = sin == 0f ? Half.X : Half.Y, ey = sin == 0f ? Half.Y : Half.X;
        MinX = centre.X - ex; MaxX = centre.X + ex;
        MinY = centre.Y - ey; MaxY = centre.Y + ey;
    }

    /// <summary>Sets a polygon (closed) or a chain (open) from <paramref name="count"/> points already in <see cref="V"/>.</summary>
    public void SetPoints(Kind kind, int count, float radius)
    {
        Type = kind;
        N = count;
        R = kind == Kind.Edge ? MathF.Max(0f, radius) : 0f;
        ComputeBounds();
    }

    public void Reserve(int count)
    {
        if (V.Length < count) V = new Vector2[Math.Max(count, V.Length * 2)];
    }

    private void ComputeBounds()
    {
        if (N == 0) { MinX = MinY = float.PositiveInfinity; MaxX = MaxY = float.NegativeInfinity; return; }
        float x0 = V[0].X, x1 = x0, y0 = V[0].Y, y1 = y0;
        for (int i = 1; i < N; i++)
        {
            var p = V[i];
            if (p.X < x0) x0 = p.X; else if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y; else if (p.Y > y1) y1 = p.Y;
        }
        MinX = x0 - R; MaxX = x1 + R; MinY = y0 - R; MaxY = y1 + R;
    }

    public bool AabbOverlaps(Geo o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

    public bool AabbContains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;

    /// <summary>Number of boundary pieces: segments of the outline, or the single point of a circle.</summary>
    public int SegmentCount => Type switch
    {
        Kind.Circle => 1,
        Kind.Edge => N == 1 ? 1 : N - 1,
        _ => N,
    };

    public void Segment(int i, out Vector2 a, out Vector2 b)
    {
        a = V[i];
        b = Type == Kind.Circle || N == 1 ? a : V[i + 1 == N ? 0 : i + 1];
    }
}

/// <summary>Exact tests on <see cref="Geo"/> shapes: point containment, closest point, overlap and ray casts.</summary>
internal static class Geometry
{
    private const float BoundaryEps = 1e-5f;

    public static bool ContainsPoint(Geo g, Vector2 p)
    {
        if (g.N == 0 || !g.AabbContains(p)) return false;
        switch (g.Type)
        {
            case Geo.Kind.Circle:
                return Vector2.DistanceSquared(p, g.Centre) <= g.R * g.R;
            case Geo.Kind.Box:
            {
                var d = p - g.Centre;
                float lx = d.X * g.AxisX.X + d.Y * g.AxisX.Y;
                float ly = -d.X * g.AxisX.Y + d.Y * g.AxisX.X;
                return MathF.Abs(lx) <= g.Half.X + BoundaryEps && MathF.Abs(ly) <= g.Half.Y + BoundaryEps;
            }
            case Geo.Kind.Polygon:
                return InsidePolygon(g, p) || BoundaryDistanceSq(g, p, out _) <= BoundaryEps * BoundaryEps;
            default:
                return BoundaryDistanceSq(g, p, out _) <= g.R * g.R;
        }
    }

    /// <summary>Even-odd crossing test of a closed outline (holes of self-crossing outlines count as outside).</summary>
    private static bool InsidePolygon(Geo g, Vector2 p)
    {
        if (g.N < 3) return false;
        bool inside = false;
        var v = g.V;
        for (int i = 0, j = g.N - 1; i < g.N; j = i++)
        {
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y)
                && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Squared distance from <paramref name="p"/> to the outline (the points without the radius).</summary>
    private static float BoundaryDistanceSq(Geo g, Vector2 p, out Vector2 closest)
    {
        float best = float.PositiveInfinity;
        closest = g.N > 0 ? g.V[0] : p;
        int n = g.SegmentCount;
        for (int i = 0; i < n; i++)
        {
            g.Segment(i, out var a, out var b);
            var c = ClosestOnSegment(p, a, b);
            float d = Vector2.DistanceSquared(p, c);
            if (d < best) { best = d; closest = c; }
        }
        return best;
    }

    public static Vector2 ClosestPoint(Geo g, Vector2 p)
    {
        if (g.N == 0) return p;
        if (g.Closed && ContainsPoint(g, p)) return p;
        float d2 = BoundaryDistanceSq(g, p, out var c);
        if (g.R <= 0f) return c;
        if (d2 <= g.R * g.R) return p;
        float d = MathF.Sqrt(d2);
        return c + (p - c) * (g.R / d);
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f) return a;
        float t = Vector2.Dot(p - a, ab) / len2;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return a + ab * t;
    }

    public static bool Overlaps(Geo a, Geo b)
    {
        if (a.N == 0 || b.N == 0 || !a.AabbOverlaps(b)) return false;
        // Fast exact paths for the common shapes.
        if (a.Type == Geo.Kind.Box && b.Type == Geo.Kind.Box && a.AxisAligned && b.AxisAligned) return true;
        if (a.Type == Geo.Kind.Circle && b.Type == Geo.Kind.Circle)
        {
            float r = a.R + b.R;
            return Vector2.DistanceSquared(a.Centre, b.Centre) <= r * r;
        }
        if (a.Type == Geo.Kind.Circle && b.Type == Geo.Kind.Box) return CircleBox(a, b);
        if (b.Type == Geo.Kind.Circle && a.Type == Geo.Kind.Box) return CircleBox(b, a);

        if (a.Closed && a.N >= 3 && InsidePolygon(a, b.V[0])) return true;
        if (b.Closed && b.N >= 3 && InsidePolygon(b, a.V[0])) return true;
        float reach = a.R + b.R;
        float reach2 = reach * reach;
        int na = a.SegmentCount, nb = b.SegmentCount;
        for (int i = 0; i < na; i++)
        {
            a.Segment(i, out var a0, out var a1);
            for (int j = 0; j < nb; j++)
            {
                b.Segment(j, out var b0, out var b1);
                if (SegmentDistanceSq(a0, a1, b0, b1) <= reach2) return true;
            }
        }
        return false;
    }

    private static bool CircleBox(Geo c, Geo box)
    {
        var d = c.Centre - box.Centre;
        float lx = d.X * box.AxisX.X + d.Y * box.AxisX.Y;
        float ly = -d.X * box.AxisX.Y + d.Y * box.AxisX.X;
        float qx = Math.Clamp(lx, -box.Half.X, box.Half.X);
        float qy = Math.Clamp(ly, -box.Half.Y, box.Half.Y);
        float dx = lx - qx, dy = ly - qy;
        return dx * dx + dy * dy <= c.R * c.R;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static float SegmentDistanceSq(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        if (SegmentsIntersect(a0, a1, b0, b1)) return 0f;
        float d = Vector2.DistanceSquared(a0, ClosestOnSegment(a0, b0, b1));
        d = MathF.Min(d, Vector2.DistanceSquared(a1, ClosestOnSegment(a1, b0, b1)));
        d = MathF.Min(d, Vector2.DistanceSquared(b0, ClosestOnSegment(b0, a0, a1)));
        return MathF.Min(d, Vector2.DistanceSquared(b1, ClosestOnSegment(b1, a0, a1)));
    }

    private static bool SegmentsIntersect(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        var r = a1 - a0;
        var s = b1 - b0;
        float den = Cross(r, s);
        if (den == 0f) return false; // parallel or degenerate: the end-point distances decide
        var q = b0 - a0;
        float t = Cross(q, s) / den;
        float u = Cross(q, r) / den;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    /// <summary>
    /// Casts a ray (unit <paramref name="dir"/>) up to <paramref name="maxT"/>. A ray that starts inside a solid
    /// shape hits it at distance 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(Geo g, Vector2 o, Vector2 dir, float maxT, out float t, out Vector2 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (g.N == 0) return false;
        if (g.Type != Geo.Kind.Edge || g.R > 0f)
        {
            if (ContainsPoint(g, o)) { t = 0f; normal = -dir; return true; }
        }
        if (!RayHitsAabb(g, o, dir, maxT)) return false;

        float best = float.PositiveInfinity;
        Vector2 bestN = default;
        if (g.R <= 0f)
        {
            int n = g.SegmentCount;
            for (int i = 0; i < n; i++)
            {
                g.Segment(i, out var a, out var b);
                if (RaySegment(o, dir, a, b, out float ti) && ti < best)
                {
                    best = ti;
                    bestN = FacingNormal(b - a, dir);
                }
            }
        }
        else
        {
            // Rounded outline: the two offset sides of every segment and a circle at every point.
            for (int i = 0; i < g.N; i++)
            {
                if (RayCircle(o, dir, g.V[i], g.R, out float ti) && ti < best)
                {
                    best = ti;
                    bestN = Vector2.Normalize(o + dir * ti - g.V[i]);
                }
            }
            int n = g.Type == Geo.Kind.Circle ? 0 : g.SegmentCount;
            for (int i = 0; i < n; i++)
            {
                g.Segment(i, out var a, out var b);
                var e = b - a;
                if (e.LengthSquared() <= 0f) continue;
                var side = Vector2.Normalize(new Vector2(-e.Y, e.X)) * g.R;
                for (int k = 0; k < 2; k++)
                {
                    var off = k == 0 ? side : -side;
                    if (RaySegment(o, dir, a + off, b + off, out float ti) && ti < best)
                    {
                        best = ti;
                        bestN = Vector2.Normalize(off);
                    }
                }
            }
        }
        if (best > maxT) return false;
        t = best;
        normal = bestN;
        return true;
    }

    private static bool RayHitsAabb(Geo g, Vector2 o, Vector2 d, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        if (!Slab(o.X, d.X, g.MinX, g.MaxX, ref t0, ref t1)) return false;
        return Slab(o.Y, d.Y, g.MinY, g.MaxY, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static Vector2 FacingNormal(Vector2 edge, Vector2 dir)
    {
        var n = new Vector2(-edge.Y, edge.X);
        float len = n.Length();
        if (len <= 0f) return -dir;
        n /= len;
        return Vector2.Dot(n, dir) > 0f ? -n : n;
    }

    private static bool RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t)
    {
        t = 0f;
        var s = b - a;
        float den = Cross(d, s);
        if (den == 0f) return false;
        var q = a - o;
        t = Cross(q, s) / den;
        float u = Cross(q, d) / den;
        return t >= 0f && u >= 0f && u <= 1f;
    }

    private static bool RayCircle(Vector2 o, Vector2 d, Vector2 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector2.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return true;
    }
}
