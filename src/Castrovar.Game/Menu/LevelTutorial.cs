using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// A level flag of the tutorial map: grey from its start, tappable; a tap that nothing covers hands its level
/// (<see cref="indexLV"/>, a city id) to the conquest scene, keeping the hand-over's type, and loads that scene.
/// </summary>
public class LevelTutorial : Behaviour
{
    /// <summary>Colliders that may overlap the flag's box before a tap counts as covered: the flag's own.</summary>
    public const int OwnColliders = 2;

    public string indexLV = "";
    public Sprite? GreyFlag, YelloFlagRed, YelloFlagGrey;

    // ---- run-time state ----
    [NonSerialized] public Sprite? _basic;
    /// <summary>A battle load is under way: further taps do nothing.</summary>
    [NonSerialized] public bool click;

    private SpriteRenderer? Look => GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        var look = Look;
        if (look) look!.sprite = GreyFlag;
        var box = GetComponent<Collider2D>();
        if (box) box!.enabled = true;
        _basic = look ? look!.sprite : null;
    }

    protected override void Update()
    {
        var box = GetComponent<Collider2D>();
        if (box && box!.enabled && MapTap.On(gameObject)) Tap();
    }

    /// <summary>The tap: the flag's battle starts unless another collider (a panel) lies over it.</summary>
    public void Tap()
    {
        if (click || MapTap.Covered(GetComponent<BoxCollider2D>(), OwnColliders)) return;
        click = true;
        SpawnLevel.level = indexLV;
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) { SceneManager.LoadScene(Menu_Manager.ConquestIndex); return; }
        hub.LoadGame();
    }

    /// <summary>Highlights the flag for a moment, then hides the map it stands on.</summary>
    public IEnumerator UI_Button() => Level.FlashThenHideMap(this, GreyFlag, YelloFlagGrey, YelloFlagRed, _basic);
}
