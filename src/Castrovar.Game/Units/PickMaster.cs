namespace Castrovar.Game;

/// <summary>
/// Pikeman: an unstoppable enemy in range always wins its search and is held; blows against cavalry use their
/// own bound; the target is chosen afresh at every search.
/// </summary>
public class PickMaster : UnitBehaviour
{
    /// <summary>Bound (exclusive) of a blow against a cavalry enemy.</summary>
    public int cavalryDamage = 10;
    public int regenMultipler = 5;
    [NonSerialized] public float timeregend;

    public PickMaster()
    {
        NoTargetMax = 20;
        cantEnemies = 3;
    }

    protected override float FirstSearchDelay => 0f;
    protected override bool UsesWorldAdvance => false;

    protected override void ApplySheet(string[] lines)
    {
        SetHealth(lines, 1);
        if (SheetInt(lines, 2) is int a) armor = a;
        if (SheetInt(lines, 0) is int d) dame = d;
        if (SheetInt(lines, 3) is int r) arrowResistanceP = r;
        if (SheetInt(lines, 4) is int c) cavalryDamage = c;
    }

    public override void UpdateTarget() => SearchNearestNormal(true);

    public override void UpdateTargetM() => SearchNearestM(false);

    public override void UpdatePosition()
    {
        if (!Normal)
        {
            if (!targetInter || targetInter!.GetComponent<EnemyLogic>() is null) { SetObjectiveFinal(); return; }
            GoalAt(targetInter!);
            return;
        }
        if (EnableAlarmObjectiveDefense()) { if (targetInter) GoalAt(targetInter!); return; }
        targetInter = null;
        MoveToOrigin();
    }

    public override void EnableSensorLong() => SensorNearest(true);

    public override void GiveDame() =>
        GivePlainDame(e => Roll(1, e is { Cavalry: true } ? cavalryDamage : dame));

    /// <summary>No critical death: the blood death stands in for it, so the pikeman is removed like any other.</summary>
    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
        => base.DeathLook(endType == 2 ? 0 : endType, out change, out effect, out atBloodPos);

    /// <summary>The fire death leaves no ashes.</summary>
    public override void EndAnimDeadFire() => Destroy(gameObject, 0.1f);

    public void RegendHeal() => Regenerate(ref timeregend, regenMultipler);

    protected override void Update()
    {
        if (!isDeadP && !Manager.isFinishing) RegendHeal();
    }
}
