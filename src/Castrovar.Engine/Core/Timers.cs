namespace Castrovar.Engine;

/// <summary>
/// Named timers: each calls a parameterless method of a behaviour by name, once or repeatedly,
/// on scaled game time, through a delegate bound once per behaviour type and method. A timer added during a timer pass (including a zero-delay one) waits for
/// the next pass. Due timers run in order of due time, then of creation.
/// </summary>
public sealed class TimerQueue
{
    internal sealed class Entry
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

    /// <summary>
    /// A behaviour's timers of this queue, kept on the behaviour (<see cref="Behaviour.OwnTimers"/>): the pass reaches
    /// them from the owner it has in hand, instead of through a map of every owner. Made with the behaviour's first
    /// timer and kept until all its timers are cancelled at once (its destroy); a list of another queue (a world that
    /// was reset) counts as empty.
    /// </summary>
    internal sealed class Owned
    {
        /// <summary>An entry with its method's name beside it: cancelling one method's timers reads the list, not the entries.</summary>
        public struct Slot
        {
            public Entry Entry;
            public string Method;
        }

        public TimerQueue Queue = null!;
        public Slot[] Items = new Slot[4];
        public int Count;

        public void Add(Entry e)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = new Slot { Entry = e, Method = e.Method };
        }

        /// <summary>Takes the item at <paramref name="i"/> out; the last one takes its place (the list's order means nothing).</summary>
        public void RemoveAt(int i)
        {
            Items[i] = Items[--Count];
            Items[Count] = default;
        }
    }

    private readonly Heap _queue = new();
    // Timers in lanes, each lane in time order: what the heap would give them, without its work. A repeating timer's
    // lane is that of its period, a once-timer's that of its delay: timers of one period or one delay made in time
    // order (a crowd's decision ticks, every blow's hit after its fixed delay) come due in the order they were made.
    private readonly Lane[] _lanes = new Lane[MaxLanes];
    // Each lane's first key (its due time and creation), or none for an empty lane: the pass compares them here,
    // without reading the lanes' entries.
    private readonly Key[] _heads = new Key[MaxLanes];
    private int _laneCount;
    // Each lane's period or delay, and a bit for each lane of either kind: the search for a timer's lane reads these,
    // not the lanes.
    private readonly float[] _laneSteps = new float[MaxLanes];
    private uint _onceLaneBits, _periodLaneBits;
    private int _filled; // a bit for each lane with entries: the pass compares only theirs
    private const int MaxLanes = 2 * LanesOfAKind, LanesOfAKind = 16;
    // Entries out of the queue, for the next timers: a crowd's fighters start a one-off timer with every blow,
    // thousands a minute.
    private readonly Stack<Entry> _spareEntries = new();
    // Owners' lists taken back from destroyed and pooled behaviours (an arrow's, at every shot).
    private readonly Stack<Owned> _spareOwned = new();
    private readonly Func<double> _now;
    private long _seq;
    private const int EntryBatch = 64;
    /// <summary>How far ahead the timer pass hints a lane's entries, and how much of their owners (<see cref="MemoryHints"/>).</summary>
    private const int PrefetchAhead = 8, OwnerLines = 8;
    /// <summary>How far ahead the timer pass hints a lane's slots themselves: the entries it hints are read from them.</summary>
    private const int RingAhead = 4 * PrefetchAhead;

    private struct Key
    {
        public double Due;
        public long Seq;
        public static readonly Key None = new() { Due = double.MaxValue, Seq = long.MaxValue };
        public readonly bool Before(in Key b) => Due < b.Due || (Due == b.Due && Seq < b.Seq);
    }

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
        OwnedBy(owner, make: true)!.Add(e);
        Queue(e, period >= 0f ? period : Math.Max(0f, delay), once: period < 0f);
        PendingCount++;
    }

    /// <summary>The owner's timers of this queue; null when it has none (and <paramref name="make"/> is false).</summary>
    private Owned? OwnedBy(Behaviour owner, bool make)
    {
        var owned = owner.OwnTimers;
        if (owned is not null && ReferenceEquals(owned.Queue, this)) return owned;
        if (!make) return null;
        if (owned is null) owner.OwnTimers = owned = _spareOwned.Count > 0 ? _spareOwned.Pop() : new Owned();
        else { Array.Clear(owned.Items); owned.Count = 0; }
        owned.Queue = this;
        return owned;
    }

    internal void Cancel(Behaviour owner, string method)
    {
        if (OwnedBy(owner, make: false) is not { } list) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list.Items[i].Method != method) continue;
            list.Items[i].Entry.Drop();
            list.RemoveAt(i);
            PendingCount--;
        }
    }

    /// <summary>Cancels every timer of the owner, and takes its list back (a copy handed out again starts without one, as a new copy does).</summary>
    internal void CancelAll(Behaviour owner)
    {
        if (OwnedBy(owner, make: false) is not { } list) return;
        for (int i = 0; i < list.Count; i++) list.Items[i].Entry.Drop();
        PendingCount -= list.Count;
        Array.Clear(list.Items, 0, list.Count);
        list.Count = 0;
        owner.OwnTimers = null;
        _spareOwned.Push(list);
    }

    internal bool IsPending(Behaviour owner, string? method)
    {
        if (OwnedBy(owner, make: false) is not { } list) return false;
        if (method is null) return list.Count > 0;
        for (int i = 0; i < list.Count; i++)
            if (list.Items[i].Method == method) return true;
        return false;
    }

    /// <summary>Runs every timer due by now that existed when the pass began.</summary>
    internal void RunDue()
    {
        double now = _now();
        long limit = _seq;
        while (true)
        {
            int lane = FirstLane();
            if (lane >= 0)
            {
                // A lane's next timers are hinted to memory while this one runs: a crowd's ticks come due together.
                // The owner hinted two timers ago is in by now: its transform, which most ticks read (a fighter's
                // reach, a walker's cell), is asked for next.
                var l = _lanes[lane];
                l.PrefetchSlot(RingAhead);
                MemoryHints.Prefetch(l.EntryAt(PrefetchAhead));
                MemoryHints.Prefetch(l.EntryAt(PrefetchAhead / 2)?.Owner, OwnerLines);
                var near = l.EntryAt(PrefetchAhead / 4);
                MemoryHints.Prefetch(near?.Owner?.TransformIfKnown);
                // A once-timer leaves its owner's list when it runs: that list, and then its items, are asked for too.
                if (near is { Period: < 0f }) MemoryHints.Prefetch(near.Owner?.OwnTimers);
                if (l.EntryAt(1) is { Period: < 0f } next) MemoryHints.Prefetch(next.Owner?.OwnTimers?.Items);
            }
            var e = lane >= 0 ? _lanes[lane].Head : _queue.Count > 0 ? _queue.Top : null;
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
                Queue(e, e.Period, once: false, from: lane);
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

    /// <summary>The lane whose first entry comes before every other lane's and the heap's top; -1 when the heap's top comes first (or all are empty).</summary>
    private int FirstLane()
    {
        int best = -1;
        var first = _queue.Count > 0 ? new Key { Due = _queue.TopDue, Seq = _queue.TopSeq } : Key.None;
        var heads = _heads;
        for (int bits = _filled; bits != 0; bits &= bits - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (heads[i].Before(first)) { best = i; first = heads[i]; }
        }
        return best;
    }

    /// <summary>Takes the first entry out of lane <paramref name="lane"/>, or the heap's top when it is -1.</summary>
    private void Take(int lane)
    {
        if (lane < 0) { _queue.Pop(); return; }
        var l = _lanes[lane];
        l.Pop();
        if (l.Count > 0) _heads[lane] = l.HeadKey;
        else { _heads[lane] = Key.None; _filled &= ~(1 << lane); }
    }

    /// <summary>
    /// Queues an entry at the back of the lane of its period or delay (<paramref name="step"/>) when it comes after
    /// everything there, else in the heap. A pass stops at the first timer it may not run yet and the clock never goes
    /// back, so the timers of one period or delay come in time order and fill their lane at no cost; the check keeps
    /// the order true regardless (an entry is always made or renewed last, so it comes after an equal due time).
    /// </summary>
    private void Queue(Entry e, float step, bool once, int from = -1)
    {
        // A repeating timer taken from its own lane goes back to it without the search.
        int lane = from >= 0 && !once && (_periodLaneBits & (1u << from)) != 0 && _laneSteps[from] == step ? from : LaneFor(step, once);
        if (lane >= 0)
        {
            var l = _lanes[lane];
            if (l.Count == 0 || e.Due >= l.TailDue)
            {
                l.Push(e);
                if (l.Count == 1) { _heads[lane] = l.HeadKey; _filled |= 1 << lane; }
                return;
            }
        }
        _queue.Push(e);
    }

    /// <summary>
    /// The lane of a period or delay: its own, else a new one, else an empty one of its kind taken over (a delay drawn
    /// at random has a lane only while it waits), else none (-1). Periods and delays have as many lanes each, so
    /// once-timers of many delays never leave a crowd's ticks without theirs.
    /// </summary>
    private int LaneFor(float step, bool once)
    {
        uint ofKind = once ? _onceLaneBits : _periodLaneBits;
        for (uint bits = ofKind; bits != 0; bits &= bits - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (_laneSteps[i] == step) return i;
        }
        if (System.Numerics.BitOperations.PopCount(ofKind) < LanesOfAKind)
        {
            int i = _laneCount++;
            _lanes[i] = new Lane();
            _laneSteps[i] = step;
            _heads[i] = Key.None;
            if (once) _onceLaneBits |= 1u << i;
            else _periodLaneBits |= 1u << i;
            return i;
        }
        uint emptyOfKind = ofKind & ~(uint)_filled;
        if (emptyOfKind == 0) return -1;
        int empty = System.Numerics.BitOperations.TrailingZeroCount(emptyOfKind);
        _laneSteps[empty] = step; // an empty lane goes to another period or delay of its kind
        return empty;
    }

    /// <summary>A once-timer that has run, or an entry taken out of the queue, serves a later timer.</summary>
    private void Recycle(Entry e)
    {
        e.Owner = null!;
        e.Call = null!;
        e.Method = "";
        _spareEntries.Push(e);
    }

    private void Forget(Entry e)
    {
        if (OwnedBy(e.Owner, make: false) is not { } list) return;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list.Items[i].Entry, e))
            {
                list.RemoveAt(i);
                PendingCount--;
                return;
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

    /// <summary>
    /// The entries of one period (or of one delay) in time order, in a ring, each with its key beside it. The owner is
    /// not: a cancelled entry lets go of it at once, where it waits. Which period or delay a lane holds, and its kind,
    /// the queue keeps beside its lanes.
    /// </summary>
    private sealed class Lane
    {
        private struct Slot
        {
            public Key Key;
            public Entry Entry;
        }

        private Slot[] _ring = new Slot[64];
        private int _head;
        public int Count { get; private set; }

        public Entry Head => _ring[_head].Entry;
        public Key HeadKey => _ring[_head].Key;

        /// <summary>The entry <paramref name="k"/> places after the head, or null past the tail.</summary>
        public Entry? EntryAt(int k) => k < Count ? _ring[(_head + k) & (_ring.Length - 1)].Entry : null;

        public double TailDue => _ring[(_head + Count - 1) & (_ring.Length - 1)].Key.Due;

        /// <summary>Hints to memory the slot <paramref name="k"/> places after the head (nothing past the tail).</summary>
        public void PrefetchSlot(int k)
        {
            if (k < Count) MemoryHints.Prefetch(ref _ring[(_head + k) & (_ring.Length - 1)]);
        }

        public void Push(Entry e)
        {
            if (Count == _ring.Length)
            {
                var bigger = new Slot[_ring.Length * 2];
                for (int i = 0; i < Count; i++) bigger[i] = _ring[(_head + i) & (_ring.Length - 1)];
                _ring = bigger;
                _head = 0;
            }
            _ring[(_head + Count) & (_ring.Length - 1)] = new Slot { Key = new Key { Due = e.Due, Seq = e.Seq }, Entry = e };
            Count++;
        }

        public void Pop()
        {
            _ring[_head] = default;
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
        for (int i = 0; i < _laneCount; i++) { _lanes[i].Clear(); _heads[i] = Key.None; }
        _filled = 0;
        _queue.Clear();
        // Owners' lists of this queue are left as they are: nothing reads them after the world's shut-down.
        PendingCount = 0;
    }
}
