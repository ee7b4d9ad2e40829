using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// A computer-controlled ground enemy: walks the battlefield grid cell by cell by A* towards its aim,
/// turns to fight the unit that engaged it, a city archer tower beside its way or the objective, and
/// takes damage from units, projectiles and spells through <see cref="TakeDamePhysic"/>.
/// </summary>
[Required(nameof(EnemyController.ActiveArrow), When = nameof(EnemyController.isRange))]
[Required(nameof(EnemyController.GlobalAttackOriginO), nameof(EnemyController.GlobalAttackEffect), When = nameof(EnemyController.isGlobalAttack))]
public partial class EnemyController : Behaviour
{
    public enum Orientation { Horizontal = 0, Vertical = 1 }

    /// <summary>
    /// A cell's column and row. The enemy's <see cref="currentGridPosition"/> is its own instance, moved in place; the
    /// cells looked up at a point are shared ones (<see cref="At"/>), never changed.
    /// </summary>
    public class gridPosition
    {
        public int x;
        public int y;
        public gridPosition() { }
        public gridPosition(int x, int y) { this.x = x; this.y = y; }

        /// <summary>The shared instance of cell (x, y) (made on first use); not to be changed.</summary>
        public static gridPosition At(int x, int y) => SharedCells<gridPosition>.At(x, y, static (cx, cy) => new gridPosition(cx, cy));
    }

    // ---- template values ----
    public float maxHeal;
    public float maxHealConquest;
    public int Dame;
    public float movespeed;
    public int Armor;
    public int ResistanArrows;
    public float cooldownAttack = 1f;
    public bool isRange;
    public float radius;
    public bool RangeTrap;
    public bool unstopabble;
    public bool Boss;
    public bool EventBoss;
    public int EventID;
    public bool isGlobalAttack;
    public float GlobalAttackChance = 1f;
    public bool GlobalDame;
    public int GlobalDameChance = 2;
    public bool Stun;
    public float StunPerc;
    public bool dodge;
    public float dodgeTime;
    public bool complexShoot;
    public bool Cavalry;
    public int gold;
    public bool allowDiagonals = true;
    public bool correctDiagonalSpeed = true;
    public Orientation gridOrientation = Orientation.Vertical;
    public float FireAngle = 1.57075f;
    public float searchvalue = 0.1f;
    public float ArrowPositionX;
    public float ArrowPositionY;
    public GameObject? ActiveArrow;
    public GameObject? BloodHitEffect;
    public GameObject? BloodEffect;
    public GameObject? GoldO;
    public GameObject? AttackEffect;
    public GameObject? GlobalAttackEffect;
    public GameObject? GlobalAttackOriginO;
    public Transform? BloodPos;
    public Transform? GoldPos;
    public Transform? BattleEventPos;
    /// <summary>A wall point written by the home-castle spawner; not read here.</summary>
    public Transform? wallPos;

    // ---- run-time state ----
    private float _currentHeal;
    public float currentHeal { get => _currentHeal; set => _currentHeal = value; }
    /// <summary>What the enemy fights: a unit, a city archer tower or the objective; null when free.</summary>
    [NonSerialized] public GameObject? _KnightToFight;
    /// <summary>Engaged: the decision tick fights <see cref="_KnightToFight"/> instead of walking.</summary>
    [NonSerialized] public bool StartAttack;
    [NonSerialized] public bool isAttacking;
    [NonSerialized] public bool AllowMove = true;
    [NonSerialized] public bool isDead;
    /// <summary>Has left the spawn area: only then can it be hurt or targeted.</summary>
    [NonSerialized] public bool onLevel;
    /// <summary>This battle is an invasion.</summary>
    [NonSerialized] public bool infiniteLevel;
    [NonSerialized] public bool onOwnTerr;
    [NonSerialized] public bool onDelay;
    [NonSerialized] public Vector3 Delay_Path;
    [NonSerialized] public bool buildingDamage;
    [NonSerialized] public bool GlobalAttack;
    [NonSerialized] public bool enableDodge;
    [NonSerialized] public int worldAdvance;
    [NonSerialized] public IAGrid? Game;
    [NonSerialized] public gridPosition? currentGridPosition;
    [NonSerialized] public gridPosition? startGridPosition;
    [NonSerialized] public gridPosition? endGridPosition;
    [NonSerialized] public MyPathNode? nextNode;
    [NonSerialized] public Vector2 input;
    [NonSerialized] public bool isMoving = true;
    [NonSerialized] public Vector2 startPosition;
    [NonSerialized] public Vector2 endPosition;
    [NonSerialized] public float t;
    [NonSerialized] public float factor;
    [NonSerialized] public Vector2 ObjectivePosition;
    [NonSerialized] public float movespeedInitial;
    [NonSerialized] public GameObject? GlobalAttackSpawner;
    [NonSerialized] public float[] EventBoss2Mul = { 1.0f, 1.5f, 2.0f, 2.5f, 3.0f, 3.5f, 4.0f };
    [NonSerialized] public SpriteRenderer? _sprite;
    [NonSerialized] public AnimatorLink _anim = AnimatorLink.None;
    [NonSerialized] public Transform? slider;

    private Routine? _step;
    /// <summary>The animator the walk reads and sets every frame, held here so that a walker's frame does not read <see cref="_anim"/> too.</summary>
    private Animator? _walkAnim;
    private readonly List<MyPathNode> _path = new(64);
    private static readonly Func<MyPathNode[,], MySolver> s_makeSolver = static g => new MySolver(g);

    private Vector2 Pos => transform.position2;

    private void SetChange(int value) => _anim.SetInteger("Change", value);

    protected override void Awake()
    {
        float k = Manager._instance ? Manager._instance!.scaleCofficient : 1f;
        transform.localScale *= k;
    }

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        buildingDamage = Random.Range(0f, 1f) > 0.5f;
        StartAttack = false;
        SetUpHealth();
        slider = transform.Find("HealBar/slider");
        _anim = AnimatorLink.Find(gameObject);
        _walkAnim = _anim.Live;
        RoutinesRead = _walkAnim; // the walk reads and sets it every frame
        SetChange(0);
        Game = FindObjectOfType<IAGrid>();
        InvokeRepeating(nameof(FindKnight), 0f, 1f);
        movespeedInitial = movespeed;
        if (isGlobalAttack && GlobalAttackOriginO)
            GlobalAttackSpawner = Instantiate(GlobalAttackOriginO!, transform.position);
        StartIA();
        infiniteLevel = Manager.ModeKind == BattleKind.Invasion;
        worldAdvance = WorldAdvance();
        if (dodge)
        {
            enableDodge = true;
            Invoke(nameof(EndDodgeTime), Random.Range(1f, dodgeTime));
        }
        InvokeRepeating(nameof(UpdateR), 0f, 0.1f);
    }

    protected override void OnDestroy()
    {
        CancelInvoke(nameof(FindKnight));
        CancelInvoke(nameof(UpdateR));
    }

    // ---- cells and aim points ----

    /// <summary>The cell under a world point (its cell object's name), or null. A shared cell, not to be changed.</summary>
    public gridPosition? getGridByPosition(float x, float y)
    {
        var cell = FieldProbe.FirstWithTag(new Vector2(x, y), "GridBox");
        if (cell is null || !IAGrid.TryParseCell(cell.name, out int cx, out int cy)) return null;
        return gridPosition.At(cx, cy);
    }

    /// <summary>Moves the enemy's own current cell to <paramref name="cell"/> (in place: the current cell is never a shared one).</summary>
    private void SetCurrentCell(gridPosition cell)
    {
        if (currentGridPosition is null) currentGridPosition = new gridPosition(cell.x, cell.y);
        else { currentGridPosition.x = cell.x; currentGridPosition.y = cell.y; }
    }

    /// <summary>Where an enemy stands on cell (x, y): a tenth of a cell left of and above the cell's point.</summary>
    public Vector2 getGridPosition(float x, float y)
    {
        var o = Game ? Game!.Origin : Vector2.Zero;
        float s = Game ? Game!.gridSize : 1f;
        return new Vector2(o.X + s * x - 0.1f * s, o.Y + s * y + 0.1f * s);
    }

    public void CheckFlip(Vector3 point)
    {
        var sc = transform.localScale;
        sc.X = point.X >= transform.position.X ? MathF.Abs(sc.X) : -MathF.Abs(sc.X);
        transform.localScale = sc;
    }

    private void Face(bool right)
    {
        var sc = transform.localScale;
        sc.X = right ? MathF.Abs(sc.X) : -MathF.Abs(sc.X);
        transform.localScale = sc;
    }

    private bool FacingLeft => transform.localScale.X < 0;

    public void SetObjective(Vector3 point)
    {
        CheckFlip(point);
        var cell = getGridByPosition(point.X, point.Y);
        if (cell is not null) endGridPosition = cell;
    }

    // The aim point at the hub's objective: one of its hit positions, never the last one; the objective itself without any.
    private Vector3? ChooseAim()
    {
        var obj = Manager._instance ? Manager._instance!.objective : null;
        if (!obj) return null;
        GameObject[]? hits = obj!.GetComponent<Wonder>() is { } w ? w.HitPositions : obj.GetComponent<Door>()?.HitPositions;
        if (hits is { Length: > 0 })
        {
            var picked = hits[Random.Range(0, hits.Length - 1)];
            if (picked) return picked.transform.position;
        }
        return obj.transform.position;
    }

    public void SetObjectiveFinal()
    {
        var aim = ChooseAim();
        if (aim is null) return;
        ObjectivePosition = new Vector2(aim.Value.X, aim.Value.Y);
        var cell = getGridByPosition(aim.Value.X, aim.Value.Y);
        if (cell is not null) endGridPosition = cell;
    }

    public void SetObjectiveTower()
    {
        var tower = _KnightToFight ? _KnightToFight!.GetComponent<ArcherTower>() : null;
        if (tower?.HitPosition is not { } hp || !hp) return;
        var cell = getGridByPosition(hp.transform.position.X, hp.transform.position.Y);
        if (cell is not null) endGridPosition = cell;
    }

    public void UpdatePosition()
    {
        if (_KnightToFight) SetObjective(_KnightToFight!.transform.position);
    }

    // ---- placement and path following ----

    public void StartIA() => initializePosition();

    public void initializePosition()
    {
        startGridPosition = getGridByPosition(Pos.X, Pos.Y);
        var aim = ChooseAim();
        if (aim is not null)
        {
            ObjectivePosition = new Vector2(aim.Value.X, aim.Value.Y);
            SetObjective(aim.Value);
        }
        if (startGridPosition is not null)
        {
            var p = getGridPosition(startGridPosition.x, startGridPosition.y);
            transform.position = new Vector3(p.X, p.Y, 0f);
            currentGridPosition = new gridPosition(startGridPosition.x, startGridPosition.y);
        }
        isMoving = false;
        updatePath();
    }

    public void findUpdatedPath(int currentX, int currentY)
    {
        if (!Game || endGridPosition is null) return;
        if (Game!.Solver(s_makeSolver).NextStep(currentX, currentY, endGridPosition.x, endGridPosition.y, _path) is { } next) nextNode = next;
    }

    public void updatePath()
    {
        if (currentGridPosition is not null) findUpdatedPath(currentGridPosition.x, currentGridPosition.y);
    }

    public void getNextMovement()
    {
        updatePath();
        input = Vector2.Zero;
        if (nextNode is null || currentGridPosition is null) return;
        if (nextNode.X > currentGridPosition.x) { input.X = 1; Face(true); }
        if (nextNode.Y != currentGridPosition.y) input.Y = nextNode.Y < currentGridPosition.y ? -1 : 1;
        if (nextNode.X < currentGridPosition.x) { input.X = -1; Face(false); }
    }

    public void MoveToObjective()
    {
        if (!isMoving && AllowMove) _step = StartCoroutine(move());
    }

    /// <summary>One grid step: lasts gridSize / movespeed seconds of unhindered frames; a diagonal step ends 0.9071 of the way.</summary>
    public IEnumerator move()
    {
        isMoving = true;
        startPosition = Pos;
        t = 0;
        float size = Game ? Game!.gridSize : 1f;
        float sx = MathF.Sign(input.X), sy = MathF.Sign(input.Y);
        endPosition = gridOrientation == Orientation.Vertical
            ? startPosition + new Vector2(size * sx, size * sy)
            : startPosition + new Vector2(size * sx, 0f);
        Vector2 plainEnd = endPosition;
        if (currentGridPosition is not null)
        {
            currentGridPosition.x += (int)sx;
            currentGridPosition.y += (int)sy;
        }
        float j = Random.Range(0.001f, 0.002f);
        float s = Random.Range(0f, 1f) > 0.5f ? 1f : -1f;
        endPosition.Y += j * s;
        factor = allowDiagonals && correctDiagonalSpeed && input.X != 0 && input.Y != 0 ? 0.9071f : 1f;
        bool still = (plainEnd - startPosition).LengthSquared() < 1e-10f;
        while (t < factor)
        {
            if (!isDead && !isAttacking && AllowMove && !Manager.isFinishing)
            {
                t += factor * Time.deltaTime * movespeed / size;
                var a = _walkAnim is { IsDestroyed: false } live ? live : null;
                if (still && EventBoss) SetChange(11);
                else if ((a is not null ? a.GetInteger("Change") : _anim.GetInteger("Change")) != 0) SetChange(0);
                if (a is not null) a.speed = t;
                else _anim.SetSpeed(t);
                var p = startPosition + (endPosition - startPosition) * Math.Clamp(t, 0f, 1f);
                transform.position = new Vector3(p.X, p.Y, 0f);
            }
            yield return null;
        }
        isMoving = false;
        _step = null;
        getNextMovement();
        yield return null;
    }

    // ---- decision tick ----

    /// <summary>The decision tick, every 0.1 s.</summary>
    public void UpdateR()
    {
        if (Manager.isFinishing) { _anim.enabled = false; return; }
        if (isDead) return;
        if (!StartAttack && !onDelay)
        {
            if (AllowMove) MoveToObjective();
            return;
        }
        if (onDelay)
        {
            var pos = transform.position;
            var to = new Vector2(Delay_Path.X, Delay_Path.Y) - new Vector2(pos.X, pos.Y);
            float maxStep = 2f * Time.deltaTime;
            // The slide ends on the tick that reaches its point: anything else that moves the enemy between two
            // ticks (a pose, a shove) would otherwise keep it from ever being found exactly there.
            if (to.Length() <= maxStep)
            {
                transform.position = new Vector3(Delay_Path.X, Delay_Path.Y, 0f);
                pos = transform.position;
                onDelay = isAttacking = StartAttack = false;
                _KnightToFight = null;
                FindKnight();
                var cell = getGridByPosition(pos.X, pos.Y);
                if (cell is not null) SetCurrentCell(cell);
                getNextMovement();
                return;
            }
            var next = new Vector2(pos.X, pos.Y) + Vector2.Normalize(to) * maxStep;
            transform.position = new Vector3(next.X, next.Y, 0f);
            SetChange(0);
            return;
        }
        if (!AllowMove) return;
        if (!onLevel) { MoveToObjective(); return; }
        if (!_KnightToFight) { StartAttack = false; return; }
        if (isAttacking) return;
        if (!isRange && !GlobalAttack)
        {
            if (GetDistanceToTarget() <= 0.2f)
            {
                isAttacking = true;
                AttackKnight();
                Invoke(nameof(SetAttackingFalse), cooldownAttack);
            }
            else MoveToObjective();
            return;
        }
        float d = GetDistanceToTarget();
        if (d > 0.2f && d <= radius && (!RangeTrap || !IsStunnedUnit(_KnightToFight!)))
        {
            isAttacking = true;
            ShootKnight();
        }
        else if (d <= 0.2f)
        {
            isAttacking = true;
            AttackKnight();
        }
        else
        {
            MoveToObjective();
            return;
        }
        Invoke(nameof(SetAttackingFalse), cooldownAttack);
    }

    private static bool IsStunnedUnit(GameObject target) => target.GetComponent<EnemyLogic>() is { Stunned: true };

    /// <summary>Distance from the enemy to the closest point of its target's box (else polygon) collider; 100 without either.</summary>
    public float GetDistanceToTarget()
    {
        if (!_KnightToFight) return 100f;
        return FieldProbe.Current.ClosestPoint(_KnightToFight!, Pos, out var p) ? Vector2.Distance(Pos, p) : 100f;
    }

    // ---- target search ----

    /// <summary>The target search, every 1 s.</summary>
    public void FindKnight()
    {
        if (Manager.isFinishing) return;
        if (!onLevel)
        {
            onLevel = !FieldProbe.AnyWithTag(Pos, "SafeSpace");
            return;
        }
        if (infiniteLevel && !onOwnTerr && FieldProbe.AnyWithTag(Pos, "OwnTerr"))
        {
            Manager.ModeOf<WaveSpawnManagerInvasion>()?.DangerEnemies.Add(gameObject);
            onOwnTerr = true;
        }
        var knights = GameObject.TaggedNow("Knight");
        var towers = GameObject.TaggedNow("Tower");
        var objective = GameObject.FindGameObjectWithTag("Objective");
        if (isDead) return;

        var pos = Pos;
        float d = Vector2.Distance(pos, ObjectivePosition);
        var here = getGridByPosition(pos.X, pos.Y);
        if (here is not null) SetCurrentCell(here);

        bool kept = false;
        if (!unstopabble)
        {
            float threshold = EventBoss ? 100f : 0.5f;
            GameObject? picked = null;
            foreach (var k in knights)
            {
                if (isRange && (k.GetComponent<HealerKnight>() is not null || k.GetComponent<Lancer>() is not null || k.GetComponent<ArcherWalker>() is not null))
                    picked = k;
                else if (picked is null)
                {
                    d = Vector2.Distance(pos, k.transform.position2);
                    if (d < threshold) picked = k;
                }
            }
            if (picked is not null)
            {
                if (picked == _KnightToFight) { UpdatePosition(); kept = true; }
                else if (isCapted(picked))
                {
                    _KnightToFight = picked;
                    SetObjective(picked.transform.position);
                    kept = true;
                }
            }
        }
        if (!kept && buildingDamage)
        {
            foreach (var tower in towers)
            {
                d = Vector2.Distance(pos, tower.transform.position2);
                if (d < 1.0f)
                {
                    _KnightToFight = tower;
                    SetObjectiveTower();
                    kept = true;
                }
            }
        }
        if (isGlobalAttack) GlobalAttack = Random.Range(0f, 10f) < GlobalAttackChance;
        if (!kept)
        {
            bool found = false;
            if (isRange || GlobalAttack)
            {
                GameObject? nearest = null;
                float best = float.MaxValue;
                foreach (var k in knights)
                {
                    d = Vector2.Distance(pos, k.transform.position2);
                    if (d < radius && d < best) { best = d; nearest = k; }
                }
                if (nearest is not null)
                {
                    _KnightToFight = nearest;
                    SetObjective(nearest.transform.position);
                    found = true;
                }
            }
            if (!found && d < 100f && _KnightToFight != objective)
            {
                _KnightToFight = objective;
                SetObjectiveFinal();
            }
        }
        if (!_KnightToFight)
        {
            _KnightToFight = objective;
            SetObjectiveFinal();
            return;
        }
        var target = _KnightToFight!;
        if (target.GetComponent<EnemyLogic>() is not null || target.GetComponent<Door>() is not null
            || target.GetComponent<Wonder>() is not null || target.GetComponent<ArcherTower>() is not null)
            StartAttack = true;
    }

    /// <summary>Whether the unit has claimed this enemy (an event boss first makes every unit claim it alone).</summary>
    public bool isCapted(GameObject unit)
    {
        var logic = unit.GetComponent<EnemyLogic>();
        if (EventBoss && logic is not null) logic.enemiesCapted = new List<GameObject> { gameObject };
        if (logic?.enemiesCapted is not { } list) return false;
        foreach (var e in list)
            if (e == gameObject) return true;
        return false;
    }

    /// <summary>Push-back away from a point, unless that would end on a wall.</summary>
    public void Delay(Vector3 posTarget)
    {
        var pos = transform.position;
        var dir = new Vector2(pos.X - posTarget.X, pos.Y - posTarget.Y);
        dir = dir.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(dir);
        Delay_Path = new Vector3(pos.X + 0.15f * dir.X, pos.Y + 0.15f * dir.Y, pos.Z);
        var cell = getGridByPosition(Delay_Path.X, Delay_Path.Y);
        if (cell is not null && Game && !Game!.isWallF(cell.x, cell.y))
        {
            _KnightToFight = null;
            isAttacking = isMoving = StartAttack = false;
            // The step under way ends here; the slide takes over and the cell is read again where it stops.
            if (_step is not null) { StopCoroutine(_step); _step = null; }
            onDelay = true;
        }
        else onDelay = false;
    }

    /// <summary>Holds the enemy for <paramref name="time"/> seconds.</summary>
    public void Trap(float time)
    {
        if (isDead) return;
        AllowMove = false;
        movespeed = 0;
        SetChange(100);
        _anim.SetSpeed(1);
        Invoke(nameof(DisableTrap), time);
    }

    public void DisableTrap()
    {
        if (isDead) return;
        movespeed = movespeedInitial;
        SetChange(0);
        _anim.SetSpeed(1);
        AllowMove = true;
    }

    public void SetAttackingFalse() => isAttacking = false;

    public void EndDodgeTime() => enableDodge = false;

    /// <summary>Number of worlds opened: entries of "Worlds" whose state is not "0".</summary>
    public int WorldAdvance()
    {
        int n = 0;
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
        {
            var parts = entry.Split('|');
            if (parts.Length > 1 && parts[1] != "0") n++;
        }
        return n;
    }

    internal static float ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) ? v
        : float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) ? v : 0f;
}
