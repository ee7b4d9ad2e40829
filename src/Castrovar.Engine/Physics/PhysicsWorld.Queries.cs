using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Queries. Only registered colliders are found (enabled, on active objects), never those attached to a body
/// that is not simulated, and triggers only while <see cref="QueriesHitTriggers"/> is set. Results that tie
/// come in the order the colliders were created.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> _candidates = new();
    private readonly Geo _queryShape = new();
    private readonly uint[] _ignoredLayers = new uint[32];

    public bool QueriesHitTriggers { get; set; } = true;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    private static int LayerBit(Collider2D c) => 1 << (c.gameObject.layer & 31);

    private bool Passes(Collider2D c, int mask)
    {
        if ((mask & LayerBit(c)) == 0) return false;
        if (c.isTrigger && !QueriesHitTriggers) return false;
        var rb = c.attachedRigidbody;
        return rb is null || rb.simulated;
    }

    private static int ById(Collider2D a, Collider2D b) => a.InstanceId.CompareTo(b.InstanceId);

    public Collider2D? OverlapPoint(Vector2 p, int mask)
    {
        SyncForQuery();
        _candidates.Clear();
        HashQuery(p.X, p.Y, p.X, p.Y, (uint)mask, _candidates);
        Collider2D? best = null;
        foreach (var c in _candidates)
        {
            if (best is not null && c.InstanceId > best.InstanceId) continue;
            if (Passes(c, mask) && Geometry.ContainsPoint(c.Shape, p)) best = c;
        }
        _candidates.Clear();
        return best;
    }

    public void OverlapPointAll(Vector2 p, int mask, List<Collider2D> into)
    {
        SyncForQuery();
        _candidates.Clear();
        HashQuery(p.X, p.Y, p.X, p.Y, (uint)mask, _candidates);
        foreach (var c in _candidates)
            if (Passes(c, mask) && Geometry.ContainsPoint(c.Shape, p)) into.Add(c);
        _candidates.Clear();
        into.Sort(ById);
    }

    /// <summary>
    /// The colliders at each of <paramref name="points"/>, as <see cref="OverlapPointAll"/> gives them point after
    /// point with nothing changed in between: the colliders are brought up to date once, for all the points (a
    /// collider registered this frame is compared with its fields once, not once per point). Each point's hits go to
    /// <paramref name="into"/> after the previous point's, in creation order; <paramref name="ends"/> gets for each
    /// point the end of its hits in <paramref name="into"/>.
    /// </summary>
    public void OverlapPointsAll(ReadOnlySpan<Vector2> points, int mask, List<Collider2D> into, List<int> ends)
    {
        SyncForQuery();
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            _candidates.Clear();
            HashQuery(p.X, p.Y, p.X, p.Y, (uint)mask, _candidates);
            int start = into.Count;
            foreach (var c in _candidates)
                if (Passes(c, mask) && Geometry.ContainsPoint(c.Shape, p)) into.Add(c);
            if (into.Count - start > 1) into.Sort(start, into.Count - start, ByIdComparer);
            ends.Add(into.Count);
        }
        _candidates.Clear();
    }

    private static readonly IComparer<Collider2D> ByIdComparer = Comparer<Collider2D>.Create(ById);

    public void OverlapCircleAll(Vector2 centre, float radius, int mask, List<Collider2D> into)
    {
        _queryShape.SetCircle(centre, radius);
        OverlapShape(_queryShape, mask, into);
    }

    /// <summary>The area with opposite corners <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void OverlapAreaAll(Vector2 a, Vector2 b, int mask, List<Collider2D> into)
    {
        var half = Vector2.Abs(b - a) * 0.5f;
        _queryShape.SetBox((a + b) * 0.5f, half, 1f, 0f);
        OverlapShape(_queryShape, mask, into);
    }

    /// <summary>A box of <paramref name="size"/> turned by <paramref name="angle"/> degrees about its centre.</summary>
    public void OverlapBoxAll(Vector2 centre, Vector2 size, float angle, int mask, List<Collider2D> into)
    {
        float r = angle * (MathF.PI / 180f);
        _queryShape.SetBox(centre, size * 0.5f, MathF.Cos(r), MathF.Sin(r));
        OverlapShape(_queryShape, mask, into);
    }

    /// <summary>The earliest-created collider overlapping the query shape last set (no list is built).</summary>
    private Collider2D? OverlapFirst(Geo shape, int mask)
    {
        SyncForQuery();
        _candidates.Clear();
        HashQuery(shape.MinX, shape.MinY, shape.MaxX, shape.MaxY, (uint)mask, _candidates);
        Collider2D? best = null;
        foreach (var c in _candidates)
        {
            if (best is not null && c.InstanceId > best.InstanceId) continue;
            if (Passes(c, mask) && Geometry.Overlaps(c.Shape, shape)) best = c;
        }
        _candidates.Clear();
        return best;
    }

    public Collider2D? OverlapCircle(Vector2 centre, float radius, int mask)
    {
        _queryShape.SetCircle(centre, radius);
        return OverlapFirst(_queryShape, mask);
    }

    public Collider2D? OverlapArea(Vector2 a, Vector2 b, int mask)
    {
        _queryShape.SetBox((a + b) * 0.5f, Vector2.Abs(b - a) * 0.5f, 1f, 0f);
        return OverlapFirst(_queryShape, mask);
    }

    public Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angle, int mask)
    {
        float r = angle * (MathF.PI / 180f);
        _queryShape.SetBox(centre, size * 0.5f, MathF.Cos(r), MathF.Sin(r));
        return OverlapFirst(_queryShape, mask);
    }

    private void OverlapShape(Geo shape, int mask, List<Collider2D> into)
    {
        SyncForQuery();
        _candidates.Clear();
        HashQuery(shape.MinX, shape.MinY, shape.MaxX, shape.MaxY, (uint)mask, _candidates);
        foreach (var c in _candidates)
            if (Passes(c, mask) && Geometry.Overlaps(c.Shape, shape)) into.Add(c);
        _candidates.Clear();
        into.Sort(ById);
    }

    /// <summary>
    /// Every hit of the ray, nearest first. A zero direction or a zero distance tests the origin point:
    /// colliders containing it are hit at distance 0.
    /// </summary>
    public void RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, List<RaycastHit2D> into)
    {
        SyncForQuery();
        _candidates.Clear();
        float len = direction.Length();
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        if (len <= 0f || distance <= 0f || float.IsNaN(len))
        {
            HashQuery(origin.X, origin.Y, origin.X, origin.Y, (uint)mask, _candidates);
            _candidates.Sort(ById);
            var back = len > 0f ? -direction / len : Vector2.Zero;
            foreach (var c in _candidates)
                if (Passes(c, mask) && Geometry.ContainsPoint(c.Shape, origin))
                    into.Add(new RaycastHit2D(c, origin, back, 0f, 0f));
            _candidates.Clear();
            return;
        }
        var dir = direction / len;
        HashQueryRay(origin, dir, distance, (uint)mask, _candidates);
        _candidates.Sort(ById);
        int start = into.Count;
        foreach (var c in _candidates)
        {
            if (!Passes(c, mask)) continue;
            if (!Geometry.Raycast(c.Shape, origin, dir, distance, out float t, out var n)) continue;
            float fraction = float.IsPositiveInfinity(distance) ? 0f : t / distance;
            into.Add(new RaycastHit2D(c, origin + dir * t, n, t, fraction));
        }
        _candidates.Clear();
        // Stable by creation order within equal distances: candidates were added in that order.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[start..];
        if (span.Length > 1) InsertionSortByDistance(span);
    }

    private static void InsertionSortByDistance(Span<RaycastHit2D> hits)
    {
        for (int i = 1; i < hits.Length; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].distance > h.distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    private readonly List<RaycastHit2D> _hits = new();

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        _hits.Clear();
        RaycastAll(origin, direction, distance, mask, _hits);
        var first = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return first;
    }

    /// <summary>
    /// The collider under a screen point as seen through <paramref name="camera"/>: of the colliders containing the
    /// world point, the one nearest the camera (smallest z), the earliest created among equals.
    /// </summary>
    public RaycastHit2D TapCast(Camera camera, Vector2 screenPixel, int mask)
    {
        if (!EngineObject.Alive(camera)) return default;
        var w = camera.ScreenToWorldPoint(new Vector3(screenPixel.X, screenPixel.Y, 0f));
        var p = new Vector2(w.X, w.Y);
        var list = new List<Collider2D>();
        OverlapPointAll(p, mask, list);
        Collider2D? best = null;
        float bestZ = float.PositiveInfinity;
        foreach (var c in list)
        {
            float z = c.transform.position.Z;
            if (z < bestZ) { bestZ = z; best = c; }
        }
        if (best is null) return default;
        float dist = bestZ - camera.transform.position.Z;
        return new RaycastHit2D(best, p, Vector2.Zero, dist, 0f);
    }
}
