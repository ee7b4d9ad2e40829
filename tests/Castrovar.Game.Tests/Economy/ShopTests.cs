/*
 * Drives the shipped shop panel through taps, arrow keys and direct calls, then reads the outcome
 * from its TabControl, the menu hub and the wallet. Tests start from Shop(), which calls
 * EconomyKit.Fresh, places the panel and lets a moment of play time pass. The tab title links the
 * checks: it selects the page, and its first word can choose an icon and a caption key. The
 * free-offer test adds a Menu_Manager, because the requested reward is read from there.
 */
namespace Castrovar.Game.Tests.Economy;

/// <summary>The shipped shop panel: its tabs, their icons and captions, taps, keys and the free offers.</summary>
public class ShopTests
{
    /// <summary>
    /// Returns after 0.05 s of play, because callers read tabButton and tabContent straight away
    /// and would fail on tabs not yet built.
    /// </summary>
    private static (GameObject Shop, TabControl Tabs) Shop()
    {
        EconomyKit.Fresh();
        var shop = EconomyKit.Place("Interface/Shop");
        EconomyKit.Seconds(0.05f);
        return (shop, shop.GetComponentInChildren<TabControl>()!);
    }

    [Fact]
    public void ShopHasGoldGemsAndBoostersWithTheirIcons()
    {
        var (_, tabs) = Shop();
        Assert.Equal(new[] { "Gold", "Gems", "Boosters" }, tabs.tabs.Select(t => t.tabTitle));
        Assert.Equal("Gold", tabs.ShownTab!.tabTitle);
        var icons = tabs.tabs.Select(t => t.tabButton!.GetComponentInChildren<StoreIcon>()!.GetComponent<Image>()!.sprite?.name);
        Assert.Equal(new[] { "icon_gold", "icon_gem", "icon_booster" }, icons);
        // the shop's titles are not caption words: the captions keep the titles
        Assert.Equal(new[] { "Gold", "Gems", "Boosters" }, tabs.tabs.Select(t => t.tabButton!.GetComponentInChildren<StoreText>()!.GetComponent<Text>()!.text));
        // Gold is already shown, so the lower-case title must resolve to the same tab and leave
        // the page in place.
        tabs.SelectTab("gold");
        Assert.Equal("Gold", tabs.ShownTab!.tabTitle);
    }

    [Theory]
    [InlineData("Daily", 1, null)]     // a caption word: its key, the icon unchanged
    [InlineData("Sell", 5, "icon_sell")]
    [InlineData("Attack now", 2, "icon_attack")] // the title's first word counts
    [InlineData("Other", -1, null)]
    public void TabWordPicksIconAndCaptionKey(string title, int key, string? icon)
    {
        var (_, tabs) = Shop();
        var t = tabs.AddTab(title, true)!;
        EconomyKit.Seconds(0.05f);
        var caption = t.tabButton!.GetComponentInChildren<LocalizationText>()!;
        // A key of 0 or more is an index into the caption's own StoreText.keys, so "Attack now"
        // expects keys[2]; -1 expects an empty key, which leaves the title as typed.
        Assert.Equal(key < 0 ? "" : caption.GetComponent<StoreText>()!.keys[key], caption.key);
        Assert.Equal(icon, t.tabButton.GetComponentInChildren<StoreIcon>()!.GetComponent<Image>()!.sprite?.name);
    }

    [Fact]
    public void TappingTabsAndArrowKeysSwitchPages()
    {
        var (_, tabs) = Shop();
        EconomyKit.Click(EconomyKit.CentreOf(tabs.tabs[2].tabButton!.gameObject));
        Assert.Equal("Boosters", tabs.ShownTab!.tabTitle);
        Assert.True(tabs.tabs[2].tabContent!.gameObject.activeInHierarchy);
        EconomyKit.Key(KeyCode.LeftArrow);
        Assert.Equal("Gems", tabs.ShownTab!.tabTitle);
        EconomyKit.Key(KeyCode.LeftArrow);
        // The end does not wrap: a wrap would show Boosters here, and the right arrow below could
        // not then land on Gems.
        EconomyKit.Key(KeyCode.LeftArrow); // already the first
        Assert.Equal("Gold", tabs.ShownTab!.tabTitle);
        EconomyKit.Key(KeyCode.RightArrow);
        Assert.Equal("Gems", tabs.ShownTab!.tabTitle);
    }

    [Theory]
    [InlineData("Gold", 1, 50)]
    [InlineData("Gems", 2, 1)]
    public void FreeOfferWithoutAVideoServiceGrantsNothingAndSaysSo(string tab, int rewardType, int amount)
    {
        var (shop, tabs) = Shop();
        var hub = new GameObject("Hub").AddComponent<Menu_Manager>();
        tabs.SelectTab(tab);
        var offer = tabs.ShownTab!.tabContent!.GetComponentInChildren<IAPButtonCustom>()!;
        EconomyKit.Click(EconomyKit.CentreOf(offer.transform.Find("Button")!.gameObject));
        // The hub records what was asked for, for example type 1 and amount 50 on the Gold page,
        // although the balances below stay at 0.
        Assert.Equal((rewardType, amount), (hub.rewardType, hub.rewardCant));
        Assert.Equal(0, Wallet.Balance(Currency.Gold) + Wallet.Balance(Currency.Gems));
        Assert.False(string.IsNullOrEmpty(offer.notice!.text));
        Assert.True(offer.notice.gameObject.activeInHierarchy);
    }
}
