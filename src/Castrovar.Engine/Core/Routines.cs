using System.Collections;

namespace Castrovar.Engine;

/// <summary>Something a routine can wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits for seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resumes after drawing, before the end-of-frame destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits while (or until) a condition holds; checked once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>An operation that completes later (a scene load, a web request); routines can wait on it.</summary>
public class AsyncOperation : YieldInstruction
{
    public bool isDone { get; protected internal set; }
    public float progress { get; protected internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>A running routine. Started by <see cref="Behaviour.StartCoroutine(IEnumerator)"/>.</summary>
public sealed class Routine : YieldInstruction
{
    /// <summary>The enumerator being stepped: the routine's body, or the nested one it runs first.</summary>
    internal IEnumerator Top = null!;
    /// <summary>The enumerators waiting under <see cref="Top"/>; made only when the routine nests one (most never do).</summary>
    internal Stack<IEnumerator>? Outer;
    internal Behaviour Owner = null!;
    internal string? MethodName;
    internal object? Waiting;
    internal double WakeAt;
    internal int LastStepFrame;
    internal bool Queued;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Steps routines. A routine yields null (next frame), a wait instruction, an async operation,
/// another routine or a nested enumerator (run to its end first). Routines whose wait is over are
/// resumed in the routine pass of the frame, except end-of-frame and physics-step waits, which
/// resume at those points of the frame.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private List<Routine> _active = new();
    private List<Routine> _next = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _fixed = new();

    internal RoutineRunner(World world) { _world = world; }

    /// <summary>How far ahead the routine pass hints routines, and how much of an owner (<see cref="MemoryHints"/>).</summary>
    private const int PrefetchAhead = 8, OwnerLines = 8, ReadLines = 5;

    public int Count => _active.Count + _endOfFrame.Count + _fixed.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? methodName)
    {
        var r = new Routine { Owner = owner, MethodName = methodName };
        r.Top = body;
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            r.IsDone = true;
            return r;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner.Routines?.Remove(r);
    }

    internal void StopByName(Behaviour owner, string name)
    {
        if (owner.Routines is not { Count: > 0 } list) return;
        foreach (var r in list.ToArray())
            if (r.MethodName == name) Stop(r);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.Routines is not { Count: > 0 } list) return;
        foreach (var r in list.ToArray()) Stop(r);
    }

    /// <summary>Runs the routine until it waits on something or finishes.</summary>
    private void Advance(Routine r)
    {
        r.LastStepFrame = _world.FrameCount;
        while (!r.IsDone)
        {
            var top = r.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of {r.Owner.GetType().Name}");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved)
            {
                if (r.Outer is not { Count: > 0 } outer) { Stop(r); return; }
                r.Top = outer.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                (r.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                r.Top = nested;
                continue;
            }
            Park(r, y);
            return;
        }
    }

    private void Park(Routine r, object? y)
    {
        r.Waiting = y;
        switch (y)
        {
            case WaitForSeconds w: r.WakeAt = _world.Time + w.Seconds; break;
            case WaitForSecondsRealtime w: r.WakeAt = _world.UnscaledTime + w.Seconds; break;
        }
        if (y is WaitForEndOfFrame) _endOfFrame.Add(r);
        else if (y is WaitForFixedUpdate) _fixed.Add(r);
        else _next.Add(r);
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return _world.FrameCount > r.LastStepFrame;
            case WaitForSeconds: return _world.Time >= r.WakeAt;
            case WaitForSecondsRealtime: return _world.UnscaledTime >= r.WakeAt;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case AsyncOperation op: return op.isDone;
            case Routine other: return other.IsDone;
            default: return _world.FrameCount > r.LastStepFrame; // unknown values act as a frame wait
        }
    }

    /// <summary>The routine pass of the frame.</summary>
    internal void RunFrame()
    {
        (_active, _next) = (_next, _active);
        _next.Clear();
        var active = _active;
        for (int i = 0; i < active.Count; i++)
        {
            // The routines further on are hinted to memory while this one runs: a crowd's walks are thousands of
            // routines, each with its body and owner elsewhere in the heap.
            if (i + PrefetchAhead < active.Count) MemoryHints.Prefetch(active[i + PrefetchAhead]);
            if (i + PrefetchAhead / 2 < active.Count)
            {
                var ahead = active[i + PrefetchAhead / 2];
                MemoryHints.Prefetch(ahead.Top);
                MemoryHints.Prefetch(ahead.Owner, OwnerLines);
            }
            // The owner hinted two routines ago is in by now: its transform, which a walk moves, is asked for next.
            if (i + PrefetchAhead / 4 < active.Count)
            {
                var owner = active[i + PrefetchAhead / 4].Owner;
                MemoryHints.Prefetch(owner?.TransformIfKnown);
                MemoryHints.Prefetch(owner?.RoutinesRead, ReadLines);
            }
            var r = active[i];
            if (r.IsDone) continue;
            if (!Ready(r)) { _next.Add(r); continue; }
            Advance(r);
        }
        _active.Clear();
    }

    internal void RunEndOfFrame() => RunList(_endOfFrame);

    internal void RunAfterFixed() => RunList(_fixed);

    private void RunList(List<Routine> list)
    {
        if (list.Count == 0) return;
        var batch = list.ToArray();
        list.Clear();
        foreach (var r in batch)
            if (!r.IsDone) Advance(r);
    }

    internal void Clear()
    {
        _active.Clear(); _next.Clear(); _endOfFrame.Clear(); _fixed.Clear();
    }
}
