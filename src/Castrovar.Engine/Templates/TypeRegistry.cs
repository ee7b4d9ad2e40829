using System.Reflection;

namespace Castrovar.Engine;

/// <summary>
/// Component types by class name, for templates, and the state behaviours of animator controllers by class name.
/// Assemblies register themselves at start-up.
/// </summary>
public static class TypeRegistry
{
    private static readonly Dictionary<string, Type> s_types = new();
    private static readonly HashSet<Assembly> s_assemblies = new();
    private static readonly HashSet<string> s_ambiguous = new();
    private static volatile Dictionary<string, Type> s_stateBehaviours = new(StringComparer.Ordinal);
    // What Find reads, without a lock: replaced whole at each registration (types are looked up far more often).
    private static volatile Dictionary<string, Type?> s_lookup = new();

    static TypeRegistry() { Register(typeof(TypeRegistry).Assembly); }

    public static void Register(Assembly asm)
    {
        lock (s_types)
        {
            if (!s_assemblies.Add(asm)) return;
            Dictionary<string, Type>? behaviours = null;
            foreach (var t in asm.GetTypes())
            {
                if (typeof(StateMachineBehaviour).IsAssignableFrom(t) && !t.IsAbstract)
                    (behaviours ??= new(s_stateBehaviours, StringComparer.Ordinal)).TryAdd(t.Name, t);
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (s_types.TryGetValue(t.Name, out var other) && other != t) s_ambiguous.Add(t.Name);
                else s_types[t.Name] = t;
            }
            var lookup = new Dictionary<string, Type?>(StringComparer.Ordinal);
            foreach (var (name, type) in s_types) lookup[name] = s_ambiguous.Contains(name) ? null : type;
            foreach (var name in s_ambiguous) lookup[name] = null;
            s_lookup = lookup;
            if (behaviours is not null) s_stateBehaviours = behaviours;
        }
    }

    /// <summary>The state behaviour class of that name in a registered assembly (the first registered), or null.</summary>
    public static Type? FindStateBehaviour(string name) => s_stateBehaviours.GetValueOrDefault(name);

    public static Type? Find(string name)
    {
        if (!s_lookup.TryGetValue(name, out var t)) return null;
        return t ?? throw new TemplateException($"component type name '{name}' is ambiguous");
    }
}

public sealed class TemplateException : Exception
{
    public TemplateException(string message) : base(message) { }
}
