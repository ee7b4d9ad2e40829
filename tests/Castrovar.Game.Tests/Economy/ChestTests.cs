/*
 * Exercises the chest panel through the hub: a grant raises the stored counter of its chest type,
 * opens the panel, and the contents reach the wallet in the frame that follows. Crediting lowers
 * the counter again, which is how the panel knows whether another chest is waiting. The tap on the
 * chest only reveals the amounts and pays nothing. Tests that grant repeatedly must close the
 * panel in between, or the next chest stays queued.
 */
namespace Castrovar.Game.Tests.Economy;

/// <summary>The shipped home hub's chest panel: what each chest type credits, once per grant, and its reveal.</summary>
public class ChestTests
{
    /// <summary>The shipped home castle hub, its panels hidden.</summary>
    private static Menu_Manager Hub()
    {
        EconomyKit.Fresh();
        var hub = EngineObject.Instantiate(Resources.Load("Menu/Hub/Home")!).GetComponent<Menu_Manager>()!;
        World.Current.Run(1);
        return hub;
    }

    private static (int Gold, int Gems, int Coins) Wallet3() =>
        (Wallet.Balance(Currency.Gold), Wallet.Balance(Currency.Gems), Wallet.Balance(Currency.SalesmanCoins));

    /// <summary>
    /// A counter that was never stored reads as "0", the same as one with no chest waiting.
    /// </summary>
    private static string Count(int type) => SaveManager.GetString(Chest.CountKey + type, "0");

    /// <summary>
    /// The frame at the end is where the chest is credited, so callers can read balances and
    /// counters straight after this returns.
    /// </summary>
    private static void Grant(Menu_Manager hub, int type, int gold, int gems = 0, int coins = 0)
    {
        // as the battle hub's grants do: the counter first, then the chest
        SaveManager.SetString(Chest.CountKey + type, (int.Parse(Count(type)) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        hub.OpenChest(type, gold, gems, coins, null);
        World.Current.Run(1);
    }

    /// <summary>
    /// Grants 120 chests from a fixed seed and takes each draw as the change in the gem balance.
    /// The sorted set must equal the full run from minimum to maximum, so a missing amount fails as
    /// surely as one out of range.
    /// </summary>
    [Fact]
    public void A_gold_and_gems_chest_draws_every_amount_from_3_to_10_gems()
    {
        var hub = Hub();
        Random.InitState(7);
        var drawn = new SortedSet<int>();
        for (int i = 0; i < 120; i++)
        {
            int before = Wallet.Balance(Currency.Gems);
            Grant(hub, 3, 0);
            drawn.Add(Wallet.Balance(Currency.Gems) - before);
            hub.CloseChest();
            World.Current.Run(1);
        }
        Assert.Equal(Enumerable.Range(Chest.TypeThreeGemsMin, Chest.TypeThreeGemsMax - Chest.TypeThreeGemsMin + 1), drawn);
    }

    /// <summary>
    /// The columns are the chest type, the name of the panel it opens and the range its gems must
    /// fall in. Type 3 is granted no gems and draws its own, while type 5 is handed 40 gems and 25
    /// coins by the caller, so its range is a single value.
    /// </summary>
    [Theory]
    [InlineData(1, "TwoCards", 0, 0)]
    [InlineData(2, "OneCard", 0, 0)]
    [InlineData(3, "GoldGems", 3, 10)]
    [InlineData(4, "GoldOnly", 0, 0)]
    [InlineData(5, "EventChest", 40, 40)]
    public void Each_chest_type_credits_its_contents_once_when_shown(int type, string panel, int gemsMin, int gemsMax)
    {
        var hub = Hub();
        Grant(hub, type, 300, type == 5 ? 40 : 0, type == 5 ? 25 : 0);
        var (gold, gems, coins) = Wallet3();
        Assert.Equal(300, gold);
        Assert.InRange(gems, gemsMin, gemsMax);
        Assert.Equal(type == 5 ? 25 : 0, coins);
        Assert.Equal("0", Count(type)); // back where it was before the grant
        var graphic = hub.panelChestOpen!.GetComponentInChildren<ChestOpen>()!;
        Assert.Equal(panel, graphic.OpenPanel!.name);
        Assert.False(graphic.OpenPanel.activeSelf); // revealed only by the tap
        Assert.Equal("300", graphic.OpenPanel.transform.Find("Gold/Cant")!.GetComponent<Text>()!.text);
        // Only types that can pay gems have their gem label checked.
        if (gemsMax > 0) Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), graphic.OpenPanel.transform.Find("Gems/Cant")!.GetComponent<Text>()!.text);

        graphic.OpenChest();
        // Gives the reveal that the tap started time to finish before the panel and its close
        // button are checked.
        EconomyKit.Seconds(0.5f);
        Assert.True(graphic.OpenPanel.activeSelf);
        Assert.True(graphic.Close!.activeSelf);
        Assert.Equal("icon_chest_open", graphic.Icon!.sprite!.name);
        graphic.OpenChest(); // a second tap reveals nothing new and credits nothing
        hub.CloseChest();
        // shown again with no grant waiting: nothing more is credited
        hub.panelChestOpen.SetActive(true);
        // Showing the panel is what triggers a credit, so this frame would pay again if the
        // counter at 0 did not hold it back.
        World.Current.Run(1);
        Assert.Equal((gold, gems, coins), Wallet3());
    }

    [Fact]
    public void A_chest_granted_while_the_panel_is_open_waits_for_it_to_close()
    {
        var hub = Hub();
        Grant(hub, 4, 100);
        // The first grant took the counter from 0 to 1 and back to 0; this one leaves it at 1
        // because the panel is still showing the first chest.
        Grant(hub, 4, 70);
        Assert.Equal(100, Wallet.Balance(Currency.Gold));
        Assert.Equal("1", Count(4));
        hub.CloseChest();
        World.Current.Run(1);
        Assert.True(hub.panelChestOpen!.activeSelf); // the waiting chest shows at once
        // The waiting 70 is added to the 100 already paid.
        Assert.Equal(170, Wallet.Balance(Currency.Gold));
        Assert.Equal("0", Count(4));
        hub.CloseChest();
        // Checked without running a frame: with no chest waiting, closing hides the panel within
        // the call.
        Assert.False(hub.panelChestOpen.activeSelf);
    }

    [Fact]
    public void A_chest_of_type_0_draws_a_type_and_lowers_that_types_counter()
    {
        var hub = Hub();
        // Opened directly, without raising a counter first, so the drawn type's counter goes from
        // 0 to -1.
        hub.OpenChest(0, 50, 0, 0, null);
        World.Current.Run(1);
        // The drawn type replaces the 0 in chestType, which lets the test find the counter that
        // was lowered.
        var chest = hub.panelChestOpen!.GetComponent<Chest>()!;
        Assert.InRange(chest.chestType, 1, 5);
        Assert.Equal("-1", Count(chest.chestType));
        Assert.Equal(50, Wallet.Balance(Currency.Gold));
    }

    [Fact]
    public void A_card_chest_without_drawable_cards_still_pays_its_gold()
    {
        var hub = Hub();
        SaveManager.SetString(CardTable.CardsKey, ""); // nothing to draw
        // The empty card table must not stop the rest of the chest: the gold is paid and the
        // counter returns to 0.
        Grant(hub, 1, 120);
        Assert.Equal(120, Wallet.Balance(Currency.Gold));
        Assert.Equal("0", Count(1));
    }

    [Fact]
    public void Escape_closes_the_chest_panel()
    {
        var hub = Hub();
        Grant(hub, 4, 10);
        // The key is held for one frame and released in the next, so the panel sees a single
        // press.
        World.Current.Input.SetKey(KeyCode.Escape, true);
        World.Current.Run(1);
        World.Current.Input.SetKey(KeyCode.Escape, false);
        World.Current.Run(1);
        Assert.False(hub.panelChestOpen!.activeSelf);
        Assert.Equal(10, Wallet.Balance(Currency.Gold));
    }
}
