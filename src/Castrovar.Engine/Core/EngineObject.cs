namespace Castrovar.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object compares equal to null, so game code can test a reference that
/// another object may have destroyed with a plain null check.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = System.Threading.Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Grows with creation: a later object always has a larger id.</summary>
    public int InstanceId { get; private set; }

    internal void RenewInstanceId() => InstanceId = System.Threading.Interlocked.Increment(ref s_nextId);

    public abstract string name { get; set; }

    /// <summary>True once the end-of-frame destroy (or an immediate destroy) has run.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Alive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- creation and destruction ----

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Alive(obj)) return;
        World.Current.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys now, running the destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        World.Current.DestroyNow(obj!);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject.KeepAcrossLoads = true;
    }

    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Clone(original, parent, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) =>
        Cloner.Clone(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, float rotationZ = 0f, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotationZ, true);

    public static T Instantiate<T>(T original) where T : Component
    {
        var go = Cloner.Clone(original.gameObject, null, null, null, false);
        return (T)go.GetComponentAt(original.gameObject.IndexOf(original));
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, float rotationZ = 0f, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(original.gameObject, parent, position, rotationZ, true);
        return (T)go.GetComponentAt(original.gameObject.IndexOf(original));
    }

    // ---- lookup ----

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
}
