/*
 * Tests conquest battles from the planning of waves to the saved campaign, partly on the shipped
 * levels and partly on a small spawner built in code. The shipped levels come from BattlePlay,
 * which resets the world, saves the campaign keys and creates the level; the tests then start the
 * battle, run time and read the panels and saves. Wave planning is tested through the Spawner
 * helper, with enemy kinds of chosen cost. The last two classes check the walking grid and the
 * gold label. Saves and the static SpawnLevel fields have to be set before a level or spawner is
 * created.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class ConquestTests
{
    /// <summary>
    /// Wins by destroying every enemy once a second for at most 400 rounds. A win turns city 1-1
    /// from state 1 to 2, opens 1-2 with state 1, leaves 1-3 at 0, and moves the Worlds entry on to
    /// 1-2.
    /// </summary>
    [Fact]
    public void City_1_1_won_conquers_it_and_opens_the_next_city()
    {
        BattlePlay.NewGame();
        var level = BattlePlay.Level(2, "1-1");
        var spawner = WaveSpawnManager._instance!;
        Assert.Equal(10, spawner.MaxWave);
        // The wave label reads "0/0" until the start, although the spawner has already planned its
        // 10 waves.
        Assert.Equal("0/0", GameObject.Find("WaveText")!.GetComponent<Text>()!.text);

        BattlePlay.Button<StartSpawn>(level).Spawn_Now();
        Assert.True(Manager.isStarted);
        BattlePlay.KillAsTheyCome(spawner.TotalEnemy, 400);

        Assert.True(Manager.isFinishing);
        Assert.Equal(10, spawner.CurrentWave);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_win));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_Over));
        var levels = SaveManager.GetString("Levels", "");
        Assert.StartsWith("1-1|2,1-2|1,1-3|0", levels);
        Assert.Equal("1|1-2", SaveManager.GetString("Worlds", ""));
    }

    [Fact]
    public void Enemies_march_on_the_wonder_and_its_fall_loses_the_city()
    {
        BattlePlay.NewGame();
        var level = BattlePlay.Level(2, "1-6");
        var spawner = WaveSpawnManager._instance!;
        BattlePlay.Button<StartSpawn>(level).Spawn_Now();
        HubFixture.Seconds(4f);
        Assert.Equal(1, spawner.CurrentWave);
        Assert.Equal("1/" + spawner.MaxWave, GameObject.Find("WaveText")!.GetComponent<Text>()!.text);
        Assert.NotEmpty(spawner.TotalEnemy);
        var first = spawner.TotalEnemy.First(e => e != null)!;
        float startX = first.transform.position.X;
        HubFixture.Seconds(6f);
        // The enemy may have been destroyed during these 6 seconds, so its position is read only
        // if it still exists.
        if (first != null) Assert.True(first.transform.position.X > startX + 1f, "the enemy walks towards the wonder");

        // Marks the wonder dead without any damage; the spawner must see the flag and lose the
        // battle within 0.6 seconds. The saved city states must then be unchanged.
        spawner.WonderLog!.isDead = true;
        HubFixture.Seconds(0.6f);
        Assert.True(Manager.isFinishing);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_Over));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_win));
        Assert.True(TutorialManager.instance!.Lost);
        Assert.StartsWith("1-1|1,1-2|0,1-3|0,1-4|0,1-5|0,1-6|0,1-7|0", SaveManager.GetString("Levels", ""));
    }

    /// <summary>
    /// Builds all 217 city levels, 7 worlds of 31, and checks that each has at least 10 waves,
    /// enemies with prefabs, a wonder and spawn points. SpawnLevel.level is set before the template
    /// is created, so each spawner plans for its own city.
    /// </summary>
    [Fact]
    public void Every_city_of_the_campaign_builds_its_battle()
    {
        BattlePlay.NewGame();
        for (int w = 1; w <= 7; w++)
        {
            for (int l = 1; l <= 31; l++)
            {
                SpawnLevel.level = w + "-" + l;
                var template = Resources.Load("Level/Level" + SpawnLevel.level);
                Assert.NotNull(template);
                var level = EngineObject.Instantiate(template!);
                HubFixture.Frames(1);
                var spawner = level.GetComponent<WaveSpawnManager>()!;
                Assert.True(spawner.MaxWave >= 10, SpawnLevel.level);
                Assert.NotEmpty(spawner.enemies);
                Assert.All(spawner.waves.SelectMany(x => x.enemyType), e => Assert.NotNull(e.EnemyPref));
                Assert.NotNull(spawner.WonderLog);
                Assert.NotEmpty(spawner.PosSpawns);
                // Removed at once, and the static references cleared by hand, so the next city
                // does not start with a destroyed level's managers.
                EngineObject.DestroyImmediate(level);
                WaveSpawnManager._instance = null;
                Manager._instance = null;
            }
        }
    }

    /// <summary>
    /// A conquest of a city whose towers stand, made as its scene makes it: after its first frame the towers stand on
    /// walls of the grid, with one cell object per cell (the towers' rebuilds keep the cells the grid made), and the
    /// wonder and the spawner are there.
    /// </summary>
    [Fact]
    public void A_conquest_with_its_towers_standing_arrives_whole_with_one_cell_object_per_cell()
    {
        BattlePlay.NewGame();
        SaveManager.SetString("Towers", "1-6-1:250,1-6-2:250");
        var level = BattlePlay.Level(2, "1-6");
        var grid = level.GetComponentInChildren<IAGrid>()!;
        var towers = EngineObject.FindObjectsOfType<ArcherTower>();
        Assert.Equal(2, towers.Count);
        // No empty tower spot may remain: both saved spots have become towers.
        Assert.Empty(EngineObject.FindObjectsOfType<NodeArcher>());
        var cells = GameObject.FindGameObjectsWithTag("GridBox");
        // Together these three checks tie the scene to the grid: the tagged objects number width
        // times height, the grid's list is as long, and everything in that list is one of those
        // objects.
        Assert.Equal(grid.gridWidth * grid.gridHeight, cells.Length);
        Assert.Equal(cells.Length, grid.gridO.Count);
        Assert.All(grid.gridO, c => Assert.Contains(c, cells));
        foreach (var t in towers)
        {
            var p = t.transform.position;
            // Turns a world position into a cell index: the distance from the grid's origin in
            // cell sizes, rounded to the nearest cell.
            int x = (int)MathF.Round((p.X - grid.Origin.X) / grid.gridSize), y = (int)MathF.Round((p.Y - grid.Origin.Y) / grid.gridSize);
            Assert.True(grid.isWallF(x, y), t.IDTower);
        }
        Assert.NotNull(level.GetComponentInChildren<Wonder>());
        Assert.NotNull(level.GetComponent<WaveSpawnManager>());
    }

    /// <summary>
    /// The grid of a shipped conquest, read whole as its towers start in the first frame, holds what a probe of each
    /// cell's point finds there after that frame: walls under the towers and off the roads, placement refused under
    /// the no-placement zones.
    /// </summary>
    [Fact]
    public void A_conquest_grid_read_in_one_pass_holds_what_each_cell_probe_finds()
    {
        BattlePlay.NewGame();
        SaveManager.SetString("Towers", "1-6-1:250,1-6-2:250");
        var level = BattlePlay.Level(2, "1-6");
        var grid = level.GetComponentInChildren<IAGrid>()!;
        int walls = 0, refused = 0;
        for (int x = 0; x < grid.gridWidth; x++)
        {
            for (int y = 0; y < grid.gridHeight; y++)
            {
                var p = grid.CellPoint(x, y);
                Assert.Equal(grid.SetWall(p.X, p.Y), grid.isWallF(x, y));
                Assert.Equal(grid.SetSpawnable(p.X, p.Y), grid.isSpawnableF(x, y));
                if (grid.isWallF(x, y)) walls++;
                if (!grid.isSpawnableF(x, y)) refused++;
            }
        }
        // At least one cell of each sort must exist; a grid of only walls or only free cells could
        // agree with the probes and prove nothing.
        Assert.InRange(walls, 1, grid.gridWidth * grid.gridHeight - 1);
        Assert.InRange(refused, 1, grid.gridWidth * grid.gridHeight - 1);
    }

    /// <summary>
    /// What the loader reads ahead for the next scene: the level, and for a battle the cards of the stored deck (its
    /// bar makes them as the level starts); for a conquest also the city tower and its ruin, which the tower spots
    /// make. Every one is a shipped template.
    /// </summary>
    [Theory]
    [InlineData(2, "1-6", "Level/Level1-6", true, true)]
    [InlineData(1, "100", "Level/Level100", true, false)]
    [InlineData(3, "", "Level/Level101", true, false)]
    [InlineData(4, "", "World/LevelManager1", false, false)]
    public void The_next_scene_is_prepared_with_what_its_start_reads_by_name(int type, string level, string first, bool cards, bool towers)
    {
        BattlePlay.NewGame();
        SaveManager.SetString("SUSlot1", "MilitiaUnit");
        SaveManager.SetString("SUSlot2", "LightArcher");
        // "Blocked" and "Unblocked" are slot states and not cards, so they must not turn into
        // template paths.
        SaveManager.SetString("SUSlot3", "Blocked");
        SaveManager.SetString("SUSlot4", "Unblocked");
        SpawnLevel.type = type;
        SpawnLevel.level = level;
        SpawnLevel.world = "1";
        var paths = SpawnLevel.TemplatesToPrepare().ToList();
        // The level itself must come first in the list; the order of the rest is not checked.
        Assert.Equal(first, paths[0]);
        Assert.Equal(cards, paths.Contains("SpecialUnits/MilitiaUnit") && paths.Contains("SpecialUnits/LightArcher"));
        Assert.DoesNotContain(paths, p => p.EndsWith("/Blocked") || p.EndsWith("/Unblocked"));
        Assert.Equal(towers, paths.Contains(NodeArcher.TowerTemplatePath) && paths.Contains(NodeArcher.TemplatePath));
        Assert.All(paths, p => Assert.True(Resources.Exists(p), p));
    }

    /// <summary>
    /// Builds a spawner without a shipped level. With cost 0 the kinds cost 1, 2, 3 and so on; any
    /// other value is given to all of them. Saves, city and hub are set up before the component is
    /// added, and the spawn point before the first frame, after which the waves are planned.
    /// </summary>
    private static WaveSpawnManager Spawner(int kinds, string city, string worlds = "1|1-1", int infinite = 1, int cost = 0)
    {
        HubFixture.Reset();
        SaveManager.SetString("Worlds", worlds);
        SaveManager.SetInt("InfiniteLevel", infinite);
        SpawnLevel.level = city;
        var hub = HubFixture.Hub(h =>
        {
            h.enemiesArr = Enumerable.Range(0, kinds).Select(i => HubFixture.EnemyKind("Kind" + i, cost > 0 ? cost : i + 1)).ToArray();
            h.bossesArr = new[] { HubFixture.EnemyKind("Boss1", 30), HubFixture.EnemyKind("Boss2", 30) };
        });
        var go = new GameObject("Spawner");
        var spawner = go.AddComponent<WaveSpawnManager>();
        spawner.PosSpawns.Add(new GameObject("Spawn"));
        HubFixture.Frames(1);
        return spawner;
    }

    /// <summary>
    /// The pool grows with the progress in Worlds and shrinks for later cities, but keeps at least
    /// one entry. With progress 1-1, city 1-1 has 6 entries, 1-9 has 4 and 1-24 has 1. That last
    /// one is Kind2, the costliest of kinds 0 to 2 with cost 3.
    /// </summary>
    [Theory]
    [InlineData("1-1", "1|1-1", 6)]       // progress up to 9: kinds 0..2
    [InlineData("1-9", "1|1-1", 4)]       // two weakest copies go
    [InlineData("1-1", "1|1-10", 30)]
    [InlineData("1-1", "1|1-20", 45)]
    [InlineData("1-24", "1|1-1", 1)]      // removal reaches the pool's size: the strongest entry stays
    [InlineData("7-31", "1|1-1", 1)]
    public void The_pool_tapers_and_never_runs_empty(string city, string worlds, int size)
    {
        var spawner = Spawner(11, city, worlds);
        Assert.Equal(size, spawner.enemies.Length);
        if (size == 1) Assert.Equal("Kind2", spawner.enemies[0].EnemyPref!.name);
        Assert.True(spawner.MaxWave >= 10);
    }

    /// <summary>
    /// The count steps up at round tens of the difficulty and does not fall below 10: D = 109 plans
    /// 10 waves, D = 110 plans 11.
    /// </summary>
    [Theory]
    [InlineData("1-1", 1, 10)]
    [InlineData("1-10", 9, 10)]     // D = 109
    [InlineData("1-10", 10, 11)]    // D = 110
    [InlineData("2-5", 100, 25)]
    public void Wave_count_follows_the_difficulty(string city, int infinite, int planned)
    {
        // costly kinds: no wave reaches 15 enemies, so no wave is cut
        var spawner = Spawner(3, city, infinite: infinite, cost: 20);
        Assert.Equal(planned, spawner.MaxWave);
        // cheap kinds: the last waves are cut into waves of 15 drawn enemies, each cut adding a wave
        var cut = Spawner(1, city, infinite: infinite, cost: 1);
        int D = cut.Difficulty, expected = 0;
        // Planned wave j spends D / (planned - j) on enemies of cost 1, and adding 14 before
        // dividing by 15 rounds up to whole waves. For D = 109 and 10 planned waves the first
        // draws 10 enemies and stays one wave, the last draws 109 and becomes 8, and the sum is
        // 25.
        for (int j = 0; j < planned; j++) expected += (D / (planned - j) + 14) / 15;
        Assert.Equal(expected, cut.MaxWave);
        Assert.All(cut.waves, w => Assert.InRange(w.enemyType.Count, 1, 15));
    }

    /// <summary>
    /// These kinds cost 1 to 3, so waves can be cut into several. The boss is therefore looked for
    /// at the head of any wave and not in the last one of the list.
    /// </summary>
    [Fact]
    public void City_index_31_opens_its_last_wave_with_the_worlds_boss()
    {
        var spawner = Spawner(3, "1-31", infinite: 40);
        int bosses = spawner.waves.SelectMany(w => w.enemyType).Count(e => e.EnemyPref!.name.StartsWith("Boss"));
        Assert.Equal(1, bosses);
        Assert.Contains(spawner.waves, w => w.enemyType.Count > 0 && w.enemyType[0].EnemyPref!.name == "Boss1");

        var other = Spawner(3, "1-30", infinite: 40);
        Assert.DoesNotContain(other.waves.SelectMany(w => w.enemyType), e => e.EnemyPref!.name.StartsWith("Boss"));
    }

    /// <summary>
    /// The index is the city number plus 10 for each world after the first: 2-21 gives 31 and has a
    /// boss, 2-11 gives 21 and has none. The boss's own number follows the world.
    /// </summary>
    [Theory]
    [InlineData("1-31", "Boss1")]
    [InlineData("2-21", "Boss2")]   // index 31 of world 2: that world's boss
    [InlineData("1-30", null)]
    [InlineData("1-32", null)]
    [InlineData("2-11", null)]      // index 21
    public void Only_city_index_31_has_a_boss_and_it_opens_the_last_wave(string city, string? boss)
    {
        // kinds of cost 30: no wave reaches 15 enemies, so the last planned wave is the last wave
        var spawner = Spawner(3, city, infinite: 40, cost: 30);
        var bosses = spawner.waves.SelectMany(w => w.enemyType).Where(e => e.EnemyPref!.name.StartsWith("Boss")).ToList();
        if (boss is null) { Assert.Empty(bosses); return; }
        var only = Assert.Single(bosses);
        Assert.Equal(boss, only.EnemyPref!.name);
        // Same object, not just same name: the one boss found must be the first entry of the final
        // wave.
        Assert.Same(only, spawner.waves[^1].enemyType[0]);
        Assert.Equal(1, only.number);
    }
}

/// <summary>
/// Checks that the shipped grids can be walked with towers standing, since a tower's body turns
/// cells into walls and could close a road.
/// </summary>
public class ConquestLayoutTests
{
    /// <summary>Walkable cells reachable from a cell, 8 neighbours.</summary>
    private static HashSet<(int, int)> Reach(IAGrid grid, int x0, int y0)
    {
        var seen = new HashSet<(int, int)> { (x0, y0) };
        var todo = new Queue<(int, int)>();
        todo.Enqueue((x0, y0));
        while (todo.Count > 0)
        {
            var (x, y) = todo.Dequeue();
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= grid.gridWidth || ny >= grid.gridHeight) continue;
                    if (grid.grid[nx, ny].IsWall || !seen.Add((nx, ny))) continue;
                    todo.Enqueue((nx, ny));
                }
        }
        return seen;
    }

    /// <summary>
    /// Rounds to the nearest cell without a bounds check, so a point off the grid gives an index
    /// outside the array.
    /// </summary>
    private static (int, int) Cell(IAGrid grid, Vector3 p) =>
        ((int)MathF.Round((p.X - grid.Origin.X) / grid.gridSize), (int)MathF.Round((p.Y - grid.Origin.Y) / grid.gridSize));

    /// <summary>
    /// Five conquest levels and the invasion level 101 share this test; whichever spawner the level
    /// carries supplies the spawn points.
    /// </summary>
    [Theory]
    [InlineData("Level/Level1-1")]
    [InlineData("Level/Level1-2")]
    [InlineData("Level/Level1-3")]
    [InlineData("Level/Level1-4")]
    [InlineData("Level/Level1-5")]
    [InlineData("Level/Level101")]
    public void From_every_spawn_point_a_road_leads_to_the_objective(string path)
    {
        var (level, grid) = BattlePlay.LevelWithTowersStanding(path);
        // Towers are saved for four spots in each of the five cities, but only spots a level has
        // can become towers: one in 1-5, two in the others.
        if (level.GetComponent<WaveSpawnManager>() != null)
            Assert.Equal(path.EndsWith("1-5") ? 1 : 2, EngineObject.FindObjectsOfType<ArcherTower>().Count);
        var conquest = level.GetComponent<WaveSpawnManager>();
        var invasion = level.GetComponent<WaveSpawnManagerInvasion>();
        var spawns = conquest != null ? conquest.PosSpawns : invasion!.posIni;
        var objective = Manager._instance!.objective!;
        var hits = objective.GetComponent<Wonder>()?.HitPositions;
        // Enemies aim at the wonder's hit positions, so the first of those is the goal; an
        // objective without them is aimed at directly.
        var aim = hits is { Length: > 0 } ? hits[0].transform.position : objective.transform.position;
        var goal = Cell(grid, aim);
        Assert.False(grid.grid[goal.Item1, goal.Item2].IsWall, "the aim cell is walkable");
        foreach (var s in spawns)
        {
            var start = Cell(grid, s.transform.position);
            Assert.False(grid.grid[start.Item1, start.Item2].IsWall, "spawn " + s.name + " stands on the road");
            Assert.Contains(goal, Reach(grid, start.Item1, start.Item2));
        }
        if (conquest != null)
        {
            // the wonder's body is a wall right behind the aim points, so enemies strike it from there
            var body = conquest.WonderLog!.GetComponent<BoxCollider2D>()!;
            // Cuts "Level/Level" off the path, so "Level/Level1-3" must match a wonder with the id
            // "1-3".
            Assert.Equal(path["Level/Level".Length..], conquest.WonderLog.IDCity);
            foreach (var h in hits!)
            {
                var p = h.transform.position;
                Assert.False(grid.grid[Cell(grid, p).Item1, Cell(grid, p).Item2].IsWall);
                // The wonder's body starts just right of each hit point: 0.3 to the right lies
                // inside it, 0.05 to the left does not.
                Assert.True(body.OverlapPoint(new Vector2(p.X + 0.3f, p.Y)));
                Assert.False(body.OverlapPoint(new Vector2(p.X - 0.05f, p.Y)));
            }
        }
    }
}

/// <summary>
/// Guards the gold label against showing the other currency: gold is 122 and gems are 50, so a
/// mix-up would show in the text.
/// </summary>
public class ConquestGoldLabelTests
{
    /// <summary>The conquest HUD's GOLD figure (its label is named like the wallet bar's gem label).</summary>
    private static string Gold() => GameObject.Find("CrystalText")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_gold_label_shows_gold_through_the_bank_tick_and_after_an_exchange()
    {
        BattlePlay.NewGame();
        Wallet.Earn(Currency.Gold, 122);
        Wallet.Earn(Currency.Gems, 50);
        var level = BattlePlay.Level(2, "1-1");
        Assert.Equal("122", Gold());

        HubFixture.Seconds(12f); // the bank's ticks refresh the battle's balances
        Assert.Equal("122", Gold());

        // The search includes inactive objects, so the exchange is found even while its panel is
        // closed.
        var exchange = level.GetComponentsInChildren<AssetxCoins>(true).First(b => b.btnType == 1);
        // Trigger sets the amount and Exchange carries it out, so the order matters: 122 less 22
        // leaves 100, and the gems stay at 50.
        exchange.Trigger(22);
        exchange.Exchange();
        Assert.Equal("100", Gold());
        Assert.Equal(50, Wallet.Balance(Currency.Gems));
    }
}
