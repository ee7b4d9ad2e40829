namespace Castrovar.Game;

/// <summary>A player blast: gathers the enemies that touch it and hurts them once, 0.5 s after it starts.</summary>
public class Explosion : Behaviour
{
    [NonSerialized] public int dame;
    public float radius = 0.25f;
    [NonSerialized] public List<GameObject> enemies = new();
    public bool explosion2;
    [NonSerialized] public Animator? _anim;

    protected override void Start()
    {
        if (SoundTower._instance) SoundTower._instance!.Explosion();
        _anim = GetComponent<Animator>();
        if (explosion2 && _anim) _anim!.SetTrigger("switch");
        Invoke(nameof(GiveDame), 0.5f);
        Invoke(nameof(onDestroy), 1f);
        if (GetComponent<CircleCollider2D>() is { } circle) circle.radius = radius;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag("Enemy") && !enemies.Contains(go)) enemies.Add(go);
    }

    public void GiveDame()
    {
        foreach (var go in enemies.ToArray())
        {
            if (!go) continue;
            go.GetComponent<EnemyController>()?.TakeDamePhysic(dame, false, false);
            go.GetComponent<FlyController>()?.TakeDamePhysic(dame);
        }
    }

    public void onDestroy() => Destroy(gameObject);
}

/// <summary>
/// What the enemy blast and the catapult blast share: from its start the blast is heard, gathers every object it
/// touches that it hurts (<see cref="Hurts"/>), deals its damage once after 0.1 s and is removed after its lifetime.
/// </summary>
public abstract class AreaBlast : Behaviour
{
    [NonSerialized] public List<GameObject> enemies = new();

    /// <summary>Starts the blast: removal after <paramref name="lifetime"/> seconds, the sound, the damage after 0.1 s.</summary>
    protected void Detonate(float lifetime)
    {
        Invoke(nameof(onDestroy), lifetime);
        if (SoundTower._instance) SoundTower._instance!.Explosion();
        Invoke(nameof(GiveDame), 0.1f);
    }

    /// <summary>Whether the blast hurts this object.</summary>
    protected abstract bool Hurts(GameObject go);

    public abstract void GiveDame();

    private void Gather(GameObject go)
    {
        if (!Hurts(go)) return;
        if (!enemies.Contains(go)) enemies.Add(go);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Gather(other.gameObject);
    protected override void OnTriggerStay2D(Collider2D other) => Gather(other.gameObject);
    protected override void OnCollisionEnter2D(Collision2D collision) => Gather(collision.gameObject);
    protected override void OnCollisionStay2D(Collision2D collision) => Gather(collision.gameObject);

    public void onDestroy() => Destroy(gameObject);
}

/// <summary>An enemy blast: gathers player units (and buildings when <see cref="buildingDamage"/>) and hurts them once.</summary>
public class Explosion_Enemy : AreaBlast
{
    [NonSerialized] public int dame;
    [NonSerialized] public bool buildingDamage;
    public bool EnableMassiveDamage;

    public const float Lifetime = 2f;

    // Removal counts from the moment the blast starts (is shown), not from its creation at the projectile's
    // launch: a flight longer than the lifetime would otherwise remove the blast before it lands.
    protected override void Start() => Detonate(Lifetime);

    protected override bool Hurts(GameObject go) => go.CompareTag("Knight") || buildingDamage && go.CompareTag("Tower");

    /// <summary>Each listed object rolls on the damage the projectile set (the roll is not stored back).</summary>
    public override void GiveDame()
    {
        foreach (var go in enemies.ToArray())
        {
            if (!go) continue;
            int d = EnableMassiveDamage ? MassiveDamage(dame) : dame;
            go.GetComponent<EnemyLogic>()?.TakeDame(d, 1, false);
            go.GetComponent<Door>()?.TakeDame(d);
            go.GetComponent<Wonder>()?.TakeDame(d);
            go.GetComponent<ArcherTower>()?.TakeDame(d);
        }
    }

    public int MassiveDamage(int dameT) => MassiveRoll(dameT, Random.Range(0, 100));

    /// <summary>The massive multiplier for a roll r of 0..99: ×3 up to 5, ×2 from 6 to 20, nothing from 21.</summary>
    public static int MassiveRoll(int dame, int r) => r <= 5 ? 3 * dame : r <= 20 ? 2 * dame : 0;
}

/// <summary>The catapult's blast: sized by <see cref="range"/> (150 keeps the template's size), hurts enemies or units once.</summary>
public class Explosion_Kill_Enemy : AreaBlast
{
    [NonSerialized] public int dame;
    [NonSerialized] public int range = 150;
    [NonSerialized] public bool buildingDamage;

    protected override void Start()
    {
        Detonate(3f);
        float k = range / 150f;
        transform.localScale = new Vector3(k, k, k);
    }

    protected override bool Hurts(GameObject go) => go.CompareTag("Enemy") || go.CompareTag("EnemyM");

    public override void GiveDame()
    {
        foreach (var go in enemies.ToArray())
        {
            if (!go) continue;
            if (go.GetComponent<EnemyController>() is { } e) e.TakeDamePhysic(dame, false, false);
            else go.GetComponent<EnemyLogic>()?.TakeDame(dame, 0, false);
        }
    }
}

/// <summary>Removes its object <see cref="timelife"/> seconds after it starts.</summary>
public class DestroyPartical : Behaviour
{
    public float timelife = 1f;

    protected override void Start() => Invoke(nameof(onDestroy), timelife);

    public void onDestroy() => Destroy(gameObject);
}

/// <summary>Ends its object's effect once the particle effect on it has stopped (a pooled copy goes back to its pool).</summary>
public class ParticleContent : Behaviour, IReusablePart
{
    protected override void Update()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps != null && ps.isStopped) EffectPool.End(gameObject);
    }

    /// <summary>No data and no state of its own.</summary>
    public void ResetFrom(Component original) { }
}

/// <summary>Plays the fire-death sound when it starts.</summary>
public class FireDeath : Behaviour
{
    protected override void Start()
    {
        if (SoundTower._instance) SoundTower._instance!.FireDeath();
    }
}
