/*
 * Builds a small battlefield by hand, so that a test can place fighters without a shipped level or
 * physics colliders. BattleFixture resets the world, makes a BoxProbe the current field probe,
 * then lays out the path, gate, hit positions and grid; Enemy and Unit add fighters whose boxes
 * follow them. The probe, the hub and isFinishing are static, so one field at a time can be in
 * use, and OwnFieldTests puts them back afterwards.
 */
namespace Castrovar.Game.Tests.Battle;

/// <summary>A hand-made collider layout: axis-aligned boxes that follow their objects, plus every live cell object.</summary>
internal sealed class BoxProbe : IFieldProbe
{
    /// <summary>
    /// Half is half the box's width and height. The centre is not stored but read from the object
    /// at each query, which is how a box follows a moving fighter.
    /// </summary>
    private readonly List<(GameObject Go, Vector2 Half)> _boxes = new();
    /// <summary>
    /// Side of the square each cell answers for; it has to agree with the gridSize of 1 that
    /// BattleFixture sets.
    /// </summary>
    public float CellSize = 1f;

    public GameObject Add(string name, Vector2 centre, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(centre.X, centre.Y, 0);
        _boxes.Add((go, size / 2));
        return go;
    }

    /// <summary>
    /// For an object that already exists. Call it once per object: a second box could list the
    /// object twice in ObjectsAt, while ClosestPoint would still use the first.
    /// </summary>
    public void Attach(GameObject go, Vector2 size) => _boxes.Add((go, size / 2));

    /// <summary>
    /// The edges count as inside, so a point on the border of two cells belongs to both.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 c, Vector2 half) =>
        MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Y - c.Y) <= half.Y;

    /// <summary>
    /// The layer mask is ignored, so callers must tell objects apart by tag or component. Results
    /// are added to the list without clearing it; destroyed and inactive boxes are skipped.
    /// </summary>
    public void ObjectsAt(Vector2 point, int layerMask, List<GameObject> into)
    {
        foreach (var (go, half) in _boxes)
            if (go && go.activeInHierarchy && Inside(point, go.transform.position2, half)) into.Add(go);
        foreach (var cell in GameObject.FindGameObjectsWithTag("GridBox"))
            if (Inside(point, cell.transform.position2, new Vector2(CellSize / 2))) into.Add(cell);
    }

    public bool ClosestPoint(GameObject target, Vector2 from, out Vector2 closest)
    {
        foreach (var (go, half) in _boxes)
        {
            if (!ReferenceEquals(go, target)) continue;
            var c = go.transform.position2;
            // Clamping gives the nearest point of the box, or the point itself when it is already
            // inside. For the default gate, centred at (7.05, 1) with half size (1, 1.5), a start
            // at (5, 1) gives (6.05, 1).
            closest = Vector2.Clamp(from, c - half, c + half);
            return true;
        }
        closest = default;
        return false;
    }
}

/// <summary>A stand-in player unit that records what it is told.</summary>
public sealed class FakeUnit : Behaviour, EnemyLogic
{
    public List<GameObject>? enemiesCapted { get; set; }
    public GameObject? target { get; set; }
    public float currentHeal { get; set; } = 100;
    public float maxHeal { get; set; } = 100;
    public float arrowResistance { get; set; }
    public bool attackMode { get; set; }
    public bool defenseMode { get; set; }
    public bool isDead { get; set; }
    public bool Stunned { get; set; }
    public string IDUnitString { get; set; } = "Fake";
    public int IDGroup { get; set; }
    public bool isRange { get; set; }
    public float radius { get; set; }
    public List<(int Dame, bool Stun)> Hits = new();
    public GameObject? ShotBy;
    public void SetObjectiveRelative(GameObject enemy) => ShotBy = enemy;
    /// <summary>
    /// Health may fall below zero and isDead stays false, so a test that needs a dead unit sets
    /// isDead itself. The damage type is not recorded.
    /// </summary>
    public void TakeDame(int dame, int type, bool stun) { Hits.Add((dame, stun)); currentHeal -= dame; }
    public void RegendCircle(float cant) { }
    public void PoisonDame() { }
    public void EndPoisonDame() { }
    /// <summary>
    /// Leaves no trace: neither Hits nor currentHeal changes, so only damage through TakeDame can
    /// be checked.
    /// </summary>
    public void TakeDirectDame(int dame) { }
    public void UpgradePropertiesM(int level) { }
    public void HeadShotEvent() { }
    public void KillShotEvent() { }
    public void Trap(float time) { }
}

/// <summary>A battlefield of open "Path" cells with a gate on the right, a hub and one enemy kind.</summary>
internal sealed class BattleFixture
{
    public readonly BoxProbe Probe = new();
    public readonly IAGrid Grid;
    public readonly Manager Hub;
    public readonly Door Gate;
    public readonly GameObject[] HitPositions;

    public BattleFixture(int width = 8, int height = 3, int hitPositions = 2)
    {
        World.Reset();
        SaveManager.DeleteAll();
        Manager.isFinishing = false;
        FieldProbe.Current = Probe;
        Hub = new GameObject("Manager").AddComponent<Manager>();
        Manager._instance = Hub;

        // For 8 by 3 the box is centred at (3.5, 1) and spans -0.5 to 7.5 and -0.5 to 2.5, so the
        // whole-number points 0 to 7 and 0 to 2 lie inside it.
        Probe.Add("Path", new Vector2((width - 1) / 2f, (height - 1) / 2f), new Vector2(width, height));
        // The gate's collider starts just right of the points of the last column but one, where its hit positions are.
        var gateGo = Probe.Add("Door", new Vector2(width - 0.95f, (height - 1) / 2f), new Vector2(2, height), "Objective");
        Gate = gateGo.AddComponent<Door>();
        Gate.maxHeal = Gate.currentHeal = 1000;
        HitPositions = new GameObject[hitPositions];
        for (int i = 0; i < hitPositions; i++)
        {
            HitPositions[i] = new GameObject("Hit" + i);
            // The row is 1, or 0 on a field one cell high. The step of 0.01 keeps the positions
            // distinct while they stay in the same cell.
            HitPositions[i].transform.position = new Vector3(width - 2, Math.Min(1, height - 1) + 0.01f * i, 0);
        }
        Gate.HitPositions = HitPositions;
        Hub.objective = gateGo;

        var box = new GameObject("GridBox") { tag = "GridBox" };
        box.SetActive(false);
        var gridGo = new GameObject("Grid");
        Grid = gridGo.AddComponent<IAGrid>();
        Grid.gridBox = box;
        Grid.gridWidth = width;
        Grid.gridHeight = height;
        Grid.gridSize = 1f;
        World.Current.Step(1f / 60f); // the grid builds when it first runs
    }

    public EnemyController Enemy(Vector2 at, Action<EnemyController>? setUp = null)
    {
        var go = new GameObject("Enemy") { tag = "Enemy" };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        new GameObject("slider").transform.SetParent(bar.transform, false);
        var e = go.AddComponent<EnemyController>();
        e.maxHeal = 100;
        e.Dame = 10;
        e.movespeed = 2;
        e.gold = 7;
        e.radius = 3;
        // Runs after the defaults and before the world is stepped again, so a test can override
        // any of them before the enemy first runs.
        setUp?.Invoke(e);
        Probe.Attach(go, new Vector2(0.3f, 0.3f));
        return e;
    }

    public FakeUnit Unit(Vector2 at)
    {
        var go = new GameObject("Unit") { tag = "Knight" };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        Probe.Attach(go, new Vector2(0.2f, 0.2f));
        return go.AddComponent<FakeUnit>();
    }

    public static void Run(float seconds) => World.Current.RunSeconds(seconds);
}

/// <summary>Puts the collider-backed probe and the hub statics back after each test that lays out its own field.</summary>
public abstract class OwnFieldTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test class after each test, even a failed one. The world and the save are
    /// not touched here; the BattleFixture constructor resets those.
    /// </summary>
    public void Dispose()
    {
        FieldProbe.Current = new PhysicsFieldProbe();
        Manager._instance = null;
        Manager.isFinishing = false;
    }
}
