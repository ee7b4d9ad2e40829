using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Copies a game object tree. Each component of the copy is a new instance (its constructor and field
/// initialisers run) whose data fields are copied from the original; references to objects inside the
/// copied tree point to their copies, references outside it are kept.
/// </summary>
internal static partial class Cloner
{
    /// <summary>
    /// The working sets of one copy, kept for the next: a wave creates its enemies one after another, and each copy
    /// would otherwise build its maps and lists afresh. A copy started while another is under way (from a constructor
    /// or a copy callback) takes a set of its own.
    /// </summary>
    private sealed class Work
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<GameObject> Created = new();
        public readonly List<(Component Src, Component Dst)> Pairs = new();
        /// <summary>Containers already copied for the component being copied, so shared ones stay shared in the copy.</summary>
        public readonly Dictionary<object, object> Seen = new(ReferenceEqualityComparer.Instance);
        public readonly Func<EngineObject, EngineObject> Remap;

        public Work() => Remap = o => Map.TryGetValue(o, out var m) ? m : o;

        public void Clear()
        {
            Map.Clear();
            Created.Clear();
            Pairs.Clear();
            Seen.Clear();
        }
    }

    [ThreadStatic] private static Work? t_spare;

    /// <summary>
    /// The working sets of the fills of deferred objects, kept apart from the copies' one: a panel's maps and lists
    /// hold tens of thousands of entries, which made afresh for each fill (and grown step by step) were large
    /// buffers that filled the large-object heap and brought a full collection into the castle's first seconds,
    /// while a copy's set, cleared for every enemy of a wave, stays small.
    /// </summary>
    [ThreadStatic] private static Stack<Work>? t_fillSpares;

    private static Work RentFillWork() => t_fillSpares is { Count: > 0 } spares ? spares.Pop() : new Work();

    /// <summary>Clears a fill's working set and keeps it for the next fill (two at most: one fill may run inside another).</summary>
    private static void ReturnFillWork(Work work)
    {
        work.Clear();
        var spares = t_fillSpares ??= new Stack<Work>();
        if (spares.Count < 2) spares.Push(work);
    }

    /// <summary>How long after a copy the templates it defers start being read in the background.</summary>
    public static readonly TimeSpan DeferredReadDelay = TimeSpan.FromSeconds(1);

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, float? rotationZ, bool worldPositionStays, bool asAsset = false)
    {
        if (original.IsDestroyed) throw new ArgumentException("cannot instantiate a destroyed object");
        var work = t_spare ?? new Work();
        t_spare = null;
        GameObject root;
        try
        {
            root = CopyTree(original, work, asAsset);
            foreach (var (src, dst) in work.Pairs) CopyFields(src, dst, work);

            if (parent is not null) root.transform.SetParent(parent, false);
            if (position.HasValue) root.transform.position = position.Value;
            else if (parent is null || worldPositionStays) root.transform.position = original.transform.position;
            if (rotationZ.HasValue) root.transform.eulerZ = rotationZ.Value;
            else if (parent is null || worldPositionStays) root.transform.eulerZ = original.transform.eulerZ;

            if (!asAsset)
            {
                root.name = original.name + "(Clone)";
                // What its template defers is built at once where it is shown from the start; the rest is read in
                // the background a little later (not to compete with the start of the scene this copy is part of),
                // so that building it when it is first used only copies it.
                // Once read, what stays hidden is built a slice a frame ahead of its first use (AheadBuilds).
                List<string>? later = null;
                foreach (var go in work.Created)
                {
                    if (go.DeferredTemplate is not { } path) continue;
                    if (go.activeInHierarchy) go.BuildDeferred();
                    else
                    {
                        (later ??= new()).Add(path);
                        World.Current.Ahead.Add(go);
                    }
                }
                if (later is not null) _ = Task.Delay(DeferredReadDelay).ContinueWith(_ => Resources.Preload(later), TaskScheduler.Default);
                foreach (var go in work.Created) go.Building = false;
            }
        }
        finally
        {
            // Given back before the copy wakes: its Awake may instantiate again.
            work.Clear();
            t_spare = work;
        }
        if (!asAsset) World.Current.ActivateTree(root);
        return root;
    }

    private static GameObject CopyTree(GameObject src, Work work, bool asAsset)
    {
        var go = new GameObject(src.name, asAsset) { Building = !asAsset, DeferredTemplate = src.DeferredTemplate };
        work.Created.Add(go);
        go.tag = src.tag;
        go.layer = src.layer;
        if (!src.activeSelf) go.SetActive(false);
        work.Map[src] = go;
        work.Map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localEulerZ = src.transform.localEulerZ;
        go.transform.localScale = src.transform.localScale;
        CopyParts(src, go, work, asAsset);
        return go;
    }

    /// <summary>Adds to <paramref name="go"/> a fresh copy of each component of <paramref name="src"/>, noting each pair for the field copy.</summary>
    private static void CopyComponents(GameObject src, GameObject go, Work work)
    {
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Serialization.NewInstance(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy)._enabled = b._enabled;
            go.AttachComponent(copy);
            work.Map[c] = copy;
            work.Pairs.Add((c, copy));
        }
    }

    /// <summary>Adds to <paramref name="go"/> a fresh copy of each component of <paramref name="src"/> and puts copies of its children under it.</summary>
    private static void CopyParts(GameObject src, GameObject go, Work work, bool asAsset)
    {
        CopyComponents(src, go, work);
        var children = src.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.gameObject.IsDestroyed) continue;
            var cc = CopyTree(child.gameObject, work, asAsset);
            cc.transform.SetParent(go.transform, false);
        }
    }

    /// <summary>
    /// Builds a live object from a template as a copy would have been: the template root's components are added to
    /// <paramref name="target"/> (references to the root point to it) and the root's children copied under it. The
    /// target keeps its name, parent and active state and takes the root's place, tag and layer; once active, the new
    /// parts wake as a copy's do.
    /// </summary>
    public static void Fill(GameObject target, GameObject asset)
    {
        TakePlace(target, asset);
        var work = RentFillWork(); // not the copies' set: a fill may come while a copy is under way (from an Awake or a copy callback)
        bool wasBuilding = target.Building;
        try
        {
            work.Map[asset] = target;
            work.Map[asset.transform] = target.transform;
            target.Building = true;
            CopyParts(asset, target, work, asAsset: false);
            foreach (var (src, dst) in work.Pairs) CopyFields(src, dst, work);
            foreach (var go in work.Created) go.Building = false;
        }
        finally
        {
            ReturnFillWork(work); // before the fill wakes: its Awake may fill again
        }
        target.Building = wasBuilding;
        if (!wasBuilding && target.activeInHierarchy) World.Current.ActivateTree(target);
    }

    /// <summary>The template root's place, tag and layer, taken by the object built from it.</summary>
    private static void TakePlace(GameObject target, GameObject asset)
    {
        target.tag = asset.tag;
        target.layer = asset.layer;
        target.transform.localPosition = asset.transform.localPosition;
        target.transform.localEulerZ = asset.transform.localEulerZ;
        target.transform.localScale = asset.transform.localScale;
    }

    private static void CopyFields(Component src, Component dst, Work work)
    {
        work.Seen.Clear();
        foreach (var f in Serialization.DataFields(dst.GetType()))
            f.SetValue(dst, Serialization.CopyValue(f.GetValue(src), f.FieldType, work.Remap, work.Seen));
        if (dst is ICloneCallback cb) cb.OnCloned(src);
    }
}

/// <summary>A component that needs to copy more than its data fields when it is cloned.</summary>
public interface ICloneCallback
{
    void OnCloned(Component original);
}
