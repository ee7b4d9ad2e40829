namespace Castrovar.Engine;

/// <summary>
/// The running game: every live object, the clock, timers, routines, physics, animation and scenes.
/// There is one current world; tests make a fresh one with <see cref="Reset"/> and step it by hand.
/// </summary>
public sealed partial class World
{
    public static World Current { get; private set; } = new();

    /// <summary>
    /// Replaces the current world with an empty one (for tests and benchmarks). Process-wide state goes back to
    /// what a fresh start has: the game's statics, the random source, the warn-once lists, and the template and
    /// animator caches once something was put in them in code. The scene build list stays (start-up registers
    /// the shipped scenes again over any made in code).
    /// </summary>
    public static World Reset(int seed = 12345)
    {
        Current.ShutDown();
        Current = new World();
        Resources.ForgetAdded();
        AnimatorController.ForgetAdded();
        Animator.ForgetWarnings();
        PersistentCall.ForgetWarnings();
        StaticState.Restore();
        Random.InitState(seed);
        return Current;
    }

    private World()
    {
        Timers = new TimerQueue(() => Time);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Scenes = new SceneRunner(this);
        Input = new InputState();
    }

    public TimerQueue Timers { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public SceneRunner Scenes { get; }
    public InputState Input { get; }

    /// <summary>The fight's short-lived effects, handed out again once they have ended.</summary>
    public EffectPool Effects { get; } = new();

    /// <summary>The deferred objects being built ahead of their first use, a slice at the end of each frame.</summary>
    public AheadBuilds Ahead { get; } = new();

    // ---- clock ----
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    public double FixedTime { get; private set; }
    private double _fixedAccumulator;

    /// <summary>Called by the front end between the late updates and the end of the frame.</summary>
    public Action? Render { get; set; }

    /// <summary>
    /// One frame. The order is fixed and every component relies on it:
    /// 1. clock: real and game time advance (game time by the time scale, capped at <see cref="MaximumDeltaTime"/>);
    /// 2. physics: zero or more fixed steps, each running FixedUpdate, then moving bodies by their velocity,
    ///    then contact callbacks (exit, enter, stay), then routines waiting for the physics step;
    /// 3. Start of behaviours enabled since the last frame;
    /// 4. Update of every enabled behaviour in order of enabling;
    /// 5. the timer pass (named timers due by now);
    /// 6. the routine pass (routines whose wait is over), then pending scene-load progress;
    /// 7. animation: state machines advance and fire their events; particles move;
    /// 8. LateUpdate;
    /// 9. drawing (<see cref="Render"/>, front end only);
    /// 10. end-of-frame routines;
    /// 11. destroys: effects ended this frame go back to their pool (<see cref="Effects"/>), delayed destroys that are
    ///    due and every destroy requested this frame run, then a pending scene switch;
    /// 12. input edges are cleared;
    /// 13. a slice of the deferred objects' builds ahead of need, in what the frame leaves (<see cref="Ahead"/>).
    /// </summary>
    public void Step(float realDelta)
    {
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Input.BeginFrame();
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;

        _fixedAccumulator += DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= FixedDeltaTime - 1e-9 && steps < 8)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
            FixedStep();
        }
        if (steps == 8) _fixedAccumulator = 0;

        RunStarts();
        RunList(_update, static b => b.Update());
        Timers.RunDue();
        Routines.RunFrame();
        Scenes.AdvanceLoads();
        Animation.Update(DeltaTime);
        RunList(_late, static b => b.LateUpdate());
        Render?.Invoke();
        Routines.RunEndOfFrame();
        ProcessDestroys();
        Scenes.SwitchIfPending();
        Input.EndFrame();
        CompactLists();
        Ahead.Step(frameStart);
    }

    private void FixedStep()
    {
        InFixedStep = true;
        FixedTime += FixedDeltaTime;
        RunList(_fixed, static b => b.FixedUpdate());
        Physics.Step(FixedDeltaTime);
        InFixedStep = false;
        Routines.RunAfterFixed();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        int n = (int)Math.Ceiling(seconds / dt - 1e-6);
        Run(n, dt);
    }

    private static void RunList(SlotList<Behaviour> list, Action<Behaviour> call)
    {
        int n = list.Capacity;
        for (int i = 0; i < n; i++)
        {
            // The awake behaviours further on are hinted to memory while this one runs (a crowd's are thousands).
            if (i + PrefetchAhead < n && !list.IsAsleep(i + PrefetchAhead)) MemoryHints.Prefetch(list[i + PrefetchAhead], 4);
            var b = list[i];
            if (b is null || list.IsAsleep(i) || !b.IsEnabledLive) continue;
            try { call(b); }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name); }
        }
    }

    /// <summary>How far ahead the update passes hint the behaviours to come (<see cref="MemoryHints"/>).</summary>
    private const int PrefetchAhead = 8;

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || !b.IsEnabledLive) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name + ".Start"); }
        }
        _startQueue.Clear();
    }

    private void CompactLists()
    {
        _update.Compact(static (b, s) => b.UpdateSlot = s);
        _late.Compact(static (b, s) => b.LateSlot = s);
        _fixed.Compact(static (b, s) => b.FixedSlot = s);
        _objects.Compact(static (g, s) => g.WorldSlot = s);
        CompactTags();
    }

    // ---- application events ----

    public void Quit()
    {
        foreach (var b in AllBehaviours()) SafeCall(b, static x => x.OnApplicationQuit());
    }

    public void Pause(bool paused)
    {
        foreach (var b in AllBehaviours()) SafeCall(b, x => x.OnApplicationPause(paused));
    }

    private List<Behaviour> AllBehaviours()
    {
        var list = new List<Behaviour>();
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var go = _objects[i];
            if (go is null) continue;
            foreach (var c in go.Components)
                if (c is Behaviour b && b.Awoken && !b.IsDestroyed) list.Add(b);
        }
        return list;
    }

    private static void SafeCall(Behaviour b, Action<Behaviour> a)
    {
        try { a(b); }
        catch (Exception ex) { Log.Exception(ex, b.GetType().Name); }
    }

    private void ShutDown()
    {
        Timers.Clear();
        Routines.Clear();
    }
}
