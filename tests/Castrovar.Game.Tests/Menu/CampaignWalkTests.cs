using Castrovar.Game;
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Menu;

/// <summary>The campaign on the shipped start-up and battle hub.</summary>
public class CampaignWalkTests
{
    private static int Count(string list, string id) => list.Split(',').Count(e => e == id);

    [Fact]
    public void Winning_world_1_city_by_city_opens_each_next_city_and_world_2_once()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var hub = Manager._instance!;
        int cities = SaveManager.GetInt("LevelsMax");
        Assert.Equal(31, cities);
        // 1-11 and 1-21 are open in "Levels" from the start, but only the frontier city can be conquered
        Assert.Equal(new[] { "1-1", "1-11", "1-21" },
            Enumerable.Range(1, cities).Select(c => "1-" + c).Where(id => CampaignProgress.GetLevelData(id) == CampaignProgress.Open));
        Assert.Equal(new[] { "1-1" },
            Enumerable.Range(1, cities).Select(c => "1-" + c).Where(id => CampaignProgress.CityState(id) == CampaignProgress.Open));

        for (int c = 1; c <= cities; c++)
        {
            var city = "1-" + c;
            Assert.True(CampaignProgress.CityState(city) == CampaignProgress.Open, city + " is not conquerable");
            SpawnLevel.level = city;
            hub.WinGame();
            hub.panel_win!.SetActive(false); // the next battle's win panel
            Assert.Equal(CampaignProgress.Owned, CampaignProgress.CityState(city));
            if (c < cities) Assert.Equal(CampaignProgress.Open, CampaignProgress.CityState("1-" + (c + 1)));
            bool worldTwo = c >= cities - 1; // the frontier reaches city 31 when city 30 is won
            Assert.Equal(worldTwo, CampaignProgress.IsWorldOpen(2));
        }

        Assert.Equal(1, Count(SaveManager.GetString("Missions1"), "2-1"));
        Assert.Equal(CampaignProgress.Open, CampaignProgress.CityState("2-1"));
        Assert.Equal(CampaignProgress.Locked, CampaignProgress.CityState("2-2"));
        Assert.False(CampaignProgress.IsWorldOpen(3));
        Assert.Equal(new WorldProgress(31, 31, 0), CampaignProgress.ProgressOf(1));

        // a new start opens nothing more
        game.Quit();
        game.Launch();
        game.RunToHomeCastle();
        Assert.Equal(1, Count(SaveManager.GetString("Missions1"), "2-1"));
        Assert.StartsWith("1|1-31,2|2-1,3|0", SaveManager.GetString("Worlds"));
    }

    /// <summary>World 1's "Levels": cities below <paramref name="ownedBelow"/> and those listed in <paramref name="owned"/> owned, those in <paramref name="open"/> open.</summary>
    private static string World1(int ownedBelow, string owned, string open)
    {
        static HashSet<int> Set(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var own = Set(owned);
        var opened = Set(open);
        return string.Join(",", Enumerable.Range(1, 31).Select(c => "1-" + c + "|" + (c < ownedBelow || own.Contains(c) ? 2 : opened.Contains(c) ? 1 : 0)));
    }

    [Theory]
    // the frontier; cities owned below it, also owned, open; the city won: the frontier after it, cities 10 to 14
    // a new game's early city 1-11 becomes the frontier when 1-10 falls: no stall behind it
    [InlineData("1-10", 10, "", "10,11,21", "1-10", "1-11", "2,1,0,0,0")]
    // a city behind the frontier won again moves nothing back
    [InlineData("1-12", 12, "", "12,21", "1-2", "1-12", "2,2,1,0,0")]
    // a save whose frontier once fell back passes over the cities it already holds
    [InlineData("1-10", 10, "11,12", "10,13,21", "1-10", "1-13", "2,2,2,1,0")]
    // the last city opens nothing more
    [InlineData("1-31", 31, "", "31", "1-31", "1-31", "2,2,2,2,2")]
    public void A_conquest_win_moves_the_frontier_forward_only(string frontier, int ownedBelow, string owned, string open, string won, string after, string states)
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, won, "1");
        SaveManager.SetString("Worlds", "1|" + frontier + ",2|0,3|0,4|0,5|0,6|0,7|0");
        SaveManager.SetString("Levels", World1(ownedBelow, owned, open));
        SpawnLevel.level = won;
        Manager._instance!.WinGame();
        Assert.Equal(after, SaveManager.GetString("Worlds").Split(',')[0][2..]);
        Assert.Equal(states, string.Join(",", Enumerable.Range(10, 5).Select(c => CampaignProgress.GetLevelData("1-" + c))));
        // the map follows: nothing past the frontier shows, 1-21 included
        int last = int.Parse(after[2..]);
        Assert.All(Enumerable.Range(last + 1, 31 - last), c => Assert.Equal(0, CampaignProgress.CityState("1-" + c)));
        Assert.Equal(after == "1-31", CampaignProgress.IsWorldOpen(2));
    }

    [Fact]
    public void A_start_opens_a_world_left_locked_behind_a_finished_one()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        Assert.Equal("1|1-1,2|0,3|0,4|0,5|0,6|0,7|0", SaveManager.GetString("Worlds"));
        SaveManager.SetString("Worlds", "1|1-31,2|2-31,3|0,4|0,5|0,6|0,7|0");
        SaveManager.SetString("Missions1", "1-1");
        game.Quit();

        game.Launch();
        game.RunToHomeCastle();

        Assert.Equal("1|1-31,2|2-31,3|3-1,4|0,5|0,6|0,7|0", SaveManager.GetString("Worlds"));
        Assert.Equal(CampaignProgress.Open, CampaignProgress.GetLevelData("3-1"));
        Assert.Equal("1-1,3-1", SaveManager.GetString("Missions1"));
    }

    [Fact]
    public void A_damaged_campaign_list_never_stops_the_start_up()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        SaveManager.SetString("Worlds", "1|1-31,2,x|0,3|3-|");
        SaveManager.SetString("Levels", "1-1|2,1-2,1-3|z," + SaveManager.GetString("Levels"));
        SaveManager.SetString("Missions3", "1-1,|,a-b|c");
        SaveManager.SetString("DailyResetTerr", "");
        game.Quit();

        game.Launch();
        game.RunToHomeCastle();
        SaveManager.instance!.CheckMissionsReset();
        Assert.Equal("1|1-31,2,x|0,3|3-|", SaveManager.GetString("Worlds"));
        // the first daily check drew the invasions of the one readable begun world
        var invasions = SaveManager.GetString("Missions3").Split(',');
        Assert.NotEmpty(invasions);
        Assert.All(invasions, e => Assert.Matches("^1-[0-9]+\\|0$", e));
    }
}
