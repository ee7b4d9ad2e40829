/*
 * Opens the deck screen through DeckKit on prepared save data, drives it by method calls and key
 * presses, then compares what the slots show with what is stored. Attack slots are kept under
 * "SUSlot" plus a number and defence slots under "SUDSlot" plus a number; the value is a unit
 * name, "Blocked" or "Unblocked". A placement runs in a fixed order: select a card, press Use,
 * which makes it the grid's cardToUse and arms slots that can take it, then call SetSlot on one.
 * Save data and input are shared static state, so a test writes its values in the setup callback
 * and releases the keys it presses.
 */
namespace Castrovar.Game.Tests.Collection;

/// <summary>The deck screen's slot buttons: what each stored value shows, the purchase gate and the move between decks.</summary>
public class DeckSlotsTests : IDisposable
{
    /// <summary>
    /// The clock provider is static and outlives a test. xUnit disposes the class instance after
    /// each test case, so putting real time back here keeps a replaced clock from reaching later
    /// tests.
    /// </summary>
    public void Dispose() => GameClock.NowProvider = () => DateTime.Now;

    [Theory]
    // world 1's city, slot 4's and slot 5's stored values, "SlotsEnable": what slot 5 shows
    [InlineData(1, "Blocked", "Blocked", "0,0,0,5,10,20", "slot_progress", true, true)]      // threshold 10 not reached
    [InlineData(11, "Blocked", "Blocked", "0,0,0,5,10,20", "slot_locked", true, true)]       // behind slot 4, the next to buy
    [InlineData(11, "Unblocked", "Blocked", "0,0,0,5,10,20", "slot_next", true, false)]      // cities taken = 10 >= 10
    [InlineData(10, "Unblocked", "Blocked", "0,0,0,5,10,20", "slot_progress", true, true)]   // 9 cities taken, one short
    [InlineData(1, "Blocked", "Unblocked", "0,0,0,5,10,20", "slot_empty", false, false)]     // bought ahead of progress: takes cards
    [InlineData(1, "Blocked", "", "0,0,0,5,10,20", "slot_empty", false, false)]
    [InlineData(30, "Unblocked", "Blocked", "0,0,0,5", "slot_progress", true, true)]          // no threshold for slot 5
    [InlineData(30, "Unblocked", "Blocked", "0,0,0,5,x,20", "slot_progress", true, true)]     // malformed threshold reads as locked
    public void SlotShowsItsStoredStateAndProgressLock(int city, string slot4, string slot5, string enable, string sprite, bool blocked, bool locked)
    {
        // Cities taken are the current city minus one, and the list is read by slot number: slot 5
        // uses the fifth entry. With "0,0,0,5,10,20" that is 10, so city 11 (10 taken) passes and
        // city 10 (9 taken) does not. Slot 4 matters too, because a slot is offered for sale only
        // once the one before it is bought.
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("SUSlot4", slot4);
            SaveManager.SetString("SUSlot5", slot5);
            SaveManager.SetString("SlotsEnable", enable);
        }, city);
        var slot = kit.Slot(5);
        Assert.Equal(sprite, DeckKit.Sprite(slot));
        // The two flags differ in one state: a slot_next slot is blocked, since it takes no cards
        // yet, but not locked, since it can be bought.
        Assert.Equal((blocked, locked), (slot.blocked, slot.locked));
        // The price text belongs to the slot that can be bought now and the progress text to the
        // one waiting for cities, so at most one of them is visible.
        Assert.Equal(sprite == "slot_next", slot.textValue!.gameObject.activeSelf);
        Assert.Equal(sprite == "slot_progress", slot.textExpO!.gameObject.activeSelf);
        // A slot with an empty stored value is not just shown as open: opening the screen writes
        // "Unblocked" back. The "?" default would expose a missing key.
        if (slot5 == "") Assert.Equal("Unblocked", SaveManager.GetString("SUSlot5", "?"));
    }

    [Theory]
    [InlineData("1|1-1")]
    [InlineData("garbage")]
    [InlineData("1|1-x")]
    [InlineData("")]
    public void UnreadableWorldProgressKeepsEveryStillBlockedSlotLocked(string worlds)
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("Worlds", worlds);
            SaveManager.SetString("SUSlot1", "Blocked");
        });
        // threshold 0 needs world 1 open at its first city; a bought or filled slot is never locked by progress
        Assert.Equal(worlds == "1|1-1" ? "slot_next" : "slot_progress", DeckKit.Sprite(kit.Slot(1)));
        // Slot 2 still holds LightArcher from the starting deck, so its card must be moved into it
        // even when the world progress cannot be read.
        Assert.False(kit.Slot(2).blocked);
        Assert.Same(kit.Slot(2).transform, kit.Card("LightArcher").transform.parent);
    }

    [Fact]
    public void EachDeckFindsItsShownGridAlsoWithTheScreenHiddenReopenedOrCopiedTwice()
    {
        var kit = DeckKit.Open();
        var attack = kit.Grid;
        var defence = kit.Screen.transform.Find("Content: Defense/Grid")!.GetComponent<UnitsYouOwn>()!;
        // The lookup by SlotCode can tell the two decks apart only while their codes differ, so
        // this is checked before the lookups.
        Assert.NotEqual(attack.SlotCode, defence.SlotCode);
        Assert.Same(attack, UnitsYouOwn.For(attack.SlotCode));
        Assert.Same(defence, UnitsYouOwn.For(defence.SlotCode));
        kit.Screen.SetActive(false); // hidden: still its deck's grid
        Assert.Same(attack, UnitsYouOwn.For(attack.SlotCode));
        kit.Screen.SetActive(true);
        Assert.Same(attack, UnitsYouOwn.For(attack.SlotCode));
        // Hiding and showing the screen must also leave the starting cards seated in their slots,
        // not send them back to the grid.
        Assert.Same(kit.Slot(1).transform, kit.Card(DeckKit.StartUnits[0]).transform.parent);
        // a second screen shown beside the first: the first in the world stays the answer
        var second = EngineObject.Instantiate(kit.Screen, kit.Screen.transform.parent, false);
        Assert.Same(attack, UnitsYouOwn.For(attack.SlotCode));
        // DestroyImmediate removes the screen within this call, so the next lookup must already
        // fall through to the copy without a frame being run. The copy's grid is found by path
        // because kit.Grid belonged to the destroyed screen.
        EngineObject.DestroyImmediate(kit.Screen);
        Assert.Same(second.transform.Find("Content: Attack/Grid")!.GetComponent<UnitsYouOwn>(), UnitsYouOwn.For(attack.SlotCode));
    }

    [Fact]
    public void ASlotValueNamingNoUnitShowsEmptyTakesACardAndIsKeptUntilThen()
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("SUSlot4", "RetiredUnit");
            SaveManager.SetString("GuardEnable", "1");
        }, city: 6);
        var slot = kit.Slot(4);
        Assert.Equal("slot_empty", DeckKit.Sprite(slot));
        Assert.False(slot.blocked);
        // No card carries the stored name, so the slot has nothing to seat and behaves as an open
        // one.
        Assert.Null(slot.Card());
        // Two seconds at 60 frames a second give the slot time to refresh itself. Showing an
        // unknown name as empty must not overwrite it in the save data; a placement is what
        // replaces it.
        kit.Run(120);
        Assert.Equal("RetiredUnit", SaveManager.GetString("SUSlot4", ""));

        DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.Use).Action();
        Assert.True(slot.Armed);
        slot.SetSlot();
        Assert.Equal("Guard", SaveManager.GetString("SUSlot4", ""));
        Assert.Same(slot.transform, kit.Card("Guard").transform.parent);
    }

    [Theory]
    [InlineData(500, true)]   // equal gold opens the confirmation
    [InlineData(499, false)]  // one less: the not-enough-gold panel
    public void NextSlotOpensTheConfirmationOnlyWhenTheGoldCoversItsPrice(int gold, bool confirms)
    {
        // City 6 means 5 cities taken, which makes slot 4 the next to buy, at a price of 500.
        var kit = DeckKit.Open(() => SaveManager.SetInt(Wallet.GoldEarned, gold), city: 6);
        var slot = kit.Slot(4);
        Assert.Equal("slot_next", DeckKit.Sprite(slot));
        Assert.Equal("500", slot.textValue!.text);
        kit.Slot(5).Select_Slot(); // locked behind slot 4: nothing opens
        Assert.False(kit.Hub.buySlotPanel!.activeSelf || kit.Hub.noGemsPanel!.activeSelf);

        slot.Select_Slot();
        Assert.Equal(confirms, kit.Hub.buySlotPanel!.activeSelf);
        Assert.Equal(!confirms, kit.Hub.noGemsPanel!.activeSelf);
        // The 499 row ends here, as without a confirmation there is nothing to buy.
        if (!confirms) return;
        Assert.Equal("500", kit.Hub.buySlotPanel.transform.Find("Box/Price/Cost")!.GetComponent<Text>()!.text);

        // Buy takes no argument, so the slot it unlocks is the one chosen by the earlier
        // Select_Slot call.
        kit.Hub.buySlotPanel.GetComponent<BuySlot>()!.Buy();
        Assert.False(kit.Hub.buySlotPanel.activeSelf);
        Assert.Equal("Unblocked", SaveManager.GetString("SUSlot4", ""));
        // A purchase raises the spent counter and the balance is what remains of the earned gold:
        // 500 - 500 = 0.
        Assert.Equal(500, SaveManager.GetInt(Wallet.GoldSpent, 0));
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        // No frame has run since Buy, so the purchase itself has to refresh the slot's picture.
        Assert.Equal("slot_empty", DeckKit.Sprite(slot));
        Assert.Equal("slot_progress", DeckKit.Sprite(kit.Slot(5))); // slot 5 still waits for its 10 cities
    }

    [Theory]
    // what attack slot 4 holds before; the chosen unit stands in defence slot 2 and receives that value
    [InlineData("LightGolem", "LightGolem")]
    [InlineData("Unblocked", "Unblocked")]
    public void PlacingAUnitOfTheOtherDeckGivesThatDeckTheTargetSlotsValue(string before, string defenceAfter)
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("LancerEnable", "1");
            SaveManager.SetString("SUDSlot2", "Lancer");
            // The starting deck has LightGolem in slot 3. Emptying it keeps that unit from
            // standing in two attack slots in the row that puts it in slot 4.
            SaveManager.SetString("SUSlot3", "Unblocked");
            SaveManager.SetString("SUSlot4", before);
        }, city: 6);
        var lancer = kit.Card("Lancer");
        Assert.True(lancer.onOtherDeckAlert!.activeSelf);
        var bar = kit.Select("Lancer");
        Assert.Contains(DeckKit.Buttons(bar), b => b.IDType == Deck_Action_Button.Use); // in the other deck only: offered

        DeckKit.Button(bar, Deck_Action_Button.Use).Action();
        Assert.Same(lancer, kit.Grid.cardToUse);
        Assert.Equal(new[] { Deck_Action_Button.Cancel }, DeckKit.Buttons(bar).Select(b => b.IDType)); // its bar: cancel only
        Assert.False(kit.Card("Guard").GetComponent<Button>()!.interactable);   // the others freeze
        // Slots 3 and 4 are open and can take the card; slot 5 needs 10 cities and only 5 are
        // taken, so it stays unarmed.
        Assert.True(kit.Slot(4).Armed && kit.Slot(3).Armed && !kit.Slot(5).Armed);

        kit.Slot(4).SetSlot();
        Assert.Equal("Lancer", SaveManager.GetString("SUSlot4", ""));
        // The two slots trade values, so a unit never ends up in both decks: LightGolem moves over
        // to defence slot 2, while an empty slot 4 leaves that slot "Unblocked".
        Assert.Equal(defenceAfter, SaveManager.GetString("SUDSlot2", ""));
        Assert.Null(kit.Grid.cardToUse);
        Assert.Same(kit.Slot(4).transform, lancer.transform.parent);
        Assert.False(kit.Slot(3).Armed || kit.Slot(4).Armed);
        Assert.True(kit.Card("Guard").GetComponent<Button>()!.interactable);
        // LightGolem now belongs to the defence deck, so on the attack screen its card has no slot
        // to sit in.
        if (before == "LightGolem") Assert.Same(kit.Grid, kit.Card("LightGolem").GetComponentInParent<UnitsYouOwn>()); // back in the grid
        // The badge is updated by a timed refresh, not by SetSlot, so half a second of frames is
        // run before it is read.
        kit.Run(30);
        Assert.False(lancer.onOtherDeckAlert.activeSelf);
    }

    // Every card reads the other deck's slots at each refresh and the grid's cards share what one read: a write
    // of any kind between two refreshes must show at the next one (Lancer in defence slot 2 at the opening).
    public static TheoryData<string, Action, bool> OtherDeckWrites => new()
    {
        { "the slot written through the save manager", () => SaveManager.SetString("SUDSlot2", "Unblocked"), false },
        { "the slot written straight into the store", () => Prefs.Store.SetString("SUDSlot2", "Guard"), false },
        { "the slot's key deleted", () => Prefs.Store.DeleteKey("SUDSlot2"), false },
        { "another slot given the unit too", () => SaveManager.SetString("SUDSlot5", "Lancer"), true },
        { "the slots cut to one (a shown card keeps the count it read as it showed)", () => SaveManager.SetInt("SlotsMax", 1), true },
        { "nothing", () => { }, true },
    };

    [Theory]
    [MemberData(nameof(OtherDeckWrites))]
    public void EachCardsOtherDeckBadgeFollowsTheStoreAtItsNextRefreshWhoeverWroteIt(string change, Action write, bool shown)
    {
        var kit = DeckKit.Open(() =>
        {
            SaveManager.SetString("LancerEnable", "1");
            SaveManager.SetString("GuardEnable", "1");
            SaveManager.SetString("SUDSlot2", "Lancer");
        }, city: 6);
        var lancer = kit.Card("Lancer");
        var guard = kit.Card("Guard");
        Assert.True(lancer.onOtherDeckAlert!.activeSelf);
        Assert.False(guard.onOtherDeckAlert!.activeSelf);
        write();
        // One refresh interval turned into frames at 60 a second. The cast drops any fraction, and
        // two extra frames make sure the refresh has happened.
        kit.Run((int)(Special_Unit_Slot.RefreshSeconds * 60) + 2);
        Assert.True(shown == lancer.onOtherDeckAlert.activeSelf, change);
        // Guard's badge must appear in the single row that writes Guard into a defence slot. This
        // shows that the cards' shared reading is renewed and not just cleared for Lancer.
        Assert.True((change == "the slot written straight into the store") == guard.onOtherDeckAlert.activeSelf, change);
    }

    [Fact]
    public void CancelAndEscapeEndAPlacementWithoutAChange()
    {
        var kit = DeckKit.Open(() => SaveManager.SetString("GuardEnable", "1"));
        DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.Use).Action();
        Assert.True(kit.Slot(1).Armed);
        // The key is held for one frame and released for the next, so the game sees one complete
        // press.
        World.Current.Input.SetKey(KeyCode.Escape, true);
        kit.Run(1);
        World.Current.Input.SetKey(KeyCode.Escape, false);
        kit.Run(1);
        Assert.Null(kit.Grid.cardToUse);
        Assert.False(kit.Slot(1).Armed);
        // Escape ends the placement and goes no further: the same press must not also close the
        // screen.
        Assert.True(kit.Screen.activeSelf);
        kit.Card("Guard").Set_Unit(); // during the unselecting clip: ignored
        Assert.Equal(3, kit.Card("Guard").Change);
        // Lets the unselecting clip finish, since until then the card ignores being selected
        // again.
        kit.Run(30);

        DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.Use).Action();
        kit.Slot(2).NoSetSlotState(); // a disarmed slot's tap only clicks
        // NoSetSlotState has disarmed slot 2 while the placement is still pending, so this call
        // must store nothing and LightArcher stays.
        kit.Slot(2).SetSlot();
        Assert.Equal("LightArcher", SaveManager.GetString("SUSlot2", ""));
        DeckKit.Button(kit.Card("Guard").actions!.GetComponent<Deck_Actions>()!, Deck_Action_Button.Cancel).Action();
        Assert.Null(kit.Grid.cardToUse);
        // After two cancelled placements, one by Escape and one by the button, the starting three
        // slots hold the same units in the same order.
        Assert.Equal(new[] { "MilitiaUnit", "LightArcher", "LightGolem" }, Enumerable.Range(1, 3).Select(i => SaveManager.GetString("SUSlot" + i, "")));
    }

    [Fact]
    public void KeysOneToSixPlaceTheWaitingCardInAnArmedSlotOnly()
    {
        var kit = DeckKit.Open(() => SaveManager.SetString("GuardEnable", "1"));
        // Presses and releases a key over two frames. The release matters because Alpha2 is used
        // twice, and a key still held would not count as pressed anew.
        void Press(KeyCode k)
        {
            World.Current.Input.SetKey(k, true);
            kit.Run(1);
            World.Current.Input.SetKey(k, false);
            kit.Run(1);
        }
        Press(KeyCode.Alpha2); // no placement: nothing
        Assert.Equal("LightArcher", SaveManager.GetString("SUSlot2", ""));
        DeckKit.Button(kit.Select("Guard"), Deck_Action_Button.Use).Action();
        Press(KeyCode.Alpha5); // progress-locked slot: not armed
        // A key for an unarmed slot does not cancel the placement, so the next press can still
        // place Guard without selecting it again.
        Assert.NotNull(kit.Grid.cardToUse);
        Press(KeyCode.Alpha2);
        Assert.Equal("Guard", SaveManager.GetString("SUSlot2", ""));
        Assert.Null(kit.Grid.cardToUse);
    }
}
