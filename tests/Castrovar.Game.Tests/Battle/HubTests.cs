/*
 * Follows a Manager hub through its life: the home castle's locked buttons, the poll that watches
 * the wonder in a conquest, the loss of hearts, the battle money and the shared instance.
 * isStarted, isFinishing, life and _instance are static, so each test begins with HubFixture.Reset
 * to keep state from leaking between tests. Timed behaviour is checked by stepping to just before
 * and just after the moment it is due.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class HubTests
{
    /// <summary>
    /// Builds a hub with infinite set, which makes it the home castle. The buttons are held in
    /// locals first because a lambda cannot capture out parameters.
    /// </summary>
    private static Manager HomeHub(out GameObject startButton, out GameObject options)
    {
        GameObject button = new("StartSpawn"), opt = new("OptionBtn");
        var hub = HubFixture.Hub(h =>
        {
            h.infinite = true;
            h.StartSpawnButton = button;
            h.OptionBtn = opt;
        });
        startButton = button;
        options = opt;
        return hub;
    }

    [Fact]
    public void Home_castle_buttons_are_hidden_at_creation_and_shown_a_tenth_later_when_online_data_is_ready()
    {
        HubFixture.Reset();
        HubFixture.Online(true);
        var hub = HomeHub(out var start, out var options);
        Assert.False(start.activeSelf);
        Assert.False(options.activeSelf);
        Assert.True(Manager.isStarted == false);

        // Half of the delay: the buttons must still be hidden here, and the next step takes the
        // total to 0.15 s, past the tenth of a second.
        HubFixture.Seconds(0.05f);
        Assert.False(start.activeSelf);
        HubFixture.Seconds(0.1f);
        Assert.True(start.activeSelf);
        Assert.True(options.activeSelf);
        Assert.True(Manager.isStarted, "the home castle arms its deploys on its first frame");
        Assert.Same(hub, Manager._instance);
    }

    [Fact]
    public void Home_castle_lock_keeps_rehiding_until_the_online_flags_come_up()
    {
        HubFixture.Reset();
        var db = HubFixture.Online(false);
        HomeHub(out var start, out _);

        HubFixture.Seconds(1.2f);
        start.SetActive(true); // something else shows it: the next lock pass hides it again
        HubFixture.Seconds(0.5f);
        Assert.False(start.activeSelf);

        HubFixture.Seconds(1.3f); // 3 s after start
        db.endDBData = db.FirstSetup = true;
        HubFixture.Seconds(0.5f); // the next lock pass sees the flags
        // Seeing the flags does not show the button at once; the delay of a tenth of a second
        // still follows, hence the extra 0.15 s.
        HubFixture.Seconds(0.15f);
        Assert.True(start.activeSelf);
    }

    [Fact]
    public void EndTutorials_waits_while_a_home_castle_level_is_fought()
    {
        HubFixture.Reset();
        HubFixture.Online(true);
        var hub = HomeHub(out var start, out _);
        HubFixture.Seconds(0.2f);
        hub.onBattle = true;
        start.SetActive(false);

        // Called during a battle, this has to hold back for as long as onBattle is true.
        // HideBattle clears the flag, and the waiting request then shows the button within 0.6 s
        // without a second call.
        hub.EndTutorials();
        HubFixture.Seconds(2f);
        Assert.False(start.activeSelf);

        hub.HideBattle();
        HubFixture.Seconds(0.6f);
        Assert.True(start.activeSelf);
    }

    [Fact]
    public void Conquest_poll_reports_a_dead_wonder_once_and_stops()
    {
        HubFixture.Reset();
        var wonder = new GameObject("Wonder").AddComponent<Wonder>();
        var hub = HubFixture.Hub();
        HubFixture.Frames(2);
        // The hub was given no objective; after two frames it has found the wonder in the scene by
        // itself.
        Assert.Same(wonder.gameObject, hub.objective);
        Assert.False(Manager.isStarted);

        wonder.isDead = true;
        HubFixture.Seconds(0.5f);
        Assert.True(Manager.isFinishing);
        Assert.True(hub.panel_Over!.activeSelf);
        Assert.Equal(3, hub.AnimChange);
        // The poll must cancel itself after reporting, or the defeat would be handled again on
        // each later pass.
        Assert.False(hub.IsInvoking(nameof(Manager.CheckGameOver)));
    }

    [Fact]
    public void Conquest_poll_counts_a_removed_wonder_as_a_defeat()
    {
        HubFixture.Reset();
        var wonder = new GameObject("Wonder").AddComponent<Wonder>();
        var hub = HubFixture.Hub();
        HubFixture.Frames(2);
        // Here isDead is never set: the objective is simply gone, and the poll must read the
        // missing object as a loss instead of failing on it.
        EngineObject.Destroy(wonder.gameObject);
        HubFixture.Seconds(0.6f);
        Assert.True(hub.panel_Over!.activeSelf);
        Assert.True(Manager.isFinishing);
    }

    /// <summary>
    /// Taking 1 of 3 hearts leaves 2, and taking all 3 ends the battle. With no hearts left, taking
    /// 0 still counts as a defeat, while taking 1 changes nothing, so life does not go below zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 0)]
    [InlineData(0, 1, false, 0)]
    [InlineData(3, 1, false, 2)]
    [InlineData(3, 3, true, 0)]
    public void TakeHeart_ends_the_battle_only_when_the_hearts_run_out(int life, int cant, bool defeat, int lifeAfter)
    {
        HubFixture.Reset();
        var hub = HubFixture.Hub();
        Manager.life = life;
        hub.TakeHeart(cant);
        Assert.Equal(defeat, Manager.isFinishing);
        Assert.Equal(defeat, hub.panel_Over!.activeSelf);
        Assert.Equal(lifeAfter, Manager.life);
    }

    [Fact]
    public void Battle_money_accumulates_over_battles_and_shows_in_its_label()
    {
        HubFixture.Reset();
        var first = HubFixture.Hub();
        first.setcoin(); // no label: nothing happens
        first.setCoins(40);
        // Removes the first hub so that the second can become the instance. The money has to
        // outlive it: 40 from the first battle plus 25 from the second gives 65.
        EngineObject.Destroy(first.gameObject);
        HubFixture.Frames(1);

        var label = new GameObject("Money").AddComponent<Text>();
        var second = HubFixture.Hub(h => h._moneytext = label);
        Assert.Same(second, Manager._instance);
        second.setCoins(25);
        second.setcoin();
        Assert.Equal("65", label.text);
    }

    [Fact]
    public void Start_clears_isStarted_and_start_waves_arms_it()
    {
        HubFixture.Reset();
        Manager.isStarted = true;
        var hub = HubFixture.Hub();
        // The flag is cleared when the hub starts, which happens in its first frame, so the frame
        // must pass before startWaves; otherwise the start would undo the arming.
        HubFixture.Frames(1);
        Assert.False(Manager.isStarted);
        hub.startWaves();
        Assert.True(Manager.isStarted);
    }

    [Fact]
    public void A_second_hub_leaves_the_instance_on_the_first()
    {
        HubFixture.Reset();
        var first = HubFixture.Hub();
        HubFixture.Hub();
        Assert.Same(first, Manager._instance);
    }
}
