namespace Castrovar.Game;

/// <summary>Shared hit of the two damage parts: hurts the target by its kind and adds poison or a freeze.</summary>
internal static class ArrowHit
{
    /// <summary>Deals the hit; false when the target is of no damageable kind (the projectile is then left alone).</summary>
    public static bool Damage(GameObject? target, int dame, bool isFreeze, bool isFire, bool headShot)
    {
        if (!target) return false;
        if (target!.GetComponent<EnemyController>() is { } enemy)
        {
            int amount = Math.Max(0, isFreeze ? dame : dame - enemy.ResistanArrows);
            enemy.TakeDamePhysic(amount, isFreeze, headShot);
            return true;
        }
        if (target.GetComponent<EnemyLogic>() is { } unit)
        {
            unit.TakeDame(Mathf.RoundToInt(dame - unit.arrowResistance), isFire ? 1 : 0, false);
            if (headShot) unit.HeadShotEvent();
            return true;
        }
        if (target.GetComponent<ArcherTower>() is { } tower) { tower.TakeDame(dame); return true; }
        if (target.GetComponent<Door>() is { } door) { door.TakeDame(dame); return true; }
        if (target.GetComponent<Wonder>() is { } wonder) { wonder.TakeDame(dame); return true; }
        return false;
    }

    /// <summary>
    /// Takes the target and damage from the projectile the part sits on: a <typeparamref name="TShot"/> (with its
    /// freeze time), else a volley arrow; on anything else the part keeps what it has.
    /// </summary>
    public static void ReadShot<TShot>(Transform? parent, Func<TShot, float> freezeOf, ref GameObject? target, ref int dame, ref float timeFreeze)
        where TShot : ParabolFlight
    {
        if (parent is null) return;
        if (parent.GetComponent<TShot>() is { } p)
        {
            target = p.target;
            dame = p.Dame;
            timeFreeze = freezeOf(p);
        }
        else if (parent.GetComponent<ParabolStatic>() is { } s)
        {
            target = s.target;
            dame = s.Dame;
        }
    }

    public static void After(Behaviour part, GameObject? target, bool isPoison, GameObject? poisonEffect, int damepoison, bool isFreeze, float timeFreeze)
    {
        foreach (var c in part.GetComponents<Collider2D>()) c.enabled = false;
        if (!target) return;
        if (isPoison && poisonEffect)
        {
            var fx = EngineObject.Instantiate(poisonEffect!, target!.transform.position);
            if (fx.GetComponent<Poison_Effect>() is { } poison) poison.Dame = damepoison;
            fx.transform.SetParent(target.transform, true);
            fx.SetActive(true);
        }
        if (isFreeze)
        {
            if (target!.GetComponent<EnemyController>() is { } enemy) enemy.Trap(timeFreeze);
            if (target.GetComponent<EnemyLogic>() is { } unit) unit.Trap(timeFreeze);
        }
    }
}

/// <summary>
/// What the two damage parts at a projectile's tip share: the hit's extras (poison, freeze, fire), the hit itself
/// and the projectile's end when the target took it.
/// </summary>
public abstract class ArrowTip : Behaviour
{
    public bool isPoison;
    public bool isFreeze;
    public bool isFire;
    [SerializeField] private int _damepoison;
    public int damepoison { get => _damepoison; set => _damepoison = value; }
    public GameObject? poisonEffect;
    [NonSerialized] public int dame;
    [NonSerialized] public float timeFreeze;
    [NonSerialized] public GameObject? target;
    public bool headShot;

    public void Damage()
    {
        if (ArrowHit.Damage(target, dame, isFreeze, isFire, headShot) && transform.parent is { } parent)
            EndShot(parent.gameObject);
        ArrowHit.After(this, target, isPoison, poisonEffect, damepoison, isFreeze, timeFreeze);
    }

    /// <summary>Ends the projectile the part sits on after a hit.</summary>
    protected abstract void EndShot(GameObject shot);
}

/// <summary>The damage part at the tip of a projectile that is destroyed after use; it acts when it starts.</summary>
public class Arrow_Dame : ArrowTip, IReusablePart
{
    protected override void Start()
    {
        ArrowHit.ReadShot<Parabol>(transform.parent, p => p.TimeFreeze, ref target, ref dame, ref timeFreeze);
        Damage();
    }

    protected override void EndShot(GameObject shot) => EffectPool.End(shot);

    public void ResetFrom(Component original)
    {
        var o = (Arrow_Dame)original;
        isPoison = o.isPoison; isFreeze = o.isFreeze; isFire = o.isFire; damepoison = o.damepoison;
        poisonEffect = o.poisonEffect; headShot = o.headShot;
        dame = 0;
        timeFreeze = 0f;
        target = null;
    }
}

/// <summary>The damage part at the tip of a pooled arrow; it acts each time the arrow activates it at impact.</summary>
public class Arrow_DamePool : ArrowTip
{
    protected override void OnEnable()
    {
        foreach (var c in GetComponents<Collider2D>()) c.enabled = true;
        ArrowHit.ReadShot<ParabolPool>(transform.parent, p => p.TimeFreeze, ref target, ref dame, ref timeFreeze);
        Damage();
    }

    protected override void EndShot(GameObject shot) => shot.SetActive(false);
}

/// <summary>A poison on a player unit: <see cref="Dame"/> direct damage once a second, <see cref="Shots"/> times.</summary>
public class Poison_Effect : Behaviour
{
    [NonSerialized] public int Dame;
    public int Shots;
    public int ShotsGive;

    private EnemyLogic? Unit => transform.parent is { } p && p ? p.GetComponent<EnemyLogic>() : null;

    protected override void Start()
    {
        var unit = Unit;
        if (unit is null)
        {
            Destroy(gameObject);
            return;
        }
        unit.PoisonDame();
        Invoke(nameof(PoisonDame), 1f);
    }

    public void PoisonDame()
    {
        GiveDame();
        ShotsGive++;
        if (ShotsGive < Shots) Invoke(nameof(PoisonDame), 1f);
        else Destroy(gameObject);
    }

    public void GiveDame() => Unit?.TakeDirectDame(Dame);

    protected override void OnDestroy() => Unit?.EndPoisonDame();
}

/// <summary>The net's slow: copies its projectile's target and damage; reacts to nothing.</summary>
public class Net_Slow : Behaviour
{
    [NonSerialized] public GameObject? target;
    [NonSerialized] public int dame;

    protected override void Start()
    {
        if (transform.parent is { } parent && parent.GetComponent<Parabol>() is { } p)
        {
            target = p.target;
            dame = p.Dame;
        }
    }
}

/// <summary>Marks a poisoned arrow's look; no behaviour.</summary>
public class Arrow_Poison : Behaviour { }

/// <summary>Marks a heal effect's look; no behaviour.</summary>
public class HealEffect : Behaviour { }
