namespace Castrovar.Game;

/// <summary>
/// The javelin thrower: as the walking archer, but each throw creates a javelin from <see cref="RangedUnit.rangeWeapon"/>,
/// the long search takes the first foe found, and it takes hits as the family does.
/// </summary>
[Required(nameof(Lancer.rangeWeapon))]
public class Lancer : RangedUnit
{
    /// <summary>Declared for the templates; not used.</summary>
    public int magicResistance;
    /// <summary>Declared for a self-regeneration that nothing runs.</summary>
    public float timeregend;
    public int regenMultipler = 5;

    private static readonly Func<MyPathNode[,], ThrowerSolver> s_solver = static g => new ThrowerSolver(g);
    protected override SpatialAStar<MyPathNode, object?> Solver() => Game!.Solver(s_solver);

    protected override bool NearSound => false;

    /// <summary>Sheet lines: dame, nearDame, health, armour, range.</summary>
    protected override void ApplySheet(string[] lines)
    {
        SetHealth(lines, 2);
        if (SheetInt(lines, 3) is int a) armor = a;
        if (SheetInt(lines, 0) is int d) dame = d;
        if (SheetInt(lines, 1) is int n) nearDame = n;
        if (SheetFloat(lines, 4) is float r) radiusP = r;
    }

    protected override void HitTaken() { }

    /// <summary>The throw plays the melee sound and puts the target first among the claimed.</summary>
    protected override void BeforeShotAnimation()
    {
        FightSound();
        if (targetInter && ListEnemyCapted is { Count: > 0 }) ListEnemyCapted[0] = targetInter!;
    }

    /// <summary>Creates the javelin at the target (animation event of the throw); no sound.</summary>
    public override void MakeArrow()
    {
        if (!rangeWeapon) return;
        var javelin = Instantiate(rangeWeapon!, transform.position + new Vector3(0, 0.25f, 0));
        var shot = javelin.GetComponent<Parabol>();
        if (!targetInter || shot is null) { Destroy(javelin); return; }
        var (d, head) = ShotDamage(dame);
        shot.Dame = d;
        shot.target = targetInter;
        shot.FireAngle = 0.8f;
        shot.maxLaunch = getminSpeed();
        shot.enableHeadShot = head;
    }

    /// <summary>The first foe of the mode's tags, unsorted.</summary>
    public override void EnableSensorLong()
    {
        var cands = ModeCandidates();
        RefreshCell();
        if (cands.Count > 0) SetTarget(cands[0], null);
    }

    public override void EndAnimDeadFire() => Destroy(gameObject, 0.1f);
}
