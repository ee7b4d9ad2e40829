/*
 * Exercises the castle upgrade panel at three depths: hand-built part blocks, the static raise
 * that records missions, and the shipped home castle driven through its buttons. Levels, unlocks
 * and wallet counters live in the save store, so a test sets its keys there, acts, and reads both
 * the store and the block's texts. The hand-built tests load the stat sheets and the English texts
 * through Stats before they make a block. The shipped ones launch the game first and reach the
 * blocks through the menu row.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The castle upgrade panel: part blocks unlocking by the home castle's level, "+N" figures, raising at once.</summary>
public class CastleUpgradeTests
{
    /// <summary>
    /// Loads the tables the figures are worked out from and publishes the localization instance by
    /// hand. It runs after TestGame is created and before a block shows its text.
    /// </summary>
    private static void Stats()
    {
        new GameObject("stats").AddComponent<StatsManager>().SetStats(StatsManager.FileName);
        var loc = new GameObject("loc").AddComponent<LocalizationManager>();
        loc.LoadLocalizedText("loc/en.json");
        LocalizationManager.instance = loc;
    }

    /// <summary>A part block as the panel builds it: "More/txt+/txtUp|txtDown", "Buy/Text", a page with prices and a confirm.</summary>
    private static UnlockBtn Block(string part, int wave, params int[] costs)
    {
        // The child names form the paths that the panel code and the Text helper look up, so
        // renaming one here breaks the lookups.
        var root = new GameObject(part);
        root.AddComponent<Image>();
        var more = new GameObject("More"); more.transform.SetParent(root.transform); more.AddComponent<Button>();
        var plus = new GameObject("txt+"); plus.transform.SetParent(more.transform);
        foreach (var n in new[] { "txtUp", "txtDown" }) { var t = new GameObject(n); t.transform.SetParent(plus.transform); t.AddComponent<Text>(); }
        var buy = new GameObject("Buy"); buy.transform.SetParent(root.transform); buy.AddComponent<Image>(); buy.AddComponent<Button>();
        var price = new GameObject("Text"); price.transform.SetParent(buy.transform); price.AddComponent<Text>();
        var page = new GameObject("Page"); page.transform.SetParent(root.transform);
        page.AddComponent<UpgradeUnitExtra>().Costs = costs.ToList();
        var confirm = new GameObject("Confirm"); confirm.transform.SetParent(page.transform); confirm.AddComponent<ConfirmPanelUpgrade>();
        // The root is switched off while the component is added and its fields are set, then on
        // again, so the block starts with its wave, maximum key and page already in place.
        root.SetActive(false);
        var b = root.AddComponent<UnlockBtn>();
        b.name = part;
        b.waveUnlock = wave;
        b.upgradesMaxKey = "Upgrades" + part + "Max";
        b.paneUpgradeO = page;
        root.SetActive(true);
        return b;
    }

    private static string Text(UnlockBtn b, string path) => b.transform.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void ABlockStaysDimmedBelowItsWaveAndUnlocksForGoodOnReachingIt()
    {
        using var game = new TestGame();
        Stats();
        SaveManager.SetInt("UpgradesGateMax", 10);
        // One level below the block's wave of 10, the nearest value that must still be locked.
        SaveManager.SetInt("InfiniteLevel", 9);
        var b = Block("Gate", 10, 200, 400);
        b.ShowText();
        Assert.False(b.unlock);
        Assert.False(b.buyBtn!.interactable);
        // The dimmed alpha is 120 / 255, about 0.471, compared to three decimals because it is a
        // float.
        Assert.Equal(120f / 255f, b.bg!.color.a, 3);
        Assert.Equal("Wave 10", Text(b, "Buy/Text"));
        // A Gate at level 0 shows +250 in the figures test, where its wave is 1. Below its wave
        // the figure stays at +0.
        Assert.Equal("+0", Text(b, "More/txt+/txtUp"));
        Assert.Equal(0, SaveManager.GetInt("UnlockGatecastelUpgrade", 0));

        SaveManager.SetInt("InfiniteLevel", 10);
        // Changing the stored level does not touch the block by itself here; this call makes it
        // read the level again, store the unlock flag and swap the wave text for the first price.
        b.CheckUnlock(true);
        Assert.True(b.unlock && b.buyBtn.interactable && b.animColor);
        Assert.Equal(1f, b.bg.color.a);
        Assert.Equal(1, SaveManager.GetInt("UnlockGatecastelUpgrade", 0));
        Assert.Equal("200", Text(b, "Buy/Text"));
    }

    /// <summary>
    /// Each figure is the next level's value minus the current one's. For the Archers, damage goes
    /// from 12 to 16, hence +4, and range from 62 to 65, hence +3.
    /// </summary>
    [Theory]
    // part, level, up, down: the increase of the next level over the current one on the shipped sheets
    [InlineData("Gate", 0, "+250", "+2")]
    [InlineData("Catapult", 0, "+10", "+15")]
    [InlineData("Barraks", 0, "+11", "+85")]  // one more soldier of level 1
    [InlineData("Archers", 0, "+4", "+3")]    // slot levels 1,1 to 2,2: damage 6+6 to 8+8, range x10 62 to 65
    public void FiguresShowWhatTheNextLevelAdds(string part, int level, string up, string down)
    {
        using var game = new TestGame();
        Stats();
        // A maximum of 10 leaves a next level to compare with, since every row starts at level 0.
        SaveManager.SetInt("Upgrades" + part + "Max", 10);
        SaveManager.SetInt(part + "upgrade", level);
        var b = Block(part, 1, 100);
        b.ShowText();
        Assert.Equal(up, Text(b, "More/txt+/txtUp"));
        Assert.Equal(down, Text(b, "More/txt+/txtDown"));
    }

    [Fact]
    public void BuyRaisesAtOnceForGoldAndAShortageOrTheTopLevelPaysNothing()
    {
        using var game = new TestGame();
        Stats();
        var hub = new GameObject("hub").AddComponent<Menu_Manager>();
        SaveManager.SetInt("UpgradesGateMax", 0); // falls back to the shared maximum
        // With a maximum of 2, the first two prices, 200 and 400, can be paid and the third, 900,
        // is out of reach.
        SaveManager.SetInt("UpgradesMax", 2);
        SaveManager.SetInt(Wallet.GoldEarned, 500);
        var b = Block("Gate", 1, 200, 400, 900);

        // The price is taken at the index of the current level: level 0 pays 200, and 500 - 200
        // leaves 300.
        b.Upgrade();
        Assert.Equal(1, SaveManager.GetInt("Gateupgrade", 0));
        Assert.Equal(300, Wallet.Balance(Currency.Gold));
        Assert.Equal(0, UpgradeTimers.Target("Gate")); // no timer: at once

        b.Upgrade(); // 400 asked, 300 there
        Assert.Equal(1, SaveManager.GetInt("Gateupgrade", 0));
        Assert.Equal(300, Wallet.Balance(Currency.Gold));

        // This overwrites the earned counter while the 200 already spent stays counted, so the
        // balance is 4800 and not 5000.
        SaveManager.SetInt(Wallet.GoldEarned, 5000);
        b.Upgrade();
        b.Upgrade(); // at the highest level
        Assert.Equal(2, SaveManager.GetInt("Gateupgrade", 0));
        // 600 is 200 + 400, the two levels bought. The refused tap and the one at the top level
        // add nothing to it.
        Assert.Equal(5000 - 600, Wallet.Balance(Currency.Gold));
        Assert.False(b.buyBtn!.interactable);
        Assert.Equal("", Text(b, "Buy/Text"));
    }

    [Fact]
    public void TheTenthLevelOfAPartIsAMissionOnce()
    {
        using var game = new TestGame();
        Stats();
        SaveManager.SetString("Missions6", "");
        // The first raise goes from 9 to 10 and writes the entry. The second goes to 11, which
        // must neither add an entry nor increase the count after the bar.
        SaveManager.SetInt("Catapultupgrade", 9);
        Menu_Manager.RaisePart("Catapult");
        Menu_Manager.RaisePart("Catapult");
        Assert.Equal("Catapult-10|1", SaveManager.GetString("Missions6", ""));
    }

    [Theory]
    // part, level before the raise: its "Missions6" entry (every tenth level only)
    [InlineData("Gate", 4, "")]
    [InlineData("Gate", 14, "")]
    [InlineData("Gate", 19, "Gate-20|1")]
    [InlineData("Bank", 4, "")]
    public void OnlyEveryTenthLevelOfAPartIsAMission(string part, int before, string entry)
    {
        // The level reached decides, not the level left: 19 becomes 20 and is recorded, while 14
        // becomes 15 and is not, so multiples of five do not count.
        using var game = new TestGame();
        Stats();
        SaveManager.SetString("Missions6", "");
        SaveManager.SetInt(part + "upgrade", before);
        Menu_Manager.RaisePart(part);
        Assert.Equal(entry, SaveManager.GetString("Missions6", ""));
    }

    [Fact]
    public void InTheShippedHomeCastleTheGateIsRaisedFromTheMenuRowAndTheCastleChanges()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        SaveManager.SetInt("LevelOpen", 1);
        SaveManager.SetInt("Gateupgrade", 3);
        // Adds to the earned counter instead of replacing it, which keeps whatever the launched
        // game had already credited.
        SaveManager.SetInt(Wallet.GoldEarned, SaveManager.GetInt(Wallet.GoldEarned, 0) + 5000);
        // Applies the level 3 look to the walls now, so that the sprites captured next belong to
        // the level before the purchase.
        Menu_Manager.UpdateGateAspect();
        var walls = EngineObject.FindObjectsOfType<WallInfinite>();
        Assert.NotEmpty(walls);
        // ToList takes the sprites at this moment. Left as a lazy query it would be evaluated
        // after the purchase and match the later list.
        var before = walls.Select(w => w.GetComponent<SpriteRenderer>()?.sprite).ToList();
        int gold = Wallet.Balance(Currency.Gold);

        var row = GameObject.Find("MenuRow")!.transform.Find("Castle")!.GetComponent<Button>()!;
        row.onClick.Invoke();
        for (int i = 0; i < 5; i++) game.World.Step(1f / 60f);
        var panel = GameObject.Find("PanelUpgradeCastle");
        Assert.NotNull(panel);
        var gate = panel!.transform.Find("Container/Gate")!.GetComponent<UnlockBtn>()!;
        Assert.True(gate.unlock);
        // Read before buying, because the cost follows the current level and would afterwards be
        // that of the next one.
        int price = gate.GetCost();
        Assert.Equal(NumberText.Of(price), gate.transform.Find("Buy/Text")!.GetComponent<Text>()!.text);

        gate.buyBtn!.onClick.Invoke();
        Assert.Equal(4, SaveManager.GetInt("Gateupgrade", 0));
        Assert.Equal(gold - price, Wallet.Balance(Currency.Gold));
        var after = walls.Select(w => w.GetComponent<SpriteRenderer>()?.sprite).ToList();
        Assert.NotEqual(before, after);

        // The key is held for one frame and released for the next, so that the press is seen once
        // by a running frame.
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        game.World.Step(1f / 60f);
        Assert.False(panel.activeSelf);
    }

    /// <summary>
    /// The wave is written as the home castle's level, so each part is tested at the exact level
    /// that unlocks it.
    /// </summary>
    [Theory]
    // part, home-castle level that unlocks it
    [InlineData("Gate", 1)]
    [InlineData("Barraks", 3)]
    [InlineData("Archers", 2)]
    [InlineData("Catapult", 4)]
    public void InTheShippedHomeCastleAPartsTopLevelCostsGoldAboveTheLevelBeforeAndThenShowsNoNextLevel(string part, int wave)
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 30; i++) game.World.Step(1f / 60f);
        SaveManager.SetInt("LevelOpen", 1);
        SaveManager.SetInt("InfiniteLevel", wave);
        int max = ConfirmPanelUpgrade.MaxLevel(part);
        // Starts one level below the top, whatever maximum the part has, so that a single purchase
        // reaches it.
        SaveManager.SetInt(part + "upgrade", max - 1);
        GameObject.Find("MenuRow")!.transform.Find("Castle")!.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 5; i++) game.World.Step(1f / 60f);
        var block = GameObject.Find("PanelUpgradeCastle")!.transform.Find("Container/" + part)!.GetComponent<UnlockBtn>()!;
        var costs = block.paneUpgradeO!.GetComponent<UpgradeUnitExtra>()!.Costs;
        int top = block.GetCost();
        // The price to leave a level sits at that level's index. With a maximum of 10, level 9
        // pays entry 9, and the next check compares it with entry 8.
        Assert.Equal(costs[max - 1], top);
        Assert.True(top > costs[max - 2], part + ": the top level costs more gold than the one before it");
        Assert.Equal(NumberText.Of(top), block.transform.Find("Buy/Text")!.GetComponent<Text>()!.text);
        Assert.True(block.transform.Find("More/txt+")!.gameObject.activeSelf);

        // one gold short: nothing paid, nothing raised
        SaveManager.SetInt(Wallet.GoldEarned, SaveManager.GetInt(Wallet.GoldSpent, 0) + top - 1);
        // The balance is earned minus spent, so spent + top - 1 gives exactly one gold too few.
        block.buyBtn!.onClick.Invoke();
        Assert.Equal(max - 1, SaveManager.GetInt(part + "upgrade", 0));
        // Puts away the shortage panel after the refused tap, before the purchase is tried again.
        Menu_Manager.HideForNotEnough(EngineObject.FindObjectOfType<Menu_Manager>()!.noGemsPanel);
        SaveManager.SetInt(Wallet.GoldEarned, SaveManager.GetInt(Wallet.GoldSpent, 0) + top);
        int gems = Wallet.Balance(Currency.Gems);
        block.buyBtn.onClick.Invoke();
        Assert.Equal(max, SaveManager.GetInt(part + "upgrade", 0));
        // The balance was exactly the price, so gold must end at 0. Unchanged gems show that the
        // top level is paid in gold.
        Assert.Equal((0, gems), (Wallet.Balance(Currency.Gold), Wallet.Balance(Currency.Gems)));

        // the highest level: no price, no "+N" of a next level, "Highest level" in their place
        game.World.Step(1f / 60f);
        Assert.False(block.buyBtn.interactable);
        Assert.Equal("", block.transform.Find("Buy/Text")!.GetComponent<Text>()!.text);
        Assert.False(block.transform.Find("More/txt+")!.gameObject.activeSelf);
        Assert.False(block.transform.Find("More/Next")!.gameObject.activeSelf);
        Assert.True(block.transform.Find("More/" + ConfirmPanelUpgrade.HighestLabel)!.gameObject.activeSelf);
    }
}
