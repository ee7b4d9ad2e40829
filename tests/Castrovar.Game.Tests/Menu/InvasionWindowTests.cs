/*
 * Checks when InvasionWindow lets invasions be played and how it counts the ones listed in
 * "Missions3". Store resets the fixture and then writes the gate city and the two time settings,
 * so a test must call it before setting further keys. Where time matters, the tests pass in a
 * moment built on the fixed Day instead of reading the clock.
 */
using System.Globalization;
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Menu;

public class InvasionWindowTests
{
    /// <summary>
    /// The settings hold times without a date, so the date only anchors them: Day plus 18:00:01 is
    /// one second past an opening at 18:00.
    /// </summary>
    private static readonly DateTime Day = new(2026, 3, 14);

    private static void Store(string gate, string min, string max)
    {
        HubFixture.Reset();
        SaveManager.SetString("Levels", gate);
        SaveManager.SetString("ResetUmbralMin", min);
        SaveManager.SetString("ResetUmbralMax", max);
    }

    [Theory]
    // "Levels", min, max, time of day: open
    [InlineData("1-2|2", "18:00", "22:00", "18:00:00", false)]   // at the opening time: still closed
    [InlineData("1-2|2", "18:00", "22:00", "18:00:01", true)]
    [InlineData("1-2|2", "18:00", "22:00", "21:59:59", true)]
    [InlineData("1-2|2", "18:00", "22:00", "22:00:00", false)]
    [InlineData("1-2|2", "18:00", "22:00", "12:00:00", false)]
    [InlineData("1-2|3", "18:00", "22:00", "19:00:00", true)]    // a lost gate city was conquered once
    [InlineData("1-2|1", "18:00", "22:00", "19:00:00", false)]   // not conquered yet
    [InlineData("1-1|2", "18:00", "22:00", "19:00:00", false)]   // no entry for the gate city
    [InlineData("1-2|x", "18:00", "22:00", "19:00:00", false)]
    [InlineData("1-2|2", "6 pm", "22:00", "19:00:00", false)]    // unreadable settings keep it closed
    [InlineData("1-2|2", "18:00", "", "19:00:00", false)]
    [InlineData("1-2|2", "18:00", "25:00", "19:00:00", false)]
    [InlineData("1-2|2", "07:30:00", "8:15", "08:00:00", true)]
    public void The_window_opens_strictly_between_todays_times_once_city_1_2_is_taken(string levels, string min, string max, string at, bool open)
    {
        Store(levels, min, max);
        Assert.Equal(open, InvasionWindow.IsOpen(Day + TimeSpan.Parse(at, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_window_does_not_depend_on_the_device_culture()
    {
        // The culture is ambient state that outlives the test, so it goes back in a finally block
        // even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // These cultures differ in date and time patterns, and ar-SA also in its default
            // calendar.
            foreach (var name in new[] { "en-US", "de-DE", "ar-SA", "ja-JP" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(name);
                Store("1-2|2", "18:00", "22:00");
                Assert.True(InvasionWindow.IsOpen(Day.AddHours(19)), name);
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Markers_and_counts_follow_the_drawn_invasions_inside_the_window()
    {
        Store("1-2|2", "18:00", "22:00");
        SaveManager.SetString("Missions3", "1-3|0,1-5|1,2-3|0,bad,1-x|0,1-6|0");
        var evening = Day.AddHours(19);
        var noon = Day.AddHours(12);

        Assert.True(InvasionWindow.IsPlayable(1, 3, evening));
        Assert.False(InvasionWindow.IsPlayable(1, 3, noon));
        Assert.False(InvasionWindow.IsPlayable(1, 5, evening));   // repelled
        Assert.False(InvasionWindow.IsPlayable(1, 4, evening));   // not drawn
        // 1-3 and 1-6 count. 1-5 is repelled, and 1-x has state 0 but no readable city number, so
        // the result is 2 and not 3.
        Assert.Equal(2, InvasionWindow.OpenCount(1, evening));
        Assert.Equal(0, InvasionWindow.OpenCount(1, noon));
        Assert.Equal(1, InvasionWindow.OpenCount(2, evening));
        Assert.Equal(1, InvasionWindow.RepelledCount(1));
    }
}
