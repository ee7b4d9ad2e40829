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
        Click(game, prize.transform.Find("Content/Collect")!.gameObject);
        Assert.False(prize.activeSelf);
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        ShippedBattle.Seconds(game, 0.6f);
        Assert.False(hub.rulettePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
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
