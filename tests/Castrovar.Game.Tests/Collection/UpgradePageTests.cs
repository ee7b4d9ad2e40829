/*
 * Exercises the upgrade pages on panels instantiated from the game's own templates, from the price
 * shown to the finished upgrade. Shipped loads the tables, creates the save and a hub, and puts
 * the panel on a canvas; a test then sets levels, cards, clock and balances, and turns a page into
 * view. UpdateByTime is the page's poll: it reads that state and binds the confirmation button, so
 * it has to follow a change before captions, prices or taps are checked. Taps go through onClick,
 * and their effects are read from Wallet, UpgradeTimers and the hub's panels. The last two tests
 * launch the whole game instead and use its home castle.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Collection;

/// <summary>Upgrade pages: the button's binding per case, the figures, the countdown, the city pages; on the shipped panels.</summary>
public class UpgradePageTests
{
    private static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0);

    /// <summary>
    /// Keeps the hub, the panel and the three refusal panels together, so a test can tell from
    /// their active state which refusal a tap led to.
    /// </summary>
    private sealed class Fixture
    {
        public Menu_Manager Hub = null!;
        public GameObject Panel = null!;
        public GameObject NoGold = null!, NoGems = null!, NoCard = null!;

        /// <summary>The page of <paramref name="id"/>, turned into view.</summary>
        public UpgradeUnitExtra Page(string id)
        {
            // Turning the page into view comes first because a page out of view stops refreshing
            // after its first poll.
            Panel.GetComponentInChildren<HorizontalScrollSnap>()!.SelectPageByName(id);
            // The search includes inactive objects, and First throws if the panel has no page of
            // that name, so a missing page fails here and not in a later assertion.
            return Panel.GetComponentsInChildren<UpgradeUnitExtra>(true).First(p => p.gameObject.name == id);
        }
    }

    /// <summary>
    /// Loads the stat sheets and the English texts that the columns are compared with. The static
    /// LocalizationManager.instance is set by hand, and this runs before the panel is instantiated.
    /// </summary>
    private static void Tables()
    {
        new GameObject("stats").AddComponent<StatsManager>().SetStats(StatsManager.FileName);
        var loc = new GameObject("loc").AddComponent<LocalizationManager>();
        loc.LoadLocalizedText("loc/en.json");
        LocalizationManager.instance = loc;
    }

    /// <summary>The shipped unit (or city) upgrade panel on a canvas, with a hub whose not-enough panels are plain objects.</summary>
    private static Fixture Shipped(string template = "Menu/UnitUpgrade")
    {
        Tables();
        new GameObject("store").AddComponent<SaveManager>();
        SaveManager.SetInt("UpgradesMax", 10);
        // These are the ids the hub's poll looks through for due upgrades. An id left out here
        // would keep its timer but not be completed by the poll.
        SaveManager.SetString("UpgradablesObjects", "Guard,Lancer,City1-1");
        var f = new Fixture();
        f.Hub = new GameObject("hub").AddComponent<Menu_Manager>();
        // The names cross over: the hub's noGemsPanel is the one shown when gold is short, and
        // noGems2Panel the one for gems. Swapping them would turn the refusal checks around.
        f.Hub.noGemsPanel = f.NoGold = new GameObject("NoGold");
        f.Hub.noGems2Panel = f.NoGems = new GameObject("NoGems");
        f.Hub.noCardPanel = f.NoCard = new GameObject("NoCard");
        // They start hidden, so an active panel after a tap can be put down to that tap.
        foreach (var p in new[] { f.NoGold, f.NoGems, f.NoCard }) p.SetActive(false);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        f.Panel = EngineObject.Instantiate(Resources.Load(template)!, canvas.transform);
        f.Panel.SetActive(true);
        return f;
    }

    /// <summary>
    /// Sets the totals earned, not the balances. A balance is what was earned less what was spent,
    /// so the two agree while the save has no spending yet.
    /// </summary>
    private static void Give(int gold, int gems)
    {
        SaveManager.SetInt(Wallet.GoldEarned, gold);
        SaveManager.SetInt(Wallet.GemsEarned, gems);
    }

    /// <summary>
    /// Returns the localization key, not the translated text, so the checks do not depend on the
    /// wording of the language table.
    /// </summary>
    private static string Caption(UpgradeUnitExtra page) =>
        page.ConfirmationButton!.GetComponentInChildren<LocalizationText>(true)!.key;

    private static string PriceText(UpgradeUnitExtra page) =>
        page.ConfirmationButtonRequire!.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// Yields null when the symbol has no sprite, so a missing icon fails the comparison instead of
    /// throwing.
    /// </summary>
    private static string? PriceSymbol(UpgradeUnitExtra page) =>
        page.ConfirmationButtonRequire!.GetComponent<Select_Upgrade_Confirm_Extra_Require>()!.assetObj!.sprite?.name;

    /// <summary>
    /// The price belongs to the current level: leaving level 2 costs 600 gold, leaving level 9
    /// costs 120 gems. Each refusal row lacks exactly one unit of what is needed, either a coin, a
    /// gem or the card. The running rows hold no gold, which shows that finishing early asks for
    /// gems alone.
    /// </summary>
    public static IEnumerable<object[]> Bindings() => new[]
    {
        // level, cards, gold, gems, running, what a tap does, caption, price shown, symbol
        new object[] { 2, 1, 600, 0, false, "start", "BuyUpgrade", "600", "icon_gold" },
        new object[] { 2, 1, 599, 0, false, "noGold", "BuyUpgrade", "600", "icon_gold" },
        new object[] { 2, 0, 600, 0, false, "noCard", "BuyUpgrade", "600", "icon_gold" },
        new object[] { 9, 1, 99999, 119, false, "noGems", "BuyUpgrade", "120", "icon_gem" }, // the last level is priced in gems
        new object[] { 9, 1, 0, 120, false, "start", "BuyUpgrade", "120", "icon_gem" },
        new object[] { 2, 1, 0, 60, true, "finish", "BuyUpgrade2", "60", "icon_gem" },  // a tenth of 600
        new object[] { 2, 1, 0, 59, true, "noGems", "BuyUpgrade2", "60", "icon_gem" },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void TheButtonIsBoundToWhatThePlayerCanDoNow(int level, int cards, int gold, int gems, bool running,
                                                       string does, string caption, string price, string symbol)
    {
        using var game = new TestGame();
        var f = Shipped();
        game.Now = Ten;
        SaveManager.SetInt("Lancerupgrade", level);
        SaveManager.SetString("LancerCard", NumberText.Of(cards));
        // The upgrade to level 3 takes 30 minutes, so one started a minute ago has 29 left and
        // counts as running.
        if (running) UpgradeTimers.Begin("Lancer", level + 1, Ten.AddMinutes(-1));
        Give(gold, gems);
        var page = f.Page("Lancer");
        // Polled by hand, so the button is bound to the state just written without waiting for the
        // page's own interval.
        page.UpdateByTime();

        Assert.Equal(caption, Caption(page));
        Assert.Equal(price, PriceText(page));
        Assert.Equal(symbol, PriceSymbol(page));
        Assert.Equal(running, page.NextUpgrade!.GetComponent<Select_Upgrade_Extra>()!.blockedByTime);
        // The countdown block exists under the page's image just while a timer runs, so its
        // presence must match the flag.
        Assert.Equal(running, page.Image!.GetComponentInChildren<UpgradeUnitRemainingTime>() is not null);

        page.ConfirmationButton!.GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(does == "noGold", f.NoGold.activeSelf);
        Assert.Equal(does == "noGems", f.NoGems.activeSelf);
        Assert.Equal(does == "noCard", f.NoCard.activeSelf);
        // Finishing raises the level at once; starting leaves it as it is until the timer is due.
        Assert.Equal(does == "finish" ? level + 1 : level, UpgradeTimers.Level("Lancer"));
        // A target of 0 means that no timer is set. It is level + 1 after a start, and also after
        // a refused finish, because a refusal must leave the running upgrade alone.
        Assert.Equal(does == "start" || (running && does != "finish") ? level + 1 : 0, UpgradeTimers.Target("Lancer"));
        int paid = does switch { "start" => level == 9 ? 120 : 600, "finish" => 60, _ => 0 };
        // Adds the drop in both currencies, so a charge in the wrong one shows up too. For the
        // finish row this is 0 - 0 + 60 - 0 = 60.
        Assert.Equal(paid, gold - Wallet.Balance(Currency.Gold) + gems - Wallet.Balance(Currency.Gems));
    }

    [Fact]
    public void AMalformedTimerReadsAsNoneAndALevelWithoutAPriceOffersNothing()
    {
        using var game = new TestGame();
        var f = Shipped();
        SaveManager.SetInt("Lancerupgrade", 2);
        SaveManager.SetString("LancerCard", "1");
        // A timer is stored under two keys, the target level and the start time. Neither text can
        // be parsed, and the page must fall back to target 0 without throwing.
        SaveManager.SetString("LastDateTimeUpgradeLancerLastID", "three");
        SaveManager.SetString("LastDateTimeUpgradeLancer", "noon");
        Give(99999, 99999);
        var page = f.Page("Lancer");
        page.UpdateByTime();
        Assert.Equal(0, page.lastUpgradeID);
        Assert.Equal("BuyUpgrade", Caption(page)); // no timer: the start is offered

        // Prices are indexed by the current level, so keeping indices 0 and 1 leaves level 2
        // without one.
        page.Costs = page.Costs.Take(2).ToList(); // no price for level 3
        page.UpdateByTime();
        var button = page.ConfirmationButton!.GetComponent<Button>()!;
        Assert.False(button.interactable);
        // Invoke raises the click event directly, past the disabled state, so this shows that the
        // binding itself charges nothing and starts nothing.
        button.onClick.Invoke();
        Assert.Equal(99999, Wallet.Balance(Currency.Gold));
        Assert.Equal(2, UpgradeTimers.Level("Lancer"));
    }

    [Fact]
    public void ColumnsShowTheSheetsOfBothLevelsAndMaxAtTheTop()
    {
        using var game = new TestGame();
        var f = Shipped();
        SaveManager.SetInt("Lancerupgrade", 0);
        var page = f.Page("Lancer");
        page.UpdateByTime();
        var now = page.ActualUpgrade!.GetComponent<Select_Upgrade_Extra>()!;
        var next = page.NextUpgrade!.GetComponent<Select_Upgrade_Extra>()!;
        // "Damage:14" at level 0, "Damage:16"-like at level 1: labels from the language table, values from the stats sheets
        Assert.Equal("DAMAGE", now.Text[0].text);
        Assert.Equal(StatSheet.LineValue(StatSheet.Get("UpgradeLancerDescription0"), 0), now.TextStat[0].text);
        Assert.Equal(StatSheet.LineValue(StatSheet.Get("UpgradeLancerDescription1"), 0), next.TextStat[0].text);
        Assert.Equal("LEVEL 0", page.lvl!.text);

        // Level 10 equals UpgradesMax, so there is no next level to show: the right column turns
        // to a red Max, and the end panel takes the button's place.
        SaveManager.SetInt("Lancerupgrade", 10);
        page.Check();
        page.UpdateByTime();
        Assert.Equal(Select_Upgrade_Extra.Max, next.TextStat[0].text);
        Assert.True(next.TextStat[0].gameObject.activeInHierarchy);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), next.TextStat[0].color);
        Assert.False(page.ConfirmationButton!.activeSelf);
        Assert.True(page.EndUpgradePanel!.activeSelf);
    }

    [Fact]
    public void AStartedUpgradeCountsDownAndThePollsEndItsBlockOnceDue()
    {
        using var game = new TestGame();
        var f = Shipped();
        game.Now = Ten;
        SaveManager.SetInt("Lancerupgrade", 2);
        SaveManager.SetString("LancerCard", "1");
        // Exactly one price and, above, one card: if the second tap were charged as well, the gold
        // balance would not stay at 0.
        Give(600, 0);
        var page = f.Page("Lancer");
        page.UpdateByTime();
        page.ConfirmationButton!.GetComponent<Button>()!.onClick.Invoke();
        page.ConfirmationButton.GetComponent<Button>()!.onClick.Invoke(); // a double tap pays once
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        Assert.Equal(0, Select_Upgrade_Confirm_Extra.Cards("Lancer"));

        game.Now = Ten.AddMinutes(5);
        page.UpdateByTime();
        var block = page.Image!.GetComponentInChildren<UpgradeUnitRemainingTime>();
        Assert.NotNull(block);
        // The block writes its text in its own frame update, so one frame must pass first. Five of
        // the 30 minutes are gone, which leaves 25.
        game.World.Step(1f / 60f);
        Assert.Equal("00:25:00", block!.GetComponent<Text>()!.text);

        // Exactly 30 minutes after the start, the boundary at which the timer already counts as
        // due.
        game.Now = Ten.AddMinutes(30);
        page.UpdateByTime(); // due: the block ends and the hub's poll completes the upgrade
        game.World.Step(1f / 60f);
        Assert.Null(page.Image.GetComponentInChildren<UpgradeUnitRemainingTime>());
        Assert.Equal(3, UpgradeTimers.Level("Lancer"));
        Assert.Equal(0, UpgradeTimers.Target("Lancer"));
    }

    [Fact]
    public void ThePagePanelFinishesOnlyWhileTheTimerRuns()
    {
        using var game = new TestGame();
        var f = Shipped();
        game.Now = Ten;
        SaveManager.SetInt("Lancerupgrade", 2);
        // Gems for one early finish: it costs a tenth of the 600 gold price, 60, and must leave
        // 40.
        Give(0, 100);
        var page = f.Page("Lancer");
        page.UpdateByTime();
        page.OpenInstantUpgrade(); // nothing runs: nothing opens
        var panel = page.InstantUpgradeGems!;
        Assert.False(panel.activeSelf);

        UpgradeTimers.Begin("Lancer", 3, Ten);
        page.UpdateByTime();
        page.NextUpgrade!.GetComponent<Select_Upgrade_Extra>()!.OpenAccelConfirmation();
        Assert.True(panel.activeSelf);
        // The price text is reached by child positions, so reordering the panel's children in the
        // template breaks this line and not the feature.
        Assert.Equal("60", panel.transform.GetChild(0).GetChild(2).GetComponent<Text>()!.text);
        panel.GetComponent<InstantUpgradeExtra>()!.Upgrade();
        Assert.False(panel.activeSelf);
        Assert.Equal(40, Wallet.Balance(Currency.Gems));
        Assert.Equal(3, UpgradeTimers.Level("Lancer"));
    }

    [Fact]
    public void TheFirstCityIsFreeAndItsUpgradeResetsItsTowers()
    {
        using var game = new TestGame();
        var f = Shipped("Menu/CityUpgrade");
        game.Now = Ten;
        Give(0, 0);
        // Entries have the form world-city-tower:value. The second belongs to city 1-2; the check
        // below covers the start of the list, which is the upgraded city's tower.
        SaveManager.SetString("Towers", "1-1-1:100,1-2-1:100");
        var page = f.Panel.GetComponentsInChildren<UpgradeUnitExtra>(true)[0];
        // Check derives typeID from idCity, so it must run after idCity is set and before the
        // poll, which needs the id to find level and timer.
        page.idCity = "1-1";
        page.Check();
        page.UpdateByTime();
        Assert.Equal("City1-1", page.typeID);
        Assert.Equal(Select_Upgrade_Confirm_Extra_Require.Free, PriceText(page));
        Assert.Equal("GEMS PER HOUR", page.ActualUpgrade!.GetComponent<Select_Upgrade_Extra>()!.Text[0].text);

        page.ConfirmationButton!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, UpgradeTimers.Target("City1-1"));
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        f.Hub.TrulyUpgradeExtra(1, "City1-1");
        Assert.StartsWith("1-1-1:" + StatSheet.LineValue(StatSheet.Get("UpgradeCityDescription0"), 3), SaveManager.GetString("Towers", ""));

        page.UpdateByTime(); // level 1 of a city is not free any more
        Assert.Equal(NumberText.Of(page.Costs[1]), PriceText(page));
    }

    [Fact]
    public void APageScrolledOutOfViewKeepsItsLastState()
    {
        using var game = new TestGame();
        var f = Shipped();
        var lancer = f.Page("Lancer");
        // The order matters: fetching the Guard's page second is what takes the Lancer's out of
        // view.
        var guard = f.Page("Guard"); // turned into view: the Lancer's page is out of it
        guard.UpdateByTime();
        lancer.UpdateByTime(); // the first poll always runs
        SaveManager.SetInt("Lancerupgrade", 4);
        SaveManager.SetInt("Guardupgrade", 4);
        guard.UpdateByTime();
        lancer.UpdateByTime();
        // Both levels were saved as 4, but the hidden page skipped its second poll and still shows
        // what its first one read.
        Assert.Equal("LEVEL 4", guard.lvl!.text);
        Assert.Equal("LEVEL 0", lancer.lvl!.text);
    }

    [Fact]
    public void EveryRosterUnitHasAPagePricedUpToTheHighestLevelAndTheTreesArePolled()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        int max = SaveManager.GetInt("UpgradesMax", 0);
        var pages = hub.upgradepanelSpecialUnits!.GetComponentsInChildren<UpgradeUnitExtra>(true);
        // Compares the sequences, so the pages must also stand in the order of the saved unit
        // list.
        Assert.Equal(SaveManager.GetString("Units", "").Split(','), pages.Select(p => p.typeID));
        // Prices are indexed by the level being left, so reaching level max takes the entries 0 to
        // max - 1, and a zero among them would make a step free.
        Assert.All(pages, p => Assert.True(p.Costs.Count >= max && p.AssetCosts.Count >= max && p.Costs.Take(max).All(c => c > 0), p.typeID));
        var polled = SaveManager.GetString("UpgradablesObjects", "").Split(',');
        Assert.All(Select_Upgrade.TreeKeys, k => Assert.Contains(Select_Upgrade.TreeIdPrefix + k, polled));
        // The product counts the cities, seven worlds of 31, up to City7-31. The total is 275, so
        // adding an upgradable means changing this sum.
        Assert.Equal(47 + 5 + 6 + 7 * 31, polled.Length);
    }

    [Fact]
    public void InTheShippedHomeCastleTheUnitsButtonOpensThePanelThatEscapeCloses()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 10; i++) game.World.Step(1f / 60f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        GameObject.Find("MenuRow")!.transform.Find("Units")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(hub.upgradepanelSpecialUnits!.activeSelf);

        hub.OpenUnitUpgrade("Lancer");
        var view = hub.upgradepanelSpecialUnits.GetComponentInChildren<HorizontalScrollSnap>()!;
        Assert.Equal("Lancer", view.GetPage(view.CurrentPage)!.transform.GetChild(0).name);
        // The key is held for one frame and released in the next, so the press registers once and
        // turns a single page.
        game.World.Input.SetKey(KeyCode.RightArrow, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.RightArrow, false);
        game.World.Step(1f / 60f);
        Assert.Equal("PickMaster", view.GetPage(view.CurrentPage)!.transform.GetChild(0).name);

        // Pressed and released over two frames like the arrow; closing the panel must also bring
        // the menu row back.
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        game.World.Step(1f / 60f);
        Assert.False(hub.upgradepanelSpecialUnits.activeSelf);
        Assert.True(GameObject.Find("MenuRow")!.activeSelf);
    }
}
