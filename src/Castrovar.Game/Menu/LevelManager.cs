namespace Castrovar.Game;

/// <summary>
/// The root of a city map: its city, invasion and attack markers. It names the city-upgrade pages of the hub after
/// this map's world and refreshes every marker when asked (the hub does when the city-upgrade panel closes).
/// </summary>
public class LevelManager : Behaviour
{
    [NonSerialized] public List<GameObject> levels = new();

    protected override void Start()
    {
        levels.Clear();
        foreach (var c in GetComponentsInChildren<LevelCity>(true)) levels.Add(c.gameObject);
        foreach (var c in GetComponentsInChildren<Levelnvasion>(true)) levels.Add(c.gameObject);
        foreach (var c in GetComponentsInChildren<LevelMultiplayer>(true)) levels.Add(c.gameObject);
        NameCityPages();
        LookAtFrontier();
    }

    /// <summary>
    /// Gives the hub's city-upgrade pages that have no city yet this map's cities: world + "-" + k, k counting over
    /// those pages in order (a page that holds a city keeps it and is not counted).
    /// </summary>
    public void NameCityPages()
    {
        var panel = FindObjectOfType<Menu_Manager>()?.upgradepanelCity;
        var filter = panel ? panel!.GetComponentInChildren<ManageCitiesFilter>(true) : null;
        if (filter is null) return;
        int k = 0;
        foreach (var page in filter.Cities)
            if (page && page.idCity.Length == 0) page.idCity = SpawnLevel.world + "-" + NumberText.Of(++k);
        if (filter.isActiveAndEnabled) filter.Apply();
    }

    /// <summary>Puts the map camera over the first city that can be conquered (else the furthest one shown), kept inside the map.</summary>
    public void LookAtFrontier()
    {
        var drag = FindObjectOfType<CameraDrag>();
        if (drag is null) return;
        LevelCity? target = null;
        foreach (var c in GetComponentsInChildren<LevelCity>(true))
        {
            int s = MapProgress.DisplayedCityState(c.indexLV);
            if (s == MapProgress.Conquerable) { target = c; break; }
            if (s != MapProgress.Hidden) target = c;
        }
        if (target is null) return;
        var cam = drag.cam ?? Camera.main;
        if (cam is null) return;
        var p = target.transform.position;
        cam.transform.position = new Vector3(p.X, p.Y, -10);
        drag.CheckDrag(true);
    }

    /// <summary>Refreshes every marker from the progress keys.</summary>
    public void SetState()
    {
        foreach (var go in levels)
        {
            if (!go) continue;
            go.GetComponent<LevelCity>()?.SetCityState();
            go.GetComponent<Levelnvasion>()?.SetInvasionState();
            go.GetComponent<LevelMultiplayer>()?.BlockMultiplayerState();
        }
    }
}
