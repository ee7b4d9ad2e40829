#pragma warning disable SYSLIB0050 // [Serializable] marks template data here, not formatter use
using System.Numerics;
namespace Castrovar.Engine;

public enum ParticleSimulationSpace { Local, World }

/// <summary>What a particle system does to its object once it has finished (stopped and no particle left).</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into every cycle.</summary>
[Serializable]
public class ParticleBurst
{
    public float time;
    public int count = 10;
}

/// <summary>
/// A simple particle emitter drawn as circles or a named sprite per particle. It emits
/// <see cref="rateOverTime"/> particles per second and its <see cref="bursts"/> during each cycle of
/// <see cref="duration"/> seconds (repeated when <see cref="loop"/>), from a circle of <see cref="shapeRadius"/>
/// around the object, in the direction <see cref="angle"/> (degrees, 90 = up, plus the object's rotation)
/// spread over <see cref="spreadAngle"/> degrees. Particles live <see cref="startLifetime"/> s, fall with
/// <see cref="gravity"/> (units/s²), and are tinted from <see cref="startColor"/> towards startColor × <see cref="endColor"/>.
/// Randomness comes from the engine's seeded <see cref="Random"/>.
/// </summary>
public class ParticleSystem : Renderer, IReusablePart
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public float gravity;
    public float rateOverTime = 10f;
    public bool emissionEnabled = true;
    public List<ParticleBurst> bursts = new();
    public float angle = 90f;
    public float spreadAngle = 360f;
    public float shapeRadius;
    public int maxParticles = 1000;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>Sprite drawn for each particle; circles when empty.</summary>
    public string particleSprite = "";
    /// <summary>Runs on real time (effects on pause panels).</summary>
    public bool useUnscaledTime;

    private struct Particle
    {
        public Vector2 Position; // world space, or relative to the emitter in local space
        public Vector2 Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    private Particle[] _pool = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private double _emitCredit;
    private bool[] _burstDone = Array.Empty<bool>();
    private bool _finishHandled = true;

    internal AnimationSystem? System;
    internal int SystemSlot = -1;

    // ---- state ----

    /// <summary>Playing: emitting, or its last cycle is over and particles remain. False after <see cref="Stop"/>.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !_playing && _count == 0;
    public bool isPaused => false;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>Still emitting or showing particles.</summary>
    public bool IsAlive() => _emitting || _count > 0;

    /// <summary>The main settings, in the shape game code expects (writes go to this system).</summary>
    public MainModule main => new(this);

    /// <summary>The emission settings (writes go to this system).</summary>
    public EmissionModule emission => new(this);

    // ---- control ----

    /// <summary>Starts emitting from the beginning of a cycle; nothing when already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCredit = 0;
        ResetBursts();
        _finishHandled = false;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
        if (_count == 0) Finish();
    }

    /// <summary>Stops emitting and removes every particle at once.</summary>
    public void Stop(bool clear)
    {
        if (clear) _count = 0;
        Stop();
    }

    /// <summary>Removes every particle; emission goes on if playing.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (within <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        System = World.Current.Animation;
        System.Add(this);
        if (playOnAwake)
        {
            _count = 0;
            _emitting = false;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        System?.Remove(this);
        System = null;
    }

    // ---- simulation ----

    /// <summary>Moves particles by <paramref name="dt"/> seconds, removes dead ones and emits new ones (called by the animation pass).</summary>
    internal void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
        }

        if (_emitting) Emission(dt);

        if (!_finishHandled && !_emitting && _count == 0)
        {
            _playing = false;
            Finish();
        }
    }

    private void Emission(float dt)
    {
        float before = _cycleTime;
        float span = loop ? dt : Math.Min(dt, Math.Max(0f, duration - before));
        if (emissionEnabled && rateOverTime > 0f)
        {
            _emitCredit += (double)rateOverTime * span;
            int n = (int)(_emitCredit + 1e-4);
            _emitCredit = Math.Max(0, _emitCredit - n);
            for (int i = 0; i < n; i++) EmitOne();
        }
        _cycleTime += dt;
        FireBursts();
        if (duration <= 0f) { if (!loop) EndCycle(); return; }
        for (int wraps = 0; _cycleTime >= duration; wraps++)
        {
            if (wraps == 16) { _cycleTime %= duration; break; }
            if (!loop) { _cycleTime = duration; EndCycle(); return; }
            _cycleTime -= duration;
            ResetBursts();
            FireBursts();
        }
    }

    private void EndCycle()
    {
        _emitting = false;
        // a finished non-looping system counts as playing while particles remain
    }

    private void ResetBursts()
    {
        if (_burstDone.Length != bursts.Count) _burstDone = new bool[bursts.Count];
        else Array.Clear(_burstDone);
    }

    private void FireBursts()
    {
        if (!emissionEnabled || bursts.Count == 0) return;
        if (_burstDone.Length != bursts.Count) ResetBursts();
        for (int b = 0; b < bursts.Count; b++)
        {
            if (_burstDone[b] || bursts[b].time > _cycleTime + 1e-6f) continue;
            if (!loop && bursts[b].time > duration) continue;
            _burstDone[b] = true;
            Emit(bursts[b].count);
        }
    }

    private void EmitOne()
    {
        int cap = Math.Max(0, maxParticles);
        if (_count >= cap) return;
        if (_count == _pool.Length) Array.Resize(ref _pool, Math.Min(cap, Math.Max(16, _pool.Length * 2)));
        float dirDeg = angle + transform.eulerZ + Random.Range(-spreadAngle * 0.5f, spreadAngle * 0.5f);
        float rad = dirDeg * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var offset = shapeRadius > 0f ? Random.insideUnitCircle * shapeRadius : Vector2.Zero;
        if (simulationSpace == ParticleSimulationSpace.World) offset += transform.position2;
        _pool[_count++] = new Particle
        {
            Position = offset,
            Velocity = dir * startSpeed,
            Age = 0f,
            Lifetime = Math.Max(startLifetime, 1e-4f),
            Size = startSize,
            Color = startColor,
        };
    }

    private void Finish()
    {
        if (_finishHandled) return;
        _finishHandled = true;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy: EffectPool.End(gameObject); break;
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
        }
    }

    /// <summary>
    /// For a pooled effect handed out again: every setting from <paramref name="original"/> (its template's system) and
    /// no particle, as a fresh copy starts; the particle store is kept.
    /// </summary>
    public void ResetFrom(Component original)
    {
        var o = (ParticleSystem)original;
        duration = o.duration; loop = o.loop; playOnAwake = o.playOnAwake;
        startLifetime = o.startLifetime; startSpeed = o.startSpeed; startSize = o.startSize;
        startColor = o.startColor; endColor = o.endColor; gravity = o.gravity;
        rateOverTime = o.rateOverTime; emissionEnabled = o.emissionEnabled;
        CopyBursts(o.bursts);
        angle = o.angle; spreadAngle = o.spreadAngle; shapeRadius = o.shapeRadius; maxParticles = o.maxParticles;
        simulationSpace = o.simulationSpace; stopAction = o.stopAction; particleSprite = o.particleSprite;
        useUnscaledTime = o.useUnscaledTime;
        sortingLayerName = o.sortingLayerName; sortingOrder = o.sortingOrder; color = o.color;
        _count = 0;
        _playing = _emitting = false;
        _cycleTime = 0f;
        _emitCredit = 0;
        Array.Clear(_burstDone);
        _finishHandled = true;
    }

    private void CopyBursts(List<ParticleBurst> from)
    {
        if (bursts.Count > from.Count) bursts.RemoveRange(from.Count, bursts.Count - from.Count);
        for (int i = 0; i < from.Count; i++)
        {
            if (i == bursts.Count) bursts.Add(new ParticleBurst());
            bursts[i].time = from[i].time;
            bursts[i].count = from[i].count;
        }
    }

    // ---- drawing ----

    public override void Paint(PaintContext ctx)
    {
        if (_count == 0) return;
        var origin = simulationSpace == ParticleSimulationSpace.Local ? transform.position2 : Vector2.Zero;
        bool sprite = particleSprite.Length > 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            float t = p.Age / p.Lifetime;
            var tint = p.Color * Color.Lerp(Color.white, endColor, t) * color;
            var c = new Color(Mathf.Clamp01(tint.r), Mathf.Clamp01(tint.g), Mathf.Clamp01(tint.b), Mathf.Clamp01(tint.a));
            var pos = origin + p.Position;
            var centre = ctx.ToScreen(new Vector3(pos.X, pos.Y, 0f));
            float r = p.Size * 0.5f * ctx.PixelsPerUnit;
            if (sprite) ctx.Draw.Sprite(particleSprite, new RectF(centre.X - r, centre.Y - r, 2 * r, 2 * r), 0f, c);
            else ctx.Draw.Circle(centre, r, c);
        }
    }

    /// <summary>A view of the main settings; it writes through to its system.</summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem _ps;
        internal MainModule(ParticleSystem ps) { _ps = ps; }

        public Color startColor { get => _ps.startColor; set => _ps.startColor = value; }
        public float startLifetime { get => _ps.startLifetime; set => _ps.startLifetime = value; }
        public float startSpeed { get => _ps.startSpeed; set => _ps.startSpeed = value; }
        public float startSize { get => _ps.startSize; set => _ps.startSize = value; }
        public float duration { get => _ps.duration; set => _ps.duration = value; }
        public bool loop { get => _ps.loop; set => _ps.loop = value; }
        public bool playOnAwake { get => _ps.playOnAwake; set => _ps.playOnAwake = value; }
        public int maxParticles { get => _ps.maxParticles; set => _ps.maxParticles = value; }
        public float gravity { get => _ps.gravity; set => _ps.gravity = value; }
        public ParticleSimulationSpace simulationSpace { get => _ps.simulationSpace; set => _ps.simulationSpace = value; }
        public ParticleStopAction stopAction { get => _ps.stopAction; set => _ps.stopAction = value; }
    }

    /// <summary>A view of the emission settings; it writes through to its system.</summary>
    public readonly struct EmissionModule
    {
        private readonly ParticleSystem _ps;
        internal EmissionModule(ParticleSystem ps) { _ps = ps; }

        public bool enabled { get => _ps.emissionEnabled; set => _ps.emissionEnabled = value; }
        public float rateOverTime { get => _ps.rateOverTime; set => _ps.rateOverTime = value; }
        public int burstCount => _ps.bursts.Count;
    }
}
