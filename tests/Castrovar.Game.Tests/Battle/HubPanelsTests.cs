/*
 * Exercises the panels a Manager opens and closes (deck bars, battle HUD, pause, options, repair,
 * tower interface) and several small self-running displays such as the countdown, the boss warning
 * and the rising gold text. The Manager tests build their hub through the Hub helper, which resets
 * the world and supplies four deck bars, while the others reset the world themselves. Calls that
 * act at once are checked straight away; delayed effects are checked after HubFixture has stepped
 * frames or seconds.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class HubPanelsTests
{
    /// <summary>
    /// Resets the world before building, so a test passes its panels in through setup or creates
    /// scene objects after this call. Setup runs last and can therefore replace a deck bar.
    /// </summary>
    private static Manager Hub(Action<Manager>? setup = null)
    {
        HubFixture.Reset();
        return HubFixture.Hub(h =>
        {
            h.DeckInfo3 = new GameObject("Deck3");
            h.DeckInfo4 = new GameObject("Deck4");
            h.DeckInfo5 = new GameObject("Deck5");
            h.DeckInfo6 = new GameObject("Deck6");
            setup?.Invoke(h);
        });
    }

    /// <summary>
    /// Counting stops at the first slot that is empty, "Blocked" or "Unblocked". The first row has
    /// two units before its gap and gets the three-slot bar, the smallest one here; four, five and
    /// six leading units get the bar of that number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MilitiaUnit", "LightArcher", "Unblocked", "LightGolem", "", "" }, "Deck3")]
    [InlineData(new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Lancer", "Blocked", "Blocked" }, "Deck4")]
    [InlineData(new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Lancer", "Vicking", "" }, "Deck5")]
    [InlineData(new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Lancer", "Vicking", "Golem" }, "Deck6")]
    public void Deck_information_fits_the_leading_filled_slots(string[] slots, string panel)
    {
        var hub = Hub();
        SaveManager.SetInt("SlotsMax", 6);
        // Slot keys count from one, so the array's index 0 is saved as SUSlot1.
        for (int i = 0; i < slots.Length; i++) SaveManager.SetString("SUSlot" + (i + 1), slots[i]);
        hub.CheckDeckInfo();
        Assert.Equal(panel, hub.DeckInfoActive!.name);
    }

    [Fact]
    public void A_full_deck_of_six_shows_the_six_slot_bar_in_battle()
    {
        var hub = Hub();
        SaveManager.SetInt("SlotsMax", 6);
        for (int i = 1; i <= 6; i++) SaveManager.SetString("SUSlot" + i, "Unit" + i);
        // New objects start active, so the bars are switched off first; otherwise the check on
        // DeckInfo6 would pass without the call doing anything.
        foreach (var d in new[] { hub.DeckInfo3, hub.DeckInfo4, hub.DeckInfo5, hub.DeckInfo6 }) d!.SetActive(false);
        // The slots were saved after the hub was made and CheckDeckInfo is not called here, so
        // this call has to work out the fitting bar from the save by itself.
        hub.ShowBattleMultiplayer();
        Assert.True(hub.DeckInfo6!.activeSelf);
        Assert.False(hub.DeckInfo3!.activeSelf);
        hub.HideBattleMultiplayer();
        Assert.False(hub.DeckInfo6.activeSelf);
    }

    [Fact]
    public void Home_castle_switch_trades_the_castle_view_for_the_battle_hud()
    {
        var hub = Hub(h =>
        {
            h.WaveInfo = HubFixture.Panel("WaveInfo");
            h.SpecialUnitsDefense = HubFixture.Panel("Abilities");
            h.CastleInfo = new GameObject("CastleInfo");
            h.ConquerButton = new GameObject("Conquer");
        });
        // Set by hand, so that the false after HideBattle shows that HideBattle clears the flag.
        hub.onBattle = true;
        hub.ShowBattle();
        // The test saves no deck, yet DeckInfoActive must still point to a bar that ShowBattle can
        // switch on.
        Assert.True(hub.WaveInfo!.activeSelf && hub.SpecialUnitsDefense!.activeSelf && hub.DeckInfoActive!.activeSelf);
        Assert.False(hub.CastleInfo!.activeSelf || hub.ConquerButton!.activeSelf);

        hub.HideBattle();
        Assert.False(hub.onBattle);
        Assert.False(hub.WaveInfo.activeSelf || hub.SpecialUnitsDefense.activeSelf || hub.DeckInfoActive.activeSelf);
        Assert.True(hub.CastleInfo.activeSelf && hub.ConquerButton!.activeSelf);
    }

    [Fact]
    public void Pause_and_continue_restore_the_game()
    {
        var hub = Hub(h => h.panel_pause = HubFixture.Panel("Pause"));
        // Pausing stops game time through the global Time.timeScale, so ConTinue has to put it
        // back to 1 or everything that runs on scaled time would stay frozen. DeniedClick goes on
        // and off together with the panel.
        hub.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(hub.panel_pause!.activeSelf && hub.DeniedClick!.activeSelf);
        hub.ConTinue();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hub.panel_pause.activeSelf || hub.DeniedClick.activeSelf);
    }

    [Fact]
    public void Resume_fades_the_options_out_a_tenth_later()
    {
        var hub = Hub(h => h.panel_option = HubFixture.Panel("Options"));
        hub.Option();
        Assert.True(hub.panel_option!.activeSelf);
        hub.Resume();
        // Resume only starts the closing: the panel is still active right after the call and is
        // gone once 0.12 s, just over the tenth of a second, have passed.
        Assert.True(hub.panel_option.activeSelf);
        HubFixture.Seconds(0.12f);
        Assert.False(hub.panel_option.activeSelf);
        Assert.False(hub.DeniedClick!.activeSelf);
    }

    [Fact]
    public void Repair_panel_pauses_and_hands_the_tower_over()
    {
        var hub = Hub(h =>
        {
            h.panel_repair_confirmation = HubFixture.Panel("Repair");
            // The hub passes the tower on through this component, so the panel object must carry
            // it.
            h.panel_repair_confirmation.AddComponent<RepairConfirmationPanel>();
        });
        var tower = new GameObject("Tower");
        hub.OpenConfirmationRepairPanel(tower);
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(tower, hub.panel_repair_confirmation!.GetComponent<RepairConfirmationPanel>()!.TowerToRepair);
        // Confirming the repair both closes the panel and restarts game time, which opening it had
        // stopped.
        hub.Repair(tower);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hub.panel_repair_confirmation.activeSelf);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 90.5 s gives 1 minute and 30 seconds. Hours are dropped
    /// as well: 3725 s is 62 minutes and 5 seconds, and the minutes wrap at 60 to show 02:05.
    /// </summary>
    [Theory]
    [InlineData(90.5f, "01:30")]
    [InlineData(0.4f, "00:00")]
    [InlineData(3725f, "02:05")]
    public void Countdown_shows_minutes_and_seconds(float left, string shown) =>
        Assert.Equal(shown, SliderFillTimerMulti.Format(left));

    [Fact]
    public void Countdown_keeps_its_last_text_once_the_clock_is_below_zero()
    {
        HubFixture.Reset();
        var spawner = new GameObject("Event").AddComponent<WaveSpawnManagerEvent>();
        var clock = new GameObject("Clock").AddComponent<SliderFillTimerMulti>();
        clock.TimerText = new GameObject("Text").AddComponent<Text>();
        clock.wavesEvent = spawner;
        HubFixture.Frames(1);      // the spawner sets its clock up when it starts
        spawner.StartWaves = true; // the clock runs (before the start it is held at its total)
        spawner.TimeLeft = 0.4f;
        HubFixture.Frames(1);
        Assert.Equal("00:00", clock.TimerText.text);
        // A negative time must not reach the label, which keeps the text written at 0.4 s.
        spawner.TimeLeft = -0.1f;
        HubFixture.Frames(1);
        Assert.Equal("00:00", clock.TimerText.text);
    }

    [Fact]
    public void Boss_warning_shows_once_for_its_lifetime()
    {
        HubFixture.Reset();
        var warning = new GameObject("Warning").AddComponent<BossWarning>();
        warning.gameObject.SetActive(false);
        warning.LifeTime = 2;
        warning.EnableWarning();
        HubFixture.Seconds(1f);
        // The second call comes 1 s into a lifetime of 2 s and must not extend it. At 2.1 s the
        // warning has to be hidden; a restarted timer would keep it up until 3 s.
        warning.EnableWarning();
        HubFixture.Seconds(1.1f);
        Assert.False(warning.gameObject.activeSelf);
        // No timer may be left over from the second call, as it could hide a later warning too
        // early.
        Assert.False(warning.IsInvoking());
    }

    [Fact]
    public void A_second_tap_on_a_tower_node_removes_its_interface()
    {
        var ui = Resources.CreateAsset("BuildMenu");
        var hub = Hub(h => h._Interface = ui);
        var node = new GameObject("Node").AddComponent<NodeTower>();
        node.transform.position = new Vector3(3f, 1f, 0f);
        hub.ShowInterface(node);
        // The clone is looked up as a child named "Interface", not by its asset's name, and the
        // second tap finds it in the same place.
        var created = node.transform.Find("Interface");
        Assert.NotNull(created);
        Assert.Equal(new Vector3(3f, 1f, 0f), created.position);
        hub.ShowInterface(node);
        // Destruction takes effect at the end of a frame, so one is stepped before checking that
        // the child is gone.
        HubFixture.Frames(1);
        Assert.Null(node.transform.Find("Interface"));
    }

    [Fact]
    public void Closing_a_tower_interface_switches_off_the_tower_canvas_only_when_it_is_on()
    {
        var ui = Resources.CreateAsset("BuildMenu");
        var hub = Hub(h => h._Interface = ui);
        var canvas = new GameObject("Canvas_Tower").AddComponent<Canvas>();
        var node = new GameObject("Node").AddComponent<NodeTower>();
        hub.ShowInterface(node);
        Assert.True(canvas.enabled, "opening leaves the canvas as it is");
        hub.ShowInterface(node);
        Assert.False(canvas.enabled);

        // a hidden canvas object keeps its canvas enabled: only an active, enabled one is switched off
        canvas.enabled = true;
        canvas.gameObject.SetActive(false);
        // Lets the interface removed by the earlier tap disappear, so that the next two taps open
        // and close a new one.
        HubFixture.Frames(1);
        hub.ShowInterface(node);
        hub.ShowInterface(node);
        Assert.True(canvas.enabled);
    }

    [Fact]
    public void Start_information_of_an_unknown_mode_is_logged()
    {
        HubFixture.Reset();
        using var log = Log.Capture();
        var info = new GameObject("Info");
        // The object is inactive while type is set, so the component wakes with the value already
        // in place; 9 stands for a mode it does not know.
        info.SetActive(false);
        info.AddComponent<InfoStart>().type = 9;
        info.SetActive(true);
        Assert.True(log.Contains("Incorrect intelligence level."));
    }

    [Fact]
    public void Rising_gold_text_moves_up_and_goes_away()
    {
        HubFixture.Reset();
        var gold = new GameObject("Gold").AddComponent<DeathGold>();
        HubFixture.Frames(10);
        Assert.True(gold.transform.localPosition.Y > 0.05f);
        HubFixture.Seconds(0.6f);
        // Uses the == operator because a destroyed engine object compares equal to null while the
        // C# reference itself is still set, which Assert.Null would look at.
        Assert.True(gold == null);
    }
}
