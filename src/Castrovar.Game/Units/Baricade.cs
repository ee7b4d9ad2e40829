namespace Castrovar.Game;

/// <summary>
/// The barricade: placed on a cell, it never walks; it holds up to <see cref="UnitBehaviour.cantEnemies"/> enemies,
/// faces its target, and when the target stands in contact strikes every listed enemy in a narrow band in
/// front of it, pushing each back, while its area effect hits the foes around it.
/// </summary>
public partial class Baricade : UnitBehaviour, EnemyLogic
{
    /// <summary>The child carrying the area effect; hidden except during a blow.</summary>
    public GameObject? AttackEffect;
    /// <summary>Declared for a self-regeneration that nothing runs.</summary>
    public int regenMultipler = 5;

    /// <summary>Half-height of the band in front that a blow sweeps.</summary>
    public const float BandHalfHeight = 0.2f;

    protected override bool UsesWorldAdvance => false;
    protected override float ContactDistance => 0.2f;

    public override string IDUnitString { get => "Baricade"; set { } }

    protected override void OnCreated()
    {
        // The barricade's keys are fixed texts: "Baricadeupgrade" and "UpgradeBaricadeDescription" + level.
        IDUnit = "Baricade";
        cantEnemies = 10;
        NoTargetMax = 20;
        KillShotPerc = 0f;
    }

    protected override void Start()
    {
        Origin = null;
        base.Start();
        IDUnitP = "Baricade";
        // An attacking barricade turns towards the gate.
        if (attackModeP && Objective && Objective!.GetComponent<Door>() is not null)
            CheckFlipWith(new Vector3(ObjectivePosition.X, ObjectivePosition.Y, 0));
    }

    /// <summary>The range is the template's, never doubled.</summary>
    protected override void StartSearchTimer()
    {
        if (attackModeP || defenseModeP) InvokeRepeating(nameof(UpdateTargetM), FirstSearchDelay, SearchPeriod);
        else InvokeRepeating(nameof(UpdateTarget), FirstSearchDelay, SearchPeriod);
    }

    private AttackEffect? Effect => AttackEffect ? AttackEffect!.GetComponent<AttackEffect>() : null;

    /// <summary>Sheet lines: dame, health, armour, arrow resistance, enemies held; the area effect deals a quarter of dame.</summary>
    protected override void ApplySheet(string[] lines)
    {
        SetHealth(lines, 1);
        if (SheetInt(lines, 2) is int a) armor = a;
        if (SheetInt(lines, 0) is int d) dame = d;
        if (SheetInt(lines, 4) is int c) cantEnemies = c;
        if (SheetInt(lines, 3) is int r) arrowResistanceP = r;
        if (Effect is { } fx) fx.Damage = dame / 4;
    }

    // ---- targeting by straight distance ----

    public override void UpdateTarget()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        foreach (var go in GameObject.TaggedNow("Enemy"))
        {
            if (!go) continue;
            if (go.GetComponent<EnemyController>() is { } e && DistTo(go) <= radiusP && e.currentHeal > 0) ListAdd(go);
            else ListEnemy.Remove(go);
        }
        ClaimEnemies(false);
        if (targetInter) return;
        var pick = NearestListedInRange();
        if (pick is null) return;
        if (pick.GetComponent<EnemyController>() is { unstopabble: false } pe) pe._KnightToFight = gameObject;
        SetTarget(pick, null);
    }

    public override void UpdateTargetM()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        foreach (var go in ModeCandidates())
        {
            if (!go) continue;
            float health = DistTo(go) <= radiusP ? CandidateHealth(go) : 0f;
            if (health > 0) ListAdd(go);
            else ListEnemy.Remove(go);
        }
        RemoveNull();
        if (ListEnemy.Count > 0) ClaimUnits(true);
        if (targetInter) return;
        var pick = NearestListedInRange();
        if (pick is null) return;
        if (pick.GetComponent<EnemyLogic>() is { } u && !u.target) u.target = gameObject;
        SetTarget(pick, null);
    }

    /// <summary>Takes a target and faces it (not the gate, which it never walks to).</summary>
    public override void SetTarget(GameObject enemy, gridPosition? pos)
    {
        if (!enemy) return;
        if (!Normal)
        {
            targetInter = enemy;
            if (enemy.GetComponent<EnemyLogic>() is null) SetObjectiveFinal();
            else CheckFlipWith(enemy.transform.position);
            return;
        }
        if (enemy.GetComponent<EnemyController>() is not { onLevel: true }) return;
        targetInter = enemy;
        CheckFlipWith(enemy.transform.position);
    }

    public override void UpdatePosition()
    {
        if (!targetInter) return;
        if (!Normal && targetInter!.GetComponent<EnemyLogic>() is null) SetObjectiveFinal();
        else CheckFlipWith(targetInter!.transform.position);
    }

    /// <summary>The tick: no walking, no idle count, no long search; strikes a target in contact.</summary>
    public override void UpdateR()
    {
        if (Manager.isFinishing) { _anim.enabled = false; return; }
        if (isDeadP || StunnedP) return;
        if (!targetInter)
        {
            isAttacking = false;
            allowMove = true;
            SetChange(0);
            return;
        }
        allowMove = true;
        if (GetDistanceToTarget())
        {
            CheckFlipWith(targetInter!.transform.position);
            AttackEnemy();
        }
    }

    public override void MoveToOrigin() { }

    /// <summary>Starts a blow; the attack animation lands it through <see cref="GiveDame"/>.</summary>
    public override void AttackEnemy()
    {
        allowMove = false;
        if (isAttacking) return;
        isAttacking = true;
        Invoke(nameof(setISAttackingfalse), coldown);
        if (Normal && targetInter && targetInter!.GetComponent<EnemyController>() is { } e) e.StartAttack = true;
        SetChange(2);
    }

    /// <summary>Whether an object stands in the band in front of the barricade.</summary>
    public bool InFront(GameObject go)
    {
        var me = transform.position;
        var p = go.transform.position;
        bool front = FacingLeft ? p.X <= me.X : p.X > me.X;
        return front && MathF.Abs(me.Y - p.Y) <= BandHalfHeight;
    }

    /// <summary>The frontal blow: the area effect, then every listed enemy in the band is pushed back and hit.</summary>
    public override void GiveDame()
    {
        EnableEffect();
        if (!targetInter) return;
        var tg = targetInter!;
        var sound = SoundTower._instance;
        if (tg.GetComponent<EnemyController>() is { } target)
        {
            if (sound) sound!.MassiveAttackSound();
            foreach (var go in ListEnemy.ToArray())
            {
                if (!go || go.GetComponent<EnemyController>() is not { } e || !InFront(go)) continue;
                e.Delay(transform.position);
                e.TakeDamePhysic(Roll(1, dame), false, false);
            }
            if (target.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<EnemyLogic>() is { } u)
        {
            if (sound) sound!.MassiveAttackSound();
            u.TakeDame(Roll(1, dame), 0, false);
            if (u.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<Door>() is { } door)
        {
            if (sound) sound!.MassiveAttackSound();
            door.TakeDame(Roll(1, dame));
            if (door.currentHeal <= 0) targetInter = null;
        }
    }

    public void EnableEffect()
    {
        if (!AttackEffect) return;
        AttackEffect!.SetActive(true);
        Invoke(nameof(DisableEffect), 0.2f);
    }

    public void DisableEffect()
    {
        if (AttackEffect) AttackEffect!.SetActive(false);
    }

    /// <summary>As the family, with a stun that shows no animation.</summary>
    public override void TakeDame(int _dame, int type, bool stun)
    {
        if (currentHealP <= 0) { if (!isDeadP) Die(type); return; }
        if (isDeadP) return;
        int damage = _dame - Roll(0, armor);
        if (damage <= 0) MissEvent();
        currentHealP -= Math.Max(damage, 0);
        if (currentHealP > 0)
        {
            UpdateBar();
            if (stun && !StunnedP)
            {
                StunnedP = true;
                Invoke(nameof(EndStun), StunTime);
            }
        }
        else Die(type);
    }

    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
    {
        atBloodPos = false;
        switch (endType)
        {
            case 0:
            case 2: change = 3; effect = BloodEffect; atBloodPos = true; return true;
            case 1: change = 5; effect = fireEnd; return true;
            case 3: change = 8; effect = VanishEffect; return true;
            default: change = 0; effect = null; return false;
        }
    }

    /// <summary>Being shot at does not turn the barricade.</summary>
    public new void SetObjectiveRelative(GameObject enemy) { }
}
