/*
 * Covers campaign progress kept as text in the save: "Worlds" pairs each world with its frontier
 * city or 0 when locked, and "Levels" pairs each city with a state. The states are 0 locked, 1
 * open, 2 owned and 3 lost. Tests call Hub() to reset, write the strings with Store(), run a
 * method of Menu_Manager or CampaignProgress, and compare the strings or the state read back. Many
 * rows hold damaged or missing entries, which must be passed over without spoiling the rest.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Menu;

public class CampaignProgressTests
{
    /// <summary>
    /// Resets before creating the tutorials and the hub. Tests that use CampaignProgress alone
    /// still call it for the reset, so it must come before Store.
    /// </summary>
    private static Menu_Manager Hub()
    {
        HubFixture.Reset();
        HubFixture.Tutorials();
        return new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
    }

    /// <summary>
    /// levelsMax is the number of the last city in a world, which decides when the next world may
    /// open.
    /// </summary>
    private static void Store(string worlds, string levels, int levelsMax = 31)
    {
        SaveManager.SetString("Worlds", worlds);
        SaveManager.SetString("Levels", levels);
        SaveManager.SetInt("LevelsMax", levelsMax);
    }

    [Theory]
    // city, "Worlds", "Levels", shown state
    [InlineData("2-3", "1|1-31,2|2-4", "2-3|2,2-4|1,2-5|0", 2)]
    [InlineData("2-4", "1|1-31,2|2-4", "2-3|2,2-4|1,2-5|0", 1)]
    [InlineData("2-5", "1|1-31,2|2-4", "2-3|2,2-4|1,2-5|0", 0)]
    [InlineData("2-1", "1|1-31,2|2-4", "2-3|2,2-4|1,2-5|0", 2)]     // no entry: behind the frontier, owned
    [InlineData("2-4", "1|1-31,2|2-4", "2-3|2,2-5|0", 1)]           // no entry: the frontier itself
    [InlineData("2-9", "1|1-31,2|2-4", "2-3|2", 0)]                 // no entry: past the frontier
    [InlineData("1-11", "1|1-10", "1-10|2,1-11|1", 0)]              // open past the frontier: hidden
    [InlineData("1-21", "1|1-1", "1-1|1,1-11|1,1-21|1", 0)]
    [InlineData("1-12", "1|1-3", "1-3|1,1-12|2", 0)]                // owned past the frontier: hidden too
    [InlineData("1-5", "1|1-10", "1-5|3", 3)]                        // lost behind the frontier
    [InlineData("1-5", "1|1-10", "1-5|0", 0)]                        // locked behind the frontier: hidden
    [InlineData("1-5", "1|1-10", "1-5|7", 0)]                        // unknown state: locked
    [InlineData("1-5", "1|1-10", "1-5|x,1-6|2", 2)]                  // unreadable entry: the frontier decides
    [InlineData("1-5", "1|1-10", "1-5|1,1-5|2", 2)]                  // the last entry counts
    [InlineData("3-1", "1|1-31,2|2-4,3|0", "", 0)]                   // locked world
    [InlineData("4-1", "1|1-31", "", 0)]                             // world not listed
    [InlineData("3-1", "1|1-31,3|garbage", "", 0)]
    [InlineData("3-1", "1|1-31,3|garbage", "3-1|2", 2)]              // a damaged frontier: the entry still counts
    [InlineData("2-1", "1|1-31,2|0", "2-1|1", 0)]                    // a locked world's cities stay hidden
    [InlineData("2-1", "1|1-31", "2-1|2", 0)]
    [InlineData("bad", "1|1-31", "bad|2", 2)]
    public void A_city_shows_its_stored_state_and_the_frontier_serves_the_rest(string city, string worlds, string levels, int shown)
    {
        Hub();
        Store(worlds, levels);
        // The world is checked first: locked or unlisted gives 0. Then a city past the frontier
        // gives 0 whatever its entry says, then a readable entry decides, and otherwise the
        // frontier does. City numbers compare as numbers: 1-5 lies behind 1-10, although as text
        // it would sort after it.
        Assert.Equal(shown, CampaignProgress.CityState(city));
    }

    [Theory]
    [InlineData("9-9", "1-1|1", 0)]
    [InlineData("1-2", "1-1|1,1-2|x,1-3|2", 0)]    // unreadable: no throw
    [InlineData("1-3", "1-1|1,1-2|x,1-3|2", 2)]
    [InlineData("1-1", "1-1", 0)]
    [InlineData("1-1", "", 0)]
    public void GetLevelData_reads_the_stored_state_and_skips_what_it_cannot_read(string city, string levels, int state)
    {
        var hub = Hub();
        Store("1|1-1", levels);
        // Unlike CityState, this ignores the frontier: "Worlds" stands at 1-1, yet 1-3 still reads
        // its stored 2.
        Assert.Equal(state, hub.GetLevelData(city));
    }

    [Theory]
    [InlineData("1-5", 2, "1-4|2,1-5|1,1-6|0", "1-4|2,1-5|2,1-6|0")]
    [InlineData("1-5", 2, "1-4|2,1-6|0", "1-4|2,1-6|0")]
    [InlineData("1-5", 3, "1-5|2,1-5|1", "1-5|3,1-5|3")]
    [InlineData("1-5", 1, "1-5,1-6|0", "1-5|1,1-6|0")]                 // a damaged entry of the city is mended
    public void UpdateLevel_rewrites_every_entry_of_the_city(string city, int state, string before, string after)
    {
        var hub = Hub();
        Store("1|1-1", before);
        hub.UpdateLevel(city, state);
        // Duplicates are all rewritten, so the outcome does not depend on which one a reader
        // takes. A city without an entry is not added, and other cities keep their text and order.
        Assert.Equal(after, SaveManager.GetString("Levels"));
    }

    [Theory]
    [InlineData("2-3", "1|1-10,2|2-2,3|0", "", "1|1-10,2|2-3,3|0", "2-3")]
    [InlineData("2-3", "1|1-10,2|2-2", "1-2", "1|1-10,2|2-3", "1-2,2-3")]
    [InlineData("5-1", "1|1-10", "", "1|1-10", "5-1")]
    public void UpdateWorld_moves_the_frontier_and_lists_the_city(string city, string before, string missions, string after, string missionsAfter)
    {
        var hub = Hub();
        Store(before, "");
        SaveManager.SetString("Missions1", missions);
        hub.UpdateWorld(city);
        Assert.Equal(after, SaveManager.GetString("Worlds"));
        // The city joins the comma-separated mission list even when its world is not listed: 5-1
        // leaves "Worlds" unchanged but still becomes a mission.
        Assert.Equal(missionsAfter, SaveManager.GetString("Missions1"));
    }

    [Theory]
    // "Worlds" before, "Levels" before, "LevelsMax", "Worlds" after, "Missions1" after
    [InlineData("1|1-31,2|0,3|0", "2-1|0,2-2|0,3-1|0", 31, "1|1-31,2|2-1,3|0", "2-1")]
    [InlineData("1|1-30,2|0", "2-1|0", 31, "1|1-30,2|0", "")]
    [InlineData("1|1-10,2|0", "2-1|0", 10, "1|1-10,2|2-1", "2-1")]
    [InlineData("1|1-31,2|2-31,3|0,4|0", "3-1|0,4-1|0", 31, "1|1-31,2|2-31,3|3-1,4|0", "3-1")]
    [InlineData("1|1-31,2|2-5", "2-1|2", 31, "1|1-31,2|2-5", "")]            // an open world is left alone
    [InlineData("1|bad,2|0", "2-1|0", 31, "1|bad,2|0", "")]
    [InlineData("1|1-31,x|0,2|0", "2-1|0", 31, "1|1-31,x|0,2|2-1", "2-1")]
    public void A_locked_world_opens_once_the_world_before_it_reached_its_last_city(string worlds, string levels, int max, string worldsAfter, string missions)
    {
        Hub();
        Store(worlds, levels, max);
        // A locked world opens when the world numbered one lower has its frontier at LevelsMax:
        // 1-31 opens world 2 when the maximum is 31, but 1-30 does not. World 4 stays locked while
        // world 3 has just opened at 3-1, even on the second pass.
        CampaignProgress.OpenReadyWorlds();
        CampaignProgress.OpenReadyWorlds(); // a second pass writes nothing more
        Assert.Equal(worldsAfter, SaveManager.GetString("Worlds"));
        Assert.Equal(missions, SaveManager.GetString("Missions1"));
        // Each row opens at most one world, so the mission string is itself a city name and can be
        // looked up; that first city must now be open in "Levels".
        if (missions != "") Assert.Equal(CampaignProgress.Open, CampaignProgress.GetLevelData(missions));
    }

    [Theory]
    // world, "Levels", taken, cities, lost
    [InlineData(1, "1-1|2,1-2|3,1-3|1,1-4|0,2-1|2", 2, 4, 1)]
    [InlineData(2, "1-1|2,2-1|2,2-2|2", 2, 2, 0)]
    [InlineData(1, "1-1|2,1-2|x,11-1|2", 1, 2, 0)]     // an unreadable state counts as locked; world 11 is not world 1
    [InlineData(3, "1-1|2", 0, 0, 0)]
    public void A_world_counts_its_own_cities(int world, string levels, int taken, int cities, int lost)
    {
        Hub();
        Store("1|1-1", levels);
        var p = CampaignProgress.ProgressOf(world);
        // Cities are counted from the entries in "Levels", not from LevelsMax. In the first row
        // world 1 has four: one owned, one lost, one open and one locked, and the open and locked
        // ones add to the city count alone.
        Assert.Equal((taken, cities, lost), (p.Taken, p.Cities, p.Lost));
        // A world without entries has 0 of 0 taken and must not pass as complete.
        Assert.Equal(cities > 0 && taken == cities, p.AllTaken);
    }

    [Fact]
    public void LostWorld_sends_the_world_back_to_its_first_city_and_keeps_the_towers()
    {
        var hub = Hub();
        int max = 12;
        // All twelve cities of world 3 start as owned; 1-2 belongs to another world and must come
        // through unchanged.
        var levels = string.Join(",", Enumerable.Range(1, max).Select(c => "3-" + c + "|2")) + ",1-2|2";
        Store("1|1-12,3|3-12", levels, max);
        SaveManager.SetString("Towers", "3-2-1:100");
        SaveManager.SetInt("City3-4upgrade", 5);

        hub.LostWorld(3);

        // The first city becomes open and cities 2 to 12 locked, in the same order as before.
        var expected = "3-1|1," + string.Join(",", Enumerable.Range(2, max - 1).Select(c => "3-" + c + "|0")) + ",1-2|2";
        Assert.Equal(expected, SaveManager.GetString("Levels"));
        Assert.Equal("1|1-12,3|3-1", SaveManager.GetString("Worlds"));
        Assert.Equal("3-1", SaveManager.GetString("Missions1"));
        Assert.Equal("3-2-1:100", SaveManager.GetString("Towers"));
        Assert.Equal(5, SaveManager.GetInt("City3-4upgrade"));
        // The loss is also flagged on the TutorialManager instance, which has to exist before
        // LostWorld runs; Hub() sees to that.
        Assert.True(TutorialManager.instance!.LostWorld);
    }

    [Fact]
    public void LostWorld_without_a_world_draws_a_listed_one()
    {
        var hub = Hub();
        // Fixes the random sequence so that a failure can be repeated; the checks below accept any
        // draw between the two worlds.
        Random.InitState(7);
        Store("2|2-5,5|5-3", "2-1|2,2-2|2,5-1|2,5-2|2", 2);
        // World 0 asks for a random listed world. Ten draws give both 2 and 5 a chance, and a draw
        // of an unlisted world would show up in "Missions1".
        for (int i = 0; i < 10; i++) hub.LostWorld(0);
        var worlds = SaveManager.GetString("Worlds");
        // One or both worlds may have been sent back to their first city; the untouched one must
        // keep its frontier, 2-5 or 5-3.
        Assert.Contains(worlds, new[] { "2|2-1,5|5-3", "2|2-5,5|5-1", "2|2-1,5|5-1" });
        Assert.All(SaveManager.GetString("Missions1").Split(','), m => Assert.Contains(m, new[] { "2-1", "5-1" }));
    }

    [Fact]
    public void SkipTutorial_opens_the_first_level_and_every_tutorial_flag()
    {
        var hub = Hub();
        hub.SkipTutorial();
        Assert.Equal(1, SaveManager.GetInt("Lock"));
        Assert.All(Enumerable.Range(1, 14), i => Assert.Equal(1, SaveManager.GetInt("Tutorial" + i)));
        // Marks the upper end of the range: flags 1 to 14 are set and the next one is left alone.
        Assert.Equal(0, SaveManager.GetInt("Tutorial15"));
    }
}
