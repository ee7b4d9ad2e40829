/*
 * Checks the booster cards at three levels: what a card displays, what a tap on it does, and what
 * IAPManager charges. Counts are strings in SaveManager under the booster's key, and gems are an
 * earned and a spent total in the wallet. Tests that need a particular count or gem total write it
 * before the shop opens, so that the cards' first refresh picks it up. A card holds its Open state
 * between refreshes, which is why some tests let time run before reading it again.
 */
namespace Castrovar.Game.Tests.Economy;

/// <summary>The shipped shop's booster cards and the gem purchase behind them.</summary>
public class StoreBoosterTests
{
    /// <summary>
    /// Searches inactive objects too, so a card is found while its page is hidden. Single throws if
    /// the key matches no card or more than one.
    /// </summary>
    private static StoreBooster Card(GameObject shop, string key) =>
        shop.GetComponentsInChildren<StoreBooster>(true).Single(c => c.TypeBooster == key);

    /// <summary>
    /// Does not reset the save: the caller runs Fresh and stores counts and gems first. Selecting
    /// the Boosters tab brings the cards on screen, and the short wait gives them time to refresh.
    /// </summary>
    private static GameObject OpenShopOnBoosters()
    {
        var shop = EconomyKit.Place("Interface/Shop");
        shop.GetComponentInChildren<TabControl>()!.SelectTab("Boosters");
        EconomyKit.Seconds(0.05f);
        return shop;
    }

    [Fact]
    public void ShownPriceIsWhatThePurchaseCharges()
    {
        EconomyKit.Fresh();
        var shop = OpenShopOnBoosters();
        var cards = shop.GetComponentsInChildren<StoreBooster>(true);
        Assert.Equal(new[] { "BoosterBronze", "BoosterSilver", "BoosterGold" }, cards.Select(c => c.TypeBooster));
        Assert.Equal(new[] { 50, 100, 150 }, cards.Select(c => c.Cost));
        Assert.Equal(new[] { 1, 2, 3 }, cards.Select(c => c.levelBooster));
        // The displayed cost is compared with the price the purchase code uses, so changing one
        // without the other fails here.
        Assert.All(cards, c => Assert.Equal(IAPManager.BoosterPrice(c.TypeBooster), c.Cost));
    }

    /// <summary>A menu hub with a not-enough-gems panel and a booster panel, and the shop on its Boosters tab.</summary>
    private static (Menu_Manager Hub, GameObject Shop) HubAndShop()
    {
        var hub = new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
        hub.noGems2Panel = new GameObject("NoGems");
        // Both panels start inactive, so an active one after the tap can have been opened by
        // nothing but the tap.
        hub.noGems2Panel.SetActive(false);
        hub.panelBoosterOpen = new GameObject("BoosterPanel");
        hub.panelBoosterOpen.AddComponent<Booster>();
        hub.panelBoosterOpen.SetActive(false);
        return (hub, OpenShopOnBoosters());
    }

    [Theory]
    // count held, gems → not-enough panel?, booster panel opened at level (0: none), count after
    [InlineData("BoosterSilver", "0", 99, true, 0, 0)]
    [InlineData("BoosterSilver", "0", 100, false, 2, 1)]  // bought, and opened at once
    [InlineData("BoosterGold", "2", 0, false, 3, 2)]      // held: opened without buying
    [InlineData("BoosterBronze", "x", 10, true, 0, 0)]    // an unreadable count is none held
    public void TapOpensBuysOrSaysNotEnough(string key, string held, int gems, bool notEnough, int openedLevel, int countAfter)
    {
        EconomyKit.Fresh();
        SaveManager.SetString(key, held);
        EconomyKit.SetWallet(gemsEarned: gems);
        var (hub, shop) = HubAndShop();
        var card = Card(shop, key);
        // The tap goes to the button's screen position, so the card must be visible and uncovered.
        // With Silver at 100 gems, 99 brings up the not-enough panel, while 100 buys one and opens
        // the booster panel at level 2.
        EconomyKit.Click(EconomyKit.CentreOf(card.transform.Find("Button")!.gameObject));
        Assert.Equal(notEnough, hub.noGems2Panel!.activeSelf);
        Assert.Equal(openedLevel > 0, hub.panelBoosterOpen!.activeSelf);
        if (openedLevel > 0) Assert.Equal(openedLevel, hub.panelBoosterOpen.GetComponent<Booster>()!.boosterLevel);
        // Opening the panel does not use up a booster: Gold held at 2 is still 2, and a Silver
        // just bought reads 1.
        Assert.Equal(countAfter, StoreBooster.Count(key));
    }

    [Theory]
    // count held, gems balance → bought?, count after, gems spent after
    [InlineData("BoosterSilver", "0", 99, false, 0, 0)]   // too few gems: nothing bought
    [InlineData("BoosterSilver", "0", 100, true, 1, 100)] // exactly the price
    [InlineData("BoosterGold", "0", 149, false, 0, 0)]
    [InlineData("BoosterGold", "0", 150, true, 1, 150)]
    [InlineData("BoosterBronze", "0", 500, true, 1, 50)]
    [InlineData("BoosterGold", "2", 500, false, 2, 0)]     // held: the tap opens one, buys none
    [InlineData("BoosterGold", "2.5", 0, false, 0, 0)]    // not a whole number reads 0; too few gems
    public void TapBuysOnlyWhenNoneHeldAndGemsSuffice(string key, string held, int gems, bool bought, int countAfter, int spent)
    {
        EconomyKit.Fresh();
        SaveManager.SetString(key, held);
        EconomyKit.SetWallet(gemsEarned: gems);
        var card = Card(OpenShopOnBoosters(), key);
        // Action is called directly and this test makes no hub, so the buying rule is exercised
        // without the panels.
        card.Action();
        Assert.Equal(countAfter, StoreBooster.Count(key));
        // The spent total shows the exact charge: 150 gems for Gold leaves 150 here, while a
        // refused purchase or a held booster leaves 0.
        Assert.Equal(spent, SaveManager.GetInt(Wallet.GemsSpent));
        Assert.Equal(bought, spent > 0);
    }

    [Theory]
    [InlineData("2", true, "2", "OPEN")]
    [InlineData("0", false, "0", "150")]
    [InlineData("abc", false, "0", "150")]  // unreadable counts read 0
    [InlineData("-4", false, "0", "150")]
    [InlineData("", false, "0", "150")]
    public void CardShowsTheCountAndOpenOrItsPrice(string held, bool open, string badge, string caption)
    {
        EconomyKit.Fresh();
        SaveManager.SetString("BoosterGold", held);
        var card = Card(OpenShopOnBoosters(), "BoosterGold");
        Assert.Equal(open, card.Open);
        Assert.Equal(badge, card.CantBoosters!.text);
        // The badge's parent is what gets hidden at a count of 0; its text is still written as "0"
        // underneath.
        Assert.Equal(open, card.CantBoosters.transform.parent!.gameObject.activeSelf);
        // The gem icon belongs to the price, so it goes when the caption turns to OPEN, and the
        // caption moves from right-aligned to centred.
        Assert.Equal(!open, card.Gems!.activeSelf);
        Assert.Equal(caption, card.BtnText!.text);
        Assert.Equal(open ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight, card.BtnText.alignment);
    }

    [Fact]
    public void CardKeepsRefreshingAfterAnUnreadableCount()
    {
        EconomyKit.Fresh();
        SaveManager.SetString("BoosterBronze", "1,5");
        var card = Card(OpenShopOnBoosters(), "BoosterBronze");
        // Long enough for a repeated refresh to meet the unreadable "1,5". If that broke the
        // repetition, the "3" stored next would not reach the card.
        EconomyKit.Seconds(0.6f);
        Assert.False(card.Open);
        SaveManager.SetString("BoosterBronze", "3");
        EconomyKit.Seconds(0.55f);
        Assert.True(card.Open);
        Assert.Equal("3", card.CantBoosters!.text);
    }

    [Fact]
    public void CountThatFellElsewhereStillReadsOpenUntilTheRefreshAndOpensNothing()
    {
        EconomyKit.Fresh();
        SaveManager.SetString("BoosterSilver", "1");
        EconomyKit.SetWallet(gemsEarned: 1000);
        var card = Card(OpenShopOnBoosters(), "BoosterSilver");
        SaveManager.SetString("BoosterSilver", "0");
        // Open still holds the result of the last refresh, made when the count was 1; writing to
        // the save does not change it by itself.
        Assert.True(card.Open);
        // With 1000 gems a purchase would be affordable, so an unchanged spent total shows that a
        // tap on a card reading open does not fall through to buying.
        card.Action();
        Assert.Equal(0, SaveManager.GetInt(Wallet.GemsSpent)); // nothing bought
        EconomyKit.Seconds(0.55f);
        Assert.False(card.Open);
        Assert.Equal("100", card.BtnText!.text);
    }

    [Fact]
    public void PurchaseRefreshesEveryShownCardAtOnce()
    {
        EconomyKit.Fresh();
        EconomyKit.SetWallet(gemsEarned: 120);
        var shop = OpenShopOnBoosters();
        Assert.True(IAPManager.BuyBoosterWithGems("BoosterBronze"));
        // No time passes between the purchase and this check, so the card must be refreshed by the
        // purchase and not by its timer.
        Assert.True(Card(shop, "BoosterBronze").Open);
        Assert.Equal("1", Card(shop, "BoosterBronze").CantBoosters!.text);
        Assert.False(IAPManager.BuyBoosterWithGems("BoosterSilver")); // 70 left
        // Bronze costs 50, so 120 - 50 leaves 70, too little for Silver at 100. Paying raises the
        // spent total and leaves the earned total at 120.
        Assert.Equal((120, 50), (SaveManager.GetInt(Wallet.GemsEarned), SaveManager.GetInt(Wallet.GemsSpent)));
    }

    [Fact]
    public void HiddenCardStopsRefreshing()
    {
        EconomyKit.Fresh();
        var shop = OpenShopOnBoosters();
        var card = Card(shop, "BoosterGold");
        shop.SetActive(false);
        SaveManager.SetString("BoosterGold", "4");
        // One second exceeds the 0.55 s within which a visible card picks up a new count, so a
        // card that kept refreshing while hidden would read open here.
        EconomyKit.Seconds(1f);
        Assert.False(card.Open);
        shop.SetActive(true);
        Assert.True(card.Open); // shown again: refreshed at once
    }
}
