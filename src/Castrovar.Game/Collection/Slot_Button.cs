namespace Castrovar.Game;

/// <summary>
/// One slot of one deck on the deck screen. It shows the stored slot value: locked by world 1's progress, the next
/// slot to buy (with its price), locked behind that one, empty, or the unit's card (moved here from the grid). A
/// tap on the next slot to buy opens the buy confirmation when the gold suffices; while a card waits to be placed
/// ("use"), a tap places it here, taking the unit out of the other deck when it stands there.
/// </summary>
public class Slot_Button : Behaviour
{
    /// <summary>Key prefix of the deck this button shows, and of the other deck.</summary>
    public string SlotCode = DeckKeys.AttackDeck, SlotCodeAlt = DeckKeys.DefenceDeck;
    public int slotIndex;
    /// <summary>The gold price shown on the slot and tested before the confirmation opens.</summary>
    public int slotValue;
    public bool blocked = true;
    public bool locked;
    public Sprite? progressBlocked, unavailableNext, unavailable, noUnit;
    public Text? textValue, textExp, textExpO;
    /// <summary>Shown over a filled slot while a card waits to be placed.</summary>
    public GameObject? SetSlotFade;
    public Sprite? NewSlotUse, ChangeSlotUse;
    /// <summary>The grid of this button's tab, whose cards it takes; unset, the grid is looked up (<see cref="UnitsYouOwn.For"/>).</summary>
    public UnitsYouOwn? grid;

    // ---- run-time state ----
    [NonSerialized] private Animator? _anim;
    [NonSerialized] private Button? _button;
    [NonSerialized] private bool _armed;

    private string Key => DeckKeys.SlotKey(SlotCode, slotIndex);

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        _button = GetComponent<Button>();
    }

    protected override void OnEnable() => changeUnit();

    /// <summary>
    /// The grid of this button's deck: its tab's own, else the one found (the first grid when none shows this deck).
    /// A hidden tab's buttons would otherwise search the whole world for their hidden grid.
    /// </summary>
    private UnitsYouOwn? Grid => grid is not null && !grid.IsDestroyed && grid.SlotCode == SlotCode ? grid : UnitsYouOwn.For(SlotCode);

    /// <summary>
    /// Whether world 1's progress keeps this slot locked: its "SlotsEnable" threshold lies ahead of the cities
    /// taken (a slot with no threshold counts as locked), and the slot is still "Blocked".
    /// </summary>
    public bool isBlockedByProgress()
    {
        int p = DeckKeys.World1City() - 1;
        var thresholds = SaveManager.GetString("SlotsEnable", "").Split(',');
        if (slotIndex >= 1 && slotIndex <= thresholds.Length
            && NumberText.TryParseInt(thresholds[slotIndex - 1], out int need) && p >= need) return false;
        return DeckKeys.Slot(SlotCode, slotIndex, DeckKeys.Blocked) == DeckKeys.Blocked;
    }

    /// <summary>The first "Blocked" slot of this deck; "SlotsMax" + 1 when every slot is bought.</summary>
    public int GetNextSlot()
    {
        int n = DeckKeys.SlotsMax;
        for (int i = 1; i <= n; i++)
            if (DeckKeys.Slot(SlotCode, i, DeckKeys.Blocked) == DeckKeys.Blocked) return i;
        return n + 1;
    }

    /// <summary>Shows the slot from its stored value.</summary>
    public void changeUnit()
    {
        if (textValue is not null) textValue.text = NumberText.Of(slotValue);
        var v = DeckKeys.Slot(SlotCode, slotIndex, DeckKeys.Blocked);
        if (isBlockedByProgress())
        {
            Show(progressBlocked, price: false, exp: false, expO: true);
            blocked = locked = true;
        }
        else if (DeckKeys.IsUnit(v))
        {
            // a value naming no unit of the grid shows as an empty slot that takes a card; it stays stored until a placement
            bool shown = PutCard(v);
            Show(shown ? null : noUnit, false, false, false);
            blocked = false;
        }
        else if (v == DeckKeys.Blocked)
        {
            bool next = slotIndex == GetNextSlot();
            Show(next ? unavailableNext : unavailable, price: next, exp: next, expO: false);
            locked = !next;
            blocked = true;
        }
        else
        {
            if (v != DeckKeys.Unblocked) SaveManager.SetString(Key, DeckKeys.Unblocked);
            Show(noUnit, false, false, false);
            blocked = false;
        }
    }

    private void Show(Sprite? sprite, bool price, bool exp, bool expO)
    {
        var image = GetComponent<Image>();
        if (image is not null && sprite is not null) image.sprite = sprite;
        Shown(textValue, price);
        Shown(textExp, exp);
        Shown(textExpO, expO);
    }

    private static void Shown(Text? t, bool on)
    {
        if (t is not null && t.gameObject.activeSelf != on) t.gameObject.SetActive(on);
    }

    /// <summary>The card sitting under this button, if any.</summary>
    public Special_Unit_Slot? Card()
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<Special_Unit_Slot>() is { } c) return c;
        return null;
    }

    /// <summary>
    /// Moves the card of <paramref name="unit"/> (of this deck's grid) under this button; a card already here goes to
    /// the place the new one leaves. A unit without a card on the screen moves nothing (false).
    /// </summary>
    private bool PutCard(string unit)
    {
        var grid = Grid;
        var found = grid?.CardOf(unit);
        if (found is null) return false;
        if (found.transform.parent == transform) return true;
        var here = Card();
        if (here is not null) Place(here.transform, found.transform.parent);
        Place(found.transform, transform);
        // the placement overlay stays over the card while it shows, behind it otherwise
        if (SetSlotFade is not null)
        {
            if (SetSlotFade.activeSelf) SetSlotFade.transform.SetAsLastSibling();
            else SetSlotFade.transform.SetAsFirstSibling();
        }
        return true;
    }

    private static void Place(Transform card, Transform? parent)
    {
        card.SetParent(parent, false);
        if (card.GetComponent<RectTransform>() is { } r) r.anchoredPosition = default;
    }

    /// <summary>The tap handler the layout gives the button: the next slot to buy starts its purchase.</summary>
    public void Select_Slot()
    {
        if (blocked && !locked) BuySlot();
    }

    /// <summary>Opens the buy confirmation when the gold covers the shown price; else the not-enough-gold panel.</summary>
    public void BuySlot()
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (Wallet.Balance(Currency.Gold) < slotValue) hub?.OpenNoGems();
        else hub?.OpenBuySlot(SlotCode, slotValue);
    }

    /// <summary>Arms the button for a placement: a tap places the waiting card; a filled slot shows it will change.</summary>
    public void SetSlotState()
    {
        Listen();
        if (Card() is not null && SetSlotFade is not null)
        {
            var fade = SetSlotFade.GetComponent<Image>();
            bool empty = DeckKeys.Slot(SlotCode, slotIndex, DeckKeys.Blocked).Length == 0;
            if (fade is not null) fade.sprite = empty ? NewSlotUse : ChangeSlotUse;
            SetSlotFade.SetActive(true);
            SetSlotFade.transform.SetAsLastSibling();
        }
        _armed = true;
        _anim?.SetInteger("Change", 1);
    }

    /// <summary>Disarms the button: the overlay goes; a tap only plays the click while no card waits.</summary>
    public void NoSetSlotState()
    {
        Listen();
        if (SetSlotFade is not null)
        {
            SetSlotFade.SetActive(false);
            SetSlotFade.transform.SetAsFirstSibling();
        }
        _armed = false;
        _anim?.SetInteger("Change", 0);
    }

    /// <summary>Whether a tap now places the waiting card here.</summary>
    public bool Armed => _armed && !blocked;

    private void Listen()
    {
        if (_button is null) return;
        _button.onClick.RemoveAllListeners();
        _button.onClick.AddListener(SetSlot);
    }

    /// <summary>
    /// The slot's key (1 to 6) on the desktop: a tap on the button, so a slot made untappable (by a tutorial step)
    /// is not reached by its key either, and whatever else the tap does (ending a step) happens too.
    /// </summary>
    public void Press()
    {
        if (_button is null) { SetSlot(); return; }
        if (_button.IsInteractable()) _button.onClick.Invoke();
    }

    /// <summary>Places the waiting card of this deck's grid into this slot.</summary>
    public void SetSlot()
    {
        SoundTower._instance?.Click();
        var grid = Grid;
        var card = grid?.cardToUse;
        if (grid is null || card is null || !Armed) return;
        CheckAltSlot(slotIndex);
        SaveManager.SetString(Key, card.nameUnit);
        changeUnit();
        grid.EndPlacement();
    }

    /// <summary>
    /// The move out of the other deck: each slot of the other deck that holds the waiting card's unit receives what
    /// slot <paramref name="slotIndex"/> of this deck holds now.
    /// </summary>
    public void CheckAltSlot(int slotIndex)
    {
        var unit = Grid?.cardToUse?.nameUnit;
        if (string.IsNullOrEmpty(unit)) return;
        var here = DeckKeys.Slot(SlotCode, slotIndex, "");
        for (int j = 1, n = DeckKeys.SlotsMax; j <= n; j++)
            if (DeckKeys.Slot(SlotCodeAlt, j, "") == unit) SaveManager.SetString(DeckKeys.SlotKey(SlotCodeAlt, j), here);
    }

    public void EmptySlot()
    {
        SaveManager.SetString(Key, DeckKeys.Unblocked);
        var image = GetComponent<Image>();
        if (image is not null && noUnit is not null) image.sprite = noUnit;
    }

    /// <summary>Empties every slot of this deck that holds the waiting card's unit (the other deck's buttons are left alone).</summary>
    public void CheckSlot()
    {
        var unit = Grid?.cardToUse?.nameUnit;
        if (string.IsNullOrEmpty(unit)) return;
        for (int i = 1, n = DeckKeys.SlotsMax; i <= n; i++)
        {
            if (DeckKeys.Slot(SlotCode, i, "") != unit) continue;
            foreach (var b in FindObjectsOfType<Slot_Button>())
                if (b.slotIndex == i && b.SlotCode == SlotCode) b.EmptySlot();
        }
    }
}
