using static Castrovar.Game.Tests.Deploy.DeployFixture;

namespace Castrovar.Game.Tests.Deploy;

public class DeckSlotTests : IDisposable
{
    // Some cases put stand-ins under shipped template paths.
    public void Dispose() => Resources.ClearCache();

    /// <summary>
    /// Serves only as a filter on KeyId in CardTemplates, so its order has no effect; the cases
    /// write their own decks.
    /// </summary>
    private static readonly string[] StarterDeck = { "MilitiaUnit", "LightArcher", "LightGolem" };

    /// <summary>
    /// Registers a bare template for six catalogue rows, the same six that the full-deck case
    /// saves. The component type is looked up by the row's CardClass name, so a class renamed
    /// without its row gives null here.
    /// </summary>
    private static void CardTemplates()
    {
        foreach (var row in DeployCatalogue.Rows.Where(r => StarterDeck.Contains(r.KeyId) || r.KeyId is "Militia" or "Golem" or "Guard"))
        {
            var t = Resources.CreateAsset("Card" + row.KeyId);
            t.tag = "Setter";
            t.AddComponent(typeof(DeployCard).Assembly.GetType("Castrovar.Game." + row.CardClass)!);
            Resources.Add("SpecialUnits/" + row.KeyId, t);
        }
    }

    private static SpecialUnitSlotInGame Slot(string key, Transform? bar = null, bool attack = false)
    {
        var go = new GameObject(key) { tag = "SpecialUnitSlot" };
        // The object stays inactive until its parent, Glow child, slot ID and mode are set, so the
        // component does not wake half configured.
        go.SetActive(false);
        if (bar != null) go.transform.SetParent(bar, false);
        // Glow goes in before any card, which makes it child 0; the refill cases find it by that
        // index.
        var glow = new GameObject("Glow");
        glow.transform.SetParent(go.transform, false);
        glow.SetActive(false);
        var slot = go.AddComponent<SpecialUnitSlotInGame>();
        slot.SpecialUnitSlotID = key;
        slot.attackMode = attack;
        go.SetActive(true);
        return slot;
    }

    [Theory]
    [InlineData("Blocked")]
    [InlineData("Unblocked")]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyOrLockedSlotCreatesNoCardAndKeepsItsChildren(string? value)
    {
        Reset();
        CardTemplates();
        // Null leaves the key unset, while "" stores an empty value; both must act like a locked
        // slot.
        if (value is not null) SaveManager.SetString("SUSlot1", value);
        var slot = Slot("SUSlot1");
        new GameObject("glow").transform.SetParent(slot.transform, false);
        Frames();
        // Both the helper's "Glow" and the lower-case "glow" added above survive in order, so the
        // slot neither cleared itself nor added a card.
        Assert.Equal(new[] { "Glow", "glow" }, Enumerable.Range(0, slot.transform.childCount).Select(i => slot.transform.GetChild(i).name));
    }

    [Fact]
    public void ARefillLeavesTheGlowAndOneFreshReadyCard()
    {
        Reset(("UpgradeLightGolemDescription0", Sheet(5, "6")));
        CardTemplates();
        SaveManager.SetString("SUSlot1", "LightGolem");
        var slot = Slot("SUSlot1", attack: true);
        new GameObject("glow").transform.SetParent(slot.transform, false);
        Frames();
        var old = slot.SpecialUnit!.GetComponent<Set_LightGolem>()!;
        // Letting the old card cool for ten frames moves its timer off 6, so the checks below can
        // tell a fresh card from a reused one.
        old.countTime = true;
        Frames(10);
        slot.UpdateSlot();
        Assert.Equal(0f, old.timer); // the outgoing card is the first found
        slot.ShowReset();
        Frames(2);
        // Two children are Glow and the new card: the lower-case "glow" and the old card were both
        // cleared. Two frames pass first so that the removal has taken effect.
        Assert.Equal(2, slot.transform.childCount);
        Assert.Equal("Glow", slot.transform.GetChild(0).name);
        var card = slot.transform.GetChild(1).GetComponent<Set_LightGolem>()!;
        Assert.NotSame(old, card);
        Assert.False(card.countTime);
        Assert.Equal(6f, card.timer);
        Assert.True(card.attackMode);
        Assert.Equal(new Vector3(0.75f), card.transform.localScale);
        Assert.True(slot.transform.GetChild(0).gameObject.activeSelf);
        // ShowReset lights Glow for a limited time: it is still on after two frames and off once a
        // further 3.1 seconds have run.
        Seconds(3.1f);
        Assert.False(slot.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void ASlotNamingNoCardEmptiesItself()
    {
        Reset();
        // No template is registered for this key. Unlike a locked or empty value, an unknown name
        // still clears the slot: "glow" goes and only "Glow" is left.
        SaveManager.SetString("SUSlot1", "Dragon");
        var slot = Slot("SUSlot1");
        new GameObject("glow").transform.SetParent(slot.transform, false);
        slot.UpdateSlot();
        Frames();
        Assert.Equal(1, slot.transform.childCount);
        Assert.True(slot.SpecialUnit == null);
    }

    // A full deck of six shows all six: the hub picks its six-slot bar and each slot loads its card.
    [Fact]
    public void AFullDeckOfSixShowsAllSix()
    {
        Reset();
        CardTemplates();
        var deck = new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Militia", "Golem", "Guard" };
        SaveManager.SetInt("SlotsMax", 6);
        // Slot keys count from 1, so deck[0] belongs to SUSlot1 and deck[5] to SUSlot6.
        for (int i = 0; i < 6; i++) SaveManager.SetString("SUSlot" + (i + 1), deck[i]);
        var bar = new GameObject("DeckInfo6");
        for (int i = 0; i < 6; i++) Slot("SUSlot" + (i + 1), bar.transform);
        var hub = Manager._instance!;
        // The three-slot bar is supplied as the choice the hub must pass over when SlotsMax is 6.
        hub.DeckInfo3 = new GameObject("DeckInfo3");
        hub.DeckInfo6 = bar;
        hub.CheckDeckInfo();
        Frames();
        Assert.Same(bar, hub.DeckInfoActive);
        // Children are collected in hierarchy order, so comparing with the deck checks each card's
        // place as well as its presence.
        var cards = bar.GetComponentsInChildren<DeployCard>().Select(c => c.Row.KeyId);
        Assert.Equal(deck, cards);
    }

    /// <summary>
    /// A button needs a level above zero and a standing castle. The row (-1, 1, false) shows only
    /// the catapult because -1 does not unlock, and (1, 1, true) shows neither although both are
    /// unlocked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false, false)]
    [InlineData(1, 0, false, true, false)]
    [InlineData(0, 2, false, false, true)]
    [InlineData(1, 1, false, true, true)]
    [InlineData(1, 1, true, false, false)]
    [InlineData(-1, 1, false, false, true)]
    public void AbilityButtonsShowWhenUnlockedAndTheCastleStands(int barracks, int catapult, bool destroyed, bool showBarracks, bool showCatapult)
    {
        Reset();
        SaveManager.SetInt("UnlockBarrakscastelUpgrade", barracks);
        SaveManager.SetInt("UnlockCatapultcastelUpgrade", catapult);
        new GameObject("DB").AddComponent<DataBaseManager>().castleDestroy = destroyed;
        var panel = new GameObject("Panel").AddComponent<BtnSpecialUnits>();
        panel.btnBarraks = new GameObject("B");
        panel.btnCatpult = new GameObject("C");
        // Both start hidden, so a visible button can only come from CheckUnlockBtns.
        panel.btnBarraks.SetActive(false);
        panel.btnCatpult.SetActive(false);
        panel.CheckUnlockBtns();
        Assert.Equal(showBarracks, panel.btnBarraks.activeSelf);
        Assert.Equal(showCatapult, panel.btnCatpult.activeSelf);
    }

    [Fact]
    public void AShownButtonStaysShownWhenTheCastleFallsLater()
    {
        Reset();
        SaveManager.SetInt("UnlockBarrakscastelUpgrade", 1);
        var db = new GameObject("DB").AddComponent<DataBaseManager>();
        var panel = new GameObject("Panel").AddComponent<BtnSpecialUnits>();
        panel.btnBarraks = new GameObject("B");
        panel.btnBarraks.SetActive(false);
        panel.CheckUnlockBtns();
        db.castleDestroy = true;
        // The second check runs with the castle gone and must leave the button alone: a fallen
        // castle stops a button from being shown but does not hide one already there.
        panel.CheckUnlockBtns();
        Assert.True(panel.btnBarraks.activeSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void TheShippedDeckBarsHoldOneSlotPerCard(int n)
    {
        Reset();
        var deck = new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Militia", "Golem", "Guard" };
        // Six keys are saved even for the three-slot bar, so a surplus slot in that asset would
        // show up as a fourth card.
        for (int i = 0; i < 6; i++) SaveManager.SetString("SUSlot" + (i + 1), deck[i]);
        var bar = EngineObject.Instantiate(Resources.Load("Interface/DeckInfo" + n)!);
        // The searches below skip inactive objects, so the bar has to be active before they run.
        bar.SetActive(true);
        Frames();
        var slots = bar.GetComponentsInChildren<SpecialUnitSlotInGame>();
        Assert.Equal(n, slots.Length);
        Assert.All(slots, s => Assert.Equal("Glow", s.transform.GetChild(0).name));
        Assert.Equal(deck.Take(n), bar.GetComponentsInChildren<DeployCard>().Select(c => c.Row.KeyId));
    }
}
