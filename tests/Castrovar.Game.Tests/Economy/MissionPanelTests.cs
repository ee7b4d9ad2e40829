/*
 * Drives the missions panel through MissionsKit: a test writes the store, opens the panel, selects
 * a row, taps claim and then checks the rows, the gold and the stored lists. A row's state is 2
 * when claimable, 1 when open, 0 when pending and -1 when done, and rows are sorted from high to
 * low. The Core tab shows cities to conquer, and the Extra tab shows the daily and other missions,
 * whose row type is the number of the list it comes from. The panel reads the store when it is
 * started, so a later change needs StartPanel and a frame before it shows. The last test checks
 * the launched game frame by frame.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The shipped missions panel: its two tabs' rows, order, pages, texts, countdowns and claims.</summary>
public class MissionPanelTests
{
    /// <summary>
    /// World 1 is begun and world 2, stored with 0, is not, so only cities of world 1 get rows. Of
    /// its three open cities just 1-1 is in "Missions1" and so carries a reward.
    /// </summary>
    private static readonly (string, object)[] NewGame =
    {
        ("Worlds", "1|1-1,2|0"), ("Levels", "1-1|1,1-2|0,1-3|0,1-11|1,1-21|1"), ("Missions1", "1-1"),
    };

    /// <summary>
    /// An open city needs its entry in "Missions1" to reach state 1, so 1-11 and 1-21 rank with the
    /// pending ones and keep their "Levels" order. The first row is selected on opening, yet its
    /// claim is off because state 1 means still to conquer.
    /// </summary>
    [Fact]
    public void A_new_game_lists_its_cities_open_first_then_pending()
    {
        var k = MissionsKit.Create(NewGame);
        k.Open();
        var rows = k.Rows(k.Core);
        Assert.Equal(new[] { "1-1", "1-2", "1-3", "1-11", "1-21" }, rows.Select(r => r.key));
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, rows.Select(r => r.state));  // 1-11 and 1-21 are open but not owed
        Assert.Equal("TAKE " + MissionText.Get("CityName1-1").ToUpperInvariant(), MissionsKit.Label(rows[0]));
        Assert.Equal("CONQUER THE CITY BEFORE", MissionsKit.Label(rows[1]));
        Assert.False(rows[1].GetComponent<Button>()!.interactable);
        Assert.Equal("1-1", k.Core.ItemSelected);
        Assert.Contains("50 GOLD", k.Core.Description!.text);
        Assert.False(k.ClaimOn(k.Core));
        Assert.True(rows[0].SelectEff!.activeSelf);
    }

    /// <summary>
    /// City 1-1 is conquered and owed (2), 1-2 is open and owed (1), and 1-3 is shut (0). Claiming
    /// takes 1-1 out of "Missions1", which is the record that the reward is due; its row then falls
    /// to -1 and moves to the end.
    /// </summary>
    [Fact]
    public void A_conquered_city_is_claimed_once_through_a_chest_and_the_next_city_is_owed()
    {
        var k = MissionsKit.Create(("Worlds", "1|1-2,2|0"), ("Levels", "1-1|2,1-2|1,1-3|0"), ("Missions1", "1-1,1-2"));
        k.Open();
        var rows = k.Rows(k.Core);
        Assert.Equal(new[] { ("1-1", 2), ("1-2", 1), ("1-3", 0) }, rows.Select(r => (r.key, r.state)));
        Assert.True(k.ClaimOn(k.Core));
        int gold = k.Gold;

        k.TapClaim(k.Core);

        Assert.Equal("1-2", SaveManager.GetString("Missions1"));
        Assert.Equal(gold + 50, k.Gold);
        Assert.True(k.Hub.panelChestOpen!.activeSelf);
        Assert.Equal(1, k.Chest.chestType);
        rows = k.Rows(k.Core);
        Assert.Equal(new[] { ("1-2", 1), ("1-3", 0), ("1-1", -1) }, rows.Select(r => (r.key, r.state)));
        Assert.Equal("COMPLETE", MissionsKit.Label(rows[2]));

        // a second tap (the button left on, or a row selected again) pays nothing
        k.Core.ItemSelected = "1-1";
        k.Core.reward = 50;
        k.TapClaim(k.Core);
        Assert.Equal(gold + 50, k.Gold);
        Assert.Equal(0, Chest.Pending);
        Assert.Equal("1-2", SaveManager.GetString("Missions1"));
    }

    /// <summary>
    /// In the first case 1-1 and 1-2 are both lost again (3), but only 1-1 is still owed, so it is
    /// claimable while 1-2 counts as done. The core rows thus treat 3 like 2 as conquered, unlike
    /// the daily row of a lost city, which stays open until the city is held again.
    /// </summary>
    [Theory]
    // "Levels" of 1-1 to 1-3, "Missions1": the core rows as sorted, with their states (2 claimable, 1 open, -1 done)
    [InlineData("1-1|3,1-2|3,1-3|1", "1-1,1-3", "1-1:2,1-3:1,1-2:-1")] // a lost city still owed is claimable, one no longer owed done
    [InlineData("1-1|2,1-2|2,1-3|1", "1-2,1-3", "1-2:2,1-3:1,1-1:-1")]
    public void A_taken_city_counts_for_the_core_missions_whether_it_is_held_or_lost_since(string levels, string owed, string rows)
    {
        var k = MissionsKit.Create(("Worlds", "1|1-3,2|0"), ("Levels", levels), ("Missions1", owed));
        k.Open();
        Assert.Equal(rows, string.Join(",", k.Rows(k.Core).Select(r => r.key + ":" + r.state)));
    }

    /// <summary>
    /// The panel first opens on a claimable row, so the claim button is known to be on before the
    /// rows go. The rebuild must then clear the selection and the button, and the reward stays owed
    /// in "Missions1".
    /// </summary>
    [Fact]
    public void A_panel_without_rows_turns_its_claim_off_and_a_tap_pays_nothing()
    {
        var k = MissionsKit.Create(("Worlds", "1|1-2"), ("Levels", "1-1|2"), ("Missions1", "1-1"));
        k.Open();
        Assert.True(k.ClaimOn(k.Core));
        SaveManager.SetString("Worlds", "1|0");            // no begun world any more
        k.Core.StartPanel(true);
        k.Menu.Step(1);
        Assert.Empty(k.Core.items);
        Assert.False(k.ClaimOn(k.Core));
        Assert.Equal("", k.Core.ItemSelected);
        int gold = k.Gold;
        k.TapClaim(k.Core);
        Assert.Equal(gold, k.Gold);
        Assert.Equal("1-1", SaveManager.GetString("Missions1"));
    }

    /// <summary>
    /// The chest panel is what pays the reward, so a claim must find it before it strikes the city
    /// from "Missions1"; in the other order the player would lose the reward unpaid.
    /// </summary>
    [Fact]
    public void Without_a_chest_panel_to_pay_it_nothing_is_claimed()
    {
        var k = MissionsKit.Create(("Worlds", "1|1-2"), ("Levels", "1-1|2,1-2|1"), ("Missions1", "1-1,1-2"));
        k.Hub.panelChestOpen = null;
        k.Open();
        int gold = k.Gold;
        k.TapClaim(k.Core);
        Assert.Equal("1-1,1-2", SaveManager.GetString("Missions1"));    // still owed, to be claimed where it can be paid
        Assert.Equal(gold, k.Gold);
    }

    /// <summary>
    /// Cities 1-3, 1-6 and 1-9 are conquered, and 1-6 is not owed, which makes three claimable
    /// rows, seven pending and one done. "2-1" stands first in "Levels" but sorts after 1-9,
    /// because the worlds' order comes first. With four rows a page, row 5 falls on page 5 / 4 = 1
    /// in slot 5 % 4 = 1.
    /// </summary>
    [Fact]
    public void Rows_sort_by_state_keep_their_order_within_a_state_and_fill_pages_in_slots()
    {
        var levels = string.Join(",", Enumerable.Range(1, 10).Select(c => $"1-{c}|" + (c % 3 == 0 ? "2" : "0")));
        var k = MissionsKit.Create(("Worlds", "1|1-1,2|2-1"), ("Levels", "2-1|2," + levels), ("Missions1", "1-3,1-9,2-1"));
        // The page size has to be set before the panel opens, since opening lays out the rows.
        k.Core.missionsxPage = 4;
        k.Open();
        var rows = k.Rows(k.Core);
        Assert.Equal(11, rows.Count);
        // claimable first (world order, then "Levels" order), then pending, then done
        Assert.Equal(new[] { "1-3", "1-9", "2-1", "1-1", "1-2", "1-4" }, rows.Take(6).Select(r => r.key));
        Assert.Equal("1-6", rows[^1].key);
        var pages = Enumerable.Range(0, k.Core.parentO!.transform.childCount).Select(i => k.Core.parentO.transform.GetChild(i)).ToList();
        Assert.Equal(new[] { 4, 4, 3 }, pages.Select(p => p.childCount));
        Assert.Same(pages[1], rows[5].transform.parent);
        Assert.Equal(k.Core.itemPosition[1].Y, rows[5].GetComponent<RectTransform>()!.anchoredPosition.Y);
    }

    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>
    /// Opens the daily tab at noon with five hordes won since the reset (30 - 25) and the invasion
    /// window shut. The two reset times lie five minutes apart, so a countdown taken from the wrong
    /// one would show. The caller's entries come after the defaults and replace those with the same
    /// key. The panel opens on the core tab, so the daily one has to be chosen.
    /// </summary>
    private static MissionsKit Daily(params (string, object)[] store)
    {
        var all = new List<(string, object)>
        {
            ("Worlds", "1|1-3"), ("Levels", "1-1|2,1-2|2,1-3|1"), ("Missions1", ""), ("InfiniteLevel", 30), ("DailyResetLevel", 25),
            ("DailyReset", StoreDates.ToStore(Noon.AddHours(-2).AddMinutes(-5))), ("DailyResetInvasion", StoreDates.ToStore(Noon.AddHours(-2))),
            ("Missions4", "5|0,10|0,20|0,40|0"), ("InvasionsMax", 2), ("ResetUmbralMin", "18:00"), ("ResetUmbralMax", "22:00"),
        };
        all.AddRange(store);
        var k = MissionsKit.Create(all.ToArray());
        k.Now = Noon;
        k.Open();
        k.ShowDaily();
        return k;
    }

    /// <summary>
    /// Both kind and key are needed to name a row, and Single fails the test if the row is missing
    /// or listed twice.
    /// </summary>
    private static ItemMission Row(MissionsKit k, int kind, string key) => k.Rows(k.Extra).Single(r => r.type == kind && r.key == key);

    /// <summary>
    /// The frame after the selection lets the description and the claim button catch up with the
    /// chosen row.
    /// </summary>
    private static void SelectRow(MissionsKit k, ItemMission row)
    {
        row.Select();
        k.Menu.Step(1);
    }

    /// <summary>
    /// The reward is ten gold a horde. For the 10 mission, 10 - (30 - 25) leaves 5 hordes, and at
    /// level 35 none are left, so the note goes away. The reset was at 09:55, so at noon 21 hours
    /// 55 minutes of the 24 remain.
    /// </summary>
    [Fact]
    public void Daily_hordes_count_their_hordes_left_and_show_the_reset_countdown()
    {
        var k = Daily();
        Assert.Equal(new[] { 50, 100, 200, 400 }, new[] { "5", "10", "20", "40" }.Select(n => Row(k, 4, n).reward));
        SelectRow(k, Row(k, 4, "10"));
        Assert.EndsWith("(5 HORDES LEFT)", k.Extra.Description!.text);
        Assert.Equal("NEW MISSIONS IN 21:55", k.Extra.DescriptionCity!.text);
        Assert.False(k.ClaimOn(k.Extra));

        SaveManager.SetInt("InfiniteLevel", 35);
        SelectRow(k, Row(k, 4, "10"));
        Assert.DoesNotContain("LEFT", k.Extra.Description!.text);
    }

    [Fact]
    public void An_unreadable_reset_date_shows_no_countdown_and_the_refresh_goes_on()
    {
        var k = Daily(("DailyReset", "garbage"), ("Missions10", "WatchAD|1"));
        SelectRow(k, Row(k, 10, "WatchAD"));
        Assert.Equal("", k.Extra.DescriptionCity!.text);
        Assert.True(k.ClaimOn(k.Extra));                    // the claim button still follows the mission
        Assert.True(k.Extra.IsInvoking(nameof(MissionsExtra.RefreshDescription)));
        SaveManager.SetString("DailyReset", StoreDates.ToStore(Noon.AddHours(-1)));
        // The row is not selected again, so the new text can only come from the repeating refresh.
        // The steps cover one refresh period at 60 frames a second with two frames to spare, and a
        // reset one hour ago leaves 23:00.
        k.Menu.Step((int)(MissionsExtra.RefreshSeconds * 60) + 2);
        Assert.Equal("NEW MISSIONS IN 23:00", k.Extra.DescriptionCity!.text);
    }

    /// <summary>
    /// The reward follows the castle level, here 12 x 10 = 120. A claim changes the stored state
    /// from 1 to 2 and the row to -1, and a second tap on the finished row adds no gold.
    /// </summary>
    [Fact]
    public void The_daily_video_pays_ten_times_the_castle_level_once()
    {
        var k = Daily(("Missions10", "WatchAD|1"), ("InfiniteLevel", 12));
        var row = Row(k, 10, "WatchAD");
        Assert.Equal((120, 2), (row.reward, row.state));
        SelectRow(k, row);
        int gold = k.Gold;
        k.TapClaim(k.Extra);
        Assert.Equal("WatchAD|2", SaveManager.GetString("Missions10"));
        Assert.Equal(gold + 120, k.Gold);
        Assert.Equal(-1, Row(k, 10, "WatchAD").state);
        SelectRow(k, Row(k, 10, "WatchAD"));
        Assert.False(k.ClaimOn(k.Extra));
        k.TapClaim(k.Extra);
        Assert.Equal(gold + 120, k.Gold);
    }

    /// <summary>
    /// Here a city at 3 in "Levels" is open and one back at 2 is claimable. A claim removes the id
    /// from "Missions2" instead of marking it taken, so the row disappears where a claimed video
    /// row stays as done.
    /// </summary>
    [Fact]
    public void A_lost_city_is_open_until_retaken_then_claimed_and_gone()
    {
        var k = Daily(("Levels", "1-1|2,1-2|3,1-3|1"), ("Missions2", "1-2"));
        Assert.Equal(1, Row(k, 2, "1-2").state);
        SaveManager.SetString("Levels", "1-1|2,1-2|2,1-3|1");
        k.Extra.StartPanel(true);
        k.Menu.Step(1);
        var row = Row(k, 2, "1-2");
        Assert.Equal(2, row.state);
        SelectRow(k, row);
        Assert.True(k.ClaimOn(k.Extra));
        int gold = k.Gold;
        k.TapClaim(k.Extra);
        Assert.Equal(gold + 50, k.Gold);
        Assert.Equal("", SaveManager.GetString("Missions2"));
        Assert.DoesNotContain(k.Rows(k.Extra), r => r.type == 2);
    }

    /// <summary>
    /// The entries of one world share a single row whose key is the world's number. Both were
    /// repelled, so the row is claimable, and the claim marks both entries 2. At noon the countdown
    /// to midnight reads 12:00.
    /// </summary>
    [Fact]
    public void A_repelled_world_outside_the_window_is_listed_claimable_and_counts_down_to_the_next_day()
    {
        var k = Daily(("Missions3", "1-2|1,1-5|1"));
        var row = Row(k, 3, "1");
        Assert.Equal((2, 50), (row.state, row.reward));
        SelectRow(k, row);
        Assert.Equal("AVAILABLE FOR 12:00", k.Extra.DescriptionCity!.text);
        k.TapClaim(k.Extra);
        Assert.Equal("1-2|2,1-5|2", SaveManager.GetString("Missions3"));
        Assert.DoesNotContain(k.Rows(k.Extra), r => r.type == 3);   // taken, and the window is shut

        // in the evening window (castle above level 11) the taken world shows again, for tomorrow
        k.Now = Noon.AddHours(7);
        k.Extra.StartPanel(true);
        k.Menu.Step(1);
        SelectRow(k, Row(k, 3, "1"));
        Assert.Equal("NEW INVASIONS TOMORROW", k.Extra.DescriptionCity!.text);
    }

    [Fact]
    public void Claimable_rows_come_first_in_kind_order_and_a_feat_sorts_before_an_open_city()
    {
        var k = Daily(("Levels", "1-1|2,1-2|3,1-3|2"), ("Missions2", "1-2,1-3"), ("Missions4", "5|1,10|0"), ("Missions3", "1-2|1,1-5|1"),
            ("Missions5", "11|1"), ("Missions6", "Gate-10|1"), ("Missions7", "World1|1"), ("Missions8", "UnitsFullGroup2|1"),
            ("Missions9", "Buy10|1"), ("Missions10", "WatchAD|1"));
        // TakeWhile stops at the first row that is not claimable, so a claimable row sorted behind
        // an open one would be missing from the list and fail the check. Kind 4 comes before kind
        // 3 in the expected order.
        var claimable = k.Rows(k.Extra).TakeWhile(r => r.state == 2).Select(r => r.type).ToArray();
        Assert.Equal(new[] { 2, 4, 3, 5, 6, 7, 8, 9, 10 }, claimable);
        var open = k.Rows(k.Extra).Where(r => r.state == 1).Select(r => (r.type, r.key)).ToArray();
        Assert.Equal(new[] { (2, "1-2"), (4, "10") }, open);
        Assert.Equal("BOSS BEATEN: REWARD READY", MissionsKit.Label(Row(k, 5, "11")));
    }

    /// <summary>
    /// The panel is closed while the daily tab is showing, so the second opening proves that it
    /// returns to the core tab and does not keep the last one.
    /// </summary>
    [Fact]
    public void The_hub_opens_the_panel_on_its_core_tab_and_Escape_closes_it()
    {
        var k = MissionsKit.Create(NewGame);
        k.Open();
        k.ShowDaily();
        k.Hub.HideMissions();
        k.Open();
        Assert.True(k.Core.gameObject.activeInHierarchy);
        Assert.False(k.Extra.gameObject.activeInHierarchy);
        k.Menu.PressEscape();
        Assert.False(k.Panel.activeSelf);
    }

    /// <summary>
    /// The shipped home castle makes the core tab's rows ahead while the panel is hidden, and its first opening wakes
    /// only the rows on the pages a player can reach; every row drawn in the view's window is awake with the look its
    /// state gives, a glide across the pages wakes the rest, and a second opening does the same.
    /// </summary>
    [Fact]
    public void The_missions_panel_opens_on_rows_made_ahead_with_the_pages_in_sight_awake()
    {
        using var game = new Core.TestGame();
        game.Launch();
        GameClock.NowProvider = () => game.Now;
        game.RunToHomeCastle();
        for (int i = 0; i < 60; i++) game.World.Step(1f / 60f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var panel = hub.missionsPanel!;
        var core = panel.GetComponentInChildren<MissionsCore>(true)!;
        Assert.False(panel.activeSelf);
        // Inactive rows are included because the panel is still hidden. The set is taken before
        // the opening, so a row missing from it later must have been made during the opening.
        var ahead = panel.GetComponentsInChildren<ItemMission>(true).Select(r => r.gameObject).ToHashSet();
        var view = core.parentO!.GetComponentInParent<HorizontalScrollSnap>()!;

        int draws = 0, inSight = 0;
        var render = game.World.Render;
        // Wraps the game's render callback, so the checks run on each frame as it is drawn and not
        // just after a step, when a late fix could hide a wrong frame. The previous callback is
        // still called at the end.
        game.World.Render = () =>
        {
            if (panel.activeInHierarchy && core.gameObject.activeInHierarchy)
            {
                draws++;
                // Brings the layout up to date first, as the overlap test below needs the rows'
                // current screen positions.
                Canvas.ForceUpdateCanvases();
                var window = RectTransform.Of(view.gameObject).screenRect;
                foreach (var row in core.items.Where(r => window.Overlaps(RectTransform.Of(r).screenRect)))
                {
                    inSight++;
                    Assert.True(row.activeInHierarchy, row.name + " shows asleep");
                    var shown = Shown(row);
                    // Applying the state again must change nothing; if it did, the row had been
                    // drawn with an outdated caption, background or button.
                    row.GetComponent<ItemMission>()!.ShowState();
                    Assert.Equal(shown, Shown(row)); // its look was set before it showed
                }
            }
            render?.Invoke();
        };

        hub.ShowMissions();
        game.World.Step(1f / 60f);
        Assert.Equal(1, draws);
        int perPage = core.missionsxPage;
        // Makes sure that the core tab has more pages than can be awake at the opening; with
        // fewer, the check for sleeping rows would say nothing.
        Assert.True(core.items.Count > (2 * MissionRows.AwakeAround + 2) * perPage, "too few rows to leave some asleep: " + core.items.Count);
        Assert.All(core.items, r => Assert.Contains(r, ahead)); // no row copied in the opening
        // Rows fill the pages in order, so the index divided by the rows per page gives a row's
        // page. Awake pages may reach AwakeAround pages beyond the first and last page in the
        // view's window.
        var awake = core.items.Where(r => r.activeSelf).Select(r => core.items.IndexOf(r) / perPage).Distinct().ToList();
        var (first, last) = UpgradePager.WindowOf(view);
        Assert.Contains(0, awake);
        Assert.All(awake, p => Assert.InRange(p, first - MissionRows.AwakeAround, last + MissionRows.AwakeAround));
        Assert.True(core.AnyAsleep);

        view.GoToScreen(view.PageCount - 1);
        for (int f = 0; f < 120; f++) game.World.Step(1f / 60f);
        view.GoToScreen(0);
        for (int f = 0; f < 120; f++) game.World.Step(1f / 60f);
        // This counts sightings and not different rows, as a row in view adds one in each drawn
        // frame. It guards against glides in which the checks above hardly ran.
        Assert.True(inSight > core.items.Count, "the glides showed too few rows");
        Assert.False(core.AnyAsleep);
        Assert.All(core.items, r => Assert.True(r.activeInHierarchy, r.name));

        hub.HideMissions();
        for (int f = 0; f < 30; f++) game.World.Step(1f / 60f);
        Assert.False(panel.activeSelf);
        // The counter has gone up with each frame drawn since the first opening, so it starts
        // again to show that the second opening is also drawn within its first step.
        draws = 0;
        hub.ShowMissions();
        game.World.Step(1f / 60f);
        Assert.Equal(1, draws);
        for (int f = 0; f < 60; f++) game.World.Step(1f / 60f);
        Assert.False(core.AnyAsleep);
        Assert.All(core.items, r => Assert.True(r.activeInHierarchy, r.name));
    }

    /// <summary>A row's caption, background and button as shown now.</summary>
    private static (string, Sprite?, bool) Shown(GameObject row) =>
        (MissionsKit.Label(row.GetComponent<ItemMission>()!), row.GetComponent<Image>()?.sprite, row.GetComponent<Button>()?.interactable ?? false);

}
