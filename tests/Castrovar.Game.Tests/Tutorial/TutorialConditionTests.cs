/*
 * Checks when a tutorial step is due. Most tests build a fixture, put the game into a state,
 * create a step from a type, a number N and a string S, and ask CheckConditions; the others call
 * the event, progress, daily and recovery methods directly. The state is spread over SaveManager
 * keys, the service's own fields and statics such as Manager.isFinishing,
 * TutorialManager.dbManager and GameClock.NowProvider. CheckConditions is not a pure query:
 * several types lower a flag, record that they were shown or redirect the step on screen, so the
 * order of the asserts matters.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Tutorials;

public class TutorialConditionTests
{
    /// <summary>
    /// Each entry is a city and its state, split by "|". State 3 is a lost city, here 1-3.
    /// </summary>
    private static readonly string Levels = "1-1|2,1-2|1,1-3|3,1-10|0,1-11|1";

    // type, N, S, store keys set before ("key=value;..."), expected
    public static TheoryData<int, int, string, string, bool> Conditions => new()
    {
        { 0, 12, "0", "InfiniteLevel=12", true },
        { 0, 13, "0", "InfiniteLevel=12", false },
        { 1, 2, "1-1", "", true },
        { 1, 1, "1-1", "", false },
        { 1, 1, "9-9", "", false },
        { 2, 3, "1-4", "City1-4upgrade=3", true },
        { 2, 4, "1-4", "City1-4upgrade=3", false },
        { 3, 0, "0", "", false },
        { 4, 0, "0", "", true },                                     // "Missions3" empty
        { 4, 0, "0", "Missions3=1-2|0", false },
        { 4, 0, "0", "Missions3=1-2|1,ab", true },                   // the 2-character entry is ignored
        { 9, 0, "0", "Missions4=1|0,2|1", true },
        { 9, 0, "0", "Missions4=1|0,2|0", false },
        { 9, 0, "0", "Missions4=,2|1", false },                      // first entry empty
        { 13, 1, "1-1", "", true },
        { 13, 2, "1-1", "", false },
        { 14, 1, "0", "Cards=1-Lancer-1,2-Golem-2;LancerEnable=1", true },
        { 14, 2, "0", "Cards=1-Lancer-1,2-Golem-2;LancerEnable=1;GolemEnable=0", false },
        { 14, 5, "0", "Cards=1-Lancer-5;LancerEnable=1", false },    // groups are 1..4
        { 15, 0, "0", "FinalMode=1", false },                        // LostWorld not raised
        { 16, 0, "0", "", false },
        { -1, 0, "0", "", false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_read_the_store(int type, int n, string s, string store, bool expected)
    {
        var f = TutorialFixture.Create();
        SaveManager.SetString("Levels", Levels);
        // Pairs are split by ";" because the values themselves contain commas.
        foreach (var kv in store.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first "=", so "City1-4upgrade=3" gives the key "City1-4upgrade" and the
            // value "3". A pair without "=" would throw here.
            var (k, v) = (kv[..kv.IndexOf('=')], kv[(kv.IndexOf('=') + 1)..]);
            // These keys are stored as integers. A new row with another integer key needs its name
            // added here, or it is written as a string.
            if (k is "InfiniteLevel" or "FinalMode" || k.EndsWith("upgrade")) SaveManager.SetInt(k, int.Parse(v));
            else SaveManager.SetString(k, v);
        }
        var step = f.Step<TutorialPointer>(1, type, n, s);
        // The city conditions read this array, so it is filled by hand; later tests set only the
        // array and leave the "Levels" key out.
        f.Service.levelsString = Levels.Split(',');
        Assert.Equal(expected, f.Service.CheckConditions(step, true));
    }

    [Fact]
    public void The_autostart_gate_fails_a_search_only_and_the_battle_gate_needs_a_running_battle()
    {
        var f = TutorialFixture.Create();
        SaveManager.SetString("Levels", Levels);
        f.Service.levelsString = Levels.Split(',');
        var manual = f.Step<TutorialPointer>(1, 1, 2, "1-1", autoStart: false);
        // The second argument says whether this is a search. The step's own condition holds, as
        // 1-1 is in state 2, so only the autostart gate can fail it.
        Assert.False(f.Service.CheckConditions(manual, true));
        Assert.True(f.Service.CheckConditions(manual, false));
        // condition 9 has no gate at all
        SaveManager.SetString("Missions4", "1|1");
        Assert.True(f.Service.CheckConditions(f.Step<TutorialPointer>(2, 9, autoStart: false), true));

        var inBattle = f.Step<TutorialPointer>(3, 1, 2, "1-1", setup: t => t.OnBattle = true);
        Assert.False(f.Service.CheckConditions(inBattle, true)); // no battle hub
        var hub = HubFixture.Hub(h => h.infinite = true);
        Assert.True(f.Service.CheckConditions(inBattle, true));  // home castle, battle not over
        Manager.isFinishing = true;
        Assert.False(f.Service.CheckConditions(inBattle, true));
        // Lowered again before the next case; otherwise the next false result could come from the
        // finished battle and would prove nothing about the deploy buttons.
        Manager.isFinishing = false;
        hub.infinite = false;                                    // another battle: the deploy buttons must be armed
        Assert.False(f.Service.CheckConditions(inBattle, true));
        Manager.isStarted = true;
        Assert.True(f.Service.CheckConditions(inBattle, true));
    }

    [Fact]
    public void An_in_battle_level_step_in_the_home_castle_waits_for_the_battle_to_be_under_way()
    {
        var f = TutorialFixture.Create();
        SaveManager.SetInt("InfiniteLevel", 1);
        var hub = HubFixture.Hub(h => h.infinite = true);
        var step = f.Step<TutorialPointer>(1, 0, 1, setup: t => t.OnBattle = true);
        // The control case: type 13 with the same OnBattle flag passes at once, since 1-1 in state
        // 1 is above N = 0. Only the type 0 step has to wait for hub.onBattle.
        var other = f.Step<TutorialPointer>(2, 13, 0, "1-1", setup: t => t.OnBattle = true);
        f.Service.levelsString = new[] { "1-1|1" };
        Assert.False(f.Service.CheckConditions(step, true));
        Assert.True(f.Service.CheckConditions(other, true));
        hub.onBattle = true;
        Assert.True(f.Service.CheckConditions(step, true));
    }

    [Fact]
    public void Daily_and_recovery_conditions_fire_once_and_lower_their_flags()
    {
        var f = TutorialFixture.Create();
        f.Service.levelsString = Levels.Split(',');
        var first = f.Step<TutorialPointer>(1, 5);
        var lost = f.Step<TutorialPointer>(2, 7);
        var six = f.Step<TutorialPointer>(3, 6);
        // 1-10 is already in state 0 here, so the lowered daily flag alone holds the step back.
        Assert.False(f.Service.CheckConditions(first, true));
        f.Service.DailyTutorialsEnable = true;
        Assert.True(f.Service.CheckConditions(first, true));      // 1-10 in state 0
        Assert.False(f.Service.DailyTutorialsEnable);
        // Raised again by hand because the successful check above used it up. One raised flag
        // serves one step.
        f.Service.DailyTutorialsEnable = true;
        Assert.True(f.Service.CheckConditions(six, true));        // 1-3 lost
        Assert.False(f.Service.CheckConditions(lost, true));      // the flag went down

        var back = f.Step<TutorialPointer>(4, 8);
        // The list names cities whose recovery is awaited. Type 8 passes once a listed city has
        // left state 3, and it takes the city off the list, so the step cannot fire twice for one
        // recovery.
        f.Service.RecoveryTutorialEnable.Add("1-3");
        Assert.False(f.Service.CheckConditions(back, true));      // 1-3 still lost
        f.Service.levelsString = new[] { "1-3|2" };
        Assert.True(f.Service.CheckConditions(back, true));
        Assert.Empty(f.Service.RecoveryTutorialEnable);
    }

    [Fact]
    public void Castle_destroyed_and_world_lost_follow_the_step_on_screen()
    {
        var f = TutorialFixture.Create();
        var db = HubFixture.Online(true);
        db.FirstSetup = false;
        db.castleDestroy = true;
        TutorialManager.dbManager = db;
        var destroyed = f.Step<TutorialPointer>(7, 11);
        var onScreen = f.Step<TutorialPointer>(3, 3);
        // With another step on screen the check returns false but still acts: it makes that step
        // lead on to index 7. The event does not count as shown yet, so castleDestroyShowed stays
        // down.
        f.Service.TutActive = onScreen;
        Assert.False(f.Service.CheckConditions(destroyed, true));
        Assert.True(onScreen.tutNextCustom);
        Assert.Equal(7, onScreen.nextIndexCustom);
        Assert.False(f.Service.castleDestroyShowed);
        // With nothing on screen the check returns true itself and records the showing.
        // castleDestroy stays raised, so it is castleDestroyShowed that stops the next call.
        f.Service.TutActive = null;
        Assert.True(f.Service.CheckConditions(destroyed, true));
        Assert.True(f.Service.castleDestroyShowed && db.FirstSetup);
        Assert.False(f.Service.CheckConditions(destroyed, true));  // once a run

        SaveManager.SetInt("FinalMode", 1);
        f.Service.LostWorld = true;
        var world = f.Step<TutorialPointer>(9, 15);
        // A fresh step, because onScreen already carries the redirect to 7. LostWorld must survive
        // the redirect and goes down only when the check returns true.
        var other = f.Step<TutorialPointer>(4, 3);
        f.Service.TutActive = other;
        Assert.False(f.Service.CheckConditions(world, true));
        Assert.Equal(9, other.nextIndexCustom);
        Assert.True(f.Service.LostWorld);
        f.Service.TutActive = null;
        Assert.True(f.Service.CheckConditions(world, true));
        Assert.False(f.Service.LostWorld);
    }

    [Fact]
    public void Type_10_needs_the_online_opponents()
    {
        var f = TutorialFixture.Create();
        f.Service.levelsString = new[] { "1-5|2" };
        var step = f.Step<TutorialPointer>(1, 10, 1, "1-5");
        var db = HubFixture.Online(true);
        TutorialManager.dbManager = db;
        // The online requirements are added one at a time: first multiplayerEnabled, then an entry
        // in matches. An empty User is enough, so it is the presence of an opponent that counts.
        Assert.False(f.Service.CheckConditions(step, true));
        db.multiplayerEnabled = true;
        Assert.False(f.Service.CheckConditions(step, true));
        db.matches["x"] = new DataBaseManager.User();
        Assert.True(f.Service.CheckConditions(step, true));
    }

    [Fact]
    public void Boss_event_steps_check_the_calendar_and_mark_the_event_shown_only_when_asked()
    {
        var f = TutorialFixture.Create();
        SaveManager.SetInt("InfiniteLevel", 25);
        SaveManager.SetString("EventTutorialState", "0|0|0|0");
        GameClock.NowProvider = () => new DateTime(2026, 3, 12);  // day 12: event 1's window
        // For type 12, S is the event and N the mode: 0 skips the calendar, 2 checks it, and 1
        // checks it and also marks the event as shown. Event 0 fails on day 12, while event 1
        // passes.
        Assert.True(f.Service.CheckConditions(f.Step<TutorialPointer>(1, 12, 0, "0"), true));  // N = 0 ignores the calendar
        Assert.False(f.Service.CheckConditions(f.Step<TutorialPointer>(2, 12, 2, "0"), true));
        Assert.True(f.Service.CheckConditions(f.Step<TutorialPointer>(3, 12, 2, "1"), true));
        Assert.Equal("0|0|0|0", SaveManager.GetString("EventTutorialState", ""));
        // Has to come after the N = 2 case, because it sets flag 1 and from then on event 1 is no
        // longer due.
        Assert.True(f.Service.CheckConditions(f.Step<TutorialPointer>(4, 12, 1, "1"), true));
        Assert.Equal("0|1|0|0", SaveManager.GetString("EventTutorialState", ""));
        Assert.False(f.Service.CheckConditions(f.Step<TutorialPointer>(5, 12, 1, "1"), true));
    }

    // event, day, InfiniteLevel, state, expected
    public static TheoryData<int, int, int, string, bool> EventDays => new()
    {
        { 0, 7, 21, "0|0|0|0", true },
        { 0, 8, 21, "0|0|0|0", false },
        { 1, 10, 21, "0|0|0|0", true },
        { 1, 17, 21, "0|0|0|0", true },
        { 1, 18, 21, "0|0|0|0", false },
        { 1, 12, 20, "0|0|0|0", false },   // above 20
        { 2, 22, 21, "0|0|0|0", false },   // the third event needs the online mode
        { 3, 5, 19, "0|0|0|0", true },     // the card manager: any day, above 18
        { 3, 5, 19, "0|0|0|1", false },
        { 4, 5, 30, "0|0|0|0", false },    // beyond the stored flags
    };

    [Theory]
    [MemberData(nameof(EventDays))]
    public void Event_tutorials_are_due_in_their_window(int ev, int day, int level, string state, bool expected)
    {
        // The rows sit on the edges of each rule: event 1 is due on days 10 and 17 but not on 18,
        // and at level 21 but not at 20. The state holds four flags, so event 4 has none and must
        // give false without failing.
        var f = TutorialFixture.Create();
        GameClock.NowProvider = () => new DateTime(2026, 3, day, 9, 0, 0);
        SaveManager.SetInt("InfiniteLevel", level);
        SaveManager.SetString("EventTutorialState", state);
        Assert.Equal(expected, f.Service.EventTutorialMustShowed(ev));
    }

    [Fact]
    public void Setting_an_event_shown_keeps_the_other_flags()
    {
        var f = TutorialFixture.Create();
        SaveManager.SetString("EventTutorialState", "0|1|0|0");
        // Events count from 0, so event 2 is the third flag.
        f.Service.SetEventTutorialShowed(2);
        Assert.Equal("0|1|1|0", SaveManager.GetString("EventTutorialState", ""));
    }

    /// <summary>
    /// The number after "1-" in world one's entry decides: 10 gives tier 10, 11 gives 20 and 31
    /// gives 30. World two's entry has no influence, and text that cannot be read falls back to the
    /// lowest tier.
    /// </summary>
    [Theory]
    [InlineData("1|1-10,2|0", 10)]
    [InlineData("1|1-11,2|2-1", 20)]
    [InlineData("1|1-31", 30)]
    [InlineData("garbage", 10)]
    public void The_progress_tier_follows_world_one(string worlds, int tier)
    {
        var f = TutorialFixture.Create();
        SaveManager.SetString("Worlds", worlds);
        Assert.Equal(tier, f.Service.AdvanceLevels());
    }

    [Fact]
    public void The_daily_check_is_culture_free_and_survives_a_clock_set_back()
    {
        var f = TutorialFixture.Create();
        var now = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        // The provider returns local time and reads the variable on each call, so assigning now
        // moves the clock. The stored text must still be 12:00 UTC, whatever the time zone of the
        // machine.
        GameClock.NowProvider = () => now.ToLocalTime();
        f.Service.CheckDailyTutorials();                          // first call: stores the time only
        Assert.False(f.Service.DailyTutorialsEnable);
        Assert.Equal("2026-03-10 12:00:00", SaveManager.GetString("LastDateTutorialString", ""));
        now = now.AddHours(23);
        f.Service.CheckDailyTutorials();
        Assert.False(f.Service.DailyTutorialsEnable);
        // This is 48 hours after the first call and 25 after the second, so more than a day has
        // passed since either of them.
        now = now.AddHours(25);
        f.Service.CheckDailyTutorials();
        Assert.True(f.Service.DailyTutorialsEnable);

        f.Service.DailyTutorialsEnable = false;
        // A stored time in the future must be replaced by the current one. If it were kept, no
        // daily tutorial could come before 2027.
        SaveManager.SetString("LastDateTutorialString", "2027-01-01 00:00:00"); // later than now
        f.Service.CheckDailyTutorials();
        Assert.False(f.Service.DailyTutorialsEnable);
        Assert.Equal(now.ToString("yyyy-MM-dd HH:mm:ss"), SaveManager.GetString("LastDateTutorialString", ""));
        now = now.AddHours(25);                                   // the next day comes a day after the rewrite
        f.Service.CheckDailyTutorials();
        Assert.True(f.Service.DailyTutorialsEnable);

        f.Service.DailyTutorialsEnable = false;
        // Unreadable text is treated like a first call: the current time is stored and the flag
        // stays down.
        SaveManager.SetString("LastDateTutorialString", "not a date");
        f.Service.CheckDailyTutorials();
        Assert.False(f.Service.DailyTutorialsEnable);
        Assert.Equal(now.ToString("yyyy-MM-dd HH:mm:ss"), SaveManager.GetString("LastDateTutorialString", ""));
    }

    [Fact]
    public void The_recovery_check_lists_each_lost_city_once()
    {
        var f = TutorialFixture.Create();
        // Only 1-1 and 1-4 are in state 3. The empty entry and "bad", which has no state, must be
        // skipped without an exception. This check reads the stored "Levels" key, not
        // levelsString.
        SaveManager.SetString("Levels", "1-1|3,,1-2|2,bad,1-4|3");
        f.Service.CheckRecoveryTutorial();
        // The second call finds the same lost cities and must not add them again.
        f.Service.CheckRecoveryTutorial();
        Assert.Equal(new[] { "1-1", "1-4" }, f.Service.RecoveryTutorialEnable);
    }
}
