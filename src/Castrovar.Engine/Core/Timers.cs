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

    private readonly Heap _queue = new();
    private readonly Dictionary<Behaviour, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    // Entries out of the queue and owner lists out of use, for the next timers: a crowd's fighters start a
    // one-off timer with every blow, thousands a minute.
    private readonly Stack<Entry> _spareEntries = new();
    private readonly Stack<List<Entry>> _spareLists = new();
    private readonly Func<double> _now;
    private long _seq;
    private const int EntryBatch = 64;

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
        if (_spareEntries.Count == 0)
            // Made a batch at a time, side by side in memory: the timer pass reads thousands of them a second.
            for (int i = 0; i < EntryBatch; i++) _spareEntries.Push(new Entry());
        var e = _spareEntries.Pop();
        e.Owner = owner; e.Method = method; e.Call = call;
        e.Due = _now() + Math.Max(0f, delay); e.Period = period; e.Seq = ++_seq;
        e.Cancelled = false;
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Entry>(2);
        list.Add(e);
        _queue.Push(e);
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
        while (_queue.Count > 0)
        {
            var e = _queue.Top;
            if (e.Cancelled) { _queue.Pop(); Recycle(e); continue; }
            if (e.Due > now || e.Seq > limit) break;
            if (e.Owner.IsDestroyed) { _queue.Pop(); Forget(e); Recycle(e); continue; }
            if (e.Period >= 0f)
            {
                // Reschedule first so that the callee may cancel itself.
                // A timer runs at most once per pass; a late one catches up over the following passes.
                e.Due += e.Period;
                e.Seq = ++_seq;
                _queue.TopMoved();
            }
            else
            {
                _queue.Pop();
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

    /// <summary>
    /// The timers by due time, then creation: a four-way heap of entries with their keys beside them, so a comparison
    /// reads the array and not the entries, and a crowd's thousands of timers are a few levels deep. The keys are unique, so the order in which timers come out is the one any
    /// ordered queue would give.
    /// </summary>
    private sealed class Heap
    {
        private struct Slot
        {
            public double Due;
            public long Seq;
            public Entry Entry;
        }

        private Slot[] _slots = new Slot[64];
        public int Count { get; private set; }

        public Entry Top => _slots[0].Entry;

        private static bool Before(in Slot a, in Slot b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

        public void Push(Entry e)
        {
            if (Count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            var item = new Slot { Due = e.Due, Seq = e.Seq, Entry = e };
            int i = Count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 2;
                if (!Before(item, _slots[parent])) break;
                _slots[i] = _slots[parent];
                i = parent;
            }
            _slots[i] = item;
        }

        public void Pop()
        {
            int last = --Count;
            var item = _slots[last];
            _slots[last] = default;
            if (last > 0) SiftDown(item);
        }

        /// <summary>The top entry was given a later due time and sequence: it takes its new place.</summary>
        public void TopMoved()
        {
            var e = _slots[0].Entry;
            SiftDown(new Slot { Due = e.Due, Seq = e.Seq, Entry = e });
        }

        private void SiftDown(Slot item)
        {
            int n = Count, i = 0;
            var slots = _slots;
            while (true)
            {
                int first = 4 * i + 1;
                if (first >= n) break;
                int child = first, end = Math.Min(first + 4, n);
                for (int k = first + 1; k < end; k++)
                    if (Before(slots[k], slots[child])) child = k;
                if (!Before(slots[child], item)) break;
                slots[i] = slots[child];
                i = child;
            }
            slots[i] = item;
        }

        public void Clear()
        {
            Array.Clear(_slots, 0, Count);
            Count = 0;
        }
    }

    internal void Clear()
    {
        _queue.Clear();
        _byOwner.Clear();
        PendingCount = 0;
    }
}
