using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Menu;

/// <summary>The shipped scenes through the game's own start-up.</summary>
public class MenuScenesTests
{
    private static readonly string[] MapPanels = { "LevelManager", "coinShopPanel", "panelOption", "panelLanguage", "noGemsPanel", "noGems2Panel", "Loader" };
    private static readonly string[] BattlePanels = { "coinShopPanel", "noGemsPanel", "noGems2Panel", "Loader" };
    private static readonly string[] HomePanels =
    {
        "LevelManager", "WaveStart", "coinShopPanel", "panelOption", "panelLanguage", "noGemsPanel", "noGems2Panel", "buySlotPanel", "ratePanel",
        "rateButton", "igButton", "videoXRewardButton", "Loader",
    };

    private static void AssertFields(string scene, IEnumerable<string> fields)
    {
        var hub = EngineObject.FindObjectOfType<Menu_Manager>();
        Assert.NotNull(hub);
        foreach (var name in fields)
        {
            var value = typeof(Menu_Manager).GetField(name)!.GetValue(hub) as GameObject;
            Assert.True(value != null, $"{scene}: {name} is not set");
        }
        Assert.False(hub!.rateButton && hub.rateButton!.activeSelf, scene + ": the rate button waits for its level");
    }

    private static void RunTo(TestGame game, string scene)
    {
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().name != scene; i++) game.World.Step(1f / 60f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        for (int i = 0; i < 5; i++) game.World.Step(1f / 60f);
    }

    /// <summary>
    /// The home castle left for the world map through its hub's own operation: the statics that named its hub, spawner,
    /// and arrow pool read null (to <c>?.</c> as well), its spawner no longer counts as a mode, and
    /// no static or cancelled timer keeps any of its objects: the whole scene can be collected.
    /// </summary>
    [Fact]
    public void Home_castle_left_for_the_world_map_is_held_by_nothing()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        var old = Held();
        Assert.True(old.Count >= 4);

        SelectWorlds();
        RunTo(game, "WorldMap");

        Assert.Null(Manager._instance);
        Assert.Null(WaveSpawnManagerInfinite._instance);
        Assert.Null(ObjectPool.SharedInstance);
        Assert.Null(Manager._instance?.gameObject);
        Assert.Null(Manager.Mode);
        Assert.NotNull(SpawnLevel._instace); // the world map's own
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(old, w => Assert.False(w.IsAlive, w.Name));
    }

    /// <summary>
    /// The home castle left for the world map with some of its objects still held (as the collector's old generations
    /// are by its next young collection, dead or not): each lets go of its parent and children, so those go with the
    /// scene.
    /// Held here: every object of the hub's tree that is only placed and drawn (transforms and graphics, which name no
    /// other object) and has children; its childless children of the same kind are watched. Before, each held parent
    /// kept its children reachable.
    /// </summary>
    [Fact]
    public void Castle_objects_still_held_after_the_switch_hold_none_of_their_children()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 120; i++) game.World.Step(1f / 60f); // panels built ahead of need meanwhile
        var (holders, children) = DrawnParents();
        Assert.True(children.Count >= 100, $"only {children.Count} children of drawn parents in the castle's hub");

        SelectWorlds();
        RunTo(game, "WorldMap");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(holders, h => Assert.Equal(0, h.childCount));
        Assert.All(holders, h => Assert.Null(h.parent));
        // a few stay, named by a field of an object still reachable some other way (before: every one)
        int kept = children.Count(w => w.IsAlive);
        Assert.True(kept * 5 < children.Count, $"{kept} of {children.Count} children still reachable");
        GC.KeepAlive(holders);
    }

    private static bool OnlyDrawn(GameObject go) => go.GetComponents<Component>().All(c => c is Transform or RectTransform or Graphic);

    /// <summary>The castle hub's objects that are only drawn and have children, and a weak reference to each such child that is only drawn and childless.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (List<Transform> Holders, List<Weak> Children) DrawnParents()
    {
        var holders = new List<Transform>();
        var children = new List<Weak>();
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!.transform.root;
        foreach (var t in EngineObject.FindObjectsOfType<Transform>(true))
        {
            if (t.root != hub || t.childCount == 0 || !OnlyDrawn(t.gameObject)) continue;
            holders.Add(t);
            foreach (var c in t.children)
                if (c.childCount == 0 && OnlyDrawn(c.gameObject)) children.Add(new Weak(new WeakReference(c.gameObject), c.name));
        }
        return (holders, children);
    }

    private sealed record Weak(WeakReference Ref, string Name)
    {
        public bool IsAlive => Ref.IsAlive;
    }

    // Out of line, so that no slot of the test's own frame keeps the hub.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void SelectWorlds() => EngineObject.FindObjectOfType<Menu_Manager>()!.SelectWorlds();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<Weak> Held()
    {
        var list = new List<Weak>();
        void Add(EngineObject? o, string name) { if (o is not null) list.Add(new Weak(new WeakReference(o), name)); }
        Add(Manager._instance, "hub");
        Add(WaveSpawnManagerInfinite._instance, "spawner");
        Add(ObjectPool.SharedInstance, "arrow pool");
        Add(SpawnLevel._instace, "hand-over");
        Add(EngineObject.FindObjectOfType<Menu_Manager>(), "menu hub");
        Add(ShowNumberStar._instance, "star counter");
        return list;
    }

    [Fact]
    public void The_start_up_binds_ahead_the_hub_operation_of_every_button_of_the_shipped_castles_row()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f); // the row shows
        var calls = GameObject.Find("MenuRow")!.GetComponentsInChildren<Button>(true).SelectMany(b => b.onClick.persistentCalls).ToList();
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal((nameof(HubLink.Call), PersistentArgumentKind.String), (c.method, c.kind)));
        Assert.Subset(GameBoot.CastleRowOperations.ToHashSet(), calls.Select(c => c.stringArgument).ToHashSet());
        Assert.All(GameBoot.CastleRowOperations, op => Assert.NotNull(MethodCache.Bind(typeof(Menu_Manager), op)));
    }

    [Fact]
    public void Home_castle_to_world_map_to_city_map_and_home_again_with_each_hub_set()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        game.World.Step(1f / 60f);
        AssertFields("home castle", HomePanels);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var level = EngineObject.FindObjectOfType<Manager>()!;
        Assert.Equal("MenuRow", hub.LevelManager!.name);
        Assert.Same(level.StartSpawnButton, hub.WaveStart);
        Assert.True(level.gameObject.activeInHierarchy);

        // a panel over the castle hides the menu row, never the level
        hub.Option();
        Assert.False(hub.LevelManager.activeSelf);
        Assert.True(level.gameObject.activeInHierarchy);
        hub.Resume();
        for (int i = 0; i < 40; i++) game.World.Step(1f / 60f);
        Assert.True(hub.LevelManager.activeSelf);

        hub.SelectWorlds();
        RunTo(game, "WorldMap");
        AssertFields("world map", MapPanels);

        EngineObject.FindObjectOfType<Menu_Manager>()!.SelectLV("1");
        RunTo(game, "CityMap");
        Assert.Equal("1", SpawnLevel.world);
        AssertFields("city map", MapPanels);

        // Escape closes an open panel first, then goes back one screen: city map, world map, home
        var cityHub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        cityHub.Option();
        Escape(game);
        Assert.Equal("CityMap", SceneManager.GetActiveScene().name);
        for (int i = 0; i < 40; i++) game.World.Step(1f / 60f);
        Assert.False(cityHub.panelOption!.activeSelf);
        Assert.True(cityHub.LevelManager!.activeSelf);
        Escape(game);
        Assert.Null(EscapeClose.Topmost()); // a second press while the world map loads starts no second load
        RunTo(game, "WorldMap");
        Escape(game);
        RunTo(game, Menu_Manager.HomeCastleScene);

        EngineObject.FindObjectOfType<Menu_Manager>()!.Menu();
        RunTo(game, "Menu");
        AssertFields("menu", MapPanels);
    }

    [Fact]
    public void In_the_shipped_home_castle_level_15_offers_the_rate_reward_and_its_panel_pays_it_once()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 5; i++) game.World.Step(1f / 60f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        int gold = Wallet.Balance(Currency.Gold);
        SaveManager.SetInt("InfiniteLevel", 15);
        Manager._instance!.CheckTriggers();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.True(hub.rateButton!.activeSelf);
        Assert.Equal("500", hub.rateButton.transform.GetChild(0).GetComponent<Text>()!.text);

        hub.rateButton.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.True(hub.ratePanel!.activeSelf);
        Assert.False(hub.LevelManager!.activeSelf);
        hub.ratePanel.transform.Find("Box/Rate")!.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.Equal(gold + 500, Wallet.Balance(Currency.Gold));
        Assert.False(hub.ratePanel.activeSelf || hub.rateButton.activeSelf);
        Assert.True(hub.LevelManager.activeSelf);

        // the follow button takes its turn at the next multiple of 15
        SaveManager.SetInt("InfiniteLevel", 30);
        Manager._instance!.CheckTriggers();
        Assert.False(hub.rateButton.activeSelf);
        Assert.True(hub.igButton!.activeSelf);
    }

    private static void Escape(TestGame game)
    {
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        game.World.Step(1f / 60f);
    }

    [Theory]
    [InlineData(2, "1-1", "1", Menu_Manager.ConquestIndex)]
    [InlineData(3, "1", "1", Menu_Manager.InvasionIndex)]
    [InlineData(1, "104", "1", 8)]
    public void Every_battle_scene_has_the_not_enough_panels(int type, string level, string world, int scene)
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        SpawnLevel.type = type;
        SpawnLevel.level = level;
        SpawnLevel.world = world;
        SceneManager.LoadScene(scene);
        for (int i = 0; i < 5; i++) game.World.Step(1f / 60f);
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
        AssertFields("battle " + scene, BattlePanels);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Assert.Null(hub.LevelManager);
        hub.OpenNoGems();
        Assert.True(hub.noGemsPanel!.activeSelf);
        hub.CloseNoGems(hub.noGemsPanel);
        Assert.False(hub.noGemsPanel.activeSelf);
    }

    [Fact]
    public void Every_menu_link_in_the_templates_names_a_hub_operation_without_arguments()
    {
        using var game = new TestGame();
        int links = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Resources.DataRoot, "templates"), "*.json", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            if (!text.Contains("\"HubLink\"", StringComparison.Ordinal)) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            foreach (var op in Calls(doc.RootElement))
            {
                links++;
                var m = typeof(Menu_Manager).GetMethod(op, Type.EmptyTypes);
                Assert.True(m is not null && m.IsPublic, $"{file}: the hub has no operation {op}()");
            }
        }
        Assert.True(links >= 3);
    }

    private static IEnumerable<string> Calls(System.Text.Json.JsonElement e)
    {
        if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            if (e.TryGetProperty("method", out var m) && m.GetString() == "Call" && e.TryGetProperty("stringArgument", out var a))
                yield return a.GetString()!;
            foreach (var p in e.EnumerateObject())
                foreach (var c in Calls(p.Value)) yield return c;
        }
        else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var v in e.EnumerateArray())
                foreach (var c in Calls(v)) yield return c;
    }

    [Fact]
    public void The_home_castles_big_panels_are_built_when_first_opened_and_work_as_before()
    {
        using var game = new TestGame();
        game.Launch();
        game.World.Ahead.Enabled = false; // their builds ahead of need (tested below) would begin once their templates are read
        RunTo(game, Menu_Manager.HomeCastleScene);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var panels = new (string Name, Func<GameObject?> Panel, Action Open, Action Close, Func<GameObject, bool> Works)[]
        {
            ("deck screen", () => hub.panelSpecialUnits, () => hub.ShowSpecialUnits(null), hub.HideSpecialUnits, p => p.GetComponent<TabDecksPanel>() is not null),
            ("unit pages", () => hub.upgradepanelSpecialUnits, () => hub.ShowUpgradeSpecialUnits("Lancer", null), () => hub.HideUpgradeSpecialUnits(),
                p => p.GetComponentInChildren<UpgradePager>(true) is not null),
            ("tower tree", () => hub.upgradepanelTowers, () => hub.ShowUpgradeTowers(null), hub.HideUpgradeTowers, p => p.transform.childCount > 0),
            ("card shop", () => hub.panelCardManager, hub.OpenCardManager, hub.CloseCardManager, p => p.GetComponent<UIFader>() is not null),
            ("card pages", () => hub.upgradepanelCardsUnits, () => hub.ShowBuyAndSellCardsUnits("Lancer", null), hub.HideBuyAndSellCards,
                p => p.GetComponent<ManageCardsFilter>() is not null),
        };
        // None of them is built with the hub: the home castle starts without their thousands of objects.
        Assert.All(panels, p => Assert.True(p.Panel()!.IsDeferred, p.Name + " was built with the hub"));
        foreach (var (name, panel, open, close, works) in panels)
        {
            open();
            for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
            var p = panel()!;
            Assert.False(p.IsDeferred, name);
            Assert.True(p.activeSelf, name + " is not shown");
            Assert.True(works(p), name + " lacks what its template gives it");
            close();
            for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
            Assert.False(p.activeSelf, name + " did not close");
        }
    }

    /// <summary>What a unit page shows: its button's caption and state, the price, the level, the end panel and a countdown.</summary>
    private static string PageState(UpgradeUnitExtra page)
    {
        var button = page.ConfirmationButton;
        return string.Join("|",
            button?.GetComponentInChildren<LocalizationText>(true)?.key,
            button?.activeSelf, button?.GetComponent<Button>()?.interactable,
            page.ConfirmationButtonRequire?.GetComponentInChildren<Text>(true)?.text,
            page.lvl?.text, page.EndUpgradePanel?.activeSelf,
            page.NextUpgrade?.GetComponent<Select_Upgrade_Extra>()?.cost,
            page.Image?.GetComponentInChildren<UpgradeUnitRemainingTime>() is not null);
    }

    /// <summary>
    /// The shipped units panel, built ahead of need, opens with only the pages around the one it shows awake; at every
    /// drawing, each page with any part in the view's window (the shown one, and all those a glide across the whole
    /// view passes) is awake and has read the store; a few frames later every page is awake and shows what a fresh
    /// read of the store gives it, and a second opening does the same.
    /// </summary>
    [Fact]
    public void The_units_panel_opens_with_the_pages_in_sight_awake_and_each_page_read_before_it_shows()
    {
        using var game = new TestGame();
        game.Launch();
        RunTo(game, Menu_Manager.HomeCastleScene);
        for (int i = 0; i < 1200 && game.World.Ahead.Pending > 0; i++) game.World.Step(1f / 60f);
        SaveManager.SetInt(Wallet.GoldEarned, 5000);
        SaveManager.SetInt("Lancerupgrade", 3);
        SaveManager.SetString("LancerCard", "1");
        UpgradeTimers.Begin("Lancer", 4, GameClock.Now.AddMinutes(-1));
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var panel = hub.upgradepanelSpecialUnits!;
        Assert.False(panel.IsDeferred, "not built ahead");
        var view = panel.GetComponentInChildren<HorizontalScrollSnap>(true)!;
        var pager = panel.GetComponentInChildren<UpgradePager>(true)!;
        var pages = Enumerable.Range(0, view.PageCount).Select(i => view.GetPage(i)!).ToList();
        UpgradeUnitExtra Unit(GameObject page) => page.GetComponentInChildren<UpgradeUnitExtra>(true)!;
        Assert.True(pages.Count > 10);

        int draws = 0, inSight = 0;
        var render = game.World.Render;
        game.World.Render = () =>
        {
            if (panel.activeInHierarchy)
            {
                draws++;
                Canvas.ForceUpdateCanvases();
                var window = RectTransform.Of(view.gameObject).screenRect;
                foreach (var page in pages.Where(p => window.Overlaps(RectTransform.Of(p).screenRect)))
                {
                    inSight++;
                    var unit = Unit(page);
                    Assert.True(unit.gameObject.activeInHierarchy, page.name + " shows asleep");
                    Assert.True(unit.FirstSetup, page.name + " shows before it read the store");
                }
            }
            render?.Invoke();
        };

        hub.OpenUnitUpgrade("Lancer");
        game.World.Step(1f / 60f);
        int lancer = view.FindPage("Lancer");
        Assert.Equal(lancer, view.CurrentPage);
        Assert.Equal(1, draws);
        var awake = pages.Where(p => Unit(p).gameObject.activeInHierarchy).Select(p => pages.IndexOf(p)).ToList();
        Assert.Contains(lancer, awake);
        // the others wait out of sight: awake are the shown page's neighbours and the view's start page's
        Assert.InRange(awake.Count, 1, 2 * (2 * UpgradePager.AwakeAround + 1));
        Assert.All(awake, i => Assert.True(Math.Abs(i - lancer) <= UpgradePager.AwakeAround || Math.Abs(i - view.StartingScreen) <= UpgradePager.AwakeAround, "page " + i));

        view.GoToScreen(pages.Count - 1); // a glide across every page after the shown one
        for (int f = 0; f < 120; f++) game.World.Step(1f / 60f);
        view.GoToScreen(0);
        for (int f = 0; f < 120; f++) game.World.Step(1f / 60f);
        Assert.True(inSight > pages.Count, "the glides showed too few pages");
        Assert.False(pager.AnyAsleep);
        foreach (var page in pages)
        {
            var unit = Unit(page);
            Assert.True(unit.gameObject.activeInHierarchy, page.name);
            string shown = PageState(unit);
            unit.UpdateByTime();
            Assert.Equal(PageState(unit), shown);
        }
        Assert.Contains(pages, p => Unit(p).Image?.GetComponentInChildren<UpgradeUnitRemainingTime>() is not null); // the running timer shows

        Escape(game);
        Assert.False(panel.activeSelf);
        draws = 0;
        hub.OpenUnitUpgrade("Lancer");
        game.World.Step(1f / 60f);
        Assert.Equal(1, draws);
        Assert.Equal(lancer, view.CurrentPage);
        for (int f = 0; f < 60; f++) game.World.Step(1f / 60f);
        Assert.False(pager.AnyAsleep);
        Assert.All(pages, p => Assert.True(Unit(p).gameObject.activeInHierarchy, p.name));
    }

    private static readonly string[] DeferredPanels = { "panelSpecialUnits", "upgradepanelSpecialUnits", "upgradepanelTowers", "panelCardManager", "upgradepanelCardsUnits" };

    private static GameObject HubPanel(string field) =>
        (GameObject)typeof(Menu_Manager).GetField(field)!.GetValue(EngineObject.FindObjectOfType<Menu_Manager>())!;

    private static readonly System.Reflection.FieldInfo s_awoken =
        typeof(Behaviour).GetField("Awoken", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    [Fact]
    public void The_home_castles_big_panels_built_ahead_of_need_are_what_a_first_opening_builds_and_wake_only_when_shown()
    {
        using var game = new TestGame();
        game.Launch();
        game.World.Ahead.Enabled = false;
        RunTo(game, Menu_Manager.HomeCastleScene);
        var onFirstUse = DeferredPanels.Select(f =>
        {
            var p = HubPanel(f);
            Assert.True(p.IsDeferred, f);
            p.BuildDeferred(); // as its first opening does
            return TreeText(p);
        }).ToList();
        game.Quit();

        game.Launch();
        RunTo(game, Menu_Manager.HomeCastleScene);
        // their templates were read by the first launch: the builds begin with the castle's frames
        for (int i = 0; i < 1200 && game.World.Ahead.Pending > 0; i++) game.World.Step(1f / 60f);
        var panels = DeferredPanels.Select(HubPanel).ToList();
        foreach (var (p, f) in panels.Zip(DeferredPanels))
        {
            Assert.False(p.IsDeferred, f + " was not built ahead");
            Assert.False(p.activeSelf, f);
            Assert.DoesNotContain(p.GetComponentsInChildren<Behaviour>(true), b => (bool)s_awoken.GetValue(b)!);
        }
        Assert.Equal(onFirstUse, panels.Select(TreeText));

        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        hub.ShowSpecialUnits(null);
        game.World.Step(1f / 60f);
        Assert.True(panels[0].activeSelf);
        Assert.All(panels[0].GetComponents<Behaviour>(), b => Assert.True((bool)s_awoken.GetValue(b)!, b.GetType().Name + " did not wake when shown"));
        Assert.NotNull(panels[0].GetComponent<TabDecksPanel>());
    }

    [Fact]
    public void A_tap_on_the_deck_before_it_is_built_opens_it_a_few_frames_later_and_once()
    {
        using var game = new TestGame();
        game.Launch();
        // the builds ahead of need make one object a frame: the deck is far from built when the castle shows
        game.World.Ahead.FrameBudgetMilliseconds = 0;
        game.World.Ahead.SliceMilliseconds = 0;
        RunTo(game, Menu_Manager.HomeCastleScene);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var deck = hub.panelSpecialUnits!;
        var tap = hub.LevelManager!.transform.Find("Deck")!.GetComponent<Button>()!;
        Assert.True(deck.IsDeferred);

        tap.onClick.Invoke();
        Assert.True(deck.IsDeferred, "the tap built the deck at once");
        Assert.False(hub.LevelManager.activeSelf, "the castle's row stays up after the tap");
        game.World.Step(1f / 60f);
        tap.onClick.Invoke(); // a second tap before it shows
        int frames = 1;
        for (; frames < 600 && deck.IsDeferred; frames++) game.World.Step(1f / 60f);
        game.World.Step(1f / 60f);

        Assert.False(deck.IsDeferred);
        Assert.InRange(frames, 2, 599);
        Assert.True(deck.activeInHierarchy);
        Assert.All(deck.GetComponents<Behaviour>(), b => Assert.True((bool)s_awoken.GetValue(b)!, b.GetType().Name + " did not wake"));
        Assert.NotNull(deck.GetComponent<TabDecksPanel>());
        Assert.Same(deck, Menu_Manager.TopPanel);
        // opened once: one Escape closes it and brings the row back
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.False(deck.activeSelf);
        Assert.Null(Menu_Manager.TopPanel);
        Assert.True(hub.LevelManager.activeSelf);
    }

    /// <summary>The castle row's buttons whose panels open once built, and the hub's field holding each panel.</summary>
    public static readonly TheoryData<string, string> RowPanelsBuiltOnTap = new()
    {
        { "Deck", nameof(Menu_Manager.panelSpecialUnits) },
        { "Units", nameof(Menu_Manager.upgradepanelSpecialUnits) }, // opened through the hub's wait for its build
    };

    [Theory]
    [MemberData(nameof(RowPanelsBuiltOnTap))]
    public void Escape_before_a_tapped_panel_is_built_cancels_its_opening(string button, string field)
    {
        using var game = new TestGame();
        game.Launch();
        game.World.Ahead.FrameBudgetMilliseconds = 0;
        game.World.Ahead.SliceMilliseconds = 0;
        game.World.Ahead.OpeningBudgetMilliseconds = 0; // one object a frame: the opening waits many frames
        RunTo(game, Menu_Manager.HomeCastleScene);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var panel = (GameObject)typeof(Menu_Manager).GetField(field)!.GetValue(hub)!;
        var tap = hub.LevelManager!.transform.Find(button)!.GetComponent<Button>()!;
        Assert.True(panel.IsDeferred);

        tap.onClick.Invoke();
        game.World.Step(1f / 60f);
        Assert.True(panel.IsDeferred, "built before the Escape: nothing left to cancel");
        Assert.False(hub.LevelManager.activeSelf);
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        game.World.Ahead.FrameBudgetMilliseconds = 8;
        game.World.Ahead.SliceMilliseconds = 4;
        game.World.Ahead.OpeningBudgetMilliseconds = 11;
        for (int i = 0; i < 1200 && game.World.Ahead.Pending > 0; i++) game.World.Step(1f / 60f);
        game.World.Step(1f / 60f);

        Assert.False(panel.activeSelf, "the panel opened after the Escape");
        Assert.True(hub.LevelManager.activeSelf, "the castle's row did not come back");
        Assert.Null(Menu_Manager.TopPanel);
        // its build went on ahead of need; a second tap opens it as usual, and Escape closes it
        Assert.False(panel.IsDeferred);
        tap.onClick.Invoke();
        game.World.Step(1f / 60f);
        Assert.True(panel.activeInHierarchy);
        Assert.Same(panel, Menu_Manager.TopPanel);
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        Assert.False(panel.activeSelf);
        Assert.True(hub.LevelManager.activeSelf);
    }

    /// <summary>A tree's objects, components and data fields as text: references inside it by path, outside it by name.</summary>
    private static string TreeText(GameObject root)
    {
        var sb = new System.Text.StringBuilder();
        string PathOf(Transform t) => t == root.transform ? "." : t.parent is null ? "out:" + t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
        string Value(object? v, int depth)
        {
            switch (v)
            {
                case null: return "null";
                case string str: return '"' + str + '"';
                case GameObject go: return "go " + PathOf(go.transform);
                case Component c: return c.GetType().Name + "@" + PathOf(c.transform);
                case EngineObject o: return o.GetType().Name + ":" + o.name;
                case System.Collections.IDictionary d:
                    return "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => Value(k, depth) + ": " + Value(d[k], depth))) + "}";
                case System.Collections.IEnumerable e: return "[" + string.Join(", ", e.Cast<object?>().Select(x => Value(x, depth))) + "]";
                case IFormattable f when v.GetType().IsPrimitive || v is Enum || v is decimal: return f.ToString(null, System.Globalization.CultureInfo.InvariantCulture);
                default:
                    var fields = Serialization.DataFields(v.GetType());
                    if (depth > 4 || fields.Length == 0) return v.ToString() ?? "";
                    return v.GetType().Name + "(" + string.Join(", ", fields.Select(f => f.Name + "=" + Value(f.GetValue(v), depth + 1))) + ")";
            }
        }
        void Walk(Transform t)
        {
            var go = t.gameObject;
            sb.Append(PathOf(t)).Append(' ').Append(go.activeSelf).Append(' ').Append(go.tag).Append(' ').Append(go.layer)
              .Append(' ').Append(t.localPosition).Append(t.localEulerZ).Append(t.localScale).Append('\n');
            foreach (var c in go.GetComponents<Component>())
            {
                sb.Append("  ").Append(c.GetType().Name).Append(c is Behaviour b ? " " + b.enabled : "").Append('\n');
                foreach (var f in Serialization.DataFields(c.GetType())) sb.Append("    ").Append(f.Name).Append('=').Append(Value(f.GetValue(c), 0)).Append('\n');
            }
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.transform);
        return sb.ToString();
    }
}
