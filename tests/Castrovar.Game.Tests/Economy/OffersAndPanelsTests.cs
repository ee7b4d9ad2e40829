/*
 * Tests what the menu's offer, salesman and reward panels show and what they pay. Most tests start
 * a fresh store or menu hub, write keys through SaveManager, build a panel by hand or from a
 * shipped template, step World.Current and then compare label texts, active flags, stored records
 * and wallet balances. The store, the clock in GameClock.NowProvider, Manager.money and
 * LocalizationManager.instance are static, so set-up comes before the code that reads them, and
 * Dispose puts the real clock back. Hand-built components that need fields filled in are added to
 * an inactive object, which is switched on once the fields are set.
 */
using System.Globalization;
using Castrovar.Game.Tests.Menu;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The battle's gold exchange, the salesman's countdown and stall, the special offers, the streak and reward panels.</summary>
public class OffersAndPanelsTests : IDisposable
{
    /// <summary>
    /// Tests replace the static clock with lambdas over their own times. Without this reset a later
    /// test would go on reading a frozen date.
    /// </summary>
    public void Dispose() => GameClock.NowProvider = () => DateTime.Now;

    // ---- gold exchange ----

    /// <summary>An exchange panel: three labels, then the add and remove buttons.</summary>
    private static (AssetxCoins Add, AssetxCoins Remove, Text[] Labels) Exchange(int gold)
    {
        // The labels are parented first and so take child positions 0 to 2: the chosen amount, its
        // worth in battle money and the gold balance. The buttons follow as children 3 and 4. The
        // panel stays inactive until the order is complete, and one frame then lets the components
        // start. The gold is seeded as earned gold, so the balance equals it as long as nothing is
        // spent.
        EconomyKit.Fresh();
        new GameObject("Menu").AddComponent<Menu_Manager>();
        SaveManager.SetInt(Wallet.GoldEarned, gold);
        var panel = new GameObject("Amounts");
        panel.SetActive(false);
        var labels = Enumerable.Range(0, 3).Select(i => new GameObject("L" + i).AddComponent<Text>()).ToArray();
        foreach (var l in labels) l.transform.SetParent(panel.transform, false);
        var add = new GameObject("Add").AddComponent<AssetxCoins>();
        add.transform.SetParent(panel.transform, false);
        var remove = new GameObject("Remove").AddComponent<AssetxCoins>();
        // Zero makes this button take away; the add button keeps the component's default type.
        remove.btnType = 0;
        remove.transform.SetParent(panel.transform, false);
        panel.SetActive(true);
        World.Current.Run(1);
        return (add, remove, labels);
    }

    /// <summary>
    /// No frame passes between press and release, so the hold logic never runs and the amount moves
    /// by a single step.
    /// </summary>
    private static void Tap(AssetxCoins b)
    {
        b.OnDown();
        b.OnUp();
    }

    [Fact]
    public void Taps_move_the_amount_by_one_within_the_balance()
    {
        var (add, remove, labels) = Exchange(3);
        // The fourth tap goes past the balance of 3 and must change nothing. The second label is
        // the worth at 25 a piece: 3 x 25 = 75.
        for (int i = 0; i < 4; i++) Tap(add);
        Assert.Equal(("3", "75"), (labels[0].text, labels[1].text));
        // Again one tap more than needed, to show that the amount stops at 0 and does not turn
        // negative.
        for (int i = 0; i < 4; i++) Tap(remove);
        Assert.Equal(("0", "0"), (labels[0].text, labels[1].text));
        // Choosing an amount spends nothing, so the balance label still reads 3 after a frame.
        World.Current.Run(1);
        Assert.Equal("3", labels[2].text);
    }

    [Fact]
    public void A_held_button_waits_five_frames_then_speeds_up()
    {
        var (add, _, labels) = Exchange(1000);
        add.OnDown();
        // The press by itself adds nothing. During these five frames a short tap can still be told
        // from a hold.
        World.Current.Run(5);
        Assert.Equal("0", labels[0].text);
        World.Current.Run(9); // frames 6 to 14: one a frame
        Assert.Equal("9", labels[0].text);
        // Eleven frames at two each add 22 to the 9 reached so far, which gives 31. A change to
        // the delay or to the frame where the speed doubles shifts these numbers.
        World.Current.Run(11); // frames 15 to 25: two a frame
        Assert.Equal("31", labels[0].text);
        add.OnUp(); // a long hold ends without a tap's step
        Assert.Equal("31", labels[0].text);
    }

    [Fact]
    public void The_exchange_pays_the_amount_once_and_checks_the_balance_again()
    {
        var (add, _, labels) = Exchange(10);
        Manager.money = 0;
        add.Exchange(); // nothing chosen: nothing happens
        Assert.Equal(10, Wallet.Balance(Currency.Gold));
        for (int i = 0; i < 6; i++) Tap(add);
        // Six were chosen against a balance of 10, but 10 - 7 leaves only 3, so the chosen amount
        // is now out of date.
        SaveManager.SetInt(Wallet.GoldSpent, 7); // spent elsewhere meanwhile
        // The balance no longer covers the six, so this call pays nothing and only lowers the
        // chosen amount to the 3 that are left.
        add.Exchange();
        Assert.Equal((3, 0, "3"), (Wallet.Balance(Currency.Gold), Manager.money, labels[0].text));
        // With the amount corrected, the second call goes through: 3 gold become 3 x 25 = 75
        // money, and both labels return to 0.
        add.Exchange();
        Assert.Equal((0, 75, "0", "0"), (Wallet.Balance(Currency.Gold), Manager.money, labels[0].text, labels[1].text));
    }

    // ---- salesman ----

    [Theory]
    [InlineData("2026-12-27 23:59:30", 0, "00:00:00:30")] // a Sunday: he leaves at midnight
    [InlineData("2026-12-25 00:00:00", 1, "07:00:00:00")] // a Friday: he comes again next Friday
    [InlineData("2026-12-28 00:00:00", 0, "07:00:00:00")] // a Monday
    [InlineData("2026-12-24 18:30:00", 1, "00:05:30:00")] // a Thursday evening
    public void The_salesman_countdown_runs_to_the_next_monday_or_friday(string now, int type, string shown)
    {
        // Type 0 counts to the coming Monday at midnight and type 1 to the coming Friday. A time
        // exactly on the target counts as past, so it gives seven full days and not zero. Thursday
        // 18:30 to Friday 00:00 is 5 hours 30 minutes, shown as days, hours, minutes and seconds.
        var t = DateTime.ParseExact(now, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.Equal(shown, SpecialOfferRemainingTime.Format(SalemanTime.Left(t, type)));
    }

    [Theory]
    [InlineData("2026-12-26 12:00", 19, true)]  // a Saturday
    [InlineData("2026-12-26 12:00", 18, false)]
    [InlineData("2026-12-24 12:00", 40, false)] // a Thursday
    public void The_salesman_stall_shows_while_he_is_present(string now, int level, bool shown)
    {
        // Two conditions must hold together: a day on which he is present and an "InfiniteLevel"
        // of at least 19. The rows fail one at a time: level 18 on a Saturday, then level 40 on a
        // Thursday.
        MenuFixture.Create();
        var t = DateTime.ParseExact(now, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        GameClock.NowProvider = () => t;
        SaveManager.SetInt("InfiniteLevel", level);
        var root = new GameObject("Salesman");
        // The button must not wake before Stall and TextEventPos are set, so its object stays off
        // until then.
        root.SetActive(false);
        var btn = root.AddComponent<SalesmanBtn>();
        btn.Stall = new GameObject("Stall");
        btn.Stall.transform.SetParent(root.transform, false);
        btn.TextEventPos = root.transform;
        root.SetActive(true);
        World.Current.Run(130); // two calls
        Assert.Equal(shown, btn.Stall.activeSelf);
        // The floating text has to follow the stall: it exists and is not destroyed exactly when
        // the stall is shown.
        Assert.Equal(shown, btn.TextEvent is not null && !btn.TextEvent.IsDestroyed);
    }

    [Fact]
    public void The_shipped_card_shop_counts_down_to_the_salesmans_leaving_and_the_no_coins_panel_shows_the_coins_seen()
    {
        MenuFixture.Create();
        var t = new DateTime(2026, 12, 26, 12, 0, 0); // a Saturday noon
        // The lambda captures the variable and not its value, so moving t further down also moves
        // the game's clock.
        GameClock.NowProvider = () => t;
        var hub = EngineObject.Instantiate(Resources.Load("Menu/Hub/Home")!).GetComponent<Menu_Manager>()!;
        hub.panelCardManager!.SetActive(true);
        Wallet.Earn(Currency.SalesmanCoins, 40);
        FreeRewardsControlSc.UpdateAssets();
        hub.noVCoinPanel!.SetActive(true);
        World.Current.Run(1);
        // Saturday noon to Monday midnight is 12 hours plus one full day.
        Assert.Equal("01:12:00:00", hub.panelCardManager.transform.Find("Window/Leaves/Time")!.GetComponent<Text>()!.text);
        Assert.Equal("40", hub.noVCoinPanel.GetComponentInChildren<CantSalesmanAssets>()!.GetComponent<Text>()!.text);
        t = t.AddSeconds(90);
        // The clock has jumped 90 seconds, but the label needs game time to refresh; a little over
        // one second is enough. 12:00:00 less 1:30 leaves 11:58:30.
        World.Current.RunSeconds(1.1f);
        Assert.Equal("01:11:58:30", hub.panelCardManager.transform.Find("Window/Leaves/Time")!.GetComponent<Text>()!.text);
    }

    // ---- timed offers ----

    private const string Offer = "Enable|True,ID|7,LifeTime|48,Priority|2,ExpireDate|,TriggerType|1,TriggerData|5,Activated|False";
    /// <summary>
    /// A fixed start for the offer tests, so that expiry dates can be written out: 48 hours later
    /// is 2026-06-03 10:00.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 6, 1, 10, 0, 0);

    [Fact]
    public void A_timed_offer_activates_once_its_trigger_is_reached_and_runs_its_life_time()
    {
        EconomyKit.Fresh();
        SaveManager.SetString("SpecialOfferContent7", Offer);
        // The offer's TriggerData is 5, so at 4 it must not be listed, and its record must stay as
        // it was, without an expiry date.
        SaveManager.SetInt("Lock", 4);
        Assert.Null(SpecialOfferListing.Check(7, "", T0));
        Assert.Equal(Offer, SaveManager.GetString("SpecialOfferContent7", ""));
        SaveManager.SetInt("Lock", 5);
        var listed = SpecialOfferListing.Check(7, "", T0);
        // The first check that finds the trigger reached starts the offer: the expiry is the time
        // passed in plus LifeTime in hours. It is written back with Activated set to True, so
        // later checks measure against this date and do not start a new one.
        Assert.Equal(T0.AddHours(48), listed!.Value.ExpireDate);
        Assert.Equal("Enable|True,ID|7,LifeTime|48,Priority|2,ExpireDate|2026-06-03 10:00:00,TriggerType|1,TriggerData|5,Activated|True",
            SaveManager.GetString("SpecialOfferContent7", ""));
        // still running an hour before its end, then gone for good
        Assert.NotNull(SpecialOfferListing.Check(7, "", T0.AddHours(47)));
        Assert.Null(SpecialOfferListing.Check(7, "", T0.AddHours(49)));
        // "Lock" is still 5, so the trigger condition still holds. The repeated call shows that an
        // expired offer is not started a second time.
        Assert.Null(SpecialOfferListing.Check(7, "", T0.AddHours(49)));
    }

    [Theory]
    [InlineData("Enable|False,ID|7,LifeTime|48,Priority|2,ExpireDate|,TriggerType|1,TriggerData|0,Activated|False", "")]
    [InlineData("Enable|True,ID|7,LifeTime|48,Priority|2,ExpireDate|,TriggerType|2,TriggerData|0,Activated|False", "")]
    [InlineData("Enable|True,ID|7,LifeTime|48,Priority|2,ExpireDate|,TriggerType|1,TriggerData|0,Activated|False", "Flag7")]
    [InlineData("Enable|True,ID|7,LifeTime|x,Priority|2,ExpireDate|,TriggerType|1,TriggerData|0,Activated|False", "")]
    [InlineData("Enable|True,ID|7", "")]
    [InlineData("", "")]
    public void Offers_switched_off_flagged_or_malformed_are_not_listed(string record, string flag)
    {
        // The rows cover, in order, an offer switched off, another trigger type, a set flag, a
        // life time that is no number, missing fields and an empty record. "Flag7" is stored for
        // all of them, but only the third row passes its name to Check. The record must come back
        // unchanged, so a refused offer is not marked as activated.
        EconomyKit.Fresh();
        SaveManager.SetString("SpecialOfferContent7", record);
        SaveManager.SetString("Flag7", "True");
        Assert.Null(SpecialOfferListing.Check(7, flag, T0));
        Assert.Equal(record, SaveManager.GetString("SpecialOfferContent7", ""));
    }

    [Fact]
    public void Listed_offers_come_lowest_priority_first()
    {
        EconomyKit.Fresh();
        // Keep takes no time argument and reads the game clock, unlike Check, which is given its
        // time.
        GameClock.NowProvider = () => T0;
        SaveManager.SetInt("Lock", 5);
        SaveManager.SetString("SpecialOfferContent7", Offer);
        SaveManager.SetString("SpecialOfferContent8", Offer.Replace("ID|7", "ID|8").Replace("Priority|2", "Priority|1"));
        // Tab 9 has no record and drops out. Tab 8 has priority 1 and moves ahead of tab 7 with 2,
        // although it was passed last. Keep also fills in each kept tab's priority from its
        // record.
        var kept = SpecialOfferListing.Keep(new[] { new TabData { idTab = 7 }, new TabData { idTab = 9 }, new TabData { idTab = 8 } });
        Assert.Equal(new[] { 8, 7 }, kept.Select(t => t.idTab));
        Assert.Equal(new[] { 1, 2 }, kept.Select(t => t.priority));
    }

    [Fact]
    public void The_shipped_timed_offers_are_written_at_start_when_missing_and_kept_when_present()
    {
        using var game = new Castrovar.Game.Tests.Core.TestGame();
        game.Launch();
        game.RunToHomeCastle();
        Assert.NotNull(SpecialOfferListing.Read(SaveManager.GetString("SpecialOfferContent1", "")));
        Assert.StartsWith("Golem:", SaveManager.GetString("SpecialOffer1", ""));
        // A record that differs from the shipped one stands for a player's saved state. Running
        // the start-up step again must not overwrite it, or running offers would begin anew at
        // each launch.
        SaveManager.SetString("SpecialOfferContent1", "Enable|False,ID|1,LifeTime|1,Priority|1,ExpireDate|,TriggerType|1,TriggerData|1,Activated|False");
        FindLoader().StartGameData();
        Assert.StartsWith("Enable|False", SaveManager.GetString("SpecialOfferContent1", ""));
    }

    /// <summary>
    /// The loader may no longer be in the scene once the home castle is reached, so a new one is
    /// made when none is found.
    /// </summary>
    private static LoaderScene FindLoader() => EngineObject.FindObjectOfType<LoaderScene>() ?? new GameObject("Loader").AddComponent<LoaderScene>();

    private static SpecialShopButton ShopButton(params (int Id, string Sprite)[] offers)
    {
        var go = new GameObject("SpecialShop", typeof(Image), typeof(CanvasGroup));
        go.SetActive(false);
        var b = go.AddComponent<SpecialShopButton>();
        // The list pairs offer ids with sprites and must be in place before the button wakes,
        // hence the inactive object. The single frame lets it choose its picture.
        b.buttons = offers.Select(o => new SpecialShopButton.ActiveButton { buttonID = o.Id, buttonImage = Sprite.Get(o.Sprite) }).ToArray();
        go.SetActive(true);
        World.Current.Run(1);
        return b;
    }

    [Fact]
    public void The_special_shop_button_waits_a_minute_for_a_just_reached_offer_and_shows_the_most_urgent_one()
    {
        EconomyKit.Fresh();
        var now = T0;
        GameClock.NowProvider = () => now;
        SaveManager.SetInt("Lock", 5);
        SaveManager.SetString("SpecialOfferContent7", Offer); // priority 2, from Lock 5: just reached
        // Offer 8 is more urgent (priority 1), was reached at "Lock" 3 and lives one hour. At T0
        // it wins over offer 7; two hours later it has expired, while offer 7 still has 46 of its
        // 48 hours.
        SaveManager.SetString("SpecialOfferContent8", Offer.Replace("ID|7", "ID|8").Replace("Priority|2", "Priority|1").Replace("LifeTime|48", "LifeTime|1").Replace("TriggerData|5", "TriggerData|3"));
        var b = ShopButton((7, "offer7"), (8, "offer8"));
        Assert.Equal("offer8", b.GetComponent<Image>()!.sprite!.name);
        Assert.False(b.hided); // the most urgent offer was reached earlier: no wait
        now = T0.AddHours(2); // offer 8 has run out
        World.Current.Run(1);
        Assert.Equal("offer7", b.GetComponent<Image>()!.sprite!.name);

        // the next start, with only the just-reached offer: invisible for a minute, then its entrance
        EconomyKit.Fresh();
        GameClock.NowProvider = () => T0;
        SaveManager.SetInt("Lock", 5);
        SaveManager.SetString("SpecialOfferContent7", Offer);
        b = ShopButton((7, "offer7"));
        Assert.True(b.hided);
        // At 59 seconds the button must still be fully transparent. The next 2.5 seconds pass the
        // one-minute mark and leave about 1.5 seconds for the entrance to reach full opacity.
        EconomyKit.Seconds(59f);
        Assert.Equal(0f, b.GetComponent<CanvasGroup>()!.alpha);
        EconomyKit.Seconds(2.5f);
        Assert.Equal(1f, b.GetComponent<CanvasGroup>()!.alpha);

        // 49 hours later nothing is active: the button removes itself
        GameClock.NowProvider = () => T0.AddHours(49);
        b = ShopButton((7, "offer7"));
        World.Current.Run(1);
        Assert.True(b.IsDestroyed);
    }

    /// <summary>
    /// 30 hours must be carried over into days: 1 day and 6 hours, not "30" in the hours place.
    /// </summary>
    [Fact]
    public void The_countdown_shows_days_hours_minutes_and_seconds() =>
        Assert.Equal("01:06:05:09", SpecialOfferRemainingTime.Format(new TimeSpan(30, 5, 9)));

    // ---- pop-up offers ----

    [Fact]
    public void The_shipped_offer_panel_shows_its_offer_marks_it_shown_and_sells_nothing_for_money()
    {
        var (hub, panel, shop) = ShippedOffers();
        hub.OpenSpecialOffer(2);
        World.Current.Run(1);
        // Only the opened offer's entry turns from 0 to 1. The helper set Lost to true beforehand,
        // so the next check shows that opening the offer clears it.
        Assert.Equal("1|0,2|1,3|0,4|0", SaveManager.GetString("SpecialOffers", ""));
        Assert.False(TutorialManager.instance!.Lost);
        Assert.Equal(new[] { false, true, false, false }, panel.BuyBtns.Select(b => b.activeSelf));
        Assert.Equal("icon_booster_gold", panel.Background!.sprite!.name);
        // every shipped offer is priced in money: each says so, and none has a button that could grant its pack
        foreach (var offer in panel.BuyBtns)
        {
            Assert.NotNull(offer.transform.Find("NotForSale"));
            Assert.Empty(offer.GetComponentsInChildren<Button>(true));
        }
        // A purchase in money is refused even at price 0, and the panel stays open. The balances
        // below confirm that no part of the pack was given.
        Assert.False(shop.BuySpecial(IAPManager.OfferCurrency.Money, 0));
        Assert.True(hub.SpecialOffersPanel!.activeSelf);
        Assert.Equal((0, 0, 0), (Wallet.Balance(Currency.Gold), Wallet.Balance(Currency.Gems), StoreBooster.Count(IAPManager.Gold)));
        // an offer the panel does not list shows the first offer's look; leaving asks first
        hub.CloseSpecialOffer();
        hub.OpenSpecialOffer(9);
        World.Current.Run(1);
        Assert.Equal(new[] { true, false, false, false }, panel.BuyBtns.Select(b => b.activeSelf));
        // The key is held for one frame and then released for one, so Escape counts as a single
        // press. It must bring up the confirmation and not close the offer directly.
        World.Current.Input.SetKey(KeyCode.Escape, true);
        World.Current.Run(1);
        World.Current.Input.SetKey(KeyCode.Escape, false);
        World.Current.Run(1);
        Assert.True(hub.ConfirmSpecialOffersPanel!.activeSelf);
        hub.ConfirmCloseSpecialOffer();
        Assert.False(hub.SpecialOffersPanel.activeSelf);
    }

    private static (Menu_Manager Hub, SpecialOfferPanel Panel, IAPManager Shop) ShippedOffers()
    {
        var f = MenuFixture.Create();
        var hub = EngineObject.Instantiate(Resources.Load("Menu/Hub/Home")!).GetComponent<Menu_Manager>()!;
        // The fixture brings its own hub. It is removed at once, so that the shipped hub is the
        // one left for the shop and the panels to work with.
        EngineObject.DestroyImmediate(f.Hub.gameObject);
        var shop = new GameObject("IAP").AddComponent<IAPManager>();
        var tutorials = new GameObject("Tutorials").AddComponent<TutorialManager>();
        tutorials.Lost = true;
        SaveManager.SetString("SpecialOffers", "1|0,2|0,3|0,4|0");
        World.Current.Run(1);
        return (hub, hub.SpecialOffersPanel!.GetComponent<SpecialOfferPanel>()!, shop);
    }

    [Theory]
    [InlineData(IAPManager.OfferCurrency.Gems, 600, 600, true)]
    [InlineData(IAPManager.OfferCurrency.Gems, 600, 599, false)]
    [InlineData(IAPManager.OfferCurrency.Gold, 1500, 1500, true)]
    [InlineData(IAPManager.OfferCurrency.Gold, 1500, 1499, false)]
    public void An_offer_priced_in_the_wallet_sells_its_pack_once_at_its_price(IAPManager.OfferCurrency currency, int price, int balance, bool sold)
    {
        // The rows sit exactly on the price and one below it, so a balance equal to the price is
        // enough. Offer 4 gives 300 gems or 2000 gold, by the currency paid, plus one gold
        // booster.
        var (hub, _, shop) = ShippedOffers();
        var c = currency == IAPManager.OfferCurrency.Gems ? Currency.Gems : Currency.Gold;
        Wallet.Earn(c, balance);
        hub.OpenSpecialOffer(4);
        World.Current.Run(1);
        Assert.Equal(sold, shop.BuySpecial(currency, price));
        // The offer closes on both outcomes; a short balance opens the matching panel instead.
        // noGemsPanel is the one for gold, noGems2Panel the one for gems.
        Assert.False(hub.SpecialOffersPanel!.activeSelf);
        var shortPanel = currency == IAPManager.OfferCurrency.Gems ? hub.noGems2Panel : hub.noGemsPanel;
        Assert.Equal(!sold, shortPanel!.activeSelf);
        int left = balance - (sold ? price : 0);
        // For example, 600 gems less the price of 600 plus the pack's 300 leave 300. A refused
        // sale leaves 599 untouched.
        Assert.Equal(left + (sold ? (c == Currency.Gems ? 300 : 2000) : 0), Wallet.Balance(c));
        Assert.Equal(sold ? 1 : 0, StoreBooster.Count(IAPManager.Gold));
        // the same offer shown again holds no second pack: nothing is paid or given
        hub.OpenSpecialOffer(4);
        World.Current.Run(1);
        // In the sold gold row the player now holds 2000, which covers the price of 1500 again.
        // The refusal there can only come from the pack already being sold, not from the balance.
        int now = Wallet.Balance(c);
        Assert.False(shop.BuySpecial(currency, price));
        Assert.Equal(now, Wallet.Balance(c));
    }

    // ---- streak and reward panels ----

    [Theory]
    [InlineData(8, false, true, 8, "Win 0 more levels in a row for a chest")]
    [InlineData(3, true, false, 3, "Win 5 more levels in a row for a chest")]
    public void The_streak_panel_offers_the_chest_only_once_the_streak_is_complete(int wins, bool normal, bool chest, int lit, string text)
    {
        // A complete streak is eight wins, and the text counts what is missing: 8 - 3 = 5. The
        // chest button and the normal button exclude each other.
        EconomyKit.Fresh();
        var loc = new GameObject("Loc").AddComponent<LocalizationManager>();
        loc.localizedText["WinInfiniteBonus1"] = "Win ";
        loc.localizedText["WinInfiniteBonus2"] = " more levels in a row for a chest";
        LocalizationManager.instance = loc;
        var go = new GameObject("Streak");
        go.SetActive(false);
        var p = go.AddComponent<PanelInfiniteReward>();
        p.NormalBtn = new GameObject("Normal");
        p.RewardBtn = new GameObject("Chest");
        p.cantWavesText = new GameObject("Text").AddComponent<Text>();
        p.winImage = Sprite.Get("win");
        p.toWinImage = Sprite.Get("towin");
        for (int i = 0; i < 8; i++) p.LevelsAr.Add(new GameObject("M" + i, typeof(Image)));
        p.cantWavesTo = wins;
        go.SetActive(true);
        // No frame is stepped after SetActive, so the panel has to choose its buttons, sprites and
        // text while it is being activated.
        Assert.Equal((normal, chest), (p.NormalBtn.activeSelf, p.RewardBtn.activeSelf));
        Assert.Equal(lit, p.LevelsAr.Count(m => m.GetComponent<Image>()!.sprite!.name == "win"));
        Assert.Equal(text, p.cantWavesText.text);
    }

    [Fact]
    public void The_gold_reward_panel_pays_once_per_opening()
    {
        var f = MenuFixture.Create();
        var rewards = new GameObject("Rewards").AddComponent<FreeRewardsControlSc>();
        rewards.LastReward = 40;
        var shown = f.Hub.rewardPanelInit!.AddComponent<PanelReward>();
        f.Hub.rewardPanelInit.SetActive(true); // shown without opening: nothing
        f.Hub.rewardPanelInit.SetActive(false);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        // Opening through the hub is what pays. The second call finds the panel already open and
        // must not add another 40.
        f.Hub.OpenRewardPanel();
        f.Hub.OpenRewardPanel();
        Assert.Equal(40, Wallet.Balance(Currency.Gold));
        f.Hub.CloseRewardPanel();
        // The closing is allowed to finish before the panel is opened again. That counts as a new
        // opening and pays a second 40, 80 in all.
        f.Settle();
        f.Hub.OpenRewardPanel();
        Assert.Equal(80, Wallet.Balance(Currency.Gold));
        Assert.NotNull(shown);
    }
}
