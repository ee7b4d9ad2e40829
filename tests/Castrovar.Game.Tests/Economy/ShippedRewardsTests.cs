using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The roulette and the gold exchange as a player meets them in the booted game.</summary>
public class ShippedRewardsTests
{
    private static void Click(TestGame game, GameObject target)
    {
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        var input = game.World.Input;
        input.MousePosition = target.GetComponent<RectTransform>()!.screenRect.center;
        input.SetButton(0, true);
        game.World.Step(1f / 60f);
        input.SetButton(0, false);
        game.World.Step(1f / 60f);
    }

    [Fact]
    public void At_level_12_the_home_castles_roulette_gives_its_free_spin_once_and_pays_its_prize()
    {
        using var game = new TestGame();
        game.Launch();
        SaveManager.SetInt("InfiniteLevel", 12);
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 1f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var spin = Manager._instance!.RouletteButton!;
        Assert.True(spin.activeInHierarchy);
        Click(game, spin);
        ShippedBattle.Seconds(game, 0.5f);
        Assert.True(hub.rulettePanel!.activeSelf);
        var free = hub.rulettePanel.transform.Find("Box/Free")!;
        Assert.True(free.GetComponent<Button>()!.interactable); // a first start: the last spin counts as a day ago
        int before = Wallet.Balance(Currency.Gems) + StoreBooster.Count(IAPManager.Bronze) + StoreBooster.Count(IAPManager.Silver) + StoreBooster.Count(IAPManager.Gold);
        Click(game, free.gameObject);
        ShippedBattle.Seconds(game, 2f);
        var prize = hub.rulettePanel.GetComponentInChildren<Roulette>()!.panelReward!;
        Assert.True(prize.activeSelf);
        int after = Wallet.Balance(Currency.Gems) + StoreBooster.Count(IAPManager.Bronze) + StoreBooster.Count(IAPManager.Silver) + StoreBooster.Count(IAPManager.Gold);
        Assert.True(after > before, "the prize is paid");
        Assert.False(free.GetComponent<Button>()!.interactable); // the day's free spin is spent
        Click(game, prize.transform.Find("Collect")!.gameObject);
        Assert.False(prize.activeSelf);
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        ShippedBattle.Seconds(game, 0.6f);
        Assert.False(hub.rulettePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    private static int Prizes() => Wallet.Balance(Currency.Gems) + StoreBooster.Count(IAPManager.Bronze) + StoreBooster.Count(IAPManager.Silver) + StoreBooster.Count(IAPManager.Gold);

    /// <summary>Runs the game for a while, counting the frames on which a prize was paid.</summary>
    private static int PrizesPaid(TestGame game, float seconds)
    {
        int paid = 0, last = Prizes();
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            game.World.Step(1f / 60f);
            int now = Prizes();
            if (now > last) paid++;
            last = now;
        }
        return paid;
    }

    [Theory]
    [InlineData(false)] // FREE SPIN while the paid spin turns: refused, so the day's free spin is kept
    [InlineData(true)]  // FREE SPIN once the paid spin's prize is collected: it turns and pays its own prize
    public void Every_spend_on_the_shipped_roulette_pays_one_prize_and_nothing_starts_while_the_wheel_is_busy(bool collectFirst)
    {
        using var game = new TestGame();
        game.Launch();
        SaveManager.SetInt("InfiniteLevel", 12);
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 1f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Click(game, Manager._instance!.RouletteButton!);
        ShippedBattle.Seconds(game, 0.5f);
        var wheel = hub.rulettePanel!.GetComponentInChildren<Roulette>()!;
        var paidSpin = wheel.transform.parent!.GetChild(2).gameObject;
        var free = hub.rulettePanel.transform.Find("Box/Free")!.gameObject;
        int gold = Wallet.Balance(Currency.Gold);
        string lastFree = SaveManager.GetString(Menu_Manager.LastFreeSpinKey, "");

        Click(game, paidSpin);
        int prizes = 0;
        if (collectFirst)
        {
            prizes += PrizesPaid(game, 2f);
            // the prize on show blocks every start until it is collected
            Click(game, free);
            Assert.Equal(lastFree, SaveManager.GetString(Menu_Manager.LastFreeSpinKey, ""));
            Click(game, wheel.panelReward!.transform.Find("Collect")!.gameObject);
        }
        else
        {
            prizes += PrizesPaid(game, 0.3f);
        }
        Click(game, free);
        prizes += PrizesPaid(game, 3f);

        Assert.Equal(gold - Menu_Manager.RouletteSpinPrice, Wallet.Balance(Currency.Gold));
        Assert.Equal(collectFirst ? 2 : 1, prizes);
        Assert.Equal(!collectFirst, SaveManager.GetString(Menu_Manager.LastFreeSpinKey, "") == lastFree);
        Assert.Equal(!collectFirst, free.GetComponent<Button>()!.interactable); // the free spin is still offered
    }

    [Fact]
    public void A_conquest_exchanges_gold_for_battle_money_through_its_panel()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var hub = Manager._instance!;
        int gold = Wallet.Balance(Currency.Gold);
        Assert.True(gold >= 2);
        int money = Manager.money;
        Click(game, hub.transform.root.Find("UI/Money/Exchange")!.gameObject);
        ShippedBattle.Seconds(game, 0.4f);
        var panel = hub.panel_assetsxcoin!;
        Assert.True(panel.activeSelf);
        var add = panel.transform.Find("Amounts/Add")!.gameObject;
        Click(game, add);
        Click(game, add);
        Assert.Equal("2", panel.transform.Find("Amounts/Gold")!.GetComponent<Text>()!.text);
        Assert.Equal("50", panel.transform.Find("Amounts/Money")!.GetComponent<Text>()!.text);
        Click(game, panel.transform.Find("Amounts/Confirm")!.gameObject);
        ShippedBattle.Seconds(game, 0.6f);
        Assert.False(panel.activeSelf);
        Assert.Equal(gold - 2, Wallet.Balance(Currency.Gold));
        Assert.Equal(money + 50, Manager.money);
    }
}
