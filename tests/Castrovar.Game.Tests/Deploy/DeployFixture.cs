using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Deploy;

/// <summary>An armed battle with a hub and a stats table, and helpers for cards, ghosts, units, zones and the pointer.</summary>
internal static class DeployFixture
{
    public static StatsManager Reset(params (string Key, string Sheet)[] sheets)
    {
        HubFixture.Reset();
        Resources.ClearCache(); // templates that other tests put in place of the shipped ones
        FieldProbe.Current = new PhysicsFieldProbe();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        Manager._instance = new GameObject("Manager").AddComponent<Manager>();
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        stats.enabled = false; // keep the sheets given here
        StatsManager.instance = stats;
        stats.statsText.Clear(); // only the sheets given here
        foreach (var (k, v) in sheets) stats.statsText[k] = v;
        new GameObject("Camera").AddComponent<CameraDrag>();
        Frames(); // the hub's own start
        Manager.isStarted = true;
        return stats;
    }

    public static CameraDrag Drag => EngineObject.FindObjectOfType<CameraDrag>()!;

    /// <summary>A sheet whose line <paramref name="line"/> holds <paramref name="value"/> (the other lines are the unit's own).</summary>
    public static string Sheet(int line, params string[] values)
    {
        var lines = new List<string>();
        for (int i = 0; i < line; i++) lines.Add("Stat" + i + ":" + i);
        foreach (var v in values) lines.Add("Value:" + v);
        return string.Join("\n", lines);
    }

    /// <summary>A unit template (its behaviour off, so it only stands where it is put).</summary>
    public static GameObject UnitTemplate<T>(string id) where T : UnitBehaviour, new()
    {
        var asset = Resources.CreateAsset("Unit" + id);
        asset.tag = "Knight";
        var u = asset.AddComponent<T>();
        u.IDUnit = id;
        u.enabled = false;
        return asset;
    }

    public static T Unit<T>(string id, string tag = "Knight") where T : UnitBehaviour, new()
    {
        var go = new GameObject(id) { tag = tag };
        var u = go.AddComponent<T>();
        u.IDUnit = id;
        u.enabled = false;
        return u;
    }

    /// <summary>A single ghost template with an edge collider that outlines it.</summary>
    public static GameObject SingleGhost(GameObject? unit)
    {
        var asset = Resources.CreateAsset("Ghost");
        asset.AddComponent<EdgeCollider2D>().points = new List<Vector2> { new(-0.2f, 0), new(0.2f, 0) };
        asset.AddComponent<UnitPos>().UnitO = unit;
        asset.AddComponent<SpriteRenderer>();
        return asset;
    }

    /// <summary>A squad ghost template whose members' markers sit at <paramref name="offsets"/>.</summary>
    public static GameObject SquadGhost(GameObject? unit, params Vector2[] offsets)
    {
        var asset = Resources.CreateAsset("SquadGhost");
        asset.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        asset.AddComponent<EdgeCollider2D>().points = new List<Vector2> { new(-0.2f, 0), new(0.2f, 0) };
        var g = asset.AddComponent<MultipleUnitPos>();
        g.units = offsets.Select(_ => unit).ToList();
        g.pos = offsets.Select((o, i) =>
        {
            var m = Resources.CreateChildAsset(asset, "Marker" + i);
            m.transform.localPosition = new Vector3(o.X, o.Y, 0);
            return (Transform?)m.transform;
        }).ToList();
        return asset;
    }

    /// <summary>A card at the bottom-left of the field, with its overlay and cancel mark.</summary>
    public static T Card<T>(GameObject? ghost, Vector2? at = null) where T : DeployCard, new()
    {
        var go = new GameObject(typeof(T).Name) { tag = "Setter" };
        go.transform.position = new Vector3(at ?? new Vector2(-8, -4), 0);
        var card = go.AddComponent<T>();
        var overlay = new GameObject("Overlay");
        overlay.transform.SetParent(go.transform, false);
        card._blackImage = overlay.AddComponent<Image>();
        var cancel = new GameObject("Cancel");
        cancel.transform.SetParent(go.transform, false);
        cancel.SetActive(false);
        card.cancel = cancel;
        typeof(T).GetField(card.Row.GhostField)!.SetValue(card, ghost);
        return card;
    }

    /// <summary>A deploy zone ("LimitSpell") box.</summary>
    public static GameObject Zone(Vector2 centre, Vector2 size)
    {
        var go = new GameObject("Zone") { tag = "LimitSpell" };
        go.transform.position = new Vector3(centre, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    /// <summary>A grid of w x h cells of 1 unit from (0, 0) whose cells are all walkable and placeable.</summary>
    public static IAGrid Grid(int w, int h, params Vector2[] unplaceable)
    {
        var probe = new BoxProbe();
        FieldProbe.Current = probe;
        probe.Add("Path", new Vector2((w - 1) / 2f, (h - 1) / 2f), new Vector2(w + 1, h + 1));
        foreach (var c in unplaceable) probe.Add("LimitSpawn", c, new Vector2(0.2f));
        var box = new GameObject("Cell") { tag = "GridBox" };
        box.SetActive(false);
        var grid = new GameObject("Grid").AddComponent<IAGrid>();
        grid.gridBox = box;
        grid.gridWidth = w;
        grid.gridHeight = h;
        grid.gridSize = 1f;
        Frames();
        return grid;
    }

    public static void Frames(int n = 1) => World.Current.Run(n);
    public static void Seconds(float s) => World.Current.RunSeconds(s);

    /// <summary>Holds the pointer at a world point (no camera: screen = world) for a frame.</summary>
    public static void Hold(Vector2 at)
    {
        World.Current.Input.MousePosition = at;
        World.Current.Input.SetButton(0, true);
        Frames();
    }

    public static void Release()
    {
        World.Current.Input.SetButton(0, false);
        Frames();
    }

    /// <summary>Drags the open ghost to <paramref name="to"/> and releases it there.</summary>
    public static void DragTo(Vector2 to)
    {
        Hold(to);
        Release();
    }

    public static int Alive(string id) => LiveUnits().Count(u => u.IDUnit == id && !u.isDeadP);

    /// <summary>Every unit on an active object (their behaviours are off in these tests).</summary>
    public static List<UnitBehaviour> LiveUnits() =>
        EngineObject.FindObjectsOfType<UnitBehaviour>(true).Where(u => u.gameObject.activeInHierarchy).ToList();
}
