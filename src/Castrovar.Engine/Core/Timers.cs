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

        /// <summary>
        /// Cancels the entry where it waits in the queue (it is skipped when it comes up) and lets its owner go at
        /// once: a destroyed scene's timers wait there until their due time and must not keep the scene alive.
        /// </summary>
        public void Drop()
        {
            Cancelled = true;
            Owner = null!;
        }
    }

    private readonly PriorityQueue<Entry, (double, long)> _queue = new();
    private readonly Dictionary<Behaviour, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    // Entries out of the queue and owner lists out of use, for the next timers: a crowd's fighters start a
    // one-off timer with every blow, thousands a minute.
    private readonly Stack<Entry> _spareEntries = new();
    private readonly Stack<List<Entry>> _spareLists = new();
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
        var e = _spareEntries.Count > 0 ? _spareEntries.Pop() : new Entry();
        e.Owner = owner; e.Method = method; e.Call = call;
        e.Due = _now() + Math.Max(0f, delay); e.Period = period; e.Seq = ++_seq;
        e.Cancelled = false;
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Entry>(2);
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
            list[i].Drop();
            list.RemoveAt(i);
            PendingCount--;
        }
    }

    internal void CancelAll(Behaviour owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var e in list) e.Drop();
        PendingCount -= list.Count;
        GiveBack(list);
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
            if (e.Cancelled) { _queue.Dequeue(); Recycle(e); continue; }
            if (key.Item1 > now || key.Item2 > limit) break;
            _queue.Dequeue();
            if (e.Owner.IsDestroyed) { Forget(e); Recycle(e); continue; }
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
            var owner = e.Owner; // the call may cancel its own timer, which lets go of the owner
            try
            {
                e.Call.Call(owner);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{owner.GetType().Name}.{e.Method}");
            }
            if (e.Period < 0f) Recycle(e);
        }
    }

    /// <summary>A once-timer that has run, or an entry taken out of the queue, serves a later timer.</summary>
    private void Recycle(Entry e)
    {
        e.Owner = null!;
        e.Call = null!;
        e.Method = "";
        _spareEntries.Push(e);
    }

    private void GiveBack(List<Entry> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private void Forget(Entry e)
    {
        if (!_byOwner.TryGetValue(e.Owner, out var list)) return;
        if (list.Remove(e))
        {
            PendingCount--;
            if (list.Count == 0) { _byOwner.Remove(e.Owner); GiveBack(list); }
        }
    }

    internal void Clear()
    {
        _queue.Clear();
        _byOwner.Clear();
        PendingCount = 0;
    }
}
