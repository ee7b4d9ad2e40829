using System.Reflection;

namespace Castrovar.Engine;

/// <summary>Component types by class name, for templates. Assemblies register themselves at start-up.</summary>
public static class TypeRegistry
{
    private static readonly Dictionary<string, Type> s_types = new();
    private static readonly HashSet<Assembly> s_assemblies = new();
    private static readonly HashSet<string> s_ambiguous = new();

    static TypeRegistry() { Register(typeof(TypeRegistry).Assembly); }

    public static void Register(Assembly asm)
    {
        lock (s_types)
        {
            if (!s_assemblies.Add(asm)) return;
            foreach (var t in asm.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (s_types.TryGetValue(t.Name, out var other) && other != t) s_ambiguous.Add(t.Name);
                else s_types[t.Name] = t;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (s_types)
        {
            if (s_ambiguous.Contains(name)) throw new TemplateException($"component type name '{name}' is ambiguous");
            return s_types.TryGetValue(name, out var t) ? t : null;
        }
    }
}

public sealed class TemplateException : Exception
{
    public TemplateException(string message) : base(message) { }
}
