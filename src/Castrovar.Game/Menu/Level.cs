using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// A numbered flag of the linear level map. Shown up to the level "Lock" opens (the first level is always open, so
/// the map never stands empty); flags before it are grey and show their stars ("Star" + level). A tap on a shown
/// flag that nothing covers flashes it, hides the map and opens the level's info panel, whose Battle starts the
/// conquest of city 1 + "-" + level; a map without an info panel starts that battle at once.
/// </summary>
public class Level : Behaviour
{
    /// <summary>Colliders that may overlap the flag's box before a tap counts as covered: the flag's own.</summary>
    public const int OwnColliders = 2;

    /// <summary>The level open whatever "Lock" says: a player who finished the tutorial (and never skipped it) keeps "Lock" 0.</summary>
    public const int FirstOpenLevel = 1;

    public int indexLV;
    public Sprite? GreyFlag, YelloFlagRed, YelloFlagGrey;
    public GameObject? Star1, Star2, Star3;

    // ---- run-time state ----
    [NonSerialized] public Sprite? _basic;
    /// <summary>A tap is being handled (the info panel opening, or a battle load): further taps do nothing.</summary>
    [NonSerialized] public bool click;

    private SpriteRenderer? Look => GetComponent<SpriteRenderer>();

    /// <summary>The city whose conquest the flag starts.</summary>
    public string City => "1-" + NumberText.Of(indexLV);

    protected override void Start() => Layout();

    /// <summary>Hides the flag past the open level ("Lock", at least the first), greys it before, shows its stars.</summary>
    public void Layout()
    {
        int open = Math.Max(SaveManager.GetInt("Lock", 0), FirstOpenLevel);
        var look = Look;
        var box = GetComponent<Collider2D>();
        if (open < indexLV)
        {
            if (box) box!.enabled = false;
            gameObject.SetActive(false);
        }
        else
        {
            if (indexLV < open)
            {
                if (look) look!.sprite = GreyFlag;
                if (box) box!.enabled = true;
            }
            int stars = SaveManager.GetInt("Star" + NumberText.Of(indexLV), 0);
            if (stars is < 1 or > 3) stars = 0;
            Show(Star1, stars >= 1);
            Show(Star2, stars >= 2);
            Show(Star3, stars >= 3);
        }
        _basic = look ? look!.sprite : null;
    }

    private static void Show(GameObject? go, bool on) { if (go) go!.SetActive(on); }

    protected override void Update()
    {
        var box = GetComponent<Collider2D>();
        if (box && box!.enabled && MapTap.On(gameObject)) Tap();
    }

    /// <summary>
    /// The tap on the flag, unless another collider (a panel) lies over it: the level's info panel opens (after the
    /// flag's highlight has hidden the map), or without one the battle starts.
    /// </summary>
    public void Tap()
    {
        if (click || MapTap.Covered(GetComponent<BoxCollider2D>(), OwnColliders)) return;
        var info = FindObjectOfType<Show_Info_Map>(true);
        var hub = FindObjectOfType<Menu_Manager>();
        if (info is null || hub is null) { StartBattle(); return; }
        click = true;
        SoundTower._instance?.Click();
        // the hub runs it: the highlight hides the map, and with it this flag and its routines
        hub.StartCoroutine(OpenInfo(info));
    }

    private IEnumerator OpenInfo(Show_Info_Map info)
    {
        yield return UI_Button();
        info.gameObject.SetActive(true);
        EscapeClose.ForPanel(info.gameObject, info.Exit); // Escape closes it as its Close does
        info.Check(this);
        click = false;
    }

    /// <summary>Hands the flag's city over to the conquest scene and loads it behind the hub's loading screen.</summary>
    public void StartBattle()
    {
        if (click) return;
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) { Log.Warning("Level " + NumberText.Of(indexLV) + ": no menu hub to load the battle"); return; }
        click = true;
        SoundTower._instance?.Click();
        HandOver(City);
        hub.StartCoroutine(hub.LoadSceneTutorial());
    }

    /// <summary>The hand-over record of a conquest of <paramref name="city"/>.</summary>
    public static void HandOver(string city)
    {
        SpawnLevel.type = 2;
        SpawnLevel.level = city;
        SpawnLevel.world = city.Split('-')[0];
    }

    /// <summary>Highlights the flag for a moment, then hides the map it stands on.</summary>
    public IEnumerator UI_Button() => FlashThenHideMap(this, GreyFlag, YelloFlagGrey, YelloFlagRed, _basic);

    /// <summary>
    /// A tapped flag's look: its highlight (<paramref name="onGrey"/> over a grey flag, else <paramref name="onRed"/>)
    /// for a moment, then its own look again, then the map it stands on hidden. Shared by the map's flags.
    /// </summary>
    public static IEnumerator FlashThenHideMap(Component flag, Sprite? grey, Sprite? onGrey, Sprite? onRed, Sprite? basic)
    {
        var look = flag.GetComponent<SpriteRenderer>();
        if (look) look!.sprite = look.sprite == grey ? onGrey : onRed;
        yield return new WaitForSeconds(0.1f);
        if (look) look!.sprite = basic;
        yield return new WaitForSeconds(0.1f);
        if (flag.transform.parent) flag.transform.parent!.gameObject.SetActive(false);
    }
}
