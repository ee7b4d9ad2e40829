namespace Castrovar.Engine.Tests.Core;

public class TimerTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        public int Ticks;
        public bool CancelSelf;
        public void Ping() => Calls.Add($"ping@{Engine.Time.frameCount}");
        public void Tick()
        {
            Ticks++;
            if (CancelSelf && Ticks == 3) CancelInvoke(nameof(Tick));
        }
        public void Chain()
        {
            Calls.Add($"chain@{Engine.Time.frameCount}");
            Invoke(nameof(Ping), 0f);
        }
        protected internal override void Update()
        {
            if (Engine.Time.frameCount == 1) Invoke(nameof(Ping), 0f);
        }
    }

    [Fact]
    public void ZeroDelayRunsAtTheNextTimerPassNeverAtOnce()
    {
        var world = World.Reset();
        var p = new GameObject("p").AddComponent<Probe>();
        p.Invoke(nameof(Probe.Chain), 0f);
        Assert.Empty(p.Calls);
        Assert.True(p.IsInvoking(nameof(Probe.Chain)));
        world.Step(1 / 60f);
        // Chain ran in frame 1's pass; Update's zero-delay Ping (frame 1) ran in the same pass because it was queued
        // before the pass; Chain's own zero-delay Ping waits for frame 2.
        Assert.Equal(new[] { "chain@1", "ping@1" }, p.Calls.Take(2));
        Assert.DoesNotContain("ping@1", p.Calls.Skip(2));
        world.Step(1 / 60f);
        Assert.Equal("ping@2", p.Calls[^1]);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void DelayedAndRepeatingTimersFollowGameTimeAndStopWhenCancelled()
    {
        var world = World.Reset();
        var p = new GameObject("p").AddComponent<Probe>();
        p.InvokeRepeating(nameof(Probe.Tick), 0.5f, 0.25f);
        world.RunSeconds(0.49f, 0.01f);
        Assert.Equal(0, p.Ticks);
        world.RunSeconds(0.52f, 0.01f); // t ≈ 1.01: ticks at 0.5, 0.75, 1.0
        Assert.Equal(3, p.Ticks);

        Engine.Time.timeScale = 0f;
        world.RunSeconds(2f, 0.01f);
        Assert.Equal(3, p.Ticks);
        Engine.Time.timeScale = 1f;

        p.CancelInvoke(nameof(Probe.Tick));
        Assert.False(p.IsInvoking(nameof(Probe.Tick)));
        world.RunSeconds(1f, 0.01f);
        Assert.Equal(3, p.Ticks);
    }

    [Fact]
    public void ARepeatingTimerMayCancelItselfAndRunsAtMostOncePerPass()
    {
        var world = World.Reset();
        var p = new GameObject("p").AddComponent<Probe>();
        p.CancelSelf = true;
        p.InvokeRepeating(nameof(Probe.Tick), 0f, 0.01f);
        world.Step(0.1f); // ten periods in one frame: still one call
        Assert.Equal(1, p.Ticks);
        world.Run(10, 0.1f);
        Assert.Equal(3, p.Ticks);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void TimersKeepRunningOnInactiveObjectsAndDieWithTheBehaviour()
    {
        var world = World.Reset();
        var go = new GameObject("p");
        var p = go.AddComponent<Probe>();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        go.SetActive(false);
        world.RunSeconds(0.2f);
        Assert.Single(p.Calls);

        go.SetActive(true);
        p.Invoke(nameof(Probe.Ping), 0.1f);
        EngineObject.Destroy(go);
        world.RunSeconds(0.3f);
        Assert.Single(p.Calls);
    }

    [Fact]
    public void InvokingAMissingMethodIsLoggedNotThrown()
    {
        World.Reset();
        var p = new GameObject("p").AddComponent<Probe>();
        using var log = Log.Capture();
        p.Invoke("NoSuchMethod", 0f);
        Assert.True(log.Contains("NoSuchMethod"));
        Assert.False(p.IsInvoking());
    }

    private static readonly List<(int Owner, int Frame)> s_order = new();

    private sealed class Numbered : Behaviour
    {
        public int Number;
        public void Go() => s_order.Add((Number, Engine.Time.frameCount));
    }

    [Theory]
    [InlineData(7, 300)]
    [InlineData(11, 2000)]
    public void Many_timers_run_in_order_of_due_time_then_of_creation(int seed, int count)
    {
        var world = World.Reset();
        s_order.Clear();
        var rng = new System.Random(seed);
        var expected = new List<(double Due, int Owner)>();
        for (int i = 0; i < count; i++)
        {
            var n = new GameObject("n" + i).AddComponent<Numbered>();
            n.Number = i;
            float delay = rng.Next(4) == 0 ? 0.25f : rng.Next(50) / 40f; // many ties, within 1.25 s
            n.Invoke(nameof(Numbered.Go), delay);
            if (i % 3 == 0) n.CancelInvoke(nameof(Numbered.Go)); // cancelled ones wait in the queue and are skipped
            else expected.Add((delay, i));
        }
        world.Run(100, 0.02f);
        var owners = s_order.Select(o => o.Owner).ToList();
        Assert.Equal(expected.OrderBy(e => e.Due).ThenBy(e => e.Owner).Select(e => e.Owner), owners);
        Assert.Equal(0, world.Timers.PendingCount);
    }

    private static readonly List<int> s_calls = new();
    private static readonly List<double> s_passes = new();

    /// <summary>Ticks repeatedly; after its <see cref="Last"/>-th call it cancels its own tick (0: never).</summary>
    private sealed class Ticker : Behaviour
    {
        public int Number, Calls, Last;
        public void Tick()
        {
            s_calls.Add(Number);
            if (++Calls == Last) CancelInvoke(nameof(Tick));
        }
    }

    /// <summary>Notes the time of each frame's timer pass (the update comes earlier in the same frame, on the same clock).</summary>
    private sealed class PassClock : Behaviour
    {
        protected internal override void Update() => s_passes.Add(World.Current.Time);
    }

    /// <summary>
    /// Repeating timers of many periods (more periods than lanes, one shorter than a frame so that it falls behind and
    /// catches up, ties of due time) beside once-timers, some cancelling themselves from their call: the calls come in
    /// the order a single queue by due time, then creation, gives (worked out here pass by pass on the same clock).
    /// </summary>
    [Theory]
    [InlineData(3, 200, 4)]
    [InlineData(5, 300, 8)]
    [InlineData(8, 600, 11)]
    [InlineData(10, 800, 20)] // more periods than lanes
    public void Repeating_and_once_timers_run_in_order_of_due_time_then_of_creation(int seed, int count, int kinds)
    {
        var world = World.Reset();
        s_calls.Clear();
        s_passes.Clear();
        new GameObject("clock").AddComponent<PassClock>();
        // 0.005 s is shorter than a frame: those ticks fall behind and catch up, one a pass.
        float[] periods = new[] { 0.005f, 0.1f, 1f, 0.05f, 0.35f, 0.25f, 0.5f, 0.75f, 1.5f, 0.2f, 0.3f, 0.15f, 0.4f, 0.6f, 0.8f, 1.2f, 2f, 0.45f, 0.65f, 0.9f }.Take(kinds).ToArray();
        var rng = new System.Random(seed);
        // The model: (due, creation, period (< 0: once), owner, cancelled).
        var model = new List<(double Due, long Seq, float Period, int Owner)>();
        var lastOf = new Dictionary<int, int>();
        long seq = 0;
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("t" + i).AddComponent<Ticker>();
            t.Number = i;
            t.Last = rng.Next(4) == 0 ? 1 + rng.Next(6) : 0;
            lastOf[i] = t.Last;
            float delay = rng.Next(3) == 0 ? 0f : rng.Next(20) / 40f;
            if (rng.Next(5) == 0)
            {
                t.Invoke(nameof(Ticker.Tick), delay);
                model.Add((delay, ++seq, -1f, i));
            }
            else
            {
                float period = periods[rng.Next(periods.Length)];
                t.InvokeRepeating(nameof(Ticker.Tick), delay, period);
                model.Add((delay, ++seq, period, i));
            }
        }
        world.Run(150, 0.02f);

        var expected = new List<int>();
        var calls = new Dictionary<int, int>();
        PlayModel(model, m => (m.Due, m.Seq), () => seq, (e, now) =>
        {
            if (e.Period >= 0f) model.Add((e.Due + e.Period, ++seq, e.Period, e.Owner));
            expected.Add(e.Owner);
            calls[e.Owner] = calls.GetValueOrDefault(e.Owner) + 1;
            if (calls[e.Owner] == lastOf[e.Owner]) model.RemoveAll(m => m.Owner == e.Owner);
        });
        Assert.True(expected.Count > count * 5, $"only {expected.Count} calls were made");
        Assert.Equal(expected, s_calls);
        Assert.Equal(model.Count, world.Timers.PendingCount);
    }

    /// <summary>
    /// Plays a single queue's model over the timer passes the clock noted (<see cref="s_passes"/>): at each pass the
    /// entries due run in order of due time, then of creation, those made during the pass (after <paramref name="lastMade"/>
    /// at its start) waiting for the next; <paramref name="run"/> gets each entry taken out, and the pass's time.
    /// </summary>
    private static void PlayModel<T>(List<T> model, Func<T, (double Due, long Seq)> key, Func<long> lastMade, Action<T, double> run)
    {
        foreach (double now in s_passes)
        {
            long limit = lastMade();
            while (model.Count > 0)
            {
                int first = 0;
                for (int k = 1; k < model.Count; k++)
                {
                    var (due, seq) = key(model[k]);
                    var (firstDue, firstSeq) = key(model[first]);
                    if (due < firstDue || (due == firstDue && seq < firstSeq)) first = k;
                }
                var e = model[first];
                var (eDue, eSeq) = key(e);
                if (eDue > now || eSeq > limit) break;
                model.RemoveAt(first);
                run(e, now);
            }
        }
    }

    /// <summary>What a fighter's hit notes in <see cref="s_calls"/>, beside the ticks' plain numbers.</summary>
    private const int HitMark = 1_000_000;

    /// <summary>
    /// A fighter's blows: each call of <see cref="Hit"/> notes itself (<see cref="HitMark"/> + its number) and arms the next once-timer, its delay picked by
    /// <see cref="DelayOf"/>; every <see cref="CancelEvery"/>-th call cancels the next fighter's pending hits.
    /// </summary>
    private sealed class Fighter : Behaviour
    {
        public int Number, Calls, Last, CancelEvery;
        public Fighter? Next;
        public Func<int, int, float> DelayOf = null!;
        public void Hit()
        {
            s_calls.Add(HitMark + Number);
            ++Calls;
            if (Calls < Last) Invoke(nameof(Hit), DelayOf(Number, Calls));
            if (CancelEvery > 0 && Calls % CancelEvery == 0) Next!.CancelInvoke(nameof(Hit));
        }
    }

    /// <summary>
    /// Once-timers armed from timer calls all through the run, as a crowd's blows are: a few fixed delays shared by many
    /// fighters (each delay's timers then come due in the order they were made), delays drawn anew at each blow (more of
    /// them than there are lanes), zero delays, and cancels of other fighters' pending hits, beside repeating ticks of
    /// several periods. The calls come in the order a single queue by due time, then creation, gives.
    /// </summary>
    [Theory]
    [InlineData(2, 150, 3, 0, 0)]   // three fixed delays, no cancels
    [InlineData(4, 300, 5, 7, 4)]   // cancels, and ticks of four periods beside
    [InlineData(6, 200, 1, 3, 11)]  // one delay shared by all; ticks of eleven periods
    [InlineData(7, 250, 2, 4, 20)]  // ticks of more periods than lanes
    [InlineData(9, 250, 0, 5, 3)]   // every delay drawn at random, zero among them
    public void Once_timers_armed_from_calls_over_time_run_in_order_of_due_time_then_of_creation(int seed, int count, int fixedDelays, int cancelEvery, int tickKinds)
    {
        var world = World.Reset();
        s_calls.Clear();
        s_passes.Clear();
        new GameObject("clock").AddComponent<PassClock>();
        float[] delays = new[] { 0.5f, 1f, 0.3f, 0.7f, 0.25f }.Take(fixedDelays).ToArray();
        float[] periods = new[] { 0.1f, 1f, 0.05f, 0.35f, 0.25f, 0.5f, 0.75f, 1.5f, 0.2f, 0.3f, 0.15f, 0.4f, 0.6f, 0.8f, 1.2f, 2f, 0.45f, 0.65f, 0.9f, 1.1f }.Take(tickKinds).ToArray();
        // A fighter's delay: its own fixed one for most, else one drawn from its number and call (the same in the model).
        float DelayOf(int owner, int call)
        {
            if (delays.Length > 0 && owner % 4 != 3) return delays[owner % delays.Length];
            int h = (owner * 7919 + call * 104729 + seed) & 0xffff;
            return h % 9 == 0 ? 0f : (h % 40) / 40f;
        }
        var rng = new System.Random(seed);
        var model = new List<(double Due, long Seq, float Period, int Owner, bool Tick)>();
        var fighters = new List<Fighter>();
        long seq = 0;
        for (int i = 0; i < count; i++)
        {
            var f = new GameObject("f" + i).AddComponent<Fighter>();
            f.Number = i;
            f.Last = 3 + rng.Next(12);
            f.CancelEvery = cancelEvery;
            f.DelayOf = DelayOf;
            fighters.Add(f);
            float first = rng.Next(30) / 40f;
            f.Invoke(nameof(Fighter.Hit), first);
            model.Add((first, ++seq, -1f, i, false));
            if (periods.Length > 0 && i % 3 == 0)
            {
                var t = f.gameObject.AddComponent<Ticker>();
                t.Number = i;
                float period = periods[rng.Next(periods.Length)];
                float delay = rng.Next(10) / 40f;
                t.InvokeRepeating(nameof(Ticker.Tick), delay, period);
                model.Add((delay, ++seq, period, i, true));
            }
        }
        for (int i = 0; i < count; i++) fighters[i].Next = fighters[(i + 1) % count];
        world.Run(200, 0.02f);

        var expected = new List<int>();
        var hits = new Dictionary<int, int>();
        PlayModel(model, m => (m.Due, m.Seq), () => seq, (e, now) =>
        {
            expected.Add(e.Tick ? e.Owner : HitMark + e.Owner);
            if (e.Tick) { model.Add((e.Due + e.Period, ++seq, e.Period, e.Owner, true)); return; }
            var f = fighters[e.Owner];
            int calls = hits[e.Owner] = hits.GetValueOrDefault(e.Owner) + 1;
            if (calls < f.Last) model.Add((now + DelayOf(e.Owner, calls), ++seq, -1f, e.Owner, false));
            if (cancelEvery > 0 && calls % cancelEvery == 0)
            {
                int next = (e.Owner + 1) % count;
                model.RemoveAll(m => m.Owner == next && !m.Tick);
            }
        });
        Assert.True(expected.Count(x => x >= HitMark) > count * 2, $"only {expected.Count(x => x >= HitMark)} hits were made");
        Assert.Equal(expected, s_calls);
        Assert.Equal(model.Count, world.Timers.PendingCount);
    }
}
