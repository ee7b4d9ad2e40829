using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// Starts a battle by its hand-over record from the command line (<c>--start TYPE LEVEL WORLD</c>): once the
/// start-up has reached the home castle (every service is up), it writes the record and loads the mode's scene.
/// </summary>
public class ScriptedBattleStart : Behaviour
{
    [NonSerialized] public int type;
    [NonSerialized] public string level = "";
    [NonSerialized] public string world = "";
    /// <summary>Also press the battle's start button once the battle scene is up.</summary>
    [NonSerialized] public bool press;
    private bool _loaded;
    private float _since;

    /// <summary>The scene of a hand-over record: build index, or -1 for the home castle (loaded by name).</summary>
    public static int SceneOf(int type, string level) => type switch
    {
        2 => Menu_Manager.ConquestIndex,
        3 => Menu_Manager.InvasionIndex,
        4 => Menu_Manager.CityMapIndex,
        5 => Menu_Manager.WorldMapIndex,
        1 when level is "102" or "103" => Menu_Manager.MultiplayerIndex,
        1 when level == "104" => 8,
        1 when level == "105" => 9,
        _ => -1,
    };

    protected override void Update()
    {
        if (_loaded)
        {
            _since += Time.unscaledDeltaTime;
            if (_since < 1f) return;
            PressStart();
            Destroy(gameObject);
            return;
        }
        if (SceneManager.GetActiveScene().name != "GameplayStart") return;
        SpawnLevel.type = type;
        SpawnLevel.level = level;
        SpawnLevel.world = world;
        int index = SceneOf(type, level);
        Log.Info("Scripted start of battle " + type.ToString(CultureInfo.InvariantCulture) + " " + level + " " + world);
        if (index >= 0) SceneManager.LoadScene(index);
        if (press) _loaded = true;
        else Destroy(gameObject);
    }

    /// <summary>Clicks the start button of the battle now on screen (the home castle's is the one its hub handed the menus).</summary>
    private static void PressStart()
    {
        var hub = Manager._instance;
        var button = hub != null ? hub.StartSpawnButton : null;
        if (button == null) button = EngineObject.FindObjectOfType<Menu_Manager>()?.WaveStart;
        if (button == null) return;
        // the button's own click list: the start and whatever else the battle binds to it (the boss warning)
        if (button.GetComponent<Button>() is { } click && click.onClick.GetPersistentEventCount() > 0)
        {
            click.onClick.Invoke();
            return;
        }
        button.GetComponent<StartSpawnInfinite>()?.Spawn_Now();
        button.GetComponent<StartSpawn>()?.Spawn_Now();
        button.GetComponent<StartSpawnInvasion>()?.Spawn_Now();
        button.GetComponent<StartSpawnEvent>()?.Spawn_Now();
        button.GetComponent<StartSpawnMultiplayer>()?.Spawn_Now();
    }
}

public static partial class GameBoot
{
    /// <summary>Starts the battle of a hand-over record as soon as the start-up has reached the home castle.</summary>
    public static void StartBattle(int type, string level, string world, bool press = false)
    {
        var go = new GameObject("ScriptedBattleStart");
        var start = go.AddComponent<ScriptedBattleStart>();
        start.type = type;
        start.level = level;
        start.world = world;
        start.press = press;
        EngineObject.DontDestroyOnLoad(go);
    }

    /// <summary>
    /// Why the battle of a hand-over record cannot be started, or null when it can: it must exist
    /// (<see cref="CheckBattleExists"/>), and the attack and revenge battles (1 "102", 1 "103") need their mode
    /// switched on in the menus (<paramref name="menu"/>; none counts as off).
    /// </summary>
    public static string? CheckBattle(int type, string level, string world, Menu_Manager? menu)
    {
        var problem = CheckBattleExists(type, level, world);
        if (problem is null && type == 1 && level is "102" or "103" && (menu is null || !menu.enableMultiplayer()))
            return $"the {(level == "102" ? "attack" : "revenge")} battle (1 {level}) is switched off in this version";
        return problem;
    }

    /// <summary>
    /// Why no battle exists for a hand-over record, or null: the type must be one of a battle (1 with a battle level,
    /// 2 a conquest, 3 an invasion), its level template must be in the data, and the world must be one the game
    /// has (a conquest's is the world of its city). Needs only the data folder.
    /// </summary>
    public static string? CheckBattleExists(int type, string level, string world)
    {
        switch (type)
        {
            case 1 when level is "100" or "102" or "103" or "104" or "105":
                if (!Resources.Exists("Level/Level" + level)) return $"the level template Level/Level{level} is missing";
                return WorldExists(world) ? null : $"there is no world \"{world}\" (the worlds are numbered from 1)";
            case 1:
                return $"there is no battle of type 1 with level \"{level}\" (the levels are 100, 102, 103, 104 and 105)";
            case 2:
                if (!IsCityId(level)) return $"a conquest needs a city id WORLD-CITY such as 1-5, not \"{level}\"";
                if (!Resources.Exists("Level/Level" + level)) return $"there is no city {level} to conquer";
                var cityWorld = level.Split('-')[0];
                return world == cityWorld ? null : $"city {level} lies in world {cityWorld}, not in world {world} (leave WORLD out, or give {cityWorld})";
            case 3:
                if (!IsNumber(level) || !IsNumber(world)) return $"an invasion needs a city number and a world number, such as 3 5 1, not \"{level} {world}\"";
                return Resources.Exists("Level/Level" + world + "-" + level) ? null : $"there is no city {world}-{level} to defend";
            case 4 or 5:
                return $"type {type.ToString(CultureInfo.InvariantCulture)} opens a {(type == 4 ? "city" : "world")} map, which has no battle";
            default:
                return $"there is no scene type {type.ToString(CultureInfo.InvariantCulture)} (1 a numbered level, 2 a conquest, 3 an invasion)";
        }
    }

    /// <summary>Whether the game has a world of this number (its city map is in the data).</summary>
    private static bool WorldExists(string world) => IsNumber(world) && Resources.Exists("World/LevelManager" + world);

    private static bool IsNumber(string s) => s.Length is > 0 and < 4 && s.All(char.IsAsciiDigit) && s[0] != '0';

    private static bool IsCityId(string s)
    {
        var p = s.Split('-');
        return p.Length == 2 && IsNumber(p[0]) && IsNumber(p[1]);
    }

    /// <summary>
    /// Checks the battle of a hand-over record against the running start-up (the menus of the scene now loaded) and,
    /// when it can be started, starts it as soon as the home castle is up. The reason when it cannot, else null.
    /// </summary>
    public static string? TryStartBattle(int type, string level, string world, bool press)
    {
        var problem = CheckBattle(type, level, world, EngineObject.FindObjectOfType<Menu_Manager>());
        if (problem is null) StartBattle(type, level, world, press);
        return problem;
    }
}
