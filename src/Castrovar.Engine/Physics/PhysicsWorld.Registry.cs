using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Registry and synchronisation of colliders.
///
/// Keeping queries current: transforms move freely in Update, so every query first brings the colliders up
/// to date. A transform with a registered collider on it or below it (<see cref="Transform.PhysicsColliders"/>)
/// queues itself here when its pose changes; a query (or a physics step) re-syncs the colliders under the queued
/// transforms only, so a query after moves costs as much as the moves, and one without moves costs nothing.
/// A shape property set (a box's size, a circle's radius, any offset), by code or as a template's copy is made, queues
/// the collider the same way, so nothing walks the colliders to look for changes. Only the point lists of polygons and
/// edges (and an edge's radius) are plain data that can change in place: those colliders alone are compared with the
/// values their shape was built from, once per physics step and at the first query of each frame, and at every query
/// while registered in the current frame, so one added and shaped in code is found at once. Any other change to their
/// fields is seen by the next step or the next frame's queries. The queries of a single collider (its point test,
/// closest point, bounds) always compare its own fields first.
///
/// Each layer has a spatial hash of its own: a collider's pair search visits only the layers the collision matrix
/// lets it meet, and a query only the layers of its mask, so a crowd on one layer costs nothing to the searches that
/// cannot find it (arrows over a packed horde, a cell looked up under it).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Side of a spatial hash cell in world units.</summary>
    public const float CellSize = 2f;

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Transform> _moved = new();
    private readonly List<Collider2D> _dirty = new();
    private readonly List<Collider2D> _compared = new(); // those whose fields are compared (Collider2D.ComparesFields)
    private readonly List<Collider2D> _fresh = new(); // of those, the ones registered during the current frame
    private readonly SpatialHash?[] _hashes = new SpatialHash?[32];
    private uint _hashLayers; // layers whose hash holds colliders
    private int _fieldCheckFrame = -1;
    private int _freshFrame = -1;

    /// <summary>
    /// Changes whenever a collider's parent chain changes; colliders cache their body by it. A body that comes or goes
    /// tells only the colliders on its object and below it (<see cref="ForgetBodies"/>): in a battle arrows come and
    /// go every frame, and every other collider keeps its body.
    /// </summary>
    internal int BodyVersion { get; private set; }

    /// <summary>Number of registered (enabled, active) colliders.</summary>
    public int ColliderCount => _colliders.Count;

    internal void Add(Collider2D c)
    {
        if (c.Owner is not null) return;
        c.Owner = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        for (var t = c.transform; t is not null; t = t.parent) t.PhysicsColliders++;
        var own = c.transform;
        if (own.OwnCollider is null) own.OwnCollider = c;
        else (own.MoreOwnColliders ??= new List<Collider2D>(1)).Add(c);
        c.Recompute();
        HashInsert(c);
        if (!c.ComparesFields) return;
        c.ComparedIndex = _compared.Count;
        _compared.Add(c);
        if (_freshFrame != _world.FrameCount) { _fresh.Clear(); _freshFrame = _world.FrameCount; }
        _fresh.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!ReferenceEquals(c.Owner, this)) return;
        int i = c.Index, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].Index = i;
        _colliders.RemoveAt(last);
        c.Index = -1;
        if (c.ComparedIndex >= 0)
        {
            int k = c.ComparedIndex, end = _compared.Count - 1;
            _compared[k] = _compared[end];
            _compared[k].ComparedIndex = k;
            _compared.RemoveAt(end);
            c.ComparedIndex = -1;
        }
        for (var t = c.transform; t is not null; t = t.parent) t.PhysicsColliders--;
        var own = c.transform;
        if (!ReferenceEquals(own.OwnCollider, c)) own.MoreOwnColliders?.Remove(c);
        else if (own.MoreOwnColliders is { Count: > 0 } more)
        {
            own.OwnCollider = more[0];
            more.RemoveAt(0);
        }
        else own.OwnCollider = null;
        HashRemove(c);
        c.Owner = null;
        c.SyncStamp = 0; // no re-sync's: registered again, it is as a new one
    }

    private void HashInsert(Collider2D c)
    {
        int layer = c.gameObject.layer & 31;
        c.HashLayer = layer;
        var hash = _hashes[layer] ??= new SpatialHash(CellSize);
        hash.Insert(c);
        if (hash.Count > 0) _hashLayers |= 1u << layer;
    }

    private void HashRemove(Collider2D c)
    {
        var hash = _hashes[c.HashLayer];
        if (hash is null) return;
        hash.Remove(c);
        if (hash.Count == 0) _hashLayers &= ~(1u << c.HashLayer);
    }

    /// <summary>Moves the collider to the cells of its current box in its layer's hash (a change of layer moves it at once: <see cref="LayerChanged"/>).</summary>
    private void HashUpdate(Collider2D c)
    {
        var hash = _hashes[c.HashLayer]!;
        hash.Update(c);
        if (hash.Count > 0) _hashLayers |= 1u << c.HashLayer;
        else _hashLayers &= ~(1u << c.HashLayer);
    }

    /// <summary>Moves the registered colliders of an object whose layer changed to that layer's hash.</summary>
    internal static void LayerChanged(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D { Owner: { } owner } c && (go.layer & 31) != c.HashLayer)
            {
                owner.HashRemove(c);
                owner.HashInsert(c);
            }
    }

    /// <summary>Adds the colliders listed in the cells the box touches, of the layers in <paramref name="layers"/>.</summary>
    private void HashQuery(float minX, float minY, float maxX, float maxY, uint layers, List<Collider2D> into)
    {
        for (uint m = layers & _hashLayers; m != 0; m &= m - 1)
            _hashes[System.Numerics.BitOperations.TrailingZeroCount(m)]!.Query(minX, minY, maxX, maxY, into);
    }

    /// <summary>Adds the colliders listed in the cells the ray crosses, of the layers in <paramref name="layers"/>.</summary>
    private void HashQueryRay(Vector2 o, Vector2 d, float maxT, uint layers, List<Collider2D> into)
    {
        for (uint m = layers & _hashLayers; m != 0; m &= m - 1)
            _hashes[System.Numerics.BitOperations.TrailingZeroCount(m)]!.QueryRay(o, d, maxT, into);
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (b.Owner is not null) return;
        b.Owner = this;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
        ForgetBodies(b.transform);
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (!ReferenceEquals(b.Owner, this)) return;
        int i = b.Slot, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Slot = i;
        _bodies.RemoveAt(last);
        b.Slot = -1;
        b.Owner = null;
        ForgetBodies(b.transform);
    }

    /// <summary>Has every collider on <paramref name="t"/> and below it look its body up again.</summary>
    private static void ForgetBodies(Transform t)
    {
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c) c.BodyKnown = false;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ForgetBodies(children[i]);
    }

    internal void TransformMoved(Transform t)
    {
        t.PhysicsQueued = true;
        _moved.Add(t);
    }

    internal void HierarchyChanged() => BodyVersion++;

    /// <summary>Brings every collider up to date for a query.</summary>
    internal void SyncForQuery()
    {
        if (_fieldCheckFrame != _world.FrameCount)
        {
            _fieldCheckFrame = _world.FrameCount;
            CheckFields();
        }
        else if (_fresh.Count > 0)
        {
            if (_freshFrame != _world.FrameCount) _fresh.Clear();
            for (int i = 0; i < _fresh.Count; i++) CheckFields(_fresh[i]);
        }
        Flush();
    }

    /// <summary>Brings one collider up to date (its own fields compared now) and the rest for a query.</summary>
    internal void SyncForQuery(Collider2D c)
    {
        CheckFields(c);
        SyncForQuery();
    }

    private void CheckFields(Collider2D c)
    {
        if (ReferenceEquals(c.Owner, this) && !c.Dirty && c.FieldsChanged()) MarkDirty(c);
    }

    private void SyncForStep()
    {
        CheckFields();
        Flush();
    }

    private void CheckFields()
    {
        for (int i = 0; i < _compared.Count; i++)
        {
            var c = _compared[i];
            if (!c.Dirty && c.FieldsChanged()) MarkDirty(c);
        }
    }

    /// <summary>How many items ahead the passes over colliders hint the next ones to memory (<see cref="MemoryHints"/>).</summary>
    private const int PrefetchAhead = 8;

    /// <summary>How much of a collider the re-sync hints: the fields it reads reach into its third cache line.</summary>
    private const int ColliderLines = 3;

    internal void MarkDirty(Collider2D c)
    {
        c.Dirty = true;
        _dirty.Add(c);
    }

    /// <summary>
    /// Rebuilds the queued colliders: first those whose shape changed, in the order they were queued, then those under
    /// the moved transforms, each as its transform's turn comes (while the transform is still at hand), once however
    /// many of its parents moved too.
    /// </summary>
    private void Flush()
    {
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++)
            {
                if (i + PrefetchAhead < _dirty.Count) MemoryHints.Prefetch(_dirty[i + PrefetchAhead], ColliderLines);
                if (i + PrefetchAhead / 2 < _dirty.Count)
                {
                    var ahead = _dirty[i + PrefetchAhead / 2];
                    MemoryHints.Prefetch(ahead.Shape);
                    MemoryHints.Prefetch(ahead.transform);
                }
                var c = _dirty[i];
                c.Dirty = false;
                if (!ReferenceEquals(c.Owner, this)) continue;
                c.SyncStamp = _syncStamp + 1;
                c.Recompute();
                HashUpdate(c);
            }
            _dirty.Clear();
        }
        if (_moved.Count == 0) { _syncStamp++; return; }
        int stamp = ++_syncStamp;
        for (int i = 0; i < _moved.Count; i++)
        {
            if (i + 2 * PrefetchAhead < _moved.Count) MemoryHints.Prefetch(_moved[i + 2 * PrefetchAhead]);
            if (i + PrefetchAhead < _moved.Count) MemoryHints.Prefetch(_moved[i + PrefetchAhead].OwnCollider, ColliderLines);
            if (i + PrefetchAhead / 2 < _moved.Count) MemoryHints.Prefetch(_moved[i + PrefetchAhead / 2].OwnCollider?.Shape);
            var t = _moved[i];
            t.PhysicsQueued = false;
            ResyncSubtree(t, stamp);
        }
        _moved.Clear();
    }

    /// <summary>Which flush last rebuilt a collider (<see cref="Collider2D.SyncStamp"/>).</summary>
    private int _syncStamp;

    private void Resync(Collider2D c, int stamp)
    {
        if (!ReferenceEquals(c.Owner, this) || c.SyncStamp == stamp) return;
        c.SyncStamp = stamp;
        c.Recompute();
        HashUpdate(c);
    }

    private void ResyncSubtree(Transform t, int stamp)
    {
        if (t.PhysicsColliders <= 0) return;
        var first = t.OwnCollider;
        if (first is not null)
        {
            Resync(first, stamp);
            var more = t.MoreOwnColliders;
            if (more is not null)
                for (int i = 0; i < more.Count; i++) Resync(more[i], stamp);
        }
        if (t.OwnColliderCount == t.PhysicsColliders) return; // none below: a walking enemy's bars and markers are not visited
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ResyncSubtree(children[i], stamp);
    }
}
