using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Menu;

/// <summary>What the city and world markers and the invasion window read of the progress keys.</summary>
public class MapProgressTests
{
    private static readonly string NewLevels = LoaderScene.NewGame.Levels;

    [Theory]
    // a new game opens 1-1, 1-11 and 1-21, but the cities past the frontier stay hidden, open or not
    [InlineData("1|1-1", null, "1-1", 1)]
    [InlineData("1|1-1", null, "1-11", 0)]
    [InlineData("1|1-1", null, "1-21", 0)]
    [InlineData("1|1-1", null, "1-2", 0)]
    [InlineData("1|1-1", null, "1-31", 0)]
    // winning 1-10 moves the frontier to 1-11, which stays open; 1-12 is still hidden
    [InlineData("1|1-11", null, "1-11", 1)]
    [InlineData("1|1-11", null, "1-12", 0)]
    // the frontier serves cities without an entry
    [InlineData("2|2-4", "2-3|2,2-4|1,2-5|0", "2-1", 2)]
    [InlineData("2|2-4", "2-3|2,2-4|1,2-5|0", "2-3", 2)]
    [InlineData("2|2-4", "2-3|2,2-4|1,2-5|0", "2-4", 1)]
    [InlineData("2|2-4", "2-3|2,2-4|1,2-5|0", "2-5", 0)]
    [InlineData("2|2-4", "2-3|2,2-4|1,2-5|0", "2-6", 0)]
    // a frontier moved past locked cities does not show them owned
    [InlineData("1|1-20", "1-5|0,1-6|2", "1-5", 0)]
    [InlineData("1|1-20", "1-5|0,1-6|2", "1-7", 2)]
    [InlineData("1|1-4", "1-3|3", "1-3", 3)]                 // lost
    [InlineData("1|1-4", "1-3|1,1-3|2", "1-3", 2)]           // the last entry of an id wins
    [InlineData("1|1-4", "1-3|9", "1-3", 0)]                 // an unknown state counts as locked
    [InlineData("1|1-4", "1-3|x", "1-3", 2)]                 // an unreadable entry is skipped: the frontier decides
    [InlineData("1|1-4,3|0", null, "3-1", 0)]                // a locked world
    [InlineData("1|0", null, "1-1", 0)]                      // a locked world hides even its listed cities
    [InlineData("1|1-4,3|3-x", "3-2|2", "3-2", 2)]
    [InlineData("1|1-4,3|3-x", null, "3-1", 0)]              // an unreadable frontier
    [InlineData("garbage", null, "1-1", 0)]
    [InlineData("", "", "1-1", 0)]
    public void A_city_marker_shows_up_to_the_frontier_by_its_entry_else_the_frontier(string worlds, string? levels, string city, int shown)
    {
        using var game = new TestGame();
        SaveManager.SetString("Worlds", worlds);
        SaveManager.SetString("Levels", levels ?? NewLevels);
        Assert.Equal(shown, MapProgress.DisplayedCityState(city));
    }

    [Theory]
    [InlineData("1-2|2", "18:00", "22:00", "19:00:00", true)]
    [InlineData("1-2|3", "18:00", "22:00", "19:00:00", true)]   // a lost 1-2 keeps the gate open
    [InlineData("1-2|1", "18:00", "22:00", "19:00:00", false)]  // before 1-2 is conquered
    [InlineData("", "18:00", "22:00", "19:00:00", false)]
    [InlineData("1-2|2", "18:00", "22:00", "18:00:00", false)]  // the opening time itself is still closed
    [InlineData("1-2|2", "18:00", "22:00", "18:00:01", true)]
    [InlineData("1-2|2", "18:00", "22:00", "22:00:00", false)]
    [InlineData("1-2|2", "18:00", "22:00", "12:00:00", false)]
    [InlineData("1-2|2", "six", "22:00", "19:00:00", false)]    // a bad setting keeps it closed
    [InlineData("1-2|2", "18:00", "", "19:00:00", false)]
    public void The_invasion_window(string levels, string min, string max, string time, bool open)
    {
        using var game = new TestGame();
        SaveManager.SetString("Levels", levels);
        SaveManager.SetString("ResetUmbralMin", min);
        SaveManager.SetString("ResetUmbralMax", max);
        var now = new DateTime(2026, 3, 10).Add(TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(open, MapProgress.InvasionWindowOpen(now));
    }

    [Theory]
    [InlineData("1-3|0,1-5|1,2-3|0", "1", 1, "1-3", 0)]
    [InlineData("1-3|0,1-5|0,2-3|0", "1", 2, "1-5", 0)]
    [InlineData("1-3|1", "1", 0, "1-3", 1)]
    [InlineData("1-3,1-5|x,1-6|0", "1", 1, "1-3", null)]   // malformed entries are skipped
    [InlineData("", "1", 0, "1-3", null)]
    public void Invasion_entries(string missions3, string world, int open, string id, int? state)
    {
        using var game = new TestGame();
        SaveManager.SetString("Missions3", missions3);
        Assert.Equal(open, MapProgress.OpenInvasions(world));
        Assert.Equal(state, MapProgress.InvasionState(id));
    }
}
