using System.Collections.Concurrent;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>Finds methods by name for timers, messages and animation events (cached per type and name).</summary>
public static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_noArg = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_any = new();

    /// <summary>A parameterless instance method of the type or its bases.</summary>
    public static MethodInfo? Find(Type type, string name) => s_noArg.GetOrAdd((type, name), static k =>
    {
        for (var t = k.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(k.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    });

    /// <summary>A method with no parameter or one parameter, preferring the parameterless one.</summary>
    public static MethodInfo? FindAny(Type type, string name) => s_any.GetOrAdd((type, name), static k =>
    {
        var none = Find(k.Item1, k.Item2);
        if (none is not null) return none;
        for (var t = k.Item1; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == k.Item2 && m.GetParameters().Length == 1) return m;
        return null;
    });

    /// <summary>Calls the named method; a missing method is logged once per call site and ignored.</summary>
    public static bool TryCall(object target, string name, object? arg = null)
    {
        var m = FindAny(target.GetType(), name);
        if (m is null)
        {
            Log.Warning($"{target.GetType().Name} has no method '{name}'");
            return false;
        }
        var ps = m.GetParameters();
        if (ps.Length == 0) m.Invoke(target, null);
        else m.Invoke(target, new[] { ConvertArg(arg, ps[0].ParameterType) });
        return true;
    }

    private static object? ConvertArg(object? arg, Type t)
    {
        if (arg is null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t.IsInstanceOfType(arg)) return arg;
        if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture));
        return Convert.ChangeType(arg, t, System.Globalization.CultureInfo.InvariantCulture);
    }
}
