namespace Castrovar.Game;

/// <summary>
/// Heavy melee fighter: one blow in two, at random, is a smash that pushes back and hits every listed enemy in a
/// narrow band in front of it and switches on its area strike. No kill shot, no critical death.
/// </summary>
public class Smasher : UnitBehaviour
{
    /// <summary>The child carrying the area strike, switched on for each smash.</summary>
    public GameObject? AttackEffect;

    protected override bool UsesWorldAdvance => false;
    protected override bool CopiesHealthFirst => false;
    protected override float ContactDistance => 0.2f;
    protected override int StunChange => 6;
    protected override bool AlarmNeedsIdle => false;

    protected override void ApplySheet(string[] lines)
    {
        if (SheetInt(lines, 0) is int d) dame = d;
        if (AttackEffect && AttackEffect!.GetComponent<AttackEffect>() is { } area && SheetInt(lines, 1) is int ad) area.Damage = ad;
        SetHealth(lines, 2);
        if (SheetInt(lines, 3) is int a) armor = a;
        if (SheetInt(lines, 4) is int c) cantEnemies = c;
    }

    public override void UpdateTarget() => SearchNearestNormal(false);

    public override void UpdateTargetM() => SearchNearestM(true);

    /// <summary>No chase limit: the goal follows the target.</summary>
    public override void UpdatePosition()
    {
        if (!Normal && (!targetInter || targetInter!.GetComponent<EnemyLogic>() is null)) { SetObjectiveFinal(); return; }
        if (targetInter) GoalAt(targetInter!);
    }

    /// <summary>A guarding Smasher restarts its idle count before each alarm check, so it acts once every idle period.</summary>
    protected override void Idle()
    {
        if (UnitType == 0 || attackModeP || eventMode) EnableSensorLong();
        else
        {
            NoTarget = 0;
            if (!EnableAlarmObjectiveDefense()) MoveToOrigin();
        }
    }

    public override void EnableSensorLong() => SensorNearest(true);

    public override List<GameObject> ListEnemySort(List<GameObject> list) => SortFlat(list);
    public override GameObject? FirstOfSort(IReadOnlyList<GameObject> list) => NearestFlat(list);

    /// <summary>An ordinary blow (lands after 0.5 s) or a smash (lands on its animation's event), at even odds.</summary>
    public override void AttackEnemy()
    {
        allowMove = false;
        if (isAttacking) return;
        CheckFlipWith(targetInter!.transform.position);
        isAttacking = true;
        if (Normal && targetInter.GetComponent<EnemyController>() is { } e) e.StartAttack = true;
        int r = Random.Range(0, 2);
        Invoke(nameof(setISAttackingfalse), coldown);
        if (r == 0)
        {
            Invoke(nameof(GiveDame), 0.5f);
            SetChange(2);
        }
        else SetChange(4);
        _anim.SetSpeed(1f);
    }

    public override void GiveDame() => GivePlainDame(_ => Roll(1, dame));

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

    private bool InBand(GameObject go)
    {
        var me = transform.position;
        var p = go.transform.position;
        bool front = FacingLeft ? p.X <= me.X : me.X < p.X;
        return front && MathF.Abs(me.Y - p.Y) <= 0.2f;
    }

    /// <summary>The smash: every listed enemy in front and in the band is pushed back and hit.</summary>
    public void GiveDame2()
    {
        EnableEffect();
        RemoveNull();
        if (!targetInter) return;
        var tg = targetInter!;
        if (tg.GetComponent<EnemyController>() is { } te)
        {
            if (SoundTower._instance) SoundTower._instance!.MassiveAttackSound();
            foreach (var go in ListEnemy.ToList())
            {
                if (!go || go.GetComponent<EnemyController>() is not { } e || !InBand(go)) continue;
                e.Delay(transform.position);
                e.TakeDamePhysic(Roll(1, dame), false, false);
            }
            if (te.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<EnemyLogic>() is not null || tg.GetComponent<Door>() is not null)
        {
            if (SoundTower._instance) SoundTower._instance!.MassiveAttackSound();
            foreach (var go in ListEnemy.ToList())
            {
                if (!go || !InBand(go)) continue;
                if (go.GetComponent<EnemyLogic>() is { } u)
                {
                    u.TakeDame(Roll(1, dame), 0, false);
                    if (targetInter && targetInter!.GetComponent<EnemyLogic>() is { } tu && tu.currentHeal <= 0) targetInter = null;
                }
                else if (go.GetComponent<Door>() is { } door)
                {
                    door.TakeDame(Roll(1, dame));
                    if (targetInter && targetInter!.GetComponent<Door>() is { } td && td.currentHeal <= 0) targetInter = null;
                }
            }
        }
    }

    /// <summary>Blood for the critical death too; fire plays its own animation 5.</summary>
    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
    {
        if (endType == 1) { change = 5; effect = fireEnd; atBloodPos = false; return true; }
        return base.DeathLook(endType == 2 ? 0 : endType, out change, out effect, out atBloodPos);
    }
}
