namespace Castrovar.Game;

/// <summary>
/// Line fighter on foot: guards its post by default, takes the nearest enemy by path, blows that armour reduces,
/// a blood-hit effect at every hit taken, and slow regeneration.
/// </summary>
public class Vicking : UnitBehaviour
{
    /// <summary>Health regained per second by <see cref="RegendHeal"/>.</summary>
    public int regenMultipler = 5;
    [NonSerialized] public float timeregend;

    public Vicking()
    {
        StopChasingRadius = 1;
        NoTargetMax = 50;
        cantEnemies = 3;
        UnitType = 1;
    }

    protected override bool UsesWorldAdvance => false;
    protected override float ContactDistance => 0.2f;
    protected override int AttackChange => 4;
    protected override int StunChange => 6;

    protected override void ApplySheet(string[] lines)
    {
        SetHealth(lines, 1);
        if (SheetInt(lines, 2) is int a) armor = a;
        if (SheetInt(lines, 0) is int d) dame = d;
    }

    public override void UpdateTarget() => SearchNearestNormal(false);

    public override void UpdateTargetM() => SearchNearestM(true);

    /// <summary>Hunts enemies that fight something but that no unit targets; in attack and defence mode the nearest.</summary>
    public override void EnableSensorLong()
    {
        if (NoTarget < NoTargetMax) return;
        var cands = ModeCandidates();
        RefreshCell();
        if (cands.Count == 0) return;
        List<GameObject> from;
        if (Normal)
        {
            var targeted = new HashSet<GameObject>();
            foreach (var k in GameObject.TaggedNow("Knight"))
                if (k.GetComponent<EnemyLogic>() is { } u && u.target) targeted.Add(u.target!);
            from = cands.Where(c => c && c.GetComponent<EnemyController>() is { } e && e._KnightToFight && !targeted.Contains(c)).ToList();
        }
        else from = cands;
        if (NearestFlat(from) is { } first) SetTarget(first, null);
    }

    public override void GiveDame() => GivePlainDame(_ => Roll(1, dame));

    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
    {
        if (endType == 1) { change = 5; effect = fireEnd; atBloodPos = false; return true; }
        return base.DeathLook(endType, out change, out effect, out atBloodPos);
    }

    /// <summary>Regeneration, once per frame: after 3 s the unit regains <see cref="regenMultipler"/> health per second until full.</summary>
    public void RegendHeal() => Regenerate(ref timeregend, regenMultipler);

    protected override void Update()
    {
        if (!isDeadP && !Manager.isFinishing) RegendHeal();
    }
}
