using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

/// <summary>Plays the shipped battle templates headless: the hand-over record, the level, the start button.</summary>
internal static class BattlePlay
{
    public const string NewLevels =
        "1-1|1,1-2|0,1-3|0,1-4|0,1-5|0,1-6|0,1-7|0,1-8|0,1-9|0,1-10|0,1-11|1,1-12|0,1-13|0,1-14|0,1-15|0,1-16|0,1-17|0,1-18|0,1-19|0,1-20|0,1-21|1,1-22|0,1-23|0,1-24|0,1-25|0,1-26|0,1-27|0,1-28|0,1-29|0,1-30|0,1-31|0";

    /// <summary>A fresh world with a new game's campaign keys, the rewards and tutorial services and an online client.</summary>
    public static DataBaseManager NewGame()
    {
        HubFixture.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        SaveManager.SetString("Worlds", "1|1-1");
        SaveManager.SetString("Levels", NewLevels);
        SaveManager.SetInt("InfiniteLevel", 1);
        HubFixture.Rewards();
        HubFixture.Tutorials();
        var stats = new GameObject("Stats").AddComponent<StatsManager>(); // the shipped stats table: gate and unit sheets
        HubFixture.Frames(1);
        // the city sheet as the wonder and the towers read it (tower damage, range, armour, health; wonder health, armour)
        stats.statsText["UpgradeCityDescription0"] = "Tower damage:8\nTower range:0.45\nTower armor:1\nTower health:300\nWonder health:0\nWonder armor:0\nGems per hour:1";
        return HubFixture.Online(true);
    }

    /// <summary>A new game with every tower of world 1's first five cities standing (their bodies are walls beside the
    /// roads, as in a late battle), the shipped level at <paramref name="path"/> created and its grid built.</summary>
    public static (GameObject Level, IAGrid Grid) LevelWithTowersStanding(string path)
    {
        NewGame();
        SaveManager.SetString("Towers", string.Join(",", Enumerable.Range(1, 5).SelectMany(l => Enumerable.Range(1, 4).Select(t => $"1-{l}-{t}:250"))));
        SpawnLevel.level = "1-1";
        var level = EngineObject.Instantiate(Resources.Load(path)!);
        HubFixture.Frames(3);
        var grid = level.GetComponentInChildren<IAGrid>()!;
        grid.SetGrid();
        return (level, grid);
    }

    /// <summary>Creates the level of the hand-over record as its scene would, and lets it run its first frame.</summary>
    public static GameObject Level(int type, string level, string world = "1")
    {
        SpawnLevel.type = type;
        SpawnLevel.level = level;
        SpawnLevel.world = world;
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        HubFixture.Frames(2);
        var hub = Manager._instance;
        Assert.NotNull(hub);
        return hub!.transform.root.gameObject;
    }

    public static T Button<T>(GameObject level) where T : Component =>
        level.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException("no start button " + typeof(T).Name);

    /// <summary>Runs the battle for up to <paramref name="seconds"/>, killing every enemy the spawner created once a second.</summary>
    public static void KillAsTheyCome(List<GameObject?> enemies, float seconds)
    {
        for (int s = 0; s < seconds && !Manager.isFinishing; s++)
        {
            foreach (var e in enemies.ToList())
                if (e != null) EngineObject.Destroy(e);
            HubFixture.Seconds(1f);
        }
    }

    public static bool Shown(GameObject? panel) => panel != null && panel.activeSelf;
}
