/*
 * Checks the home castle battle from scene start to win or loss, mostly on the small castle that
 * HubFixture.Home builds, and in two tests on the shipped level. Spawn_Now starts a battle, the
 * spawner fills TotalEnemy, and the tests then destroy enemies or damage the gate and read the
 * outcome from the hub, the panels and the store. Two saved values carry most checks:
 * InfiniteLevel goes up by one on a win, and LevelOpen goes up when a battle starts. Everything
 * hangs on statics, so each test begins with a reset, usually through Home.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class HomeSpawnerTests
{
    /// <summary>
    /// The level is saved between the reset, which empties the store, and the building of the
    /// castle, which starts from it. One frame is run so that start-up work is done before a test
    /// looks.
    /// </summary>
    private static HubFixture.HomeCastle Home(int level = 1, bool castleDestroyed = false)
    {
        HubFixture.Reset();
        SaveManager.SetInt("InfiniteLevel", level);
        SaveManager.SetString("Worlds", "1|1-3");
        var home = HubFixture.Home(castleDestroyed: castleDestroyed);
        HubFixture.Frames(1);
        return home;
    }

    /// <summary>Steps frames, killing every enemy that shows up, until the level has been won (or the time runs out).</summary>
    private static void FightToWin(HubFixture.HomeCastle home, int levelBefore, float maxSeconds = 60f)
    {
        // Returns without a word when the time runs out, 3600 frames by default, so callers must
        // assert the saved level themselves.
        for (int f = 0; f < maxSeconds * 60 && SaveManager.GetInt("InfiniteLevel") == levelBefore; f++)
        {
            // LiveEnemies hands back a new list, so destroying its entries does not disturb the
            // enumeration.
            foreach (var e in home.LiveEnemies()) EngineObject.Destroy(e);
            HubFixture.Frames(1);
        }
    }

    [Fact]
    public void Scene_start_puts_up_a_passive_gate_and_the_level_on_the_button()
    {
        var home = Home(level: 7);
        Assert.True(home.Gate.onPassive);
        Assert.False(home.Gate.transform.Find("HealBar")!.gameObject.activeSelf);
        Assert.Same(home.Gate.gameObject, home.Hub.objective);
        Assert.Same(home.Spawner.posWall!.transform, home.Gate.transform.parent);
        Assert.Equal("7", home.LevelLabel.text);
        // firstTime is true here before any battle and again after a win, when the spawner has
        // reset itself.
        Assert.True(home.Spawner.firstTime && home.Spawner.finishrespawn);
        Assert.Equal(0, SaveManager.GetInt("LevelOpen"));
    }

    /// <summary>
    /// Follows one win from the button press to the written progress, then fights the next level in
    /// the same scene to show that the reset leaves everything usable.
    /// </summary>
    [Fact]
    public void Home_castle_level_played_to_a_win_writes_its_progress()
    {
        var home = Home(level: 10);
        SaveManager.SetString("Missions5", "");
        HubFixture.Seconds(0.2f);
        Assert.True(home.Button.gameObject.activeSelf);

        home.Button.Spawn_Now();
        Assert.True(home.Hub.onBattle);
        Assert.True(Manager.isStarted);
        Assert.False(home.Button.gameObject.activeSelf);
        Assert.False(home.Gate.onPassive);
        Assert.True(home.Gate.transform.Find("HealBar")!.gameObject.activeSelf);
        Assert.True(home.Hub.WaveInfo!.activeSelf);
        Assert.False(home.Hub.CastleInfo!.activeSelf);
        // The count is written at the start of the battle, and the win below leaves it at 1.
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));

        // Half a second is enough at this level; level 1 holds its first enemy back for four
        // seconds.
        HubFixture.Seconds(0.5f);
        Assert.NotEmpty(home.LiveEnemies());

        FightToWin(home, 10);

        Assert.Equal(11, SaveManager.GetInt("InfiniteLevel"));
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));
        Assert.Equal("11|1", SaveManager.GetString("Missions5"));
        Assert.True(home.Hub.panel_infinite_reward!.activeSelf);
        Assert.Equal(1, home.Hub.panel_infinite_reward.GetComponent<PanelInfiniteReward>()!.cantWavesTo);
        Assert.Equal(1, home.Rewards.InfiniteVictories);
        Assert.True(Manager.isFinishing);
        Assert.False(home.Hub.onBattle);

        // reset in place for the next level
        HubFixture.Frames(2);
        Assert.True(home.Spawner.firstTime);
        Assert.Equal(0, home.Spawner.CurrentWave);
        Assert.Equal(11, home.Spawner.ActualLevel);
        Assert.True(home.Gate.onPassive);
        Assert.True(home.Button.gameObject.activeSelf);
        Assert.Equal("11", home.LevelLabel.text);
        Assert.True(home.Hub.CastleInfo.activeSelf);
        // Exactly one gate may stand under the anchor after the reset; a second would mean the old
        // one was left behind.
        Assert.Single(home.Spawner.posWall!.GetComponentsInChildren<Door>());

        // the next level is fought with the same button
        home.Hub.CloseRewardInfinite();
        home.Button.Spawn_Now();
        // The win left isFinishing true, so the new start has to clear it.
        Assert.False(Manager.isFinishing);
        Assert.Equal(2, SaveManager.GetInt("LevelOpen"));
        FightToWin(home, 11);
        Assert.Equal(12, SaveManager.GetInt("InfiniteLevel"));
        Assert.Equal(2, home.Rewards.InfiniteVictories);
    }

    /// <summary>
    /// A win takes two steps. The spawner first resets itself and schedules WinPanelInfinite, and
    /// only when that call runs in the next frame does the saved level rise.
    /// </summary>
    [Fact]
    public void Win_is_handed_to_the_hub_at_the_next_timer_pass()
    {
        var home = Home(level: 2);
        home.Button.Spawn_Now();
        bool handedOver = false;
        // The loop has to stop in the very frame in which firstTime turns true, since one frame
        // more would already run the scheduled call. It works because the start has switched the
        // flag off by the first check.
        for (int f = 0; f < 3600 && !handedOver; f++)
        {
            foreach (var e in home.LiveEnemies()) EngineObject.Destroy(e);
            HubFixture.Frames(1);
            handedOver = home.Spawner.firstTime; // the win test has reset the spawner this frame
        }
        Assert.True(handedOver);
        Assert.Equal(2, SaveManager.GetInt("InfiniteLevel"));
        Assert.True(home.Spawner.IsInvoking(nameof(WaveSpawnManagerInfinite.WinPanelInfinite)));
        HubFixture.Frames(1);
        Assert.Equal(3, SaveManager.GetInt("InfiniteLevel"));
    }

    [Fact]
    public void Home_castle_level_lost_when_the_gate_falls()
    {
        var home = Home(level: 5);
        // A streak of 3 is planted so that its return to 0 on the loss can be seen.
        home.Rewards.InfiniteVictories = 3;
        home.Button.Spawn_Now();
        HubFixture.Seconds(1f);

        home.Gate.TakeDame(1_000_000);
        HubFixture.Seconds(1.1f); // the dead gate is removed after 1 s and reports the loss

        Assert.True(Manager.isFinishing);
        Assert.True(home.Hub.panel_Over!.activeSelf);
        Assert.Equal(3, home.Hub.AnimChange);
        Assert.Equal(0, home.Rewards.InfiniteVictories);
        Assert.True(TutorialManager.instance!.Lost);
        Assert.Equal(5, SaveManager.GetInt("InfiniteLevel"));
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));
        // The freeze follows the loss panel after a further delay.
        HubFixture.Seconds(1.1f);
        Assert.Equal(0f, Time.timeScale);

        // no win can follow without a gate
        Time.timeScale = 1f;
        foreach (var e in home.LiveEnemies()) EngineObject.Destroy(e);
        // The scale was set back to 1 above because with time frozen the spawner's timers would
        // not advance, and the missing win would prove nothing.
        HubFixture.Seconds(5f);
        Assert.Equal(5, SaveManager.GetInt("InfiniteLevel"));
    }

    /// <summary>
    /// The panel is checked both before and after the first damage, so the hit, not the mere start
    /// of the battle, must be what opens it.
    /// </summary>
    [Fact]
    public void First_damage_to_the_gate_brings_up_the_reward_offer_once()
    {
        var home = Home(level: 3);
        RewardedVideo.Available = () => true; // the offer is made only while a video can be shown
        home.Button.Spawn_Now();
        HubFixture.Seconds(0.6f);
        Assert.False(home.Hub.panel_reward!.activeSelf);
        home.Gate.TakeDame(10);
        HubFixture.Seconds(0.6f);
        Assert.True(home.Hub.panel_reward.activeSelf);
        Assert.True(home.Spawner.FirstHitAlarm);
    }

    [Fact]
    public void Castle_destroyed_online_starts_the_gate_damaged_without_bar_or_offer()
    {
        var home = Home(level: 3, castleDestroyed: true);
        // the attacked gate takes its maximum from the gate sheet and starts at 1 health
        StatsManager.instance = new GameObject("Stats").AddComponent<StatsManager>();
        // Added after Home, whose reset clears StatsManager.instance, and before Spawn_Now, so
        // that the attacked gate finds its sheet.
        StatsManager.instance.statsText["UpgradeGateDescription0"] = "Health:1000\nArmor:5";
        home.Button.Spawn_Now();
        HubFixture.Seconds(1f);
        Assert.True(home.Gate.attacked);
        Assert.Equal(1f, home.Gate.currentHeal);
        Assert.False(home.Gate.transform.Find("HealBar")!.gameObject.activeSelf);
        Assert.False(home.Hub.panel_reward!.activeSelf);
        Assert.False(home.Spawner.FirstHitAlarm);
        // Clears the static so that the sheet does not outlive this test.
        StatsManager.instance = null;
    }

    /// <summary>
    /// Brackets the delay from both sides: nothing after 3.9 seconds, something after 4.1.
    /// </summary>
    [Fact]
    public void Level_one_waits_four_seconds_before_the_first_enemy()
    {
        var home = Home(level: 1);
        home.Button.Spawn_Now();
        HubFixture.Seconds(3.9f);
        Assert.Empty(home.LiveEnemies());
        HubFixture.Seconds(0.2f);
        Assert.NotEmpty(home.LiveEnemies());
    }

    /// <summary>
    /// Removing an entry by index moves its neighbour into the gap, so a sweep counting upwards
    /// that removed entry 0 would step over the old entry 1. Killing the first two live enemies in
    /// one frame would expose that.
    /// </summary>
    [Fact]
    public void Two_enemies_killed_in_the_same_half_second_both_leave_the_list()
    {
        var home = Home(level: 8);
        home.Button.Spawn_Now();
        HubFixture.Seconds(3f);
        var live = home.LiveEnemies();
        Assert.True(live.Count >= 2);
        GameObject first = live[0], second = live[1];
        EngineObject.Destroy(first);
        EngineObject.Destroy(second);
        HubFixture.Frames(1);
        // Dead enemies stay in the list until the next sweep. They compare equal to null, so only
        // a reference check can tell which one is meant.
        Assert.Contains(home.Spawner.TotalEnemy, e => ReferenceEquals(e, first));
        HubFixture.Seconds(0.5f);
        Assert.DoesNotContain(home.Spawner.TotalEnemy, e => ReferenceEquals(e, first) || ReferenceEquals(e, second));
        Assert.All(home.Spawner.TotalEnemy, e => Assert.True(e != null));
    }

    /// <summary>
    /// Spawn_Now marks the hub as in battle, but while a tutorial with OnBattle set is active the
    /// level itself is not opened. StartBattle completes the start.
    /// </summary>
    [Fact]
    public void Start_button_waits_while_a_battle_tutorial_runs()
    {
        var home = Home(level: 4);
        var tut = new GameObject("Tut").AddComponent<Tutorial>();
        tut.OnBattle = true;
        TutorialManager.instance!.TutActive = tut;
        // Set to true so that the check below proves Spawn_Now clears it even while the tutorial
        // holds the battle back.
        Manager.isFinishing = true;

        home.Button.Spawn_Now();
        Assert.False(Manager.isFinishing);
        Assert.True(home.Hub.onBattle);
        Assert.Equal(0, SaveManager.GetInt("LevelOpen"));

        home.Button.StartBattle(); // the tutorial lets go
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));
        // The start time is still needed at this point, so StartBattle must have stamped it.
        Assert.NotEqual(default, home.Hub.startLevelTime);
    }

    /// <summary>
    /// Takes the shipped level through the same route as the game, from SpawnLevel's statics to the
    /// streak panel's chest button.
    /// </summary>
    [Fact]
    public void Shipped_home_castle_level_is_created_by_the_hand_over_and_plays_a_level()
    {
        HubFixture.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        HubFixture.Online(true);
        HubFixture.Rewards();
        HubFixture.Tutorials();
        SaveManager.SetInt("InfiniteLevel", 1);
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        // A leftover from an earlier battle is simulated here; bringing up the new level has to
        // clear it.
        Manager.isFinishing = true;
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        HubFixture.Frames(2);

        var hub = Manager._instance!;
        var spawner = WaveSpawnManagerInfinite._instance!;
        Assert.True(hub.infinite);
        Assert.False(Manager.isFinishing);
        Assert.NotNull(spawner.WallLog);
        Assert.Same(spawner.WallLog!.gameObject, hub.objective);
        Assert.Equal(3, spawner.posIni.Count);
        HubFixture.Seconds(0.2f);
        var button = hub.StartSpawnButton!;
        Assert.True(button.activeSelf);

        // Replaces the level's own enemy kinds before the click, so the wave consists of plain
        // objects that FightToWin destroys.
        spawner.enemies = new[] { HubFixture.EnemyKind("Grunt", 1) };
        button.GetComponent<Button>()!.onClick.Invoke(); // the button's click as the template wires it
        Assert.True(hub.WaveInfo!.activeSelf);
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));
        // Wraps the shipped objects in the fixture's type so that FightToWin can be used on them.
        // The label is found by its path in the button, so renaming those children breaks the
        // test.
        var home = new HubFixture.HomeCastle
        {
            Hub = hub, Spawner = spawner, Button = button.GetComponent<StartSpawnInfinite>()!,
            LevelLabel = button.transform.Find("Info/Text")!.GetComponent<Text>()!, Online = FindOnline(), Rewards = FreeRewardsControlSc._instance!,
        };
        FightToWin(home, 1);

        Assert.Equal(2, SaveManager.GetInt("InfiniteLevel"));
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));
        Assert.True(hub.panel_infinite_reward!.activeSelf);
        // The button's label shows the new level one frame later than the store.
        HubFixture.Frames(1);
        Assert.Equal("2", home.LevelLabel.text);

        // the streak panel's chest button pays through the hub
        hub.panel_infinite_reward.transform.Find("Chest")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("1", SaveManager.GetString("ChestLevel1"));
        HubFixture.Seconds(0.6f); // the panel fades out
        Assert.False(hub.panel_infinite_reward.activeSelf);
    }

    /// <summary>
    /// Probes the level with point queries instead of playing it, so a misplaced collider shows up
    /// directly.
    /// </summary>
    [Fact]
    public void Shipped_home_castle_lanes_lead_from_the_spawn_area_to_the_gate()
    {
        HubFixture.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var level = EngineObject.Instantiate(Resources.Load("Level/Level100")!);
        HubFixture.Frames(1);
        static List<GameObject> At(float x, float y) =>
            Physics2D.OverlapPointAll(new Vector2(x, y)).Select(c => c.gameObject).ToList();

        var spawner = level.GetComponentInChildren<WaveSpawnManagerInfinite>()!;
        var gate = spawner.posWall!.transform.position;
        foreach (var point in spawner.posIni)
        {
            var p = point.transform.position;
            Assert.Contains(At(p.X, p.Y), o => o.CompareTag("SafeSpace"));
            Assert.Contains(At(p.X, p.Y), o => o.name == "LimitSpawn");
            // Samples the lane every 0.25 units and stops 1 unit short of the gate. A lane from -8
            // to a gate at 8 would get 61 samples, from -8 to 7, and a gap of 0.25 or wider would
            // be caught.
            for (float x = p.X; x <= gate.X - 1f; x += 0.25f)
                Assert.Contains(At(x, p.Y), o => o.name == "Path");
        }
        Assert.Contains(At(gate.X + 0.9f, 0f), o => o.CompareTag("Tower"));
        Assert.Contains(At(0f, 0f), o => o.CompareTag("LimitSpell"));
        // The counter-check: a path collider covering the whole field would pass the lane samples
        // but fail here.
        Assert.DoesNotContain(At(0f, 1f), o => o.name == "Path");

        var cell = level.transform.Find("Grid/GridBox")!.gameObject;
        Assert.False(cell.activeSelf);
        Assert.Equal("GridBox", cell.tag);
    }

    /// <summary>
    /// Fetches the client that HubFixture.Online created earlier in the test, where its return
    /// value was not kept.
    /// </summary>
    private static DataBaseManager FindOnline() => EngineObject.FindObjectOfType<DataBaseManager>()!;

    /// <summary>
    /// A component added to an active object wakes at once, so the instance can be checked without
    /// running a frame.
    /// </summary>
    [Fact]
    public void A_second_home_spawner_leaves_the_instance_on_the_first()
    {
        var home = Home();
        new GameObject("Second").AddComponent<WaveSpawnManagerInfinite>();
        Assert.Same(home.Spawner, WaveSpawnManagerInfinite._instance);
    }
}
