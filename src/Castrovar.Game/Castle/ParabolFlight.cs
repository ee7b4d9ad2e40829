namespace Castrovar.Game;

/// <summary>
/// What every projectile of the arc family shares: the shot's data, the flight state and the arc step
/// (<see cref="Ballistic"/>). Each projectile decides when it steps and what an impact does.
/// </summary>
public abstract class ParabolFlight : Behaviour
{
    [NonSerialized] public GameObject? target;
    [SerializeField] private int _dame;
    public int Dame { get => _dame; set => _dame = value; }
    public float speed = 0.5f;
    public float speedUpOverTime = 0.1f;
    public float ballisticOffset = 0.5f;
    public bool freezeRotation;
    public bool isArrow;
    public GameObject? particalO;
    [NonSerialized] public GameObject? _partical;
    public bool buildingDamage;
    [NonSerialized] public bool sw;
    [NonSerialized] public bool actived;
    [NonSerialized] public Vector3 latePos;
    [NonSerialized] public Vector2 originPoint, aimPoint, myVirtualPosition, myPreviousPosition;
    [NonSerialized] public float counter;
    [NonSerialized] public SpriteRenderer? sprite;

    /// <summary>The impact particle has been shown (from then on it is left to itself).</summary>
    protected bool _particalShown;

    /// <summary>
    /// The template's data and a flight not yet begun, as a fresh copy of <paramref name="o"/> has them (a pooled
    /// arrow handed out again).
    /// </summary>
    protected void ResetFlightFrom(ParabolFlight o)
    {
        target = null;
        _dame = o._dame; speed = o.speed; speedUpOverTime = o.speedUpOverTime; ballisticOffset = o.ballisticOffset;
        freezeRotation = o.freezeRotation; isArrow = o.isArrow; particalO = o.particalO; buildingDamage = o.buildingDamage;
        _partical = null;
        _particalShown = false;
        sw = actived = false;
        latePos = default;
        originPoint = aimPoint = myVirtualPosition = myPreviousPosition = default;
        counter = 0f;
        sprite = null;
    }

    /// <summary>One step of the flight.</summary>
    public abstract void Move();

    /// <summary>Looks up the sprite and hides it until the first step.</summary>
    protected void HideSprite()
    {
        sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite) sprite!.enabled = false;
    }

    /// <summary>The straight line and the shown point start where the projectile is.</summary>
    protected void SetOrigin() => originPoint = myVirtualPosition = myPreviousPosition = transform.position2;

    /// <summary>The target while it lives, else where it was last seen.</summary>
    protected Vector2 CurrentAim => target ? target!.transform.position2 : new Vector2(latePos.X, latePos.Y);

    /// <summary>
    /// Advances the flight by <paramref name="dt"/> towards <paramref name="aim"/>: the clock, the speed (gaining
    /// <see cref="speedUpOverTime"/> per second), the shown point on the arc, the heading and the sprite.
    /// </summary>
    protected void StepArc(float dt, ref float flightSpeed, Vector2 aim)
    {
        counter += dt;
        flightSpeed += dt * speedUpOverTime;
        aimPoint = aim;
        var p = Ballistic.Step(originPoint, aim, ref myVirtualPosition, counter, flightSpeed, ballisticOffset);
        transform.position = new Vector3(p.X, p.Y, 0);
        if (!freezeRotation) Ballistic.LookAtDirection2D(transform, p - myPreviousPosition);
        myPreviousPosition = p;
        if (sprite) sprite!.enabled = true;
    }

    /// <summary>Creates the hidden impact particle from <see cref="particalO"/>, armed by <see cref="ArmPartical"/>.</summary>
    protected void CreatePartical()
    {
        if (!particalO) return;
        _partical = Instantiate(particalO!, transform.position);
        ArmPartical(_partical);
        _partical.SetActive(false);
        _particalShown = false;
    }

    /// <summary>Hands the shot's damage to the particle's explosion.</summary>
    protected virtual void ArmPartical(GameObject partical) => Ballistic.ArmParticle(partical, Dame, buildingDamage);

    /// <summary>Shows the impact particle once.</summary>
    protected void ShowPartical()
    {
        if (_particalShown) return;
        _particalShown = true;
        _partical!.SetActive(true);
    }

    protected void SetBodyStatic()
    {
        if (GetComponent<Rigidbody2D>() is { } rb) rb.bodyType = RigidbodyType2D.Static;
    }

    protected void SetCollider(bool on)
    {
        foreach (var c in GetComponents<Collider2D>()) c.enabled = on;
    }
}

/// <summary>
/// A projectile aimed at a target object (<see cref="Parabol"/>, <see cref="ParabolPool"/>,
/// <see cref="ParabolExplosion"/>): follows it, flies on to where it was last seen when it is gone, and on touching
/// it stops, shows its particle (and cluster blast) and ends a moment later.
/// </summary>
public abstract class ParabolShot : ParabolFlight
{
    [NonSerialized] public bool enableHeadShot;
    /// <summary>Set by some shooters; only the catapult stone's launch uses them.</summary>
    public float maxLaunch = 10f;
    public float FireAngle = 1.57075f;
    public bool isBoom;
    public GameObject? boom;

    /// <summary>As <see cref="ParabolFlight.ResetFlightFrom"/>, with the shot's own data.</summary>
    protected void ResetShotFrom(ParabolShot o)
    {
        ResetFlightFrom(o);
        enableHeadShot = false;
        maxLaunch = o.maxLaunch; FireAngle = o.FireAngle; isBoom = o.isBoom; boom = o.boom;
    }

    /// <summary>Ends the flight (how depends on the projectile).</summary>
    public abstract void onDestroy();

    /// <summary>The target is gone and the shot has not reached where it was: it falls there.</summary>
    public abstract void isFallingNoTarget();

    /// <summary>Arms the flight once the target is known; the arrows call it 0.35 s after their first tick.</summary>
    public virtual void PreLaunch()
    {
        if (!target) return;
        sw = true;
        actived = true;
    }

    /// <summary>
    /// Sets a flight up: the hidden sprite, the impact particle and the line from here to the target.
    /// False without a target (the caller then ends the flight).
    /// </summary>
    protected bool BeginFlight()
    {
        HideSprite();
        CreatePartical();
        sw = true;
        if (!target) return false;
        aimPoint = target!.transform.position2;
        SetOrigin();
        return true;
    }

    /// <summary>
    /// Follows the target for this tick; with the target gone the shot steps on and ends on its last seen point.
    /// False when the target is gone.
    /// </summary>
    protected bool FollowTarget()
    {
        if (!target)
        {
            Move();
            find_erro();
            return false;
        }
        latePos = target!.transform.position;
        return true;
    }

    /// <summary>The arrows' 0.05 s tick: spinning when <paramref name="twist"/>, launched 0.35 s after the first sight.</summary>
    protected void ArrowTick(bool twist)
    {
        if (Time.timeScale <= 0f) return;
        if (twist && sprite)
        {
            var st = sprite!.transform;
            st.localEulerZ = (st.localEulerZ % 360f + 360f) % 360f + 360f * Time.deltaTime;
        }
        if (!FollowTarget()) return;
        if (!actived) Invoke(nameof(PreLaunch), 0.35f);
        else if (sw) Move();
    }

    public void find_erro()
    {
        if (!sw) return;
        if (Vector3.Distance(transform.position, latePos) > 0.2f) isFallingNoTarget();
        else onDestroy();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!target || other.gameObject != target) return;
        HitTarget();
    }

    /// <summary>The touch of the target: the shot stops and ends 0.1 s later.</summary>
    protected virtual void HitTarget()
    {
        StopFalling();
        Invoke(nameof(onDestroy), 0.1f);
    }

    /// <summary>A head shot on the target, when enabled: a living enemy shows it, a unit killed by the shot reports it.</summary>
    protected void GiveHeadShot()
    {
        if (!enableHeadShot || !target) return;
        if (target!.GetComponent<EnemyController>() is { } e)
        {
            if (!e.isDead) e.HeadShot();
        }
        else if (target.GetComponent<EnemyLogic>() is { isDead: true } u) u.HeadShotEvent();
    }

    public void StopFalling()
    {
        sw = false;
        InstancePartical();
        StopBody();
        SetCollider(false);
    }

    /// <summary>Stops the body at the impact.</summary>
    protected virtual void StopBody() => SetBodyStatic();

    public void InstancePartical()
    {
        if (!_partical) return;
        if (isArrow)
        {
            PlaceArrowPartical();
            return;
        }
        _partical!.transform.position = transform.position;
        ShowPartical();
        if (isBoom) Boom_Explosion();
    }

    /// <summary>An arrow's particle: on the target it hit, or dropped (how depends on the projectile).</summary>
    protected abstract void PlaceArrowPartical();

    /// <summary>Shows the impact particle on the target.</summary>
    protected void ShowOnTarget()
    {
        _partical!.transform.position = target!.transform.position;
        ShowPartical();
    }

    /// <summary>The target's health when the arrow's particle is placed; null for a target gone or of no known kind.</summary>
    protected float? TargetHealth() => target ? Ballistic.TargetHealth(target!) : null;

    public void Boom_Explosion()
    {
        if (boom)
        {
            var b = Instantiate(boom!, transform.position);
            if (b.GetComponent<Boom_Explosion>() is { } cluster) cluster.dame = Dame;
        }
        onDestroy();
    }
}
