namespace Castrovar.Game;

/// <summary>
/// The healer: a melee fighter with a healing circle shown every <see cref="healingCool"/> seconds, which
/// regenerates while idle and walks towards wounded allies that are neither too near nor too far.
/// </summary>
[Required(nameof(HealerKnight.circleHealing))]
public partial class HealerKnight : UnitBehaviour
{
    /// <summary>The second attack animation may be used.</summary>
    public bool blow = true;
    /// <summary>The child object carrying the <see cref="HealingCircle"/>.</summary>
    public GameObject? circleHealing;
    /// <summary>Seconds between two showings of the circle, also the delay of the first.</summary>
    public float healingCool = 6f;
    /// <summary>Idle time counted towards self-regeneration.</summary>
    [NonSerialized] public float timeregend;
    /// <summary>Health regained per second of self-regeneration.</summary>
    public int regenMultipler = 5;
    /// <summary>D of the walk to a wounded ally: allies between D and 2 D path cells away are approached.</summary>
    public float DistanceToHeal = 4f;

    /// <summary>Seconds the circle stays visible.</summary>
    public const float CircleTime = 3f;
    /// <summary>Idle seconds before self-regeneration starts.</summary>
    public const float RegenAfter = 3f;
    private const float Tick = 0.1f;

    protected override bool UsesWorldAdvance => false;
    protected override int StunChange => 6;

    protected override void OnCreated()
    {
        cantEnemies = 3;
        NoTargetMax = 50;
        KillShotPerc = 0f;
    }

    protected override void Start()
    {
        // No origin marker: the healer never walks home.
        Origin = null;
        base.Start();
        if (healingCool > 0) InvokeRepeating(nameof(EnableCircleHealing), healingCool, healingCool);
    }

    public HealingCircle? Circle => circleHealing ? circleHealing!.GetComponent<HealingCircle>() : null;

    /// <summary>Sheet lines: dame, health, armour, the circle's heal and radius.</summary>
    protected override void ApplySheet(string[] lines)
    {
        if (SheetInt(lines, 0) is int d) dame = d;
        SetHealth(lines, 1);
        if (SheetInt(lines, 2) is int a) armor = a;
        if (Circle is { } c)
        {
            if (RangedUnit.SheetFloat(lines, 3) is float h) c.HealCant = h;
            if (RangedUnit.SheetFloat(lines, 4) is float r) c.HealDist = r;
            c.AttackMode = attackModeP;
        }
    }

    // ---- the circle ----

    public void EnableCircleHealing()
    {
        if (!circleHealing) return;
        circleHealing!.SetActive(true);
        Invoke(nameof(DisableCircleHealing), CircleTime);
    }

    public void DisableCircleHealing()
    {
        if (circleHealing) circleHealing!.SetActive(false);
    }

    // ---- targeting: the nearest by path, engaged or not ----

    public override void UpdateTarget()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        var cands = Nearest(GameObject.TaggedNow("Enemy"), 2);
        if (currentGridPosition is null) RefreshCell();
        GameObject? best = null;
        gridPosition? bestCell = null;
        float bestD = radiusP;
        foreach (var c in cands)
        {
            if (!c) continue;
            var e = c.GetComponent<EnemyController>();
            if (e is null) { ListEnemy.Remove(c); continue; }
            var d = GetPathDistanceMulti(c);
            if (d.Distance <= radiusP && e.currentHeal > 0)
            {
                if (d.Distance <= bestD) { best = c; bestCell = d.GridPosition; bestD = d.Distance; }
                ListAdd(c);
            }
            else ListEnemy.Remove(c);
        }
        if (best is not null)
        {
            var e = best.GetComponent<EnemyController>()!;
            if (!e.unstopabble) e._KnightToFight = gameObject;
            SetTarget(best, bestCell);
        }
        ClaimEnemies(false);
    }

    public override void UpdateTargetM()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        var cands = Nearest(ModeCandidates(), 5);
        if (currentGridPosition is null) RefreshCell();
        GameObject? best = null;
        float bestD = radiusP;
        foreach (var c in cands)
        {
            if (!c) continue;
            if (CandidateHealth(c) <= 0) { ListEnemy.Remove(c); continue; }
            var d = GetPathDistanceMulti(c);
            if (d.Distance <= radiusP)
            {
                if (d.Distance <= bestD) { best = c; bestD = d.Distance; }
                ListAdd(c);
            }
            else ListEnemy.Remove(c);
        }
        if (best is not null)
        {
            MakeFightBack(best);
            SetTarget(best, null);
        }
        ClaimUnits(true);
    }

    /// <summary>No chase limit: the goal follows the target; away from home the gate or nothing sends it to the gate.</summary>
    public override void UpdatePosition()
    {
        if (Normal) { if (targetInter) GoalAt(targetInter!); return; }
        if (targetInter && targetInter!.GetComponent<EnemyLogic>() is not null) GoalAt(targetInter);
        else SetObjectiveFinal();
    }

    // ---- the tick ----

    public override void UpdateR()
    {
        if (Manager.isFinishing) { _anim.enabled = false; return; }
        if (isDeadP || StunnedP) return;
        if (!targetInter)
        {
            isAttacking = false;
            allowMove = true;
            SetChange(0);
            RegendHeal();
            if (NoTarget < NoTargetMax) NoTarget++;
            MoveToHeal();
            return;
        }
        NoTarget = 0;
        allowMove = true;
        if (GetDistanceToTarget()) AttackEnemy();
        else if (!isAttacking) MoveToObjective();
    }

    /// <summary>Self-regeneration at an idle tick: after 3 s of idle time, <see cref="regenMultipler"/> health a second, never above full.</summary>
    public void RegendHeal()
    {
        timeregend += Tick;
        if (timeregend < RegenAfter) return;
        if (currentHealP > 0 && currentHealP < maxHealP) currentHealP = Math.Min(maxHealP, currentHealP + regenMultipler * Tick);
        if (currentHealP >= maxHealP)
        {
            currentHealP = maxHealP;
            timeregend = 0;
        }
        UpdateBar();
    }

    /// <summary>Walks one cell towards the first wounded ally (of the 5 nearest) between D and 2 D path cells away.</summary>
    public void MoveToHeal()
    {
        if (isMoving) return;
        var all = new List<GameObject>(GameObject.TaggedNow(attackModeP ? "EnemyM" : "Knight"));
        var cands = all.Count > 5 ? SortFlat(all).Take(5).ToList() : all;
        float D = DistanceToHeal;
        foreach (var c in cands)
        {
            if (!c || c.GetComponent<EnemyLogic>() is not { } u) continue;
            // A dead ally cannot be healed any more.
            if (u.isDead || u.currentHeal >= u.maxHeal) continue;
            int a = GetPathDistance(c);
            if (a > D && a < 2 * D)
            {
                GoalAt(c);
                MoveToObjective();
                return;
            }
        }
    }

    // ---- the blow ----

    public override void AttackEnemy()
    {
        allowMove = false;
        if (isAttacking) return;
        CheckFlipWith(targetInter!.transform.position);
        isAttacking = true;
        Invoke(nameof(setISAttackingfalse), coldown);
        Invoke(nameof(GiveDame), GiveDameDelay);
        if (Normal && targetInter.GetComponent<EnemyController>() is { } e) e.StartAttack = true;
        SetChange(Roll(0, 2) == 1 && blow ? 4 : 2);
        _anim.SetSpeed(1f);
    }

    /// <summary>A blow of 1 to <see cref="UnitBehaviour.dame"/> - 1; the enemy's armour applies; no kill shot.</summary>
    public override void GiveDame()
    {
        if (!targetInter) return;
        var tg = targetInter!;
        int r = Roll(1, dame);
        if (tg.GetComponent<EnemyController>() is { } e)
        {
            FightSound();
            e.TakeDamePhysic(r, false, false);
            if (e.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<EnemyLogic>() is { } u)
        {
            FightSound();
            u.TakeDame(r, 0, false);
            if (u.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<Door>() is { } door) HitDoor(door, r);
    }

    // ---- death ----

    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
    {
        atBloodPos = false;
        switch (endType)
        {
            case 0: change = 3; effect = BloodEffect; atBloodPos = true; return true;
            case 1: change = 5; effect = fireEnd; return true;
            case 3: change = 8; effect = VanishEffect; return true;
            default: change = 0; effect = null; return false;
        }
    }

    public override void EndAnimDeadFire() => Destroy(gameObject, 0.1f);
}
