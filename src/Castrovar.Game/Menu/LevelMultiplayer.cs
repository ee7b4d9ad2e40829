namespace Castrovar.Game;

/// <summary>
/// An attack marker of a city map, at an invasion map's position: it shows one opponent of the online client's
/// matches (a match no other marker of the map shows) and a tap chooses it and opens the attack panel. Hidden while
/// the attack mode is off, while the castle lies destroyed, while an open invasion holds the position and while it
/// has no opponent. It re-checks every 10 s.
/// </summary>
public class LevelMultiplayer : Behaviour
{
    public const float Period = 10f;
    public const int NameLength = 8;

    public string World = "", indexMap = "";
    /// <summary>The database id of the opponent shown; kept for as long as the map is loaded.</summary>
    public string idUser = "";

    // ---- run-time state ----
    [NonSerialized] public Sprite? _basic;
    [NonSerialized] public TextMesh? playerName;
    [NonSerialized] public LevelManager? Manager;
    [NonSerialized] public bool shown;

    protected override void Start()
    {
        _basic = GetComponent<SpriteRenderer>()?.sprite;
        playerName = GetComponentInChildren<TextMesh>(true);
        Manager = GetComponentInParent<LevelManager>() ?? FindObjectOfType<LevelManager>();
        BlockMultiplayerState();
    }

    protected override void Update()
    {
        if (shown && MapTap.On(gameObject)) Tap();
    }

    public void BlockMultiplayerState()
    {
        CancelInvoke(nameof(BlockMultiplayerState)); // the map's refresh calls it too: one pending check at a time
        Show(Decide());
        Invoke(nameof(BlockMultiplayerState), Period);
    }

    private bool Decide()
    {
        Log.Info("BlockMultiplayerState 1");
        var db = FindObjectOfType<DataBaseManager>();
        var menu = FindObjectOfType<Menu_Manager>();
        if (db is null || db.castleDestroy || !db.multiplayerEnabled || menu is null || !menu.enableMultiplayer()) return false;
        Log.Info("BlockMultiplayerState 2");
        return TakeMatch(db);
    }

    /// <summary>
    /// Whether the marker shows an opponent at its position: none while an open invasion holds it or there are no
    /// matches; otherwise the opponent it already shows, else the first match no other marker of the map shows.
    /// </summary>
    public bool TakeMatch(DataBaseManager db)
    {
        Log.Info("World of: " + World + " and its id: " + indexMap);
        if (MapProgress.InvasionState(World + "-" + indexMap) == 0) return false; // an open invasion holds the position
        Log.Info("BlockMultiplayerState 3");
        if (db.matches.Count == 0) return false;
        Log.Info("Cant Matchs: " + db.matches.Count);
        if (idUser.Length == 0)
        {
            Log.Info("BlockMultiplayerState 4");
            var taken = OtherMarkersIds();
            var free = db.matches.Keys.FirstOrDefault(id => !taken.Contains(id));
            if (free is null) return false;
            Log.Info("Key 1: " + free);
            idUser = free;
            if (playerName is not null) playerName.text = ShortName(db.matches[free]?.name ?? "");
        }
        Log.Info("BlockMultiplayerState 5");
        Log.Info("ID User de Match: " + idUser);
        return idUser.Length > 0;
    }

    private HashSet<string> OtherMarkersIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var markers = Manager is { IsDestroyed: false } m
            ? m.levels.Where(go => go).Select(go => go.GetComponent<LevelMultiplayer>())
            : FindObjectsOfType<LevelMultiplayer>(true);
        foreach (var other in markers)
            if (other is not null && !ReferenceEquals(other, this) && other.idUser.Length > 0) ids.Add(other.idUser);
        return ids;
    }

    /// <summary>A name longer than 8 characters shows as its first 8 followed by "...".</summary>
    public static string ShortName(string name) => name.Length > NameLength ? name[..NameLength] + "..." : name;

    private void Show(bool on)
    {
        shown = on;
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.enabled = on;
        if (GetComponent<Collider2D>() is { } c) c.enabled = on;
    }

    private void Tap()
    {
        if (MapTap.Covered(GetComponent<BoxCollider2D>())) return;
        var db = FindObjectOfType<DataBaseManager>();
        if (db is null) return;
        SpawnLevel.type = 1;
        SpawnLevel.level = "102";
        db.activeMatchID = idUser;
        FindObjectOfType<Menu_Manager>()?.ShowMultiplayerAttack();
    }
}
