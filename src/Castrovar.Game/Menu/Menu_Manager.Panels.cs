using System.Collections;

namespace Castrovar.Game;

// The scene's panels: each open shows one panel (at once or through its fader) and hides part of the heads-up
// group; its close hides the panel and shows again what the open hid (see Menu_Manager.HeadsUp.cs). Panels the
// scene lacks are skipped and reported once.
public partial class Menu_Manager
{
    // ---------------- upgrade, collection and card panels ----------------

    public void ShowUpgradeTowers(GameObject? bot) => OpenPlain(upgradepanelTowers, nameof(upgradepanelTowers), HeadsUp.All, HideUpgradeTowers);
    public void HideUpgradeTowers() => ClosePlain(upgradepanelTowers, HeadsUp.All);

    public void ShowUpgradeGate() => OpenPlain(upgradepanelGate, nameof(upgradepanelGate), HeadsUp.All, HideUpgradeGate);
    public void HideUpgradeGate() => ClosePlain(upgradepanelGate, HeadsUp.All);

    public void ShowUpgradePanel(GameObject? panel)
    {
        if (!panel) return;
        Click();
        OpenPlain(panel, "upgrade panel", HeadsUp.All, () => HideUpgradePanel(panel));
    }

    public void HideUpgradePanel(GameObject? panel) => ClosePlain(panel, HeadsUp.All);

    /// <summary>Opens the unit upgrade panel on the page of unit <paramref name="name"/>.</summary>
    public void ShowUpgradeSpecialUnits(string name, GameObject? bot)
    {
        Click();
        if (PanelOrLog(upgradepanelSpecialUnits, nameof(upgradepanelSpecialUnits)) is not { } panel) return;
        WhenBuilt(panel, HeadsUp.All, () =>
        {
            TurnTo(panel, name);
            panel.GetComponentInChildren<UpgradePager>(true)?.SleepAwayFromShown(); // of its 47 pages, those in sight wake now
            OpenPlain(panel, nameof(upgradepanelSpecialUnits), HeadsUp.All, () => { ClosePlain(panel, HeadsUp.All); RecheckCollection(); });
        });
    }

    /// <summary>Opens the card buy-and-sell panel on the page of unit <paramref name="name"/>.</summary>
    public void ShowBuyAndSellCardsUnits(string name, GameObject? bot)
    {
        Click();
        if (PanelOrLog(upgradepanelCardsUnits, nameof(upgradepanelCardsUnits)) is not { } panel) return;
        WhenBuilt(panel, HeadsUp.All, () =>
        {
            // shown first: its page filter runs when the panel first wakes, and the pages it keeps decide the page number
            OpenPlain(panel, nameof(upgradepanelCardsUnits), HeadsUp.All, HideBuyAndSellCards);
            TurnTo(panel, name);
        });
    }

    /// <summary>Closes the card buy-and-sell panel; every shop tile shows its counts afresh.</summary>
    public void HideBuyAndSellCards()
    {
        Click();
        ClosePlain(upgradepanelCardsUnits, HeadsUp.All);
        foreach (var tile in FindObjectsOfType<Special_Card_Slot>()) tile.checkAvailable();
    }

    private static void TurnTo(GameObject panel, string page)
    {
        var view = panel.GetComponentInChildren<HorizontalScrollSnap>(true);
        if (view is null) return;
        view.SetStartPageByName(page);
        view.SelectPageByName(page);
    }

    /// <summary>Opens the city-upgrade panel at the page of city number <paramref name="level"/>.</summary>
    public void ShowUpgradeCity(GameObject? bot, string level)
    {
        if (PanelOrLog(upgradepanelCity, nameof(upgradepanelCity)) is not { } panel) return;
        WhenBuilt(panel, HeadsUp.All, () =>
        {
            OpenPlain(panel, nameof(upgradepanelCity), HeadsUp.All, HideUpgradeCity);
            TurnTo(panel, CityPagePrefix + level); // once shown: the city filter has set out the owned cities' pages
        });
    }

    /// <summary>The name of a city-upgrade page, followed by the city number.</summary>
    public const string CityPagePrefix = "Panel_Upgrade City ";

    /// <summary>Closes the city-upgrade panel; the city map shows its markers afresh.</summary>
    public void HideUpgradeCity()
    {
        ClosePlain(upgradepanelCity, HeadsUp.All);
        if (LevelManager) LevelManager!.GetComponent<Castrovar.Game.LevelManager>()?.SetState();
    }

    /// <summary>Opens the conquest confirmation for the city marker <paramref name="bot"/>.</summary>
    public void ShowCostCity(GameObject? bot, string level)
    {
        if (PanelOrLog(panelCostCity, nameof(panelCostCity)) is not { } panel) return;
        var confirm = panel.GetComponentInChildren<ConfirmConquerCost>(true);
        if (confirm is not null) confirm.CityParent = bot?.GetComponent<LevelCity>();
        OpenPlain(panel, nameof(panelCostCity), HeadsUp.All, HideCostCity);
        confirm?.Show();
    }

    public void HideCostCity() => ClosePlain(panelCostCity, HeadsUp.All);

    public void ShowSpecialUnits(GameObject? bot)
    {
        Click();
        OpenPlain(panelSpecialUnits, nameof(panelSpecialUnits), HeadsUp.All, HideSpecialUnits);
    }

    public void HideSpecialUnits()
    {
        Click();
        ClosePlain(panelSpecialUnits, HeadsUp.All);
    }

    /// <summary>The deck screen's Album button (a template button reaches the hub only by an operation without arguments).</summary>
    public void ShowSpecialUnitsAlbum() => ShowSpecialUnitsAlbum(null);

    public void ShowSpecialUnitsAlbum(GameObject? bot) =>
        OpenPlain(panelSpecialUnitsAlbum, nameof(panelSpecialUnitsAlbum), HeadsUp.All, HideSpecialUnitsAlbum);

    /// <summary>Closes the album; over the collection everything stays hidden until the collection closes.</summary>
    public void HideSpecialUnitsAlbum() => ClosePlain(panelSpecialUnitsAlbum, HeadsUp.All);

    public void ShowUpgradeBank(GameObject? bot)
    {
        Click();
        OpenPlain(upgradepanelBank, nameof(upgradepanelBank), HeadsUp.All, HideUpgradeBank);
    }

    public void HideUpgradeBank()
    {
        Click();
        ClosePlain(upgradepanelBank, HeadsUp.All);
    }

    /// <summary>The title of the missions panel's first tab.</summary>
    public const string MissionsFirstTab = "Core";

    /// <summary>Opens the missions panel on its first tab (the core missions).</summary>
    public void ShowMissions(GameObject? bot)
    {
        Click();
        // A tab builds its rows each time it is shown: the first tab is turned to before the panel shows (once its tab
        // strip is set up), so that the opening builds them once, not for the tab left shown and again for the first.
        var tabs = missionsPanel ? missionsPanel!.GetComponentInChildren<TabControl>(true) : null;
        if (tabs?.ShownTab is not null && !IsFirstMissionsTab(tabs)) tabs.SelectTab(MissionsFirstTab);
        OpenPlain(missionsPanel, nameof(missionsPanel), HeadsUp.All, HideMissions);
        if (tabs is not null && !IsFirstMissionsTab(tabs)) tabs.SelectTab(MissionsFirstTab);
    }

    /// <summary>Missions rows made ahead per frame, per tab, while the missions panel is hidden.</summary>
    public const int MissionRowsAheadPerFrame = 3;

    /// <summary>
    /// From the scene's first frame, a few a frame while the missions panel stays hidden: the rows its two tabs build
    /// when it opens are made ahead into their pools, so that the opening (in any frame after the few this takes)
    /// copies no row template.
    /// </summary>
    private IEnumerator MakeMissionRowsAhead()
    {
        var panel = missionsPanel;
        if (panel is null) yield break;
        var core = panel.GetComponentInChildren<MissionsCore>(true);
        var extra = panel.GetComponentInChildren<MissionsExtra>(true);
        while (!panel.IsDestroyed && !panel.activeInHierarchy)
        {
            bool made = false;
            for (int n = 0; n < MissionRowsAheadPerFrame; n++)
                made |= (core?.MakeRowAhead() ?? false) | (extra?.MakeRowAhead() ?? false);
            if (!made) yield break;
            yield return null;
        }
    }

    private static bool IsFirstMissionsTab(TabControl tabs) =>
        string.Equals(tabs.ShownTab?.tabTitle, MissionsFirstTab, StringComparison.OrdinalIgnoreCase);

    /// <summary>The missions button of a template (through <see cref="HubLink"/>).</summary>
    public void ShowMissions() => ShowMissions(null);

    public void HideMissions()
    {
        Click();
        ClosePlain(missionsPanel, HeadsUp.All);
    }

    public void ShowShopHero() => OpenPlain(HeroShopPanel, nameof(HeroShopPanel), HeadsUp.Map, HideShopHero);
    public void HideShopHero() => ClosePlain(HeroShopPanel, HeadsUp.Map);

    public void ShowVengeance()
    {
        Click();
        OpenPlain(panelVengeance, nameof(panelVengeance), HeadsUp.NoBank, HideVengeance);
    }

    public void HideVengeance()
    {
        Click();
        ClosePlain(panelVengeance, HeadsUp.NoBank);
    }

    public void ShowMultiplayerAttack()
    {
        Click();
        OpenPlain(panelMultiplayerAttack, nameof(panelMultiplayerAttack), HeadsUp.NoBank, HideMultiplayerAttack);
    }

    public void HideMultiplayerAttack()
    {
        Click();
        ClosePlain(panelMultiplayerAttack, HeadsUp.NoBank);
    }

    public void HideGameOverPanel() => ClosePlain(gameOverPanel, HeadsUp.None);

    // ---------------- boosters and chests ----------------

    /// <summary>Opens the booster panel on a booster of <paramref name="level"/> (1 bronze, 2 silver, 3 gold).</summary>
    public void OpenBooster(int level, GameObject? bot)
    {
        if (PanelOrLog(panelBoosterOpen, nameof(panelBoosterOpen)) is not { } panel) return;
        TimeOne();
        var booster = panel.GetComponentInChildren<Booster>(true);
        OpenPlain(panel, nameof(panelBoosterOpen), HeadsUp.NoIA, CloseBooster);
        // armed once shown, so the panel's showing and a second opening over a shown panel both draw once
        booster?.Arm(level);
    }

    public void CloseBooster()
    {
        ClosePlain(panelBoosterOpen, HeadsUp.NoIA);
        TutorialManager.instance?.Search(false);
    }

    /// <summary>
    /// Grants a chest of <paramref name="type"/> with its gold, gems and salesman coins: it is queued, and the chest
    /// panel shows it now, or after the chest on show when the panel is already open.
    /// </summary>
    public void OpenChest(int type, int reward, int rewardGems, int rewardStan, GameObject? bot)
    {
        if (PanelOrLog(panelChestOpen, nameof(panelChestOpen)) is not { } panel) return;
        TimeOne();
        Chest.Queue(new Chest.Grant(type, reward, rewardGems, rewardStan));
        if (panel.activeSelf) return;
        OpenPlain(panel, nameof(panelChestOpen), HeadsUp.NoIA, CloseChest);
    }

    /// <summary>
    /// Closes the chest panel; a chest granted meanwhile is shown next. Away from home, once no chest waits, the
    /// finished battle leads back to the home castle.
    /// </summary>
    public void CloseChest()
    {
        ClosePlain(panelChestOpen, HeadsUp.NoIA);
        if (Chest.Pending > 0 && panelChestOpen)
        {
            OpenPlain(panelChestOpen, nameof(panelChestOpen), HeadsUp.NoIA, CloseChest);
            return;
        }
        TutorialManager.instance?.Search(false);
        if (Manager._instance is { } battle && !battle.infinite && Manager.isFinishing) SelectGame(false);
    }

    public void CloseChestWinPanel() => CloseChest();

    public void CloseChestConquest() => SelectGame(false);

    public void CloseChestEventPanel()
    {
        ClosePlain(panelChestOpen, HeadsUp.NoIA);
        SelectGame(false);
    }

    /// <summary>After a revenge the chest leads home; after an attack to the attack-streak reward.</summary>
    public void CloseChestMultiplayerPanel()
    {
        ClosePlain(panelChestMultiplayerOpen, HeadsUp.None);
        var spawner = Manager.ModeOf<WaveSpawnManagerInfiniteMultiplayer>();
        if (spawner is not null && spawner.Revenge) SelectGame(false);
        else Manager._instance?.OpenRewardMultiplayerAcc(FreeRewardsControlSc._instance?.MultiplayerVictories ?? 0);
    }

    public void HideRecoveredGems() => ClosePlain(panelRecoveredGems, HeadsUp.NoIA);

    // ---------------- roulette and the not-enough panels ----------------

    public void OpenRulette()
    {
        Click();
        OpenFaded(rulettePanel, nameof(rulettePanel), HeadsUp.Map, CloseRulette);
    }

    public void CloseRulette()
    {
        Click();
        var wheel = rulettePanel ? rulettePanel!.GetComponentInChildren<Roulette>(true) : null;
        SetShown(wheel?.panelReward, false);
        SetShown(noGemsPanel, false);
        CloseFaded(rulettePanel, HeadsUp.Map);
        TimeOne();
    }

    /// <summary>A video that grants the last roulette reward again, then the roulette closes.</summary>
    public void DuplicateRouletteReward()
    {
        IAPManager.DuplicateRouletteReward();
        CloseRulette();
    }

    /// <summary>The not-enough-gold panel.</summary>
    public void OpenNoGems() => OpenNotEnough(noGemsPanel, nameof(noGemsPanel), () => CloseNoGems(noGemsPanel));

    /// <summary>The not-enough-gems panel.</summary>
    public void OpenNoGems2() => OpenNotEnough(noGems2Panel, nameof(noGems2Panel), () => CloseNoGems(noGems2Panel));

    public void OpenNoVCoins() => OpenNotEnough(noVCoinPanel, nameof(noVCoinPanel), () => CloseNoVCoins(noVCoinPanel));

    public void OpenNoBooster() => OpenNotEnough(noBoosterPanel, nameof(noBoosterPanel), () => CloseNoBooster(noBoosterPanel));

    public void OpenNoCard() => OpenNotEnough(noCardPanel, nameof(noCardPanel), () => CloseNoCard(noCardPanel));

    private void OpenNotEnough(GameObject? panel, string field, Action close)
    {
        if (PanelOrLog(panel, field) is not { } p) return;
        p.SetActive(true);
        Opened(p, close);
    }

    public void CloseNoGems(GameObject? parentO)
    {
        Click();
        CloseNotEnough(parentO);
    }

    public void CloseNoBooster(GameObject? parentO)
    {
        Click();
        CloseNotEnough(parentO);
    }

    public void CloseNoCard(GameObject? parentO)
    {
        Click();
        CloseNotEnough(parentO);
    }

    public void CloseNoVCoins(GameObject? parentO) => CloseNotEnough(parentO);

    private void CloseNotEnough(GameObject? parentO)
    {
        ClosePlain(parentO, HeadsUp.Map);
        TimeOne();
    }

    // ---------------- shop and offers ----------------

    public const string ShopTabGold = "Gold", ShopTabGems = "Gems", ShopTabBoosters = "Boosters";

    /// <summary>Turns the shop's tab control to the named tab.</summary>
    private void SelectShopTab(string tab) => SelectTab(coinShopPanel, tab);

    private static void SelectTab(GameObject? panel, string tab)
    {
        var tabs = panel ? panel!.GetComponentInChildren<TabControl>(true) : null;
        tabs?.SelectTab(tab);
    }

    /// <summary>Opens the shop on its gold tab; over a battle the battle's click blocker stands in for the hidden map.</summary>
    public void OpenCoinShop()
    {
        Click();
        if (PanelOrLog(coinShopPanel, nameof(coinShopPanel)) is not { } shop) return;
        CoverForShop(shop);
        FadeIn(shop);
        Opened(shop, CloseCoinShop);
        SelectShopTab(ShopTabGold);
    }

    /// <summary>From a not-enough panel: that panel closes and the shop opens and pauses the game once shown.</summary>
    public void OpenCoinShop2(GameObject? parentO)
    {
        Click();
        TimeOne();
        if (PanelOrLog(coinShopPanel, nameof(coinShopPanel)) is not { } shop) return;
        CloseNotEnough(parentO);
        var fader = shop.GetComponent<UIFader>();
        if (fader != null) fader.PauseGame = true;
        OpenShopOverMap(shop, null);
    }

    /// <summary>From the roulette: it closes and the shop opens.</summary>
    public void OpenCoinShop3()
    {
        CloseRulette();
        if (PanelOrLog(coinShopPanel, nameof(coinShopPanel)) is { } shop) OpenShopOverMap(shop, null);
    }

    /// <summary>From the no-booster panel: the shop's booster tab.</summary>
    public void OpenCoinShop4(GameObject? parentO)
    {
        Click();
        if (PanelOrLog(coinShopPanel, nameof(coinShopPanel)) is not { } shop) return;
        CloseNotEnough(parentO);
        OpenShopOverMap(shop, ShopTabBoosters);
    }

    public void OpenCoinShop5()
    {
        Click();
        if (PanelOrLog(coinShopPanel, nameof(coinShopPanel)) is { } shop) OpenShopOverMap(shop, ShopTabBoosters);
    }

    /// <summary>From the not-enough-gems panel: the shop's gems tab.</summary>
    public void OpenCoinShop6(GameObject? parentO)
    {
        Click();
        if (PanelOrLog(coinShopPanel, nameof(coinShopPanel)) is not { } shop) return;
        CloseNotEnough(parentO);
        OpenShopOverMap(shop, ShopTabGems);
    }

    private void OpenShopOverMap(GameObject shop, string? tab)
    {
        HideHeadsUp(shop, HeadsUp.Map);
        FadeIn(shop);
        Opened(shop, CloseCoinShop);
        if (tab is not null) SelectShopTab(tab);
    }

    public void CloseCoinShop()
    {
        Click();
        if (!coinShopPanel) return;
        UncoverForShop(coinShopPanel!);
        FadeOut(coinShopPanel);
    }

    /// <summary>The salesman's card shop (his button on the home castle); his first tutorial step while it is pending, else the second.</summary>
    public void OpenCardManager()
    {
        if (TutorialManager.instance is { } tutorials && salesmanTuts.Count > 0)
        {
            var first = salesmanTuts[0];
            bool firstPending = first != null && first.GetComponent<Tutorial>() is { } step && tutorials.Available(step.index);
            var offer = firstPending || salesmanTuts.Count < 2 ? first : salesmanTuts[1];
            if (offer != null) tutorials.CheckToShow(offer, false);
        }
        OpenPlain(panelCardManager, nameof(panelCardManager), HeadsUp.All, CloseCardManager);
    }

    /// <summary>From the not-enough-coins panel: the salesman's panel on its sell tab.</summary>
    public void OpenCardManager2(GameObject? parentO)
    {
        if (PanelOrLog(panelCardManager, nameof(panelCardManager)) is not { } panel) return;
        CloseNotEnough(parentO);
        HideHeadsUp(panel, HeadsUp.Map);
        WhenBuilt(panel, HeadsUp.Map, () =>
        {
            FadeIn(panel);
            Opened(panel, CloseCardManager);
            SelectTab(panel, "Sell");
        });
    }

    public void CloseCardManager()
    {
        ClosePlain(panelCardManager, HeadsUp.All);
        TutorialManager.instance?.Search(false);
    }

    /// <summary>The boss-event confirmation closes (also when the gold falls short of its cost).</summary>
    public void CloseEventConfirmPanel(int option) => ClosePlain(eventConfirmPanel, HeadsUp.Map);

    public void OpenSpecialCoinShop(int option)
    {
        var panel = option switch { 1 => specialCoinShopPanel1, 2 => specialCoinShopPanel2, _ => null };
        // without a special panel the hub itself keeps the map covered until the matching close
        var key = panel ?? gameObject;
        CoverForShop(key);
        if (panel is null) return;
        FadeIn(panel);
        Opened(panel, () => CloseSpecialCoinShop(option));
    }

    public void CloseSpecialCoinShop(int option)
    {
        var panel = option switch { 1 => specialCoinShopPanel1, 2 => specialCoinShopPanel2, _ => null };
        UncoverForShop(panel ?? gameObject);
        if (panel is null) return;
        FadeOut(panel);
    }

    /// <summary>Over a map the map root is hidden; over a battle (no map root) the battle's click blocker is shown.</summary>
    private void CoverForShop(GameObject key)
    {
        if (LevelManager) HideHeadsUp(key, HeadsUp.Map);
        else SetShown(Manager._instance?.DeniedClick, true);
    }

    private void UncoverForShop(GameObject key)
    {
        if (LevelManager) ShowHeadsUp(key, HeadsUp.Map);
        else SetShown(Manager._instance?.DeniedClick, false);
    }

    public void OpenConfirmationCoinShop()
    {
        if (PanelOrLog(coinShopPanelConfirmation, nameof(coinShopPanelConfirmation)) is not { } panel) return;
        panel.SetActive(true);
        Opened(panel, CloseConfirmationCoinShop);
    }

    public void CloseConfirmationCoinShop() => ClosePlain(coinShopPanelConfirmation, HeadsUp.None);

    public void OpenSpecialOffer(int IDSpecialOffer)
    {
        Click();
        TimeOne();
        if (PanelOrLog(SpecialOffersPanel, nameof(SpecialOffersPanel)) is not { } panel) return;
        var offer = panel.GetComponentInChildren<SpecialOfferPanel>(true);
        if (offer is not null) offer.IDPanel = IDSpecialOffer;
        OpenPlain(panel, nameof(SpecialOffersPanel), HeadsUp.NoIA, IntentCloseSpecialOffer);
    }

    public void IntentCloseSpecialOffer() => OpenSpecialOfferConfirm();

    public void OpenSpecialOfferConfirm()
    {
        if (PanelOrLog(ConfirmSpecialOffersPanel, nameof(ConfirmSpecialOffersPanel)) is not { } panel) return;
        panel.SetActive(true);
        Opened(panel, CloseSpecialOfferConfirm);
    }

    public void CloseSpecialOffer()
    {
        ClosePlain(SpecialOffersPanel, HeadsUp.NoIA);
        TimeOne();
    }

    public void CloseSpecialOfferConfirm()
    {
        ClosePlain(ConfirmSpecialOffersPanel, HeadsUp.None);
        TimeOne();
    }

    public void ConfirmCloseSpecialOffer()
    {
        CloseSpecialOffer();
        CloseSpecialOfferConfirm();
    }

    // ---------------- options, language, tutorials and small operations ----------------

    public void Option()
    {
        Click();
        OpenFaded(panelOption, nameof(panelOption), HeadsUp.Map, Resume);
    }

    public void Resume()
    {
        Click();
        StartCoroutine(HidePanelOption());
        TimeOne();
        ShowHeadsUp(panelOption, HeadsUp.Map);
    }

    public IEnumerator HidePanelOption()
    {
        Click();
        ShowHeadsUp(panelOption, HeadsUp.Map);
        yield return new WaitForSeconds(0.1f);
        FadeOut(panelOption);
    }

    public void OpenLanguagePanel()
    {
        Click();
        TimeOne();
        OpenPlain(panelLanguage, nameof(panelLanguage), HeadsUp.NoIA, CloseLanguagePanel);
    }

    public void CloseLanguagePanel()
    {
        ClosePlain(panelLanguage, HeadsUp.NoIA);
        TimeOne();
    }

    public void OpenRatePanel() => OpenFaded(ratePanel, nameof(ratePanel), HeadsUp.Map, CloseRatePanel);

    public void CloseRatePanel()
    {
        CloseFaded(ratePanel, HeadsUp.Map);
        TimeOne();
    }

    public void OpenSkipTutorial() => OpenPlain(PanelConfirmSkipTutorial, nameof(PanelConfirmSkipTutorial), HeadsUp.None, CloseSkipTutorial);
    public void CloseSkipTutorial() => ClosePlain(PanelConfirmSkipTutorial, HeadsUp.None);
    /// <summary>The skip's confirmation is open: the advisor under it waits and leaves the keys to it.</summary>
    public bool SkipTutorialAsked => PanelConfirmSkipTutorial != null && PanelConfirmSkipTutorial.activeInHierarchy;

    public void OpenBankTutorial() => OpenPlain(TutorialBank, nameof(TutorialBank), HeadsUp.Map, CloseBankTutorial);
    public void CloseBankTutorial() => ClosePlain(TutorialBank, HeadsUp.Map);

    public void OpenFirstVideoTutorial() => SetShown(Manager._instance?.panel_first_video_tutorial, true);
    public void CloseFirstVideoTutorial() => SetShown(Manager._instance?.panel_first_video_tutorial, false);

    /// <summary>The achievements button: only its click here (this version has no achievements screen).</summary>
    public void ShowAchievements() => Click();

    /// <summary>Opens the web address of the scene's button in the player's browser (http and https only).</summary>
    public void OpenBrowserURL(string url)
    {
        Click();
        WebLink.Open(url);
    }

    public void CameraPosInit() => FindObjectOfType<CameraDrag>()?.StartMove(System.Numerics.Vector3.Zero, true);

    // ---------------- the common open and close steps ----------------

    private void OpenPlain(GameObject? panel, string field, HeadsUp hides, Action close)
    {
        if (PanelOrLog(panel, field) is not { } p) return;
        bool later = p.ShowWhenBuilt(() =>
        {
            p.SetActive(true);
            Opened(p, close);
        });
        if (!later) p.SetActive(true);
        HideHeadsUp(p, hides);
        if (!later) Opened(p, close);
        else WaitingToOpen(p, hides);
    }

    /// <summary>
    /// Opens a panel still to be built (its template deferred) once it is built, a slice a frame, a few frames after
    /// the tap, rather than in one frame that builds it all: it counts as shown from the tap on (<paramref name="hides"/>
    /// is hidden then; a second tap opens it once); <paramref name="open"/> runs then, or at once for a panel built already.
    /// </summary>
    private void WhenBuilt(GameObject panel, HeadsUp hides, Action open)
    {
        if (panel.ShowWhenBuilt(open))
        {
            HideHeadsUp(panel, hides);
            WaitingToOpen(panel, hides);
        }
        else open();
    }

    /// <summary>
    /// Panels tapped before they were built, in the order tapped, with what each hides: until one opens, Escape
    /// cancels the last one's opening (what it hid shows again, the panel does not open), as it would close it.
    /// </summary>
    [NonSerialized] private readonly List<(GameObject Panel, HeadsUp Hides)> _waitingToOpen = new();

    private void WaitingToOpen(GameObject panel, HeadsUp hides)
    {
        _waitingToOpen.RemoveAll(w => w.Panel == panel);
        _waitingToOpen.Add((panel, hides));
        EscapeClose.ForOpening(gameObject, CancelLastOpening, () => LastWaitingToOpen() is not null);
    }

    /// <summary>The panel tapped last that is still waiting for its build (shown, not built); those opened or hidden meanwhile are dropped.</summary>
    private (GameObject Panel, HeadsUp Hides)? LastWaitingToOpen()
    {
        _waitingToOpen.RemoveAll(w => w.Panel == null || !w.Panel.activeSelf || !w.Panel.IsDeferred);
        return _waitingToOpen.Count > 0 ? _waitingToOpen[^1] : null;
    }

    private void CancelLastOpening()
    {
        if (LastWaitingToOpen() is not { } w) return;
        _waitingToOpen.RemoveAt(_waitingToOpen.Count - 1);
        Click();
        ClosePlain(w.Panel, w.Hides); // hidden before its build is done: it will not open
    }

    private void ClosePlain(GameObject? panel, HeadsUp shows)
    {
        if (!panel) return;
        ShowHeadsUp(panel, shows);
        panel!.SetActive(false);
    }

    private void OpenFaded(GameObject? panel, string field, HeadsUp hides, Action close)
    {
        if (PanelOrLog(panel, field) is not { } p) return;
        FadeIn(p);
        HideHeadsUp(p, hides);
        Opened(p, close);
    }

    private void CloseFaded(GameObject? panel, HeadsUp shows)
    {
        if (!panel) return;
        ShowHeadsUp(panel, shows);
        FadeOut(panel);
    }
}
