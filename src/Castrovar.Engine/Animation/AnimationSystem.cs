namespace Castrovar.Engine;

/// <summary>Advances animators and particle emitters once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly SlotList<Animator> _animators = new();
    private readonly SlotList<ParticleSystem> _particles = new();

    internal AnimationSystem(World world) { _world = world; }

    internal void Update(float dt) => UpdateImpl(dt);

    /// <summary>Enabled animators on active objects.</summary>
    public int AnimatorCount => _animators.Count;

    /// <summary>Enabled particle systems on active objects.</summary>
    public int ParticleSystemCount => _particles.Count;

    internal void Add(Animator a) => a.SystemSlot = _animators.Add(a);

    internal void Remove(Animator a)
    {
        _animators.RemoveAt(a.SystemSlot);
        a.SystemSlot = -1;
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
        int n = _animators.Capacity;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsEnabledLive) continue;
            try { a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt); }
            catch (Exception ex) { Log.Exception(ex, "Animator on " + a.gameObject.name); }
        }
        n = _particles.Capacity;
        for (int i = 0; i < n; i++)
        {
            var p = _particles[i];
            if (p is null || !p.IsEnabledLive) continue;
            try { p.Simulate(p.useUnscaledTime ? unscaled : dt); }
            catch (Exception ex) { Log.Exception(ex, "ParticleSystem on " + p.gameObject.name); }
        }
        _animators.Compact(static (a, s) => a.SystemSlot = s);
        _particles.Compact(static (p, s) => p.SystemSlot = s);
    }
}
