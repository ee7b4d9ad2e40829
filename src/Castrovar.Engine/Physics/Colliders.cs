using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Base of every 2D collider. The world shape follows the transform: position, z-rotation and lossy scale.
/// An enabled collider on an active object is registered with the world's <see cref="PhysicsWorld"/>;
/// only registered colliders are found by queries and take part in contacts.
/// </summary>
public abstract partial class Collider2D
{
    internal readonly Geo Shape = new();
    internal PhysicsWorld? Owner;       // the world it is registered with, null while not registered
    internal bool Dirty;                // waits in the re-sync list
    internal int SyncStamp;             // the world's re-sync that last rebuilt it
    internal bool InHash;
    internal int HashLayer;             // the layer whose spatial hash lists it
    internal bool InBigList;
    internal int CellX0, CellY0, CellX1, CellY1;
    // Where it stands in the list of each cell it covers (SpatialHash): the first cell's here, the others' in the array.
    internal int CellSlot;
    internal int[]? MoreCellSlots;
    internal int QueryStamp;
    private Rigidbody2D? _body;
    private int _bodyVersion = -1;
    /// <summary>Cleared when a body comes or goes on this object or above it (<see cref="_body"/> is then looked up again).</summary>
    internal bool BodyKnown;

    internal override void EnableHook()
    {
        BodyKnown = false; // it may have been moved under another body while it was off
        World.Current.Physics.Add(this);
    }

    internal override void DisableHook() => Owner?.Remove(this);

    /// <summary>The body is looked up again when next asked for, as by a new collider (a pooled copy handed out again).</summary>
    private protected void ForgetBody()
    {
        _body = null;
        _bodyVersion = -1;
        BodyKnown = false;
    }

    /// <summary>The rigid body this collider moves with: the nearest enabled one on its object or a parent.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            var w = Owner ?? World.Current.Physics;
            if (!BodyKnown || _bodyVersion != w.BodyVersion || (_body is not null && _body.IsDestroyed))
            {
                _body = FindBody();
                _bodyVersion = w.BodyVersion;
                BodyKnown = true;
            }
            return _body;
        }
    }

    private Rigidbody2D? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.IsEnabledLive && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>The world axis-aligned box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            EnsureCurrent();
            if (Shape.N == 0) return new Bounds(transform.position, Vector3.Zero);
            var min = new Vector3(Shape.MinX, Shape.MinY, transform.position.Z);
            var max = new Vector3(Shape.MaxX, Shape.MaxY, transform.position.Z);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Whether the world point lies inside the shape (on its outline counts).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        EnsureCurrent();
        return Geometry.ContainsPoint(Shape, point);
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector2 ClosestPoint(Vector2 position)
    {
        EnsureCurrent();
        return Geometry.ClosestPoint(Shape, position);
    }

    /// <summary>Whether the two shapes touch or overlap now (a geometric test; triggers included).</summary>
    public bool IsTouching(Collider2D other)
    {
        if (!Alive(other) || ReferenceEquals(other, this)) return false;
        EnsureCurrent();
        other.EnsureCurrent();
        return Geometry.Overlaps(Shape, other.Shape);
    }

    /// <summary>Brings the world shape up to date: through the world's sync when registered, else directly.</summary>
    internal void EnsureCurrent()
    {
        if (Owner is not null) Owner.SyncForQuery(this);
        else Recompute();
    }

    /// <summary>Rebuilds the world shape from the transform and the shape fields.</summary>
    internal void Recompute()
    {
        var t = transform;
        var p3 = t.position;
        var s3 = t.lossyScale;
        float rad = t.eulerZ * (MathF.PI / 180f);
        float cos = 1f, sin = 0f;
        if (rad != 0f) { cos = MathF.Cos(rad); sin = MathF.Sin(rad); }
        BuildShape(new Pose(new Vector2(p3.X, p3.Y), new Vector2(s3.X, s3.Y), cos, sin));
        SnapshotFields();
    }

    internal abstract void BuildShape(in Pose pose);

    /// <summary>
    /// Has the world shape built again at the next query or step: a shape property was set. Not registered, there is
    /// nothing to do (registering builds it).
    /// </summary>
    private protected void ShapeChanged()
    {
        if (Owner is { } w && !Dirty) w.MarkDirty(this);
    }

    /// <summary>
    /// Whether the shape holds data a change of which nothing reports (a list of points changed in place): such a
    /// collider's fields are compared with those it was built from (see <see cref="PhysicsWorld"/>).
    /// </summary>
    internal virtual bool ComparesFields => false;

    /// <summary>Remembers the shape fields the world shape was built from (<see cref="ComparesFields"/>).</summary>
    internal virtual void SnapshotFields() { }

    /// <summary>Whether a shape field changed since the world shape was built (<see cref="ComparesFields"/>).</summary>
    internal virtual bool FieldsChanged() => false;

    internal readonly struct Pose
    {
        public readonly Vector2 Position, Scale;
        public readonly float Cos, Sin;

        public Pose(Vector2 position, Vector2 scale, float cos, float sin)
        {
            Position = position; Scale = scale; Cos = cos; Sin = sin;
        }

        public Vector2 Apply(Vector2 local)
        {
            float x = local.X * Scale.X, y = local.Y * Scale.Y;
            return new Vector2(Position.X + x * Cos - y * Sin, Position.Y + x * Sin + y * Cos);
        }

        public float RadiusScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
    }
}

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>.</summary>
public class BoxCollider2D : Collider2D, IReusablePart
{
    [SerializeField("size")] private Vector2 _size = Vector2.One;

    /// <summary>Width and height before scale; a change is seen by the next query and step.</summary>
    public Vector2 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShape(in Pose pose)
    {
        var half = new Vector2(_size.X * pose.Scale.X, _size.Y * pose.Scale.Y) * 0.5f;
        Shape.SetBox(pose.Apply(offset), half, pose.Cos, pose.Sin);
    }

    /// <summary>The template's box and trigger (a pooled copy handed out again, while it is off: registering takes its shape anew).</summary>
    public void ResetFrom(Component original)
    {
        var o = (BoxCollider2D)original;
        isTrigger = o.isTrigger; offset = o.offset; size = o.size;
        ForgetBody();
    }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; the radius scales by the larger of |x| and |y| scale.</summary>
public class CircleCollider2D : Collider2D
{
    [SerializeField("radius")] private float _radius = 0.5f;

    /// <summary>The radius before scale; a change is seen by the next query and step.</summary>
    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildShape(in Pose pose) => Shape.SetCircle(pose.Apply(offset), _radius * pose.RadiusScale);
}

/// <summary>A closed outline through <see cref="points"/> (local, shifted by <see cref="Collider2D.offset"/>); solid inside.</summary>
public class PolygonCollider2D : Collider2D
{
    public List<Vector2> points = new() { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    private Vector2[] _points = Array.Empty<Vector2>();
    private List<Vector2>? _list;

    internal override void BuildShape(in Pose pose)
    {
        var pts = points ?? new List<Vector2>();
        Shape.Reserve(pts.Count);
        for (int i = 0; i < pts.Count; i++) Shape.V[i] = pose.Apply(pts[i] + offset);
        Shape.SetPoints(Geo.Kind.Polygon, pts.Count, 0f);
    }

    internal override bool ComparesFields => true;

    internal override void SnapshotFields() => ShapeSnapshot.Take(points, ref _list, ref _points);

    internal override bool FieldsChanged() => ShapeSnapshot.Changed(points, _list, _points);

    public int pointCount => points?.Count ?? 0;

    public void SetPath(int index, IEnumerable<Vector2> path)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "only one path is supported");
        points = new List<Vector2>(path);
    }

    public Vector2[] GetPath(int index) =>
        index == 0 ? (points ?? new List<Vector2>()).ToArray() : throw new ArgumentOutOfRangeException(nameof(index));
}

/// <summary>An open chain of segments through <see cref="points"/>, thickened by <see cref="edgeRadius"/> (scaled like a circle radius).</summary>
public class EdgeCollider2D : Collider2D
{
    public List<Vector2> points = new() { new(-0.5f, 0f), new(0.5f, 0f) };
    public float edgeRadius;

    private Vector2[] _points = Array.Empty<Vector2>();
    private List<Vector2>? _list;
    private float _edgeRadius;

    internal override void BuildShape(in Pose pose)
    {
        var pts = points ?? new List<Vector2>();
        Shape.Reserve(pts.Count);
        for (int i = 0; i < pts.Count; i++) Shape.V[i] = pose.Apply(pts[i] + offset);
        Shape.SetPoints(Geo.Kind.Edge, pts.Count, edgeRadius * pose.RadiusScale);
    }

    internal override bool ComparesFields => true;

    internal override void SnapshotFields()
    {
        ShapeSnapshot.Take(points, ref _list, ref _points);
        _edgeRadius = edgeRadius;
    }

    internal override bool FieldsChanged() => _edgeRadius != edgeRadius || ShapeSnapshot.Changed(points, _list, _points);

    public int pointCount => points?.Count ?? 0;

    public int edgeCount => Math.Max(0, pointCount - 1);
}

/// <summary>The copy of a list of points a shape was built from, to tell a change made in place.</summary>
internal static class ShapeSnapshot
{
    public static void Take(List<Vector2>? pts, ref List<Vector2>? list, ref Vector2[] copy)
    {
        list = pts;
        copy = pts is null ? Array.Empty<Vector2>() : pts.ToArray();
    }

    public static bool Changed(List<Vector2>? pts, List<Vector2>? list, Vector2[] copy)
    {
        if (!ReferenceEquals(pts, list)) return true;
        if (pts is null) return false;
        if (pts.Count != copy.Length) return true;
        for (int i = 0; i < copy.Length; i++)
            if (pts[i] != copy[i]) return true;
        return false;
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    /// <summary>Whether the point lies inside in x and y (the z extent of 2D bounds is ignored).</summary>
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    public bool Intersects(Bounds o) => min.X <= o.max.X && o.min.X <= max.X && min.Y <= o.max.Y && o.min.Y <= max.Y;

    public override string ToString() => $"Center: {center}, Extents: {extents}";
}
