/*
 * Pins down when the monthly events and the salesman appear, and what the hub writes to the store
 * when asked. The hub's state methods are not plain reads: they may create or replace an event's
 * record, a string of fields split by "|" that opens with its month and year, or clear a tutorial
 * flag. Each test therefore fixes the clock and the stored values, asks once, then compares both
 * the answer and the store. The last test takes the record from the other side, with a battle
 * writing it.
 */
using System.Globalization;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Economy;

public class EventCalendarTests
{
    /// <summary>
    /// Builds a hub on an inactive object, so that its own start-up does not run and the tests
    /// alone decide when a state method is called. The Init values are the bases to which
    /// level-dependent amounts are added.
    /// </summary>
    private static Menu_Manager Hub(int level, DateTime now, string worlds = "1|1-5")
    {
        HubFixture.Reset();
        // The clock is a static delegate frozen at the given moment, which is why tests that
        // depend on it call Restore in a finally block.
        GameClock.NowProvider = () => now;
        SaveManager.SetInt("InfiniteLevel", level);
        SaveManager.SetInt("EventBoss1HealthInit", 500000);
        SaveManager.SetInt("EventBoss2HealthInit", 5000);
        SaveManager.SetInt("EventBoss3CastlesInit", 50);
        SaveManager.SetString("EventBossRewardInit", "10000-500-500");
        SaveManager.SetString("Worlds", worlds);
        SaveManager.SetString("EventTutorialState", "1|1|1|1");
        var go = new GameObject("Hub");
        go.SetActive(false);
        return go.AddComponent<Menu_Manager>();
    }

    private static void Restore() => GameClock.NowProvider = () => DateTime.Now;

    /// <summary>
    /// The record holds the month stamp, the boss's full health, the health left and the reward.
    /// Level 21 gives 500000 + 21 * 10 = 500210 health and a reward of 10000 + 210 and twice 500 +
    /// 21. The rows put day 7 inside the window and day 8 outside, and level 20 below the required
    /// level.
    /// </summary>
    [Theory]
    // day of March 2027, level, stored record (null: none), on, record afterwards (null: as stored)
    [InlineData(1, 21, null, true, "3-2027|500210|500210|10210-521-521")]          // first query of the month initialises
    [InlineData(7, 21, "2-2027|500210|12|10210-521-521", true, "3-2027|500210|500210|10210-521-521")] // last month's record is replaced
    [InlineData(3, 21, "3-2027|500210|1200.75|10210-521-521", true, null)]         // this month's: the boss keeps its health (left read as a decimal)
    [InlineData(3, 21, "3-2027|500210|-35.5|10210-521-521", false, null)]          // a killing hit left it negative
    [InlineData(3, 21, "3-2027|500210|0|10210-521-521", false, null)]              // beaten
    [InlineData(8, 21, "2-2027|500210|12|10210-521-521", false, null)]             // day 8: off, the record waits
    [InlineData(2, 20, null, false, "3-2027|500200|500200|10200-520-520")]         // level 20: initialised but off
    [InlineData(2, 21, "5-2027|500210|12|10210-521-521", true, null)]              // a later month's stamp (clock set back) is kept
    [InlineData(2, 21, "garbage", true, "3-2027|500210|500210|10210-521-521")]      // a damaged record reads as never initialised
    public void Event_1_is_on_in_its_window_while_its_boss_stands(int day, int level, string? stored, bool on, string? after)
    {
        var hub = Hub(level, new DateTime(2027, 3, day, 12, 0, 0));
        try
        {
            if (stored != null) SaveManager.SetString("EventBoss1Data", stored);
            Assert.Equal(on, hub.GetEvent1State());
            // The record is checked even when the event is off, since a query can initialise it
            // and still answer false.
            Assert.Equal(after ?? stored, SaveManager.GetString("EventBoss1Data", ""));
        }
        finally { Restore(); }
    }

    /// <summary>
    /// The second field counts wins: 6 keeps the event on and 7 ends it. Days 10 and 17 are inside
    /// the window, 9 and 18 outside, and outside it nothing is created or replaced.
    /// </summary>
    [Theory]
    [InlineData(10, 30, null, true, "3-2027|0|5100|10300-530-530")] // two worlds begun at level 30: 5000 + 60 + 40
    [InlineData(17, 30, "3-2027|6|5100|10300-530-530", true, null)]
    [InlineData(12, 30, "3-2027|7|5100|10300-530-530", false, null)] // the seventh boss beaten
    [InlineData(18, 30, "2-2027|2|5100|10300-530-530", false, null)]
    [InlineData(9, 30, null, false, null)]
    [InlineData(12, 30, "3-2027|x|5100|10300-530-530", true, null)]  // unreadable wins count 0
    public void Event_2_is_on_in_its_window_until_seven_wins(int day, int level, string? stored, bool on, string? after)
    {
        // Three worlds are listed, but the third stands at 0 and does not count as begun, so the
        // boss's health grows for two.
        var hub = Hub(level, new DateTime(2027, 3, day, 12, 0, 0), "1|1-31,2|2-3,3|0");
        try
        {
            if (stored != null) SaveManager.SetString("EventBoss2Data", stored);
            Assert.Equal(on, hub.GetEvent2State());
            // With neither an expected nor a stored record, the store must still be empty.
            Assert.Equal(after ?? stored ?? "", SaveManager.GetString("EventBoss2Data", ""));
        }
        finally { Restore(); }
    }

    [Fact]
    public void Event_3_keeps_its_record_each_month_but_stays_off_with_the_attack_mode()
    {
        var hub = Hub(21, new DateTime(2027, 3, 20, 12, 0, 0));
        try
        {
            // The answer is false, yet the call writes the month's record and clears the third
            // tutorial flag, which the next two checks rely on.
            Assert.False(hub.GetEvent3State());
            Assert.Equal("3-2027|0|55|10210-521-521|0", SaveManager.GetString("EventBoss3Data", ""));
            Assert.Equal("1|1|0|1", SaveManager.GetString("EventTutorialState", "")); // only the event-3 flag is reset
            // with the attack mode on it would be on: the switch alone keeps it off
            Assert.True(EventRecords.Event3On(GameClock.Now, attackModeOn: true));
        }
        finally { Restore(); }
    }

    /// <summary>
    /// Level 19 is enough and 18 is not, and on a Monday even level 40 does not help.
    /// </summary>
    [Theory]
    [InlineData(2027, 3, 5, 19, true)]   // Friday
    [InlineData(2027, 3, 7, 19, true)]   // Sunday
    [InlineData(2027, 3, 5, 18, false)]
    [InlineData(2027, 3, 8, 40, false)]  // Monday
    public void The_salesman_comes_from_Friday_to_Sunday_from_level_19(int y, int m, int d, int level, bool present)
    {
        var hub = Hub(level, new DateTime(y, m, d, 9, 0, 0));
        try
        {
            Assert.Equal(present, hub.GetCardManagerState());
            // When the salesman is away, the query clears the fourth flag; when present, it leaves
            // the flag at 1.
            Assert.Equal(present ? "1|1|1|1" : "1|1|1|0", SaveManager.GetString("EventTutorialState", ""));
        }
        finally { Restore(); }
    }

    /// <summary>
    /// A week runs from Monday to Sunday. March 2027 has Mondays on 1, 8, 15, 22 and 29, so the
    /// 31st is in week 5. May 1 comes before May 3, the first Monday, so it belongs to the week of
    /// April 26, the fourth from April 5.
    /// </summary>
    [Theory]
    [InlineData("2027-03-01", 1)] // the month's first Monday
    [InlineData("2027-03-07", 1)]
    [InlineData("2027-03-08", 2)]
    [InlineData("2027-03-31", 5)]
    [InlineData("2027-05-01", 4)] // a Saturday before May's first Monday: counted from April 5
    [InlineData("2027-05-03", 1)]
    public void Weeks_of_the_month_count_from_its_first_Monday(string date, int week)
    {
        // The level and clock given here do not matter, as the date is passed to the method.
        var hub = Hub(1, DateTime.Now);
        Assert.Equal(week, hub.GetWeekNumberOfMonth(DateTime.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_boss_health_the_battle_writes_reads_back_in_any_culture()
    {
        // The culture belongs to the thread and would carry over to later tests, so it is kept
        // here and put back at the end.
        var saved = CultureInfo.CurrentCulture;
        var go = BossFight();
        try
        {
            // German writes a decimal comma, so formatting or parsing with the current culture
            // would break the 999.5 expected below.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var boss = WaveSpawnManagerEvent._instance!.enemy!.GetComponent<EnemyController>()!;
            boss.currentHeal = 1000.5f;
            // One point of damage takes 1000.5 to 999.5, a value with a fraction that shows which
            // separator was written.
            boss.TakeDamePhysic(1, true, false);
            // Only the end of the record is compared: the new health left, and the reward carried
            // over from the stored record.
            Assert.EndsWith("|999.5|100-5-5", SaveManager.GetString("EventBoss1Data", ""));
            // Read back while the German culture is still set, so parsing is tested as well as
            // writing.
            Assert.Equal(999.5f, EventRecords.FloatField(EventRecords.Fields(1)[2]));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            GC.KeepAlive(go);
        }
    }

    /// <summary>
    /// Starts an event battle from a stored record with 1500 of 2000 health left. The second that
    /// runs after the spawn gives the boss time to appear, because the caller reads it from the
    /// wave manager straight away.
    /// </summary>
    private static GameObject BossFight()
    {
        BattlePlay.NewGame();
        SaveManager.SetInt("InfiniteLevel", 21);
        SaveManager.SetString("EventBoss1Data", "12-2026|2000|1500|100-5-5");
        var go = BattlePlay.Level(1, "104");
        BattlePlay.Button<StartSpawnEvent>(go).Spawn_Now();
        HubFixture.Seconds(1f);
        return go;
    }
}
