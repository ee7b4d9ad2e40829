namespace Castrovar.Game;

/// <summary>
/// Heavy fighter on foot: searches every second, claims up to five enemies, hunts the nearest enemy of the field
/// after half a second of idleness, and gives up a chase through the alarm defence in every mode.
/// </summary>
public class Golem : UnitBehaviour
{
    public Golem()
    {
        cantEnemies = 5;
        NoTargetMax = 5;
        StopChasingRadius = 1;
    }

    protected override float SearchPeriod => 1f;
    protected override bool UsesWorldAdvance => false;
    protected override float ContactDistance => 0.2f;
    protected override bool TintShotSigns => false;
    protected override float DiagonalFactor => 0.9f;
    protected override float JitterMin => 0.001f;
    protected override float JitterMax => 0.002f;

    /// <summary>Squad ids ("...Army") keep the squad size on line 3 and the arrow resistance on line 7.</summary>
    protected override void ApplySheet(string[] lines)
    {
        bool army = IDUnit.Contains("Army", StringComparison.Ordinal);
        SetHealth(lines, 1);
        if (SheetInt(lines, 2) is int a) armor = a;
        if (SheetInt(lines, 0) is int d) dame = d;
        if (SheetInt(lines, army ? 7 : 3) is int r) arrowResistanceP = r;
        if (SheetInt(lines, army ? 3 : 4) is int c) cantEnemies = c;
    }

    public override void UpdateTarget() => SearchNearestNormal(false);

    public override void UpdateTargetM() => SearchNearestM(true);

    public override void UpdatePosition()
    {
        if (!Normal && (!targetInter || targetInter!.GetComponent<EnemyLogic>() is null)) { SetObjectiveFinal(); return; }
        if (!targetInter) return;
        if (!(StopChasingRadius > GetPathDistance(targetInter!)) && !EnableAlarmObjectiveDefense())
        {
            if (attackModeP) return;
            targetInter = null;
            MoveToOrigin();
            return;
        }
        if (targetInter) GoalAt(targetInter!);
    }

    public override void EnableSensorLong() => SensorNearest(false);

    public override void GiveDame() => GivePlainDame(_ => Roll(1, dame));

    /// <summary>No critical death: the blood death stands in for it.</summary>
    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
        => base.DeathLook(endType == 2 ? 0 : endType, out change, out effect, out atBloodPos);
}
