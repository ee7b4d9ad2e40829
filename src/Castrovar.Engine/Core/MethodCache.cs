using System.Collections.Concurrent;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>Finds methods by name for timers, messages and animation events (cached per type and name).</summary>
public static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_noArg = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_any = new();
    private static readonly ConcurrentDictionary<(Type, string), BoundCall?> s_boundNoArg = new();
    private static readonly ConcurrentDictionary<(Type, string), BoundCall?> s_boundAny = new();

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

    /// <summary>The method <see cref="Find"/> answers, as a delegate made once per type and name.</summary>
    public static BoundCall? Bind(Type type, string name) =>
        s_boundNoArg.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2) is { } m ? BoundCall.Make(m) : null);

    /// <summary>The method <see cref="FindAny"/> answers, as a delegate made once per type and name.</summary>
    public static BoundCall? BindAny(Type type, string name) =>
        s_boundAny.GetOrAdd((type, name), static k => FindAny(k.Item1, k.Item2) is { } m ? BoundCall.Make(m) : null);

    /// <summary>Calls the named method; a missing method is logged and ignored. The callee's exceptions reach the caller as they are.</summary>
    public static bool TryCall(object target, string name, object? arg = null)
    {
        var call = BindAny(target.GetType(), name);
        if (call is null)
        {
            Log.Warning($"{target.GetType().Name} has no method '{name}'");
            return false;
        }
        call.Call(target, call.ArgumentType is { } t ? ConvertArg(arg, t) : null);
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

/// <summary>
/// A method of no or one parameter called through a delegate on any instance of its type: made once, it avoids
/// reflection's per-call cost. Exceptions of the callee propagate unwrapped. The delegate is made at the first call,
/// not when the method is bound: a screen's timers are bound in the frame that wakes it (so that a missing method is
/// reported there), and their first run comes a frame or a second later.
/// </summary>
public sealed class BoundCall
{
    private Func<object, object?, object?>? _call;

    private BoundCall(MethodInfo method)
    {
        Method = method;
        ArgumentType = method.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null;
    }

    public MethodInfo Method { get; }
    /// <summary>The one parameter's type; null for a parameterless method.</summary>
    public Type? ArgumentType { get; }

    /// <summary>Calls the method on <paramref name="target"/> (an instance of its type) with <paramref name="arg"/> when it takes one; answers its result.</summary>
    // Two threads calling first may both make the delegate; either one does the same.
    public object? Call(object target, object? arg = null) => (_call ??= MakeCall(Method))(target, arg);

    /// <summary>Makes the delegate the first call would make, without calling the method (for a warm-up's worker).</summary>
    public void MakeDelegate() => _call ??= MakeCall(Method);

    internal static BoundCall Make(MethodInfo m) => new(m);

    private static Func<object, object?, object?> MakeCall(MethodInfo m)
    {
        var ps = m.GetParameters();
        var decl = m.DeclaringType!;
        bool plain = !decl.IsValueType && !decl.ContainsGenericParameters && !m.ContainsGenericParameters
            && ps.All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer && !p.ParameterType.IsByRefLike)
            && !m.ReturnType.IsByRef && !m.ReturnType.IsPointer && !m.ReturnType.IsByRefLike;
        if (plain)
        {
            bool returns = m.ReturnType != typeof(void);
            var types = new List<Type> { decl };
            if (ps.Length == 1) types.Add(ps[0].ParameterType);
            if (returns) types.Add(m.ReturnType);
            string helper = (ps.Length, returns) switch
            {
                (0, false) => nameof(Action0), (0, true) => nameof(Func0),
                (_, false) => nameof(Action1), _ => nameof(Func1),
            };
            // the helper is called through a delegate, not through reflection's invoke, whose first call per helper
            // compiles a stub of its own
            var make = typeof(BoundCall).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types.ToArray());
            return make.CreateDelegate<Func<MethodInfo, Func<object, object?, object?>>>()(m);
        }
        // Shapes a delegate cannot take (by-ref parameters, ...): reflection, unwrapping the callee's exception.
        return (target, arg) =>
        {
            try { return m.Invoke(target, ps.Length == 0 ? null : new[] { arg }); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                throw;
            }
        };
    }

    private static Func<object, object?, object?> Action0<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (target, _) => { d((T)target); return null; };
    }

    private static Func<object, object?, object?> Func0<T, R>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, R>>();
        return (target, _) => d((T)target);
    }

    private static Func<object, object?, object?> Action1<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, A>>();
        return (target, arg) => { d((T)target, arg is null ? default! : (A)arg); return null; };
    }

    private static Func<object, object?, object?> Func1<T, A, R>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, A, R>>();
        return (target, arg) => d((T)target, arg is null ? default! : (A)arg);
    }
}
