namespace Castrovar.Game;

/// <summary>
/// The booster opening panel. The hub arms it with the booster's level (<see cref="Arm"/>) and shows it; showing
/// it draws the cards (<see cref="Menu_Manager.RandomCards(int, Booster)"/>, which spends the booster first) and
/// reveals them in the layout for one, two or three cards. A panel shown again without a new opening draws
/// nothing; hiding it releases the shop's booster cards.
/// </summary>
public class Booster : Behaviour
{
    /// <summary>The booster's level: 1 bronze, 2 silver, 3 gold.</summary>
    public int boosterLevel;
    /// <summary>The card pictures, by the card table's picture number − 1.</summary>
    public Sprite[] cardImages = Array.Empty<Sprite>();
    /// <summary>The reveal layouts for one, two and three cards, each holding that many <see cref="Booster_Card"/> children.</summary>
    public List<GameObject> panels = new();

    // ---- run-time state ----
    /// <summary>The cards drawn, in draw order.</summary>
    [NonSerialized] public Card[] FinalCards = Array.Empty<Card>();
    /// <summary>An opening waits for the draw: set by <see cref="Arm"/>, taken by the draw.</summary>
    [NonSerialized] private bool _armed;

    /// <summary>A new opening of a booster of <paramref name="level"/>; a panel already shown draws at once.</summary>
    public void Arm(int level)
    {
        boosterLevel = level;
        _armed = true;
        if (isActiveAndEnabled) SetPriceCards();
    }

    protected override void OnEnable() => SetPriceCards();

    protected override void OnDisable()
    {
        foreach (var card in FindObjectsOfType<StoreBooster>(true)) card.Blocked = false;
    }

    /// <summary>Hides the layouts and, when an opening is armed, draws its cards.</summary>
    public void SetPriceCards()
    {
        foreach (var p in panels) if (p) p.SetActive(false);
        if (!_armed) return;
        _armed = false;
        FindObjectOfType<Menu_Manager>()?.RandomCards(boosterLevel, this);
    }

    /// <summary>
    /// Reveals <see cref="FinalCards"/>: the layout for the booster's level shows them, card i on its child i,
    /// every shown card shows itself and the upgrade badges refresh. (The draw has already spent the booster.)
    /// </summary>
    public void SetCards()
    {
        int layout = boosterLevel - 1;
        if (layout >= 0 && layout < panels.Count && panels[layout])
        {
            var cards = panels[layout].GetComponentsInChildren<Booster_Card>(true);
            for (int i = 0; i < cards.Length && i < FinalCards.Length; i++)
            {
                cards[i].namec = FinalCards[i].name;
                cards[i].image = FinalCards[i].image;
            }
            for (int i = 0; i < panels.Count; i++) if (panels[i]) panels[i].SetActive(i == layout);
        }
        foreach (var card in FindObjectsOfType<Booster_Card>()) card.SetCard();
        foreach (var alert in FindObjectsOfType<DeckAlertControl>()) alert.CheckCardAlert();
    }
}
