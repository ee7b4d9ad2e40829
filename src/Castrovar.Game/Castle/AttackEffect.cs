namespace Castrovar.Game;

/// <summary>Hits of the area blows: a random share of the blow's bound.</summary>
internal static class AreaBlow
{
    /// <summary>An integer from 1 up to but not including <paramref name="damage"/>; 1 when that range is empty (damage 1 or less).</summary>
    public static int Draw(int damage) => Random.Range(1, damage);

    public static bool InReach(Transform effect, GameObject foe, float reach) =>
        Vector2.Distance(effect.position2, foe.transform.position2) <= reach;
}

/// <summary>A player unit's area blow: every foe of the owner's mode within reach takes a random share, once per activation.</summary>
public partial class AttackEffect : Behaviour
{
    [NonSerialized] public List<GameObject> AttackedUnits = new();
    public int Damage = 20;
    public float DameDist = 1f;
    public bool OnFadeIn, OnFadeOut, PauseGame;
    public float time = 0.5f;
    public GameObject? effectO;

    protected override void OnEnable()
    {
        Invoke(nameof(DisableEffect), 0.5f);
        if (effectO) Instantiate(effectO!, transform);
        AttackedUnits.Clear();
        var owner = transform.parent is { } p && p ? p.GetComponent<EnemyLogic>() : null;
        bool special = owner is not null && (owner.defenseMode || owner.attackMode);
        string tag = owner is { defenseMode: true } ? "EnemyM" : owner is { attackMode: true } ? "Knight" : "Enemy";
        foreach (var go in GameObject.TaggedNow(tag))
        {
            if (!AreaBlow.InReach(transform, go, DameDist)) continue;
            if (special || go.GetComponent<EnemyController>() is { onLevel: true }) AttackedUnits.Add(go);
        }
        foreach (var go in AttackedUnits)
        {
            if (!go) continue;
            if (special)
            {
                go.GetComponent<EnemyLogic>()?.TakeDame(AreaBlow.Draw(Damage), 0, false);
                go.GetComponent<Door>()?.TakeDame(AreaBlow.Draw(Damage));
            }
            else go.GetComponent<EnemyController>()?.TakeDamePhysic(AreaBlow.Draw(Damage), false, false);
        }
    }

    public void DisableEffect() => gameObject.SetActive(false);
}

/// <summary>A ground enemy's area blow: every player unit within reach is hit, with a death kind and a stun flag.</summary>
public partial class AttackEffectEnemy : Behaviour
{
    [NonSerialized] public List<GameObject> AttackedUnits = new();
    public int Damage = 20;
    public float DameDist = 1f;
    public bool OnFadeIn, OnFadeOut, PauseGame;
    public float time = 0.5f;
    public GameObject? effectO;
    public bool Stun;
    public bool EnableMassiveDamage;
    public int type;

    protected override void OnEnable()
    {
        Invoke(nameof(DisableEffect), 0.5f);
        if (effectO) Instantiate(effectO!, transform);
        AttackedUnits.Clear();
        foreach (var go in GameObject.TaggedNow("Knight"))
            if (AreaBlow.InReach(transform, go, DameDist)) AttackedUnits.Add(go);
        foreach (var go in AttackedUnits)
        {
            if (!go || go.GetComponent<EnemyLogic>() is not { } unit) continue;
            // Each hit rolls on the damage the enemy set; the roll is not stored back.
            int dame = EnableMassiveDamage ? MassiveDamage(Damage) : Damage;
            unit.TakeDame(dame, type, Stun);
        }
    }

    public int MassiveDamage(int dame) => Explosion_Enemy.MassiveRoll(dame, Random.Range(0, 100));

    public void DisableEffect() => gameObject.SetActive(false);
}
