/*
 * Drives the menu hub's slot purchases and roulette spins from values written into SaveManager,
 * then reads the outcome back from the same keys, the hub's panels and the wheel. Gold is kept as
 * two keys, StarFree for what was earned and Cost for what was spent, so a purchase shows up as a
 * change in Cost. Deck prepares the slot keys and Slots reads them back. The free-spin test also
 * replaces the static GameClock.NowProvider, which outlives a single test and has to be restored.
 */
using System.Globalization;
using Castrovar.Game;

namespace Castrovar.Game.Tests.Menu;

public class MenuPurchasesTests
{
    /// <summary>
    /// Slot keys count from 1 while the array counts from 0, so slots[0] is stored as SUSlot1;
    /// SlotsMax follows the number of slots passed.
    /// </summary>
    private static MenuFixture Deck(string slotValues, params string[] slots)
    {
        var f = MenuFixture.Create();
        SaveManager.SetInt("SlotsMax", slots.Length);
        SaveManager.SetString("SlotValues", slotValues);
        for (int i = 0; i < slots.Length; i++) SaveManager.SetString("SUSlot" + (i + 1), slots[i]);
        return f;
    }

    /// <summary>
    /// The "?" default matches none of the slot states used here, so a missing key fails the
    /// comparison.
    /// </summary>
    private static string[] Slots(int n) => Enumerable.Range(1, n).Select(i => SaveManager.GetString("SUSlot" + i, "?")).ToArray();

    [Theory]
    // the three starters bought: entry 3, and slot 4 opens
    [InlineData(new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Blocked", "Blocked", "Blocked" }, 500, 400, 4)]
    // a gap: slot 2 locked before an open slot 3 prices with entry 1 and opens slot 2
    [InlineData(new[] { "MilitiaUnit", "Blocked", "Unblocked", "Blocked", "Blocked", "Blocked" }, 500, 200, 2)]
    // exactly the price in gold
    [InlineData(new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Blocked", "Blocked", "Blocked" }, 400, 400, 4)]
    // one gold short: nothing bought
    [InlineData(new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Blocked", "Blocked", "Blocked" }, 399, 400, 0)]
    public void The_next_slot_costs_its_entry_and_buying_it_opens_the_first_locked_slot(string[] slots, int gold, int price, int opened)
    {
        var f = Deck("100,200,300,400,500,600", slots);
        SaveManager.SetInt("StarFree", gold);
        // The price is the list entry at the zero-based position of the first Blocked slot: three
        // slots before it give entry 3, which is 400.
        Assert.Equal(price, f.Hub.SetSlotValue("SUSlot"));
        f.Hub.OpenBuySlot("SUSlot", price);
        f.Hub.BuySlot(f.Hub.buySlotPanel, "SUSlot");
        var after = Slots(6);
        // opened counts from 1, and 0 matches no slot, so a refused purchase must leave all six
        // slots as they were.
        for (int i = 0; i < 6; i++)
            Assert.Equal(i + 1 == opened ? "Unblocked" : slots[i], after[i]);
        Assert.Equal(opened > 0 ? price : 0, SaveManager.GetInt("Cost", 0));
        Assert.False(f.Hub.buySlotPanel!.activeSelf, "the panel closes whether or not the slot was bought");
    }

    [Theory]
    [InlineData("100,200,300")] // the list ends before the slot's entry
    [InlineData("100,200,300,abc,500")] // not a number
    [InlineData("")]
    public void Without_a_readable_price_nothing_is_bought_and_the_panel_stays(string slotValues)
    {
        var f = Deck(slotValues, "MilitiaUnit", "LightArcher", "LightGolem", "Blocked", "Blocked");
        // Far more gold than any listed price, so only the unreadable entry can stop the purchase.
        SaveManager.SetInt("StarFree", 10000);
        // The panel is opened with a plausible 400, yet the purchase is still refused because the
        // list itself gives no price.
        f.Hub.OpenBuySlot("SUSlot", 400);
        Assert.Equal(-1, f.Hub.SetSlotValue("SUSlot"));
        f.Hub.BuySlot(f.Hub.buySlotPanel, "SUSlot");
        Assert.Equal(0, SaveManager.GetInt("Cost", 0));
        Assert.Equal("Blocked", SaveManager.GetString("SUSlot4", ""));
        // Unlike a purchase refused for lack of gold, this one leaves the panel open.
        Assert.True(f.Hub.buySlotPanel!.activeSelf);
    }

    [Fact]
    public void With_every_slot_bought_a_priced_purchase_charges_nothing()
    {
        // No slot is Blocked, so the search ends at position 3, one past the last slot, and the
        // list still has an entry there.
        var f = Deck("100,200,300,400", "MilitiaUnit", "LightArcher", "Unblocked");
        SaveManager.SetInt("StarFree", 1000);
        Assert.Equal(400, f.Hub.SetSlotValue("SUSlot")); // the list has an entry past the last slot
        f.Hub.BuySlot(f.Hub.buySlotPanel, "SUSlot");
        Assert.Equal(0, SaveManager.GetInt("Cost", 0));
    }

    [Fact]
    public void The_confirmation_shows_the_price_it_was_opened_with()
    {
        var f = Deck("100,200", "MilitiaUnit", "Blocked");
        var confirm = f.Hub.buySlotPanel!.AddComponent<BuySlot>();
        confirm.TextCost = new GameObject("Cost").AddComponent<Text>();
        // 250 is not in the list and the slot code differs from the stored keys, so the
        // confirmation must show its arguments and not a price looked up again.
        f.Hub.OpenBuySlot("SUDSlot", 250);
        Assert.Equal(("SUDSlot", 250, "250"), (confirm.SlotCode, confirm.SlotCost, confirm.TextCost.text));
    }

    /// <summary>
    /// ToBinary stores the kind together with the ticks, so the time is marked as UTC first to give
    /// the same text that the hub saves.
    /// </summary>
    private static string Packed(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At level 7 a spin is due after exactly 1440 minutes and not after 1439; at level 6 even 48
    /// hours are not enough. A negative minutesAgo leaves the key unset.
    /// </summary>
    [Theory]
    [InlineData(7, 24 * 60, true)]
    [InlineData(7, 24 * 60 - 1, false)]
    [InlineData(6, 48 * 60, false)]
    [InlineData(12, -1, true)] // never spun
    public void A_free_spin_starts_only_when_one_is_due(int level, int minutesAgo, bool starts)
    {
        var f = MenuFixture.Create();
        var wheel = new GameObject("Wheel").AddComponent<Roulette>();
        wheel.transform.SetParent(f.Hub.rulettePanel!.transform, false);
        var now = new DateTime(2026, 5, 3, 12, 0, 0, DateTimeKind.Utc);
        // The clock hands out local time while the saved stamp is expected in UTC, so the hub has
        // to convert before it compares or stores.
        GameClock.NowProvider = () => now.ToLocalTime();
        try
        {
            SaveManager.SetInt("InfiniteLevel", level);
            if (minutesAgo >= 0) SaveManager.SetString(Menu_Manager.LastFreeSpinKey, Packed(now.AddMinutes(-minutesAgo)));
            string before = SaveManager.GetString(Menu_Manager.LastFreeSpinKey, "");
            f.Hub.StartRulette(true);
            // A force of 100 marks a started spin; a wheel left alone stays at 0.
            Assert.Equal(starts ? 100 : 0, wheel.force);
            // Only a spin that starts moves the stamp; a refused one must not postpone the next
            // free spin.
            Assert.Equal(starts ? Packed(now) : before, SaveManager.GetString(Menu_Manager.LastFreeSpinKey, ""));
            Assert.Equal(1, SaveManager.GetInt(Menu_Manager.SpinCountKey, 0));
            Assert.Equal(0, SaveManager.GetInt("Cost", 0));

            // the same panel tapped again at once gives no second free spin
            wheel.force = 0;
            f.Hub.StartRulette(true);
            Assert.Equal(0, wheel.force);
        }
        finally
        {
            // Runs even when an assertion fails, so that later tests do not inherit the fixed
            // time.
            GameClock.NowProvider = () => DateTime.Now;
        }
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void An_unreadable_last_free_spin_counts_as_none(string stored)
    {
        MenuFixture.Create();
        // Level 8 is high enough for free spins, so the result depends on the stored text alone.
        SaveManager.SetInt("InfiniteLevel", 8);
        SaveManager.SetString(Menu_Manager.LastFreeSpinKey, stored);
        Assert.True(Menu_Manager.FreeSpinDue(DateTime.UtcNow));
    }

    [Theory]
    [InlineData(100, true)] // exactly the price
    [InlineData(99, false)]
    public void A_paid_spin_costs_100_gold_and_a_refused_one_is_still_counted(int gold, bool spins)
    {
        var f = MenuFixture.Create();
        var wheel = new GameObject("Wheel").AddComponent<Roulette>();
        wheel.transform.SetParent(f.Hub.rulettePanel!.transform, false);
        // The panel is opened first because the last assertion expects it to stay visible after a
        // paid spin.
        f.Hub.OpenRulette();
        SaveManager.SetInt("StarFree", gold);
        f.Hub.StartRulette(false);
        Assert.Equal(spins ? 100 : 0, wheel.force);
        // The balance is earned minus spent: 100 - 100 leaves 0, and a refused spin leaves 99 - 0.
        Assert.Equal(spins ? 0 : gold, SaveManager.GetInt("StarFree", 0) - SaveManager.GetInt("Cost", 0));
        Assert.Equal(1, SaveManager.GetInt(Menu_Manager.SpinCountKey, 0));
        f.Settle();
        Assert.Equal(!spins, f.Hub.noGemsPanel!.activeSelf);
        Assert.Equal(spins, f.Hub.rulettePanel.activeSelf);
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0 and 2.5 gives 2, where rounding away from zero
    /// would give 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 0)]
    [InlineData(0.51, 1)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(4.5, 4)]
    [InlineData(5.0, 5)]
    public void The_roulette_draw_rounds_halves_to_even(double x, int reward) => Assert.Equal(reward, Menu_Manager.RouletteReward(x));

    [Fact]
    public void The_stopped_wheel_shows_and_remembers_its_reward()
    {
        var f = MenuFixture.Create();
        var wheel = new GameObject("Wheel").AddComponent<Roulette>();
        wheel.transform.SetParent(f.Hub.rulettePanel!.transform, false);
        wheel.panelReward = new GameObject("Reward");
        var shown = wheel.panelReward.AddComponent<RouletteRewardPanel>();
        // -1 lies outside the valid rewards 0 to 5, so the range check fails unless GiveReward
        // writes the type.
        shown.type = -1;
        wheel.panelReward.SetActive(false);
        f.Hub.GiveReward();
        Assert.True(wheel.panelReward.activeSelf);
        Assert.InRange(shown.type, 0, 5);
        Assert.Equal(shown.type, f.Hub.idLastReward);
    }
}
