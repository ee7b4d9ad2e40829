using Castrovar.Game.Tests.Core;
using Castrovar.Game.Tests.Economy;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The deck and hero screens of the shipped game, booted on a fresh data folder and played by pointer and keys.</summary>
public class DeckScreenPlayTests
{
    private static GameObject Find(string path) => GameObject.Find("Menu_Manager")!.transform.Find("Canvas/" + path)!.gameObject;

    private static void Tap(TestGame game, GameObject target)
    {
        EconomyKit.Click(EconomyKit.CentreOf(target));
        game.World.Run(30);
    }

    /// <summary>Launches the shipped game, lets the home castle run a second and taps the castle row's Deck button.</summary>
    private static Menu_Manager TapDeckInTheCastle(TestGame game)
    {
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(60);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Tap(game, hub.LevelManager!.transform.Find("Deck")!.gameObject);
        return hub;
    }

    private static void Key(TestGame game, KeyCode k)
    {
        game.World.Input.SetKey(k, true);
        game.World.Run(1);
        game.World.Input.SetKey(k, false);
        game.World.Run(1);
    }

    /// <summary>
    /// The grids look for the slot buttons, the hero screen for its tiles, in their own screen only: there they find
    /// what a search of the world finds.
    /// </summary>
    [Fact]
    public void EverySlotButtonAndHeroTileOfTheHubSitsInItsScreenInTheWorldsOrder()
    {
        using var game = new TestGame();
        var hub = TapDeckInTheCastle(game);
        var deck = hub.panelSpecialUnits!;
        Assert.True(deck.activeSelf);
        var attack = deck.transform.Find("Content: Attack")!.gameObject;
        var defence = deck.transform.Find("Content: Defense")!.gameObject;
        foreach (var (attackShown, defenceShown, count) in new[] { (true, false, 6), (false, true, 6), (true, true, 12) })
        {
            attack.SetActive(attackShown);
            defence.SetActive(defenceShown);
            game.World.Run(2);
            var world = EngineObject.FindObjectsOfType<Slot_Button>();
            Assert.Equal(count, world.Count);
            Assert.Equal(world, game.World.FindObjectsOfTypeUnder<Slot_Button>(deck));
        }
        attack.SetActive(true);
        defence.SetActive(false);

        Tap(game, deck.transform.Find("Heroes")!.gameObject);
        var heroes = hub.HeroShopPanel!;
        Assert.True(heroes.activeSelf);
        var tiles = EngineObject.FindObjectsOfType<Choose_Hero>();
        Assert.Equal(new[] { 1, 2 }, tiles.Select(t => t.index));
        Assert.Equal(tiles, game.World.FindObjectsOfTypeUnder<Choose_Hero>(heroes));
        Assert.Equal(tiles, heroes.GetComponent<Click_Choose_hero>()!._choose);
        Assert.Equal(tiles, tiles[1]._chooses);
    }

    /// <summary>
    /// Each slot button holds its own tab's grid, the one a search of the world answers while that tab shows; with
    /// the tab hidden it still takes its card from that grid (no other grid's card, and no search of the world).
    /// </summary>
    [Fact]
    public void EachSlotButtonTakesTheCardsOfItsOwnTabsGridShownOrHidden()
    {
        using var game = new TestGame();
        var hub = TapDeckInTheCastle(game);
        var deck = hub.panelSpecialUnits!;
        foreach (var tab in new[] { "Content: Attack", "Content: Defense" })
        {
            var content = deck.transform.Find(tab)!.gameObject;
            content.SetActive(true);
            game.World.Run(1);
            var own = content.GetComponentInChildren<UnitsYouOwn>(true)!;
            var buttons = content.GetComponentsInChildren<Slot_Button>(true);
            Assert.Equal(6, buttons.Length);
            foreach (var b in buttons)
            {
                Assert.Same(own, b.grid);
                Assert.Equal(own.SlotCode, b.SlotCode);
                Assert.Same(UnitsYouOwn.For(b.SlotCode), b.grid);
            }
        }

        var defence = deck.transform.Find("Content: Defense")!.gameObject;
        defence.SetActive(false);
        var defenceGrid = defence.GetComponentInChildren<UnitsYouOwn>(true)!;
        var attackGrid = deck.transform.Find("Content: Attack")!.GetComponentInChildren<UnitsYouOwn>(true)!;
        var unit = defenceGrid.nameUnits[^1];
        SaveManager.SetString(DeckKeys.SlotKey(defenceGrid.SlotCode, 1), unit);
        var first = defence.GetComponentsInChildren<Slot_Button>(true).Single(b => b.slotIndex == 1);
        first.changeUnit();
        Assert.Same(defenceGrid.CardOf(unit), first.Card());
        Assert.NotSame(attackGrid.CardOf(unit)!.transform.parent, first.transform);
    }

    /// <summary>
    /// What the deck screen's panel and its star counter leave to their first frame (the hub and tab looked up, the
    /// balance refresh started) is done once the screen shows, and the counter keeps the alerts' balances.
    /// </summary>
    [Fact]
    public void TheShownDeckScreenChecksItsDefenceTabAndKeepsTheAlertsBalances()
    {
        using var game = new TestGame();
        var hub = TapDeckInTheCastle(game);
        var deck = hub.panelSpecialUnits!;
        Assert.True(deck.activeInHierarchy);

        var panel = deck.GetComponent<TabDecksPanel>()!;
        Assert.Same(hub, panel.manager);
        Assert.Same(deck.transform.FindDeep(TabDecksPanel.DefenceTabName)!.gameObject, panel.tabDef);
        Assert.Equal(hub.enableMultiplayer(), panel.tabDef!.activeSelf);

        var counter = deck.GetComponentInChildren<ShowNumberStar>()!;
        Assert.True(counter.IsInvoking(nameof(ShowNumberStar.UpdateValues)));
        EconomyKit.SetWallet(goldEarned: 321, gemsEarned: 17);
        game.World.RunSeconds(0.6f);
        Assert.Equal((321, 17), (ShowNumberStar.currentStar, ShowNumberStar.currentGems));
    }

    [Fact]
    public void ANewPlayerBuysSlotFourFillsItAndLeavesWithEscape()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(60);
        SaveManager.SetString("Worlds", "1|1-6");
        SaveManager.SetString("GuardEnable", "1");
        Wallet.Earn(Currency.Gold, 500 - Wallet.Balance(Currency.Gold));
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var row = hub.LevelManager!;

        Tap(game, row.transform.Find("Deck")!.gameObject);
        var deck = hub.panelSpecialUnits!;
        Assert.True(deck.activeSelf);
        Assert.False(row.activeSelf);
        Assert.False(deck.transform.Find("Tab: Defense")!.gameObject.activeSelf);
        var slots = deck.GetComponentsInChildren<Slot_Button>().Where(s => s.SlotCode == "SUSlot").OrderBy(s => s.slotIndex).ToList();
        Assert.Equal(6, slots.Count);
        Assert.Equal(DeckKit.StartUnits, slots.Take(3).Select(s => s.Card()!.nameUnit));
        Assert.Equal("slot_next", DeckKit.Sprite(slots[3]));

        Tap(game, slots[3].gameObject);
        Assert.True(hub.buySlotPanel!.activeSelf);
        Tap(game, hub.buySlotPanel.transform.Find("Box/Buy")!.gameObject);
        Assert.Equal("Unblocked", SaveManager.GetString("SUSlot4", ""));
        Assert.Equal(0, Wallet.Balance(Currency.Gold));

        var grid = deck.GetComponentInChildren<UnitsYouOwn>()!;
        var guard = grid.CardOf("Guard")!;
        Assert.Same(guard.transform.parent!.gameObject, grid.cardSlots[0]); // the one unlocked unit outside the deck comes first
        Tap(game, guard.gameObject);
        game.World.Run(30);
        var use = guard.actions!.GetComponent<Deck_Actions>()!.slots[1].transform.GetChild(0).gameObject;
        Tap(game, use); // "use"
        Assert.Same(guard, grid.cardToUse);

        Key(game, KeyCode.Escape); // Escape first ends the placement
        Assert.Null(grid.cardToUse);
        Assert.True(deck.activeSelf);
        game.World.Run(30);
        Tap(game, guard.gameObject);
        game.World.Run(30);
        Tap(game, guard.actions.GetComponent<Deck_Actions>()!.slots[1].transform.GetChild(0).gameObject);
        Tap(game, slots[3].gameObject);
        Assert.Equal("Guard", SaveManager.GetString("SUSlot4", ""));
        Assert.Same(slots[3], guard.GetComponentInParent<Slot_Button>());

        Key(game, KeyCode.Escape); // then it closes the deck screen
        Assert.False(deck.activeSelf);
        Assert.True(row.activeSelf);
    }

    [Fact]
    public void TheHeroScreenOpensFromTheDeckScreenUnlocksAHeroAndClosesWithEscape()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(60);
        Wallet.Earn(Currency.Gems, 250 - Wallet.Balance(Currency.Gems));
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Tap(game, hub.LevelManager!.transform.Find("Deck")!.gameObject);
        Tap(game, hub.panelSpecialUnits!.transform.Find("Heroes")!.gameObject);
        var heroes = hub.HeroShopPanel!;
        Assert.True(heroes.activeSelf);
        var choose = heroes.transform.Find("Show/Choose")!.gameObject;
        Assert.Equal("Unlock by 200 gems", choose.GetComponentInChildren<Text>()!.text);
        Tap(game, choose);
        Assert.Equal(1, SaveManager.GetInt("Hero_Unlock_1", 0));
        Assert.Equal(50, Wallet.Balance(Currency.Gems));
        Assert.Equal("SELECT", choose.GetComponentInChildren<Text>()!.text);
        Tap(game, choose);
        Assert.Equal(1, SaveManager.GetInt("Hero1", 0));

        Key(game, KeyCode.Escape);
        Assert.False(heroes.activeSelf);
        Assert.True(hub.panelSpecialUnits.activeSelf);
        Tap(game, hub.panelSpecialUnits.transform.Find("Close")!.gameObject);
        Assert.False(hub.panelSpecialUnits.activeSelf);
        Assert.True(hub.LevelManager.activeSelf);
    }

    [Fact]
    public void ShippedSlotPricesAndCardPricesAgreeWithTheStoredTables()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        var prices = SaveManager.GetString("SlotValues", "").Split(',').Select(int.Parse).ToList();
        var deck = Resources.Load("Collection/DeckScreen")!;
        var slots = deck.GetComponentsInChildren<Slot_Button>(true).ToList();
        Assert.Equal(2 * SaveManager.GetInt("SlotsMax", 0), slots.Count);
        foreach (var s in slots) Assert.Equal(prices[s.slotIndex - 1], s.slotValue);
        int max = SaveManager.GetInt("UpgradesMax", 0);
        foreach (var card in deck.GetComponentsInChildren<Special_Unit_Slot>(true))
        {
            Assert.Equal(max, card.Costs.Length);
            Assert.Equal(card.CostsAssets.Length - 1, card.CostsAssets.ToList().IndexOf(1)); // gold below the last level, gems at it
        }
        Assert.Equal(SaveManager.GetString("Units", "").Split(','), deck.GetComponentInChildren<UnitsYouOwn>(true)!.nameUnits);
    }

    /// <summary>
    /// The deck screen opens with only the cards in the grid's window awake; a card whose cell comes into the window
    /// (a glide down and back up) wakes and reads the store before the frame is drawn, and the rest wake a few a
    /// frame, so every card shown at every draw shows the store's figures, at a first and a second opening.
    /// </summary>
    [Fact]
    public void TheDeckScreenOpensWithTheCardsInSightAwakeAndEachCardReadBeforeItShows()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        for (int i = 0; i < 1200 && game.World.Ahead.Pending > 0; i++) game.World.Step(1f / 60f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var deck = hub.panelSpecialUnits!;
        Assert.False(deck.IsDeferred, "not built ahead");
        var grid = deck.transform.Find("Content: Attack/Grid")!.GetComponent<UnitsYouOwn>()!;
        var scroll = grid.GetComponent<ScrollRect>()!;
        var cards = grid.units.ToList();
        Assert.True(cards.Count > 40);
        // every unit unlocked, each with its own card count: a card shows the store's figures only once it has read them
        for (int i = 0; i < cards.Count; i++)
        {
            SaveManager.SetString(cards[i].nameUnit + "Enable", "1");
            SaveManager.SetString(cards[i].nameUnit + "Card", NumberText.Of(i + 1));
        }

        int draws = 0, inSight = 0;
        var render = game.World.Render;
        game.World.Render = () =>
        {
            if (deck.activeInHierarchy)
            {
                draws++;
                Canvas.ForceUpdateCanvases();
                var window = scroll.viewport!.screenRect;
                foreach (var card in cards)
                {
                    var parent = card.transform.parent!.gameObject;
                    bool inCell = grid.cardSlots.Contains(parent);
                    if (inCell && (!parent.activeInHierarchy || !window.Overlaps(RectTransform.Of(parent).screenRect))) continue;
                    inSight++;
                    Assert.True(card.gameObject.activeInHierarchy, card.nameUnit + " shows asleep");
                    Assert.Equal(NumberText.Of(DeckKeys.Cards(card.nameUnit)), card.textCant!.text);
                    Assert.False(card.blocked, card.nameUnit + " shows locked");
                }
            }
            render?.Invoke();
        };

        for (int opening = 0; opening < 2; opening++)
        {
            draws = 0;
            inSight = 0;
            hub.ShowDeckScreen();
            game.World.Step(1f / 60f);
            Assert.Equal(1, draws);
            if (opening == 0)
            {
                int awake = cards.Count(c => c.gameObject.activeSelf);
                Assert.True(grid.AnyAsleep);
                Assert.InRange(awake, 6, cards.Count - 8); // the rows below the window wait
            }
            scroll.velocity = new Vector2(0, 40000); // a glide to the bottom rows while most of them still sleep
            for (int f = 0; f < 40; f++) game.World.Step(1f / 60f);
            Assert.True(scroll.verticalNormalizedPosition < 0.01f, "the glide did not reach the bottom");
            scroll.velocity = new Vector2(0, -40000);
            for (int f = 0; f < 40; f++) game.World.Step(1f / 60f);
            Assert.True(scroll.verticalNormalizedPosition > 0.99f, "the glide did not come back up");
            Assert.True(inSight > cards.Count, "the glides showed too few cards");
            Assert.False(grid.AnyAsleep);
            Assert.All(cards, c => Assert.True(c.gameObject.activeInHierarchy, c.nameUnit));
            Key(game, KeyCode.Escape);
            Assert.False(deck.activeSelf);
        }
    }
}
