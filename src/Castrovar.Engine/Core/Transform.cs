using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Position, z-rotation (degrees) and scale of a game object relative to its parent.
/// World values are derived through the parent chain: world = parent.position + R(parent) * (local * parent.lossyScale).
/// </summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> Children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    // Collider bookkeeping: the number of registered colliders on this transform and below it, and whether
    // this transform waits in the physics world's re-sync queue. A change of pose queues the transform only
    // when some collider depends on it, so moving objects without colliders costs nothing here.
    internal int PhysicsColliders;
    internal bool PhysicsQueued;
    /// <summary>
    /// The registered colliders on this transform's own object, the first apart (most objects have one at most): a move
    /// re-syncs them without a look through the object's components.
    /// </summary>
    internal Collider2D? OwnCollider;
    internal List<Collider2D>? MoreOwnColliders;
    internal int OwnColliderCount => OwnCollider is null ? 0 : 1 + (MoreOwnColliders?.Count ?? 0);

    internal Transform(GameObject owner) { Attach(owner); }

    /// <summary>The behaviour whose Update sleeps until this transform moves (<see cref="Behaviour.SleepUntilMoved"/>).</summary>
    internal Behaviour? Sleeper;

    private void WakeSleeper()
    {
        var s = Sleeper!;
        Sleeper = null;
        World.Current.WakeUpdate(s);
    }

    private void Moved()
    {
        if (Sleeper is not null) WakeSleeper();
        if (PhysicsColliders > 0 && !PhysicsQueued) World.Current.Physics.TransformMoved(this);
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => Built.Children.Count;

    /// <summary>
    /// The number of transforms below this one, at every depth, as they stand (an object its template still defers
    /// counts without the children it is to get). Kept up to date as children come and go, so reading it costs nothing.
    /// </summary>
    public int descendantCount => _descendants;

    private int _descendants;

    /// <summary>Adds <paramref name="delta"/> to the descendant count of <paramref name="from"/> and every transform above it.</summary>
    private static void CountDescendants(Transform? from, int delta)
    {
        for (var p = from; p is not null; p = p._parent)
        {
            p._descendants += delta;
            if (p.Sleeper is not null) p.WakeSleeper();
        }
    }

    /// <summary>A destroyed scene's transform lets go of its tree: no parent, no children (counts left as they were).</summary>
    internal void LetGoOfTree()
    {
        Children.Clear();
        _parent = null;
    }

    /// <summary>Takes this transform out of its parent's children (its object is being destroyed); the parent is kept.</summary>
    internal void DetachFromParent()
    {
        if (_parent is null || !_parent.Children.Remove(this)) return;
        CountDescendants(_parent, -(_descendants + 1));
    }

    public Transform GetChild(int index) => Built.Children[index];

    public IReadOnlyList<Transform> children => Built.Children;

    /// <summary>This transform, its object built first if its template deferred it.</summary>
    private Transform Built
    {
        get
        {
            if (gameObject.DeferredTemplate is not null) gameObject.BuildDeferred();
            return this;
        }
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent.Children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.Children.Remove(this);
        _parent.Children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent.Children.Remove(this);
        _parent.Children.Insert(0, this);
    }

    /// <summary>Moves this object to position <paramref name="index"/> among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.Children.Remove(this);
        _parent.Children.Insert(Math.Clamp(index, 0, _parent.Children.Count), this);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (Sleeper is not null) WakeSleeper();
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // the world pose is kept only when asked for: a layout moving cards between cells sets its own
        var worldPos = worldPositionStays ? position : default;
        var worldRot = worldPositionStays ? eulerZ : 0f;
        var worldScale = worldPositionStays ? lossyScale : default;
        bool wasActive = gameObject.activeInHierarchy;
        int colliders = PhysicsColliders;
        for (var p = _parent; p is not null && colliders > 0; p = p._parent) p.PhysicsColliders -= colliders;
        if (_parent is not null && _parent.Children.Remove(this)) CountDescendants(_parent, -(_descendants + 1));
        _parent = newParent;
        if (newParent is not null)
        {
            newParent.Children.Add(this);
            CountDescendants(newParent, _descendants + 1);
        }
        for (var p = newParent; p is not null && colliders > 0; p = p._parent) p.PhysicsColliders += colliders;
        if (colliders > 0) { World.Current.Physics.HierarchyChanged(); Moved(); }
        if (worldPositionStays)
        {
            position = worldPos;
            eulerZ = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Moved();
        }
        if (!gameObject.IsAsset && !gameObject.IsDestroyed)
        {
            bool isActive = gameObject.activeInHierarchy;
            if (wasActive != isActive) World.Current.OnHierarchyActiveChanged(gameObject, isActive);
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.Built.Children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by object name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in Built.Children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Moved(); } }

    public float localEulerZ { get => _localRotation; set { _localRotation = value; Moved(); } }

    /// <summary>The scale; setting the one it has changes nothing (a fighter facing its target at every blow).</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            Moved();
        }
    }

    public Vector3 position
    {
        get
        {
            if (_parent is null) return _localPosition;
            return _parent.TransformPoint(_localPosition);
        }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            Moved();
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float eulerZ
    {
        get => _parent is null ? _localRotation : _parent.eulerZ + _localRotation;
        set { _localRotation = _parent is null ? value : value - _parent.eulerZ; Moved(); }
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            var p = _parent.lossyScale;
            return new Vector3(p.X * _localScale.X, p.Y * _localScale.Y, p.Z * _localScale.Z);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = lossyScale;
        var scaled = new Vector3(local.X * s.X, local.Y * s.Y, local.Z * s.Z);
        var rot = eulerZ;
        if (rot != 0f)
        {
            float r = rot * MathF.PI / 180f;
            float c = MathF.Cos(r), sn = MathF.Sin(r);
            scaled = new Vector3(scaled.X * c - scaled.Y * sn, scaled.X * sn + scaled.Y * c, scaled.Z);
        }
        return position + scaled;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - position;
        var rot = eulerZ;
        if (rot != 0f)
        {
            float r = -rot * MathF.PI / 180f;
            float c = MathF.Cos(r), sn = MathF.Sin(r);
            d = new Vector3(d.X * c - d.Y * sn, d.X * sn + d.Y * c, d.Z);
        }
        var s = lossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }

    /// <summary>Unit vector of the local x axis in world space.</summary>
    public Vector3 right
    {
        get
        {
            float r = eulerZ * MathF.PI / 180f;
            return new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        }
    }

    public Vector3 up
    {
        get
        {
            float r = eulerZ * MathF.PI / 180f;
            return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0);
        }
    }

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(float degreesZ) { _localRotation += degreesZ; Moved(); }

    public Vector2 position2 => new(position.X, position.Y);
}
