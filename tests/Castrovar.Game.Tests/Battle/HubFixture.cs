/*
 * Gives the battle tests a clean world and builds hubs, services, enemy kinds and a complete small
 * home castle from code. Reset comes first in a test, since it clears the world, the store and the
 * statics that the builders and the game then fill. Objects are put together while inactive and
 * switched on last, so components wake with their fields set. Frames and Seconds then move the
 * current world forward, and nothing happens between those calls.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

/// <summary>A fresh world with the battle statics and the store cleared, and helpers that build battle scenes.</summary>
internal static class HubFixture
{
    /// <summary>
    /// Statics outlive a test within one process, so a battle static added to the game needs a line
    /// here, or its value leaks into the next test.
    /// </summary>
    public static void Reset()
    {
        World.Reset();
        SaveManager.DeleteAll();
        Manager._instance = null;
        Manager.money = 0;
        Manager.life = 0;
        Manager.isFinishing = false;
        Manager.isStarted = false;
        WaveSpawnManagerInfinite._instance = null;
        WaveSpawnManager._instance = null;
        WaveSpawnManagerInvasion._instance = null;
        WaveSpawnManagerEvent._instance = null;
        WaveSpawnManagerInfiniteMultiplayer._instance = null;
        FreeRewardsControlSc._instance = null;
        TutorialManager.instance = null;
        SpawnLevel._instace = null;
        SpawnLevel.type = 0;
        SpawnLevel.level = "";
        SpawnLevel.world = "";
        StatsManager.instance = null;
        ObjectPool.SharedInstance = null;
    }

    /// <summary>
    /// Starts hidden, so a test that finds the panel active knows that the game opened it.
    /// </summary>
    public static GameObject Panel(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// One argument sets both flags, so the client is either wholly ready or not at all.
    /// </summary>
    public static DataBaseManager Online(bool ready)
    {
        var db = new GameObject("DataBase").AddComponent<DataBaseManager>();
        db.endDBData = ready;
        db.FirstSetup = ready;
        return db;
    }

    public static FreeRewardsControlSc Rewards() => new GameObject("Rewards").AddComponent<FreeRewardsControlSc>();

    public static TutorialManager Tutorials()
    {
        var tm = new GameObject("Tutorials").AddComponent<TutorialManager>();
        // Assigned by hand, so the instance is set even before a frame has run.
        TutorialManager.instance = tm;
        return tm;
    }

    /// <summary>A hub whose fields are filled by <paramref name="setup"/> before it wakes.</summary>
    public static Manager Hub(Action<Manager>? setup = null)
    {
        var go = new GameObject("Hub");
        // Adding the component to an inactive object delays its Awake until SetActive(true) below.
        // On an active object it would wake with its panels still null.
        go.SetActive(false);
        var hub = go.AddComponent<Manager>();
        hub.DeniedClick = Panel("DeniedClick", go);
        hub.panel_win = Panel("panel_win", go);
        hub.panel_Over = Panel("panel_Over", go);
        hub.panel_reward = Panel("panel_reward", go);
        hub.panel_infinite_reward = Panel("panel_infinite_reward", go);
        hub.panel_infinite_reward.AddComponent<PanelInfiniteReward>();
        hub.panel_infinite_reward.AddComponent<PanelEventReward>();
        hub.panel_multiplayer_reward = Panel("panel_multiplayer_reward", go);
        // Runs after the default panels are assigned, so a test can replace or clear them, and
        // before the hub wakes.
        setup?.Invoke(hub);
        go.SetActive(true);
        return hub;
    }

    /// <summary>An enemy template of the given cost; it carries a ground-enemy component when asked.</summary>
    public static Enemy EnemyKind(string name, int cost, bool controller = false)
    {
        // Creates a template rather than a scene object; the spawner makes its enemies from it.
        var asset = Resources.CreateAsset(name);
        asset.tag = "Enemy";
        if (controller) asset.AddComponent<EnemyController>();
        // The cost is carried in the entry's level field, not on the template.
        return new Enemy { EnemyPref = asset, level = cost };
    }

    public sealed class HomeCastle
    {
        public required Manager Hub;
        public required WaveSpawnManagerInfinite Spawner;
        public required StartSpawnInfinite Button;
        public required Text LevelLabel;
        public required DataBaseManager Online;
        public required FreeRewardsControlSc Rewards;

        /// <summary>
        /// Read from the spawner on each use, so it gives whichever gate the spawner holds at that
        /// moment. It is null-forgiving: with no gate standing, the caller fails on first use.
        /// </summary>
        public Door Gate => Spawner.WallLog!;

        /// <summary>
        /// Returns a snapshot without destroyed entries, which compare equal to null. Callers may
        /// destroy its members while looping.
        /// </summary>
        public List<GameObject> LiveEnemies() => Spawner.TotalEnemy.Where(e => e != null).Select(e => e!).ToList();
    }

    /// <summary>
    /// The home castle as its level template lays it out: hub with start button and panels, spawner with spawn
    /// points and gate anchor, online client ready. Enemies are plain tagged objects unless given.
    /// </summary>
    public static HomeCastle Home(Enemy[]? enemies = null, Enemy[]? bonus = null, bool castleDestroyed = false)
    {
        // The services are created before the level is switched on, so they exist when its
        // components wake.
        var online = Online(true);
        online.castleDestroy = castleDestroyed;
        var rewards = Rewards();
        Tutorials();

        var level = new GameObject("Level100");
        // Kept inactive until the whole tree is built, so that no component wakes before its
        // fields and siblings are there.
        level.SetActive(false);

        var buttonGo = new GameObject("StartSpawn");
        buttonGo.transform.SetParent(level.transform, false);
        var button = buttonGo.AddComponent<StartSpawnInfinite>();
        var info = new GameObject("WaveInfo");
        info.transform.SetParent(buttonGo.transform, false);
        info.AddComponent<WaveInfiniteInfo>();
        var labelGo = new GameObject("Label");
        labelGo.transform.SetParent(info.transform, false);
        var label = labelGo.AddComponent<Text>();
        button.info = info;

        var spawnerGo = new GameObject("Spawner");
        spawnerGo.transform.SetParent(level.transform, false);
        var spawner = spawnerGo.AddComponent<WaveSpawnManagerInfinite>();
        spawner.enemies = enemies ?? new[] { EnemyKind("Grunt", 1), EnemyKind("Brute", 2) };
        // Eleven kinds by default, Bonus0 to Bonus10, each costing 1.
        spawner.bonusEnemies = bonus ?? Enumerable.Range(0, 11).Select(i => EnemyKind("Bonus" + i, 1)).ToArray();
        spawner.time_to_spawn_1_enemy = 0.3f;
        spawner.time_to_different_Type_Enemy = 0.5f;
        var spawnPoint = new GameObject("Spawn0");
        spawnPoint.transform.SetParent(spawnerGo.transform, false);
        // With the gate anchor at x = 8, this gives a straight lane 16 units long.
        spawnPoint.transform.position = new Vector3(-8f, 0f, 0f);
        spawner.posIni = new List<GameObject> { spawnPoint };
        spawner.posWall = new GameObject("posWall");
        spawner.posWall.transform.SetParent(level.transform, false);
        spawner.posWall.transform.position = new Vector3(8f, 0f, 0f);
        spawner.posPalletArchers = new GameObject("posPalletArchers");
        spawner.posPalletArchers.transform.SetParent(level.transform, false);

        var hubGo = new GameObject("Hub");
        hubGo.transform.SetParent(level.transform, false);
        hubGo.SetActive(false);
        var hub = hubGo.AddComponent<Manager>();
        hub.infinite = true;
        hub.StartSpawnButton = buttonGo;
        hub.DeniedClick = Panel("DeniedClick", hubGo);
        hub.panel_Over = Panel("panel_Over", hubGo);
        hub.panel_reward = Panel("panel_reward", hubGo);
        hub.panel_win = Panel("panel_win", hubGo);
        hub.panel_infinite_reward = Panel("panel_infinite_reward", hubGo);
        hub.panel_infinite_reward.AddComponent<PanelInfiniteReward>();
        hub.WaveInfo = Panel("WaveInfo", hubGo);
        hub.CastleInfo = new GameObject("CastleInfo");
        hub.CastleInfo.transform.SetParent(hubGo.transform, false);
        // The hub does not wake yet, because its parent is still inactive; this only lifts its own
        // switch.
        hubGo.SetActive(true);

        // Wakes the whole castle at once, now that references such as the hub's start button and
        // the spawner's anchors are filled in.
        level.SetActive(true);
        return new HomeCastle { Hub = hub, Spawner = spawner, Button = button, LevelLabel = label, Online = online, Rewards = rewards };
    }

    public static void Frames(int n = 1) => World.Current.Run(n);

    /// <summary>
    /// Runs as many frames as the given time takes, so timers and coroutines advance step by step
    /// as in play.
    /// </summary>
    public static void Seconds(float s) => World.Current.RunSeconds(s);
}
