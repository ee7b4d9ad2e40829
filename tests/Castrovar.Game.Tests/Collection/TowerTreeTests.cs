/*
 * Tests the tower-upgrade trees, the watchtower that buys into one, and what bought nodes change
 * elsewhere. A tree has two linked records: its own key, such as "Mage", holds the number of the
 * node now open, while the id "Tree" plus that name carries an ordinary timed upgrade whose level
 * is the last node bought. Completing node k sets the level to k and the key to k + 1, and raises
 * flags that battles read. Some tests load only the shipped panel or tower, others launch the
 * whole game and press its buttons, so they also depend on object names and paths in the shipped
 * assets.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The tower-upgrade tree on its shipped panel, its instant finish, and the tap-to-buy watchtower.</summary>
public class TowerTreeTests
{
    private static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0);
    private static readonly Color Red = new(1f, 0f, 0f, 1f), Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Builds the shipped panel without the rest of the game. The nodes read the save as they start
    /// in the step below, so a test must write its tree keys before calling this. The localization
    /// instance is set by hand because no launch has done it, and the node descriptions need its
    /// texts.
    /// </summary>
    private static GameObject ShippedTree(TestGame game)
    {
        new GameObject("store").AddComponent<SaveManager>();
        SaveManager.SetString("UpgradablesObjects", string.Join(",", Select_Upgrade.TreeKeys.Select(k => Select_Upgrade.TreeIdPrefix + k)));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = EngineObject.Instantiate(Resources.Load("Menu/TowerTree")!, canvas.transform);
        panel.SetActive(true);
        game.World.Step(1f / 60f); // the nodes start
        var loc = new GameObject("loc").AddComponent<LocalizationManager>();
        loc.LoadLocalizedText("loc/en.json");
        LocalizationManager.instance = loc;
        return panel;
    }

    /// <summary>
    /// Nodes count from 1 and are found by their path in the prefab, so renaming an object there
    /// breaks these tests with a null reference.
    /// </summary>
    private static Select_Upgrade Node(GameObject panel, string tree, int k) =>
        panel.transform.Find("Box/Tree" + tree + "/Node" + k)!.GetComponent<Select_Upgrade>()!;

    private static Button Buy(GameObject panel, string tree) => panel.transform.Find("Box/Tree" + tree + "/Buy")!.GetComponent<Button>()!;

    /// <summary>
    /// A key of 0, as in a fresh save, looks the same as 1: node 1 is open. With key 3, nodes 1 and
    /// 2 are bought and node 3 is open. Key 11 is one past the last node, so nothing is left to
    /// open.
    /// </summary>
    [Theory]
    [InlineData(0, "W.........")] // only node 1 is open
    [InlineData(3, "RRWggggggg")] // node 3 open, 1 and 2 bought, the rest to come
    [InlineData(11, "RRRRRRRRRR")] // every node bought
    public void NodesShowTheTreeKeysState(int key, string looks)
    {
        using var game = new TestGame();
        SaveManager.SetInt("Mage", key);
        var panel = ShippedTree(game);
        for (int k = 1; k <= 10; k++)
        {
            var node = Node(panel, "Mage", k);
            var color = node.GetComponent<Image>()!.color;
            char look = looks[k - 1];
            // Any letter other than W and R falls to the last arm, so the dots of the first row
            // mean grey just as g does. Only the white node may be enabled, which keeps bought
            // nodes and later ones from being chosen.
            Assert.True(look switch { 'W' => color == Color.white, 'R' => color == Red, _ => color == Grey }, $"node {k}: {color}");
            Assert.Equal(look == 'W', node.enable);
        }
    }

    /// <summary>
    /// Descriptions are shared between nodes, so the number in the key need not be the node's:
    /// Archer 7 shows text 2. The FireRain tree uses keys spelled "RainFire", and node 11 lies past
    /// the tree's end and has none.
    /// </summary>
    [Theory]
    [InlineData("Archer", 6, "UpgradeArcherDescription6")]
    [InlineData("Archer", 7, "UpgradeArcherDescription2")]
    [InlineData("Mage", 6, "UpgradeMageDescription1")]
    [InlineData("FireRain", 5, "UpgradeRainFireDescription5")]
    [InlineData("Guard", 10, "UpgradeGuardDescription5")]
    [InlineData("Guard", 11, null)]
    public void EachNodeNamesItsDescription(string tree, int k, string? key) => Assert.Equal(key, Select_Upgrade.DescriptionKey(tree, k));

    /// <summary>
    /// Halving is whole-number division: 75 gives 37 and 301 gives 150. The flag is text and the
    /// match is case-sensitive, "True" being what .NET writes for a true bool.
    /// </summary>
    [Theory]
    [InlineData("True", 75, 37)]
    [InlineData("True", 301, 150)]
    [InlineData("False", 75, 75)]
    [InlineData("true", 75, 75)] // only the exact text halves
    public void ReducedPricesAreHalvedWithTheRemainderDropped(string reduce, int cost, int price)
    {
        using var game = new TestGame();
        SaveManager.SetString("ReduceUpgradesPrice", reduce);
        Assert.Equal(price, Select_Upgrade.Price(cost));
    }

    [Fact]
    public void ANodeIsBoughtOnATimerFinishedForGoldAndTheNextNodeOpens()
    {
        using var game = new TestGame();
        game.Now = Ten;
        SaveManager.SetInt(Wallet.GoldEarned, 1000);
        // The gold on display is kept apart from the wallet, and the purchase looks at both, so
        // the test has to set the two to the same amount.
        ShowNumberStar.currentStar = 1000;
        var panel = ShippedTree(game);
        var node = Node(panel, "Cannon", 1);
        node.Upgrade();
        Assert.Contains("Cannon tower, rank I", node._text!.text);
        Assert.EndsWith("(Upgrade cost: 100)", node._text.text);
        Assert.True(Buy(panel, "Cannon").interactable);
        Buy(panel, "Cannon").onClick.Invoke();
        Buy(panel, "Cannon").onClick.Invoke(); // a second tap pays nothing and keeps the timer
        Assert.Equal(900, Wallet.Balance(Currency.Gold));
        Assert.Equal(1, UpgradeTimers.Target("TreeCannon"));

        // Node 1 takes ten minutes, so after four it is still running. The holder's refresh is
        // called directly instead of waiting for its own poll; it blocks the node and puts the
        // countdown on it.
        game.Now = Ten.AddMinutes(4);
        var holder = panel.transform.Find("Box/TreeCannon")!.GetComponent<UpgradeUnit>()!;
        holder.UpdateByTime();
        Assert.True(node.blockedByTime);
        Assert.NotNull(node.GetComponentInChildren<UpgradeUnitRemainingTime>());

        node.Upgrade(); // a tap on the node being bought offers the instant finish: 5 gold a level
        var instant = holder.InstantUpgradeGems!;
        Assert.True(instant.activeSelf);
        // The price text is found by child position, so reordering the children of the panel
        // prefab breaks this line.
        Assert.Equal("5", instant.transform.GetChild(0).GetChild(4).GetComponent<Text>()!.text);
        instant.GetComponent<InstantUpgrade>()!.Upgrade();
        // Despite the name InstantUpgradeGems, the tree's instant finish is paid in gold: 900 - 5
        // = 895.
        Assert.Equal(895, Wallet.Balance(Currency.Gold));
        Assert.Equal(1, UpgradeTimers.Level("TreeCannon"));
        Assert.Equal(2, SaveManager.GetInt("Cannon", 0)); // node 1 bought: node 2 opens
        Assert.True(Node(panel, "Cannon", 2).enable);
        Assert.Equal(Red, node.GetComponent<Image>()!.color);
        Assert.False(node.blockedByTime);
        game.World.Step(1f / 60f); // the countdown ends before the player picks the next node
        Node(panel, "Cannon", 2).Upgrade();
        game.World.RunSeconds(1.1f); // the holder's poll
        Assert.True(Buy(panel, "Cannon").interactable);
        Assert.Null(node.GetComponentInChildren<UpgradeUnitRemainingTime>());

        instant.SetActive(true);
        instant.GetComponent<InstantUpgrade>()!.Upgrade(); // a stale panel: nothing runs, nothing is charged or written
        Assert.Equal(895, Wallet.Balance(Currency.Gold));
        Assert.Equal(1, UpgradeTimers.Level("TreeCannon"));
        Assert.False(instant.activeSelf);
    }

    /// <summary>
    /// The display alone would allow this purchase, so Buy gets as far as paying and the wallet
    /// itself must refuse. No timer may start when the payment fails.
    /// </summary>
    [Fact]
    public void TheTreesStartPaysNothingWhenTheGoldShownIsStale()
    {
        using var game = new TestGame();
        game.Now = Ten;
        SaveManager.SetInt(Wallet.GoldEarned, 99);
        ShowNumberStar.currentStar = 5000; // the display has not caught up with a purchase elsewhere
        var panel = ShippedTree(game);
        Node(panel, "Guard", 1).Upgrade();
        Buy(panel, "Guard").onClick.Invoke();
        Assert.Equal(99, Wallet.Balance(Currency.Gold));
        Assert.Equal(0, UpgradeTimers.Target("TreeGuard"));
    }

    /// <summary>
    /// Key 4 and level 3 describe the same state: three nodes bought and the fourth open. Node 4 is
    /// due after exactly 40 minutes. No panel is in the scene, so the polls must move the tree key
    /// on through the save alone.
    /// </summary>
    [Theory]
    [InlineData("store")]
    [InlineData("hub")]
    public void BothPollsCompleteATreeNodeAndOpenTheNextOne(string poll)
    {
        using var game = new TestGame();
        var store = new GameObject("store").AddComponent<SaveManager>();
        var hub = new GameObject("hub").AddComponent<Menu_Manager>();
        SaveManager.SetString("UpgradablesObjects", "TreeBarrack");
        SaveManager.SetInt("Barrack", 4);
        SaveManager.SetInt("TreeBarrackupgrade", 3);
        UpgradeTimers.Begin("TreeBarrack", 4, Ten);
        game.Now = Ten.AddMinutes(40);
        if (poll == "store") store.CheckGeneralUpgrades(); else hub.CheckGeneralUpgrades();
        Assert.Equal(4, UpgradeTimers.Level("TreeBarrack"));
        Assert.Equal(5, SaveManager.GetInt("Barrack", 0));
    }

    /// <summary>
    /// Tree ids share the upgrade list with units and can reach level 10 too, so the mission code
    /// has to tell them apart. Each id goes from 9 to 10 in the same way, and only the unit may
    /// leave an entry.
    /// </summary>
    [Theory]
    [InlineData("TreeArcher", "")]
    [InlineData("TreeBarrack", "")]
    [InlineData("TreeGuard", "")]
    [InlineData("TreeFireRain", "")]
    [InlineData("MilitiaUnit", "UnitsFullGroup100|1")] // a unit's first tenth level is the 1,000-gold mission
    public void InTheShippedGameOnlyAUnitsTenthLevelWritesAUnitMission(string id, string missions8)
    {
        using var game = new TestGame();
        game.Now = Ten;
        game.Launch();
        game.RunToHomeCastle();
        Assert.Contains(id, SaveManager.GetString("UpgradablesObjects").Split(','));
        // Cleared after the launch, so that only an entry written by this completion can show up.
        SaveManager.SetString("Missions8", "");
        SaveManager.SetInt(id + "upgrade", 9);
        UpgradeTimers.Begin(id, 10, Ten);
        game.Now = Ten.AddMinutes(100);
        EngineObject.FindObjectOfType<Menu_Manager>()!.CheckGeneralUpgrades();
        Assert.Equal(10, UpgradeTimers.Level(id));
        Assert.Equal(missions8, SaveManager.GetString("Missions8"));
    }

    /// <summary>
    /// Opening the tree hides the menu row. A failed purchase closes the tree, and the row must
    /// come back at that moment, while the not-enough panel is still open; otherwise the player
    /// could be left without a menu. The panel named noGemsPanel also serves a lack of gold.
    /// </summary>
    [Fact]
    public void InTheShippedHomeCastleTooLittleGoldClosesTheTreeForTheNotEnoughPanelAndTheMenuRowComesBack()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        SaveManager.SetInt(Wallet.GoldEarned, 50);
        // A balance is earned less spent, so both keys are set to make it exactly 50 whatever the
        // launch left in them.
        SaveManager.SetInt(Wallet.GoldSpent, 0);
        for (int i = 0; i < 40; i++) game.World.Step(1f / 60f); // the wallet display shows the 50 gold
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var row = GameObject.Find("MenuRow")!;
        row.transform.Find("Towers")!.GetComponent<Button>()!.onClick.Invoke();
        var tree = hub.upgradepanelTowers!;
        Assert.True(tree.activeSelf);
        Assert.False(row.activeSelf);
        game.World.Step(1f / 60f);

        Node(tree, "Archer", 1).Upgrade();
        Buy(tree, "Archer").onClick.Invoke();
        Assert.False(tree.activeSelf);
        Assert.True(hub.noGemsPanel!.activeSelf);
        Assert.True(row.activeSelf);
        Assert.Equal(50, Wallet.Balance(Currency.Gold));
        hub.CloseNoGems(hub.noGemsPanel);
        Assert.True(row.activeSelf);
    }

    [Fact]
    public void AFireRainNodeBoughtInTheShippedHomeCastleStrengthensTheSpellOfItsBattle()
    {
        using var game = new TestGame();
        game.Now = Ten;
        game.Launch();
        GameClock.NowProvider = () => game.Now; // the launch's fresh world starts on the device clock
        game.RunToHomeCastle();
        SaveManager.SetInt(Wallet.GoldEarned, 5000);
        SaveManager.SetInt(Wallet.GoldSpent, 0);
        for (int i = 0; i < 40; i++) game.World.Step(1f / 60f); // the wallet display shows the gold
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        GameObject.Find("MenuRow")!.transform.Find("Towers")!.GetComponent<Button>()!.onClick.Invoke();
        game.World.Step(1f / 60f);
        var tree = hub.upgradepanelTowers!;
        Node(tree, "FireRain", 1).Upgrade();
        Buy(tree, "FireRain").onClick.Invoke();
        Assert.Equal(1, UpgradeTimers.Target("TreeFireRain")); // the node's timer runs
        // The open panels are closed before the battle is started from its button.
        EscapeAll(game);

        Manager._instance!.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        game.World.RunSeconds(1f);
        Assert.True(Manager.isStarted);
        var spell = EngineObject.FindObjectOfType<Spell_manager>()!;
        Assert.Equal((20, 3, 0.5f, 30f), (spell.dame, spell.cantUnits, spell.radius, spell.colddown)); // the level-0 sheet

        // One minute past the ten that node 1 needs. The battle is already running, so the spell
        // has to pick up the new level while it is in use and not only when a battle begins.
        game.Now = Ten.AddMinutes(11);
        game.World.RunSeconds(SaveManager.UpgradeCheckPeriod + 0.5f); // the store's poll completes the node mid-battle
        Assert.Equal(1, SaveManager.GetInt("FireRainupgrade1", 0));
        // Damage, radius and cooldown change while the number of units stays at 3. The floats are
        // compared exactly, without tolerance, so even a reordered calculation that rounds
        // differently would fail here.
        Assert.Equal((28, 3, 0.55f, 28.5f), (spell.dame, spell.cantUnits, spell.radius, spell.colddown)); // the level-1 sheet
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees four separate key presses
    /// and not one held key. That is enough to leave several panels open on top of each other.
    /// </summary>
    private static void EscapeAll(TestGame game)
    {
        for (int i = 0; i < 4; i++)
        {
            game.World.Input.SetKey(KeyCode.Escape, true);
            game.World.Step(1f / 60f);
            game.World.Input.SetKey(KeyCode.Escape, false);
            game.World.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Nothing is bought beforehand, yet completing node 3 raises flags 1 to 3: completion fills in
    /// all the nodes up to its own. The Guard tree completes as well but raises none.
    /// </summary>
    [Theory]
    [InlineData("FireRain", 3, "FireRainupgrade1,FireRainupgrade2,FireRainupgrade3")]
    [InlineData("Barrack", 1, "Barrackupgrade1")]
    [InlineData("Archer", 2, "Archerupgrade1,Archerupgrade2")]
    [InlineData("Guard", 4, "")] // no battle reads the guard tree; "Guardupgrade" + k would be taken for the Guard unit's level
    public void CompletingATreeNodeRaisesTheFlagsOfEveryBoughtNode(string tree, int node, string flags)
    {
        using var game = new TestGame();
        new GameObject("store").AddComponent<SaveManager>();
        Assert.True(SaveManager.CompleteUpgrade(node, Select_Upgrade.TreeIdPrefix + tree));
        var raised = Enumerable.Range(1, Select_Upgrade.Nodes).Select(k => tree + "upgrade" + k).Where(k => SaveManager.GetInt(k, 0) == 1);
        Assert.Equal(flags, string.Join(",", raised));
    }

    /// <summary>
    /// The keys are written between the launch and the home castle because the missing flags are
    /// filled in on the way there. A Mage key of 4 means node 4 is open, so flags 1 to 3 are raised
    /// and the fourth stays at 0.
    /// </summary>
    [Fact]
    public void AStoredSaveWithBoughtNodesGetsTheirFlagsAtStartAndTheGuardUnitKeepsItsLevel()
    {
        using var game = new TestGame();
        game.Launch();
        SaveManager.SetInt("Mage", 4); // nodes 1 to 3 bought before the flags were written
        SaveManager.SetInt("Guard", 6);
        SaveManager.SetInt("Guardupgrade", 2); // the Guard unit's own level
        game.RunToHomeCastle();
        Assert.Equal(new[] { 1, 1, 1, 0 }, Enumerable.Range(1, 4).Select(k => SaveManager.GetInt("Mageupgrade" + k, 0)));
        Assert.Equal(0, SaveManager.GetInt("Guardupgrade1", 0));
        Assert.Equal(2, SaveManager.GetInt("Guardupgrade", 0));
        Assert.Equal(0, SaveManager.GetInt("FireRainupgrade1", 0)); // nothing bought, nothing raised
    }

    /// <summary>
    /// The tenth is taken from the base price and rounded for each node: 25 gives 2.5, rounded to
    /// 2, and two nodes give 25 + 2 + 2 = 29. Adding up before rounding would give 30. For 35, 3.5
    /// rounds up to 4, and for 45, 4.5 rounds down to 4.
    /// </summary>
    [Theory]
    [InlineData("Archer", 25, 2, 29)] // each bought node adds a tenth of the price, rounded half to even
    [InlineData("Cannon", 35, 1, 39)]
    [InlineData("Mage", 45, 1, 49)]
    [InlineData("Mage", 45, 0, 45)]
    public void TheTowersSaleValueGrowsWithTheNodesBoughtInItsTree(string tree, int cost, int bought, int gold)
    {
        using var game = new TestGame();
        new GameObject("store").AddComponent<SaveManager>();
        for (int k = 1; k <= bought; k++) SaveManager.CompleteUpgrade(k, Select_Upgrade.TreeIdPrefix + tree);
        var sell = new GameObject("sell").AddComponent<Sell>();
        sell.type = tree;
        sell.cost = cost;
        game.World.Step(1f / 60f);
        Assert.Equal(gold, sell.Gold);
    }

    /// <summary>
    /// The slider is searched for with inactive objects included, so it is found even while its
    /// part of the stand is switched off.
    /// </summary>
    private static (UpgradexAssets stand, SliderRun slider) Stand(TestGame game)
    {
        var stand = EngineObject.Instantiate(Resources.Load("Towers/TowerStand")!);
        game.World.Step(1f / 60f);
        return (stand.GetComponent<UpgradexAssets>()!, stand.GetComponentInChildren<SliderRun>(true)!);
    }

    /// <summary>
    /// The first tap only makes the offer and the next one pays. Here the second tap is one gold
    /// short and must change nothing, but it leaves the offer open, so after the gold arrives a
    /// single tap buys.
    /// </summary>
    [Fact]
    public void TheWatchtowerIsBoughtOnTheSecondTapOnlyWithTheGold()
    {
        using var game = new TestGame();
        var (stand, slider) = Stand(game);
        var sign = stand.transform.GetChild(2).GetComponent<SpriteRenderer>()!;
        SaveManager.SetInt(Wallet.GoldEarned, slider.cost - 1);

        stand.Tap();
        Assert.Equal(1, stand.numberOfClicks);
        Assert.Equal("icon_gold", sign.sprite!.name);
        Assert.False(stand.GetComponentInChildren<TextMesh>()!.enabled);
        stand.Tap(); // short of gold
        Assert.Equal(slider.cost - 1, Wallet.Balance(Currency.Gold));
        Assert.False(slider.upgradeFinal);

        SaveManager.SetInt(Wallet.GoldEarned, slider.cost);
        stand.Tap();
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        Assert.True(slider.upgradeFinal);
        Assert.True(slider.newTower!.activeSelf);
        Assert.False(slider.oldTower!.activeSelf);
        Assert.Equal(2, SaveManager.GetInt("Archer", 0)); // the archer tree's first node is bought
        // Unlike a node bought on the panel, the watchtower's purchase is complete at once: the
        // level and the tree key move on without a timer.
        Assert.Equal(1, UpgradeTimers.Level("TreeArcher"));
        Assert.Equal(0, stand.numberOfClicks);
        Assert.False(sign.enabled); // nothing more on offer

        // This replaces the earned total while the earlier price still counts as spent, so the
        // balance is already 10,000 less one price before the two taps, and they must leave it
        // there.
        SaveManager.SetInt(Wallet.GoldEarned, 10_000);
        stand.Tap();
        stand.Tap(); // bought already: nothing more is paid
        Assert.Equal(10_000 - slider.cost, Wallet.Balance(Currency.Gold));
        game.World.RunSeconds(1f);
        Assert.Equal(0f, slider.newTower.transform.localPosition.X); // the new tower has slid into place
    }

    [Fact]
    public void TheShippedLevelMapPlacesTheWatchtower()
    {
        using var game = new TestGame();
        var (_, _, roots) = SceneCatalog.Read(Path.Combine(SceneCatalog.SceneDir, "11-Menu.json"));
        var map = EngineObject.Instantiate(roots.Single(r => r.name == "LevelMap"));
        Assert.NotNull(map.GetComponentInChildren<UpgradexAssets>());
        // "Archer" is also the key of the tree whose first node the watchtower buys, so renaming
        // this object in the map would fail here.
        Assert.Equal("Archer", map.GetComponentInChildren<SliderRun>(true)!.name);
    }

    /// <summary>
    /// The button is open while its id is below the stored lock: 3 against 4 opens, and an equal id
    /// stays shut. The two child objects always show opposite states.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(4, 4, false)]
    public void AnUpgradeButtonOpensOncePastItsLock(int id, int lockAt, bool open)
    {
        using var game = new TestGame();
        SaveManager.SetInt("Lock", lockAt);
        var go = new GameObject("button");
        var button = go.AddComponent<Button>();
        var on = new GameObject("on"); on.transform.SetParent(go.transform);
        var off = new GameObject("off"); off.transform.SetParent(go.transform);
        var b = go.AddComponent<UpgradeButtonSelect>();
        b.idUpgrade = id;
        b.ShowUpgradeButtons();
        Assert.Equal(open, button.interactable);
        Assert.Equal(open, on.activeSelf);
        Assert.Equal(!open, off.activeSelf);
    }
}
