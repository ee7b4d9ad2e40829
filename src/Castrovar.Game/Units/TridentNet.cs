namespace Castrovar.Game;

/// <summary>
/// The net thrower: throws a net that holds what it hits at a target that can be held, otherwise walks up and
/// strikes with a trident for a fixed damage. At home a target comes only from the long search; a throw drops it.
/// </summary>
[Required(nameof(TridentNet.rangeWeapon))]
public class TridentNet : RangedUnit
{
    /// <summary>Damage of the trident blow.</summary>
    public int freezeDame = 1;
    /// <summary>Seconds a net holds what it hits.</summary>
    public float timeFreeze = 1f;
    /// <summary>Declared for a self-regeneration that nothing runs.</summary>
    public float timeregend;
    public int regenMultipler = 5;

    private static readonly Func<MyPathNode[,], ThrowerSolver> s_solver = static g => new ThrowerSolver(g);
    protected override SpatialAStar<MyPathNode, object?> Solver() => Game!.Solver(s_solver);

    protected override bool UsesWorldAdvance => false;
    protected override float ContactDistance => 0.15f;
    protected override bool NearSound => false;
    protected override bool ListsDead => true;
    protected override bool PicksInNormalMode => false;
    protected override bool SearchesWhileTargeted => true;
    protected override bool TakesGateFromSearch => true;

    protected override void Start()
    {
        // The net thrower has no origin marker and never walks home.
        Origin = null;
        base.Start();
    }

    /// <summary>Sheet lines: nearDame, freezeDame, hold time, health, armour, range.</summary>
    protected override void ApplySheet(string[] lines)
    {
        SetHealth(lines, 3);
        if (SheetInt(lines, 4) is int a) armor = a;
        if (SheetFloat(lines, 2) is float f) timeFreeze = f;
        if (SheetInt(lines, 0) is int n) nearDame = n;
        if (SheetInt(lines, 1) is int z) freezeDame = z;
        if (SheetFloat(lines, 5) is float r) radiusP = r;
    }

    protected override void HitTaken() { }

    protected override bool TargetDead()
    {
        var tg = targetInter!;
        if (!Normal || eventMode)
        {
            if (tg.GetComponent<Door>() is { } door) return door.isDead;
            return tg.GetComponent<EnemyLogic>() is { isDead: true };
        }
        return tg.GetComponent<EnemyController>() is { isDead: true };
    }

    /// <summary>Whether a net can hold the target: a ground enemy free to move and no boss, or a unit not stunned.</summary>
    public bool Holdable(GameObject tg) =>
        tg.GetComponent<EnemyController>() is { } e ? e.AllowMove && !e.Boss
        : tg.GetComponent<EnemyLogic>() is { } u && !u.Stunned;

    protected override void Engage()
    {
        if (GetDistanceToTarget()) AttackEnemyNear();
        else if (Holdable(targetInter!)) AttackEnemy();
        else MoveToObjective();
    }

    /// <summary>Once idle long enough, the long search runs at every idle tick, in every mode; no alarm, no walk home.</summary>
    protected override void Idle()
    {
        if (NoTarget >= NoTargetMax) EnableSensorLong();
        else NoTarget++;
    }

    public override void EnableSensorLong()
    {
        var cands = ModeCandidates();
        RefreshCell();
        if (cands.Count > 0) SetTarget(cands[0], null);
    }

    public override void MoveToOrigin() { }

    protected override void BeforeShotAnimation()
    {
        FightSound();
        if (targetInter && ListEnemyCapted is { Count: > 0 }) ListEnemyCapted[0] = targetInter!;
    }

    private void Search()
    {
        if (Normal) UpdateTarget();
        else UpdateTargetM();
    }

    /// <summary>Throws the net (animation event of the throw): damage 1 and the hold time; then the target is dropped.</summary>
    public override void MakeArrow()
    {
        if (!rangeWeapon) return;
        var net = Instantiate(rangeWeapon!, transform.position + new Vector3(0, 0.25f, 0));
        var shot = net.GetComponent<Parabol>();
        if (!targetInter || shot is null) { Destroy(net); return; }
        shot.Dame = 1;
        shot.TimeFreeze = timeFreeze;
        var tg = targetInter!;
        bool refused = !Normal
            ? tg.GetComponent<EnemyLogic>() is not { isDead: false }
            : tg.GetComponent<EnemyController>() is not { Boss: false };
        if (refused)
        {
            Search();
            Destroy(net);
            return;
        }
        shot.target = tg;
        shot.FireAngle = 0.8f;
        shot.maxLaunch = getminSpeed();
        shot.enableHeadShot = false;
        targetInter = null;
        Search();
    }

    /// <summary>
    /// The trident's fixed damage: <see cref="freezeDame"/> on a stunned unit or on an enemy held by a net
    /// (its movement stopped), <see cref="RangedUnit.nearDame"/> otherwise.
    /// </summary>
    protected override int NearRoll(GameObject target) =>
        target.GetComponent<EnemyController>() is { } e ? (e.AllowMove ? nearDame : freezeDame)
        : target.GetComponent<EnemyLogic>() is { Stunned: true } ? freezeDame : nearDame;

    protected override int NearGateRoll() => nearDame;

    protected override void UnitKilled()
    {
        targetInter = null;
        if (attackModeP) SetObjectiveFinal();
    }

    public override void EndAnimDeadFire() => Destroy(gameObject, 0.1f);
}
