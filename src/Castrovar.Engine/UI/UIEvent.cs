using System.Numerics;
using System.Reflection;

namespace Castrovar.Engine;

public enum PersistentArgumentKind { Void, Int, Float, String, Bool, Object }

/// <summary>
/// A call set up in template data: the method named <see cref="method"/> on <see cref="target"/>, with no argument
/// or the one argument of <see cref="kind"/>. A component target is called itself; a game-object target is called
/// on the object (SetActive, for one) or else on the first of its behaviours that has the method.
/// </summary>
[Serializable]
public class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    public PersistentArgumentKind kind;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public EngineObject? objectArgument;

    private static readonly Dictionary<(Type, string, PersistentArgumentKind, Type?), BoundCall?> s_bound = new();
    private static readonly HashSet<(Type, string)> s_warned = new();

    // ---- run-time state: the call bound on first use, kept while target, method and argument stay the same ----
    private EngineObject? _boundTarget;
    private string? _boundMethod;
    private PersistentArgumentKind _boundKind;
    private Type? _boundArgumentType;
    private object? _receiver;
    private BoundCall? _call;

    /// <summary>Called by <see cref="World.Reset"/>: a fresh world warns again about a missing click method.</summary>
    internal static void ForgetWarnings() { lock (s_warned) s_warned.Clear(); }

    private object? Argument => kind switch
    {
        PersistentArgumentKind.Int => intArgument,
        PersistentArgumentKind.Float => floatArgument,
        PersistentArgumentKind.String => stringArgument,
        PersistentArgumentKind.Bool => boolArgument,
        PersistentArgumentKind.Object => objectArgument,
        _ => null,
    };

    private Type? ArgumentType => kind switch
    {
        PersistentArgumentKind.Int => typeof(int),
        PersistentArgumentKind.Float => typeof(float),
        PersistentArgumentKind.String => typeof(string),
        PersistentArgumentKind.Bool => typeof(bool),
        PersistentArgumentKind.Object => objectArgument?.GetType() ?? typeof(EngineObject),
        _ => null,
    };

    /// <summary>
    /// The method this call makes and the object it is made on (the target, or the first of a game object's
    /// components that has it); null when the target is missing or has no such method for the argument kind.
    /// </summary>
    public (MethodInfo Method, object Receiver)? Find() =>
        FindBound() is { Call: var call, Receiver: var receiver } ? (call.Method, receiver) : null;

    private (BoundCall Call, object Receiver)? FindBound()
    {
        if (target is null || target.IsDestroyed || string.IsNullOrEmpty(method)) return null;
        if (target is GameObject go)
        {
            if (Bind(typeof(GameObject)) is { } own) return (own, go);
            foreach (var c in go.Components)
            {
                if (c.IsDestroyed || c is Transform) continue;
                if (Bind(c.GetType()) is { } m) return (m, c);
            }
            return null;
        }
        return Bind(target.GetType()) is { } tm ? (tm, target) : null;
    }

    /// <summary>Makes the call; a missing target or method is logged and skipped.</summary>
    public void Invoke()
    {
        if (target is null || target.IsDestroyed || string.IsNullOrEmpty(method)) return;
        if (!IsBound())
        {
            if (FindBound() is not { Call: var call, Receiver: var receiver })
            {
                var key = (target.GetType(), method);
                lock (s_warned) if (!s_warned.Add(key)) return;
                Log.Warning($"click target {target.name} has no method '{method}' taking {(kind == PersistentArgumentKind.Void ? "no argument" : kind.ToString())}");
                return;
            }
            (_boundTarget, _boundMethod, _boundKind, _boundArgumentType, _call, _receiver) = (target, method, kind, ArgumentType, call, receiver);
        }
        _call!.Call(_receiver!, _call.ArgumentType is null ? null : Argument);
    }

    /// <summary>Whether the call bound last still holds: same target, method and argument, and its receiver alive.</summary>
    private bool IsBound() =>
        _call is not null && ReferenceEquals(_boundTarget, target) && _boundMethod == method && _boundKind == kind
        && _boundArgumentType == ArgumentType && !(_receiver is EngineObject r && r.IsDestroyed);

    /// <summary>The method of <paramref name="t"/> this call names for its argument kind, bound once per type, name and argument type.</summary>
    private BoundCall? Bind(Type t)
    {
        var at = ArgumentType;
        var key = (t, method, kind, at);
        lock (s_bound)
        {
            if (s_bound.TryGetValue(key, out var cached)) return cached;
        }
        BoundCall? bound;
        if (at is null) bound = MethodCache.Bind(t, method);
        else
        {
            var any = MethodCache.FindAny(t, method);
            MethodInfo? found = any is not null && Accepts(any, at) ? any : null;
            for (var cur = t; cur is not null && found is null; cur = cur.BaseType)
                foreach (var mi in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (mi.Name == method && Accepts(mi, at)) { found = mi; break; }
            bound = found is null ? null : BoundCall.Make(found);
        }
        lock (s_bound) s_bound[key] = bound;
        return bound;
    }

    /// <summary>
    /// Binds a call of every argument kind once, on methods nothing calls, so that the code of the binding (its cache,
    /// the delegates of each argument kind) is compiled before the game's first click; for the start-up's background
    /// warm-up (<see cref="CodeWarmup.StartCultureTables"/>).
    /// </summary>
    internal static void WarmBinding()
    {
        foreach (var (kind, name) in BindProbe.Calls)
            new PersistentCall { method = name, kind = kind }.Bind(typeof(BindProbe));
    }

    /// <summary>
    /// Binds, on the calling thread (a start-up's worker), the template call of <paramref name="method"/> on
    /// <paramref name="type"/> with an argument of <paramref name="kind"/> and makes its delegate, as the first click
    /// of a button making that call would; calls nothing. It is looked up a second time, found bound, as the click
    /// looks it up: that look-up's comparison of keys is compiled on its first match.
    /// </summary>
    public static void BindAhead(Type type, string method, PersistentArgumentKind kind)
    {
        var call = new PersistentCall { method = method, kind = kind };
        call.Bind(type);
        call.Bind(type)?.MakeDelegate();
    }

    /// <summary>Methods of each argument kind for <see cref="WarmBinding"/>: nothing calls them.</summary>
    private sealed class BindProbe
    {
        public static readonly (PersistentArgumentKind, string)[] Calls =
        {
            (PersistentArgumentKind.Void, nameof(Nothing)), (PersistentArgumentKind.Int, nameof(Number)),
            (PersistentArgumentKind.Float, nameof(Fraction)), (PersistentArgumentKind.String, nameof(Text)),
            (PersistentArgumentKind.Bool, nameof(Flag)), (PersistentArgumentKind.Object, nameof(Thing)),
        };
        public void Nothing() { }
        public void Number(int value) { }
        public void Fraction(float value) { }
        public void Text(string value) { }
        public void Flag(bool value) { }
        public void Thing(EngineObject value) { }
    }

    private static bool Accepts(MethodInfo m, Type arg)
    {
        var ps = m.GetParameters();
        return ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(arg);
    }
}

/// <summary>Shared part of the UI events: the calls from template data.</summary>
[Serializable]
public abstract class UIEventBase
{
    public List<PersistentCall> persistentCalls = new();

    public int GetPersistentEventCount() => persistentCalls.Count;

    protected void InvokePersistent()
    {
        for (int i = 0; i < persistentCalls.Count; i++)
        {
            try { persistentCalls[i].Invoke(); }
            catch (Exception ex) { Log.Exception(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex, "UI event " + persistentCalls[i].method); }
        }
    }
}

/// <summary>
/// A list of calls made when something happens (a click): first the persistent calls from the template,
/// then the listeners added at run time, in the order they were added. A listener that throws is logged
/// and the others still run; listeners added or removed during a call take effect from the next one.
/// </summary>
[Serializable]
public class UIEvent : UIEventBase
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public void AddListener(Action call) { _listeners.Add(call); _snapshot = null; }

    public void RemoveListener(Action call) { if (_listeners.Remove(call)) _snapshot = null; }

    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        InvokePersistent();
        var calls = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> whose run-time listeners receive a value (a slider's value, a toggle's state).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public void AddListener(Action<T> call) { _listeners.Add(call); _snapshot = null; }

    public void RemoveListener(Action<T> call) { if (_listeners.Remove(call)) _snapshot = null; }

    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        InvokePersistent();
        var calls = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](value); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}
