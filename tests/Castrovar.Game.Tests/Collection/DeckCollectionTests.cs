/*
 * Tests the deck screen opened by DeckKit over a new game's keys, which each test adjusts in the
 * setup callback before the screen is built. The tests then read the grid's order, a card's badges
 * and figures, or select a card to get its action bar and press the buttons there. Paid actions
 * are checked through the wallet, the unit's card count and its timer keys. Time comes from the
 * kit's own clock, so a timer moves only when a test changes kit.Now, while the cards' repeated
 * checks need frames to run.
 */
namespace Castrovar.Game.Tests.Collection;

/// <summary>The deck screen's grid, its cards' badges and action bars, and the paid card actions' checks at the tap.</summary>
public class DeckCollectionTests : IDisposable
{
    /// <summary>
    /// DeckKit.Open points the static clock at its own fixed time, so the real clock is put back
    /// for the tests that follow.
    /// </summary>
    public void Dispose() => GameClock.NowProvider = () => DateTime.Now;

    /// <summary>
    /// Lists what sits in the active, filled cells in grid order: the unit's name for a card, or
    /// the object's name for a blank filler. Cards placed in deck slots have another parent and do
    /// not appear.
    /// </summary>
    private static List<string> CellOrder(DeckKit kit) =>
        kit.Grid.cardSlots.Where(c => c.activeSelf && c.transform.childCount > 0)
            .Select(c => c.transform.GetChild(0).GetComponent<Special_Unit_Slot>()?.nameUnit ?? c.transform.GetChild(0).name).ToList();

    [Fact]
    public void GridLaysOutUnlockedUnitsFirstThenLockedOnesWhileTheDecksUnitsSitInTheirSlots()
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("LancerEnable", "1");
            SaveManager.SetString("GuardEnable", "1");
            SaveManager.SetString("GolemEnable", "2"); // the grid takes exactly 1 as unlocked; the card greys only 0
        });
        var roster = kit.Grid.nameUnits;
        var order = CellOrder(kit);
        // Golem stays in this list although its card is not blocked, because its key holds 2 and
        // the grid groups by exactly 1.
        var locked = roster.Where(u => u is not ("Lancer" or "Guard") && !DeckKit.StartUnits.Contains(u)).ToList();
        var fillers = kit.Grid.GetComponentsInChildren<Special_Unit_Empty>().Select(e => e.name).ToList();
        Assert.NotEmpty(fillers); // the shipped grid completes its last row with blank cards, after the locked ones
        // Guard is expected before Lancer although its key was written second, so the order of
        // writing plays no part.
        Assert.Equal(new[] { "Guard", "Lancer" }.Concat(locked).Concat(fillers), order);
        // Slots count from 1 and the array from 0, hence the i - 1. Being the same parent proves
        // the card itself moved into the slot.
        for (int i = 1; i <= 3; i++) Assert.Same(kit.Slot(i).transform, kit.Card(DeckKit.StartUnits[i - 1]).transform.parent);
        Assert.Equal(Color.white, kit.Card("Guard").GetComponent<Image>()!.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), kit.Card("Smasher").GetComponent<Image>()!.color);
        Assert.Equal(Color.white, kit.Card("Golem").GetComponent<Image>()!.color);
        Assert.True(kit.Card("Golem").blocked == false && kit.Card("Smasher").blocked);
    }

    [Fact]
    public void AUnitHadShowsItsFiguresAndOneNotHadYetOnlyItsLevel()
    {
        var kit = DeckKit.Open(() => SaveManager.SetString("GuardEnable", "1"));
        // Passing true includes inactive children; without it the hidden figures of a locked card
        // would not be found.
        static GameObject Figures(Special_Unit_Slot card) => card.GetComponentInChildren<StatsRange>(true)!.gameObject;
        Assert.True(Figures(kit.Card("Guard")).activeInHierarchy);
        Assert.True(kit.Card("Smasher").statsO!.activeInHierarchy); // its level shows
        // activeSelf shows that the figures object itself is switched off, not merely hidden by a
        // parent.
        Assert.False(Figures(kit.Card("Smasher")).activeSelf);
    }

    [Fact]
    public void DamagedCollectionKeysReadAsLockedAndTheRefreshGoesOn()
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("GuardEnable", "yes");
            SaveManager.SetString("GuardCard", "many");
            SaveManager.SetString("LancerEnable", "1");
            SaveManager.SetString("LancerCard", "3");
        });
        var guard = kit.Card("Guard");
        Assert.True(guard.blocked);
        Assert.Equal("0", guard.textCant!.text);
        Assert.False(guard.upgradeAlert!.activeSelf);
        // Lancer is the one unit outside the deck that reads as unlocked, so it takes the first
        // cell. Guard's damaged key did not stop the grid from being laid out.
        Assert.Equal("Lancer", CellOrder(kit)[0]);
        SaveManager.SetString("LancerCard", "4");
        // Nothing calls the card directly: these frames give its repeated check time to pick up
        // the new count.
        kit.Run(70);
        Assert.Equal("4", kit.Card("Lancer").textCant!.text);
        Assert.True(guard.IsInvoking(nameof(Special_Unit_Slot.checkAvailable)));
    }

    [Fact]
    public void ACardBelowItsUnlockCityShowsTheMessageInPlaceOfItsFigures()
    {
        // City 14 is written as "1|1-14", one short of the 15 this card asks for.
        var kit = DeckKit.Open(city: 14);
        var elite = kit.Card("ElitePretorian");
        Assert.Equal(15, elite.enableOn);
        Assert.True(elite.unlockMsg!.gameObject.activeSelf);
        Assert.False(elite.statsO!.activeSelf);
        Assert.True(kit.Card("Guard").statsO!.activeSelf);
        SaveManager.SetString("Worlds", "1|1-15");
        kit.Run(70);
        Assert.False(elite.unlockMsg.gameObject.activeSelf);
        Assert.True(elite.statsO.activeSelf);
    }

    /// <summary>
    /// A level's price is found at its own index: 150 gold at level 0 and 120 gems at level 9, and
    /// each is tried at the exact amount and one below. Finishing a pending first upgrade costs 150
    /// / 10 = 15 gems.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string, string> Bars => new()
    {
        // level, cards, gold, gems, pending upgrade: the bar's buttons (type:price) and the upgrade badge's look
        { 0, 1, 150, 0, false, "1 2 3:150", "badge_up" },
        { 0, 1, 149, 0, false, "1 2", "badge_up_off" },
        { 0, 0, 999, 0, false, "1 2", "" },                  // no card: no badge, no upgrade
        { 0, 1, 999, 15, true, "1 2 4:15", "badge_up" },     // pending: the finish replaces the upgrade; the badge ignores it
        { 0, 1, 999, 14, true, "1 2", "badge_up" },
        { 9, 1, 99999, 119, false, "1 2", "badge_up_off" },  // the last level is paid in gems
        { 9, 1, 0, 120, false, "1 2 3:120", "badge_up" },
        { 10, 1, 99999, 999, false, "1 2", "badge_up_off" }, // at the maximum
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void BarAndBadgeFollowLevelCardsWalletAndTimer(int level, int cards, int gold, int gems, bool pending, string buttons, string badge)
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("GuardEnable", "1");
            SaveManager.SetString("GuardCard", NumberText.Of(cards));
            SaveManager.SetInt("Guardupgrade", level);
            SaveManager.SetInt(Wallet.GoldEarned, gold);
            SaveManager.SetInt(Wallet.GemsEarned, gems);
        });
        // The timer starts after Open because it needs the kit's clock. The card may already have
        // done its first check by then, so the check is repeated by hand below.
        if (pending) UpgradeTimers.Begin("Guard", level + 1, kit.Now);
        var card = kit.Card("Guard");
        card.checkAvailable();
        var bar = kit.Select("Guard");
        // Types 3 and 4 carry a price in their first child, so they are written as type:price; the
        // others appear as the type alone.
        var shown = string.Join(" ", DeckKit.Buttons(bar).Select(b => b.IDType >= 3 ? b.IDType + ":" + b.transform.GetChild(0).GetComponent<Text>()!.text : NumberText.Of(b.IDType)));
        Assert.Equal(buttons, shown);
        Assert.Equal(badge != "", card.upgradeAlert!.activeSelf);
        if (badge != "") Assert.Equal(badge, DeckKit.Sprite(card.upgradeAlert.transform));
        Assert.Equal(pending, card.instantUpgradeAlert!.activeSelf);
    }

    /// <summary>
    /// A tenth is rounded to a whole number, with halves going to the even one: 2.5 gives 2 and 3.5
    /// gives 4. A price of 4 gives 0.4, which rounds to 0 and is labelled FREE.
    /// </summary>
    [Theory]
    [InlineData(25, "2")]
    [InlineData(35, "4")]
    [InlineData(250, "25")]
    [InlineData(4, "FREE")]
    public void InstantFinishCostsATenthOfThePriceInGems(int price, string label)
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("GuardEnable", "1");
            SaveManager.SetString("GuardCard", "1");
            SaveManager.SetInt(Wallet.GemsEarned, 100);
        });
        // The price must be replaced before the card is selected, since selecting builds the
        // buttons and their labels.
        kit.Card("Guard").actions!.GetComponent<Deck_Actions>()!.Costs[0] = price;
        UpgradeTimers.Begin("Guard", 1, kit.Now);
        var finish = DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.InstantFinish);
        Assert.Equal(label, finish.transform.GetChild(0).GetComponent<Text>()!.text);
        finish.Action();
        Assert.Equal(1, UpgradeTimers.Level("Guard"));
        // With a price of 25 the wallet keeps 98 gems; with a price of 4 it keeps all 100 and the
        // upgrade still completes.
        Assert.Equal(100 - UpgradeTimers.InstantPrice(price), Wallet.Balance(Currency.Gems));
    }

    [Fact]
    public void TimedUpgradePaysOnceAndASecondTapDuringTheUnselectingClipNeitherPaysNorRestartsTheTimer()
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("GuardEnable", "1");
            SaveManager.SetString("GuardCard", "2");
            SaveManager.SetInt(Wallet.GoldEarned, 1000);
        });
        var upgrade = DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.TimedUpgrade);
        Assert.Equal(0, upgrade.UpgradeIndex);
        upgrade.Action();
        // Select left the card at 2. The move to 3 means it is unselecting, the state in which its
        // old button can still be tapped.
        Assert.Equal(3, kit.Card("Guard").Change);
        var start = SaveManager.GetString(UpgradeTimers.StartKey("Guard"), "");
        Assert.Equal("1", SaveManager.GetString(UpgradeTimers.TargetKey("Guard"), ""));
        // The level 0 price of 150 is taken from 1000, and one of the two cards is used up.
        Assert.Equal(850, Wallet.Balance(Currency.Gold));
        Assert.Equal(1, DeckKeys.Cards("Guard"));

        // Moves the clock so that a restarted timer would store a different start; at the same
        // time of day a restart would go unnoticed.
        kit.Now = kit.Now.AddMinutes(1);
        upgrade.Action(); // the same button, still on screen while the card unselects
        Assert.Equal(850, Wallet.Balance(Currency.Gold));
        Assert.Equal(1, DeckKeys.Cards("Guard"));
        Assert.Equal(start, SaveManager.GetString(UpgradeTimers.StartKey("Guard"), ""));

        // a bar built before the level changed: its index no longer matches, nothing is paid
        SaveManager.CompleteUpgrade(1, "Guard");
        upgrade.Action();
        Assert.Equal(850, Wallet.Balance(Currency.Gold));
        // Completing the upgrade set the target to 0, and the stale button must not begin a new
        // one.
        Assert.Equal("0", SaveManager.GetString(UpgradeTimers.TargetKey("Guard"), ""));
    }

    [Fact]
    public void InstantFinishPaysOnlyWhileItsUpgradeIsPending()
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("GuardEnable", "1");
            SaveManager.SetString("GuardCard", "1");
            SaveManager.SetInt(Wallet.GemsEarned, 100);
        });
        UpgradeTimers.Begin("Guard", 1, kit.Now);
        var finish = DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.InstantFinish);
        Assert.Equal(15, finish.UpgradeCost);
        finish.Action();
        // The first tap finished the upgrade, so the second finds nothing pending: 100 - 15 leaves
        // 85, not 70.
        finish.Action();
        Assert.Equal(85, Wallet.Balance(Currency.Gems));
        Assert.Equal(1, UpgradeTimers.Level("Guard"));

        // a timer that ran out on its own before the tap: nothing to finish
        var kit2 = DeckKit.Open(() =>
        {
            SaveManager.SetString("GuardEnable", "1");
            SaveManager.SetInt(Wallet.GemsEarned, 100);
        });
        UpgradeTimers.Begin("Guard", 1, kit2.Now);
        // Guard has no card in this store, yet the finish button is there, so a pending upgrade is
        // enough to offer it.
        var late = DeckKit.Button(kit2.Select("Guard"), Deck_Action_Button.InstantFinish);
        // The button was built while the timer ran. Eleven minutes on, the upgrade is over, and
        // the tap has to notice that for itself.
        kit2.Now = kit2.Now.AddMinutes(11);
        late.Action();
        Assert.Equal(100, Wallet.Balance(Currency.Gems));
    }

    [Fact]
    public void InformationOpensTheUnitsUpgradePageAndTheCardsPollAgainWhenItCloses()
    {
        var kit = DeckKit.Open(() => SaveManager.SetString("GuardEnable", "1"));
        var panel = new GameObject("UnitUpgrade");
        panel.SetActive(false);
        kit.Hub.upgradepanelSpecialUnits = panel;
        DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.Info).Action();
        Assert.True(panel.activeSelf);
        // Lancer was not the card tapped, so opening the page pauses the checks of other cards
        // too, and closing it through the hub starts them again.
        Assert.False(kit.Card("Lancer").IsInvoking(nameof(Special_Unit_Slot.checkAvailable)));
        kit.Hub.HideUpgradeSpecialUnits();
        Assert.True(kit.Card("Lancer").IsInvoking(nameof(Special_Unit_Slot.checkAvailable)));
    }

    [Fact]
    public void DefenceTabStaysHiddenWhileTheAttackModeIsOff()
    {
        var kit = DeckKit.Open();
        var tab = kit.Screen.transform.Find(TabDecksPanel.DefenceTabName)!.gameObject;
        Assert.False(tab.activeSelf);
        // These frames let the tab's repeated check run. The last assertion confirms it is still
        // scheduled, so the tab is hidden by a live check and not by one that stopped.
        kit.Run(130);
        Assert.False(tab.activeSelf);
        Assert.True(kit.Screen.GetComponent<TabDecksPanel>()!.IsInvoking(nameof(TabDecksPanel.CheckMPState)));
    }
}
