/*
 * Draws cards from boosters and chests over a small hand-written save and checks what was picked,
 * added and spent. Hub fills a fresh store with a card table, weights and world progress and then
 * creates the menu component; a Panel or a bare Chest receives the cards. Open hands the panel to
 * the hub and starts the opening. Results are read back from FinalCards and from the static
 * SaveManager, so a test must call Hub before it stores counts of its own.
 */
using Castrovar.Game.Tests.Economy;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The card draws of boosters and chests: weights, the family choice, the collection writes and the spend.</summary>
public class CardDrawTests
{
    /// <summary>
    /// Indexes run from 0 while the card table numbers pictures from 1: the entry 4-Lancer-1 takes
    /// Pictures[3].
    /// </summary>
    private static readonly Sprite[] Pictures = Enumerable.Range(1, 6).Select(i => Sprite.Get("test_card_" + i)).ToArray();

    /// <summary>A fresh store with a card table, weights and world 1 standing at <paramref name="city"/> (0: not begun).</summary>
    private static Menu_Manager Hub(string cards, string hard = "", int standard = 1, int city = 1)
    {
        // Fresh comes first so that it cannot wipe the keys written next, and the component is
        // added last so that it starts with them in place. City 15 gives the Worlds text 1|1-15.
        EconomyKit.Fresh();
        SaveManager.SetString("Cards", cards);
        SaveManager.SetString("HardCards", hard);
        SaveManager.SetInt("StandardChancesCard", standard);
        SaveManager.SetString("Worlds", city == 0 ? "1|0" : "1|1-" + city);
        return new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
    }

    /// <summary>A booster panel with the three layouts of one, two and three revealed cards, hidden.</summary>
    private static Booster Panel()
    {
        var go = new GameObject("BoosterPanel");
        // Stays inactive while it is assembled, so nothing that runs on activation meets missing
        // layouts.
        go.SetActive(false);
        var booster = go.AddComponent<Booster>();
        booster.cardImages = Pictures;
        // Empty slots let the loop assign by index: the layout with n cards goes to slot n - 1.
        booster.panels = new List<GameObject> { null!, null!, null! };
        for (int n = 1; n <= 3; n++)
        {
            var layout = new GameObject("Cards" + n);
            layout.transform.SetParent(go.transform, false);
            for (int i = 0; i < n; i++)
            {
                var card = new GameObject("Card" + i);
                card.transform.SetParent(layout.transform, false);
                card.AddComponent<Booster_Card>();
                // The inner object must be named Card, because the picture is looked up by that
                // child name.
                var picture = new GameObject("Card");
                picture.transform.SetParent(card.transform, false);
                picture.AddComponent<Image>();
            }
            booster.panels[n - 1] = layout;
        }
        return booster;
    }

    private static Booster Open(Menu_Manager hub, int level)
    {
        var booster = Panel();
        hub.panelBoosterOpen = booster.gameObject;
        hub.OpenBooster(level, null);
        return booster;
    }

    private static int Count(string key) => CardTable.Count(key);

    /// <summary>
    /// A unit with a readable entry gets that weight, even 0; a unit without one gets
    /// StandardChancesCard. Militia is not listed and so gets 1, while Lancer's 0 is not replaced
    /// by the standard.
    /// </summary>
    [Theory]
    // hard cards, standard weight, unit → weight
    [InlineData("Lancer-0,Golem-5", 1, "Lancer", 0)]
    [InlineData("Lancer-0,Golem-5", 1, "Golem", 5)]
    [InlineData("Lancer-0,Golem-5", 1, "Militia", 1)]
    [InlineData("Golem-x,Golem-7", 1, "Golem", 7)]   // an unreadable weight is skipped
    [InlineData("Lancer-3,Lancer-9", 1, "Lancer", 3)] // the first entry naming the unit counts
    [InlineData("", 0, "Militia", 0)]
    public void WeightComesFromHardCardsElseTheStandard(string hard, int standard, string unit, int weight)
    {
        var hub = Hub("", hard, standard);
        Assert.Equal(weight, hub.Probability(unit));
    }

    /// <summary>
    /// At city 14 the first family is taken without touching the random sequence. At 15 a number
    /// from 0 to 30 is compared with the city, so 15 of 31 values choose the later family. At 40
    /// the outcome is certain, yet a number is still consumed.
    /// </summary>
    [Theory]
    // world 1's frontier city (0: not begun) → later family's share of draws, whether a random number is used
    [InlineData(0, 0.0, false)]
    [InlineData(14, 0.0, false)]
    [InlineData(15, 15.0 / 31, true)]
    [InlineData(30, 30.0 / 31, true)]
    [InlineData(40, 1.0, true)]
    public void FamilyChoiceFollowsWorldOnesCity(int city, double share, bool drawsANumber)
    {
        var hub = Hub("", city: city);
        List<Card> first = new(), later = new();
        Random.InitState(7);
        uint firstNumber = Random.NextUInt();
        Random.InitState(7);
        hub.GetChance(first, later);
        // After reseeding, the next number equals firstNumber only if GetChance consumed none.
        Assert.Equal(drawsANumber, Random.NextUInt() != firstNumber);

        // replayed with the same seed, the choice is the later family exactly when the number is below the city
        Random.InitState(11);
        // The two lists are both empty, so the pick is told by reference. 3100 picks are a hundred
        // times the 31 possible numbers: city 15 should give about 1500 later ones.
        var picks = Enumerable.Range(0, 3100).Select(_ => ReferenceEquals(hub.GetChance(first, later), later)).ToList();
        if (drawsANumber)
        {
            Random.InitState(11);
            var expected = Enumerable.Range(0, 3100).Select(_ => Random.Range(0, 31) < city).ToList();
            Assert.Equal(expected, picks);
        }
        Assert.InRange(picks.Count(p => p) / 3100.0, share - 0.03, share + 0.03);
    }

    /// <summary>
    /// City 3 settles on family 1, whose single entry is Lancer, so three draws must repeat it. One
    /// card held plus three gives 4, and the gold stock goes from 2 to 1.
    /// </summary>
    [Fact]
    public void GoldBoosterDrawingOneUnitThreeTimesAddsThreeAndShowsItThrice()
    {
        var hub = Hub("4-Lancer-1,2-Golem-3", city: 3);
        SaveManager.SetString("BoosterGold", "2");
        SaveManager.SetString("LancerCard", "1");
        var booster = Open(hub, 3);

        Assert.Equal("1", SaveManager.GetString("BoosterGold", ""));
        Assert.Equal(4, Count("LancerCard"));
        Assert.Equal("1", SaveManager.GetString("LancerEnable", ""));
        Assert.Equal("", SaveManager.GetString("GolemCard", "")); // family 3 never comes
        Assert.Equal(new[] { "Lancer", "Lancer", "Lancer" }, booster.FinalCards.Select(c => c.name));
        Assert.All(booster.FinalCards, c => Assert.Same(Pictures[3], c.image)); // picture number 4 is the fourth
        Assert.Equal(new[] { false, false, true }, booster.panels.Select(p => p.activeSelf));
        var shown = booster.panels[2].GetComponentsInChildren<Booster_Card>();
        Assert.Equal(new[] { "Lancer", "Lancer", "Lancer" }, shown.Select(c => c.namec));
        Assert.All(shown, c => Assert.Same(Pictures[3], c.transform.Find("Card")!.GetComponent<Image>()!.sprite));
    }

    /// <summary>
    /// A count that is missing, zero, negative or unreadable opens nothing and stays as it was. A
    /// leading space still parses, so that stock drops to 1 and the silver booster gives two cards.
    /// </summary>
    [Theory]
    // stored count → count after, cards drawn
    [InlineData(null, null, 0)]
    [InlineData("0", "0", 0)]
    [InlineData("-3", "-3", 0)]
    [InlineData("two", "two", 0)]
    [InlineData(" 2", "1", 2)]
    public void OpeningSpendsFirstAndOnlyABoosterHeld(string? held, string? after, int drawn)
    {
        var hub = Hub("1-Lancer-1");
        if (held is not null) SaveManager.SetString("BoosterSilver", held);
        var booster = Open(hub, 2);
        Assert.Equal(after ?? "", SaveManager.GetString("BoosterSilver", ""));
        Assert.Equal(drawn, Count("LancerCard"));
        Assert.Equal(drawn, booster.FinalCards.Length);
    }

    /// <summary>
    /// Showing the panel does not draw by itself; an OpenBooster call does. Three bronze boosters
    /// become 2 at the first opening, stay 2 when the panel is hidden and shown, and become 1 at
    /// the second call.
    /// </summary>
    [Fact]
    public void PanelShownAgainWithoutANewOpeningDrawsNothing()
    {
        var hub = Hub("1-Lancer-1");
        SaveManager.SetString("BoosterBronze", "3");
        var booster = Open(hub, 1);
        Assert.Equal(1, Count("LancerCard"));

        booster.gameObject.SetActive(false);
        booster.gameObject.SetActive(true);
        Assert.Equal(1, Count("LancerCard"));
        Assert.Equal("2", SaveManager.GetString("BoosterBronze", ""));

        hub.OpenBooster(1, null); // a new opening over the shown panel draws once more
        Assert.Equal(2, Count("LancerCard"));
        Assert.Equal("1", SaveManager.GetString("BoosterBronze", ""));
    }

    /// <summary>
    /// A chosen family without a card of positive weight gives way to the other. City 40 chooses
    /// family 2, but a table with only Lancer in family 1 still yields three Lancers. When neither
    /// family has a candidate, the booster stays in stock.
    /// </summary>
    [Theory]
    // card table, weights, city → units that can come (none: nothing drawn or spent)
    [InlineData("1-Lancer-2,2-Golem-2", "", 1, "Lancer,Golem")]        // family 1 empty: family 2 instead
    [InlineData("1-Lancer-1", "", 40, "Lancer")]                       // family 2 empty: family 1 instead
    [InlineData("1-Lancer-1,2-Golem-1", "Lancer-0", 1, "Golem")]       // weight 0 never comes
    [InlineData("1-Lancer-3,2-Golem-4,x-Militia-1", "", 1, "")]       // only families 3 and 4, and an unreadable entry
    [InlineData("1-Lancer-1", "Lancer-0", 1, "")]
    [InlineData("", "", 1, "")]
    public void DrawTakesTheOtherFamilyWhenOneIsEmptyAndNothingWhenBothAre(string cards, string hard, int city, string units)
    {
        var hub = Hub(cards, hard, 1, city);
        SaveManager.SetString("BoosterGold", "1");
        var booster = Open(hub, 3);
        var can = units.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (can.Length == 0)
        {
            Assert.Equal("1", SaveManager.GetString("BoosterGold", ""));
            Assert.Empty(booster.FinalCards);
            Assert.All(booster.panels, p => Assert.False(p.activeSelf));
            return;
        }
        Assert.Equal("0", SaveManager.GetString("BoosterGold", ""));
        Assert.Equal(3, booster.FinalCards.Length);
        Assert.All(booster.FinalCards, c => Assert.Contains(c.name, can));
    }

    /// <summary>
    /// Weights 5 to 1 should give about 2500 Lancers and 500 Golems from the chest, a ratio near 5.
    /// The booster treats the same two units as equals, so its ratio should be near 1.
    /// </summary>
    [Fact]
    public void BoosterIgnoresWeightsButChestDrawsByThem()
    {
        var hub = Hub("1-Lancer-1,2-Golem-1", "Lancer-5");
        var chest = new GameObject("Chest").AddComponent<Chest>();
        chest.cardImages = Pictures;
        Random.InitState(3);
        for (int i = 0; i < 3000; i++) hub.RandomCards(chest, 2);
        int lancers = Count("LancerCard"), golems = Count("GolemCard");
        Assert.Equal(3000, lancers + golems);
        Assert.InRange(lancers / (double)golems, 4.3, 5.8);

        var booster = Panel();
        // The stock covers one bronze booster for each of the 3000 draws, and the counts restart
        // at 0 to keep the chest's cards out of the ratio.
        SaveManager.SetString("BoosterBronze", "3000");
        SaveManager.SetString("LancerCard", "0");
        SaveManager.SetString("GolemCard", "0");
        for (int i = 0; i < 3000; i++)
        {
            booster.boosterLevel = 1;
            hub.RandomCards(1, booster);
        }
        Assert.InRange(Count("LancerCard") / (double)Count("GolemCard"), 0.85, 1.18);
    }

    /// <summary>
    /// City 20 picks the later family for 20 of 31 numbers, but the table has only family 1, so
    /// these counts also rely on the switch to the other family.
    /// </summary>
    [Theory]
    // chest type → cards drawn
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    public void ChestDrawsTwoForTypeOneOneForTypeTwoAndNothingElse(int type, int cards)
    {
        var hub = Hub("1-Lancer-1", city: 20);
        var chest = new GameObject("Chest").AddComponent<Chest>();
        hub.RandomCards(chest, type);
        Assert.Equal(cards, chest.FinalCards.Length);
        Assert.Equal(cards, Count("LancerCard"));
        Assert.Equal(cards > 0 ? "1" : "", SaveManager.GetString("LancerEnable", ""));
    }

    /// <summary>
    /// Uses the shipped data instead of Hub's short table, so the game must first reach the home
    /// castle, where the Menu_Manager is found and the new save holds one bronze booster.
    /// </summary>
    [Fact]
    public void ShippedTableDrawsUnlockedCardsFromABoosterOfTheNewGame()
    {
        using var game = new Castrovar.Game.Tests.Core.TestGame();
        game.Launch();
        game.RunToHomeCastle();
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Assert.Equal("1", SaveManager.GetString("BoosterBronze", ""));
        var table = CardTable.Entries();
        Assert.Equal(47, table.Count);
        Assert.Contains(table, e => e.Family == 1 && hub.Probability(e.Unit) >= 1);

        var booster = Panel();
        booster.boosterLevel = 1;
        // Arm permits the draw and showing the panel carries it out, so this opening works without
        // OpenBooster.
        booster.Arm(1);
        booster.gameObject.SetActive(true);
        var card = Assert.Single(booster.FinalCards);
        Assert.Contains(table, e => e.Unit == card.name && e.Family == 1);
        Assert.Equal("1", SaveManager.GetString(card.name + "Enable", ""));
        Assert.Equal("0", SaveManager.GetString("BoosterBronze", ""));
    }
}
