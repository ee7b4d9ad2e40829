/*
 * Tests how an invasion is won and lost. Two tests play a whole level through BattlePlay, starting
 * the waves with the level's own button, and check the panels together with the saved Missions3
 * and RepelInvasions values. Others use Bare, a spawner with its exit and a single enemy, to try
 * the win and loss polls on exact situations. The last test checks the size of the enemy pools
 * chosen from the saved worlds.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class InvasionTests
{
    /// <summary>
    /// Opens map 2 of world 1 with two maps saved as not yet repelled. A win must therefore turn
    /// only the entry 1-2|0 into 1-2|1 and leave 1-1|0 as it was.
    /// </summary>
    private static GameObject StartInvasion()
    {
        BattlePlay.NewGame();
        SaveManager.SetString("Missions3", "1-1|0,1-2|0");
        var level = BattlePlay.Level(3, "2", "1");
        Assert.Equal("Level101", level.name.Replace("(Clone)", ""));
        Assert.Same(WaveSpawnManagerInvasion._instance!.posExit, Manager._instance!.objective);
        return level;
    }

    [Fact]
    public void Repelled_invasion_marks_its_map_and_counts_it()
    {
        var level = StartInvasion();
        var spawner = WaveSpawnManagerInvasion._instance!;
        BattlePlay.Button<StartSpawnInvasion>(level).Spawn_Now();
        BattlePlay.KillAsTheyCome(spawner.TotalEnemy, 120);

        Assert.True(Manager.isFinishing);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_win));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_Over));
        Assert.Equal("1-1|0,1-2|1", SaveManager.GetString("Missions3", ""));
        Assert.Equal(1, SaveManager.GetInt("RepelInvasions", 0));
    }

    [Fact]
    public void Invaders_reaching_the_land_lose_it_wherever_the_camera_looks()
    {
        var level = StartInvasion();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // Reaching the land must not depend on what the camera sees, so it is placed far from the
        // field.
        cam.transform.position = new Vector3(500f, 500f, -10f); // looking far away from the field
        var spawner = WaveSpawnManagerInvasion._instance!;
        BattlePlay.Button<StartSpawnInvasion>(level).Spawn_Now();
        // Nobody defends, so the invaders walk through. The loop ends with the battle and gives up
        // after 120 simulated seconds, so a stalled battle fails the assertion below instead of
        // hanging.
        for (int s = 0; s < 120 && !Manager.isFinishing; s++) HubFixture.Seconds(1f);

        Assert.True(Manager.isFinishing);
        Assert.NotEmpty(spawner.DangerEnemies);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_Over));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_win));
        Assert.True(TutorialManager.instance!.Lost);
        Assert.Equal("1-1|0,1-2|0", SaveManager.GetString("Missions3", ""));
        Assert.Equal(0, SaveManager.GetInt("RepelInvasions", 0));
    }

    /// <summary>A bare invasion spawner with an exit, started, with one enemy placed by the test.</summary>
    private static (WaveSpawnManagerInvasion spawner, EnemyController enemy) Bare(Vector3 enemyAt)
    {
        HubFixture.Reset();
        HubFixture.Tutorials();
        var hub = HubFixture.Hub(h => h.invasion = true);
        var go = new GameObject("Spawner");
        // Kept inactive until the exit is assigned, so the spawner does not wake without it.
        go.SetActive(false);
        var spawner = go.AddComponent<WaveSpawnManagerInvasion>();
        spawner.posExit = new GameObject("Exit");
        spawner.posExit.transform.position = new Vector3(8f, 0f, 0f);
        go.SetActive(true);
        HubFixture.Frames(1);
        var enemyGo = new GameObject("Invader");
        // The enemy stays inactive, so its own script does not run and it remains exactly where
        // the test puts it.
        enemyGo.SetActive(false);
        var enemy = enemyGo.AddComponent<EnemyController>();
        enemyGo.transform.position = enemyAt;
        spawner.TotalEnemy.Add(enemyGo);
        // Puts the spawner by hand into the state after its last spawn, and then starts both
        // polls, since no start button is pressed here. They run at once and then every half
        // second.
        spawner.finishrespawn = true;
        spawner.firstTime = false;
        spawner.InvokeRepeating(nameof(WaveSpawnManagerInvasion.CheckEnemyToWin), 0f, 0.5f);
        spawner.InvokeRepeating(nameof(WaveSpawnManagerInvasion.CheckGameOver), 0f, 0.5f);
        return (spawner, enemy);
    }

    [Fact]
    public void An_enemy_waiting_at_the_exit_ends_the_battle_instead_of_stalling_it()
    {
        // The exit is at (8, 0), so this enemy stands about 0.14 away from it. It is not in
        // DangerEnemies, so its nearness to the exit alone has to end the battle.
        var (spawner, _) = Bare(new Vector3(7.9f, 0.1f, 0f));
        HubFixture.Seconds(1f);
        Assert.True(Manager.isFinishing);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_Over));
        Assert.True(TutorialManager.instance!.Lost);
    }

    [Fact]
    public void Only_living_enemies_in_the_land_count_for_the_loss()
    {
        // Eight units from the exit and not in DangerEnemies: a living enemy out on the field is
        // no loss.
        var (spawner, enemy) = Bare(new Vector3(0f, 0f, 0f));
        HubFixture.Seconds(1f);
        Assert.False(Manager.isFinishing);

        enemy.isDead = true;
        spawner.DangerEnemies.Add(enemy.gameObject);
        HubFixture.Seconds(1f);
        Assert.False(Manager.isFinishing, "a dying enemy in the land does not lose it");

        var other = new GameObject("Other");
        other.AddComponent<EnemyController>();
        spawner.DangerEnemies.Add(other);
        // Leaves an entry in DangerEnemies whose object no longer exists; the poll has to pass
        // over it.
        EngineObject.DestroyImmediate(other);
        HubFixture.Seconds(1f);
        Assert.False(Manager.isFinishing, "a killed enemy does not lose it");

        var alive = new GameObject("Alive");
        alive.SetActive(false);
        alive.AddComponent<EnemyController>();
        spawner.DangerEnemies.Add(alive);
        // Longer than the half-second poll interval, so at least one pass sees the living enemy.
        HubFixture.Seconds(0.6f);
        Assert.True(Manager.isFinishing);
    }

    /// <summary>
    /// One begun world gives 6 regular and 6 bonus entries, two give 25 regular ones. Eight begun
    /// worlds still get a valid pool, 75 and 10, instead of running off the end of the table.
    /// </summary>
    [Theory]
    [InlineData("1|1-1", 6, 6)]
    [InlineData("1|1-31,2|2-3", 25, 6)]
    [InlineData("1|1-31,2|2-31,3|3-31,4|4-31,5|5-31,6|6-31,7|7-31,8|8-2", 75, 10)] // past the table: the last tier
    [InlineData("1|0", 6, 6)]                                                                         // no begun world: the first tier
    public void Pools_follow_the_begun_worlds(string worlds, int regular, int bonus)
    {
        HubFixture.Reset();
        SaveManager.SetString("Worlds", worlds);
        var go = new GameObject("Spawner");
        go.SetActive(false);
        var spawner = go.AddComponent<WaveSpawnManagerInvasion>();
        // The 17 kinds are only the source: 25 or 75 entries are more than that, so a pool is not
        // a plain selection from them. The regular pool replaces this array, while the bonus pool
        // is read from the separate bonusesEnemies.
        spawner.enemies = Enumerable.Range(0, 17).Select(i => HubFixture.EnemyKind("Kind" + i, 1)).ToArray();
        spawner.bonusEnemies = Enumerable.Range(0, 17).Select(i => HubFixture.EnemyKind("Bonus" + i, 1)).ToArray();
        go.SetActive(true);
        HubFixture.Frames(1);
        Assert.Equal(regular, spawner.enemies.Length);
        Assert.Equal(bonus, spawner.bonusesEnemies.Length);
    }
}
