/*
 * Drives the end of a battle through Manager and compares what it leaves behind: save strings,
 * panels, counters and the time scale. A test resets the shared static state, plants a save, calls
 * one closing method such as WinGame or GameOver, and reads the same save keys back. Saves must be
 * written after Hub(), which resets first, but before the closing method that reads them. Saved
 * lists are plain text, with entries split by commas and fields by bars, so the expected strings
 * also pin the format.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class EndOfBattleTests
{
    /// <summary>
    /// Resets first, because saves, flags and instances are static and would carry over from the
    /// previous test. The reward and tutorial objects are set up before the hub, and tests here
    /// later read them through their static instances. The infinite flag is set through the
    /// callback and selects the home castle mode.
    /// </summary>
    private static Manager Hub(bool infinite = false)
    {
        HubFixture.Reset();
        HubFixture.Rewards();
        HubFixture.Tutorials();
        return HubFixture.Hub(h => h.infinite = infinite);
    }

    /// <summary>
    /// The stamp Manager puts at the front of an event record it renews. The month has no leading
    /// zero, so March 2024 reads 3-2024, and it is worked out again at each use.
    /// </summary>
    private static string MonthYear => $"{DateTime.Now.Month}-{DateTime.Now.Year}";

    /// <summary>
    /// The won city's state becomes 2. The next city opens only from state 0: winning 1-4 turns 1-5
    /// from 0 to 1, moves world 1 on to 1-5 and adds 1-5 to Missions1. In the first row 1-11 is
    /// already 1, so worlds and missions stay as they were; in the last row the list holds no next
    /// city.
    /// </summary>
    [Theory]
    // city won, "Levels" before, "Worlds" before, "Levels" after, "Worlds" after, "Missions1" after
    [InlineData("1-10", "1-9|2,1-10|1,1-11|1", "1|1-11", "1-9|2,1-10|2,1-11|1", "1|1-11", "")]
    [InlineData("1-4", "1-4|1,1-5|0", "1|1-4,2|0", "1-4|2,1-5|1", "1|1-5,2|0", "1-5")]
    [InlineData("1-5", "1-4|2,1-5|1", "1|1-5", "1-4|2,1-5|2", "1|1-5", "")]
    public void Conquest_win_conquers_the_city_and_opens_the_next(string city, string levels, string worlds,
        string levelsAfter, string worldsAfter, string missions1)
    {
        var hub = Hub();
        SaveManager.SetString("Levels", levels);
        SaveManager.SetString("Worlds", worlds);
        SpawnLevel.level = city;

        hub.WinGame();

        Assert.Equal(levelsAfter, SaveManager.GetString("Levels"));
        Assert.Equal(worldsAfter, SaveManager.GetString("Worlds"));
        Assert.Equal(missions1, SaveManager.GetString("Missions1"));
        Assert.True(Manager.isFinishing);
        Assert.True(hub.panel_win!.activeSelf);
        Assert.Equal(4, hub.AnimChange);
    }

    /// <summary>
    /// State 3 marks a city that was lost. Winning it back gives 2, as a first win does, but 2-4
    /// stays 0 although it is next in line. The count goes from 9 to 10, which also adds the
    /// mission RecoverCities10. If the second WinGame were applied too, the count would be 11.
    /// </summary>
    [Fact]
    public void Retaking_a_lost_city_counts_it_and_opens_nothing()
    {
        var hub = Hub();
        SaveManager.SetString("Levels", "2-3|3,2-4|0");
        SaveManager.SetString("Worlds", "1|1-31,2|2-4");
        SaveManager.SetInt("RecoverCities", 9);
        SpawnLevel.level = "2-3";

        hub.WinGame();
        hub.WinGame(); // the panel is up: applied once

        Assert.Equal("2-3|2,2-4|0", SaveManager.GetString("Levels"));
        Assert.Equal(10, SaveManager.GetInt("RecoverCities"));
        Assert.Equal("RecoverCities10|1", SaveManager.GetString("Missions9"));
    }

    /// <summary>
    /// Here the city is built from two fields, world 1 and level 4 giving 1-4, while a conquest
    /// keeps the whole name in SpawnLevel.level. Only the matching Missions3 entry goes from 0 to
    /// 1, and the count reaching 10 adds Invasions10 to Missions9.
    /// </summary>
    [Fact]
    public void Invasion_win_marks_the_map_and_counts_every_tenth_repelled()
    {
        var hub = Hub();
        SaveManager.SetString("Missions3", "1-2|0,1-4|0");
        SaveManager.SetInt("RepelInvasions", 9);
        SpawnLevel.world = "1";
        SpawnLevel.level = "4";

        hub.WinGameInvasion();

        Assert.Equal("1-2|0,1-4|1", SaveManager.GetString("Missions3"));
        Assert.Equal(10, SaveManager.GetInt("RepelInvasions"));
        Assert.Equal("Invasions10|1", SaveManager.GetString("Missions9"));
        Assert.True(hub.panel_win!.activeSelf);
    }

    /// <summary>
    /// A mission is added when the level before the win is a multiple of ten, and it is named after
    /// the new level: 10 becomes 11 and adds 11|1. From 15 the level rises to 16 and the list stays
    /// empty. A further mission is appended after a comma, keeping the earlier ones.
    /// </summary>
    [Theory]
    [InlineData(10, "", "11|1")]
    [InlineData(20, "11|1", "11|1,21|1")]
    [InlineData(15, "", "")]
    public void Home_castle_win_raises_the_level_and_adds_every_tenth_as_a_mission(int before, string missions, string after)
    {
        var hub = Hub(infinite: true);
        SaveManager.SetInt("InfiniteLevel", before);
        SaveManager.SetString("Missions5", missions);

        hub.WinGameInfinite();

        Assert.Equal(before + 1, SaveManager.GetInt("InfiniteLevel"));
        Assert.Equal(after, SaveManager.GetString("Missions5"));
        Assert.True(Manager.isFinishing);
        Assert.False(hub.onBattle);
        Assert.True(hub.panel_infinite_reward!.activeSelf);
    }

    /// <summary>
    /// The panel shows the length of the run, 1 to 8. After the eighth panel is closed the stored
    /// run is 0, so the ninth win shows 1 again.
    /// </summary>
    [Fact]
    public void Home_castle_streak_pays_at_eight_starts_over_and_a_defeat_breaks_it()
    {
        var hub = Hub(infinite: true);
        var panel = hub.panel_infinite_reward!;
        var streak = panel.GetComponent<PanelInfiniteReward>()!;
        var rewards = FreeRewardsControlSc._instance!;

        for (int win = 1; win <= 8; win++)
        {
            hub.WinGameInfinite();
            Assert.Equal(win, streak.cantWavesTo);
            // The panel must be closed between wins, since a win made while an end panel is up is
            // not a new battle.
            hub.CloseRewardInfinite();
        }
        Assert.Equal(0, rewards.InfiniteVictories);
        hub.WinGameInfinite();
        Assert.Equal(1, streak.cantWavesTo);

        // A run of 5 is planted so that the drop to 0 can only come from the defeat, which also
        // sets the tutorial's Lost flag.
        rewards.InfiniteVictories = 5;
        hub.GameOver();
        Assert.Equal(0, rewards.InfiniteVictories);
        Assert.True(TutorialManager.instance!.Lost);
    }

    [Fact]
    public void Defeat_freezes_the_game_one_second_later()
    {
        var hub = Hub();
        hub.GameOverInvasion();
        Assert.True(Manager.isFinishing);
        Assert.True(hub.DeniedClick!.activeSelf && hub.panel_Over!.activeSelf);
        // The two waits stand on either side of the one second mark: at 0.9 s time still runs at
        // full speed, at 1.1 s it has stopped.
        HubFixture.Seconds(0.9f);
        Assert.Equal(1f, Time.timeScale);
        HubFixture.Seconds(0.2f);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Castle missions come at chosen counts, not at each tenth: 9 to 10 and 99 to 100 add one,
    /// while 19 to 20 adds none. The counter's key is spelt CastleDetroys and the mission
    /// CastleDestroys; both are saved text, so changing either spelling would cut off existing
    /// saves.
    /// </summary>
    [Theory]
    [InlineData(9, "CastleDestroys10|1")]
    [InlineData(99, "CastleDestroys100|1")]
    [InlineData(19, "")]
    public void Attack_win_counts_destroyed_castles_and_the_event_three_record(int before, string missions)
    {
        var hub = Hub();
        SaveManager.SetInt("CastleDetroys", before);
        // The last field is 1, so the record is live: its second field goes from 4 to 5, the old
        // stamp is replaced by the current month, and the other fields are kept.
        SaveManager.SetString("EventBoss3Data", "1-2020|4|10|100-5-0|1");

        hub.WinGameInfiniteMultiplayer(false);

        Assert.Equal(before + 1, SaveManager.GetInt("CastleDetroys"));
        Assert.Equal(missions, SaveManager.GetString("Missions9"));
        Assert.Equal(MonthYear + "|5|10|100-5-0|1", SaveManager.GetString("EventBoss3Data"));
        Assert.Equal(1, FreeRewardsControlSc._instance!.MultiplayerVictories);
        Assert.True(hub.panel_multiplayer_reward!.activeSelf);
    }

    /// <summary>
    /// The argument true marks a revenge. It still counts as a multiplayer victory, but the
    /// destroyed castles stay at 0.
    /// </summary>
    [Fact]
    public void Revenge_win_counts_no_castle()
    {
        var hub = Hub();
        hub.WinGameInfiniteMultiplayer(true);
        Assert.Equal(0, SaveManager.GetInt("CastleDetroys"));
        Assert.Equal(1, FreeRewardsControlSc._instance!.MultiplayerVictories);
    }

    /// <summary>
    /// A record with 0 in its fifth field, or with only three fields, must come back unchanged,
    /// down to its old month stamp. The short one shows that the field count is checked before the
    /// fields are used.
    /// </summary>
    [Theory]
    [InlineData("1-2020|4|10|0-0-0|0")]
    [InlineData("1-2020|4|10")]
    public void Event_three_record_is_left_alone_when_not_running_or_short(string record)
    {
        var hub = Hub();
        SaveManager.SetString("EventBoss3Data", record);
        hub.CheckTriggersEvents(3);
        Assert.Equal(record, SaveManager.GetString("EventBoss3Data"));
    }

    /// <summary>
    /// The stage in the second field rises by one and the old stamp and health stay. The panel
    /// shows one more than the saved stage: 6 is saved as 7 and shown as 8.
    /// </summary>
    [Theory]
    [InlineData("3-2024|6|500|10-2-1", "3-2024|7|500|10-2-1", 8)]
    [InlineData("3-2024|0|500|10-2-1", "3-2024|1|500|10-2-1", 2)]
    public void Event_two_win_counts_one_more_boss(string before, string after, int shown)
    {
        var hub = Hub();
        SaveManager.SetString("EventBoss2Data", before);
        hub.WinGameEvent(2);
        Assert.Equal(after, SaveManager.GetString("EventBoss2Data"));
        Assert.Equal(shown, hub.panel_infinite_reward!.GetComponent<PanelEventReward>()!.cantWavesTo);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(42)]
    public void Event_two_stage_at_or_past_the_end_of_its_table_starts_a_new_round(int stage)
    {
        // A stage past the seven bosses would index past their health factors: it starts over instead of staying there.
        var hub = Hub();
        // The stage goes back to 0 and the stamp becomes the current month. The third field is
        // rebuilt from the saved starting health and the home castle level: 300 at level 20 gives
        // 340, replacing the old 500.
        SaveManager.SetString("EventBoss2Data", $"3-2024|{stage}|500|10-2-1");
        SaveManager.SetInt("EventBoss2HealthInit", 300);
        SaveManager.SetInt("InfiniteLevel", 20);

        hub.WinGameEvent(2);

        Assert.Equal(MonthYear + "|0|340|10-2-1", SaveManager.GetString("EventBoss2Data"));
        var stageAfter = int.Parse(SaveManager.GetString("EventBoss2Data").Split('|')[1]);
        Assert.InRange(stageAfter, 0, Manager.EventBoss2Stages - 1);
    }

    [Fact]
    public void Event_one_win_beats_the_boss_and_refreshes_its_health()
    {
        var hub = Hub();
        // The second field is the boss's full health and the third what is left of it. The win
        // sets the rest from 120.5 to 0 and replaces 900 with 1070, worked out from the starting
        // 1000 and level 7. The chest field 50-3-0 is kept.
        SaveManager.SetString("EventBoss1Data", "2-2024|900|120.5|50-3-0");
        SaveManager.SetInt("EventBoss1HealthInit", 1000);
        SaveManager.SetInt("InfiniteLevel", 7);

        hub.WinGameEvent(1);

        Assert.Equal(MonthYear + "|1070|0|50-3-0", SaveManager.GetString("EventBoss1Data"));
        // An event win also stops time about a second later, as a defeat does.
        HubFixture.Seconds(1.1f);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Half of 30000 would be 15000, so the cap of 10000 applies; 20000 lands exactly on the cap;
    /// 15001 gives 7500 because the half is rounded down.
    /// </summary>
    [Theory]
    [InlineData(30000, 10000)]
    [InlineData(20000, 10000)]
    [InlineData(15001, 7500)]
    public void Attack_loot_is_half_the_opponent_gold_capped(int balance, int loot)
    {
        // The balance is total minus cost, so 500 is added to one and set as the other. Code that
        // halved the total alone would fail the last row.
        var user = new DataBaseManager.User { resources = new[] { new DataBaseManager.Resource { name = "Coins", total = balance + 500, cost = 500 } } };
        Assert.Equal(loot, Manager.AttackLoot(user));
    }

    /// <summary>
    /// Gold is the level's full tens plus one, times ten: 23 gives 30 and 1 gives 10. An exact ten
    /// already belongs to the next step, so 30 gives 40.
    /// </summary>
    [Theory]
    [InlineData(23, 30)]
    [InlineData(30, 40)]
    [InlineData(1, 10)]
    public void Streak_chest_gold_follows_the_level(int level, int gold)
    {
        HubFixture.Reset();
        SaveManager.SetInt("InfiniteLevel", level);
        Assert.Equal(gold, Manager.StreakChestGold());
    }

    /// <summary>
    /// The counters are numbers saved as text, and a missing one counts as 0. The mission chest
    /// takes its type from the second argument, so (100, 1) raises ChestLevel1. The chest of event
    /// 2 goes to ChestLevel5, not to ChestLevel2.
    /// </summary>
    [Fact]
    public void Chests_count_up_their_type()
    {
        var hub = Hub();
        SaveManager.SetString("ChestLevel2", "3");
        hub.OpenChestInfinite(2);
        hub.OpenChestMission(100, 1);
        SaveManager.SetString("EventBoss2Data", "3-2024|2|500|10-2-1");
        hub.OpenChestEventReward(2);
        Assert.Equal("4", SaveManager.GetString("ChestLevel2"));
        Assert.Equal("1", SaveManager.GetString("ChestLevel1"));
        Assert.Equal("1", SaveManager.GetString("ChestLevel5"));
    }

    [Fact]
    public void Attack_chest_pays_the_loot_and_tells_the_online_client()
    {
        var hub = Hub();
        var db = HubFixture.Online(true);
        // The active match must name an entry in matches. Opening the chest removes that entry, so
        // the same opponent cannot be paid for twice.
        db.activeMatchID = "rival";
        db.matches["rival"] = new DataBaseManager.User { resources = new[] { new DataBaseManager.Resource { total = 1000 } } };
        hub.OpenChestMultiplayer(3);
        Assert.False(db.matches.ContainsKey("rival"));
        Assert.Equal("1", SaveManager.GetString("ChestLevel3"));
    }

    /// <summary>
    /// The level is appended after a comma even to an empty list, hence the leading comma in ",12".
    /// The sum runs over all booster keys, so the test holds whichever booster was given.
    /// </summary>
    [Fact]
    public void Booster_bonus_records_the_level_and_adds_one_booster()
    {
        var home = HomeFor(level: 12);
        home.Hub.rewardBooster();
        Assert.Equal(",12", SaveManager.GetString("LevelReward"));
        int total = home.Hub.boosters.Sum(k => int.Parse(SaveManager.GetString(k, "0")));
        Assert.Equal(1, total);
    }

    /// <summary>
    /// The level is saved before the castle is built and one frame is run, so that the castle has
    /// started up at that level before a test uses it.
    /// </summary>
    private static HubFixture.HomeCastle HomeFor(int level)
    {
        HubFixture.Reset();
        SaveManager.SetInt("InfiniteLevel", level);
        var home = HubFixture.Home();
        HubFixture.Frames(1);
        return home;
    }

    [Fact]
    public void Reward_offer_cycles_while_the_battle_runs_and_stops_when_it_is_over()
    {
        var hub = Hub();
        RewardedVideo.Available = () => true; // the offer is made only while a video can be shown
        HubFixture.Frames(1);
        // With a single entry in the table the waiting time is known exactly.
        hub.rewardOffer = new[] { 120 };
        hub.startRewardDelay(); // 1/60 s x 15 x 120 = 30 s
        HubFixture.Seconds(29.9f);
        Assert.False(hub.panel_reward!.activeSelf);
        HubFixture.Seconds(0.2f);
        Assert.True(hub.panel_reward.activeSelf);
        Assert.Equal(5, hub.AnimChange);

        HubFixture.Seconds(40f); // closes itself, hides after 0.8 s and re-arms
        HubFixture.Seconds(1f);
        Assert.False(hub.panel_reward.activeSelf);
        Assert.True(hub.IsInvoking(nameof(Manager.RewardEnable)));

        // The pending call is cancelled by hand first. Otherwise it would still be found below,
        // and the check could not tell whether startRewardDelay had refused to arm a new one.
        Manager.isFinishing = true;
        hub.CancelInvoke(nameof(Manager.RewardEnable));
        hub.startRewardDelay();
        Assert.False(hub.IsInvoking(nameof(Manager.RewardEnable)));
    }

    /// <summary>
    /// LightArcher and LightGolem are in the attack deck and are passed over, while MilitiaUnit
    /// there does not keep Militia out. The chosen units also get their card count and enable flag
    /// saved.
    /// </summary>
    [Fact]
    public void Defence_deck_takes_the_first_units_missing_from_the_attack_deck()
    {
        var hub = Hub();
        SaveManager.SetInt("SlotsMax", 6);
        SaveManager.SetString("SUSlot1", "MilitiaUnit");
        SaveManager.SetString("SUSlot2", "LightArcher");
        SaveManager.SetString("SUSlot3", "LightGolem");

        hub.SetDefenseDeck();

        Assert.Equal(new[] { "Militia", "HealerCleric", "AssassinMilitia" },
            new[] { 1, 2, 3 }.Select(i => SaveManager.GetString("SUDSlot" + i)));
        Assert.Equal("1", SaveManager.GetString("MilitiaCard"));
        Assert.Equal("1", SaveManager.GetString("AssassinMilitiaEnable"));
    }
}
