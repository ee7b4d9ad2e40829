/*
 * Tests how the menu hub's panels open and close, mainly through a table that pairs each open call
 * with its close and the expected effects. One test runs the table through the close methods and
 * another through Escape, each row on a fresh fixture. The remaining tests cover what the table
 * cannot: panels lying over each other, panels that are missing, and the order in which Escape
 * closes them. Throughout, the heads-up group must end up as it was before the first panel opened.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Menu;

public class MenuPanelsTests
{
    /// <summary>
    /// One open and close pair with its expected effects. Hides names the heads-up objects gone
    /// while the panel is open. The two TimeOne flags say whether the call sets the time scale to
    /// 1; false means it must not. The click numbers count sounds played by that call alone.
    /// </summary>
    private sealed record Row(string Name, Action<Menu_Manager> Open, Action<Menu_Manager> Close, Func<Menu_Manager, GameObject?> Panel,
        HeadsUp Hides, bool OpenTimeOne, int OpenClicks, bool CloseTimeOne, int CloseClicks);

    /// <summary>
    /// A new panel gets a row here and is then covered by both the close test and the Escape test.
    /// Two rows may share a panel and a close, as the two shop rows do.
    /// </summary>
    private static readonly Row[] Operations =
    {
        new("towers", h => h.ShowUpgradeTowers(null), h => h.HideUpgradeTowers(), h => h.upgradepanelTowers, HeadsUp.All, false, 0, false, 0),
        new("gate", h => h.ShowUpgradeGate(), h => h.HideUpgradeGate(), h => h.upgradepanelGate, HeadsUp.All, false, 0, false, 0),
        new("collection", h => h.ShowSpecialUnits(null), h => h.HideSpecialUnits(), h => h.panelSpecialUnits, HeadsUp.All, false, 1, false, 1),
        new("bank", h => h.ShowUpgradeBank(null), h => h.HideUpgradeBank(), h => h.upgradepanelBank, HeadsUp.All, false, 1, false, 1),
        new("missions", h => h.ShowMissions(null), h => h.HideMissions(), h => h.missionsPanel, HeadsUp.All, false, 1, false, 1),
        new("hero", h => h.ShowShopHero(), h => h.HideShopHero(), h => h.HeroShopPanel, HeadsUp.Map, false, 0, false, 0),
        new("revenge", h => h.ShowVengeance(), h => h.HideVengeance(), h => h.panelVengeance, HeadsUp.NoBank, false, 1, false, 1),
        new("attack", h => h.ShowMultiplayerAttack(), h => h.HideMultiplayerAttack(), h => h.panelMultiplayerAttack, HeadsUp.NoBank, false, 1, false, 1),
        new("booster", h => h.OpenBooster(2, null), h => h.CloseBooster(), h => h.panelBoosterOpen, HeadsUp.NoIA, true, 0, false, 0),
        new("chest", h => h.OpenChest(3, 40, 5, 0, null), h => h.CloseChest(), h => h.panelChestOpen, HeadsUp.NoIA, true, 0, false, 0),
        new("roulette", h => h.OpenRulette(), h => h.CloseRulette(), h => h.rulettePanel, HeadsUp.Map, false, 1, true, 1),
        new("no gold", h => h.OpenNoGems(), h => h.CloseNoGems(h.noGemsPanel), h => h.noGemsPanel, HeadsUp.None, false, 0, true, 1),
        new("no gems", h => h.OpenNoGems2(), h => h.CloseNoGems(h.noGems2Panel), h => h.noGems2Panel, HeadsUp.None, false, 0, true, 1),
        new("no coins", h => h.OpenNoVCoins(), h => h.CloseNoVCoins(h.noVCoinPanel), h => h.noVCoinPanel, HeadsUp.None, false, 0, true, 0),
        new("no booster", h => h.OpenNoBooster(), h => h.CloseNoBooster(h.noBoosterPanel), h => h.noBoosterPanel, HeadsUp.None, false, 0, true, 1),
        new("no card", h => h.OpenNoCard(), h => h.CloseNoCard(h.noCardPanel), h => h.noCardPanel, HeadsUp.None, false, 0, true, 1),
        new("shop", h => h.OpenCoinShop(), h => h.CloseCoinShop(), h => h.coinShopPanel, HeadsUp.Map, false, 1, false, 1),
        new("shop boosters", h => h.OpenCoinShop5(), h => h.CloseCoinShop(), h => h.coinShopPanel, HeadsUp.Map, false, 1, false, 1),
        new("special shop", h => h.OpenSpecialCoinShop(2), h => h.CloseSpecialCoinShop(2), h => h.specialCoinShopPanel2, HeadsUp.Map, false, 0, false, 0),
        new("offer", h => h.OpenSpecialOffer(4), h => h.CloseSpecialOffer(), h => h.SpecialOffersPanel, HeadsUp.NoIA, true, 1, true, 0),
        new("options", h => h.Option(), h => h.Resume(), h => h.panelOption, HeadsUp.Map, false, 1, true, 2),
        new("language", h => h.OpenLanguagePanel(), h => h.CloseLanguagePanel(), h => h.panelLanguage, HeadsUp.NoIA, true, 1, true, 0),
        new("rate", h => h.OpenRatePanel(), h => h.CloseRatePanel(), h => h.ratePanel, HeadsUp.Map, false, 0, true, 0),
        new("salesman from no coins", h => h.OpenCardManager2(h.noVCoinPanel), h => h.CloseCardManager(), h => h.panelCardManager, HeadsUp.Map, true, 0, false, 0),
        new("bank tutorial", h => h.OpenBankTutorial(), h => h.CloseBankTutorial(), h => h.TutorialBank, HeadsUp.Map, false, 0, false, 0),
    };

    [Fact]
    public void Each_panel_hides_its_part_of_the_heads_up_group_and_its_close_shows_it_again()
    {
        foreach (var row in Operations)
        {
            // A fresh hub for each row, so that nothing left hidden or open by one panel can
            // affect the next.
            var f = MenuFixture.Create();
            var panel = row.Panel(f.Hub)!;
            // Half speed is neither stopped nor normal, so a call that sets the scale to 1 can be
            // told from one that leaves it alone.
            Time.timeScale = 0.5f;
            int clicks = f.Clicks;
            row.Open(f.Hub);
            Assert.True(panel.activeSelf, row.Name + ": the panel is shown");
            Assert.True(row.Hides == f.Hidden(), $"{row.Name}: hides {f.Hidden()}, expected {row.Hides}");
            Assert.True(row.OpenTimeOne == (Time.timeScale == 1f), row.Name + ": time scale on opening");
            Assert.True(row.OpenClicks == f.Clicks - clicks, $"{row.Name}: {f.Clicks - clicks} clicks on opening");
            Assert.Same(panel, Menu_Manager.TopPanel);

            f.Settle();
            // Set again after the fades, because the opening may have changed it and the close is
            // judged on its own.
            Time.timeScale = 0.5f;
            f.Step(60); // the opening's click has ended
            clicks = f.Clicks;
            row.Close(f.Hub);
            // Counted before the fades run, so that just the sounds the close itself started are
            // included.
            int closeClicks = f.Clicks - clicks;
            // Panels with a fader are still active right after their close; they disappear during
            // these frames.
            f.Settle();
            Assert.False(panel.activeSelf, row.Name + ": the panel is hidden");
            Assert.True(f.Hidden() == HeadsUp.None, $"{row.Name}: still hidden after the close: {f.Hidden()}");
            Assert.True(row.CloseTimeOne == (Time.timeScale == 1f), row.Name + ": time scale on closing");
            Assert.True(row.CloseClicks == closeClicks, $"{row.Name}: {closeClicks} clicks on closing");
            // The hub must also forget the panel, or the next Escape would be spent on one that is
            // already gone.
            Assert.Null(Menu_Manager.TopPanel);
        }
    }

    [Fact]
    public void Open_operations_hand_their_panel_what_it_shows()
    {
        var f = MenuFixture.Create();
        // Each argument has a different value, so two swapped parameters would be noticed.
        f.Hub.OpenBooster(3, null);
        f.Hub.OpenChest(5, 100, 20, 7, null);
        f.Hub.OpenSpecialOffer(6);
        var chest = f.Hub.panelChestOpen!.GetComponent<Chest>()!;
        Assert.Equal(3, f.Hub.panelBoosterOpen!.GetComponent<Booster>()!.boosterLevel);
        Assert.Equal((5, 100, 20, 7), (chest.chestType, chest.reward, chest.rewardGems, chest.rewardStan));
        Assert.Equal(6, f.Hub.SpecialOffersPanel!.GetComponent<SpecialOfferPanel>()!.IDPanel);
    }

    /// <summary>
    /// Several open panels may hide the same object. It may come back only when none of them hides
    /// it any more, and the three cases below check this with different overlaps.
    /// </summary>
    [Fact]
    public void A_panel_over_another_keeps_what_both_hide_hidden_until_the_outer_one_closes()
    {
        // the album over the collection
        var f = MenuFixture.Create();
        f.Hub.ShowSpecialUnits(null);
        f.Hub.ShowSpecialUnitsAlbum(null);
        f.Hub.HideSpecialUnitsAlbum();
        // Album and collection both hide the whole group, so closing the album alone brings
        // nothing back.
        Assert.Equal(HeadsUp.All, f.Hidden());
        f.Hub.HideSpecialUnits();
        Assert.Equal(HeadsUp.None, f.Hidden());

        // a booster opened from the shop: the map stays hidden under the shop
        f = MenuFixture.Create();
        f.Hub.OpenCoinShop5();
        f.Hub.OpenBooster(1, null);
        Assert.Equal(HeadsUp.NoIA, f.Hidden());
        f.Hub.CloseBooster();
        // Closing the booster returns what it alone had hidden. The map is also claimed by the
        // shop underneath, so it stays away.
        Assert.Equal(HeadsUp.Map, f.Hidden());
        f.Hub.CloseCoinShop();
        f.Settle();
        Assert.Equal(HeadsUp.None, f.Hidden());

        // the language panel opened from the options
        f = MenuFixture.Create();
        f.Hub.Option();
        f.Hub.OpenLanguagePanel();
        f.Hub.CloseLanguagePanel();
        Assert.Equal(HeadsUp.Map, f.Hidden());
        f.Hub.Resume();
        f.Settle();
        Assert.Equal(HeadsUp.None, f.Hidden());
    }

    /// <summary>
    /// A close restores what its own panel hid, and not simply everything. The second half shows
    /// the difference with a start control that was already hidden.
    /// </summary>
    [Fact]
    public void The_home_castle_start_control_comes_back_after_a_streak_chest_but_not_during_a_battle()
    {
        var f = MenuFixture.Create();
        f.Hub.OpenChest(4, 20, 0, 0, null);
        Assert.False(f.Wave.activeSelf);
        f.Hub.CloseChest();
        Assert.True(f.Wave.activeSelf);

        // hidden by the battle view before the chest opened: the chest did not hide it, so its close leaves it
        f.Wave.SetActive(false);
        // The start control is inactive at this point, so the hub has nothing of it to record for
        // this chest.
        f.Hub.OpenChest(4, 20, 0, 0, null);
        f.Hub.CloseChest();
        Assert.False(f.Wave.activeSelf);
        Assert.True(f.Map.activeSelf);
    }

    [Fact]
    public void An_open_whose_panel_the_scene_lacks_hides_nothing_and_logs_once()
    {
        // Removes two panels before the hub's first frame, as in a scene that does not contain
        // them.
        var f = MenuFixture.Create(h => { h.panelChestOpen = null; h.panelOption = null; });
        Time.timeScale = 0.5f;
        f.Hub.OpenChest(1, 10, 0, 0, null);
        // The same open is repeated on purpose: three calls but two missing panels must give two
        // log lines, one per panel.
        f.Hub.OpenChest(1, 10, 0, 0, null);
        f.Hub.Option();
        Assert.Equal(HeadsUp.None, f.Hidden());
        Assert.Null(Menu_Manager.TopPanel);
        Assert.Equal(2, f.Logged.Count);
        Assert.Contains("panelChestOpen", f.Logged[0]);
        Assert.Contains("panelOption", f.Logged[1]);
        // Closing what never opened must be harmless as well and leave the heads-up group fully
        // shown.
        f.Hub.CloseChest();
        f.Hub.Resume();
        Assert.Equal(HeadsUp.None, f.Hidden());
    }

    /// <summary>
    /// Runs the same table with the key in place of the row's Close, so Escape has to find the
    /// right close for the panel on top.
    /// </summary>
    [Fact]
    public void Escape_closes_each_panel_by_its_own_close()
    {
        foreach (var row in Operations)
        {
            var f = MenuFixture.Create();
            var panel = row.Panel(f.Hub)!;
            row.Open(f.Hub);
            // Escape comes after the fade-in, when the panel is fully open.
            f.Settle();
            f.PressEscape();
            f.Settle();
            if (row.Name == "offer")
            {
                // an offer's own close first asks whether to give it up
                Assert.True(panel.activeSelf && f.Hub.ConfirmSpecialOffersPanel!.activeSelf);
                // Here Escape leads only as far as the question, so the test has to answer it
                // before the common checks below can hold.
                f.Hub.ConfirmCloseSpecialOffer();
            }
            Assert.False(panel.activeSelf, row.Name + ": Escape closed the panel");
            Assert.True(f.Hidden() == HeadsUp.None, $"{row.Name}: still hidden after Escape: {f.Hidden()}");
        }
    }

    /// <summary>
    /// Open panels behave like a stack: one press removes the newest, and the one beneath becomes
    /// the top panel again.
    /// </summary>
    [Fact]
    public void Escape_closes_the_panel_opened_last_first()
    {
        var f = MenuFixture.Create();
        f.Hub.Option();
        f.Hub.OpenLanguagePanel();
        f.PressEscape();
        Assert.False(f.Hub.panelLanguage!.activeSelf);
        Assert.True(f.Hub.panelOption!.activeSelf);
        // The options panel was never reopened; closing the language panel alone has to put it
        // back on top, or the second press would find nothing to close.
        Assert.Same(f.Hub.panelOption, Menu_Manager.TopPanel);
        f.PressEscape();
        f.Settle();
        Assert.False(f.Hub.panelOption.activeSelf);
        Assert.Equal(HeadsUp.None, f.Hidden());
        Assert.Null(Menu_Manager.TopPanel);
    }
}
