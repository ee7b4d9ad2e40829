using Castrovar.Game;

namespace Castrovar.Game.Tests.Economy;

/// <summary>What the mission lists pay and what a claim writes, the invasion walk and the daily dates.</summary>
public class MissionRulesTests
{
    [Theory]
    [InlineData(1, "1-1", 50)]
    [InlineData(1, "1-5", 50)]
    [InlineData(2, "2-3", 60)]
    [InlineData(1, "3-10", 300)]
    [InlineData(3, "4", 50)]
    [InlineData(3, "7", 70)]
    [InlineData(4, "5", 50)]
    [InlineData(4, "40", 400)]
    [InlineData(5, "21", 210)]
    [InlineData(6, "City2-4-10", 100)]
    [InlineData(6, "Gate-20", 200)]
    [InlineData(7, "World3", 300)]
    [InlineData(7, "World0", 1000)]
    [InlineData(8, "UnitsFullGroup2", 200)]
    [InlineData(8, "UnitsFullGroup100", 1000)]
    [InlineData(8, "UnitsFullGroup0", 1000)]
    [InlineData(9, "CastleDestroys10", 100)]
    [InlineData(9, "CastleDestroys1000", 10000)]
    [InlineData(9, "Buy10", 200)]
    [InlineData(9, "Sell10", 200)]
    [InlineData(9, "Invasions20", 200)]
    [InlineData(9, "RepelInvasions30", 300)]
    [InlineData(9, "RecoverCities20", 200)]                 // like the invasion feat: 10 x N
    [InlineData(10, "WatchAD", 120)]                        // 10 x "InfiniteLevel" (12)
    public void Each_kind_pays_its_gold(int kind, string key, int gold)
    {
        EconomyKit.Fresh();
        SaveManager.SetInt("InfiniteLevel", 12);
        Assert.Equal(gold, MissionLists.Reward(kind, key));
    }

    [Theory]
    [InlineData(1, "x-1")]
    [InlineData(4, "five")]
    [InlineData(6, "Gate")]
    [InlineData(9, "Whatever")]
    [InlineData(9, "RecoverCitiesX")]
    public void A_key_that_cannot_be_read_pays_nothing_and_gets_no_row(int kind, string key)
    {
        EconomyKit.Fresh();
        Assert.Null(MissionLists.Reward(kind, key));
    }

    [Theory]
    // "InvasionsMax", "Missions3", world, answer
    [InlineData(2, "1-3|1,1-5|0", 1, 0)]
    [InlineData(2, "1-3|1,1-5|1", 1, 1)]
    [InlineData(2, "1-3|2,1-5|2", 1, 2)]
    [InlineData(2, "1-3|1,1-5|1,2-3|0", 2, 0)]
    [InlineData(2, "1-3|1,1-5|1", 2, 2)]                    // no entries of the world
    [InlineData(2, "1-3|1,bad,1-x|7,1-5|1", 1, 1)]          // unreadable entries are skipped
    [InlineData(2, "1-3|1,1-4|1,1-5|0", 1, 1)]              // the maximum repelled before an open entry
    [InlineData(3, "1-3|1,1-4|0,1-5|1", 1, 0)]
    public void A_worlds_invasion_mission_walks_its_entries(int max, string missions3, int world, int answer)
    {
        EconomyKit.Fresh();
        SaveManager.SetInt("InvasionsMax", max);
        SaveManager.SetString("Missions3", missions3);
        Assert.Equal(answer, MissionLists.GetWorldInvasionsData(world));
    }

    [Theory]
    // kind, key, list before, "Levels", list after ("=" when the claim is refused and nothing is written)
    [InlineData(1, "1-3", "1-3,2-1", "1-3|2", "2-1")]
    [InlineData(1, "1-3", "1-3,2-1,1-3", "1-3|2", "2-1")]                 // a duplicate of an older save goes too
    [InlineData(1, "1-3", "2-1", "1-3|2", "=")]                           // not owed
    [InlineData(1, "1-3", "1-3", "1-3|1", "=")]                           // not conquered yet
    [InlineData(1, "1-3", "1-3", "1-3|3", "")]                            // conquered, then lost: still paid
    [InlineData(2, "1-3", "1-3", "1-3|3", "=")]                           // still lost
    [InlineData(2, "1-3", "1-3,1-4", "1-3|2", "1-4")]
    [InlineData(3, "2", "1-4|1,2-1|1,2-3|1", "", "1-4|1,2-1|2,2-3|2")]
    [InlineData(3, "2", "1-4|1,2-1|1,2-3|0", "", "=")]                    // an invasion still to repel
    [InlineData(4, "10", "5|2,10|1,20|0", "", "5|2,10|2,20|0")]
    [InlineData(4, "20", "5|2,10|1,20|0", "", "=")]
    [InlineData(5, "11", "11|1,21|1", "", "11|2,21|1")]
    [InlineData(5, "31", "11|1", "", "=")]                                // not listed (the query alone would answer 1)
    [InlineData(6, "Gate-10", "Gate-10|1,bad", "", "Gate-10|2,bad")]       // unreadable entries are kept
    [InlineData(9, "Buy10", "Buy10|2", "", "=")]                          // taken already
    [InlineData(10, "WatchAD", "WatchAD|1", "", "WatchAD|2")]
    [InlineData(10, "WatchAD", "WatchAD|0", "", "=")]
    public void A_claim_is_tested_again_and_writes_its_kinds_list(int kind, string key, string before, string levels, string after)
    {
        EconomyKit.Fresh();
        SaveManager.SetInt("InvasionsMax", 2);
        SaveManager.SetString("Levels", levels);
        var k = MissionLists.Key(kind);
        SaveManager.SetString(k, before);

        bool claimed = MissionLists.Claim(kind, key);

        Assert.Equal(after != "=", claimed);
        Assert.Equal(after == "=" ? before : after, SaveManager.GetString(k));
        Assert.False(MissionLists.Claim(kind, key)); // a claimed mission never becomes claimable again
    }

    [Fact]
    public void A_rewarded_video_marks_only_an_open_daily_video()
    {
        EconomyKit.Fresh();
        foreach (var (before, after) in new[] { ("WatchAD|0", "WatchAD|1"), ("WatchAD|1", "WatchAD|1"), ("WatchAD|2", "WatchAD|2") })
        {
            SaveManager.SetString("Missions10", before);
            AdsControl.CheckTriggersMissionsAD();
            Assert.Equal(after, SaveManager.GetString("Missions10"));
        }
    }

    private static readonly DateTime Now = new(2026, 3, 10, 20, 0, 0);

    [Theory]
    // "DailyReset" stored, whether the daily missions roll now, "DailyReset" after
    [InlineData("2026-03-09 19:59:00", true, "2026-03-10 20:00:00")]
    [InlineData("2026-03-09 20:00:30", false, "2026-03-09 20:00:30")]
    [InlineData("2026-03-12 08:00:00", false, "2026-03-10 20:00:00")]      // clock set back: the future instant becomes now
    [InlineData("2026-03-10 20:00:01", false, "2026-03-10 20:00:00")]
    [InlineData("not a date", false, "not a date")]                        // unreadable: left alone, the check goes on
    public void The_daily_reset_rolls_a_day_after_the_last_and_a_clock_set_back_restarts_it(string stored, bool rolls, string after)
    {
        var game = new Core.TestGame();
        try
        {
            game.Now = Now;
            game.Launch();
            GameClock.NowProvider = () => game.Now;
            game.RunToHomeCastle();
            SaveManager.SetString("DailyReset", stored);
            SaveManager.SetString("DailyResetInvasion", StoreDates.ToStore(Now));
            SaveManager.SetString("DailyResetTerr", StoreDates.ToStore(Now));
            SaveManager.SetString("Missions4", "5|2,10|2,20|2,40|2");
            SaveManager.instance!.CheckMissionsReset();
            Assert.Equal(rolls ? "5|0,10|0,20|0,40|0" : "5|2,10|2,20|2,40|2", SaveManager.GetString("Missions4"));
            Assert.Equal(after, SaveManager.GetString("DailyReset"));
            if (after == stored && !rolls) return;

            // the next reset comes at most a day later
            game.Now = Now.AddDays(1).AddSeconds(1);
            SaveManager.instance!.CheckMissionsReset();
            Assert.Equal("5|0,10|0,20|0,40|0", SaveManager.GetString("Missions4"));
        }
        finally
        {
            game.Dispose();
        }
    }

    [Theory]
    // a horde milestone's level, its row state (2 claimable, 1 open): the label key; bosses come at 11, 41, 71, ...
    [InlineData("11", 2, "MissionExtraReward10")]
    [InlineData("41", 1, "MissionExtraInfinite10Title")]
    [InlineData("71", 2, "MissionExtraReward10")]
    [InlineData("21", 2, "MissionExtra2Reward10")]
    [InlineData("31", 1, "MissionExtra2Infinite10Title")]
    [InlineData("51", 2, "MissionExtra2Reward10")]
    public void A_horde_milestone_names_a_boss_only_every_thirty_levels_from_11(string level, int state, string key)
    {
        var row = new GameObject("Row").AddComponent<ItemMission>();
        row.key = level;
        row.state = state;
        Assert.Equal(key, row.GetMissionReward10Text());
    }
}
