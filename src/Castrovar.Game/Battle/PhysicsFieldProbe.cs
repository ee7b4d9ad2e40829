/*
 * Finds the objects under one or many points, and the nearest point of a target's collider, for
 * callers of IFieldProbe. The two point queries share scratch lists, so calls on one instance must
 * not overlap.
 */
namespace Castrovar.Game;

/// <summary>The battlefield probe over the engine's collision queries.</summary>
public sealed class PhysicsFieldProbe : IFieldProbe
{
    private readonly List<Collider2D> _hits = new(8);
    private readonly List<int> _ends = new();

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public void ObjectsAt(Vector2 point, int layerMask, List<GameObject> into)
    {
        _hits.Clear();
        World.Current.Physics.OverlapPointAll(point, layerMask, _hits);
        foreach (var c in _hits)
            if (c) into.Add(c.gameObject);
        _hits.Clear(); // scratch: it keeps no collider after the call
    }

    public void ObjectsAtEach(ReadOnlySpan<Vector2> points, int layerMask, List<GameObject> into, List<int> ends)
    {
        _hits.Clear();
        _ends.Clear();
        World.Current.Physics.OverlapPointsAll(points, layerMask, _hits, _ends);
        int start = 0;
        for (int i = 0; i < _ends.Count; i++)
        {
            for (int j = start; j < _ends[i]; j++)
                if (_hits[j]) into.Add(_hits[j].gameObject);
            start = _ends[i];
            // The end is taken from the output list, not from _ends, because destroyed colliders
            // are skipped: raw ends 2, 2, 3 with one dead hit at the first point become 1, 1, 2 in
            // an empty list.
            ends.Add(into.Count);
        }
        _hits.Clear();
        _ends.Clear();
    }

    /// <summary>
    /// A box is preferred to a polygon; a target with neither gives false.
    /// </summary>
    public bool ClosestPoint(GameObject target, Vector2 from, out Vector2 closest)
    {
        Collider2D? shape = target.GetComponent<BoxCollider2D>();
        shape ??= target.GetComponent<PolygonCollider2D>();
        if (shape is null) { closest = default; return false; }
        closest = shape.ClosestPoint(from);
        return true;
    }
}
