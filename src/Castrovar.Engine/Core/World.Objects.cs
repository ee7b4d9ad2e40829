using System.Buffers;
using System.Runtime.CompilerServices;

namespace Castrovar.Engine;

public sealed partial class World
{
    private readonly SlotList<GameObject> _objects = new();
    private readonly SlotList<Behaviour> _update = new();
    private readonly SlotList<Behaviour> _late = new();
    private readonly SlotList<Behaviour> _fixed = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    // The tags' lists holding destroyed objects, with how many: a list is compacted once they are a quarter of it.
    private readonly Dictionary<List<GameObject>, int> _tagsWithDestroyed = new(ReferenceEqualityComparer.Instance);
    private readonly List<List<GameObject>> _tagsToCompact = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double At)> _delayedDestroys = new();

    /// <summary>Number of live game objects.</summary>
    public int ObjectCount => _objects.Count;

    internal void Register(GameObject go)
    {
        go.WorldSlot = _objects.Add(go);
        go.SceneIndex = Scenes.ActiveBuildIndex;
        AddTag(go, go.tag);
    }

    private void AddTag(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        list.Add(go);
        TagChanged(tag);
    }

    /// <summary>
    /// Takes the destroyed objects out of the tags' lists where they have become a quarter of the list (keeping the
    /// order of the rest). Lookups skip the destroyed, so a list is walked only as often as its objects are replaced:
    /// arrows landing every frame do not make the big list of untagged objects be walked every frame.
    /// </summary>
    private void CompactTags()
    {
        if (_tagsWithDestroyed.Count == 0) return;
        foreach (var (list, n) in _tagsWithDestroyed)
            if (n * 4 >= list.Count) _tagsToCompact.Add(list);
        foreach (var list in _tagsToCompact)
        {
            list.RemoveAll(static g => g.IsDestroyed);
            _tagsWithDestroyed.Remove(list);
        }
        _tagsToCompact.Clear();
    }

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.IsDestroyed) return;
        TagChanged(oldTag);
        // Searched from the end: a copy is retagged right after it registered, so it is last in its old list, and a
        // wave's spawns would otherwise each walk the thousands of untagged objects before it.
        if (_byTag.TryGetValue(oldTag, out var list))
        {
            int at = list.LastIndexOf(go);
            if (at >= 0) list.RemoveAt(at);
        }
        AddTag(go, newTag);
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (go.Building || go.IsAsset) return;
        if (c is Behaviour b && go.activeInHierarchy) AwakeAndEnable(b);
    }

    /// <summary>Runs Awake and OnEnable for a freshly built (cloned or loaded) tree that is active.</summary>
    internal void ActivateTree(GameObject root)
    {
        if (root.activeInHierarchy) OnHierarchyActiveChanged(root, true);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!active) _hides++;
        if (go.Building)
        {
            // Not walked now. Without children only its own tag's answer changes (a copy switching off its own
            // object, before its children are made: an enemy's arrow, say, made a second by every archer), else any may have.
            if (go.transform.Children.Count == 0) TagChanged(go.tag);
            else _activity++;
            return;
        }
        if (active) ActivateRecursive(go, _hides);
        else DeactivateRecursive(go, true);
    }

    /// <summary>
    /// Wakes the object and what is under it. <paramref name="hides"/> is <see cref="_hides"/> as it was when the walk's
    /// root was shown: every object the walk reaches was shown then, or was shown since by a move, and can only have
    /// stopped being shown through a hide or a destroy, which move the count on. While the count is unchanged the
    /// walk up each object's parents is not made again (a screen wakes a thousand behaviours, each some ten levels deep).
    /// </summary>
    private void ActivateRecursive(GameObject go, int hides)
    {
        if (!go.activeSelf || go.IsDestroyed || go.IsDeferred) return; // a deferred object wakes once built
        TagChanged(go.tag);
        go.Awoken = true;
        // Walk copies: Awake may add components or children.
        var comps = Snapshot(go.Components, out int n);
        for (int i = 0; i < n; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && (_hides == hides || go.activeInHierarchy)) AwakeAndEnable(b);
        GiveBack(comps, n);
        var children = Snapshot(go.transform.Children, out n);
        for (int i = 0; i < n; i++)
            if (_hides == hides || go.activeInHierarchy) ActivateRecursive(children[i].gameObject, hides);
        GiveBack(children, n);
    }

    /// <summary>How many times an object stopped being shown (hidden, moved under a hidden one, or destroyed).</summary>
    private int _hides;

    /// <summary>An object was hidden without its walk (a built object taken back for its opening).</summary>
    internal void NoteHidden() => _hides++;

    /// <summary>
    /// A copy of the list in a pooled array (its first <paramref name="count"/> items), for walks that may change the
    /// list; hand it back with <see cref="GiveBack{T}"/>. Objects wake and go by the hundred in a wave, and a fresh
    /// array for each would be garbage at once.
    /// </summary>
    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return Array.Empty<T>();
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    private static void GiveBack<T>(T[] copy, int count)
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }

    private void DeactivateRecursive(GameObject go, bool isRoot)
    {
        // The root has just been switched off (or is being destroyed); below it, an inactive child was already off.
        if (!isRoot && !go.activeSelf) return;
        if (isRoot) _hides++;
        TagChanged(go.tag);
        var comps = Snapshot(go.Components, out int n);
        for (int i = 0; i < n; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            Routines.StopAll(b);
            if (b.IsEnabledLive) Disable(b);
        }
        GiveBack(comps, n);
        var children = Snapshot(go.transform.Children, out n);
        for (int i = 0; i < n; i++) DeactivateRecursive(children[i].gameObject, false);
        GiveBack(children, n);
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            int hides = _hides;
            try { b.Awake(); }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name + ".Awake"); }
            if (b.IsDestroyed || (_hides != hides && !b.gameObject.activeInHierarchy)) return;
        }
        if (b.enabled && !b.IsEnabledLive) Enable(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy || b.gameObject.Building) return;
        if (b.enabled)
        {
            if (!b.Awoken) AwakeAndEnable(b);
            else if (!b.IsEnabledLive) Enable(b);
        }
        else if (b.IsEnabledLive) Disable(b);
    }

    /// <summary>Skips the behaviour's Update calls until <see cref="WakeUpdate"/> (see <see cref="Behaviour.SleepUntilMoved"/>).</summary>
    internal void SleepUpdate(Behaviour b) => _update.SetAsleep(b.UpdateSlot, true);

    /// <summary>The behaviour's Update is called again from the next time its slot comes up (this pass, when it has not yet).</summary>
    internal void WakeUpdate(Behaviour b) => _update.SetAsleep(b.UpdateSlot, false);

    private void Enable(Behaviour b)
    {
        b.IsEnabledLive = true;
        var hooks = LifecycleHooks.Of(b.GetType());
        if (hooks.Update) b.UpdateSlot = _update.Add(b);
        if (hooks.LateUpdate) b.LateSlot = _late.Add(b);
        if (hooks.FixedUpdate) b.FixedSlot = _fixed.Add(b);
        if (!b.Started) _startQueue.Add(b);
        try { b.EnableHook(); }
        catch (Exception ex) { Log.Exception(ex, b.GetType().Name + ".EnableHook"); }
        try { b.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, b.GetType().Name + ".OnEnable"); }
    }

    private void Disable(Behaviour b)
    {
        b.IsEnabledLive = false;
        _update.RemoveAt(b.UpdateSlot); b.UpdateSlot = -1;
        _late.RemoveAt(b.LateSlot); b.LateSlot = -1;
        _fixed.RemoveAt(b.FixedSlot); b.FixedSlot = -1;
        try { b.DisableHook(); }
        catch (Exception ex) { Log.Exception(ex, b.GetType().Name + ".DisableHook"); }
        try { b.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, b.GetType().Name + ".OnDisable"); }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) { Log.Error("Destroying the transform component is not allowed."); return; }
        if (delay > 0f) _delayedDestroys.Add((obj, Time + delay));
        else _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        Effects.TakeBackEnded();
        if (_delayedDestroys.Count > 0)
        {
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                if (_delayedDestroys[i].At > Time) continue;
                _destroyQueue.Add(_delayedDestroys[i].Obj);
                _delayedDestroys.RemoveAt(i--);
            }
        }
        // Destroy callbacks may request more destroys; those run in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go.IsAsset) { go.IsDestroyed = true; return; }
                if (go.activeInHierarchy) DeactivateRecursive(go, true);
                go.transform.DetachFromParent();
                DestroyTree(go);
                break;
            case Transform:
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.DetachComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        _hides++;
        go.IsDestroyed = true;
        var comps = Snapshot(go.Components, out int n);
        for (int i = 0; i < n; i++) DestroyComponent(comps[i]);
        GiveBack(comps, n);
        var children = Snapshot(go.transform.Children, out n);
        for (int i = 0; i < n; i++) DestroyTree(children[i].gameObject);
        GiveBack(children, n);
        if (_tearingDown) go.transform.LetGoOfTree();
        _objects.RemoveAt(go.WorldSlot);
        // Left in its tag's list, which every lookup walks skipping the destroyed, until enough of the list is gone: taking
        // each one out at once would walk the list for every arrow that lands.
        if (_byTag.TryGetValue(go.tag, out var list) && list.Count > 0)
            _tagsWithDestroyed[list] = _tagsWithDestroyed.GetValueOrDefault(list) + 1;
        TagChanged(go.tag);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.IsEnabledLive) Disable(b);
            Routines.StopAll(b);
            Timers.CancelAll(b);
            if (b.Awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception ex) { Log.Exception(ex, b.GetType().Name + ".OnDestroy"); }
            }
        }
        c.IsDestroyed = true;
        if (c is Transform t) { _hides++; t.gameObject.IsDestroyed = true; }
    }

    // While a scene is torn down: each destroyed object lets go of its parent and of its children once they are destroyed.
    private bool _tearingDown;

    /// <summary>
    /// Destroys at once every root object not carried over scene loads. Each destroyed object lets go of its parent
    /// and its children as it goes: a scene's older objects (the castle's panel holders, read with the scene) have
    /// left the young generation by then, and a young collection takes what an old object points at as alive, dead
    /// or not, so the children made in the scene's last seconds (panel rows built ahead of need) were copied by the
    /// next one as if they were kept: about 4 of the 11 MB the world map's collection kept.
    /// </summary>
    internal void DestroySceneObjects()
    {
        var roots = new List<GameObject>();
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var go = _objects[i];
            if (go is not null && go.transform.parent is null && !go.KeepAcrossLoads) roots.Add(go);
        }
        _tearingDown = true;
        try
        {
            foreach (var r in roots) DestroyNow(r);
        }
        finally { _tearingDown = false; }
        _delayedDestroys.RemoveAll(d => d.Obj.IsDestroyed);
    }

    // ---- lookup ----

    // The walks over every object, contact pair or grid cell below are compiled optimised once: started unoptimised,
    // their long loops would be recompiled on the game's thread in the middle of a frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var go = _objects[i];
            if (go is null || go.IsDestroyed || go.Building) continue; // one being built is not there yet
            foreach (var c in go.Components)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Behaviour b && !b.enabled) continue;
                // asked only of an object holding one: it walks up the parents
                if (!includeInactive && !go.activeInHierarchy) break;
                return t;
            }
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var go = _objects[i];
            if (go is null || go.IsDestroyed || go.Building) continue; // one being built is not there yet
            int shown = includeInactive ? 1 : 0; // 0 not asked yet (it walks up the parents), 1 shown, -1 hidden
            foreach (var c in go.Components)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Behaviour b && !b.enabled) continue;
                if (shown == 0) shown = go.activeInHierarchy ? 1 : -1;
                if (shown < 0) break;
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Objects in the order the world holds them (one comparison for every type searched: a type's first search makes no class of its own).</summary>
    private static readonly Comparison<GameObject> s_byWorldSlot = (a, b) => a.WorldSlot.CompareTo(b.WorldSlot);

    /// <summary>
    /// What <see cref="FindObjectsOfType{T}(bool)"/> answers for the shown components, kept to those on
    /// <paramref name="root"/> and the objects under it, in the same order: a walk of one screen instead of the world.
    /// </summary>
    public List<T> FindObjectsOfTypeUnder<T>(GameObject root) where T : class => FindObjectsOfTypeUnder<T>(root, null);

    /// <summary>
    /// As <see cref="FindObjectsOfTypeUnder{T}(GameObject)"/>, without looking into the objects below <paramref name="root"/>
    /// for which <paramref name="skip"/> answers true (neither them nor what is under them): parts of a screen known to
    /// hold none of what is searched for, such as a grid of cards.
    /// </summary>
    public List<T> FindObjectsOfTypeUnder<T>(GameObject root, Func<GameObject, bool>? skip) where T : class
    {
        var list = new List<T>();
        if (root.IsDestroyed || !root.activeInHierarchy) return list;
        var found = new List<GameObject>();
        var stack = new Stack<GameObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!go.IsDestroyed && !go.Building && go.WorldSlot >= 0 && _objects[go.WorldSlot] == go)
                foreach (var c in go.Components)
                    if (c is T) { found.Add(go); break; }
            // a hidden object hides what is under it: nothing there is shown
            foreach (var child in go.transform.Children)
                if (child.gameObject.activeSelf && (skip is null || !skip(child.gameObject))) stack.Push(child.gameObject);
        }
        found.Sort(s_byWorldSlot);
        foreach (var go in found)
            foreach (var c in go.Components)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (c is Behaviour b && !b.enabled) continue;
                list.Add(t);
            }
        return list;
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Panel/Button").</summary>
    public GameObject? FindByName(string name)
    {
        bool isPath = name.Contains('/');
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var go = _objects[i];
            if (go is null || go.IsDestroyed || !go.activeInHierarchy) continue;
            if (!isPath)
            {
                if (go.name == name) return go;
            }
            else if (go.transform.parent is null)
            {
                var parts = name.TrimStart('/').Split('/', 2);
                if (go.name != parts[0]) continue;
                if (parts.Length == 1) return go;
                var t = go.transform.Find(parts[1]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (!go.IsDestroyed && go.activeInHierarchy) return go;
        return null;
    }

    // A tag's count of changes: an object with it came, went, left it, or was shown or hidden (its own switch or a
    // parent's). The live, active objects with the tag can only differ when it moved; the activity count moves when
    // an object being built is switched (its tree is walked later), for every tag.
    private readonly Dictionary<string, int> _tagChanges = new();
    private int _activity;
    private readonly Dictionary<string, (GameObject[] Objects, int Changes, int Activity)> _taggedNow = new();

    private void TagChanged(string tag) => _tagChanges[tag] = _tagChanges.GetValueOrDefault(tag) + 1;

    /// <summary>
    /// The live, active objects with the tag, as <see cref="FindAllWithTag"/> finds them, but shared: the same array
    /// is handed out until an object comes, goes, changes tag or is shown or hidden. For the many that look every
    /// second (units and enemies scanning one another); the caller must not change it, nor keep it past its frame.
    /// </summary>
    public GameObject[] TaggedNow(string tag)
    {
        int changes = _tagChanges.GetValueOrDefault(tag);
        if (_taggedNow.TryGetValue(tag, out var hit) && hit.Changes == changes && hit.Activity == _activity) return hit.Objects;
        var found = FindAllWithTag(tag);
        _taggedNow[tag] = (found, changes, _activity);
        return found;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        // Counted first, so that the answer is the only allocation: enemies and units ask every second.
        int n = 0;
        foreach (var go in list)
            if (!go.IsDestroyed && go.activeInHierarchy) n++;
        if (n == 0) return Array.Empty<GameObject>();
        var res = new GameObject[n];
        int i = 0;
        foreach (var go in list)
            if (!go.IsDestroyed && go.activeInHierarchy) res[i++] = go;
        return res;
    }

    /// <summary>Live root objects in creation order.</summary>
    public List<GameObject> Roots()
    {
        var list = new List<GameObject>();
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var go = _objects[i];
            if (go is not null && !go.IsDestroyed && go.transform.parent is null) list.Add(go);
        }
        return list;
    }
}
