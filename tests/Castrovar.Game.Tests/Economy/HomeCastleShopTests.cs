/*
 * Plays purchases through the real interface: a booted game, clicks at the centre of buttons, and
 * frames run in between so that layout, texts and closing panels catch up. The three tests cover a
 * purchase from a placed wallet bar and shop, a refusal that leads on to the gems tab, and a
 * purchase over the map or a battle. They compare the wallet, the stored booster count and the
 * visible panels before and after a click. Balances are read just before the purchase, so the
 * checks hold for whatever wallet a new game starts with.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The wallet bar and the shop on the shipped game: a fresh data folder booted to the home castle, a map and a battle.</summary>
public class HomeCastleShopTests
{
    [Fact]
    public void BarShowsTheStartingWalletAndABoosterCanBeBoughtWithGemsFromIt()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        // Passing true includes inactive children, so the canvas is found even while hidden.
        var canvas = EngineObject.FindObjectOfType<Menu_Manager>()!.GetComponentInChildren<Canvas>(true)!;
        var bar = EconomyKit.Place("Interface/WalletBar", canvas.transform);
        var shop = EconomyKit.Place("Interface/Shop", canvas.transform);
        game.World.Run(40);
        string Shown(string path) => bar.transform.Find(path)!.GetComponent<Text>()!.text;
        Assert.Equal(NumberText.Of(Wallet.Balance(Currency.Gold)), Shown("Gold/Value"));
        Assert.Equal(NumberText.Of(Wallet.Balance(Currency.Gems)), Shown("Gems/CrystalText"));

        // Makes the silver booster, which costs 100, affordable from any starting balance. The
        // balance is read afterwards because the final check expects exactly 100 less.
        Wallet.Earn(Currency.Gems, 200);
        int gems = Wallet.Balance(Currency.Gems);
        var tabs = shop.GetComponentInChildren<TabControl>()!;
        // The tab must be opened before the card search below, as GetComponentsInChildren skips
        // inactive objects by default.
        EconomyKit.Click(EconomyKit.CentreOf(tabs.FindTab("Boosters")!.tabButton!.gameObject));
        var silver = shop.GetComponentsInChildren<StoreBooster>().Single(c => c.TypeBooster == IAPManager.Silver);
        // Booster counts are stored as text. Starting from 0 means that 0 after the purchase shows
        // the bought booster was opened and not kept.
        SaveManager.SetString(IAPManager.Silver, "0");
        game.World.Run(40);
        EconomyKit.Click(EconomyKit.CentreOf(silver.transform.Find("Button")!.gameObject));
        // bought, and opened at once: the booster panel shows the silver booster's two cards
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Assert.True(hub.panelBoosterOpen!.activeSelf);
        Assert.Equal(2, hub.panelBoosterOpen.GetComponent<Booster>()!.FinalCards.Length);
        Assert.Equal(0, StoreBooster.Count(IAPManager.Silver));
        game.World.Run(40);
        Assert.Equal(NumberText.Of(gems - 100), Shown("Gems/CrystalText"));
    }

    [Fact]
    public void BoosterTapWithTooFewGemsLeadsThroughTheNotEnoughPanelToTheGemsTab()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(40);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        // A precondition: if the starting gems or the price change so that the booster is
        // affordable, the test stops here with a clear message instead of failing later on a
        // missing panel.
        Assert.True(Wallet.Balance(Currency.Gems) < IAPManager.BoosterPrice(IAPManager.Silver), "a new player cannot afford a silver booster");
        var bar = GameObject.Find("WalletBar")!.transform;
        // The plus beside the gold opens the shop on the Gold tab, so the later switch to Gems can
        // only come from the not-enough panel.
        EconomyKit.Click(EconomyKit.CentreOf(bar.Find("Gold/Plus")!.gameObject));
        game.World.Run(30);
        var shop = hub.coinShopPanel!;
        var tabs = shop.GetComponentInChildren<TabControl>()!;
        Assert.True(shop.activeSelf);
        Assert.Equal("Gold", tabs.ShownTab!.tabTitle);

        EconomyKit.Click(EconomyKit.CentreOf(tabs.FindTab("Boosters")!.tabButton!.gameObject));
        var silver = shop.GetComponentsInChildren<StoreBooster>().Single(c => c.TypeBooster == IAPManager.Silver);
        // Taken before the tap, so the check below shows that a refused purchase costs nothing.
        int gems = Wallet.Balance(Currency.Gems);
        EconomyKit.Click(EconomyKit.CentreOf(silver.transform.Find("Button")!.gameObject));
        game.World.Run(30);
        Assert.True(hub.noGems2Panel!.activeSelf);
        Assert.Equal(gems, Wallet.Balance(Currency.Gems));
        Assert.Equal(0, StoreBooster.Count(IAPManager.Silver));

        // The shop stays open beneath the panel, so this button has to close the panel and switch
        // the tab of that same shop.
        EconomyKit.Click(EconomyKit.CentreOf(hub.noGems2Panel.transform.Find("Box/Shop")!.gameObject));
        game.World.Run(30);
        Assert.False(hub.noGems2Panel.activeSelf);
        Assert.True(shop.activeSelf);
        Assert.Equal("Gems", tabs.ShownTab!.tabTitle);
        Assert.True(tabs.ShownTab.tabContent!.gameObject.activeInHierarchy);

        EconomyKit.Key(KeyCode.Escape);
        // Closing takes some frames, so the shop and the menu row are checked only after they have
        // run.
        game.World.Run(40);
        Assert.False(shop.activeSelf, "Escape closes the shop");
        Assert.True(hub.LevelManager!.activeSelf, "the menu row is back");
    }

    [Theory]
    [InlineData(true)]   // the world map
    [InlineData(false)]  // a conquest battle
    public void ShopOverAMapOrABattleSellsABoosterForGems(bool map)
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        if (map) EngineObject.FindObjectOfType<Menu_Manager>()!.SelectWorlds();
        else
        {
            // The battle's kind and place are static fields, set before the load so that they are
            // ready when the scene starts.
            SpawnLevel.type = 2;
            SpawnLevel.level = "1-1";
            SpawnLevel.world = "1";
            SceneManager.LoadScene(Menu_Manager.ConquestIndex);
        }
        string scene = map ? "WorldMap" : "Conquest";
        // Scene changes finish over several frames. This waits at most 600 steps of 1/60 s, ten
        // seconds of game time, and the check after it reports a load that did not arrive.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().name != scene; i++) game.World.Step(1f / 60f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        game.World.Run(10);
        SaveManager.SetString(IAPManager.Bronze, "0");
        // 60 gems cover the bronze price of 50 whatever the balance was.
        Wallet.Earn(Currency.Gems, 60);
        int gems = Wallet.Balance(Currency.Gems);

        // Looked up only now, so that the hub belongs to the loaded scene and not to the home
        // castle left behind.
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        hub.OpenCoinShop();
        game.World.Run(30);
        var tabs = hub.coinShopPanel!.GetComponentInChildren<TabControl>()!;
        EconomyKit.Click(EconomyKit.CentreOf(tabs.FindTab("Boosters")!.tabButton!.gameObject));
        var bronze = hub.coinShopPanel.GetComponentsInChildren<StoreBooster>().Single(c => c.TypeBooster == IAPManager.Bronze);
        EconomyKit.Click(EconomyKit.CentreOf(bronze.transform.Find("Button")!.gameObject));
        // bought and opened at once: the booster is spent on its one card
        Assert.True(hub.panelBoosterOpen!.activeSelf);
        Assert.Single(hub.panelBoosterOpen.GetComponent<Booster>()!.FinalCards);
        Assert.Equal(0, StoreBooster.Count(IAPManager.Bronze));
        Assert.Equal(gems - 50, Wallet.Balance(Currency.Gems));
        Assert.True(bronze.Blocked, "the card waits until the booster panel closes");
        // Closing the booster panel is what frees the card for another purchase; the shop beneath
        // stays open and is closed separately at the end.
        EconomyKit.Click(EconomyKit.CentreOf(hub.panelBoosterOpen.transform.Find("Window/Close")!.gameObject));
        Assert.False(hub.panelBoosterOpen.activeSelf);
        Assert.False(bronze.Blocked);
        if (map)
        {
            game.World.Run(40);
            // Single also requires that the map has exactly one active gem label. The battle case
            // skips this check and relies on the wallet balance.
            var label = GameObject.FindObjectsOfType<GemValueComp>().Single();
            Assert.Equal(NumberText.Of(gems - 50), label.GetComponent<Text>()!.text);
        }
        EconomyKit.Click(EconomyKit.CentreOf(hub.coinShopPanel.transform.Find("Window/Close")!.gameObject));
        game.World.Run(40);
        Assert.False(hub.coinShopPanel.activeSelf);
    }
}
