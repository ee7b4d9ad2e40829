namespace Castrovar.Game;

/// <summary>
/// An invasion marker of a city map: shown while its invasion ("Missions3" entry world-map) is open and the evening
/// invasion window is open; a tap starts the invasion battle.
/// </summary>
public class Levelnvasion : Behaviour
{
    public string World = "";
    public string indexMap = "";

    // ---- run-time state ----
    [NonSerialized] public Sprite? _basic;
    /// <summary>Set once a tap has started the load: later taps do nothing.</summary>
    [NonSerialized] public bool click;
    [NonSerialized] public bool shown;

    /// <summary>The invasion window (see <see cref="MapProgress.InvasionWindowOpen()"/>).</summary>
    public static bool EnableInvasions() => MapProgress.InvasionWindowOpen();

    protected override void Start()
    {
        SetInvasionState();
        _basic = GetComponent<SpriteRenderer>()?.sprite;
    }

    protected override void Update()
    {
        if (shown && MapTap.On(gameObject)) Tap();
    }

    /// <summary>Shown only while its entry is open (state 0) and the window is open.</summary>
    public void SetInvasionState()
    {
        shown = MapProgress.InvasionState(World + "-" + indexMap) == 0 && EnableInvasions();
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.enabled = shown;
        if (GetComponent<Collider2D>() is { } c) c.enabled = shown;
    }

    private void Tap()
    {
        if (click || MapTap.Covered(GetComponent<BoxCollider2D>())) return;
        click = true;
        SoundTower._instance?.Click();
        SpawnLevel.type = 3;
        SpawnLevel.level = indexMap;
        SpawnLevel.world = World;
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) SceneManager.LoadScene(Menu_Manager.InvasionIndex);
        else hub.LoadInvasion();
    }
}
