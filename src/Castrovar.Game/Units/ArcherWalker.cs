namespace Castrovar.Game;

/// <summary>
/// The walking archer: shoots pooled arrows along an arc at its one target while it is within range, strikes
/// in contact, and may land a head shot. Squad archers (ids with "Army") read a sheet of their own layout.
/// </summary>
public class ArcherWalker : RangedUnit
{
    /// <summary>Declared for the templates; the archer does not use it.</summary>
    public float radiusDist;

    protected override bool ShowsCritic => true;

    /// <summary>Sheet lines: single archers nearDame, dame, health, armour, arrow resistance, range; squads dame, health, armour, range, -, -, -, nearDame, arrow resistance.</summary>
    protected override void ApplySheet(string[] lines)
    {
        bool army = IDUnit.Contains("Army", StringComparison.Ordinal);
        int hp = army ? 1 : 2, ar = army ? 2 : 3, dm = army ? 0 : 1, nd = army ? 7 : 0, rd = army ? 3 : 5, res = army ? 8 : 4;
        SetHealth(lines, hp);
        if (SheetInt(lines, ar) is int a) armor = a;
        if (SheetInt(lines, dm) is int d) dame = d;
        if (SheetInt(lines, nd) is int n) nearDame = n;
        if (SheetFloat(lines, rd) is float r) radiusP = r;
        if (SheetInt(lines, res) is int s) arrowResistanceP = s;
    }

    /// <summary>Releases an arrow from the shared pool at the target (animation event of the shot).</summary>
    public override void MakeArrow()
    {
        var pool = ObjectPool.SharedInstance;
        var arrow = pool ? pool!.GetPooledObject() : null;
        if (arrow is null) return;
        arrow.transform.position = transform.position + new Vector3(0, 0.25f, 0);
        // Without a target the arrow stays in the pool: no flight, no sound.
        if (!targetInter) { arrow.SetActive(false); return; }
        var shot = arrow.GetComponent<ParabolPool>();
        if (shot is null) return;
        var (d, head) = ShotDamage(dame + 1);
        shot.Dame = d;
        shot.target = targetInter;
        shot.FireAngle = 0.8f;
        shot.maxLaunch = getminSpeed();
        shot.enableHeadShot = head;
        // The flight is set up when the arrow is switched on, so its fields come first.
        arrow.SetActive(true);
        if (SoundTower._instance) SoundTower._instance!.ShootArrow();
    }
}
