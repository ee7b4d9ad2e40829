using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// 2D collision queries on the current world's colliders (<see cref="World.Current"/>.Physics).
/// Layer masks default to <see cref="DefaultRaycastLayers"/>: every layer but "Ignore Raycast" (2).
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static PhysicsWorld W => World.Current.Physics;

    /// <summary>Whether queries find trigger colliders (true by default).</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>Acceleration of dynamic bodies, times their gravity scale.</summary>
    public static Vector2 gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Stops (or restarts) contacts between colliders on the two layers. Queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    // ---- points ----

    /// <summary>The earliest-created collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPoint(point, layerMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapPointAll(point, layerMask, list);
        return list.ToArray();
    }

    // ---- circles, areas, boxes ----

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) => W.OverlapCircle(point, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapCircleAll(point, radius, layerMask, list);
        return list.ToArray();
    }

    /// <summary>Colliders overlapping the axis-aligned area with opposite corners <paramref name="pointA"/> and <paramref name="pointB"/>.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers) => W.OverlapArea(pointA, pointB, layerMask);

    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapAreaAll(pointA, pointB, layerMask, list);
        return list.ToArray();
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> at <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) => W.OverlapBox(point, size, angle, layerMask);

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapBoxAll(point, size, angle, layerMask, list);
        return list.ToArray();
    }

    // ---- rays and lines ----

    /// <summary>
    /// The nearest hit along the ray. A ray starting inside a collider hits it at distance 0; a zero direction
    /// (or a zero distance) tests the origin point only.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every hit along the ray, nearest first (the earliest-created first among equal distances).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit2D>();
        W.RaycastAll(origin, direction, distance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>The first collider met on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(start, end - start, Vector2.Distance(start, end), layerMask);

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(start, end - start, Vector2.Distance(start, end), layerMask);

    /// <summary>
    /// The collider under a tap at <paramref name="screenPixel"/> seen through <paramref name="camera"/>: among those
    /// containing the world point, the nearest to the camera (smallest z). No hit without a camera.
    /// </summary>
    public static RaycastHit2D TapCast(Camera? camera, Vector2 screenPixel, int layerMask = DefaultRaycastLayers) =>
        camera is null ? default : W.TapCast(camera, screenPixel, layerMask);

    /// <summary>Whether the two colliders' shapes touch or overlap now.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => EngineObject.Alive(a) && a.IsTouching(b);
}

/// <summary>What a ray or line cast met. Converts to true when it hit something.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }
    /// <summary>World point where the ray met the shape (the origin when it started inside).</summary>
    public Vector2 point { get; }
    /// <summary>Unit normal of the surface met, facing the ray; against the ray when it started inside.</summary>
    public Vector2 normal { get; }
    public float distance { get; }
    /// <summary>Distance as a fraction of the cast length (0 for casts without an end).</summary>
    public float fraction { get; }
    public Transform? transform => EngineObject.Alive(collider) ? collider!.transform : null;
    public Rigidbody2D? rigidbody => EngineObject.Alive(collider) ? collider!.attachedRigidbody : null;

    public static implicit operator bool(RaycastHit2D hit) => EngineObject.Alive(hit.collider);
}

/// <summary>A set of layers as bits. Layer names come from a table that data can set (<see cref="SetNames"/>).</summary>
[Serializable]
public struct LayerMask
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;

    public static implicit operator LayerMask(int v) => new(v);

    private static readonly string[] s_default = BuildDefault();
    private static string[] s_names = (string[])s_default.Clone();

    private static string[] BuildDefault()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Replaces the layer name table: entry i names layer i (empty or missing entries leave a layer unnamed).</summary>
    public static void SetNames(string[]? names)
    {
        var n = new string[32];
        Array.Fill(n, "");
        if (names is not null)
        {
            if (names.Length > 32) throw new ArgumentException("there are only 32 layers", nameof(names));
            for (int i = 0; i < names.Length; i++) n[i] = names[i] ?? "";
        }
        s_names = n;
    }

    /// <summary>Back to the built-in names ("Default" = 0, "TransparentFX" = 1, "Ignore Raycast" = 2, "Water" = 4, "UI" = 5).</summary>
    public static void ResetNames() => s_names = (string[])s_default.Clone();

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(s_names, name);
    }

    /// <summary>The layer's name; empty for an unnamed layer or one out of range.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
