using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

namespace Castrovar.Engine;

/// <summary>
/// Component types by class name, for templates, and the state behaviours of animator controllers by class name.
/// Assemblies register themselves at start-up.
/// </summary>
/// <remarks>
/// A registration reads only the names of the assembly's classes, from its metadata, without loading one of them:
/// loading every class of the game (about 740) took 55-60 ms of the start, with every thread that touched the game's
/// code waiting for it. A name is resolved to its class the first time it is looked up, and that answer kept.
/// </remarks>
public static class TypeRegistry
{
    /// <summary>A concrete, non-generic class of a registered assembly, named as the runtime's look-up names it.</summary>
    private readonly record struct Candidate(Assembly Assembly, string FullName);

    /// <summary>What a name resolved to: a component class, none, or more than one.</summary>
    private readonly record struct Resolved(Type? Type, bool Ambiguous);

    /// <summary>
    /// Every registered assembly's classes by simple name (in the order of registration, then of declaration), and the
    /// names resolved so far. Replaced whole at each registration, so that a look-up reads it without a lock.
    /// </summary>
    private sealed class Catalogue
    {
        public readonly Dictionary<string, List<Candidate>> ByName;
        public readonly ConcurrentDictionary<string, Resolved> Components = new(StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, Type?> StateBehaviours = new(StringComparer.Ordinal);

        public Catalogue(Dictionary<string, List<Candidate>> byName) => ByName = byName;
    }

    private static readonly HashSet<Assembly> s_assemblies = new();
    private static readonly object s_lock = new();
    private static volatile Catalogue s_catalogue = new(new Dictionary<string, List<Candidate>>(StringComparer.Ordinal));

    static TypeRegistry() { Register(typeof(TypeRegistry).Assembly); }

    public static void Register(Assembly asm)
    {
        lock (s_lock)
        {
            if (!s_assemblies.Add(asm)) return;
            var byName = new Dictionary<string, List<Candidate>>(s_catalogue.ByName.Count + 1024, StringComparer.Ordinal);
            foreach (var (name, list) in s_catalogue.ByName) byName[name] = new List<Candidate>(list);
            foreach (var (name, fullName) in ClassNames(asm))
            {
                if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Candidate>(1);
                list.Add(new Candidate(asm, fullName));
            }
            s_catalogue = new Catalogue(byName);
        }
    }

    /// <summary>The state behaviour class of that name in a registered assembly (the first registered), or null.</summary>
    public static Type? FindStateBehaviour(string name)
    {
        var catalogue = s_catalogue;
        return catalogue.StateBehaviours.GetOrAdd(name, static (n, c) =>
        {
            if (!c.ByName.TryGetValue(n, out var candidates)) return null;
            foreach (var candidate in candidates)
                if (Load(candidate) is { } t && typeof(StateMachineBehaviour).IsAssignableFrom(t)) return t;
            return null;
        }, catalogue);
    }

    public static Type? Find(string name)
    {
        var catalogue = s_catalogue;
        var found = catalogue.Components.GetOrAdd(name, static (n, c) =>
        {
            if (!c.ByName.TryGetValue(n, out var candidates)) return default;
            Type? one = null;
            foreach (var candidate in candidates)
            {
                if (Load(candidate) is not { } t || !typeof(Component).IsAssignableFrom(t) || t == one) continue;
                if (one is not null) return new Resolved(null, Ambiguous: true);
                one = t;
            }
            return new Resolved(one, Ambiguous: false);
        }, catalogue);
        if (found.Ambiguous) throw new TemplateException($"component type name '{name}' is ambiguous");
        return found.Type;
    }

    private static Type? Load(Candidate c)
    {
        var t = c.Assembly.GetType(c.FullName, throwOnError: false);
        return t is { IsAbstract: false, IsGenericTypeDefinition: false } ? t : null;
    }

    /// <summary>
    /// The simple and full names of an assembly's concrete, non-generic classes, read from its metadata; an assembly
    /// without metadata to read (one made in memory) has its classes loaded instead.
    /// </summary>
    private static unsafe List<(string Name, string FullName)> ClassNames(Assembly asm)
    {
        var names = new List<(string, string)>();
        if (asm.IsDynamic || !asm.TryGetRawMetadata(out byte* blob, out int length))
        {
            foreach (var t in asm.GetTypes())
                if (t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && t.FullName is { } full) names.Add((t.Name, full));
            return names;
        }
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.TypeDefinitions)
        {
            var def = reader.GetTypeDefinition(handle);
            if ((def.Attributes & (TypeAttributes.Interface | TypeAttributes.Abstract)) != 0) continue;
            if (def.GetGenericParameters().Count > 0) continue; // generic, or nested in a generic class
            string name = reader.GetString(def.Name);
            if (name.Length == 0 || name[0] == '<') continue; // the module's own, or made by the compiler
            if (FullName(reader, def, name) is { } full) names.Add((name, full));
        }
        return names;
    }

    /// <summary>"Namespace.Outer+Inner", as <see cref="Assembly.GetType(string)"/> takes it; null inside a class the compiler made.</summary>
    private static string? FullName(MetadataReader reader, TypeDefinition def, string name)
    {
        var full = name;
        while (!def.GetDeclaringType().IsNil)
        {
            def = reader.GetTypeDefinition(def.GetDeclaringType());
            var outer = reader.GetString(def.Name);
            if (outer.StartsWith('<')) return null;
            full = outer + "+" + full;
        }
        var ns = reader.GetString(def.Namespace);
        return ns.Length == 0 ? full : ns + "." + full;
    }
}

public sealed class TemplateException : Exception
{
    public TemplateException(string message) : base(message) { }
}
