/*
 * Drives the city map and world map scenes inside a booted game and checks their markers, prices,
 * panels and scene changes. A typical test boots to the home castle, writes progress and wallet
 * keys into the save, opens a map through the hub, and then moves the camera and mouse to tap a
 * marker. What a tap chose is read back from the static SpawnLevel fields, the shown panels and
 * the active scene. Keys go in after the boot and before the map opens, and a hub or marker
 * fetched before a scene change has to be fetched again afterwards.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Menu;

/// <summary>The shipped world and city maps through the game's own start-up, tapped as a player does.</summary>
public class MapScenesTests
{
    /// <summary>
    /// One frame at 60 frames a second, so step counts read as time: 30 steps are half a second, 70
    /// just over one second and 600 ten seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static void Steps(TestGame game, int n)
    {
        for (int i = 0; i < n; i++) game.World.Step(Dt);
    }

    /// <summary>Steps until a newly loaded scene named <paramref name="scene"/> runs (its hub is not the one before).</summary>
    private static void RunTo(TestGame game, string scene)
    {
        // The hub of the scene being left. Comparing against it matters when a city map follows
        // another city map: the scene name is right from the start, and only a different hub shows
        // that the new load has happened.
        var before = EngineObject.FindObjectOfType<Menu_Manager>();
        // Gives up after 600 steps, ten seconds of game time, so a load that never comes ends in
        // the assertion below and not in an endless loop.
        for (int i = 0; i < 600 && (SceneManager.GetActiveScene().name != scene || EngineObject.FindObjectOfType<Menu_Manager>() == before); i++)
            game.World.Step(Dt);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // A few more frames let the new scene's components start before the caller looks at them.
        Steps(game, 3);
    }

    /// <summary>Boots the game to its home castle on the test's clock.</summary>
    private static void Boot(TestGame game)
    {
        game.Launch();
        // The lambda reads game.Now at each call, so a test that assigns game.Now later moves the
        // game's clock without registering it again.
        GameClock.NowProvider = () => game.Now; // the launch's fresh world put the device clock back
        game.RunToHomeCastle();
        Steps(game, 10); // the day's first checks (territories, invasion draw) are done
    }

    /// <summary>Boots to the home castle, writes <paramref name="keys"/> and opens world <paramref name="world"/>'s city map.</summary>
    private static Menu_Manager OpenCityMap(TestGame game, string world, params (string Key, object Value)[] keys)
    {
        Boot(game);
        // Written after the boot, whose daily checks work on the same progress, and before the map
        // loads, so that the markers' first refresh already reads these values.
        Write(keys);
        EngineObject.FindObjectOfType<Menu_Manager>()!.SelectLV(world);
        RunTo(game, "CityMap");
        // Looked up again because the scene change replaced the hub that SelectLV was called on.
        return EngineObject.FindObjectOfType<Menu_Manager>()!;
    }

    /// <summary>
    /// Stores each pair by its runtime type: a boxed int goes to SetInt, anything else is cast to
    /// string. A long or a bool would therefore throw an InvalidCastException instead of being
    /// saved.
    /// </summary>
    private static void Write((string Key, object Value)[] keys)
    {
        foreach (var (k, v) in keys)
            if (v is int i) SaveManager.SetInt(k, i); else SaveManager.SetString(k, (string)v);
    }

    /// <summary>Moves the camera over <paramref name="go"/> and clicks it (press and release on the same pixel).</summary>
    private static void Click(TestGame game, GameObject go)
    {
        var cam = Camera.main!;
        var p = go.transform.position;
        cam.transform.position = new Vector3(p.X, p.Y, -10);
        Steps(game, 1); // the camera keeps inside the map
        // Projected only after the step above: near the map's edge the camera is pushed back
        // inside, and the marker then no longer lies at the centre of the screen.
        var s = cam.WorldToScreenPoint(p);
        game.World.Input.MousePosition = new Vector2(s.X, s.Y);
        // Press and release each get a frame of their own. With both set before a single step, the
        // game would see just the released button.
        game.World.Input.SetButton(0, true);
        Steps(game, 1);
        game.World.Input.SetButton(0, false);
        Steps(game, 1);
    }

    // a panel over the map hides its markers
    private static LevelCity City(string id) =>
        EngineObject.FindObjectsOfType<LevelCity>(true).Single(c => c.indexLV == id);

    /// <summary>
    /// Builds the "Levels" value for a whole world, one "world-city|state" entry per city, such as
    /// "1-1|2,1-2|2,1-3|1". In these tests state 0 is closed, 1 open to conquer, 2 owned and 3
    /// lost.
    /// </summary>
    private static string AllLevels(string world, Func<int, int> state) =>
        string.Join(",", Enumerable.Range(1, 31).Select(c => $"{world}-{c}|{state(c)}"));

    /// <summary>
    /// Reads the map prefabs straight from the resources without booting a game, so it checks the
    /// generated data itself, inactive markers included.
    /// </summary>
    [Fact]
    public void Every_generated_city_map_has_31_priced_cities_6_invasions_and_an_attack_marker_on_each()
    {
        for (int w = 1; w <= 7; w++)
        {
            var map = Resources.Load("World/LevelManager" + w);
            Assert.NotNull(map);
            var cities = map!.GetComponentsInChildren<LevelCity>(true);
            // Compares order as well as ids, which is what lets the next lines take index 0, 6 and
            // 30 as cities 1, 7 and 31.
            Assert.Equal(Enumerable.Range(1, 31).Select(c => $"{w}-{c}"), cities.Select(c => c.indexLV));
            Assert.Equal((0, 0), (cities[0].ConquerCost, cities[0].ConquerCostType));
            // Gold prices grow with city and world, gem prices with the world alone. In world 3,
            // city 7 costs 50 x 7 x 3 = 1050 gold and city 31 costs 50 x 3 = 150 gems; cost type 0
            // is gold, 1 gems.
            Assert.Equal((50 * 7 * w, 0), (cities[6].ConquerCost, cities[6].ConquerCostType));
            Assert.Equal((50 * w, 1), (cities[30].ConquerCost, cities[30].ConquerCostType));
            var invasions = map.GetComponentsInChildren<Levelnvasion>(true);
            var attacks = map.GetComponentsInChildren<LevelMultiplayer>(true);
            Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, invasions.Select(i => i.indexMap));
            // Attack and invasion markers share their places pair by pair. That is why the overlap
            // check below leaves the attack markers out: they would collide with the invasion
            // boxes by design.
            Assert.Equal(invasions.Select(i => i.transform.localPosition), attacks.Select(a => a.transform.localPosition));
            // the tap boxes of the markers never overlap (a tap counts the colliders over a marker)
            var boxes = map.GetComponentsInChildren<BoxCollider2D>(true)
                .Where(b => b.GetComponent<LevelMultiplayer>() is null)
                .Select(b => (P: b.transform.localPosition, b.size)).ToList();
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    // Two boxes are apart when, on one axis, their centres are at least half the
                    // sum of their sizes away from each other. Both sides are doubled to avoid the
                    // halves: widths 1 and 3 need a distance of 2, and 2 x 2 >= 1 + 3 holds, so
                    // touching edges pass.
                    var d = boxes[i].P - boxes[j].P;
                    Assert.True(MathF.Abs(d.X) * 2 >= boxes[i].size.X + boxes[j].size.X || MathF.Abs(d.Y) * 2 >= boxes[i].size.Y + boxes[j].size.Y,
                        $"world {w}: tap boxes {i} and {j} overlap");
                }
            // the flags carry no collider: the tap is the city's
            foreach (var flag in new[] { "World/OwnFlag", "World/NotOwnFlag" })
                Assert.Empty(Resources.Load(flag)!.GetComponentsInChildren<Collider2D>(true));
        }
    }

    [Fact]
    public void A_new_game_shows_city_1_1_free_and_neither_shows_nor_lets_tap_the_cities_past_the_frontier()
    {
        using var game = new TestGame();
        // No keys are passed, so the map shows the progress a new game starts with.
        var hub = OpenCityMap(game, "1");
        // A state other than 0 is what counts as shown here; the remaining markers are still found
        // as active objects and are merely in state 0.
        var shown = EngineObject.FindObjectsOfType<LevelCity>().Where(c => c.state != 0).Select(c => c.indexLV);
        Assert.Equal(new[] { "1-1" }, shown);
        Assert.Equal("FREE", City("1-1").Flag!.GetComponentInChildren<TextMesh>()!.text);
        // 1-11 and 1-21 are open in "Levels" from the start, far past the frontier
        foreach (var id in new[] { "1-2", "1-11", "1-21" }) Assert.False(City(id).GetComponent<Collider2D>()!.enabled, id);
        Assert.All(EngineObject.FindObjectsOfType<LevelMultiplayer>(), a => Assert.False(a.GetComponent<Collider2D>()!.enabled));
        // the camera opens over the first city to conquer
        var cam = Camera.main!.transform.position;
        var first = City("1-1").transform.position;
        // A distance below 9 is accepted instead of an exact match, because the camera is kept
        // inside the map and may not reach the point right above the city.
        Assert.True(Vector2.Distance(new Vector2(cam.X, cam.Y), new Vector2(first.X, first.Y)) < 9f);
        // a tap where 1-11 stands opens nothing
        Click(game, City("1-11").gameObject);
        Assert.False(hub.panelCostCity!.activeSelf);
        // The tap must not have started a conquest either, which would have left the city map
        // without opening a panel.
        Assert.Equal(Menu_Manager.CityMapIndex, SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// Rows for one tapped city, priced at 250 gold (1-5) or 50 gems (1-31). The pairs 250/249 and
    /// 50/49 pin the rule that a balance equal to the price is enough. Owned and lost cities are
    /// tapped with an empty wallet to show that it plays no part there, and the closed city with a
    /// full one to show that money does not open it.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Taps => new()
    {
        // state, price type, gold, gems, what opens
        { 1, 0, 5000, 0, "confirm" },
        { 1, 0, 10, 0, "noGold" },
        { 1, 0, 250, 0, "confirm" },    // exactly 1-5's price
        { 1, 0, 249, 0, "noGold" },
        { 1, 1, 0, 500, "confirm" },
        { 1, 1, 5000, 10, "noGems" },
        { 1, 1, 0, 50, "confirm" },     // exactly 1-31's price
        { 1, 1, 0, 49, "noGems" },
        { 2, 0, 0, 0, "upgrade" },
        { 3, 0, 0, 0, "conquest" },     // a lost city is retaken at once, free
        { 0, 0, 5000, 5000, "nothing" },
    };

    /// <summary>
    /// Puts the tapped city in the given state with all others owned, taps it once, and compares
    /// every possible outcome with the expected one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_on_a_city_by_its_state_and_the_wallet(int state, int currency, int gold, int gems, string opens)
    {
        using var game = new TestGame();
        // city 1-31 is priced in gems, 1-5 in gold
        string id = currency == 1 ? "1-31" : "1-5";
        // The frontier in "Worlds" stands at the last city, so the tapped city's own state decides
        // and not its distance. A balance is the free amount less the spent one, so with "Cost"
        // and "GemCost" at 0 the wallet holds exactly the row's gold and gems.
        var hub = OpenCityMap(game, "1", ("Worlds", "1|1-31"), ("Levels", AllLevels("1", c => c == (currency == 1 ? 31 : 5) ? state : 2)),
            ("StarFree", gold), ("Cost", 0), ("GemFree", gems), ("GemCost", 0));
        // Neither value fits the tapped city, so the conquest row can pass only if the tap itself
        // wrote type and level.
        SpawnLevel.type = 1; // a stale record of the home castle
        SpawnLevel.level = "100";
        Click(game, City(id).gameObject);
        // These five checks run for each row, so a tap that opens the right panel together with a
        // wrong one fails too. For "nothing" all five expect false.
        Assert.Equal(opens == "confirm", hub.panelCostCity!.activeSelf);
        // Mind the names: noGemsPanel reports missing gold, and noGems2Panel reports missing gems.
        Assert.Equal(opens == "noGold", hub.noGemsPanel!.activeSelf);
        Assert.Equal(opens == "noGems", hub.noGems2Panel!.activeSelf);
        Assert.Equal(opens == "upgrade", hub.upgradepanelCity!.activeSelf);
        Assert.Equal(opens == "conquest", City(id).click);
        if (opens == "upgrade")
        {
            // The upgrade panel holds one page per city, and the first child of the page in view
            // names the city. The upgrade row uses price type 0, hence city 5.
            var view = hub.upgradepanelCity.GetComponentInChildren<HorizontalScrollSnap>(true)!;
            Assert.Equal("Panel_Upgrade City 5", view.GetPage(view.CurrentPage)!.transform.GetChild(0).name);
        }
        if (opens == "conquest")
        {
            Assert.Equal((2, id), (SpawnLevel.type, SpawnLevel.level));
            RunTo(game, "Conquest");
            // Either the level's own instance or a battle Manager is accepted as proof that the
            // conquest scene was filled.
            Assert.NotNull(GameObject.Find("Level" + id + "(Clone)") ?? EngineObject.FindObjectOfType<Manager>()?.gameObject);
        }
        Assert.Equal(gold, Wallet.Balance(Currency.Gold)); // a tap never pays
        Assert.Equal(gems, Wallet.Balance(Currency.Gems));
    }

    /// <summary>
    /// Walks one running game through the seven maps, going from each city map directly to the
    /// next, and taps each city in turn.
    /// </summary>
    [Fact]
    public void A_tap_on_every_marker_of_every_generated_map()
    {
        using var game = new TestGame();
        Boot(game);
        for (int w = 1; w <= 7; w++)
        {
            string world = w.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The world's frontier is at its last city and its cities are all owned, so each tap
            // opens the upgrade panel. A city in state 3 would leave for its conquest and break
            // the loop.
            SaveManager.SetString("Worlds", $"{world}|{world}-31");
            SaveManager.SetString("Levels", AllLevels(world, _ => 2));
            EngineObject.FindObjectOfType<Menu_Manager>()!.SelectLV(world);
            RunTo(game, "CityMap");
            var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
            var cities = EngineObject.FindObjectsOfType<LevelCity>();
            Assert.Equal(31, cities.Count);
            foreach (var city in cities)
            {
                Click(game, city.gameObject);
                Assert.True(hub.upgradepanelCity!.activeSelf, $"{city.indexLV}: the tap opened nothing");
                var view = hub.upgradepanelCity.GetComponentInChildren<HorizontalScrollSnap>(true)!;
                Assert.Equal("Panel_Upgrade City " + city.CityNumber, view.GetPage(view.CurrentPage)!.transform.GetChild(0).name);
                // Closed before the next tap. Left open, the panel would lie over the map, and its
                // activeSelf would let the next city's check pass without a tap having worked.
                hub.HideUpgradeCity();
                Steps(game, 1);
            }
        }
    }

    [Fact]
    public void Each_invasion_marker_starts_its_invasion_in_the_evening_window()
    {
        using var game = new TestGame();
        // Inside the 18:00 to 22:00 window written below, and set before the boot so that the
        // start-up's daily checks run at the same hour.
        game.Now = new DateTime(2026, 3, 10, 19, 0, 0);
        // Cities 1-1 and 1-2 are owned, which invasions require. In "Missions3" a 0 marks a
        // waiting invasion and a 1 a repelled one, so marker 3 is the one expected to stay hidden.
        var keys = new (string, object)[] { ("Worlds", "1|1-3"), ("Levels", AllLevels("1", c => c < 3 ? 2 : 0)),
            ("ResetUmbralMin", "18:00"), ("ResetUmbralMax", "22:00"), ("Missions3", "1-1|0,1-2|0,1-3|1,1-4|0,1-5|0,1-6|0") };
        OpenCityMap(game, "1", keys);
        var markers = EngineObject.FindObjectsOfType<Levelnvasion>();
        Assert.Equal(new[] { true, true, false, true, true, true }, markers.OrderBy(m => m.indexMap).Select(m => m.shown));
        foreach (var m in new[] { "1", "6" })
        {
            Click(game, markers.Single(x => x.indexMap == m).gameObject);
            // An invasion is handed over as type 3 with the marker's number as level. The world
            // travels separately, since "6" alone does not say which map it belongs to.
            Assert.Equal((3, m, "1"), (SpawnLevel.type, SpawnLevel.level, SpawnLevel.world));
            RunTo(game, "Invasion");
            EngineObject.FindObjectOfType<Menu_Manager>()!.SelectLV("1");
            RunTo(game, "CityMap");
            // Returning to the map built new markers; the ones fetched before the invasion belong
            // to the unloaded scene.
            markers = EngineObject.FindObjectsOfType<Levelnvasion>();
        }
        // outside the window no marker shows, whatever "Missions3" holds
        game.Now = new DateTime(2026, 3, 10, 12, 0, 0);
        // Refreshes the map directly after moving the clock and steps no frame in between, so the
        // assertion sees the result of this one call.
        EngineObject.FindObjectOfType<Castrovar.Game.LevelManager>()!.SetState();
        Assert.All(EngineObject.FindObjectsOfType<Levelnvasion>(), m => Assert.False(m.shown));
    }

    /// <summary>
    /// Covers both ends of a payment: a balance that falls after the tap, and a button pressed
    /// twice.
    /// </summary>
    [Fact]
    public void The_confirmation_pays_once_tests_the_balance_again_and_loads_the_conquest()
    {
        using var game = new TestGame();
        var hub = OpenCityMap(game, "1", ("Worlds", "1|1-31"), ("Levels", AllLevels("1", c => c is 5 or 31 ? 1 : 2)),
            ("StarFree", 300), ("Cost", 0), ("GemFree", 100), ("GemCost", 0));
        // Searched with inactive objects included, because the panel is hidden until a tap. The
        // same component serves both purchases below.
        var confirm = hub.panelCostCity!.GetComponentInChildren<ConfirmConquerCost>(true)!;

        // the gold runs short between the tap and the confirmation: nothing is paid
        Click(game, City("1-5").gameObject);
        Assert.True(hub.panelCostCity.activeSelf);
        Assert.Equal("250", confirm.costText!.text);
        // Spending 100 of the 300 gold leaves 200, less than the 250 asked. PayCost has to notice
        // this itself, since the tap's check ran while 300 were still there.
        SaveManager.SetInt("Cost", 100);
        confirm.PayCost();
        Assert.Equal(200, Wallet.Balance(Currency.Gold));
        Assert.False(hub.panelCostCity.activeSelf);
        Assert.True(hub.noGemsPanel!.activeSelf);
        hub.CloseNoGems(hub.noGemsPanel);
        // Half a second for the closing panel to go before the next tap.
        Steps(game, 30);

        // the gem-priced last city: a double press pays 50 gems once and loads its conquest
        Click(game, City("1-31").gameObject);
        Assert.True(hub.panelCostCity.activeSelf);
        Assert.Equal("icon_gem", confirm.costImg!.sprite!.name);
        var button = hub.panelCostCity.transform.Find("Box/Confirm")!.GetComponent<Button>()!;
        // Both presses fall in the same frame, so the guard must act inside the first call. The
        // 100 gems would cover two payments, so a balance of 50 afterwards proves the guard and
        // not a lack of gems.
        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Equal((50, 200), (Wallet.Balance(Currency.Gems), Wallet.Balance(Currency.Gold)));
        Assert.Equal((2, "1-31"), (SpawnLevel.type, SpawnLevel.level));
        Escape(game); // Escape does not lead back while the conquest loads
        RunTo(game, "Conquest");
        // Checked again after the load: the conquest scene takes no second payment when it starts.
        Assert.Equal(50, Wallet.Balance(Currency.Gems));
    }

    /// <summary>
    /// The price in final mode replaces the city's own: 1-5 would otherwise cost 250 gold. The
    /// wallet has no gold at all, so the confirmation can open only on the strength of the 150
    /// gems.
    /// </summary>
    [Fact]
    public void In_final_mode_every_conquest_costs_100_gems()
    {
        using var game = new TestGame();
        var hub = OpenCityMap(game, "1", ("Worlds", "1|1-5"), ("Levels", AllLevels("1", c => c < 5 ? 2 : c == 5 ? 1 : 0)),
            ("FinalMode", 1), ("GemFree", 150), ("GemCost", 0), ("StarFree", 0));
        var city = City("1-5");
        Assert.Equal((100, 1), (city.ConquerCost, city.ConquerCostType));
        // The flag on the map and the confirmation panel must show the same price and currency as
        // the city's fields.
        Assert.Equal("100", city.Flag!.GetComponentInChildren<TextMesh>()!.text);
        Assert.Equal("icon_gem", city.Flag.GetComponentInChildren<MapLevelNotOwn>()!.costImg!.sprite!.name);
        Click(game, city.gameObject);
        var confirm = hub.panelCostCity!.GetComponentInChildren<ConfirmConquerCost>(true)!;
        Assert.Equal(("100", "icon_gem"), (confirm.costText!.text, confirm.costImg!.sprite!.name));
    }

    [Fact]
    public void A_malformed_entry_hides_the_marker_and_refreshing_goes_on()
    {
        using var game = new TestGame();
        // Each entry is broken in its own way: an empty state, one field too many, an empty entry,
        // no separator, and a frontier whose city is not a number.
        OpenCityMap(game, "1", ("Worlds", "1|1-x"), ("Levels", "1-1|,1-2|2|9,,1-3"));
        Assert.All(EngineObject.FindObjectsOfType<LevelCity>(), c =>
        {
            Assert.Equal(0, c.state);
            // The repeating refresh must survive the bad text; if it had stopped, mending the save
            // below would never bring the marker back.
            Assert.True(c.IsInvoking(nameof(LevelCity.SetCityState)));
        });
        // mended, the next refresh shows the city
        SaveManager.SetString("Worlds", "1|1-1");
        SaveManager.SetString("Levels", LoaderScene.NewGame.Levels);
        // Six seconds of play without reloading the map, so it is the markers' own repeated
        // refresh that picks up the mended save.
        Steps(game, 6 * 60);
        Assert.Equal(1, City("1-1").state);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that a later press counts as a
    /// new one.
    /// </summary>
    private static void Escape(TestGame game)
    {
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(Dt);
        game.World.Input.SetKey(KeyCode.Escape, false);
        game.World.Step(Dt);
    }

    // ---- world map ----

    private static LevelTerr WorldMarker(string id) => EngineObject.FindObjectsOfType<LevelTerr>(true).Single(t => t.TerrID == id);

    /// <summary>
    /// Follows the same order as OpenCityMap: boot first, then the keys, then the map, which reads
    /// them as it loads.
    /// </summary>
    private static void OpenWorldMap(TestGame game, params (string Key, object Value)[] keys)
    {
        Boot(game);
        Write(keys);
        EngineObject.FindObjectOfType<Menu_Manager>()!.SelectWorlds();
        RunTo(game, "WorldMap");
    }

    [Fact]
    public void World_markers_show_name_progress_lost_cities_and_invasions()
    {
        using var game = new TestGame();
        game.Now = new DateTime(2026, 3, 10, 19, 30, 0);
        // World 1 has 29 owned cities and two lost ones, 3 and 9, giving "lost: 2". World 2 has
        // four owned, one open and the rest closed, giving "4/31".
        string levels = AllLevels("1", c => c is 3 or 9 ? 3 : 2) + "," + AllLevels("2", c => c <= 4 ? 2 : c == 5 ? 1 : 0);
        // World 3 is listed with state 0, worlds 4 to 7 are not listed at all, and both kinds must
        // look locked. Of the invasions only those ending in 0 count: one in world 1, since 1-4 is
        // repelled, and two in world 2.
        OpenWorldMap(game, ("Worlds", "1|1-31,2|2-5,3|0"), ("Levels", levels), ("ResetUmbralMin", "18:00"), ("ResetUmbralMax", "22:00"),
            ("Missions3", "1-2|0,1-4|1,2-2|0,2-3|0"));
        Assert.Equal(7, EngineObject.FindObjectsOfType<LevelTerr>(true).Count);
        var w1 = WorldMarker("1");
        // A world stays in state 2 once conquered, even while some of its cities are lost.
        Assert.Equal((2, "Green Vales"), (w1.state, w1.TerrName!.text));
        Assert.Equal("All taken, lost: 2", w1.CantTerr!.text);
        Assert.Equal("Invasions: 1", w1.CantInv!.text);
        var w2 = WorldMarker("2");
        Assert.Equal((1, "Conquered 4/31", "Invasions: 2"), (w2.state, w2.CantTerr!.text, w2.CantInv!.text));
        foreach (var locked in new[] { "3", "4", "7" })
        {
            var m = WorldMarker(locked);
            Assert.Equal(0, m.state);
            Assert.True(m.Block!.activeSelf && m.Shadow!.activeSelf);
            Assert.False(m.TerrName!.gameObject.activeSelf || m.Panel!.activeSelf);
        }
        // out of the window the invasion line goes
        game.Now = new DateTime(2026, 3, 10, 23, 0, 0);
        // A little over a second, for the marker's own polling to notice the new hour.
        Steps(game, 70);
        Assert.False(w2.CantInv.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_an_open_world_opens_its_city_map_and_a_locked_one_does_nothing()
    {
        using var game = new TestGame();
        OpenWorldMap(game, ("Worlds", "1|1-31,2|2-1,3|0"), ("Levels", AllLevels("1", _ => 2) + "," + AllLevels("2", c => c == 1 ? 1 : 0)));
        Click(game, WorldMarker("3").gameObject);
        // Leaves half a second for a wrongly started load to show itself before the scene is
        // checked.
        Steps(game, 30);
        Assert.Equal("WorldMap", SceneManager.GetActiveScene().name);
        Click(game, WorldMarker("2").gameObject);
        RunTo(game, "CityMap");
        // Type 4 stands for a city map, with the chosen world beside it.
        Assert.Equal((4, "2"), (SpawnLevel.type, SpawnLevel.world));
        Assert.Equal(1, City("2-1").state);
    }

    [Fact]
    public void A_malformed_worlds_key_keeps_every_world_marker_locked_and_polling()
    {
        using var game = new TestGame();
        // The entries lack a state, lack both parts, or have no separator. World 1 stays locked as
        // well: a broken entry gives it no default.
        OpenWorldMap(game, ("Worlds", "1|,|,x"), ("Levels", "1-|,-1|2"));
        Assert.All(EngineObject.FindObjectsOfType<LevelTerr>(true), t =>
        {
            Assert.Equal(0, t.state);
            Assert.True(t.IsInvoking(nameof(LevelTerr.SetWorldState)));
        });
    }

    // ---- the map button's glow ----

    [Theory]
    [InlineData("1-4", "1-4|3", "", "12:00", true)]            // a lost city waits at any time of day
    [InlineData("1-4", "1-2|2,1-4|2", "", "12:00", false)]     // retaken
    [InlineData("", "1-2|2", "1-3|0", "19:00", true)]          // an open invasion in the window
    [InlineData("", "1-2|2", "1-3|0", "12:00", false)]
    [InlineData("", "1-2|1", "1-3|0", "19:00", false)]         // before 1-2 is taken
    [InlineData("", "1-2|2", "1-3|1", "19:00", false)]         // repelled
    [InlineData("", "1-2|2", "1-3,1-5|x", "19:00", false)]     // malformed entries
    public void The_map_button_glows_while_a_city_is_lost_or_an_invasion_waits(string missions2, string levels, string missions3, string time, bool glows)
    {
        using var game = new TestGame();
        Boot(game);
        // The time is added to a fixed date after the boot, and the clock set up there picks it up
        // at once.
        game.Now = new DateTime(2026, 3, 10).Add(TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture));
        Write(new (string, object)[] { ("Missions2", missions2), ("Levels", levels), ("Missions3", missions3),
            ("ResetUmbralMin", "18:00"), ("ResetUmbralMax", "22:00") });
        // The home castle stays loaded, so the button has to find the new keys by its own polling
        // within these 70 frames.
        Steps(game, 70);
        var alert = EngineObject.FindObjectOfType<MapAlertControl>();
        Assert.NotNull(alert);
        // A city named in "Missions2" makes the button glow only while "Levels" has it in state 3:
        // "1-4" with "1-4|2" stays dark. An invasion needs a 0 in "Missions3", city 1-2 owned and
        // the time window.
        Assert.Equal(glows, alert!.Glow!.activeSelf);
        Assert.True(alert.IsInvoking(nameof(MapAlertControl.CheckMissions)));
    }

    // ---- back from a battle ----

    [Theory]
    [InlineData(2, "2-5", "2", "panel_Over", "Restart,Map,Home")]
    [InlineData(3, "4", "3", "panel_Over", "Map,Home")]
    [InlineData(3, "4", "3", "panel_win", "Map,Continue")]
    public void A_finished_conquest_or_invasion_leads_back_to_its_world_map(int type, string level, string world, string panel, string buttons)
    {
        using var game = new TestGame();
        Boot(game);
        // The battle scenes take their level from these static fields, so they are filled before
        // the load, as a tap on a map would do.
        SpawnLevel.type = type;
        SpawnLevel.level = level;
        SpawnLevel.world = world;
        var home = EngineObject.FindObjectOfType<Menu_Manager>()!;
        if (type == 2) home.LoadGame(); else home.LoadInvasion();
        RunTo(game, type == 2 ? "Conquest" : "Invasion");
        var hub = EngineObject.FindObjectOfType<Manager>()!;
        // The row names a public field of Manager, read by reflection. Renaming that field breaks
        // this test at run time and not at compile time.
        var end = (GameObject)typeof(Manager).GetField(panel)!.GetValue(hub)!;
        var found = end.GetComponentsInChildren<Button>(true).Select(b => b.gameObject.name).ToList();
        // The comparison includes the order of the buttons. A lost conquest offers Restart; a lost
        // invasion does not.
        Assert.Equal(buttons.Split(','), found);
        // The end panel is shown by hand, so the test checks where its buttons lead without
        // playing the battle out.
        end.SetActive(true);
        end.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "Map").onClick.Invoke();
        RunTo(game, "CityMap");
        // The Map button turns the battle's type into 4 but keeps the world, which decides the map
        // instance looked for next.
        Assert.Equal((4, world), (SpawnLevel.type, SpawnLevel.world));
        Assert.NotNull(GameObject.Find("LevelManager" + world + "(Clone)"));
    }

    /// <summary>
    /// Plays the whole chain for each city: tap, payment, conquest, win, back to the map. Nothing
    /// but the wallet is preset, so each city can be open only because the win before it opened it.
    /// </summary>
    [Fact]
    public void Winning_world_1_city_by_city_from_its_map_opens_each_next_city_and_world_2_once()
    {
        using var game = new TestGame();
        var hub = OpenCityMap(game, "1", ("StarFree", 10_000_000), ("GemFree", 10_000));
        for (int c = 1; c <= 31; c++)
        {
            string id = "1-" + c;
            var city = City(id);
            Assert.True(city.state == 1, $"{id} is not open to conquer (state {city.state})");
            Click(game, city.gameObject);
            // City 1 is free and its tap leads straight to the conquest; the other 30 go through
            // the confirmation.
            if (city.ConquerCost > 0)
            {
                Assert.True(hub.panelCostCity!.activeSelf, id + ": no confirmation");
                hub.panelCostCity.GetComponentInChildren<ConfirmConquerCost>(true)!.PayCost();
            }
            Assert.Equal((2, id), (SpawnLevel.type, SpawnLevel.level));
            RunTo(game, "Conquest");
            Manager._instance!.WinGame();
            EngineObject.FindObjectOfType<Menu_Manager>()!.SelectLV("1");
            RunTo(game, "CityMap");
            // Fetched anew, because the next round opens its confirmation on this map's hub and
            // the old one left with its scene.
            hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
            Assert.Equal(2, City(id).state);
        }
        Assert.All(Enumerable.Range(1, 31), c => Assert.Equal(2, City("1-" + c).state));
        // Exactly one entry for world 2: the final win must not add it twice.
        Assert.Single(CampaignProgress.Worlds(), w => w.World == 2 && w.State == "2-1");
        Assert.Equal(1, CampaignProgress.CityState("2-1"));
        Assert.Single(SaveManager.GetString("Missions1", "").Split(','), e => e == "2-1");
        // The sum 2 + 3 + ... + 30 is 32 x 29 / 2 = 464, so 464 x 50 = 23,200 gold must be gone.
        // Any double or missed payment changes the total.
        Assert.Equal(50 * (2 + 30) * 29 / 2, 10_000_000 - Wallet.Balance(Currency.Gold)); // cities 2..30 paid 50 x city in gold
        Assert.Equal(50, 10_000 - Wallet.Balance(Currency.Gems));                                               // city 31 in gems
    }
}
