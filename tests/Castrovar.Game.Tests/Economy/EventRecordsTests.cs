/*
 * Checks how the monthly boss-event records are built, recognised as missing and created when a
 * battle needs them. Store resets the fixture and writes the values a record is computed from; a
 * test then calls EventRecords and reads the resulting string back through SaveManager. A record
 * joins its parts with bars: month stamp, two numbers, then a gold-led reward triple.
 */
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Economy;

public class EventRecordsTests
{
    private static readonly DateTime March = new(2027, 3, 2);

    /// <summary>
    /// A null reward leaves its key unwritten, so the code under test has to fall back to its own
    /// base.
    /// </summary>
    private static void Store(int level, string worlds, string? reward = "10000-500-500")
    {
        HubFixture.Reset();
        SaveManager.SetInt("InfiniteLevel", level);
        SaveManager.SetInt("EventBoss1HealthInit", 500000);
        SaveManager.SetInt("EventBoss2HealthInit", 5000);
        SaveManager.SetString("Worlds", worlds);
        if (reward != null) SaveManager.SetString("EventBossRewardInit", reward);
    }

    [Theory]
    // event, level, worlds, reward base (null: not stored), record written
    [InlineData(1, 21, "1|1-4,2|0", "10000-500-500", "3-2027|500210|500210|10210-521-521")]
    [InlineData(2, 30, "1|1-31,2|2-3,3|0", "10000-500-500", "3-2027|0|5100|10300-530-530")]
    [InlineData(2, 1, "", "10000-500-500", "3-2027|0|5002|10010-501-501")]
    [InlineData(1, 5, "1|1-1", null, "3-2027|500050|500050|10050-505-505")] // a missing base reward reads as the shipped one
    public void A_fresh_record_takes_the_health_and_reward_of_the_level_and_the_worlds_begun(int eventID, int level, string worlds, string? reward, string expected)
    {
        Store(level, worlds, reward);
        // Level 21 on the base 10000-500-500 gives 10000 + 21 x 10 = 10210, and 500 + 21 = 521
        // twice. A fresh event 1 record repeats its health in both number fields, while event 2's
        // starts the first at 0.
        EventRecords.Initialise(eventID, March);
        Assert.Equal(expected, SaveManager.GetString(EventRecords.Key(eventID), ""));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("0-0|0|0|0-0-0", true)] // the readers' default: never initialised
    [InlineData("3-2027|500010", true)]
    [InlineData("13-2027|1|1|0-0-0", true)]
    [InlineData("x-2027|1|1|0-0-0", true)]
    [InlineData("3-2027|500010|0|10010-501-501", false)] // beaten this month: a record, not a missing one
    [InlineData("2-2027|0|5002|10010-501-501", false)]
    public void A_record_is_missing_when_it_has_no_usable_month_stamp(string? stored, bool missing)
    {
        Store(1, "");
        // Null skips the write, which covers an absent key as well as a malformed value.
        if (stored != null) SaveManager.SetString("EventBoss1Data", stored);
        Assert.Equal(missing, EventRecords.IsMissing(1));
    }

    [Fact]
    public void A_battle_initialises_only_a_missing_record_and_only_for_events_one_and_two()
    {
        Store(3, "1|1-2");
        SaveManager.SetString("EventBoss2Data", "2-2027|4|5006|10030-503-503");
        EventRecords.EnsureForBattle(1);
        EventRecords.EnsureForBattle(2);
        EventRecords.EnsureForBattle(3);
        // EnsureForBattle takes no date, so the expected stamp comes from the game clock. Level 3
        // adds 30 to the base health of 500000.
        Assert.StartsWith(GameClock.Now.Month + "-" + GameClock.Now.Year + "|500030|500030|", SaveManager.GetString("EventBoss1Data", ""));
        Assert.Equal("2-2027|4|5006|10030-503-503", SaveManager.GetString("EventBoss2Data", ""));
        Assert.Equal("", SaveManager.GetString("EventBoss3Data", ""));
    }
}
