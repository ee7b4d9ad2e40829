using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The wallet bar and the shop on the shipped game: a fresh data folder booted to the home castle.</summary>
public class HomeCastleShopTests
{
    [Fact]
    public void BarShowsTheStartingWalletAndABoosterCanBeBoughtWithGemsFromIt()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        var canvas = EngineObject.FindObjectOfType<Menu_Manager>()!.GetComponentInChildren<Canvas>(true)!;
        var bar = EconomyKit.Place("Interface/WalletBar", canvas.transform);
        var shop = EconomyKit.Place("Interface/Shop", canvas.transform);
        game.World.Run(40);
        string Shown(string path) => bar.transform.Find(path)!.GetComponent<Text>()!.text;
        Assert.Equal(NumberText.Of(Wallet.Balance(Currency.Gold)), Shown("Gold/Value"));
        Assert.Equal(NumberText.Of(Wallet.Balance(Currency.Gems)), Shown("Gems/CrystalText"));

        Wallet.Earn(Currency.Gems, 200);
        int gems = Wallet.Balance(Currency.Gems);
        var tabs = shop.GetComponentInChildren<TabControl>()!;
        EconomyKit.Click(EconomyKit.CentreOf(tabs.FindTab("Boosters")!.tabButton!.gameObject));
        var silver = shop.GetComponentsInChildren<StoreBooster>().Single(c => c.TypeBooster == IAPManager.Silver);
        SaveManager.SetString(IAPManager.Silver, "0");
        game.World.Run(40);
        EconomyKit.Click(EconomyKit.CentreOf(silver.transform.Find("Button")!.gameObject));
        Assert.Equal(1, StoreBooster.Count(IAPManager.Silver));
        game.World.Run(40);
        Assert.Equal(NumberText.Of(gems - 100), Shown("Gems/CrystalText"));
    }
}
