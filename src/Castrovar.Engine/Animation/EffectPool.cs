using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// Copies of the fight's short-lived effects (a splash of blood, sparks), kept when their effect ends and handed out
/// again for the next one of the same template, instead of copying the template for every hit: a crowd's fight would
/// otherwise make thousands of objects a minute, each garbage a second later.
/// Only a template that is one object (no children) whose every component is an <see cref="IReusablePart"/> is
/// pooled; <see cref="Spawn"/> copies any other as <see cref="EngineObject.Instantiate(GameObject, Vector3, float, Transform?)"/>
/// does. A copy handed out again looks and plays as a fresh copy: the template's data, place, rotation and scale,
/// the active scene, new instance ids (so it draws over older objects of its sorting order, as a new copy does),
/// and each behaviour's Start runs again; only Awake does not.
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

    private static bool Poolable(GameObject template)
    {
        if (template.DeferredTemplate is not null || template.transform.childCount > 0) return false;
        var comps = template.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Transform && comps[i] is not IReusablePart) return false;
        return true;
    }

    private static void Reuse(GameObject copy, GameObject template, Vector3 position)
    {
        copy.RenewInstanceId();
        copy.SceneIndex = World.Current.Scenes.ActiveBuildIndex;
        copy.tag = template.tag;
        copy.layer = template.layer;
        var t = copy.transform;
        t.RenewInstanceId();
        t.position = position;
        t.eulerZ = template.transform.eulerZ;
        t.localScale = template.transform.localScale;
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
        copy.SetActive(true);
    }

    /// <summary>Whether a copy still has its template's parts only (game code may have added to it).</summary>
    private static bool SameShape(GameObject copy, GameObject template)
    {
        if (copy.transform.childCount > 0 || copy.Components.Count != template.Components.Count) return false;
        for (int i = 0; i < copy.Components.Count; i++)
            if (copy.Components[i].GetType() != template.Components[i].GetType()) return false;
        return true;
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
            if (go.transform.parent is not null) go.transform.SetParent(null, false);
            free.Push(go);
            FreeCount++;
        }
        _ending.Clear();
    }
}
