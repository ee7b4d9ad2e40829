namespace Castrovar.Game;

/// <summary>
/// What lies at a point of the battlefield and how far a target's outline is: the battle code's only
/// way into the collision queries, so that grid and enemy logic can also run over a hand-made layout.
/// </summary>
public interface IFieldProbe
{
    /// <summary>Appends the objects whose colliders on the layers of <paramref name="layerMask"/> contain <paramref name="point"/>, in the collision queries' order.</summary>
    void ObjectsAt(Vector2 point, int layerMask, List<GameObject> into);

    /// <summary>
    /// <see cref="ObjectsAt"/> for each point in turn, with nothing changed in between: the objects at point i end at
    /// <c>ends[i]</c> in <paramref name="into"/>.
    /// </summary>
    void ObjectsAtEach(ReadOnlySpan<Vector2> points, int layerMask, List<GameObject> into, List<int> ends)
    {
        foreach (var p in points)
        {
            ObjectsAt(p, layerMask, into);
            ends.Add(into.Count);
        }
    }

    /// <summary>The point of the target's box collider (else its polygon collider) closest to <paramref name="from"/>; false when it has neither.</summary>
    bool ClosestPoint(GameObject target, Vector2 from, out Vector2 closest);
}

/// <summary>The probe the battle code uses; tests put a layout of their own here.</summary>
public static class FieldProbe
{
    public static IFieldProbe Current { get; set; } = new PhysicsFieldProbe();

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast" (layer 2), as ray casts see them.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    [ThreadStatic] private static List<GameObject>? s_hits;

    /// <summary>A scratch list of the objects at a point; valid until the next call.</summary>
    public static List<GameObject> At(Vector2 point, int layerMask = AllLayers)
    {
        var hits = s_hits ??= new List<GameObject>(8);
        hits.Clear();
        Current.ObjectsAt(point, layerMask, hits);
        return hits;
    }

    /// <summary>
    /// The objects at each of the points (a whole grid's cells), read in one pass: those at point i end at
    /// <c>ends[i]</c> in <paramref name="into"/>.
    /// </summary>
    public static void AtEach(ReadOnlySpan<Vector2> points, int layerMask, List<GameObject> into, List<int> ends) =>
        Current.ObjectsAtEach(points, layerMask, into, ends);

    /// <summary>
    /// The first object at the point carrying <paramref name="tag"/>, or null. The field's markers are looked for:
    /// the fighters' layers are left out, so a lookup under a packed horde does not go through it.
    /// </summary>
    public static GameObject? FirstWithTag(Vector2 point, string tag)
    {
        foreach (var go in At(point, BattleLayers.Field))
            if (go && go.CompareTag(tag)) return go;
        return null;
    }

    /// <summary>Whether a collider carrying <paramref name="tag"/> lies at the point.</summary>
    public static bool AnyWithTag(Vector2 point, string tag) => FirstWithTag(point, tag) is not null;
}
