namespace Castrovar.Engine;

/// <summary>
/// Named timers: each calls a parameterless method of a behaviour by name, once or repeatedly,
/// on scaled game time, through a delegate bound once per behaviour type and method. A timer added during a timer pass (including a zero-delay one) waits for
/// the next pass. Due timers run in order of due time, then of creation.
/// </summary>
public sealed class TimerQueue
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public BoundCall Call = null!;
        public double Due;
        public float Period; // < 0: once
        public long Seq;
        public bool Cancelled;
    }

    private readonly PriorityQueue<Entry, (double, long)> _queue = new();
    private readonly Dictionary<Behaviour, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Func<double> _now;
    private long _seq;

    public TimerQueue(Func<double> now) { _now = now; }

    public int PendingCount { get; private set; }

    internal void Add(Behaviour owner, string method, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        var call = MethodCache.Bind(owner.GetType(), method);
        if (call is null)
        {
            Log.Error($"Trying to invoke method {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        var e = new Entry
        {
            Owner = owner, Method = method, Call = call,
            Due = _now() + Math.Max(0f, delay), Period = period, Seq = ++_seq,
        };
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Entry>(2);
        list.Add(e);
        _queue.Enqueue(e, (e.Due, e.Seq));
        PendingCount++;
    }

    internal void Cancel(Behaviour owner, string method)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Method != method) continue;
            list[i].Cancelled = true;
            list.RemoveAt(i);
            PendingCount--;
        }
    }

    internal void CancelAll(Behaviour owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var e in list) e.Cancelled = true;
        PendingCount -= list.Count;
    }

    internal bool IsPending(Behaviour owner, string? method)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return false;
        if (method is null) return list.Count > 0;
        foreach (var e in list)
            if (e.Method == method) return true;
        return false;
    }

    /// <summary>Runs every timer due by now that existed when the pass began.</summary>
    internal void RunDue()
    {
        double now = _now();
        long limit = _seq;
        while (_queue.TryPeek(out var e, out var key))
        {
            if (e.Cancelled) { _queue.Dequeue(); continue; }
            if (key.Item1 > now || key.Item2 > limit) break;
            _queue.Dequeue();
            if (e.Owner.IsDestroyed) { Forget(e); continue; }
            if (e.Period >= 0f)
            {
                // Reschedule first so that the callee may cancel itself.
                // A timer runs at most once per pass; a late one catches up over the following passes.
                e.Due += e.Period;
                e.Seq = ++_seq;
                _queue.Enqueue(e, (e.Due, e.Seq));
            }
            else
            {
                Forget(e);
            }
            try
            {
                e.Call.Call(e.Owner);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{e.Owner.GetType().Name}.{e.Method}");
            }
        }
    }

    private void Forget(Entry e)
    {
        if (!_byOwner.TryGetValue(e.Owner, out var list)) return;
        if (list.Remove(e))
        {
            PendingCount--;
            if (list.Count == 0) _byOwner.Remove(e.Owner);
        }
    }

    internal void Clear()
    {
        _queue.Clear();
        _byOwner.Clear();
        PendingCount = 0;
    }
}
