/*
 * Checks the daily campaign upkeep, which runs on comma-separated lists in the save: "Levels"
 * holds city states, "Worlds" the progress per world and the "Missions" keys the tasks.
 * CheckTerritories takes the days passed and turns owned cities (state 2) into lost ones (state
 * 3), adding each to the recovery list "Missions2". ResetInvasions draws new entries for
 * "Missions3", and two repelled ones shield a world for one day. Hub must run first in each test,
 * since it resets the save and seeds the random draws.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Menu;

public class TerritoriesTests
{
    /// <summary>
    /// Seeding comes after the reset and before the manager is created, so each draw depends only
    /// on the seed and the saved values. "LevelsMax" makes a world ten cities long.
    /// </summary>
    private static Menu_Manager Hub(int seed = 1)
    {
        HubFixture.Reset();
        Random.InitState(seed);
        SaveManager.SetInt("LevelsMax", 10);
        return new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
    }

    /// <summary>
    /// World(1, 2, 2) gives "1-1|2,1-2|2", the form in which "Levels" is saved.
    /// </summary>
    private static string World(int w, int cities, int state) =>
        string.Join(",", Enumerable.Range(1, cities).Select(c => w + "-" + c + "|" + state));

    /// <summary>
    /// Keeps the order of "Levels", not the order in which the cities fell.
    /// </summary>
    private static List<string> LostCities() =>
        SaveManager.GetString("Levels").Split(',').Where(e => e.EndsWith("|3")).Select(e => e.Split('|')[0]).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void One_day_takes_one_or_two_cities_of_a_fully_owned_world(int seed)
    {
        var hub = Hub(seed);
        SaveManager.SetString("Worlds", "1|1-10");
        SaveManager.SetString("Levels", World(1, 10, 2));

        hub.CheckTerritories(1);

        var lost = LostCities();
        Assert.InRange(lost.Count, 1, 2);
        // The recovery list started empty, so it must hold exactly the lost cities, in the same
        // order.
        Assert.Equal(lost, SaveManager.GetString("Missions2").Split(',').ToList());
        Assert.True(SaveManager.CheckedTerritories);
    }

    [Theory]
    // "Missions2" before: after 1-2 and 1-3 fall in one check
    [InlineData("", "1-2,1-3")]
    [InlineData("1-1,1-2,1-3", "1-1,1-2,1-3")]   // both owed already: listed once, so they pay once
    [InlineData("1-3", "1-3,1-2")]
    public void Cities_that_fall_together_join_the_recovery_missions_once_each(string before, string after)
    {
        var hub = Hub();
        SaveManager.SetString("Worlds", "1|1-10");
        SaveManager.SetString("Levels", World(1, 10, 2));
        // An upgrade of 10 keeps a city from falling. That leaves 1-2 and 1-3 as the only
        // candidates, so the outcome is fixed whatever the seed draws.
        for (int c = 4; c <= 10; c++) SaveManager.SetInt("City1-" + c + "upgrade", 10);
        SaveManager.SetInt("City1-1upgrade", 10);
        // Entries already owed keep their place and new ones go to the end, so "1-3" becomes
        // "1-3,1-2".
        SaveManager.SetString("Missions2", before);

        hub.CheckTerritories(2); // two to five fall, and only 1-2 and 1-3 can

        Assert.Equal(new[] { "1-2", "1-3" }, LostCities());
        Assert.Equal(after, SaveManager.GetString("Missions2"));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Five_days_take_at_most_three_of_a_world_and_never_an_upgraded_city(int seed)
    {
        var hub = Hub(seed);
        SaveManager.SetString("Worlds", "1|1-10,2|2-10");
        SaveManager.SetString("Levels", World(1, 10, 2) + "," + World(2, 10, 2));
        // World 2 is fully owned but also fully upgraded, so it is exposed and still has nothing
        // to lose; the losses must all come from world 1.
        for (int c = 1; c <= 10; c++) SaveManager.SetInt("City2-" + c + "upgrade", 10);

        hub.CheckTerritories(5);

        var lost = LostCities();
        // Five days would allow more, but a single world gives up three at most.
        Assert.Equal(3, lost.Count);
        Assert.All(lost, id => Assert.StartsWith("1-", id));
    }

    [Theory]
    // "Worlds", "Levels", "Missions3", days: no city falls
    [InlineData("1|1-10", "1-1|2,1-2|2,1-3|1", "", 1)]                         // a city still open
    [InlineData("1|1-10", "1-1|2,1-2|3", "1-3|1,1-5|1", 1)]                    // two invasions repelled, one day
    [InlineData("1|0", "1-1|2,1-2|2", "", 1)]                                  // a locked world
    [InlineData("1|1-10", "1-1|3,1-2|3", "", 1)]                               // nothing owned is left
    [InlineData("", "", "", 1)]
    [InlineData("1|1-10,garbage,2|", "1-1|2,1-2|x,1-3|2,1-4|0", "1-x|1,|,1-3", 1)] // a city open; damaged entries skipped
    public void Protected_and_unfinished_worlds_lose_nothing(string worlds, string levels, string missions3, int days)
    {
        var hub = Hub();
        SaveManager.SetString("Worlds", worlds);
        SaveManager.SetString("Levels", levels);
        SaveManager.SetString("Missions3", missions3);

        hub.CheckTerritories(days);

        // The text must be identical, so damaged entries such as "1-2|x" are neither repaired nor
        // dropped.
        Assert.Equal(levels, SaveManager.GetString("Levels"));
        Assert.Equal("", SaveManager.GetString("Missions2", ""));
    }

    [Fact]
    public void Two_repelled_invasions_protect_for_one_day_only()
    {
        var hub = Hub();
        // World 1 has two repelled invasions (state 1) and world 2 only one, which is too few even
        // for a single day.
        SaveManager.SetString("Missions3", "1-3|1,1-5|1,2-3|1");
        Assert.True(hub.InvasionsRedeemed(1, 1));
        Assert.False(hub.InvasionsRedeemed(1, 2));
        Assert.False(hub.InvasionsRedeemed(2, 1));

        SaveManager.SetString("Worlds", "1|1-10");
        SaveManager.SetString("Levels", World(1, 10, 2));
        // With two days passed the shield no longer holds, so cities fall even though both
        // invasions were repelled.
        hub.CheckTerritories(2);
        Assert.InRange(LostCities().Count, 2, 3);
    }

    [Fact]
    public void A_damaged_entry_of_an_exposed_world_is_skipped_and_kept()
    {
        var hub = Hub(4);
        SaveManager.SetString("Worlds", "1|1-3");
        // Only 1-1 and 1-3 can be read as owned, and three days are enough to take both. The
        // unreadable 1-2 must not stop the world from being exposed, and it must keep its place in
        // the list.
        SaveManager.SetString("Levels", "1-1|2,1-2|?,1-3|2");
        hub.CheckTerritories(3);
        var levels = SaveManager.GetString("Levels").Split(',');
        Assert.Equal("1-2|?", levels[1]);
        Assert.Equal(new[] { "1-1|3", "1-3|3" }, new[] { levels[0], levels[2] });
    }

    [Fact]
    public void The_same_seed_draws_the_same_cities()
    {
        string Draw()
        {
            // Hub is called inside Draw so that both runs start from the same save and the same
            // seed; otherwise the second would continue the first one's random sequence.
            var hub = Hub(42);
            SaveManager.SetString("Worlds", "1|1-10,2|2-10");
            SaveManager.SetString("Levels", World(1, 10, 2) + "," + World(2, 10, 2));
            hub.CheckTerritories(2);
            return SaveManager.GetString("Levels");
        }
        Assert.Equal(Draw(), Draw());
    }

    /// <summary>
    /// Each begun world gets the smaller of max and maps: 5 asked of 3 maps gives 3. Asking for
    /// more than there are must also log a warning, as in the rows 5 of 3 and 2 of 0.
    /// </summary>
    [Theory]
    // "Worlds", max, maps: entries per world
    [InlineData("1|1-10,2|2-4,3|0", 3, 5, 3)]
    [InlineData("1|1-10", 5, 3, 3)]          // more asked than maps: each map once
    [InlineData("1|1-10,2|2-1", 0, 6, 0)]
    [InlineData("1|1-10", 2, 0, 0)]
    [InlineData("3|0", 3, 5, 0)]
    [InlineData("", 3, 5, 0)]
    [InlineData("x|1-1,1|1-2,|2", 2, 4, 2)]
    public void The_invasion_draw_gives_every_begun_world_the_same_distinct_maps(string worlds, int max, int maps, int perWorld)
    {
        var hub = Hub(9);
        var logged = new List<string>();
        Log.AddSink((level, m) => { if (level == LogLevel.Warning) logged.Add(m); });
        SaveManager.SetString("Worlds", worlds);
        SaveManager.SetInt("InvasionsMax", max);
        SaveManager.SetInt("InvasionsCantMaps", maps);
        // This old entry ends in "|1", so the check that every entry ends in "|0" also proves that
        // the list is replaced and not extended.
        SaveManager.SetString("Missions3", "1-1|1");

        hub.ResetInvasions();

        var text = SaveManager.GetString("Missions3");
        // Splitting an empty text gives one empty element, which would be counted as an entry.
        var entries = text.Length == 0 ? new string[0] : text.Split(',');
        var begun = CampaignProgress.BegunWorlds();
        Assert.Equal(begun.Count * perWorld, entries.Length);
        Assert.All(entries, e => Assert.EndsWith("|0", e));
        var mapsOf = begun.Select(w => entries.Where(e => e.StartsWith(w + "-")).Select(e => e.Split('|')[0].Split('-')[1]).ToList()).ToList();
        foreach (var m in mapsOf)
        {
            // Maps are drawn once and shared, so each world's list is compared with the first,
            // order included. With no begun world the loop does not run and index 0 is never read.
            Assert.Equal(mapsOf[0], m);
            Assert.Equal(m.Count, m.Distinct().Count());
            Assert.All(m, x => Assert.InRange(int.Parse(x), 1, maps));
        }
        Assert.Equal(max > maps, logged.Any(m => m.StartsWith("ResetInvasions")));
    }

    [Fact]
    public void The_daily_lists_are_reset()
    {
        var hub = Hub();
        hub.ResetInfiniteMissions();
        hub.ResetExtraMissions();
        Assert.Equal("5|0,10|0,20|0,40|0", SaveManager.GetString("Missions4"));
        Assert.Equal("WatchAD|0", SaveManager.GetString("Missions10"));
    }

    /// <summary>
    /// World 0 asks for all worlds, and leaving the argument out means the same. With limit 3,
    /// counts of 2 and 3 fail for world 0 or 1 but pass for world 2. World 9 has no count that
    /// could fall short, so it passes.
    /// </summary>
    [Theory]
    // counts of worlds 1 and 2, world asked: reached
    [InlineData(2, 3, 0, false)]
    [InlineData(2, 3, 1, false)]
    [InlineData(2, 3, 2, true)]
    [InlineData(3, 4, 0, true)]
    [InlineData(2, 3, 9, true)]   // no entry considered
    public void LevelsByWorldLimitReached_looks_at_the_world_asked_or_all(int first, int second, int world, bool reached)
    {
        var hub = Hub();
        var counts = new Dictionary<int, int> { [1] = first, [2] = second };
        Assert.Equal(reached, hub.LevelsByWorldLimitReached(counts, 3, world));
        Assert.Equal(first >= 3 && second >= 3, hub.LevelsByWorldLimitReached(counts, 3));
    }

    [Fact]
    public void WorldAvailable_looks_at_every_city_of_a_listed_world()
    {
        var hub = Hub();
        // Raises the world length from the ten set in Hub to twelve, so that a list of ten cities
        // leaves two uncovered.
        SaveManager.SetInt("LevelsMax", 12);
        SaveManager.SetString("Worlds", "1|1-12,2|0");
        var first10 = Enumerable.Range(1, 10).Select(c => "1-" + c).ToList();
        Assert.True(hub.WorldAvailable(1, first10));
        Assert.False(hub.WorldAvailable(1, first10.Concat(new[] { "1-11", "1-12" }).ToList()));
        // World 2 is available although its progress is 0, because none of its cities is in the
        // list; world 3 is refused because "Worlds" does not name it.
        Assert.True(hub.WorldAvailable(2, first10));
        Assert.False(hub.WorldAvailable(3, new List<string>()));
    }
}
