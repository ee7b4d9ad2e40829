/*
 * Checks what the missions button, its tab flags and its tab icons tell the player, first on small
 * hand-built objects and then in the launched game. The small tests fill the mission lists, build
 * a control and step time so that its periodic look happens. Most lists end an entry with a state,
 * where 0 is open, 1 claimable and 2 taken, while "Missions1" and "Missions2" hold bare city ids
 * that are judged against "Levels". The store and the clock are static, so they must be set before
 * a control is switched on.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The missions button's glow and daily count, the tab flags and icons, and the panel in the shipped home castle.</summary>
public class MissionBadgeTests
{
    /// <summary>
    /// With the window of 18:00 to 22:00 that Store writes, Evening lies inside the invasion hours
    /// and Noon outside them.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 3, 10, 19, 0, 0), Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>
    /// Sets the clock and a store that the controls read as soon as they are enabled. The caller's
    /// lists are written last, so a list given under one of the default keys would replace that
    /// default. In "Levels" a 2 marks a city held and a 3 a city lost, which decides whether 1-2
    /// and 1-3 count as retaken.
    /// </summary>
    private static void Store(DateTime now, params (string Key, string Value)[] lists)
    {
        HubFixture.Reset();
        GameClock.NowProvider = () => now;
        SaveManager.SetString("ResetUmbralMin", "18:00");
        SaveManager.SetString("ResetUmbralMax", "22:00");
        SaveManager.SetInt("InvasionsMax", 2);
        SaveManager.SetInt("InfiniteLevel", 12);
        SaveManager.SetString("Levels", "1-1|2,1-2|2,1-3|3");
        foreach (var (k, v) in lists) SaveManager.SetString(k, v);
    }

    /// <summary>
    /// The object stays inactive while its parts are put together, because enabling the control
    /// makes it read its fields at once: callers check the glow and the count without stepping
    /// time. Activating it before Glow and RemainCant are set would run that first look with
    /// nothing to write to.
    /// </summary>
    private static (MissionAlertControl Alert, GameObject Glow, Text Count) Alert(bool interactable = true)
    {
        var go = new GameObject("Missions");
        go.SetActive(false);
        go.AddComponent<Button>().interactable = interactable;
        var glow = new GameObject("Glow");
        var count = new GameObject("Count").AddComponent<Text>();
        var alert = go.AddComponent<MissionAlertControl>();
        alert.Glow = glow;
        alert.RemainCant = count;
        go.SetActive(true);
        return (alert, glow, count);
    }

    /// <summary>
    /// The flag is put under a button named after its tab before MissionFlag is added, since that
    /// name is the only thing that tells a daily flag from a core one here.
    /// </summary>
    private static GameObject Flag(string tab)
    {
        var button = new GameObject(tab);
        var flag = new GameObject("Flag");
        flag.transform.SetParent(button.transform, false);
        flag.AddComponent<MissionFlag>();
        return flag;
    }

    /// <summary>
    /// The evening figure is 4 + 1 + 1 = 6: four hordes in state 0, city 1-3 still lost (1-2 is
    /// held again and adds nothing), and world 1, which has an entry at 0. World 2 adds nothing, as
    /// both its entries are at 1. At noon the world drops out, which leaves 5.
    /// </summary>
    [Fact]
    public void The_count_adds_daily_hordes_cities_to_retake_and_worlds_with_invasions_left()
    {
        Store(Evening, ("Missions4", "5|0,10|0,20|0,40|0"), ("Missions2", "1-3,1-2"), ("Missions3", "1-2|0,1-5|1,2-2|1,2-4|1"));
        var (_, _, count) = Alert();
        Assert.Equal("6", count.text);

        // outside the window the invasions count for nothing
        GameClock.NowProvider = () => Noon;
        // Moving the clock does not by itself change the label; the control counts again once its
        // period has run out, so time is stepped just past it.
        HubFixture.Seconds(MissionAlertControl.Period + 0.1f);
        Assert.Equal("5", count.text);
    }

    [Theory]
    // "Missions2" at noon ("Levels": 1-2 held, 1-3 lost): the four daily hordes and the cities still to retake
    [InlineData("1-3", "5")]
    [InlineData("1-2", "4")]   // retaken: nothing left to do there
    [InlineData("", "4")]
    public void The_count_takes_only_the_cities_still_lost(string missions2, string count)
    {
        Store(Noon, ("Missions4", "5|0,10|0,20|0,40|0"), ("Missions2", missions2), ("Missions3", ""));
        var (_, _, text) = Alert();
        Assert.Equal(count, text.text);
    }

    /// <summary>
    /// In these rows the glow is on exactly when one of the two flags is on. "Missions1" feeds the
    /// core flag and the other lists used here feed the daily one. A state of 1 lights them, 0 and
    /// 2 do not, and a bare city id counts only if "Levels" has it as held.
    /// </summary>
    [Theory]
    // lists, hour, glow, daily flag, core flag
    [InlineData("Missions6=Gate-10|1;Missions10=WatchAD|0", 12, true, true, false)]
    [InlineData("Missions9=Buy10|1", 12, true, true, false)]
    [InlineData("Missions9=Buy10|2;Missions5=11|2;Missions4=5|0", 12, false, false, false)]
    [InlineData("Missions4=5|1", 12, true, true, false)]
    [InlineData("Missions2=1-2", 12, true, true, false)]                 // retaken
    [InlineData("Missions2=1-3", 12, false, false, false)]               // still lost
    [InlineData("Missions1=1-2", 12, true, false, true)]
    [InlineData("Missions1=1-3", 12, false, false, false)]               // the badges take a lost city for not claimable
    [InlineData("Missions3=1-2|1,1-5|1", 12, false, false, false)]       // a claimable world outside the window
    [InlineData("Missions3=1-2|1,1-5|1", 19, true, true, false)]
    [InlineData("Missions5=bad;Missions6=x|y", 12, false, false, false)] // damaged entries are skipped
    public void The_glow_and_the_tab_flags_show_what_can_be_claimed(string lists, int hour, bool glow, bool daily, bool core)
    {
        // Semicolons part the lists and an equals sign parts key from value, so
        // "Missions6=Gate-10|1;Missions10=WatchAD|0" gives two stored lists. Commas and bars stay
        // inside the value, as the stored format needs them.
        var entries = lists.Split(';').Select(e => e.Split('=')).Select(p => (p[0], p[1])).ToArray();
        Store(new DateTime(2026, 3, 10, hour, 0, 0), entries);
        var alert = Alert();
        var dailyFlag = Flag("Tab: Daily");
        var coreFlag = Flag("Tab: Core");
        HubFixture.Seconds(0.1f);
        Assert.Equal(glow, alert.Glow.activeSelf);
        Assert.Equal(daily, dailyFlag.activeSelf);
        Assert.Equal(core, coreFlag.activeSelf);
        // Nothing in the test sets this type, so the flag must have worked it out from its
        // parent's name.
        Assert.Equal(2, dailyFlag.GetComponent<MissionFlag>()!.type);

        // a hidden flag keeps looking and shows once its tab has something to claim
        SaveManager.SetString("Missions7", "World1|1");
        HubFixture.Seconds(MissionFlag.Period + 0.1f);
        Assert.True(dailyFlag.activeSelf);
    }

    /// <summary>
    /// The same list lights the glow in the rows above when the button is interactable, so the
    /// button's state alone makes the difference here.
    /// </summary>
    [Fact]
    public void No_glow_while_the_button_cannot_be_used()
    {
        Store(Noon, ("Missions9", "Buy10|1"));
        Assert.False(Alert(interactable: false).Glow.activeSelf);
    }

    /// <summary>
    /// The dash stands in the label from the start, so finding it unchanged after five seconds
    /// shows that the counter wrote nothing. Once the data is there the count is 1, because "5|0"
    /// is still open and "10|1" is already won.
    /// </summary>
    [Fact]
    public void The_daily_counter_waits_for_the_online_data_and_the_icons_follow_their_tab()
    {
        Store(Noon, ("Missions4", "5|0,10|1"));
        var db = HubFixture.Online(false);
        var go = new GameObject("Count");
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        label.text = "-";
        go.AddComponent<DailyMissionsRemain>().RemainCant = label;
        go.SetActive(true);
        HubFixture.Seconds(5f);
        Assert.Equal("-", label.text);                   // enabled before the data: idle
        db.endDBData = true;
        // The count is made on enabling, so the object is switched off and on again; the label is
        // right straight after, with no time stepped.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("1", label.text);

        foreach (var (tab, sprite, alert) in new[] { ("Tab: Daily", 1, true), ("Tab: Core", 0, false) })
        {
            var button = new GameObject(tab);
            var iconGo = new GameObject("Icon");
            iconGo.transform.SetParent(button.transform, false);
            var image = iconGo.AddComponent<Image>();
            var remain = new GameObject("Remain");
            // The alert starts in the opposite state to the one expected, so the check passes only
            // if the icon itself switches it.
            remain.SetActive(!alert);
            var icon = iconGo.AddComponent<MissionsIcon>();
            icon.sprites = new[] { Sprite.Get("icon_missions"), Sprite.Get("icon_daily") };
            icon.dailyRemainAlert = remain;
            HubFixture.Seconds(0.05f);
            Assert.Same(icon.sprites[sprite], image.sprite);
            Assert.Equal(alert, remain.activeSelf);
        }
    }

    [Fact]
    public void In_the_shipped_home_castle_the_missions_button_opens_both_tabs_and_Escape_closes_them()
    {
        using var game = new TestGame();
        game.Launch();
        // From here the game code reads the test game's own time, so countdowns depend on the
        // frames stepped and not on the machine's clock.
        GameClock.NowProvider = () => game.Now;
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);

        var row = GameObject.Find("MenuRow")!.transform.Find("Missions")!.gameObject;
        var alert = row.GetComponent<MissionAlertControl>()!;
        alert.CheckMissions();
        Assert.False(alert.Glow!.activeSelf);                      // city 1-1 is still to conquer
        Assert.Equal("4", alert.RemainCant!.text);                 // the four daily horde missions

        row.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 3; i++) game.World.Step(1f / 60f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Assert.True(hub.missionsPanel!.activeSelf);
        var core = hub.missionsPanel.GetComponentInChildren<MissionsCore>()!;
        // The dash in the prefix keeps the match to world 1, since an id such as "11-1" does not
        // start with "1-". The core tab must show one row for each of these cities.
        var cities = CampaignProgress.Cities().Count(c => c.Id.StartsWith("1-", StringComparison.Ordinal));
        Assert.Equal(cities, core.items.Count);
        Assert.Equal("1-1", core.ItemSelected);
        Assert.NotEqual("", core.DescriptionCity!.text);

        hub.missionsPanel.GetComponentInChildren<TabControl>()!.SelectTab("Daily");
        for (int i = 0; i < 3; i++) game.World.Step(1f / 60f);
        var extra = hub.missionsPanel.GetComponentInChildren<MissionsExtra>()!;
        Assert.Equal(new[] { "5", "10", "20", "40", "WatchAD" }, extra.items.Select(g => g.GetComponent<ItemMission>()!.key));
        Assert.Equal("NEW MISSIONS IN 1.00:00", extra.DescriptionCity!.text); // the first reset was just now

        // The key is held for one frame, so that the step sees it go down, and then released, so
        // that it is not still down in later frames.
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        game.World.Step(1f / 60f);
        Assert.False(hub.missionsPanel.activeSelf);
    }

    /// <summary>A row chosen shows its mark and takes it from every other row of its tab; all rows sit in the missions panel.</summary>
    [Fact]
    public void In_the_shipped_home_castle_a_chosen_mission_row_alone_shows_its_mark()
    {
        using var game = new TestGame();
        game.Launch();
        GameClock.NowProvider = () => game.Now;
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        GameObject.Find("MenuRow")!.transform.Find("Missions")!.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 3; i++) game.World.Step(1f / 60f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var core = hub.missionsPanel!.GetComponentInChildren<MissionsCore>()!;
        var world = EngineObject.FindObjectsOfType<ItemMission>();
        // Both searches must give the same rows in the same order, so a row living outside the
        // missions panel would fail here.
        Assert.Equal(world, game.World.FindObjectsOfTypeUnder<ItemMission>(hub.missionsPanel));
        var shown = world.Where(r => r.ItemsO == core.gameObject).ToList();
        Assert.True(shown.Count > 2);
        // The third row is chosen before the first, so the second pass also shows that the mark
        // leaves the row chosen in the first pass. That is why more than two rows are needed
        // above.
        foreach (var chosen in new[] { shown[2], shown[0] })
        {
            chosen.Select();
            Assert.Equal(chosen.key, core.ItemSelected);
            Assert.Equal(new[] { chosen }, shown.Where(r => r.SelectEff!.activeSelf));
        }
    }

    [Fact]
    public void In_the_shipped_home_castle_the_fifth_horde_of_the_day_lights_the_missions_button()
    {
        using var game = new TestGame();
        game.Launch();
        GameClock.NowProvider = () => game.Now;
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.Equal("5|0,10|0,20|0,40|0", SaveManager.GetString("Missions4"));
        var alert = GameObject.Find("MenuRow")!.transform.Find("Missions")!.GetComponent<MissionAlertControl>()!;

        int start = SaveManager.GetInt("DailyResetLevel");
        // The day's hordes are the castle level less the level stored at the daily reset. Starting
        // from that stored level gives 4 before the win and 5 after it, whatever level the new
        // game begins at.
        SaveManager.SetInt("InfiniteLevel", start + 4);    // four hordes won today
        Manager._instance!.WinGameInfinite();                // the fifth
        alert.CheckMissions();

        // Only the mission for 5 hordes turns to 1. It lights the glow and leaves the count, which
        // falls from 4 to 3 because a claimable mission is no longer one to do.
        Assert.Equal("5|1,10|0,20|0,40|0", SaveManager.GetString("Missions4"));
        Assert.True(alert.Glow!.activeSelf);
        Assert.Equal("3", alert.RemainCant!.text);
    }
}
