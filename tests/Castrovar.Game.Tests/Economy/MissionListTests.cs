using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The mission lists' one append rule and the writers that go through it.</summary>
public class MissionListTests
{
    [Theory]
    // stored, appended, stored after
    [InlineData("", "1-2", "1-2")]
    [InlineData("1-1", "1-2", "1-1,1-2")]
    [InlineData("1-1,1-2", "1-2", "1-1,1-2")]
    [InlineData(",1-2", "1-2", ",1-2")]                                   // an empty entry is no mission; 1-2 is listed
    [InlineData("11|1", "11|1", "11|1")]
    [InlineData("11|2", "11|1", "11|2")]                                  // a taken mission never becomes claimable again
    [InlineData("Buy10|0", "Buy10|1", "Buy10|0")]                         // any state
    [InlineData("1|1", "11|1", "1|1,11|1")]                               // whole ids, not prefixes
    [InlineData("RecoverCities10|2", "RecoverCities20|1", "RecoverCities10|2,RecoverCities20|1")]
    [InlineData("1-2|1", "1-2", "1-2|1")]                                 // a bare id against an entry with a state
    public void An_append_whose_id_is_already_listed_is_skipped(string stored, string entry, string after)
    {
        EconomyKit.Fresh();
        SaveManager.SetString("Missions9", stored);
        bool added = CampaignProgress.AppendToList("Missions9", entry);
        Assert.Equal(after, SaveManager.GetString("Missions9"));
        Assert.Equal(after != stored, added);
    }

    private static Manager Hub(bool infinite)
    {
        HubFixture.Reset();
        HubFixture.Rewards();
        HubFixture.Tutorials();
        return HubFixture.Hub(h => h.infinite = infinite);
    }

    [Fact]
    public void The_battle_hubs_writers_list_an_id_once()
    {
        var hub = Hub(infinite: true);
        // a horde milestone reached again (a level set back by a restored save) is not listed twice
        SaveManager.SetInt("InfiniteLevel", 11);
        SaveManager.SetString("Missions5", "11|2");
        hub.CheckTriggers();
        Assert.Equal("11|2", SaveManager.GetString("Missions5"));

        // a feat count that comes round to the same figure again
        SaveManager.SetInt("RecoverCities", 9);
        SaveManager.SetString("Missions9", "RecoverCities10|2");
        hub.CheckTriggersMissionsRecover();
        Assert.Equal("RecoverCities10|2", SaveManager.GetString("Missions9"));

        // a frontier city already owed
        SaveManager.SetString("Worlds", "1|1-4");
        SaveManager.SetString("Levels", "1-4|2,1-5|1");
        SaveManager.SetString("Missions1", "1-5");
        hub.UpdateWorld("1-5", true);
        Assert.Equal("1-5", SaveManager.GetString("Missions1"));

        // the territory loss and the upgrade missions take the same rule
        var menu = new GameObject("Menu").AddComponent<Menu_Manager>();
        SaveManager.SetString("Missions2", "1-3");
        menu.SetMission2("1-3");
        Assert.Equal("1-3", SaveManager.GetString("Missions2"));
        SaveManager.SetString("Missions6", "Gate-10|2");
        Menu_Manager.CheckTriggersMissions("Gate", 10);
        Assert.Equal("Gate-10|2", SaveManager.GetString("Missions6"));
    }

    [Theory]
    // "Missions4" before, "DailyResetLevel", "InfiniteLevel" before the win, "Missions4" after
    [InlineData("5|0,10|0,20|0,40|0", 25, 29, "5|1,10|0,20|0,40|0")]          // the fifth horde of the day
    [InlineData("5|0,10|0,20|0,40|0", 25, 28, "5|0,10|0,20|0,40|0")]          // one more to go
    [InlineData("5|2,10|0,20|0,40|0", 0, 40, "5|2,10|1,20|1,40|1")]           // a taken mission stays taken
    [InlineData("5|0,bad,10|x,20|0", 0, 30, "5|1,bad,10|x,20|1")]             // unreadable entries are kept and skipped
    [InlineData("", 0, 30, "")]
    public void A_home_castle_win_makes_the_daily_hordes_with_none_left_claimable(string before, int resetLevel, int level, string after)
    {
        var hub = Hub(infinite: true);
        SaveManager.SetString("Missions4", before);
        SaveManager.SetInt("DailyResetLevel", resetLevel);
        SaveManager.SetInt("InfiniteLevel", level);
        hub.WinGameInfinite();
        Assert.Equal(after, SaveManager.GetString("Missions4"));
    }
}
