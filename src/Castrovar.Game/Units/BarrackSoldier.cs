/*
 * Drives a barracks unit through two repeating calls set up in Start: a target search and the
 * UpdateR tick. The search method, UpdateTarget or UpdateTargetM, is picked once from the mode
 * flags, so these must be set before Start runs. A search refreshes ListEnemy, renews the claims
 * and hands the nearest entry to SetTarget. SetTarget stores it in targetInter, the field shared
 * by chase, blow and search. GiveDame clears targetInter when the opponent dies, which lets the
 * next search choose again.
 */
namespace Castrovar.Game;

/// <summary>
/// A soldier sent out by the barracks ability: stats handed over by the barracks, searches every second on
/// straight distances, walks back to its gliding rally marker when idle, never misses a hit it takes, never healed.
/// </summary>
public class BarrackSoldier : UnitBehaviour
{
    /// <summary>The soldier's path finder: the smaller coordinate difference as heuristic, the family's step cost.</summary>
    public new class MySolver : SpatialAStar<MyPathNode, object?>
    {
        public MySolver(MyPathNode[,] inGrid) : base(inGrid) { }

        /// <summary>
        /// From (0,0) to (3,5) the estimate is 3, while the straight line is about 5.83. The
        /// smaller difference cannot exceed the straight line, so with the step costs below it
        /// never overestimates the remaining path.
        /// </summary>
        public override double Heuristic(PathNode inStart, PathNode inEnd) =>
            Math.Min(Math.Abs(inStart.X - inEnd.X), Math.Abs(inStart.Y - inEnd.Y));

        public override double NeighborDistance(PathNode inStart, PathNode inEnd)
        {
            // A step to a side neighbour costs 1 and a diagonal one about 1.414.
            int dx = inStart.X - inEnd.X, dy = inStart.Y - inEnd.Y;
            return Math.Sqrt(dx * dx + dy * dy);
        }
    }

    private static readonly Func<MyPathNode[,], MySolver> s_makeSolver = static g => new MySolver(g);

    public int timerespawn;
    public bool exit, MustReturn;
    public int regenMultipler = 5;
    public Vector3 positionFlag { get; set; }
    /// <summary>
    /// Overwritten for each candidate in UpdateTarget; after the loop it refers to the last one
    /// examined, not to the chosen target.
    /// </summary>
    [NonSerialized] public EnemyController? _enemycode;
    /// <summary>
    /// The rally point in world coordinates; UpgradeProperty must set it before SetUpMarker reads
    /// it.
    /// </summary>
    [NonSerialized] public Vector3 OriginPosition;
    [NonSerialized] public SpriteRenderer? _sprite;
    [NonSerialized] public float LastDistance;

    public BarrackSoldier()
    {
        cantEnemies = 5;
        NoTargetMax = 5;
        KillShotPerc = 0;
    }

    protected override float SearchPeriod => 1f;
    protected override float ContactDistance => 0.1f;
    protected override float StandDepth => 0f;
    protected override float HomeDistance => 0.1f;
    protected override SpatialAStar<MyPathNode, object?> Solver() => Game!.Solver(s_makeSolver);

    /// <summary>
    /// Reading gives the fixed name whatever was assigned; the setter only changes IDUnitP.
    /// </summary>
    public override string IDUnitString { get => "BarrackSoldier"; set => IDUnitP = value; }

    protected override void OnCreated() => _anim = AnimatorLink.Find(gameObject);

    /// <summary>Set-up by the barracks: damage, health, rally point and unit level (above 11 the final look).</summary>
    public void UpgradeProperty(int damage, int health, Vector3 origin, int unit)
    {
        dame = damage;
        maxHealP = currentHealP = health;
        OriginPosition = origin;
        // Level 12 is the first to get the final controller; at 11 the look stays as it is.
        if (unit > 11 && GetComponent<Animator>() is { } anim) anim.SetController("Barracks/BarrackSoldierFinal");
    }

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        // Health is refilled from maxHealP, so the maximum has to be in place by now.
        currentHealP = maxHealP;
        Game = FindObjectOfType<IAGrid>();
        // Must precede StartIA, which derives the end cell from pos_origin.
        pos_origin = transform.position;
        InvokeRepeating(defenseModeP || attackModeP ? nameof(UpdateTargetM) : nameof(UpdateTarget), 0.1f, SearchPeriod);
        slider = transform.Find("HealBar/slider");
        IDUnitP = "BarrackSoldier";
        StartIA();
        InvokeRepeating(nameof(UpdateR), 0f, 0.1f);
    }

    /// <summary>
    /// Empty, so a level sent through the interface leaves the stats from UpgradeProperty
    /// untouched.
    /// </summary>
    public override void UpgradePropertiesM(int levelM) { }

    /// <summary>
    /// HealingCircle calls this on the units in its radius; the soldier gains nothing from it.
    /// </summary>
    public override void RegendCircle(float cant) { }

    /// <summary>The marker glides from the barracks' exit to the cell of the rally point.</summary>
    protected override void SetUpMarker(OriginPos marker)
    {
        // Type 1 makes OriginPos.Update move the marker; with type 0 it would stay where it was
        // created.
        marker.type = 1;
        var cell = getGridByPosition(OriginPosition.X, OriginPosition.Y);
        // If no cell is found for the rally point, the raw point at depth 0 serves as the goal.
        marker.PosOrigin = cell is null ? new Vector3(OriginPosition.X, OriginPosition.Y, 0f) : getGridPosition(cell.x, cell.y);
    }

    public override void StartIA()
    {
        initializePosition();
        // Keeps the previous end cell when the start position has no grid cell.
        endGridPosition = getGridByPosition(pos_origin.X, pos_origin.Y) ?? endGridPosition;
        Objective = Manager._instance ? Manager._instance!.objective : null;
    }

    /// <summary>The soldier never gives up a chase.</summary>
    public override void UpdatePosition()
    {
        if (targetInter) GoalAt(targetInter!);
    }

    public override void UpdateTarget()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        RefreshCell();
        var me = transform.position;
        foreach (var go in GameObject.TaggedNow("Enemy"))
        {
            if (!go) continue;
            _enemycode = go.GetComponent<EnemyController>();
            // Enemies that died or left the radius since the last search are dropped again by the
            // else branch.
            if (_enemycode is not null && _enemycode.currentHeal > 0 && Dist2(go.transform.position, me) <= radiusP) ListAdd(go);
            else ListEnemy.Remove(go);
        }
        RemoveNull();
        ClaimEnemies(false);
        // Placed after ClaimEnemies so that claims are renewed even while the current target is
        // kept.
        if (targetInter) return;
        var nearest = NearestListed();
        if (nearest is null) return;
        if (nearest.GetComponent<EnemyController>() is { } ne) ne._KnightToFight = gameObject;
        SetTarget(nearest, null);
    }

    /// <summary>
    /// Returns the closest living reference in ListEnemy, or null. The comparison is strict and
    /// starts at radiusP: with a radius of 2 and distances 2, 1.5 and 1.5, the second entry wins,
    /// since 2 is not below the radius and a tie keeps the earlier one.
    /// </summary>
    private GameObject? NearestListed()
    {
        var me = transform.position;
        GameObject? best = null;
        float bestD = radiusP;
        foreach (var go in ListEnemy)
        {
            if (!go) continue;
            float d = Vector3.Distance(go.transform.position, me);
            if (d < bestD) { bestD = d; best = go; }
        }
        return best;
    }

    public override void UpdateTargetM()
    {
        if (!MaySearch) return;
        if (targetInter) UpdatePosition();
        RefreshCell();
        var me = transform.position;
        foreach (var go in GameObject.TaggedNow(defenseModeP ? "EnemyM" : "Knight"))
        {
            if (!go) continue;
            if (go.GetComponent<EnemyLogic>() is { currentHeal: > 0 } && Dist2(go.transform.position, me) <= radiusP) ListAdd(go);
            else ListEnemy.Remove(go);
        }
        RemoveNull();
        if (ListEnemy.Count > 0)
        {
            ListEnemyCapted = new List<GameObject>();
            // Looks at the first cantEnemies entries only; entries skipped here are not replaced
            // by later ones.
            for (int i = 0; i < cantEnemies && i < ListEnemy.Count; i++)
            {
                var go = ListEnemy[i];
                if (!go || go.GetComponent<EnemyLogic>() is not { } u) continue;
                // The range excludes 10, so 0, 1 or 2 out of ten values gives a 30 % chance per
                // search. Units already fighting someone else are left alone.
                if ((!u.target || u.target == gameObject) && Random.Range(0, 10) <= 2)
                {
                    u.target = gameObject;
                    ListEnemyCapted.Add(go);
                }
            }
        }
        if (targetInter) return;
        var nearest = NearestListed();
        if (nearest is null || nearest.GetComponent<EnemyLogic>() is not { } n || n.target) return;
        if (Random.Range(0, 10) <= 2) n.target = gameObject;
        SetTarget(nearest, null);
    }

    /// <summary>
    /// In Normal mode only an enemy whose onLevel is true is accepted, otherwise targetInter stays
    /// unchanged; in the other modes any existing object will do. The pos argument is ignored, as
    /// GoalAt works from the enemy itself.
    /// </summary>
    public override void SetTarget(GameObject enemy, gridPosition? pos)
    {
        if (!enemy || isDeadP) return;
        if (!Normal || enemy.GetComponent<EnemyController>() is { onLevel: true })
        {
            targetInter = enemy;
            GoalAt(enemy);
        }
    }

    /// <summary>Idle: type 1 walks home, type 0 hunts, any other type stands.</summary>
    protected override void Idle()
    {
        if (UnitType == 1) MoveToOrigin();
        else if (UnitType == 0) EnableSensorLong();
    }

    /// <summary>
    /// Applies no radius of its own, unlike the periodic searches; SetTarget may still refuse the
    /// candidate.
    /// </summary>
    public override void EnableSensorLong()
    {
        var cands = GameObject.TaggedNow(defenseModeP ? "EnemyM" : attackModeP ? "Knight" : "Enemy");
        RefreshCell();
        if (FirstOfSort(cands) is { } first) SetTarget(first, null);
    }

    /// <summary>
    /// Golem and PickMaster drop their target on a false answer; UpdatePosition here does not ask,
    /// so this does not end a chase.
    /// </summary>
    public override bool EnableAlarmObjectiveDefense() => false;

    protected override void ArrivedHome()
    {
        GoOrigin = false;
        CheckFlipWith(new Vector3(ObjectivePosition.X, ObjectivePosition.Y, 0f));
    }

    public override void setISAttackingfalse()
    {
        // With a target and no attack running there is nothing to end. Without a target the method
        // goes on, which returns the animation to 0.
        if (isDeadP || (!isAttacking && targetInter)) return;
        isAttacking = false;
        if (!StunnedP) SetChange(0);
        // Removes calls still pending under this name, so that an older one cannot cut a later
        // attack short.
        CancelInvoke(nameof(setISAttackingfalse));
    }

    /// <summary>A blow of 0 to twice <see cref="dame"/> - 1, which the enemy's armour reduces; gates are not hit.</summary>
    public override void GiveDame()
    {
        if (!targetInter) return;
        var tg = targetInter!;
        // With dame 5 the roll runs from 0 to 9.
        int d = Roll(0, 2 * dame);
        if (tg.GetComponent<EnemyController>() is { } e)
        {
            FightSound();
            e.TakeDamePhysic(d, false, false);
            if (e.currentHeal <= 0) targetInter = null;
        }
        else if (tg.GetComponent<EnemyLogic>() is { } u)
        {
            FightSound();
            u.TakeDame(d, 0, false);
            if (u.currentHeal <= 0) targetInter = null;
        }
    }

    /// <summary>A hit loses its amount minus the armour, never misses, and always shows the blood-hit effect.</summary>
    public override void TakeDame(int _dame, int type, bool stun)
    {
        if (currentHealP > 0)
        {
            if (isDeadP) return;
            // Damage 8 against armour 3 costs 5 health; damage 2 costs 0, because the floor keeps
            // armour from healing. HitTaken runs in both cases.
            currentHealP -= Math.Max(_dame - armor, 0);
            HitTaken();
            if (currentHealP > 0)
            {
                UpdateBar();
                if (stun && !StunnedP) Stun();
            }
            else Die(type);
        }
        else if (!isDeadP) Die(type);
    }

    /// <summary>
    /// Skips armour, stun and HitTaken, and a fatal hit ends in death kind 0.
    /// </summary>
    public override void TakeDirectDame(int _dame)
    {
        if (currentHealP > 0)
        {
            currentHealP -= _dame;
            if (isDeadP) return;
            if (currentHealP > 0) UpdateBar();
            else Die(0);
        }
        else if (!isDeadP) Die(0);
    }

    /// <summary>
    /// Maps a death kind to its animation number and effect; only kind 0 is placed at the blood
    /// position, and an unknown kind returns false without an effect. The numbers belong to this
    /// class: HealerKnight uses 5 and 8 where kinds 1 and 3 give 4 and 7 here.
    /// </summary>
    protected override bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
    {
        atBloodPos = false;
        switch (endType)
        {
            case 0: change = 3; effect = BloodEffect; atBloodPos = true; return true;
            case 1: change = 4; effect = fireEnd; return true;
            case 2: change = 6; effect = BloodCriticalDeathEffect; return true;
            case 3: change = 7; effect = VanishEffect; return true;
            default: change = 0; effect = null; return false;
        }
    }
}
