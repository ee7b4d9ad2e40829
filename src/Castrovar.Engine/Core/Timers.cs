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
    // Repeating timers by period, each lane in time order: what the heap would give them, without its work.
    private readonly Lane[] _lanes = new Lane[MaxLanes];
    private int _laneCount;
    private const int MaxLanes = 8;
    private readonly Dictionary<Behaviour, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    // Entries out of the queue and owner lists out of use, for the next timers: a crowd's fighters start a
    // one-off timer with every blow, thousands a minute.
    private readonly Stack<Entry> _spareEntries = new();
    private readonly Stack<List<Entry>> _spareLists = new();
    private readonly Func<double> _now;
    private long _seq;
    private const int EntryBatch = 64;
    /// <summary>How far ahead the timer pass hints a lane's entries, and how much of their owners (<see cref="MemoryHints"/>).</summary>
    private const int PrefetchAhead = 8, OwnerLines = 8;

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
        while (true)
        {
            var lane = FirstLane();
            if (lane is not null)
            {
                // A lane's next timers are hinted to memory while this one runs: a crowd's ticks come due together.
                MemoryHints.Prefetch(lane.Peek(PrefetchAhead));
                MemoryHints.Prefetch(lane.Peek(PrefetchAhead / 2)?.Owner, OwnerLines);
            }
            var e = lane is not null ? lane.Head : _queue.Count > 0 ? _queue.Top : null;
            if (e is null) break;
            if (e.Cancelled) { Take(lane); Recycle(e); continue; }
            if (e.Due > now || e.Seq > limit) break;
            if (e.Owner.IsDestroyed) { Take(lane); Forget(e); Recycle(e); continue; }
            Take(lane);
            if (e.Period >= 0f)
            {
                // Reschedule first so that the callee may cancel itself.
                // A timer runs at most once per pass; a late one catches up over the following passes.
                e.Due += e.Period;
                e.Seq = ++_seq;
                Requeue(e);
            }
            else Forget(e);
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

    /// <summary>The lane whose first entry comes before every other lane's and the heap's top; null when the heap's top comes first (or all are empty).</summary>
    private Lane? FirstLane()
    {
        Lane? best = null;
        double due = double.MaxValue;
        long seq = long.MaxValue;
        if (_queue.Count > 0) { due = _queue.TopDue; seq = _queue.TopSeq; }
        for (int i = 0; i < _laneCount; i++)
        {
            var lane = _lanes[i];
            if (lane.Count == 0) continue;
            var h = lane.Head;
            if (h.Due < due || (h.Due == due && h.Seq < seq)) { best = lane; due = h.Due; seq = h.Seq; }
        }
        return best;
    }

    /// <summary>Takes the first entry out of <paramref name="lane"/>, or the heap's top without one.</summary>
    private void Take(Lane? lane)
    {
        if (lane is not null) lane.Pop();
        else _queue.Pop();
    }

    /// <summary>
    /// A repeating timer's next run: at the back of the lane of its period when it comes after everything there, else
    /// in the heap. A pass stops at the first timer it may not run yet, so timers run in order of due time and each
    /// lane fills in time order (a crowd's decision ticks queue up at no cost); the check keeps that true regardless.
    /// </summary>
    private void Requeue(Entry e)
    {
        var lane = LaneFor(e.Period);
        if (lane is not null && (lane.Count == 0 || e.Due >= lane.TailDue)) lane.Push(e);
        else _queue.Push(e);
    }

    private Lane? LaneFor(float period)
    {
        for (int i = 0; i < _laneCount; i++)
            if (_lanes[i].Period == period) return _lanes[i];
        if (_laneCount == _lanes.Length) return null;
        return _lanes[_laneCount++] = new Lane(period);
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
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], e)) { at = i; break; }
        if (at >= 0)
        {
            list.RemoveAt(at);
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
        public double TopDue => _slots[0].Due;
        public long TopSeq => _slots[0].Seq;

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

    /// <summary>The entries of one period in time order, in a ring.</summary>
    private sealed class Lane
    {
        public readonly float Period;
        private Entry[] _ring = new Entry[64];
        private int _head;
        public int Count { get; private set; }

        public Lane(float period) { Period = period; }

        public Entry Head => _ring[_head];

        /// <summary>The entry <paramref name="k"/> places after the head, or null past the tail.</summary>
        public Entry? Peek(int k) => k < Count ? _ring[(_head + k) & (_ring.Length - 1)] : null;
        public double TailDue => _ring[(_head + Count - 1) & (_ring.Length - 1)].Due;

        public void Push(Entry e)
        {
            if (Count == _ring.Length)
            {
                var bigger = new Entry[_ring.Length * 2];
                for (int i = 0; i < Count; i++) bigger[i] = _ring[(_head + i) & (_ring.Length - 1)];
                _ring = bigger;
                _head = 0;
            }
            _ring[(_head + Count) & (_ring.Length - 1)] = e;
            Count++;
        }

        public void Pop()
        {
            _ring[_head] = null!;
            _head = (_head + 1) & (_ring.Length - 1);
            Count--;
        }

        public void Clear()
        {
            Array.Clear(_ring);
            _head = 0;
            Count = 0;
        }
    }

    internal void Clear()
    {
        for (int i = 0; i < _laneCount; i++) _lanes[i].Clear();
        _queue.Clear();
        _byOwner.Clear();
        PendingCount = 0;
    }
}
