/*
 * Finds by reflection which per-frame methods a behaviour type overrides and keeps the answer per
 * type, so later lookups only read the dictionary.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>Which per-frame methods a behaviour type overrides, so that only those are called each frame.</summary>
internal sealed class LifecycleHooks
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> s_cache = new();

    public bool Update, LateUpdate, FixedUpdate;

    public static LifecycleHooks Of(Type t) => s_cache.GetOrAdd(t, static type => new LifecycleHooks
    {
        Update = Overrides(type, nameof(Behaviour.Update)),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
    });

    private static bool Overrides(Type t, string name)
    {
        // The search includes inherited methods, so an override in a base class between this type
        // and Behaviour counts; only Behaviour's own declaration gives false.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
