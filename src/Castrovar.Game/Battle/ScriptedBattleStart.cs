using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// Starts a battle by its hand-over record from the command line (<c>--start TYPE LEVEL WORLD</c>): once the
/// start-up has reached the home castle (every service is up), it writes the record and loads the mode's scene.
/// </summary>
public partial class ScriptedBattleStart : Behaviour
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
        if (press && index >= 0) _loaded = true;
        else Destroy(gameObject);
    }

    /// <summary>Clicks the start button of the battle now on screen.</summary>
    private static void PressStart()
    {
        var hub = Manager._instance;
        var button = hub != null ? hub.StartSpawnButton : null;
        if (button == null) return;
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
    /// Reads <c>--start TYPE LEVEL WORLD</c> from the options the front end did not know (the option with its first
    /// value, then the two bare values after it) and starts that battle; with <c>--start-press</c> its start button is
    /// pressed too. False when the option is absent or wrong.
    /// </summary>
    public static bool StartBattleFromArgs(IReadOnlyList<KeyValuePair<string, string?>> extra)
    {
        for (int i = 0; i < extra.Count; i++)
        {
            if (extra[i].Key != "--start") continue;
            var parts = new List<string>();
            if (extra[i].Value is { } v) parts.AddRange(v.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries));
            for (int j = i + 1; j < extra.Count && parts.Count < 3 && !extra[j].Key.StartsWith("--", StringComparison.Ordinal); j++)
                parts.Add(extra[j].Key);
            if (parts.Count < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type))
            {
                Log.Error("--start needs TYPE LEVEL [WORLD], e.g. --start 2 1-5 1");
                return false;
            }
            string world = parts.Count > 2 ? parts[2] : parts[1].Split('-')[0];
            StartBattle(type, parts[1], world, extra.Any(kv => kv.Key == "--start-press"));
            return true;
        }
        return false;
    }
}
