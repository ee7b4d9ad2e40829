using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Copies a game object tree. Each component of the copy is a new instance (its constructor and field
/// initialisers run) whose data fields are copied from the original; references to objects inside the
/// copied tree point to their copies, references outside it are kept.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, float? rotationZ, bool worldPositionStays, bool asAsset = false)
    {
        if (original.IsDestroyed) throw new ArgumentException("cannot instantiate a destroyed object");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var created = new List<GameObject>();
        var pairs = new List<(Component Src, Component Dst)>();
        var root = CopyTree(original, map, created, pairs, asAsset);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);

        if (parent is not null) root.transform.SetParent(parent, false);
        if (position.HasValue) root.transform.position = position.Value;
        else if (parent is null || worldPositionStays) root.transform.position = original.transform.position;
        if (rotationZ.HasValue) root.transform.eulerZ = rotationZ.Value;
        else if (parent is null || worldPositionStays) root.transform.eulerZ = original.transform.eulerZ;

        if (!asAsset)
        {
            root.name = original.name + "(Clone)";
            // What its template defers is built at once where it is shown from the start; the rest is read in the
            // background now, so that building it when it is first used only copies it.
            List<string>? later = null;
            foreach (var go in created)
            {
                if (go.DeferredTemplate is not { } path) continue;
                if (go.activeInHierarchy) go.BuildDeferred();
                else (later ??= new()).Add(path);
            }
            if (later is not null) _ = Resources.Preload(later);
            foreach (var go in created) go.Building = false;
            World.Current.ActivateTree(root);
        }
        return root;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<GameObject> created, List<(Component, Component)> pairs, bool asAsset)
    {
        var go = new GameObject(src.name, asAsset) { Building = !asAsset, DeferredTemplate = src.DeferredTemplate };
        created.Add(go);
        go.tag = src.tag;
        go.layer = src.layer;
        if (!src.activeSelf) go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localEulerZ = src.transform.localEulerZ;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Serialization.NewInstance(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy)._enabled = b._enabled;
            go.AttachComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            var cc = CopyTree(child.gameObject, map, created, pairs, asAsset);
            cc.transform.SetParent(go.transform, false);
        }
        return go;
    }

    /// <summary>
    /// Builds a live object from a template as a copy would have been: the template root's components are added to
    /// <paramref name="target"/> (references to the root point to it) and the root's children copied under it. The
    /// target keeps its name, parent and active state and takes the root's place, tag and layer; once active, the new
    /// parts wake as a copy's do.
    /// </summary>
    public static void Fill(GameObject target, GameObject asset)
    {
        target.tag = asset.tag;
        target.layer = asset.layer;
        target.transform.localPosition = asset.transform.localPosition;
        target.transform.localEulerZ = asset.transform.localEulerZ;
        target.transform.localScale = asset.transform.localScale;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance) { [asset] = target, [asset.transform] = target.transform };
        var created = new List<GameObject>();
        var pairs = new List<(Component Src, Component Dst)>();
        bool wasBuilding = target.Building;
        target.Building = true;
        foreach (var c in asset.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Serialization.NewInstance(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy)._enabled = b._enabled;
            target.AttachComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in asset.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            CopyTree(child.gameObject, map, created, pairs, false).transform.SetParent(target.transform, false);
        }
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var go in created) go.Building = false;
        target.Building = wasBuilding;
        if (!wasBuilding && target.activeInHierarchy) World.Current.ActivateTree(target);
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        var seen = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        EngineObject Remap(EngineObject o) => map.TryGetValue(o, out var m) ? m : o;
        foreach (var f in Serialization.DataFields(dst.GetType()))
            f.SetValue(dst, Serialization.CopyValue(f.GetValue(src), f.FieldType, Remap, seen));
        if (dst is ICloneCallback cb) cb.OnCloned(src);
    }
}

/// <summary>A component that needs to copy more than its data fields when it is cloned.</summary>
public interface ICloneCallback
{
    void OnCloned(Component original);
}
