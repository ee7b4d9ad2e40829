using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// The scene hand-over record (<see cref="type"/>, <see cref="level"/>, <see cref="world"/>), set before every scene
/// change, and the scene component that creates the scene's level from it when the scene starts.
/// </summary>
public class SpawnLevel : Behaviour
{
    /// <summary>1 a numbered level, 2 a conquest, 3 an invasion, 4 a world's city map, 5 the world map.</summary>
    public static int type;
    public static string level = "";
    public static string world = "";
    public static SpawnLevel? _instace;

    protected override void Awake()
    {
        if (_instace == null) _instace = this;
    }

    // The world that has made a level: its first is the home castle, in the boot's unpainted frames.
    private static World? s_madeLevelIn;

    protected override void Start()
    {
        switch (type)
        {
            case 1:
            case 2:
                InstanceLevel();
                break;
            case 3:
                InstanceInvasion();
                break;
            case 4:
                InstanceWorld();
                break;
        }
        // Once what was just made has started (the next frame's starts), before anything is played on it; in a frame
        // of its own, so that the collection's pause does not add to the level's creation in this one.
        StartCoroutine(SettleNextFrame());
    }

    private IEnumerator SettleNextFrame()
    {
        yield return null;
        SettleHeap();
    }

    /// <summary>Whether the hand-over record names a battle (a level, a conquest, an invasion) rather than a map.</summary>
    public static bool IsBattle => type is 1 or 2 or 3;

    /// <summary>
    /// The scene's level or city map is moved out of the young generation (see <see cref="GameHeap.Settle"/>): a
    /// battle's field, so that its waves' collections copy only what they make; a city map with what the scenes before
    /// it made and keep, so that the level map's curtain, on the way to a conquest, copies a few megabytes instead of
    /// all of it (10-14 MB in 35-50 ms). The world's first level (the home castle, in the boot's unpainted frames)
    /// settles the whole heap (<see cref="GameHeap.SettleWhole"/>), so that no whole collection is owed when the
    /// player first moves on. The world map gets no blocking collection (its switch's frame, the castle's objects
    /// destroyed and the map built, already comes close to the frame budget, and a young collection took as long
    /// again): it starts one of the whole heap in the background (<see cref="GameHeap.CollectOldInBackground"/>),
    /// which frees the castle it replaced before the city map settles (that settle then keeps 5.6 MB, not 10).
    /// </summary>
    public void SettleHeap()
    {
        if (type == 5) GameHeap.CollectOldInBackground();
        else if (s_settledIn != World.Current)
        {
            s_settledIn = World.Current;
            GameHeap.SettleWhole();
        }
        else GameHeap.Settle();
    }

    // The world whose first level has settled.
    private static World? s_settledIn;

    /// <summary>The template the next scene's start will create, from the hand-over record; null for none.</summary>
    public static string? TemplateToCreate() => type switch
    {
        1 or 2 => "Level/Level" + level,
        3 => "Level/Level101",
        4 => "World/LevelManager" + world,
        _ => null,
    };

    /// <summary>The home castle's level, which every start goes to first.</summary>
    public const string HomeLevelTemplate = "Level/Level100";

    /// <summary>
    /// Reads in the background, while the loading screen or the curtain shows, the template the hand-over record
    /// names and those its start reads by name: a battle's deck bar the cards of the stored deck, a conquest's tower
    /// spots the city tower and its ruin.
    /// </summary>
    public static void PrepareNext()
    {
        var paths = TemplatesToPrepare().Where(Resources.Exists).ToList();
        if (paths.Count > 0) _ = Resources.Preload(paths);
    }

    /// <summary>What <see cref="PrepareNext"/> reads for the hand-over record as it stands.</summary>
    public static IEnumerable<string> TemplatesToPrepare()
    {
        if (TemplateToCreate() is not { } level) yield break;
        yield return level;
        if (!IsBattle) yield break;
        foreach (var card in SpecialUnitSlotInGame.DeckCardTemplates()) yield return card;
        if (type != 2) yield break;
        yield return NodeArcher.TowerTemplatePath;
        yield return NodeArcher.TemplatePath;
    }

    private GameObject? Create(string path)
    {
        var template = Resources.Load(path);
        if (template == null)
        {
            Log.Warning("No level template " + path);
            return null;
        }
        // The world's first level (the home castle, in the boot's unpainted frames): what the start-up made and keeps
        // (the templates read, this one too, the text tables, the store) leaves the young generation before the level
        // is copied, so that the level's own collection in the next frame moves it on into the oldest one, where no
        // young collection copies it again. Left young, it was copied again by the first collection after the castle
        // (the level map's curtain): 17-20 MB in one pause of 35-55 ms.
        if (s_madeLevelIn != World.Current)
        {
            s_madeLevelIn = World.Current;
            GameHeap.SettleStartUp();
        }
        return Instantiate(template);
    }

    /// <summary>Where the home castle's level keeps its menu row (map, shop, options).</summary>
    public const string HomeMenuRowPath = "UI/MenuRow";

    public void InstanceLevel()
    {
        var created = Create("Level/Level" + level);
        if (created != null && level == "100") HandHomeViewToMenu(created);
        _level = created;
        PlaceHero();
        AdsSetupInit();
    }

    /// <summary>
    /// The home castle's panels hide its menu row (never the level itself, whose routines would stop) and its
    /// wave-start control: the scene's hub gets both from the level just made.
    /// </summary>
    private static void HandHomeViewToMenu(GameObject home)
    {
        var menu = FindObjectOfType<Menu_Manager>();
        if (menu == null) return;
        var row = home.transform.Find(HomeMenuRowPath);
        if (row != null) menu.LevelManager = row.gameObject;
        var hub = home.GetComponentInChildren<Manager>(true);
        if (hub != null && hub.StartSpawnButton != null) menu.WaveStart = hub.StartSpawnButton;
    }

    public void InstanceInvasion()
    {
        Create("Level/Level101");
        AdsSetupInit();
    }

    public void InstanceWorld()
    {
        var map = Create("World/LevelManager" + world);
        var menu = FindObjectOfType<Menu_Manager>();
        if (menu != null && map != null) menu.LevelManager = map;
        AdsSetupInit();
    }

    public void AdsSetupInit() => Manager.isFinishing = false;

    // ---- the hero ----

    /// <summary>The child of a level where the selected hero stands guard; a level without one has no hero.</summary>
    public const string HeroSpotName = "HeroSpot";

    [NonSerialized] private GameObject? _level;
    [NonSerialized] private GameObject? _hero;
    [NonSerialized] private int _heroNumber;

    /// <summary>The hero standing on the level, or null.</summary>
    public GameObject? Hero => _hero ? _hero : null;

    /// <summary>
    /// Makes the level's hero the selected one (<see cref="Click_Choose_hero.SelectedHero"/>): a hero of another
    /// choice goes, the selected one is placed when none stands; with none selected the level has no hero. Run when
    /// the level is made and when the hero screen changes the choice.
    /// </summary>
    public void PlaceHero()
    {
        int chosen = Click_Choose_hero.SelectedHero();
        if (_hero && _heroNumber == chosen) return;
        if (_hero) Destroy(_hero!);
        _hero = null;
        _heroNumber = 0;
        if (chosen > 0) SpawnHero(chosen);
    }

    /// <summary>The fallen hero's hook: the selected hero comes back <paramref name="time"/> seconds of game time later.</summary>
    public void InstanceHero(int time) => StartCoroutine(ChooseHero(time));

    public IEnumerator ChooseHero(int time)
    {
        yield return new WaitForSeconds(Math.Max(0, time));
        while (_hero && _hero!.GetComponent<Hero>() is { isDead: true }) yield return null; // its body is removed a moment after the fall
        PlaceHero();
    }

    /// <summary>Creates hero <paramref name="number"/>'s fighter on the level's <see cref="HeroSpotName"/>.</summary>
    public void SpawnHero(int number)
    {
        var spot = _level ? _level!.transform.Find(HeroSpotName) : null;
        if (spot == null || Click_Choose_hero.HeroTemplate(number) is not { } path) return;
        var template = Resources.Load(path);
        if (template == null)
        {
            Log.Warning("No hero template " + path);
            return;
        }
        _hero = Instantiate(template, spot.position);
        _hero.transform.SetParent(spot, true);
        _heroNumber = number;
    }
}
