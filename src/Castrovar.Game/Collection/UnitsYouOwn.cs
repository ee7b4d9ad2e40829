namespace Castrovar.Game;

/// <summary>
/// The collection grid of one deck tab. It lays the unit cards into its cells (unlocked units not in the deck
/// first, then the locked ones, then the fillers, then the deck's units, which the slot buttons take over) and runs
/// the placement: "use" on a card freezes the others and arms the free slots; a tap on a slot (or key 1-6) places
/// the card, "cancel" or Escape ends the placement. An opening wakes only the cards whose cell the scroll view's window
/// shows: the others sleep until their cell comes into the window (woken, and so read from the store, before the
/// frame is drawn) or, from the frame after the opening, wake a few a frame.
/// </summary>
public class UnitsYouOwn : Behaviour
{
    /// <summary>Parallel arrays: unit id, its upgrade page, its card picture and its card object.</summary>
    public string[] nameUnits = Array.Empty<string>();
    public string[] upgradeUnits = Array.Empty<string>();
    public Sprite[] imageUnits = Array.Empty<Sprite>();
    public List<Special_Unit_Slot> units = new();
    /// <summary>The grid cells in display order.</summary>
    public List<GameObject> cardSlots = new();
    /// <summary>Key prefixes of this tab's deck and of the other deck.</summary>
    public string SlotCode = DeckKeys.AttackDeck, SlotCodeAlt = DeckKeys.DefenceDeck;

    // ---- run-time state ----
    /// <summary>The card chosen with "use", waiting for a slot; null while no placement runs.</summary>
    [NonSerialized] public Special_Unit_Slot? cardToUse;

    /// <summary>Cards out of the window woken per frame after the opening frame.</summary>
    public const int WakesPerFrame = 4;

    /// <summary>The cards an opening switched off out of the window, in grid order.</summary>
    [NonSerialized] private readonly List<Special_Unit_Slot> _asleep = new();
    /// <summary>The frame of the opening, once its LateUpdate ran: the rest of the cards wait for the next one.</summary>
    [NonSerialized] private int _shownFrame = -1;
    [NonSerialized] private ScrollRect? _scroll;
    [NonSerialized] private bool _listening;

    /// <summary>Whether some card of the grid is still asleep out of the window.</summary>
    public bool AnyAsleep => _asleep.Count > 0;

    private static readonly KeyCode[] s_slotKeys =
        { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6 };

    /// <summary>
    /// The grids enabled on a shown object, with their world: every slot button asks for its grid as it shows and
    /// as it lays out, and a walk over the whole world for each would cost the deck screen's opening milliseconds.
    /// </summary>
    private static readonly List<(UnitsYouOwn Grid, World World)> s_shown = new();

    /// <summary>The shown grid of <paramref name="slotCode"/>'s deck, else any grid of it, else the first grid.</summary>
    public static UnitsYouOwn? For(string slotCode)
    {
        // One shown grid of the deck is the answer the walk below would give; with none or several, it decides.
        UnitsYouOwn? only = null;
        int shown = 0;
        var world = World.Current;
        foreach (var (g, w) in s_shown)
            if (w == world && !g.IsDestroyed && g.isActiveAndEnabled && g.SlotCode == slotCode) { only = g; shown++; }
        if (shown == 1) return only;
        UnitsYouOwn? any = null, same = null;
        foreach (var g in FindObjectsOfType<UnitsYouOwn>(true))
        {
            any ??= g;
            if (g.SlotCode != slotCode) continue;
            if (g.isActiveAndEnabled) return g;
            same ??= g;
        }
        return same ?? any;
    }

    protected override void OnEnable()
    {
        s_shown.RemoveAll(e => e.World != World.Current || e.Grid.IsDestroyed);
        s_shown.Add((this, World.Current));
        // The layout moves cards and shows texts, never a slot button: one walk finds them for both.
        var buttons = ShownSlotButtons();
        _shownFrame = -1;
        checkAvailable(buttons);
        SleepOutOfSight();
        DeactivateSelection(buttons);
        _scroll ??= GetComponent<ScrollRect>();
        if (_scroll is not null && !_listening)
        {
            _scroll.onValueChanged.AddListener(_ => WakeInSight());
            _listening = true;
        }
    }

    protected override void OnDisable() => s_shown.RemoveAll(e => e.Grid == this);

    /// <summary>
    /// The grid's opening, once laid out and before its cards wake (its own OnEnable runs before its children's):
    /// the cards in a cell out of the window are switched off, so the opening wakes only what a player sees.
    /// </summary>
    private void SleepOutOfSight()
    {
        var window = Window();
        if (window is null) return;
        foreach (var c in units)
        {
            if (c is null || c.IsDestroyed || !c.gameObject.activeSelf || InSight(c, window)) continue;
            c.gameObject.SetActive(false);
            _asleep.Add(c);
        }
    }

    /// <summary>
    /// Wakes the sleeping cards that show now: those in a cell that the scroll view's window shows part of, and any
    /// card a slot button holds. A card wakes with its own refresh, so it has read the store before it is drawn.
    /// </summary>
    public void WakeInSight()
    {
        if (_asleep.Count == 0) return;
        var window = Window();
        for (int i = 0; i < _asleep.Count; i++)
            if (InSight(_asleep[i], window)) Wake(i--);
    }

    /// <summary>After the view moved this frame and before it is drawn: the cards in sight wake; from the next frame, a few more.</summary>
    protected override void LateUpdate()
    {
        if (_shownFrame < 0) _shownFrame = Time.frameCount;
        if (_asleep.Count == 0) return;
        WakeInSight();
        if (Time.frameCount <= _shownFrame) return;
        for (int n = 0; n < WakesPerFrame && _asleep.Count > 0; n++) Wake(0);
    }

    private void Wake(int i)
    {
        var card = _asleep[i];
        _asleep.RemoveAt(i);
        if (!card.IsDestroyed) card.gameObject.SetActive(true);
    }

    /// <summary>The scroll view's window on screen, or null without a view (every card is then in sight).</summary>
    private Rect? Window()
    {
        _scroll ??= GetComponent<ScrollRect>();
        if (_scroll is null) return null;
        var view = _scroll.viewport is { IsDestroyed: false } v ? v : RectTransform.Of(gameObject);
        return view.screenRect;
    }

    private bool InSight(Special_Unit_Slot card, Rect? window)
    {
        if (card.IsDestroyed || window is not { } w) return true;
        var parent = card.transform.parent;
        if (parent is null || !cardSlots.Contains(parent.gameObject)) return true; // in a slot, or laid out nowhere
        return w.Overlaps(RectTransform.Of(parent.gameObject).screenRect);
    }

    protected override void Update()
    {
        if (cardToUse is null) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            World.Current.Input.ConsumeKey(KeyCode.Escape);
            CancelPlacement();
            return;
        }
        for (int i = 0; i < s_slotKeys.Length; i++)
        {
            if (!Input.GetKeyDown(s_slotKeys[i])) continue;
            foreach (var b in SlotButtons())
                if (b.slotIndex == i + 1 && b.Armed) { b.Press(); return; }
        }
    }

    /// <summary>The card of <paramref name="unit"/> in this grid, if any.</summary>
    public Special_Unit_Slot? CardOf(string unit)
    {
        foreach (var c in units)
            if (c is not null && c.nameUnit == unit) return c;
        return null;
    }

    /// <summary>This deck's slot buttons in the scene.</summary>
    public IEnumerable<Slot_Button> SlotButtons()
    {
        foreach (var b in ShownSlotButtons())
            if (b.SlotCode == SlotCode) yield return b;
    }

    /// <summary>Lays the grid out again and lets every slot button show its slot (the deck's cards move into them).</summary>
    public void checkAvailable() => checkAvailable(ShownSlotButtons());

    /// <summary><see cref="checkAvailable()"/> with the slot buttons shown now.</summary>
    private void checkAvailable(List<Slot_Button> buttons)
    {
        FreeRewardsControlSc.UpdateAssets();
        var free = new List<Special_Unit_Slot>();
        var lockedCards = new List<Special_Unit_Slot>();
        var inDeck = new List<Special_Unit_Slot>();
        // the deck's slots read once for every card (each would read them all again)
        var deck = DeckKeys.Slots(SlotCode);
        for (int i = 0; i < nameUnits.Length && i < units.Count; i++)
        {
            var card = units[i];
            if (card is null) continue;
            card.nameUnit = nameUnits[i];
            if (i < imageUnits.Length) card.available = imageUnits[i];
            if (i < upgradeUnits.Length) card.UpgradePage = upgradeUnits[i];
            card.grid = this;
            if (DeckKeys.Enable(card.nameUnit) == 1)
            {
                card.blocked = false;
                (DeckKeys.Holds(deck, card.nameUnit) ? inDeck : free).Add(card);
            }
            else
            {
                card.blocked = true;
                lockedCards.Add(card);
            }
        }
        int cell = 0;
        void Put(Component c)
        {
            if (cell >= cardSlots.Count) return;
            var target = cardSlots[cell++];
            if (target is null) return;
            if (!target.activeSelf) target.SetActive(true);
            c.transform.SetParent(target.transform, false);
            if (c.GetComponent<RectTransform>() is { } r) r.anchoredPosition = default;
        }
        foreach (var c in free) Put(c);
        foreach (var c in lockedCards) Put(c);
        s_fillers.Clear();
        Fillers(transform, s_fillers);
        foreach (var e in s_fillers) Put(e);
        s_fillers.Clear();
        foreach (var c in inDeck) Put(c);
        foreach (var b in buttons) b.changeUnit();
        // cells left empty (their cards went into the slots) take no room in the scrolling grid
        foreach (var c in cardSlots)
            if (c is not null && c.activeSelf != (c.transform.childCount > 0)) c.SetActive(c.transform.childCount > 0);
        WakeInSight(); // the cards the layout put in sight or into a slot
    }

    [ThreadStatic] private static List<Special_Unit_Empty>? t_fillers;
    private static List<Special_Unit_Empty> s_fillers => t_fillers ??= new();

    /// <summary>
    /// The shown fillers under <paramref name="t"/>, in the order <c>GetComponentsInChildren</c> finds them, without
    /// looking into the cards: a card holds no filler, and its parts are most of the grid's thousand objects.
    /// </summary>
    private static void Fillers(Transform t, List<Special_Unit_Empty> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.GetComponent<Special_Unit_Slot>() is not null) return;
        foreach (var e in go.GetComponents<Special_Unit_Empty>()) into.Add(e);
        for (int i = 0; i < t.childCount; i++) Fillers(t.GetChild(i), into);
    }

    /// <summary>Back to no placement: selections dropped at once, every card tappable, the free slots disarmed.</summary>
    public void DeactivateSelection() => DeactivateSelection(ShownSlotButtons());

    /// <summary><see cref="DeactivateSelection()"/> with the slot buttons shown now.</summary>
    private void DeactivateSelection(List<Slot_Button> buttons)
    {
        foreach (var c in units)
        {
            if (c is null) continue;
            if (c.selected) c.Unselect();
            c.Freeze(false);
        }
        cardToUse = null;
        foreach (var b in buttons)
            if (b.SlotCode == SlotCode && !b.blocked) b.NoSetSlotState();
    }

    /// <summary>
    /// The shown slot buttons, in the order a search of the world finds them. They all sit in the deck screen that
    /// holds the grid, so only that screen is searched (the world holds thousands of objects).
    /// </summary>
    private List<Slot_Button> ShownSlotButtons()
    {
        var screen = GetComponentInParent<TabDecksPanel>();
        return screen is null ? FindObjectsOfType<Slot_Button>() : World.Current.FindObjectsOfTypeUnder<Slot_Button>(screen.gameObject, s_aGrid);
    }

    /// <summary>
    /// The grids hold their cards and cells, never a slot button (the cards a slot takes move under its button):
    /// the search leaves them out, about a thousand objects of the screen's tabs.
    /// </summary>
    private static readonly Func<GameObject, bool> s_aGrid = go => go.GetComponent<UnitsYouOwn>() is not null;

    /// <summary>Whether slot 1 .. "SlotsMax" of this tab's deck holds the unit.</summary>
    public bool isInSlot(string unit) => DeckKeys.InDeck(SlotCode, unit);

    /// <summary>"use": <paramref name="card"/> waits for a slot; the other cards freeze and the free slots arm.</summary>
    public void BeginPlacement(Special_Unit_Slot card)
    {
        foreach (var c in units)
            if (c is not null && c != card) c.Freeze(true);
        foreach (var b in SlotButtons())
            if (!b.blocked) b.SetSlotState();
        cardToUse = card;
    }

    /// <summary>"cancel" (or Escape): the placement ends without a change.</summary>
    public void CancelPlacement()
    {
        SoundTower._instance?.Click();
        UnselectAll();
        foreach (var c in units) c?.Freeze(false);
        cardToUse = null;
        foreach (var b in SlotButtons())
            if (!b.blocked) b.NoSetSlotState();
    }

    /// <summary>After a placement: selections end, cards thaw, every slot disarms and the grid is laid out again.</summary>
    public void EndPlacement()
    {
        UnselectAll();
        foreach (var c in units) c?.Freeze(false);
        foreach (var b in SlotButtons()) b.NoSetSlotState();
        cardToUse = null;
        checkAvailable();
    }

    /// <summary>Every selected card plays its unselecting clip.</summary>
    public void UnselectAll()
    {
        foreach (var c in units)
            if (c is not null && c.selected) c.BeginUnselect();
    }

    /// <summary>Whether a card of this grid is in its selecting or unselecting clip (taps wait for it).</summary>
    public bool Animating()
    {
        foreach (var c in units)
            if (c is not null && c.Change is not (0 or 2)) return true;
        return false;
    }
}
