namespace Castrovar.Game;

/// <summary>The rally flag of a field barracks: placed once on the path object nearest to the barracks.</summary>
public class FlagPos : Behaviour
{
    [NonSerialized] public GameObject? barrack;
    [NonSerialized] public Vector3 neareastPath;

    protected override void Start()
    {
        var p = transform.parent;
        barrack = p ? p!.gameObject : null;
        var from = barrack ? barrack!.transform.position : transform.position;
        float best = 100f;
        foreach (var path in GameObject.FindGameObjectsWithTag("Path"))
        {
            float d = Vector3.Distance(from, path.transform.position);
            if (d < best)
            {
                best = d;
                neareastPath = path.transform.position;
            }
        }
        transform.position = neareastPath;
    }
}

/// <summary>The flag's tappable part: a press shows the barracks' placement zone.</summary>
public class Flag : Behaviour
{
    [NonSerialized] public GameObject? Zone;

    protected override void Start()
    {
        var barrack = transform.parent ? transform.parent!.parent : null;
        var z = barrack ? barrack!.Find("Zone") : null;
        Zone = z ? z!.gameObject : null;
    }

    protected override void Update()
    {
        if (PointerPress.On(gameObject) && Zone && !Zone!.activeSelf) Zone.SetActive(true);
    }
}

/// <summary>The placement zone of a barracks' flag: a press inside it moves the flag there and recalls fighting knights.</summary>
public class ZoneClick : Behaviour
{
    [NonSerialized] public GameObject? Point;
    public Transform? flag;
    [NonSerialized] public List<KnightController> _knights = new();

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.color = new Color(0, 0, 1, 1);
        Point = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
    }

    protected override void Update()
    {
        if (PointerPress.On(gameObject)) PlaceAt(PointerPress.WorldPoint(10f));
    }

    /// <summary>Moves the flag to a world point, leaves a marker there and recalls the knights that fight.</summary>
    public void PlaceAt(Vector3 world)
    {
        if (Point) Point!.transform.position = world;
        var at = Point ? Point!.transform.position : world;
        if (flag) flag!.position = at;
        var marker = Resources.Load("Flag");
        if (marker) Instantiate(marker!, at);
        _knights.Clear();
        var barrack = transform.parent;
        if (barrack)
            for (int i = 0; i < barrack!.childCount; i++)
                if (barrack.GetChild(i).GetComponent<KnightController>() is { } k) _knights.Add(k);
        foreach (var k in _knights)
        {
            if (!k.target) continue;
            if (k.target!.GetComponent<EnemyController>() is { } e) e._KnightToFight = null;
            k.target = null;
            k.allowMove = false;
            k.MustReturn = true;
        }
        gameObject.SetActive(false);
    }
}
