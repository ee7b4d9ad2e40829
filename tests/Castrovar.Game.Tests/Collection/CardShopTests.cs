/*
 * Plays the card shop in a launched game and checks coins, card counts, unlocks, feats and what is
 * shown. The Shop fixture runs the game to the home castle, sets coins and world progress and
 * offers the steps of a player: Open a tab, Select a Tile, find a Button on its bar and Tap it.
 * Time moves only through World.Run, so tests run frames wherever a bar has to appear, fade or
 * rebuild. The two feat tables skip the game and call the button component on a fresh store.
 */
using Castrovar.Game.Tests.Core;
using Castrovar.Game.Tests.Economy;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The salesman's shipped card shop in the home castle: tiles, action bars, detail pages and the trade counters.</summary>
public class CardShopTests
{
    private sealed class Shop : IDisposable
    {
        public readonly TestGame Game = new();
        public Menu_Manager Hub = null!;
        /// <summary>
        /// Stays null until Open has run; a test that goes straight to the detail pages uses only
        /// Hub.
        /// </summary>
        public TabControl Tabs = null!;

        /// <summary>
        /// Order matters: the hub exists only once the castle is reached, and coins and worlds are
        /// written over the new game's save before a panel is opened, so the panel is built from
        /// them.
        /// </summary>
        public Shop(int coins = 0, string worlds = "1|1-1")
        {
            Game.Launch();
            Game.RunToHomeCastle();
            Game.World.Run(10);
            Hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
            Wallet.Earn(Currency.SalesmanCoins, coins);
            SaveManager.SetString("Worlds", worlds);
        }

        /// <summary>
        /// The tab control is looked up after the panel opens, and the frames that follow let the
        /// tab's tiles settle before a click.
        /// </summary>
        public void Open(string tab)
        {
            Hub.OpenCardManager();
            Tabs = Hub.panelCardManager!.GetComponentInChildren<TabControl>()!;
            Tabs.SelectTab(tab);
            Game.World.Run(20);
        }

        /// <summary>
        /// Hidden tiles are searched too. Single makes a missing or doubled unit fail here instead
        /// of later.
        /// </summary>
        public Special_Card_Slot Tile(string tab, string unit) =>
            Tabs.FindTab(tab)!.tabContent!.GetComponentsInChildren<Special_Card_Slot>(true).Single(t => t.nameUnit == unit);

        /// <summary>Taps the tile and waits for its action bar.</summary>
        public Card_Actions Select(Special_Card_Slot tile)
        {
            EconomyKit.Click(EconomyKit.CentreOf(tile.face!));
            Game.World.Run(20);
            Assert.True(tile.selected);
            Assert.Equal(CardShop.Selected, tile.ChangeState);
            return tile.actions!.GetComponent<Card_Actions>()!;
        }

        /// <summary>
        /// Null means that the bar does not offer the action, which the purchase gate test relies
        /// on. Type 1 opens the detail page, 2 buys and 4 sells the whole holding.
        /// </summary>
        public static Card_Action_Button? Button(Card_Actions bar, int type) =>
            bar.GetComponentsInChildren<Card_Action_Button>().SingleOrDefault(b => b.IDType == type);

        public void Tap(Card_Action_Button button) => EconomyKit.Click(EconomyKit.CentreOf(button.gameObject));

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The counter starts at 8, so the first purchase makes 9 and earns nothing, the second makes
    /// 10 and writes the feat, and the third makes 11 and leaves the feat text alone.
    /// </summary>
    [Fact]
    public void BuyingThroughTheBarPaysUnlocksAndCountsTowardTheFeatOnce()
    {
        using var shop = new Shop(coins: 5000);
        shop.Open("Buy");
        var tile = shop.Tile("Buy", "Guard");
        Assert.Equal("0", SaveManager.GetString("GuardEnable", ""));
        Assert.NotEqual(Color.white, tile.picture!.color); // a locked unit keeps the grey look
        int price = tile.CostBuy;
        SaveManager.SetInt(CardShop.BuysKey, 8);

        var buy = Shop.Button(shop.Select(tile), 2)!;
        Assert.Equal(NumberText.Of(price), buy.GetComponentInChildren<Text>()!.text);
        shop.Tap(buy);
        Assert.Equal(5000 - price, Wallet.Balance(Currency.SalesmanCoins));
        Assert.Equal(1, CardShop.Cards("Guard"));
        Assert.Equal("1", SaveManager.GetString("GuardEnable", ""));
        Assert.Equal(9, SaveManager.GetInt(CardShop.BuysKey, 0));
        Assert.Equal("", SaveManager.GetString("Missions9", ""));

        // a second tap while the bar fades out buys nothing
        shop.Tap(buy);
        Assert.Equal(1, CardShop.Cards("Guard"));
        // The old bar has to be gone before the tile can be selected again, and by then the
        // picture has taken its unlocked colour.
        shop.Game.World.Run(70);
        Assert.Equal(Color.white, tile.picture.color);

        shop.Tap(Shop.Button(shop.Select(tile), 2)!); // the tenth
        Assert.Equal("Buy10|1", SaveManager.GetString("Missions9", ""));
        shop.Game.World.Run(30);
        shop.Tap(Shop.Button(shop.Select(tile), 2)!); // the eleventh
        Assert.Equal("Buy10|1", SaveManager.GetString("Missions9", ""));
        Assert.Equal(11, SaveManager.GetInt(CardShop.BuysKey, 0));
    }

    /// <summary>
    /// With exactly the price in the wallet the buy button is there; with one coin less it is left
    /// out of the bar, even after a rebuild.
    /// </summary>
    [Theory]
    // coins held above the price (−1: one less), whether the bar offers a purchase
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void PurchaseGateLetsEqualCoinsPassAndNotOneLess(int over, bool offered)
    {
        using var shop = new Shop();
        shop.Open("Buy");
        var tile = shop.Tile("Buy", "Militia");
        Wallet.Earn(Currency.SalesmanCoins, tile.CostBuy + over);
        var bar = shop.Select(tile);
        shop.Game.World.Run(130); // the bar rebuilds every 2 s
        Assert.Equal(offered, Shop.Button(bar, 2) is not null);

        // a purchase tapped with too few coins (they went elsewhere after the bar was built) buys nothing
        var button = new GameObject("Buy").AddComponent<Card_Action_Button>();
        // A hand-made button stands in for one that was built before the coins went. Its cost is
        // one above the tile's price, so the wallet is short by one coin in the first case and by
        // two in the second.
        button.transform.SetParent(tile.actions!.transform, false);
        button.IDType = 2;
        button.BuyCost = tile.CostBuy + 1;
        button.Buy();
        Assert.True(shop.Hub.noVCoinPanel!.activeSelf);
        Assert.Equal(0, CardShop.Cards("Militia"));
    }

    /// <summary>
    /// The bar's amount is only what was true when it was built; payment follows the cards held at
    /// the tap. Four are shown, two are left, so two are paid and the sales counter goes from 7 to
    /// 9, one short of the feat.
    /// </summary>
    [Fact]
    public void SellAllPaysForTheCardsHeldAtTheTapAndNoneOpensTheNoCardPanel()
    {
        using var shop = new Shop();
        SaveManager.SetString("LancerCard", "4");
        SaveManager.SetInt(CardShop.SellsKey, 7);
        shop.Open("Sell");
        var tile = shop.Tile("Sell", "Lancer");
        var bar = shop.Select(tile);
        var all = Shop.Button(bar, 4)!;
        Assert.Equal(NumberText.Of(4 * tile.CostSale), all.GetComponentInChildren<Text>()!.text);

        SaveManager.SetString("LancerCard", "2"); // sold elsewhere before the tap; the bar still shows four
        shop.Tap(all);
        Assert.Equal(2 * tile.CostSale, Wallet.Balance(Currency.SalesmanCoins));
        Assert.Equal("0", SaveManager.GetString("LancerCard", ""));
        Assert.Equal(9, SaveManager.GetInt(CardShop.SellsKey, 0));
        Assert.Equal("", SaveManager.GetString("Missions9", ""));

        // a bar built with cards, tapped once none is left, pays nothing
        SaveManager.SetString("LancerCard", "3");
        // Frames pass so that the used bar goes away and the next selection builds one for three
        // cards.
        shop.Game.World.Run(30);
        all = Shop.Button(shop.Select(tile), 4)!;
        SaveManager.SetString("LancerCard", "0");
        shop.Tap(all);
        Assert.True(shop.Hub.noCardPanel!.activeSelf);
        Assert.Equal(2 * tile.CostSale, Wallet.Balance(Currency.SalesmanCoins));
        Assert.Equal(9, SaveManager.GetInt(CardShop.SellsKey, 0));
    }

    /// <summary>
    /// The call itself adds the sold cards to the counter and then tests it: 7 + 2 = 9 writes
    /// nothing, 7 + 4 = 11 appends Sell10|1. An entry already there, with 1 or 2 behind it, is
    /// neither repeated nor reset, and the counter still grows.
    /// </summary>
    [Theory]
    // "Missions9" before, sold, "CardsSell" before → "Missions9" after
    [InlineData("", 4, 7, "Sell10|1")]
    [InlineData("", 2, 7, "")]
    [InlineData("Buy10|1", 4, 7, "Buy10|1,Sell10|1")]
    [InlineData("Sell10|2", 4, 7, "Sell10|2")]            // claimed: never again
    [InlineData("Sell10|1", 1, 20, "Sell10|1")]
    public void SaleFeatIsAppendedOnceWhenTheCounterPassesNine(string before, int sold, int counted, string after)
    {
        EconomyKit.Fresh();
        SaveManager.SetString("Missions9", before);
        SaveManager.SetInt(CardShop.SellsKey, counted);
        new GameObject("Button").AddComponent<Card_Action_Button>().CheckTriggersMissionsSell(sold);
        Assert.Equal(after, SaveManager.GetString("Missions9", ""));
        Assert.Equal(counted + sold, SaveManager.GetInt(CardShop.SellsKey, 0));
    }

    /// <summary>
    /// One call counts as one purchase: from 9 the counter reaches 10 and the feat is added, from 8
    /// it reaches 9 and nothing is. A feat of the other kind stays in front, separated by a comma.
    /// </summary>
    [Theory]
    // "Missions9" before, "CardsBuys" before → "Missions9" after one more purchase
    [InlineData("", 9, "Buy10|1")]
    [InlineData("", 8, "")]
    [InlineData("Buy10|2", 12, "Buy10|2")]                  // claimed: never again
    [InlineData("Sell10|1", 9, "Sell10|1,Buy10|1")]
    public void PurchaseFeatIsAppendedOnceWhenTheCounterPassesNine(string before, int counted, string after)
    {
        EconomyKit.Fresh();
        SaveManager.SetString("Missions9", before);
        SaveManager.SetInt(CardShop.BuysKey, counted);
        new GameObject("Button").AddComponent<Card_Action_Button>().CheckTriggersMissionsBuy();
        Assert.Equal(after, SaveManager.GetString("Missions9", ""));
    }

    /// <summary>
    /// Worlds 1 and 2 are begun and world 3 is not, so pages with enableOn up to 2 stay in the view
    /// and the rest are taken out with their parent object switched off.
    /// </summary>
    [Fact]
    public void DetailPagesOfWorldsNotBegunAreLeftOutOfThePagingView()
    {
        using var shop = new Shop(worlds: "1|1-31,2|2-4,3|0");
        shop.Hub.ShowBuyAndSellCardsUnits("Lancer", null);
        var panel = shop.Hub.upgradepanelCardsUnits!;
        var filter = panel.GetComponent<ManageCardsFilter>()!;
        var view = panel.GetComponentInChildren<HorizontalScrollSnap>()!;
        var pages = Enumerable.Range(0, view.PageCount).Select(i => view.GetPage(i)!.GetComponentInChildren<Special_Card_Info>()!).ToList();
        Assert.Equal("Lancer", pages[view.CurrentPage].nameUnit);
        Assert.All(pages, p => Assert.True(p.enableOn <= 2));
        var left = filter.Cards.Select(c => c.GetComponent<Special_Card_Info>()!).Where(p => p.enableOn > 2).ToList();
        Assert.NotEmpty(left);
        Assert.All(left, p => Assert.False(p.transform.parent!.gameObject.activeSelf));
        // Pages in the view and pages left out must add up to the filter's cards, so none is lost
        // or counted twice.
        Assert.Equal(filter.Cards.Count, pages.Count + left.Count);
    }

    /// <summary>
    /// Unlike the action bar, the detail page moves only coins and cards: LancerEnable stays 0 and
    /// both feat counters stay 0 after a purchase and a sale.
    /// </summary>
    [Fact]
    public void DetailPageTradesNeitherUnlockNorCount()
    {
        using var shop = new Shop(coins: 1000);
        shop.Open("Buy");
        shop.Tap(Shop.Button(shop.Select(shop.Tile("Buy", "Lancer")), 1)!);
        var panel = shop.Hub.upgradepanelCardsUnits!;
        Assert.True(panel.activeSelf);
        var view = panel.GetComponentInChildren<HorizontalScrollSnap>()!;
        shop.Game.World.Run(20);
        var page = view.GetPage(view.CurrentPage)!.GetComponentInChildren<Special_Card_Info>()!;
        Assert.Equal("Lancer", page.nameUnit);
        Assert.True(page.BuyBtn!.interactable);
        Assert.False(page.SellBtn!.interactable);

        EconomyKit.Click(EconomyKit.CentreOf(page.BuyBtn.gameObject));
        Assert.Equal(1, CardShop.Cards("Lancer"));
        Assert.Equal("0", SaveManager.GetString("LancerEnable", ""));
        Assert.Equal(1000 - page.CostBuy, Wallet.Balance(Currency.SalesmanCoins));
        // The sell button was disabled with no card held; these frames let the page notice the new
        // one.
        shop.Game.World.Run(70);
        Assert.True(page.SellBtn.interactable);
        EconomyKit.Click(EconomyKit.CentreOf(page.SellBtn.gameObject));
        Assert.Equal(0, CardShop.Cards("Lancer"));
        Assert.Equal(1000 - page.CostBuy + page.CostSale, Wallet.Balance(Currency.SalesmanCoins));
        Assert.Equal(0, SaveManager.GetInt(CardShop.BuysKey, 0));
        Assert.Equal(0, SaveManager.GetInt(CardShop.SellsKey, 0));

        // Escape closes one layer at a time, the detail page before the salesman's panel below it.
        EconomyKit.Key(KeyCode.Escape);
        Assert.False(panel.activeSelf, "Escape closes the detail page");
        EconomyKit.Key(KeyCode.Escape);
        Assert.False(shop.Hub.panelCardManager!.activeSelf, "then the salesman's panel");
        Assert.True(shop.Hub.LevelManager!.activeSelf, "the menu row is back");
    }

    /// <summary>
    /// Being unlocked decides the order and enableOn decides whether the face shows, so a locked
    /// card of a begun world is still visible, behind the unlocked ones.
    /// </summary>
    [Fact]
    public void GridShowsUnlockedCardsFirstAndHidesCardsOfWorldsNotBegun()
    {
        using var shop = new Shop(worlds: "1|1-20,2|2-1,3|0");
        shop.Open("Sell");
        var grid = shop.Tabs.FindTab("Sell")!.tabContent!.GetComponentInChildren<CardsYouOwn>()!;
        var order = grid.cardSlots.Select(c => c.GetComponentInChildren<Special_Card_Slot>(true)!.nameUnit).ToList();
        var unlocked = order.Where(u => CardShop.Enable(u) == 1).ToList();
        Assert.Equal(new[] { "LightArcher", "LightGolem", "MilitiaUnit" }, unlocked);
        // Comparing with the front of the list proves that no locked card stands between the
        // unlocked ones; the locked rest must keep the order of nameUnits.
        Assert.Equal(unlocked, order.Take(unlocked.Count));
        Assert.Equal(grid.nameUnits.Where(u => !unlocked.Contains(u)), order.Skip(unlocked.Count));

        foreach (var tile in grid.cardSlots.Select(c => c.GetComponentInChildren<Special_Card_Slot>(true)!))
        {
            bool shown = tile.enableOn <= 2;
            Assert.Equal(shown, tile.face!.activeSelf);
            Assert.Equal(!shown, tile.unlockMsg!.gameObject.activeSelf);
        }
        // Both kinds must be present, or the loop above would have tested only one side of the
        // world limit.
        Assert.Contains(grid.units, t => t.enableOn == 3);
        Assert.Contains(grid.units, t => t.enableOn == 2);
    }

    [Fact]
    public void WheelScrollsTheShopGrid()
    {
        using var shop = new Shop();
        shop.Open("Buy");
        var scroll = shop.Tabs.FindTab("Buy")!.tabContent!.GetComponentInChildren<ScrollRect>()!;
        float top = scroll.content!.anchoredPosition.Y;
        var input = shop.Game.World.Input;
        input.MousePosition = EconomyKit.CentreOf(scroll.gameObject);
        // The wheel turns for a single frame and is then set back to 0, so the next frame does not
        // scroll again. The pointer must be over the grid first.
        input.ScrollDelta = -3;
        shop.Game.World.Run(1);
        input.ScrollDelta = 0;
        shop.Game.World.Run(1);
        Assert.True(scroll.content.anchoredPosition.Y > top, "the wheel turned down shows the cards below");
    }
}
