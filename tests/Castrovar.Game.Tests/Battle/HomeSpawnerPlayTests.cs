using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The shipped home castle played headless with its own enemies, grid, gate and wall archers.</summary>
public class HomeSpawnerPlayTests
{
    private static (Manager Hub, WaveSpawnManagerInfinite Spawner) Shipped(int level, params (string Key, string Sheet)[] sheets)
    {
        HubFixture.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        FieldProbe.Current = new PhysicsFieldProbe();
        ObjectPool.SharedInstance = null;
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        StatsManager.instance = stats;
        foreach (var (k, v) in sheets) stats.statsText[k] = v;
        HubFixture.Online(true);
        HubFixture.Rewards();
        HubFixture.Tutorials();
        SaveManager.SetInt("InfiniteLevel", level);
        SaveManager.SetString("Worlds", "1|1-3");
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        HubFixture.Frames(2);
        HubFixture.Seconds(0.2f);
        return (Manager._instance!, WaveSpawnManagerInfinite._instance!);
    }

    private static void Press(Manager hub) => hub.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Enemies_walk_the_lanes_to_the_gate_and_the_level_is_lost_when_it_falls()
    {
        var (hub, spawner) = Shipped(3,
            ("UpgradeGateDescription0", "Health:40\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"));
        Press(hub);
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));

        float furthest = float.MinValue;
        for (int f = 0; f < 60 * 120 && !Manager.isFinishing; f++)
        {
            HubFixture.Frames(1);
            foreach (var e in spawner.TotalEnemy)
                if (e != null) furthest = Math.Max(furthest, e.transform.position.X);
        }

        Assert.True(furthest > 4f, $"the enemies reached the gate's front (furthest x {furthest})");
        Assert.True(Manager.isFinishing);
        Assert.True(hub.panel_Over!.activeSelf);
        Assert.Equal(3, SaveManager.GetInt("InfiniteLevel"));
        HubFixture.Seconds(1.1f);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>Notes every trigger contact its object hears.</summary>
    private sealed class ContactLog : Behaviour
    {
        public readonly List<string> Heard = new();
        protected override void OnTriggerEnter2D(Collider2D other) => Heard.Add(other.gameObject.name);
    }

    [Fact]
    public void Enemy_arrows_fly_over_the_horde_without_meeting_it_and_still_hit_the_gate()
    {
        var (hub, spawner) = Shipped(3,
            ("UpgradeGateDescription0", "Health:1000000\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"));
        Press(hub);
        HubFixture.Frames(1);
        spawner.StopAllCoroutines(); // the wave of this test instead of the level's
        var gate = spawner.WallLog!;
        var gateLog = gate.gameObject.AddComponent<ContactLog>();
        var horde = new List<ContactLog>();
        string[] kinds = { "Enemies/Archer", "Enemies/Soldier", "Enemies/Crossbowman", "Enemies/Soldier" };
        for (int i = 0; i < 40; i++)
        {
            spawner.Instance_Enemy(Resources.Load(kinds[i % kinds.Length])!, spawner.posIni[i % spawner.posIni.Count]);
            horde.Add(spawner.TotalEnemy[^1]!.AddComponent<ContactLog>());
        }
        Assert.All(horde, e => Assert.Equal(BattleLayers.Enemy, e.gameObject.layer));


        int arrows = 0;
        for (int f = 0; f < 60 * 90 && !gateLog.Heard.Contains("EnemyArrow(Clone)"); f++)
        {
            HubFixture.Frames(1);
            foreach (var shot in GameObject.FindObjectsOfType<Parabol>())
            {
                Assert.Equal(BattleLayers.EnemyShot, shot.gameObject.layer);
                arrows++;
            }
        }
        Assert.True(arrows > 0, "the shooters shot");
        Assert.Contains("EnemyArrow(Clone)", gateLog.Heard);
        Assert.All(horde, e => Assert.DoesNotContain(e.Heard, n => n.StartsWith("EnemyArrow", StringComparison.Ordinal)));
        Assert.True(gate.currentHeal < 1000000, "the gate was hurt");
    }

    [Fact]
    public void Wall_archers_hold_the_gate_and_the_level_is_won()
    {
        var (hub, spawner) = Shipped(1,
            ("UpgradeGateDescription0", "Health:100000\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"),
            ("UpgradeArchersDescription0", "Archers:1|1|1|1"),
            ("UpgradeArchersWallDescription1", "Damage:80\nRange:30"));
        SaveManager.SetInt("UnlockArcherscastelUpgrade", 1);
        spawner.StartDeriva(); // the archers come with the unlock
        Press(hub);

        for (int f = 0; f < 60 * 180 && SaveManager.GetInt("InfiniteLevel") == 1; f++) HubFixture.Frames(1);

        Assert.Equal(2, SaveManager.GetInt("InfiniteLevel"));
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));
        Assert.True(SaveManager.GetInt("StarFree") > 0, "killed enemies paid their gold");
        Assert.True(hub.panel_infinite_reward!.activeSelf);
        Assert.Equal(1, FreeRewardsControlSc._instance!.InfiniteVictories);
        Assert.False(hub.onBattle);
    }
}
