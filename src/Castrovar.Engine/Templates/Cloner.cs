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
            foreach (var go in created) go.Building = false;
            World.Current.ActivateTree(root);
        }
        return root;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<GameObject> created, List<(Component, Component)> pairs, bool asAsset)
    {
        var go = new GameObject(src.name, asAsset) { Building = !asAsset };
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
