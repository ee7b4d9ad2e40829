/*
 * Checks the event widgets one at a time: the button's health bar, the battle's boss bar, the cost
 * confirmation, the days-left text and the reward panel. Each widget is built by hand on an
 * inactive object so that its fields can be filled before its startup code runs. Some tests then
 * activate the object, others leave it inactive and call the widget's methods directly. Event data
 * reaches the widgets through saved record strings or scene objects, and the results are read from
 * their UI parts.
 */
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Economy;

public class EventWidgetTests
{
    [Theory]
    [InlineData(null, 0f)]                               // never initialised: max 0, an empty bar
    [InlineData("3-2027|1000|250|1-1-1", 0.25f)]
    [InlineData("3-2027|1000|-40.5|1-1-1", 0f)]           // a killing hit left it below 0
    [InlineData("3-2027|1000|1000|1-1-1", 1f)]
    public void Event_1s_button_bar_shows_the_health_left(string? record, float scale)
    {
        HubFixture.Reset();
        if (record != null) SaveManager.SetString("EventBoss1Data", record);
        var go = new GameObject("Event1");
        go.SetActive(false);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        var slider = new GameObject("slider");
        slider.transform.SetParent(bar.transform, false);
        var btn = go.AddComponent<EventBtn>();
        btn.EventID = 1;
        btn.HealBar = bar;
        // The bar is drawn by scaling the slider child along X by health left over maximum: 250 /
        // 1000 gives 0.25. Y has to stay 1 or the bar would change thickness.
        btn.ShowHealth();
        Assert.Equal(scale, slider.transform.localScale.X, 3);
        Assert.Equal(1f, slider.transform.localScale.Y);
    }

    [Theory]
    // the event boss's health: what the battle's boss bar holds
    [InlineData(750f, 750f)]
    [InlineData(0f, 0f)]
    [InlineData(-120.5f, 0f)]   // a killing hit left it below 0: the bar stops at empty
    public void The_battles_boss_bar_follows_the_boss_and_stops_at_empty(float health, float shown)
    {
        HubFixture.Reset();
        var boss = new GameObject("Boss").AddComponent<EnemyController>();
        boss.EventBoss = true;
        boss.maxHeal = 1000f;
        var go = new GameObject("BossBar");
        go.SetActive(false);
        var widget = go.AddComponent<EventBossHealth>();
        widget.EventID = 1;
        widget.HealBar = new GameObject("Bar").AddComponent<Slider>();
        // The widget is handed no reference to the boss, so the boss must already exist when
        // activation starts the widget.
        go.SetActive(true);
        // The health changes after activation, so the expected value can only appear if ShowHealth
        // reads the boss again.
        boss.currentHeal = health;
        widget.ShowHealth();
        Assert.Equal(shown, widget.Health);
        Assert.Equal(shown, widget.HealBar.value);
        Assert.Equal(1000f, widget.HealBar.maxValue);
    }

    /// <summary>
    /// The panel stays inactive, so tests drive it through Fill and PayCost alone, after setting
    /// EventID and, for a payment, cost.
    /// </summary>
    private static ConfirmEventCost Panel()
    {
        var go = new GameObject("Confirm");
        go.SetActive(false);
        var c = go.AddComponent<ConfirmEventCost>();
        c.Confirm = new GameObject("ConfirmBtn").AddComponent<Button>();
        c.Chest = new GameObject("ChestBtn").AddComponent<Button>();
        c.costText = new GameObject("Cost").AddComponent<Text>();
        return c;
    }

    [Fact]
    public void Event_3_activation_pays_a_twentieth_of_its_gold_and_leaves_its_confirm_off_until_another_event_opens()
    {
        HubFixture.Reset();
        // Event 3's record has a fifth field, the activation mark. Paying turns it from 0 to 1 and
        // puts the second field, here 12, back to 0.
        SaveManager.SetString("EventBoss3Data", "3-2027|12|55|10210-521-521|0");
        EconomyKit.SetWallet(goldEarned: 510);
        var c = Panel();
        c.EventID = 3;
        // 10210 / 20 is 510.5, and the fraction is dropped, so the price is 510, exactly the
        // wallet set above.
        c.cost = EventRecords.RewardOf(3).Gold / EventBtn.Event3CostDivisor;
        Assert.Equal(510, c.cost);
        c.Fill();
        Assert.True(c.Confirm!.interactable);
        c.PayCost(); // a price of exactly the balance is accepted
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        Assert.Equal("3-2027|0|55|10210-521-521|1", SaveManager.GetString("EventBoss3Data", "")); // done back to 0
        c.Fill();
        Assert.False(c.Confirm.interactable);
        // The same panel serves several events, so Fill must undo the disabled button that event 3
        // left behind.
        c.EventID = 1;
        c.Fill();
        Assert.True(c.Confirm.interactable);
        Assert.True(c.Confirm.gameObject.activeSelf);
        Assert.False(c.Chest!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1, 4, "3 ")]
    [InlineData(2, 17, "0 ")]   // the last day
    [InlineData(3, 28, "-1 ")]  // after the window
    [InlineData(4, 5, "")]
    public void Days_left_count_to_the_windows_last_day(int eventID, int day, string starts)
    {
        // The number is the window's last day minus today: event 1 ends on day 7, so day 4 gives
        // 3; event 3 ends on day 27, so day 28 gives -1. Event 4 has no window and yields an empty
        // text.
        var text = ConfirmEventCost.DaysLeftText(eventID, new DateTime(2027, 3, day));
        // An empty prefix would match any text, so that case needs an exact comparison. The space
        // after the number keeps "3 " from matching 30.
        if (starts.Length == 0) Assert.Equal("", text);
        else Assert.StartsWith(starts, text);
    }

    [Theory]
    // cant waves to (wins + 1), the normal button shown, marks lit
    [InlineData(2, true, 1)]
    [InlineData(7, true, 6)]
    [InlineData(8, false, 7)] // the seventh win: only the chest
    public void The_event_reward_panel_offers_the_chest_only_for_the_seventh_boss(int cantWavesTo, bool normal, int lit)
    {
        HubFixture.Reset();
        var go = new GameObject("Reward");
        go.SetActive(false);
        var p = go.AddComponent<PanelEventReward>();
        p.NormalBtn = new GameObject("Normal");
        p.RewardBtn = new GameObject("Chest");
        for (int i = 0; i < 7; i++) p.LevelsAr.Add(new GameObject("Mark" + i, typeof(Image)));
        p.cantWavesTo = cantWavesTo;
        // Activation is what fills the panel, so the buttons, the seven marks and the wave count
        // must be in place before it.
        go.SetActive(true);
        Assert.Equal(normal, p.NormalBtn.activeSelf);
        Assert.Equal(!normal, p.RewardBtn.activeSelf);
        // A mark counts as lit when its red channel is exactly 1. With cantWavesTo at 8 there are
        // 7 wins, so the full row is lit.
        Assert.Equal(lit, p.LevelsAr.Count(m => m.GetComponent<Image>()!.color.r == 1f));
    }
}
