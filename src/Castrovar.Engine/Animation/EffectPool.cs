using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Copies of the fight's short-lived effects (a splash of blood, sparks), kept when their effect ends and handed out
/// again for the next one of the same template, instead of copying the template for every hit: a crowd's fight would
/// otherwise make thousands of objects a minute, each garbage a second later.
/// Only a template whose every component, on it and on the objects below it, is an <see cref="IReusablePart"/> is
/// pooled (a blood splash, an enemy's arrow and its tip); <see cref="Spawn"/> copies any other as <see cref="EngineObject.Instantiate(GameObject, Vector3, float, Transform?)"/>
/// does. A copy handed out again looks and plays as a fresh copy: the template's data, place, rotation and scale,
/// the active scene, new instance ids in the order a copy takes them (so it draws over older objects of its sorting
/// order and meets others in the order a new copy does), the objects below it placed and shown as in the template,
/// and each behaviour's Start runs again; only Awake does not. What an ended copy still had pending (its timers and
/// routines) is dropped, as destroying it would.
/// An effect ends with <see cref="End"/> (what its particle system's "Destroy" stop action and
/// <c>ParticleContent</c> call): a pooled copy goes back to its pool at the end of the frame, when it would have been
/// destroyed; any other object is destroyed as before.
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<GameObject, Stack<GameObject>?> _free = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _ending = new();

    /// <summary>Copies waiting to be handed out again, over every template.</summary>
    public int FreeCount { get; private set; }

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/>: one whose effect has ended when there is one.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position) => World.Current.Effects.Take(template, position);

    /// <summary>Ends an effect: a pooled copy goes back to its pool at the end of the frame; any other object is destroyed.</summary>
    public static void End(GameObject go)
    {
        if (!EngineObject.Alive(go)) return;
        if (go.PooledFrom is null) { EngineObject.Destroy(go); return; }
        if (go.PoolEnding) return;
        go.PoolEnding = true;
        World.Current.Effects._ending.Add(go);
    }

    /// <summary>
    /// For a part's reset (<see cref="IReusablePart.ResetFrom"/>): what a reference of the template's part stands for in
    /// the copy. An object inside the template (its root or below) is the copy's object at the same place, as a copy
    /// points at its own; any other object is itself.
    /// </summary>
    public static GameObject? Counterpart(GameObject? inTemplate, Component templatePart, Component copyPart)
    {
        if (inTemplate is null) return null;
        var root = templatePart.transform.root;
        var found = Follow(inTemplate.transform, root, copyPart.transform.root);
        return found is null ? inTemplate : found.gameObject;
    }

    /// <summary>The copy's transform at the place of <paramref name="t"/> below <paramref name="root"/>; null when it is not below it.</summary>
    private static Transform? Follow(Transform t, Transform root, Transform copyRoot)
    {
        if (ReferenceEquals(t, root)) return copyRoot;
        if (t.parent is not { } parent) return null;
        var copyParent = Follow(parent, root, copyRoot);
        if (copyParent is null) return null;
        int i = parent.Children.IndexOf(t);
        return i >= 0 && i < copyParent.Children.Count ? copyParent.Children[i] : null;
    }

    private GameObject Take(GameObject template, Vector3 position)
    {
        if (!_free.TryGetValue(template, out var free)) _free[template] = free = Poolable(template) ? new Stack<GameObject>() : null;
        if (free is null) return EngineObject.Instantiate(template, position);
        while (free.TryPop(out var copy))
        {
            FreeCount--;
            if (copy.IsDestroyed) continue; // went with its scene
            Reuse(copy, template, position);
            return copy;
        }
        var fresh = EngineObject.Instantiate(template, position);
        fresh.PooledFrom = template;
        return fresh;
    }

    private static bool Poolable(GameObject template) => template.DeferredTemplate is null && AllReusable(template);

    private static bool AllReusable(GameObject go)
    {
        if (go.DeferredTemplate is not null) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Transform && comps[i] is not IReusablePart) return false;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!AllReusable(children[i].gameObject)) return false;
        return true;
    }

    private static void Reuse(GameObject copy, GameObject template, Vector3 position)
    {
        Renew(copy, template);
        copy.SceneIndex = World.Current.Scenes.ActiveBuildIndex;
        var t = copy.transform;
        t.position = position;
        t.eulerZ = template.transform.eulerZ;
        t.localScale = template.transform.localScale;
        copy.SetActive(true);
    }

    /// <summary>
    /// New instance ids for <paramref name="copy"/> and what is below it, in the order a copy takes them (the object, its
    /// transform, its components, then each child in turn), and the template's data in every part; the objects below
    /// take their template's place and shown state.
    /// </summary>
    private static void Renew(GameObject copy, GameObject template)
    {
        copy.RenewInstanceId();
        copy.tag = template.tag;
        copy.layer = template.layer;
        copy.transform.RenewInstanceId();
        var comps = copy.Components;
        var originals = template.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            c.RenewInstanceId();
            var original = originals[i];
            if (c is Behaviour b)
            {
                b._enabled = ((Behaviour)original)._enabled;
                b.Started = false;
            }
            ((IReusablePart)c).ResetFrom(original);
        }
        var children = copy.transform.Children;
        var models = template.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            var model = models[i];
            var ct = child.transform;
            ct.localPosition = model.localPosition;
            ct.localEulerZ = model.localEulerZ;
            ct.localScale = model.localScale;
            child.SetActive(model.gameObject.activeSelf); // under the hidden copy: nothing wakes yet
            Renew(child, model.gameObject);
        }
    }

    /// <summary>Whether a copy still has its template's parts and objects only (game code may have added to it).</summary>
    private static bool SameShape(GameObject copy, GameObject template)
    {
        var children = copy.transform.Children;
        var models = template.transform.Children;
        if (children.Count != models.Count || copy.Components.Count != template.Components.Count) return false;
        for (int i = 0; i < copy.Components.Count; i++)
            if (copy.Components[i].GetType() != template.Components[i].GetType()) return false;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.IsDestroyed || !SameShape(children[i].gameObject, models[i].gameObject)) return false;
        return true;
    }

    /// <summary>Drops what the copy's behaviours still had pending, as destroying them would.</summary>
    private static void DropPending(GameObject go, World world)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            world.Routines.StopAll(b);
            world.Timers.CancelAll(b);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) DropPending(children[i].gameObject, world);
    }

    /// <summary>The effects ended this frame go back to their pools (the frame's destroy pass).</summary>
    internal void TakeBackEnded()
    {
        for (int i = 0; i < _ending.Count; i++)
        {
            var go = _ending[i];
            go.PoolEnding = false;
            if (go.IsDestroyed || !_free.TryGetValue(go.PooledFrom!, out var free) || free is null) continue;
            if (!SameShape(go, go.PooledFrom!)) { EngineObject.Destroy(go); continue; }
            go.SetActive(false);
            DropPending(go, World.Current);
            if (go.transform.parent is not null) go.transform.SetParent(null, false);
            free.Push(go);
            FreeCount++;
        }
        _ending.Clear();
    }
}
