namespace Castrovar.Game;

/// <summary>
/// A world's marker on the world map: locked (shaded, with a lock) or open with its name, its conquest progress
/// (or, once every city is taken, the number of lost cities) and, in the invasion window, its open invasions.
/// A tap on an open world loads its city map.
/// </summary>
[Required(nameof(TerrName), nameof(CantTerr), nameof(CantInv))]
public class LevelTerr : Behaviour
{
    /// <summary>The world number.</summary>
    public string TerrID = "";
    public TextMesh? TerrName, CantTerr, CantInv;
    public GameObject? Block, Shadow, Icon1, Icon2, Panel;
    /// <summary>Seconds between refreshes (the invasion window opens and closes while the map is shown).</summary>
    public float refreshPeriod = 1f;

    // ---- run-time state ----
    /// <summary>0 locked, 1 open, 2 every city taken.</summary>
    [NonSerialized] public int state;
    [NonSerialized] public int owned, cities, lost;
    [NonSerialized] private bool _loading;

    protected override void Start()
    {
        if (TerrName) TerrName!.text = Text("WorldName" + TerrID);
        SetWorldState();
    }

    protected override void Update()
    {
        if (state != 0 && !_loading && MapTap.On(gameObject) && !TutorialOver()) Tap();
    }

    private static string Text(string key) => LocalizationManager.instance?.GetLocalizedValue(key) ?? "";

    /// <summary>The world's look from the progress keys; again every <see cref="refreshPeriod"/> seconds, whatever they hold.</summary>
    public void SetWorldState()
    {
        CancelInvoke(nameof(SetWorldState));
        try
        {
            Refresh();
        }
        finally
        {
            Invoke(nameof(SetWorldState), refreshPeriod);
        }
    }

    private void Refresh()
    {
        state = MapProgress.WorldOpen(TerrID) ? 1 : 0;
        var progress = NumberText.TryParseInt(TerrID, out int w) ? CampaignProgress.ProgressOf(w) : default;
        (owned, cities, lost) = (progress.Taken, progress.Cities, progress.Lost);
        bool locked = state == 0;
        Set(Block, locked);
        Set(Shadow, locked);
        Set(Panel, !locked);
        Set(TerrName?.gameObject, !locked);
        Set(CantTerr?.gameObject, !locked);
        Set(Icon1, !locked);
        if (locked)
        {
            Set(CantInv?.gameObject, false);
            Set(Icon2, false);
            return;
        }
        if (progress.AllTaken) state = 2;
        if (CantTerr) CantTerr!.text = Text("WorldConqDescription" + state) + " " + (state == 2 ? NumberText.Of(lost) : NumberText.Of(owned) + "/" + NumberText.Of(cities));
        bool invasions = Levelnvasion.EnableInvasions();
        Set(CantInv?.gameObject, invasions);
        Set(Icon2, invasions);
        if (CantInv) CantInv!.text = invasions ? Text("WorldInvDescription") + " " + NumberText.Of(GetWorldInvasionsData(TerrID)) : "";
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    /// <summary>Open invasions of <paramref name="world"/> while the invasion window is open, else 0.</summary>
    public int GetWorldInvasionsData(string world) => Levelnvasion.EnableInvasions() ? MapProgress.OpenInvasions(world) : 0;

    public bool EnableInvasions() => Levelnvasion.EnableInvasions();

    // A tutorial step lying over the marker takes the tap.
    private bool TutorialOver()
    {
        if (GetComponent<BoxCollider2D>() is not { } box) return false;
        var b = box.bounds;
        foreach (var c in Physics2D.OverlapBoxAll(new Vector2(b.center.X, b.center.Y), new Vector2(b.size.X, b.size.Y), 0f))
            if (c.GetComponent<Tutorial>() is not null) return true;
        return false;
    }

    private void Tap()
    {
        _loading = true;
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) return;
        hub.SelectLV(TerrID);
    }
}
