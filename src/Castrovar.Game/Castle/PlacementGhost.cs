using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// A deploy card's placement ghost: it follows the held pointer, shows by its tint and particles whether the spot
/// lies in a deploy zone ("LimitSpell"), and on a release there puts the unit or squad on the nearest walkable,
/// placeable cell, culls the card's surplus units and starts the card's cooldown. A release outside the zones
/// places nothing and starts no cooldown: the error sound plays and the ghost goes on following.
/// </summary>
public abstract class PlacementGhost : Behaviour
{
    public static readonly Color ValidTint = Color.white;
    public static readonly Color InvalidTint = new(1f, 0f, 0f, 1f);
    public const float ValidRate = 6f;
    public const float InvalidRate = 30f;

    /// <summary>The ghost follows the pointer and reacts to a release.</summary>
    public bool move = true;
    public bool forcePosition;
    [NonSerialized] public SpawnerO? button;
    [NonSerialized] public Vector2 firstPos;
    /// <summary>The units have been created; from then on a release only frees the camera.</summary>
    [NonSerialized] public bool onDestroy;
    [NonSerialized] public ParticleSystem.MainModule main;
    [NonSerialized] public ParticleSystem.EmissionModule emission;
    /// <summary>The units are deployed as attackers (tagged "EnemyM").</summary>
    [NonSerialized] public bool AttackMode;

    private ParticleSystem? _particles;

    /// <summary>Whether the last check found the spot inside a deploy zone (null before the first check).</summary>
    public bool? LastValid { get; private set; }

    protected override void Start()
    {
        var p = transform.position;
        firstPos = new Vector2(p.X, p.Y);
        _particles = GetComponentInChildren<ParticleSystem>();
        if (_particles != null) { main = _particles.main; emission = _particles.emission; }
    }

    protected override void Update()
    {
        if (!move) return;
        if (Input.GetMouseButton(0))
        {
            transform.position = DeployButtons.PointerWorld();
            Check(false);
        }
        if (Input.GetMouseButtonUp(0)) Check(true);
    }

    /// <summary>The zone test and its feedback; on a release (<paramref name="spawn"/>) the placement.</summary>
    public void Check(bool spawn)
    {
        if (DeployButtons.DistanceXY(firstPos, transform.position) <= 0.5f || onDestroy)
        {
            if (spawn) DeployButtons.BlockCamera(false);
            return;
        }
        if (!InZone())
        {
            if (spawn)
            {
                SoundTower._instance?.Error();
                DeployButtons.BlockCamera(false);
            }
            Feedback(false);
            return;
        }
        if (!spawn) { Feedback(true); return; }
        move = false;
        CullSurplus();
        SetInNearGrid();
        DeployButtons.BlockCamera(false);
    }

    /// <summary>Whether the ghost's outline lies in the deploy zones.</summary>
    protected abstract bool InZone();

    /// <summary>Creates the unit or squad.</summary>
    public abstract void SetInNearGrid();

    /// <summary>The card's surplus live units vanish now that the new ones land.</summary>
    protected void CullSurplus()
    {
        if (button is DeployCard card) card.ContGuards();
    }

    /// <summary>Counts (edge collider, zone collider) pairs that touch; the zone colliders may be filtered.</summary>
    protected int TouchingPairs(Func<Collider2D, bool>? zoneFilter, out int edges)
    {
        var own = GetComponents<EdgeCollider2D>();
        edges = own.Length;
        int count = 0;
        foreach (var zone in GameObject.FindGameObjectsWithTag("LimitSpell"))
        foreach (var c in zone.GetComponents<Collider2D>())
        {
            if (zoneFilter is not null && !zoneFilter(c)) continue;
            foreach (var e in own)
                if (e.IsTouching(c)) count++;
        }
        return count;
    }

    private void Feedback(bool valid)
    {
        LastValid = valid;
        if (_particles != null)
        {
            main.startColor = valid ? ValidTint : InvalidTint;
            emission.rateOverTime = valid ? ValidRate : InvalidRate;
        }
        // The ghost's own look keeps its transparency.
        var tint = valid ? ValidTint : InvalidTint;
        foreach (var r in GetComponentsInChildren<SpriteRenderer>())
            r.color = new Color(tint.r, tint.g, tint.b, r.color.a);
    }

    /// <summary>Creates one unit on <paramref name="cell"/> and configures it for the card's side.</summary>
    protected GameObject? CreateUnit(GameObject? template, Vector3 cell)
    {
        if (template == null) return null;
        var unit = Instantiate(template, new Vector3(cell.X, cell.Y, 0));
        var logic = unit.GetComponent<EnemyLogic>();
        if (logic is not null) logic.attackMode = AttackMode;
        if (AttackMode) unit.tag = "EnemyM";
        return unit;
    }

    protected static Vector3 NearCell(Vector3 position)
    {
        var grid = FindObjectOfType<IAGrid>();
        return grid != null ? grid.GetNearCellByPosition(position) : position;
    }

    protected void StartCooldown()
    {
        if (button is null) return;
        button.countTime = true;
        button.SetTimerOn();
    }
}

/// <summary>The single-unit placement ghost.</summary>
[Required(nameof(UnitPos.UnitO))]
public class UnitPos : PlacementGhost
{
    public GameObject? UnitO;
    public Vector3 position = new(0, -1.5f, 0);

    /// <summary>Every edge collider of the ghost touches a zone collider (pairs counted).</summary>
    protected override bool InZone()
    {
        int count = TouchingPairs(null, out int edges);
        return count >= edges;
    }

    public override void SetInNearGrid()
    {
        var cell = NearCell(transform.position);
        StartCoroutine(MakeUnit(cell));
    }

    private IEnumerator MakeUnit(Vector3 cell)
    {
        CreateUnit(UnitO, cell);
        StartCooldown();
        onDestroy = true;
        yield return new WaitForSeconds(0.3f);
        Destroy(gameObject, 0.2f);
    }
}

/// <summary>The squad placement ghost: it snaps to the nearest cell, then each member lands on the cell nearest its marker.</summary>
[Required(nameof(MultipleUnitPos.units), nameof(MultipleUnitPos.pos))]
public class MultipleUnitPos : PlacementGhost
{
    public List<GameObject?> units = new();
    public List<Transform?> pos = new();
    public Vector3 position;
    /// <summary>Members to create; set by the squad card.</summary>
    public int cantUnits = 2;

    /// <summary>Zone colliders count only when the ghost's first collider touches them.</summary>
    protected override bool InZone()
    {
        var first = GetComponent<Collider2D>();
        int count = TouchingPairs(c => first != null && first.IsTouching(c), out int edges);
        return count >= edges;
    }

    public override void SetInNearGrid()
    {
        transform.position = NearCell(transform.position);
        SpawnUnits();
    }

    public void SpawnUnits()
    {
        Unit();
        StartCooldown();
        onDestroy = true;
        Destroy(gameObject, 0.2f);
    }

    public void Unit()
    {
        int n = Math.Min(cantUnits, Math.Min(units.Count, pos.Count));
        for (int i = 0; i < n; i++)
        {
            var marker = pos[i];
            var at = marker != null ? marker.position : transform.position;
            CreateUnit(units[i], NearCell(at));
        }
    }
}
