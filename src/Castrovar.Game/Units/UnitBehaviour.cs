using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// What every player unit shares: the <see cref="EnemyLogic"/> operations, the fields of a unit, its modes, its
/// life cycle with the target-search and decision timers, and its stats read from the stat sheet of its level.
/// The melee fighter's behaviour is the default; each unit class overrides only what it does differently.
/// </summary>
public abstract partial class UnitBehaviour : Behaviour, EnemyLogic
{
    /// <summary>
    /// A cell coordinate (column, row). A unit's <see cref="currentGridPosition"/> is its own instance, which it moves
    /// in place; the cells looked up at a point (<see cref="getGridByPosition"/>) are shared ones (<see cref="At"/>),
    /// never changed, since the search ticks of a crowd look up thousands a second.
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

    /// <summary>A candidate's path distance and cell (a shared cell: see <see cref="gridPosition.At"/>).</summary>
    public readonly struct MultiDistance
    {
        public MultiDistance(gridPosition cell, float distance) { GridPosition = cell; Distance = distance; }
        public gridPosition GridPosition { get; }
        public float Distance { get; }
    }

    /// <summary>Whether a step may change the row.</summary>
    public enum Orientation { Horizontal = 0, Vertical = 1 }

    // ---- template data ----
    public string IDUnit = "";
    /// <summary>The unit type's name in the store and the stats table when it differs from <see cref="IDUnit"/>.</summary>
    public string StatsKey = "";
    public int dame;
    public int armor;
    public float moveSpeed = 1f;
    public float coldown = 1f;
    public int cantEnemies = 3;
    public int NoTargetMax = 50;
    /// <summary>0: hunts across the field when idle; other values: guards its post.</summary>
    public int UnitType;
    /// <summary>Kill-shot chance in tenths (a float in [0, 10] below it).</summary>
    public float KillShotPerc = 2f;
    public GameObject? fireEnd, BloodEffect, AshesEffect, WasteEffect, BloodCriticalDeathEffect, VanishEffect;
    /// <summary>Created at the unit's position at every hit it takes (classes that show it).</summary>
    public GameObject? BloodHitEffect;
    public Transform? BloodPos;
    public int StunTime = 2;
    public GameObject? StunEffect, PoisonEffect, HealEffect;
    public Transform? BattleEventPos;
    public Orientation gridOrientation = Orientation.Vertical;
    public bool allowDiagonals = true;
    public bool correctDiagonalSpeed = true;
    /// <summary>The origin-marker template created when the unit is placed.</summary>
    public GameObject? Origin;
    /// <summary>Path distance at which a chased target is given up.</summary>
    public float StopChasingRadius;
    public int IDGroupP;
    public float radiusP = 5f;
    public bool isRangeP;
    public float maxHealP = 100f;
    public float arrowResistanceP;
    public bool attackModeP;
    public bool defenseModeP;

    // ---- run-time state ----
    [NonSerialized] public Transform? slider;
    [NonSerialized] public AnimatorLink _anim = AnimatorLink.None;
    [NonSerialized] public List<GameObject> ListEnemy = new();
    [NonSerialized] public bool isAttacking;
    [NonSerialized] public bool GoOrigin;
    [NonSerialized] public Vector3 pos_origin;
    [NonSerialized] public int NoTarget;
    [NonSerialized] public bool allowMove;
    [NonSerialized] public GameObject? Objective;
    [NonSerialized] public IAGrid? Game;
    [NonSerialized] public MyPathNode? nextNode;
    [NonSerialized] public gridPosition? currentGridPosition = new();
    [NonSerialized] public gridPosition? startGridPosition = new();
    [NonSerialized] public gridPosition? endGridPosition = new();
    [NonSerialized] public OriginPos? origin;
    /// <summary>The origin markers this unit made, oldest first.</summary>
    [NonSerialized] private readonly List<OriginPos> _markers = new();
    [NonSerialized] public Vector2 input;
    [NonSerialized] public bool isMoving = true;
    [NonSerialized] public Vector2 startPosition, endPosition;
    [NonSerialized] public float t, factor;
    [NonSerialized] public Vector2 ObjectivePosition;
    [NonSerialized] public List<GameObject> enemiesCaptedByOther = new();
    [NonSerialized] public int worldAdvance;
    [NonSerialized] public bool eventMode;
    [NonSerialized] public GameObject? targetInter;
    [NonSerialized] public List<GameObject>? ListEnemyCapted;
    [NonSerialized] public float currentHealP;
    [NonSerialized] public bool isDeadP;
    [NonSerialized] public bool StunnedP;
    [NonSerialized] public string IDUnitP = "";

    // ---- EnemyLogic ----
    public List<GameObject>? enemiesCapted { get => ListEnemyCapted; set => ListEnemyCapted = value; }
    public GameObject? target { get => targetInter; set => targetInter = value; }
    public float currentHeal { get => currentHealP; set => currentHealP = value; }
    public float maxHeal { get => maxHealP; set => maxHealP = value; }
    public float arrowResistance { get => arrowResistanceP; set => arrowResistanceP = value; }
    public bool attackMode { get => attackModeP; set => attackModeP = value; }
    public bool defenseMode { get => defenseModeP; set => defenseModeP = value; }
    public bool isDead { get => isDeadP; set => isDeadP = value; }
    public bool Stunned { get => StunnedP; set => StunnedP = value; }
    public virtual string IDUnitString { get => IDUnitP; set => IDUnitP = value; }
    public int IDGroup { get => IDGroupP; set => IDGroupP = value; }
    public bool isRange { get => isRangeP; set => isRangeP = value; }
    public float radius { get => radiusP; set => radiusP = value; }

    // ---- what the classes tune ----
    /// <summary>Seconds between two target searches.</summary>
    protected virtual float SearchPeriod => 2f;
    /// <summary>Delay of the first target search.</summary>
    protected virtual float FirstSearchDelay => 0.1f;
    /// <summary>Whether the class computes the world advance (only classes with a kill shot do).</summary>
    protected virtual bool UsesWorldAdvance => true;
    /// <summary>Whether full health is copied into current health before the stats load.</summary>
    protected virtual bool CopiesHealthFirst => true;

    protected Vector2 Pos => transform.position2;

    protected void SetChange(int value) => _anim.SetInteger("Change", value);

    // ---- life cycle ----

    protected override void Awake()
    {
        float k = Manager._instance ? Manager._instance!.scaleCofficient : 1f;
        transform.localScale *= k;
        OnCreated();
    }

    /// <summary>Runs when the component is created, after the scaling.</summary>
    protected virtual void OnCreated() { }

    protected override void Start()
    {
        if (CopiesHealthFirst) currentHealP = maxHealP;
        eventMode = Manager.ModeKind == BattleKind.Event;
        if (!defenseModeP) UpgradeProperties();
        Game = FindObjectOfType<IAGrid>();
        pos_origin = transform.position;
        StartSearchTimer();
        slider = transform.Find("HealBar/slider");
        _anim = AnimatorLink.Find(gameObject);
        IDUnitP = IDUnit;
        if (UsesWorldAdvance) worldAdvance = WorldAdvance();
        StartIA();
        InvokeRepeating(nameof(UpdateR), 0f, 0.1f);
    }

    /// <summary>The target-search timer: the radius doubles in attack and defence mode, and at home or in an invasion.</summary>
    protected virtual void StartSearchTimer()
    {
        if (attackModeP || defenseModeP)
        {
            radiusP *= 2f;
            InvokeRepeating(nameof(UpdateTargetM), FirstSearchDelay, SearchPeriod);
        }
        else
        {
            var hub = Manager._instance;
            if (hub && (hub!.infinite || hub.invasion)) radiusP *= 2f;
            InvokeRepeating(nameof(UpdateTarget), FirstSearchDelay, SearchPeriod);
        }
    }

    protected override void OnDestroy()
    {
        CancelInvoke(nameof(UpdateTargetM));
        CancelInvoke(nameof(UpdateTarget));
        CancelInvoke(nameof(UpdateR));
        // The marker lives as long as its unit.
        if (origin) Destroy(origin!.gameObject);
        int id = gameObject.InstanceId;
        foreach (var marker in FindObjectsOfType<OriginPos>(true))
        {
            if (marker.IDUnit != id) continue;
            Destroy(marker.gameObject);
        }
    }

    // ---- stats ----

    /// <summary>Loads the stats of the stored upgrade level of this unit id.</summary>
    public void UpgradeProperties() => LoadStats(SaveManager.GetInt(KeyId + "upgrade", 0));

    /// <summary>The name under which the unit's level and stat sheets are stored.</summary>
    public string KeyId => string.IsNullOrEmpty(StatsKey) ? IDUnit : StatsKey;

    /// <summary>Loads the stats of the given level (defenders of an opponent's castle).</summary>
    public virtual void UpgradePropertiesM(int levelM) => LoadStats(levelM);

    /// <summary>The stat-sheet key of a level.</summary>
    public string SheetKey(int level) => "Upgrade" + KeyId + "Description" + level.ToString(CultureInfo.InvariantCulture);

    private void LoadStats(int level)
    {
        var stats = StatsManager.instance;
        var sheet = stats ? stats!.GetLocalizedValue(SheetKey(level)) : null;
        if (sheet is null)
        {
            Log.Warning("No stat sheet " + SheetKey(level) + "; the template's stats stay");
            return;
        }
        ApplySheet(SplitSheet(sheet));
    }

    /// <summary>The sheet's lines; empty lines count.</summary>
    public static string[] SplitSheet(string sheet) => sheet.Replace("\r\n", "\n").Split('\n');

    /// <summary>The integer of a line: the text between its first and second ":" (the whole rest without a second one); null when absent or malformed.</summary>
    public static int? SheetInt(string[] lines, int line) =>
        SheetValue(lines, line) is { } value && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    /// <summary>The trimmed text between a line's first and second ":" (the whole rest without a second one); null without a ":".</summary>
    public static string? SheetValue(string[] lines, int line)
    {
        if (line < 0 || line >= lines.Length) return null;
        var l = lines[line];
        int a = l.IndexOf(':');
        if (a < 0) return null;
        int b = l.IndexOf(':', a + 1);
        return (b < 0 ? l[(a + 1)..] : l[(a + 1)..b]).Trim();
    }

    /// <summary>Sets the fields of the class's sheet layout; a missing or malformed line leaves its field as it was.</summary>
    protected virtual void ApplySheet(string[] lines)
    {
        SetHealth(lines, 1);
        if (SheetInt(lines, 2) is int a) armor = a;
        if (SheetInt(lines, 3) is int r) arrowResistanceP = r;
        if (SheetInt(lines, 0) is int d) dame = d;
    }

    protected void SetHealth(string[] lines, int line)
    {
        if (SheetInt(lines, line) is int h) maxHealP = currentHealP = h;
    }

    /// <summary>The number of unlocked worlds: entries of "Worlds" whose state is not "0".</summary>
    public static int WorldAdvance()
    {
        int n = 0;
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
        {
            var parts = entry.Split('|');
            if (parts.Length >= 2 && parts[1] != "0") n++;
        }
        return n;
    }

    /// <summary>A unit group keeps its kill shot while its group number + 1 is at least the world advance.</summary>
    public bool CheckPrevUnit() => IDGroupP + 1 >= worldAdvance;

    // ---- helpers ----

    /// <summary>A uniform integer in [a, b); a when b is not above a.</summary>
    protected static int Roll(int a, int b) => b <= a ? a : Random.Range(a, b);

    protected static bool Exists(EngineObject? o) => o;

    protected static float Dist2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
