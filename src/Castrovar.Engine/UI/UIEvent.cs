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

    private static readonly Dictionary<(Type, string, PersistentArgumentKind), MethodInfo?> s_methods = new();
    private static readonly HashSet<(Type, string)> s_warned = new();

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
    public (MethodInfo Method, object Receiver)? Find()
    {
        if (target is null || target.IsDestroyed || string.IsNullOrEmpty(method)) return null;
        if (target is GameObject go)
        {
            if (Resolve(typeof(GameObject)) is { } own) return (own, go);
            foreach (var c in go.Components)
            {
                if (c.IsDestroyed || c is Transform) continue;
                if (Resolve(c.GetType()) is { } m) return (m, c);
            }
            return null;
        }
        return Resolve(target.GetType()) is { } tm ? (tm, target) : null;
    }

    /// <summary>Makes the call; a missing target or method is logged and skipped.</summary>
    public void Invoke()
    {
        if (target is null || target.IsDestroyed || string.IsNullOrEmpty(method)) return;
        var found = Find();
        if (found is not { Method: var m, Receiver: var receiver })
        {
            var key = (target.GetType(), method);
            lock (s_warned) if (!s_warned.Add(key)) return;
            Log.Warning($"click target {target.name} has no method '{method}' taking {(kind == PersistentArgumentKind.Void ? "no argument" : kind.ToString())}");
            return;
        }
        var ps = m.GetParameters();
        if (ps.Length == 0) m.Invoke(receiver, null);
        else m.Invoke(receiver, new[] { Argument });
    }

    private MethodInfo? Resolve(Type t)
    {
        var key = (t, method, kind);
        lock (s_methods)
        {
            if (s_methods.TryGetValue(key, out var cached)) return cached;
        }
        MethodInfo? found;
        if (kind == PersistentArgumentKind.Void) found = MethodCache.Find(t, method);
        else
        {
            found = null;
            var at = ArgumentType!;
            var any = MethodCache.FindAny(t, method);
            if (any is not null && Accepts(any, at)) found = any;
            else
            {
                for (var cur = t; cur is not null && found is null; cur = cur.BaseType)
                    foreach (var mi in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (mi.Name == method && Accepts(mi, at)) { found = mi; break; }
            }
        }
        lock (s_methods) s_methods[key] = found;
        return found;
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
