/*
 * Checks how the waves of the infinite mode are put together: which kinds a level can draw, how
 * many enemies its budget buys, and when extra and bonus enemies join. SpawnerAt writes the level
 * and the world progress to the save and builds the home scene; a test then calls CreateWave and
 * reads the entries of the first wave. Draws are random, so tests repeat them often or accept a
 * range. The helpers in WaveSpawnFrame are also called directly, without a spawner.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class WavesTests
{
    /// <summary>
    /// Each kind costs 1 and is named K plus its index, so tests can recognise it by its place in
    /// the array or by the prefix.
    /// </summary>
    private static Enemy[] Kinds(int n) => Enumerable.Range(0, n).Select(i => HubFixture.EnemyKind("K" + i, 1)).ToArray();

    /// <summary>
    /// s is the first index and c the one after the last. In these rows kind i appears c - i times:
    /// for 3 and 8, kind 3 comes five times and kind 7 once.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 0, 0, 0, 1, 1, 2 })]
    [InlineData(8, 11, new[] { 8, 8, 8, 9, 9, 10 })]
    [InlineData(3, 8, new[] { 3, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 6, 6, 7 })]
    public void Tapered_pool_gives_the_first_kinds_up_to_five_times(int s, int c, int[] expected)
    {
        HubFixture.Reset();
        var kinds = Kinds(11);
        var pool = WaveSpawnFrame.TaperedPool(kinds, s, c);
        Assert.Equal(expected, pool.Select(e => Array.IndexOf(kinds, e)));
    }

    /// <summary>
    /// Entries are separated by commas, and the number after the dash in the first one counts:
    /// "1|1-20,2|2-1" gives 20, whatever world two says.
    /// </summary>
    [Theory]
    [InlineData("1|1-9,2|0", 9)]
    [InlineData("1|1-20,2|2-1", 20)]
    public void World_one_progress_is_the_city_of_the_first_entry(string worlds, int progress)
    {
        HubFixture.Reset();
        SaveManager.SetString("Worlds", worlds);
        Assert.Equal(progress, WaveSpawnFrame.WorldOneProgress());
    }

    [Fact]
    public void Spawn_pause_shrinks_with_the_level_and_keeps_a_floor()
    {
        HubFixture.Reset();
        var taken = new List<float>();
        // A pause is either 0 or the shrunken value, by chance: a base of 0.5 becomes 0.3 at level
        // 100, and at level 100000 it still does not fall below 0.1. The many calls make sure that
        // both outcomes come up.
        for (int i = 0; i < 200; i++) taken.Add(WaveSpawnFrame.SpawnPause(0.5f, 100));
        Assert.Contains(0f, taken);
        Assert.All(taken.Where(p => p > 0), p => Assert.Equal(0.3f, p, 4));
        for (int i = 0; i < 50; i++) Assert.True(WaveSpawnFrame.SpawnPause(0.5f, 100000) is 0f or >= 0.1f - 1e-6f);
    }

    private static WaveSpawnManagerInfinite SpawnerAt(int level, Enemy[]? enemies = null, Enemy[]? bonus = null, string worlds = "1|1-5")
    {
        HubFixture.Reset();
        // The save is written after the reset, which comes first, and before the home scene is
        // built, because the bonus and extra pools are already sized from Worlds when this method
        // returns.
        SaveManager.SetInt("InfiniteLevel", level);
        SaveManager.SetString("Worlds", worlds);
        var home = HubFixture.Home(enemies, bonus);
        HubFixture.Frames(1);
        return home.Spawner;
    }

    /// <summary>
    /// CreateWave replaces these entries on each call, so tests can call it repeatedly on one
    /// spawner.
    /// </summary>
    private static List<Wave.WaveInfo> Entries(WaveSpawnManagerInfinite s) => s.waves[0].enemyType;

    [Fact]
    public void Level_one_is_eleven_worth_of_the_first_kind()
    {
        var s = SpawnerAt(1);
        s.CreateWave();
        // The budget in these tests is the level plus 10: 11 here, 20 at level 10 and 40 at level
        // 30. Kinds of cost 1 therefore give 11 entries.
        Assert.Equal(11, Entries(s).Count);
        Assert.All(Entries(s), e => Assert.Same(s.enemies[0].EnemyPref, e.EnemyPref));
        Assert.All(Entries(s), e => Assert.Equal(1, e.number));
    }

    // Pool sizes by the square-root rule: level 1 gives 3, 5 gives 10, 6 gives 11, 16 gives 20, 17 gives 21, 100 gives 58;
    // ten entries per kind, so the strongest kind drawn is (size - 1) / 10.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(100, 5)]
    public void Regular_draws_follow_the_square_root_pool(int level, int strongest)
    {
        var kinds = Kinds(11);
        var s = SpawnerAt(level, enemies: kinds);
        // The rarest case is level 17, where the strongest kind has one entry in 21; 2000 draws
        // miss it with practically no chance.
        var drawn = Enumerable.Range(0, 2000).Select(_ => Array.IndexOf(kinds, s.GetEnemy())).ToHashSet();
        Assert.Equal(Enumerable.Range(0, strongest + 1).ToHashSet(), drawn);
    }

    [Fact]
    public void Level_ten_adds_one_extra_enemy_and_no_bonus()
    {
        var bonus = Kinds(11);
        var s = SpawnerAt(10, enemies: new[] { HubFixture.EnemyKind("One", 1) }, bonus: bonus);
        for (int run = 0; run < 20; run++)
        {
            s.CreateWave();
            var extra = Entries(s).Where(e => bonus.Any(b => b.EnemyPref == e.EnemyPref)).ToList();
            Assert.Single(extra);
            // The extra enemy does not use up the budget: 20 regular ones of cost 1 still come
            // along at level 10.
            Assert.Equal(20, Entries(s).Count - 1);
        }
    }

    [Fact]
    public void Level_thirty_with_extra_kinds_of_cost_one_adds_three()
    {
        var s = SpawnerAt(30, enemies: new[] { HubFixture.EnemyKind("Cheap", 40) }, bonus: Kinds(11));
        s.CreateWave();
        // one regular enemy takes the whole budget of 40; the rest are the three extras (or two plus a bonus)
        Assert.InRange(Entries(s).Count, 4, 5);
        // Extras stand ahead of the regular enemies, so the first three entries must all carry the
        // K prefix.
        Assert.Equal(3, Entries(s).Take(3).Count(e => e.EnemyPref!.name.StartsWith("K")));
    }

    [Fact]
    public void Level_twenty_with_costly_extras_uses_the_last_drawn_kind_once()
    {
        // Level 20 leaves room for extras worth 2, as level 10 does for 1 and level 30 for 3. A
        // kind of cost 5 does not fit, yet one is still added. Likewise a single Big of cost 100
        // is taken on a budget of 30, which makes two entries.
        var costly = Enumerable.Range(0, 11).Select(i => HubFixture.EnemyKind("Costly" + i, 5)).ToArray();
        var s = SpawnerAt(20, enemies: new[] { HubFixture.EnemyKind("Big", 100) }, bonus: costly);
        s.CreateWave();
        Assert.Equal(2, Entries(s).Count);
        Assert.StartsWith("Costly", Entries(s)[0].EnemyPref!.name);
    }

    [Fact]
    public void Regular_draws_at_level_six_reach_the_second_kind()
    {
        var s = SpawnerAt(6);
        var seen = new HashSet<GameObject?>();
        for (int i = 0; i < 400; i++) seen.Add(s.GetEnemy().EnemyPref);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_bonus_enemy_joins_at_most_once_per_visit()
    {
        var bonus = Enumerable.Range(0, 11).Select(i => HubFixture.EnemyKind("Bonus" + i, 1)).ToArray();
        var s = SpawnerAt(40, bonus: bonus);
        int bonusLevels = 0;
        for (int run = 0; run < 40; run++)
        {
            // The operators run from left to right, so this is 41 plus (run * 10) % 9 and stays
            // between 41 and 49.
            SaveManager.SetInt("InfiniteLevel", 41 + run * 10 % 9); // never a multiple of 10: no extras
            s.CreateWave();
            bonusLevels += Entries(s).Count(e => e.EnemyPref!.name.StartsWith("Bonus"));
        }
        Assert.Equal(1, bonusLevels);
        // The flag stays set on the spawner after the one bonus, and the 40 waves together hold no
        // second one.
        Assert.True(s.BonusEnemy);
    }

    [Fact]
    public void No_bonus_up_to_level_twenty()
    {
        var s = SpawnerAt(20);
        for (int run = 0; run < 30; run++)
        {
            // Levels 11 to 19, clear of the multiples of ten that would add extras.
            SaveManager.SetInt("InfiniteLevel", 11 + run % 9);
            s.CreateWave();
            Assert.DoesNotContain(Entries(s), e => e.EnemyPref!.name.StartsWith("Bonus"));
        }
    }

    [Theory]
    [InlineData("1|1-9", 6)]
    [InlineData("1|1-10", 15)]
    [InlineData("1|1-25", 6)]
    public void Bonus_pool_is_tiered_by_world_one_progress(string worlds, int size)
    {
        var s = SpawnerAt(1, worlds: worlds);
        // The size does not simply grow with progress: it is 6, then 15, then 6 again. These are
        // the sizes of tapered pools over three and five kinds, 3 + 2 + 1 and 5 + 4 + 3 + 2 + 1.
        Assert.Equal(size, s.bonusesEnemies.Length);
        Assert.Equal(size, s.extraEnemies.Length);
    }

    [Fact]
    public void Enemies_get_the_gate_anchor_without_touching_their_template()
    {
        var kind = HubFixture.EnemyKind("Walker", 1, controller: true);
        HubFixture.Reset();
        var home = HubFixture.Home(enemies: new[] { kind });
        HubFixture.Frames(1);
        home.Spawner.Instance_Enemy(kind.EnemyPref!, home.Spawner.posIni[0]);

        var enemy = home.LiveEnemies().Single();
        Assert.Same(home.Spawner.posWall!.transform, enemy.GetComponent<EnemyController>()!.wallPos);
        // The anchor must be set on the copy only; written to the template, it would be carried
        // into later copies.
        Assert.Null(kind.EnemyPref!.GetComponent<EnemyController>()!.wallPos);
        Assert.Equal(new Vector3(-8f, 0f, 0f), enemy.transform.position);
    }

    [Fact]
    public void Setters_and_deck_slots_are_refreshed_by_tag()
    {
        HubFixture.Reset();
        var setter = new GameObject("Card") { tag = "Setter" };
        var card = setter.AddComponent<CountingSetter>();
        var slotGo = new GameObject("Slot") { tag = "SpecialUnitSlot" };
        var slot = slotGo.AddComponent<SpecialUnitSlotInGame>();
        var sign = new GameObject("ResetSign");
        sign.transform.SetParent(slotGo.transform, false);
        sign.SetActive(false);

        WaveSpawnFrame.UpdateSlots();
        Assert.Equal(1, card.Checks);
        WaveSpawnFrame.ResetSpecialUnits();
        Assert.True(sign.activeSelf);
        // The sign takes itself down again; 3.1 s is enough for that.
        HubFixture.Seconds(3.1f);
        Assert.False(sign.activeSelf);
    }

    /// <summary>
    /// Carries out SpawnerO only as far as the test needs: CheckUpgrades counts its calls, and the
    /// other members do nothing or just hold a value.
    /// </summary>
    private sealed class CountingSetter : Behaviour, SpawnerO
    {
        public int Checks;
        public void CheckUpgrades() => Checks++;
        public float timer { get; set; }
        public bool countTime { get; set; }
        public bool attackMode { get; set; }
        public void SetTimerOn() { }
        public void UnCheckOthers() { }
        public void CancelSpawn() { }
    }
}
