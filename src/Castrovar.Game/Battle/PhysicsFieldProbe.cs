namespace Castrovar.Game;

/// <summary>The battlefield probe over the engine's collision queries.</summary>
public sealed class PhysicsFieldProbe : IFieldProbe
{
    private readonly List<Collider2D> _hits = new(8);

    public void ObjectsAt(Vector2 point, int layerMask, List<GameObject> into)
    {
        _hits.Clear();
        World.Current.Physics.OverlapPointAll(point, layerMask, _hits);
        foreach (var c in _hits)
            if (c) into.Add(c.gameObject);
    }

    public bool ClosestPoint(GameObject target, Vector2 from, out Vector2 closest)
    {
        Collider2D? shape = target.GetComponent<BoxCollider2D>();
        shape ??= target.GetComponent<PolygonCollider2D>();
        if (shape is null) { closest = default; return false; }
        closest = shape.ClosestPoint(from);
        return true;
    }
}
