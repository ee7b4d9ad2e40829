using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// A named object in a scene with a transform and a list of components.
/// Objects created with <c>new</c> or by instantiation are live in the current world;
/// template assets (loaded by <see cref="Resources"/>) are never live and get no life-cycle calls.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private string _tag = "Untagged";
    private bool _activeSelf = true;
    internal readonly List<Component> Components = new(4);

    public GameObject(string name = "GameObject") : this(name, asset: false) { }

    public GameObject(string name, params Type[] components) : this(name, asset: false)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, bool asset)
    {
        _name = name;
        IsAsset = asset;
        transform = new Transform(this);
        Components.Add(transform);
        if (!asset) World.Current.Register(this);
    }

    /// <summary>A template asset: data only, never updated.</summary>
    public bool IsAsset { get; internal set; }

    /// <summary>The template this object is still to be built from, or null (see <see cref="BuildDeferred"/>).</summary>
    internal string? DeferredTemplate;

    /// <summary>Whether this live object is still to be built from its template.</summary>
    public bool IsDeferred => DeferredTemplate is not null && !IsAsset;

    /// <summary>
    /// Builds an object that its template defers (a big panel, say): its template's components are added to it and
    /// its template's children put under it, as an ordinary copy would have had them. It happens by itself when the
    /// object is first shown or its components or children are first asked for; building it again does nothing.
    /// </summary>
    public void BuildDeferred()
    {
        if (DeferredTemplate is not { } path || IsAsset || IsDestroyed) return;
        if (AheadFill is { } begun)
        {
            begun.Finish(); // begun ahead of need (AheadBuilds): what is left is done now
            return;
        }
        DeferredTemplate = null;
        var then = TakeOpening();
        var asset = Resources.Load(path);
        if (asset is null) { Log.Error($"{name}: template '{path}' not found; it stays empty"); return; }
        Cloner.Fill(this, asset);
        then?.Invoke();
    }

    /// <summary>The build of this deferred object begun ahead of its first use, while it is under way.</summary>
    internal Cloner.SlicedFill? AheadFill;

    /// <summary>
    /// Shows an object that is still to be built without a frame that builds it all: it counts as shown at once
    /// (<see cref="activeSelf"/>), but it is neither woken, drawn nor found by searches from above it while the rest of
    /// it is made a slice a frame, first of the builds ahead of need (<see cref="AheadBuilds"/>); once whole it is
    /// hidden again and <paramref name="open"/> runs, to show it as it would have been shown had it been built before.
    /// A use of the object meanwhile finishes it at once and runs <paramref name="open"/> then; a second call before
    /// that replaces <paramref name="open"/> (it runs once); hiding the object drops it. Answers false, and does
    /// nothing, when the object is built already or the builds ahead of need are off: then open it at once.
    /// </summary>
    public bool ShowWhenBuilt(Action open)
    {
        if (!IsDeferred || IsDestroyed || !World.Current.Ahead.Enabled) return false;
        _opening = open;
        if (!_activeSelf)
        {
            bool wasActive = activeInHierarchy;
            _activeSelf = true;
            if (!wasActive && activeInHierarchy) World.Current.OnHierarchyActiveChanged(this, true);
        }
        World.Current.Ahead.Hurry(this);
        return true;
    }

    /// <summary>The opening waiting for this object's build (see <see cref="ShowWhenBuilt"/>), or null.</summary>
    internal bool OpensWhenBuilt => _opening is not null;

    private Action? _opening;

    /// <summary>Once built: the waiting opening, if any, with the object hidden again (it was never woken) for it to show.</summary>
    internal Action? TakeOpening()
    {
        var open = _opening;
        if (open is null) return null;
        _opening = null;
        _activeSelf = false;
        if (!IsAsset) World.Current.NoteHidden();
        return open;
    }

    internal int WorldSlot = -1;

    /// <summary>The template of this pooled effect copy (see <see cref="EffectPool"/>); null for any other object.</summary>
    internal GameObject? PooledFrom;

    /// <summary>This pooled copy's effect has ended and it goes back to its pool at the end of the frame.</summary>
    internal bool PoolEnding;

    /// <summary>Set while a clone or template is being filled in: no life-cycle calls yet.</summary>
    internal bool Building { get; set; }

    /// <summary>The root of this object is carried over scene loads.</summary>
    internal bool KeepAcrossLoads { get; set; }

    /// <summary>Build index of the scene this object was created in (-1 for objects carried over loads).</summary>
    public int SceneIndex { get; internal set; } = -1;

    public override string name { get => _name; set => _name = value ?? ""; }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            if (!IsAsset) World.Current.Retag(this, _tag, value);
            _tag = value;
        }
    }

    private int _layer;

    /// <summary>The object's layer (0-31 as the collision matrix and masks see it). The physics world keeps each layer's colliders apart: a change moves this object's registered colliders at once.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (!IsAsset && transform is { PhysicsColliders: > 0 }) PhysicsWorld.LayerChanged(this);
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Whether life-cycle work has been started for this object (it was active once while live).</summary>
    internal bool Awoken { get; set; }

    public void SetActive(bool value)
    {
        if (!value) _opening = null; // hidden before its build was done: it is no longer to be opened
        if (_activeSelf == value) return;
        if (value && DeferredTemplate is not null) BuildDeferred();
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        if (IsAsset || IsDestroyed) return;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) World.Current.OnHierarchyActiveChanged(this, isActive);
    }

    // ---- components ----

    public int ComponentCount => Components.Count;

    internal Component GetComponentAt(int index) => Components[index];

    internal int IndexOf(Component c) => Components.IndexOf(c);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform)) return transform;
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException("cannot create " + type.Name));
        AttachComponent(c);
        if (!IsAsset) World.Current.OnComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        Components.Add(c);
        ForgetContactHooks();
    }

    internal void DetachComponent(Component c)
    {
        Components.Remove(c);
        ForgetContactHooks();
    }

    private void ForgetContactHooks()
    {
        if (ContactHookMask < 0) return; // not looked up since the last change: no contact keeps it
        ContactHookMask = -1;
        PhysicsWorld.ContactHooksChanged();
    }

    /// <summary>
    /// Which contact callbacks some behaviour of this object overrides (the physics world's phase bits), or -1 until
    /// it is next asked for; a component added or removed resets it.
    /// </summary>
    internal int ContactHookMask = -1;

    public T? GetComponent<T>() where T : class
    {
        if (DeferredTemplate is not null) BuildDeferred();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (DeferredTemplate is not null) BuildDeferred();
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        if (DeferredTemplate is not null) BuildDeferred();
        // Counted first, then filled: the array alone is made (no list), and nothing at all when there is none.
        int n = 0;
        foreach (var c in Components)
            if (c is T && !c.IsDestroyed) n++;
        if (n == 0) return Array.Empty<T>();
        var found = new T[n];
        n = 0;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) found[n++] = t;
        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (DeferredTemplate is not null && (includeInactive || _activeSelf)) BuildDeferred();
        if (includeInactive || activeInHierarchy || IsAsset)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform.Children)
        {
            // one still being built to be opened is not shown yet to a search from above it
            if (!includeInactive && (!child.gameObject.activeSelf || child.gameObject.OpensWhenBuilt) && !IsAsset) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first) instead of a new array.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf && !IsAsset) return;
        if (DeferredTemplate is not null) BuildDeferred();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.Children)
        {
            // one still being built to be opened is not shown yet to a search from above it
            if (!includeInactive && child.gameObject.OpensWhenBuilt) continue;
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls a parameterless (or one-argument) method by name on every behaviour of this object.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        foreach (var c in Components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed) MethodCache.TryCall(b, method, arg);
    }

    // ---- lookup ----

    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    /// <summary>The answer of <see cref="FindGameObjectsWithTag"/> without a copy: shared, not to be changed (see <see cref="World.TaggedNow"/>).</summary>
    public static GameObject[] TaggedNow(string tag) => World.Current.TaggedNow(tag);

    public Vector3 Position { get => transform.position; set => transform.position = value; }
}
