using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// What the walking shooters share (archers, javelin and net throwers): one target kept until it dies, shots
/// along an arc while it is within range, a melee blow in contact, straight-distance lists and claims.
/// </summary>
public abstract class RangedUnit : UnitBehaviour, EnemyLogic
{
    /// <summary>Bound of a melee blow: it deals an integer in [1, nearDame).</summary>
    public int nearDame = 2;
    /// <summary>Head-shot chance in tenths (a float in [0, 10] below it).</summary>
    public float HeadShotPerc = 3f;
    /// <summary>Step of the launch-speed search; above 0.</summary>
    public float searchvalue = 0.5f;
    /// <summary>The thrown weapon (javelin, net); archers take pooled arrows instead.</summary>
    public GameObject? rangeWeapon;

    [NonSerialized] public SpriteRenderer? _sprite;

    protected override bool UsesWorldAdvance => true;
    protected override float ContactDistance => 0.1f;
    protected override int StunChange => 6;
    /// <summary>"Change" of the melee blow.</summary>
    protected virtual int NearChange => 4;

    protected override void OnCreated()
    {
        cantEnemies = 2;
        NoTargetMax = 50;
    }

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        base.Start();
    }

    /// <summary>The range is used as loaded: never doubled.</summary>
    protected override void StartSearchTimer()
    {
        if (attackModeP || defenseModeP) InvokeRepeating(nameof(UpdateTargetM), FirstSearchDelay, SearchPeriod);
        else InvokeRepeating(nameof(UpdateTarget), FirstSearchDelay, SearchPeriod);
    }

    protected string SearchTimer => Normal ? nameof(UpdateTarget) : nameof(UpdateTargetM);

    /// <summary>A float of a stat line, read with "." as the decimal point whatever the culture.</summary>
    public static float? SheetFloat(string[] lines, int line) =>
        SheetValue(lines, line) is { } value && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : null;

    // ---- targeting ----

    /// <summary>Whether a dead enemy or unit in range joins the list (net throwers list them too).</summary>
    protected virtual bool ListsDead => false;

    /// <summary>Lists the enemies in range, claims the first ones, and picks the nearest when it has no target.</summary>
    public override void UpdateTarget()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        if (currentGridPosition is null) RefreshCell();
        foreach (var go in GameObject.TaggedNow("Enemy"))
        {
            if (!go) continue;
            var e = go.GetComponent<EnemyController>();
            if (e is not null && DistTo(go) <= radiusP && e.currentHeal > 0)
            {
                if (!e.isDead || ListsDead) ListAdd(go);
            }
            else ListEnemy.Remove(go);
        }
        ClaimEnemies(false);
        if (!PicksInNormalMode || targetInter) return;
        var pick = NearestListedInRange();
        if (pick is null) return;
        var pe = pick.GetComponent<EnemyController>();
        if (pe is not null && !pe._KnightToFight && !pe.unstopabble) pe._KnightToFight = gameObject;
        SetTarget(pick, null);
    }

    /// <summary>Whether the normal-mode search chooses a target (net throwers only take one from the long search).</summary>
    protected virtual bool PicksInNormalMode => true;

    /// <summary>Lists opposing units in range and the gate, claims units, and picks the nearest.</summary>
    public override void UpdateTargetM()
    {
        if (!MaySearch) return;
        if (targetInter)
        {
            UpdatePosition();
            if (!SearchesWhileTargeted) return;
        }
        var cands = ModeCandidates();
        RefreshCell();
        foreach (var go in cands)
        {
            if (!go) continue;
            if (go.GetComponent<EnemyLogic>() is { } u)
            {
                if (DistTo(go) <= radiusP && u.currentHeal > 0) { if (!u.isDead || ListsDead) ListAdd(go); }
                else ListEnemy.Remove(go);
            }
            else if (go.GetComponent<Door>() is { currentHeal: > 0 }) ListAdd(go);
            else ListEnemy.Remove(go);
        }
        RemoveNull();
        if (ListEnemy.Count > 0 && ListEnemy[0]) ClaimUnits(false);
        if (targetInter) return;
        var pick = NearestListedInRange();
        if (pick is null) return;
        if (pick.GetComponent<EnemyLogic>() is { } pu)
        {
            if (!pu.target) pu.target = gameObject;
            SetTarget(pick, null);
        }
        else if (TakesGateFromSearch) SetTarget(pick, null);
    }

    /// <summary>Whether the attack-mode search goes on after following the current target.</summary>
    protected virtual bool SearchesWhileTargeted => false;
    /// <summary>Whether the gate, picked as the nearest, becomes the target in the attack-mode search.</summary>
    protected virtual bool TakesGateFromSearch => false;

    /// <summary>The walk goal follows the target across the field; no distance gives it up.</summary>
    public override void UpdatePosition()
    {
        if (Normal || (targetInter && targetInter!.GetComponent<EnemyLogic>() is not null))
        {
            if (targetInter) GoalAt(targetInter!);
        }
        else SetObjectiveFinal();
    }

    /// <summary>Whether the current target is dead: the gate's or the unit's flag away from home, the enemy's at home.</summary>
    protected virtual bool TargetDead()
    {
        var tg = targetInter!;
        if (!Normal)
        {
            if (tg.GetComponent<Door>() is { } door) return door.isDead;
            return tg.GetComponent<EnemyLogic>() is { isDead: true };
        }
        return tg.GetComponent<EnemyController>() is { isDead: true };
    }

    /// <summary>The 0.1 s tick: keep, drop, shoot, strike, walk or search.</summary>
    public override void UpdateR()
    {
        if (Manager.isFinishing) { _anim.enabled = false; return; }
        if (isDeadP || StunnedP) return;
        if (targetInter)
        {
            if (TargetDead()) { targetInter = null; return; }
            NoTarget = 0;
            GoOrigin = false;
            float d = DistTo(targetInter!);
            if (d < radiusP) Engage();
            else if (!isAttacking) MoveToObjective();
            if (!isAttacking) MoveToObjective();
            return;
        }
        allowMove = true;
        isAttacking = false;
        SetChange(0);
        Idle();
    }

    /// <summary>Within range: a blow in contact, else a shot.</summary>
    protected virtual void Engage()
    {
        if (GetDistanceToTarget()) AttackEnemyNear();
        else AttackEnemy();
    }

    protected override void Idle()
    {
        if (NoTarget < NoTargetMax) { NoTarget++; return; }
        if (attackModeP || eventMode) EnableSensorLong();
        else if (!EnableAlarmObjectiveDefense()) MoveToOrigin();
    }

    /// <summary>The long search: the nearest candidate of the mode (at home those attacking the objective first).</summary>
    public override void EnableSensorLong()
    {
        if (NoTarget < NoTargetMax) return;
        var cands = ModeCandidates();
        RefreshCell();
        if (cands.Count == 0) return;
        if (FirstOfSort(cands) is { } first) SetTarget(first, null);
    }

    /// <summary>At home the enemies fighting the objective when there are any, else all; nearest first by x and y.</summary>
    public override List<GameObject> ListEnemySort(List<GameObject> list)
    {
        var from = list;
        if (Normal && Objective)
        {
            var onObjective = list.Where(o => o && o.GetComponent<EnemyController>() is { } e && e._KnightToFight == Objective).ToList();
            if (onObjective.Count > 0) from = onObjective;
        }
        return SortFlat(from);
    }

    public override GameObject? FirstOfSort(IReadOnlyList<GameObject> list)
    {
        if (Normal && Objective)
        {
            var me = transform.position;
            GameObject? best = null;
            float bestD = 0f;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!o || o.GetComponent<EnemyController>() is not { } e || e._KnightToFight != Objective) continue;
                float d = Dist2(o.transform.position, me);
                if (best is null || d < bestD) { best = o; bestD = d; }
            }
            if (best is not null) return best;
        }
        return NearestFlat(list);
    }

    // ---- attacks ----

    /// <summary>Starts a shot; the shooting animation releases it through <see cref="MakeArrow"/>.</summary>
    public override void AttackEnemy()
    {
        allowMove = false;
        if (isAttacking) return;
        CheckFlipWith(targetInter!.transform.position);
        isAttacking = true;
        BeforeShotAnimation();
        SetChange(2);
        _anim.SetSpeed(1f);
        RestartAnimation();
        CancelInvoke(nameof(setISAttackingfalse));
        Invoke(nameof(setISAttackingfalse), coldown);
        CancelInvoke(SearchTimer);
    }

    /// <summary>Between the start of a shot and its animation (the throwers' sound and claim).</summary>
    protected virtual void BeforeShotAnimation() { }

    /// <summary>The current animation state starts over, so a running shot begins again.</summary>
    protected void RestartAnimation()
    {
        var anim = GetComponent<Animator>();
        if (anim is null) return;
        var state = anim.CurrentStateName;
        if (state.Length > 0) anim.Play(state, 0, 0f);
    }

    /// <summary>Releases the shot (animation event of the shooting animation).</summary>
    public abstract void MakeArrow();

    /// <summary>
    /// The damage of a shot and whether it is a head shot: away from home against a unit of no higher group,
    /// twice <see cref="UnitBehaviour.dame"/>; at home against an ordinary enemy, exactly its remaining health.
    /// </summary>
    protected (int Dame, bool Head) ShotDamage(int firstBound)
    {
        var tg = targetInter!;
        if (!Normal)
        {
            int first = Roll(1, firstBound);
            if (tg.GetComponent<EnemyLogic>() is not { } u) return (first, false);
            if (IDGroupP < u.IDGroup) return (Roll(1, dame), false);
            if (Random.Range(0f, 10f) < HeadShotPerc) return (2 * dame, true);
            return (Roll(1, dame), false);
        }
        if (tg.GetComponent<EnemyController>() is { } e)
        {
            bool head = !e.Boss && Random.Range(0f, 10f) < HeadShotPerc && !e.enableDodge && CheckPrevUnit();
            if (head) return ((int)Math.Round(e.currentHeal + e.ResistanArrows + e.Armor, MidpointRounding.ToEven), true);
        }
        return (Roll(1, dame), false);
    }

    /// <summary>The least launch speed 1 + k·<see cref="searchvalue"/> on whose arc the first listed foe lies.</summary>
    public float getminSpeed()
    {
        float v = 1f;
        if (searchvalue <= 0) return v;
        while (moreSpeed(v)) v += searchvalue;
        return v;
    }

    /// <summary>Whether the first listed foe is out of reach at launch speed <paramref name="speed"/>.</summary>
    public bool moreSpeed(float speed)
    {
        if (ListEnemy.Count == 0 || !ListEnemy[0]) return false;
        var p = ListEnemy[0].transform.position - transform.position;
        double dx = p.X, dy = p.Y, v = speed, g = 9.8;
        double disc = v * v * v * v - g * (g * dx * dx + 2 * dy * v * v);
        double theta = 1.57075 - Math.Atan((v * v + Math.Sqrt(disc)) / (g * Math.Abs(dx)));
        double vx = Math.Sign(dx) * v * Math.Sin(theta), vy = v * Math.Cos(theta);
        return double.IsNaN(vx) || double.IsNaN(vy);
    }

    /// <summary>Starts a melee blow; the melee animation lands it through <see cref="GiveDame"/>.</summary>
    public virtual void AttackEnemyNear()
    {
        allowMove = false;
        if (isAttacking) return;
        if (NearSound) FightSound();
        CheckFlipWith(targetInter!.transform.position);
        CancelInvoke(nameof(setISAttackingfalse));
        Invoke(nameof(setISAttackingfalse), coldown);
        isAttacking = true;
        SetChange(NearChange);
        CancelInvoke(SearchTimer);
        _anim.SetSpeed(1f);
    }

    /// <summary>Whether the blow's start plays the melee sound (the archer's does).</summary>
    protected virtual bool NearSound => true;

    /// <summary>The damage of a melee blow on a target.</summary>
    protected virtual int NearRoll(GameObject target) => Roll(1, nearDame);

    /// <summary>Lands the melee blow: no kill shot, the enemy's armour applies.</summary>
    public override void GiveDame()
    {
        if (targetInter)
        {
            var tg = targetInter!;
            if (tg.GetComponent<EnemyController>() is { } e)
            {
                FightSound();
                e.TakeDamePhysic(NearRoll(tg), false, false);
                if (e.currentHeal <= 0) targetInter = null;
            }
            else if (tg.GetComponent<EnemyLogic>() is { } u)
            {
                FightSound();
                u.TakeDame(NearRoll(tg), 0, false);
                if (u.currentHeal <= 0) UnitKilled();
            }
            else if (tg.GetComponent<Door>() is { } door)
            {
                FightSound();
                door.TakeDame(NearGateRoll());
                if (door.currentHeal <= 0) targetInter = null;
            }
            else { SetChange(0); isAttacking = false; return; }
        }
        SetChange(0);
        isAttacking = false;
    }

    protected virtual int NearGateRoll() => Roll(1, nearDame);

    protected virtual void UnitKilled() => targetInter = null;

    /// <summary>Ends an attack and restarts the target search, from now on every 0.1 s.</summary>
    public override void setISAttackingfalse()
    {
        if (isDeadP || (!isAttacking && targetInter)) return;
        isAttacking = false;
        if (!StunnedP) SetChange(0);
        CancelInvoke(nameof(setISAttackingfalse));
        CancelInvoke(SearchTimer);
        InvokeRepeating(SearchTimer, 0f, 0.1f);
    }

    public void GoIdle()
    {
        if (!isDeadP && !StunnedP) SetChange(0);
    }

    /// <summary>Being shot at does not turn a shooter.</summary>
    public new void SetObjectiveRelative(GameObject enemy) { }

    // ---- damage and death ----

    /// <summary>Whether a killing hit of two thirds of full health shows the critic sign (archers only).</summary>
    protected virtual bool ShowsCritic => false;

    public override void TakeDame(int _dame, int type, bool stun)
    {
        if (currentHealP <= 0) { if (!isDeadP) Die(type); return; }
        if (isDeadP) return;
        int damage = _dame - Roll(0, armor);
        if (damage <= 0) MissEvent();
        HitTaken();
        currentHealP -= Math.Max(damage, 0);
        if (currentHealP > 0)
        {
            UpdateBar();
            if (stun && !StunnedP) Stun();
            return;
        }
        if (ShowsCritic && damage >= maxHealP / 1.5f) CriticRed();
        Die(type);
    }

    private void CriticRed()
    {
        var template = Resources.Load("SpecialBattleEvents/CriticEffect");
        if (template is null) return;
        var sign = Instantiate(template, BattleEventPos ? BattleEventPos!.position : transform.position);
        sign.GetComponent<UIFader>()?.FadeIn();
        if (!defenseModeP && sign.transform.childCount > 0 && sign.transform.GetChild(0).GetComponent<SpriteRenderer>() is { } s)
            s.color = new Color(1f, 0f, 0f, 1f);
    }

    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
    {
        atBloodPos = false;
        switch (endType)
        {
            case 0: change = 3; effect = BloodEffect; atBloodPos = true; return true;
            case 1: change = 5; effect = fireEnd; return true;
            case 2: change = 7; effect = BloodCriticalDeathEffect; return true;
            case 3: change = 8; effect = VanishEffect; return true;
            default: change = 0; effect = null; return false;
        }
    }

    /// <summary>Dies as the family; the body is removed 4.5 s later at the latest.</summary>
    public override void Die(int endType)
    {
        if (isDeadP) return;
        base.Die(endType);
        CancelInvoke(nameof(setISAttackingfalse));
        Invoke(nameof(EndAnimDead), 4f);
    }
}

/// <summary>The throwers' path finder: a straight step costs 0 and a diagonal one 1 (min(|dx|, |dy|)).</summary>
public class ThrowerSolver : SpatialAStar<MyPathNode, object?>
{
    public ThrowerSolver(MyPathNode[,] inGrid) : base(inGrid) { }

    public override double Heuristic(PathNode inStart, PathNode inEnd) =>
        Math.Min(Math.Abs(inStart.X - inEnd.X), Math.Abs(inStart.Y - inEnd.Y));

    public override double NeighborDistance(PathNode inStart, PathNode inEnd) =>
        Math.Min(Math.Abs(inStart.X - inEnd.X), Math.Abs(inStart.Y - inEnd.Y));
}
