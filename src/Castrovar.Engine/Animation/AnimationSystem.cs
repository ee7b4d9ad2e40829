namespace Castrovar.Engine;

/// <summary>
/// Advances animators and particle emitters once per frame. An animator in a state where nothing but its clip time
/// can change (no flipbook, events, state behaviours or transitions waiting for the clip's end, and no pose to put on a
/// transform) sleeps: the pass skips it, and its clip time is brought up to the animation clock whenever it is read or
/// its speed changes, until a parameter, a state or its switch wakes it. A crowd at rest costs the pass nothing.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    // The enabled animators in the order they were enabled (holes closed once they are a quarter of the list), with
    // beside each whether it sleeps, so the pass reads two arrays and not the sleepers themselves.
    private Animator?[] _animators = new Animator?[64];
    private bool[] _asleep = new bool[64];
    private int _count, _holes;
    private readonly SlotList<ParticleSystem> _particles = new();

    internal AnimationSystem(World world) { _world = world; }

    /// <summary>Seconds of game time the animation passes have advanced, all told.</summary>
    internal double GameClock { get; private set; }

    /// <summary>Seconds of real time the animation passes have advanced, all told.</summary>
    internal double RealClock { get; private set; }

    // During a pass: the slot being ticked and what the pass added to the clocks. A sleeper the pass has not reached yet
    // stands where the last pass left it, as an awake animator would.
    private int _passAt = -1;
    private double _passGame, _passReal;

    /// <summary>The clock (real time or game time) up to which the animator at <paramref name="slot"/> has been advanced by the passes.</summary>
    internal double ClockFor(int slot, bool unscaled)
    {
        double c = unscaled ? RealClock : GameClock;
        if (_passAt >= 0 && slot > _passAt) c -= unscaled ? _passReal : _passGame;
        return c;
    }

    internal void Update(float dt) => UpdateImpl(dt);

    /// <summary>Enabled animators on active objects.</summary>
    public int AnimatorCount => _count - _holes;

    /// <summary>Of those, the ones asleep.</summary>
    public int SleepingAnimatorCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_asleep[i] && _animators[i] is not null) n++;
            return n;
        }
    }

    /// <summary>Enabled particle systems on active objects.</summary>
    public int ParticleSystemCount => _particles.Count;

    internal void Add(Animator a)
    {
        if (_count == _animators.Length)
        {
            Array.Resize(ref _animators, _count * 2);
            Array.Resize(ref _asleep, _count * 2);
        }
        _animators[_count] = a;
        _asleep[_count] = false;
        a.SystemSlot = _count++;
    }

    internal void Remove(Animator a)
    {
        int slot = a.SystemSlot;
        a.SystemSlot = -1;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_animators[slot], a)) return;
        _animators[slot] = null;
        _asleep[slot] = false;
        _holes++;
    }

    internal void SetAsleep(Animator a, bool asleep)
    {
        int slot = a.SystemSlot;
        if (slot >= 0 && slot < _count && ReferenceEquals(_animators[slot], a)) _asleep[slot] = asleep;
    }

    internal void Add(ParticleSystem p) => p.SystemSlot = _particles.Add(p);

    internal void Remove(ParticleSystem p)
    {
        _particles.RemoveAt(p.SystemSlot);
        p.SystemSlot = -1;
    }

    /// <summary>
    /// Animators in the order they were enabled, then particle systems. Game-time animators get the frame's
    /// game time, unscaled ones real time. Objects enabled during the pass start next frame.
    /// </summary>
    private void UpdateImpl(float dt)
    {
        float unscaled = _world.UnscaledDeltaTime;
        _passGame = Math.Max(0f, dt);
        _passReal = Math.Max(0f, unscaled);
        GameClock += _passGame;
        RealClock += _passReal;
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // The awake animators further on are hinted to memory while this one ticks (see MemoryHints).
                if (i + 8 < n && !_asleep[i + 8]) MemoryHints.Prefetch(_animators[i + 8], 4);
                if (_asleep[i]) continue;
                var a = _animators[i];
                if (a is null || !a.IsEnabledLive) continue;
                _passAt = i;
                try { a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt); }
                catch (Exception ex) { Log.Exception(ex, "Animator on " + a.gameObject.name); }
            }
        }
        finally { _passAt = -1; }
        n = _particles.Capacity;
        for (int i = 0; i < n; i++)
        {
            var p = _particles[i];
            if (p is null || !p.IsEnabledLive) continue;
            try { p.Simulate(p.useUnscaledTime ? unscaled : dt); }
            catch (Exception ex) { Log.Exception(ex, "ParticleSystem on " + p.gameObject.name); }
        }
        if (_holes > 0 && _holes * 4 >= _count) CompactAnimators();
        _particles.Compact(static (p, s) => p.SystemSlot = s);
    }

    private void CompactAnimators()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            if (w != r)
            {
                _animators[w] = a;
                _asleep[w] = _asleep[r];
                a.SystemSlot = w;
            }
            w++;
        }
        Array.Clear(_animators, w, _count - w);
        Array.Clear(_asleep, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
