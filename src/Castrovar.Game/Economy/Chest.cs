namespace Castrovar.Game;

/// <summary>
/// The chest panel's chest. Each grant (<see cref="Menu_Manager.OpenChest"/>) queues its type and amounts; showing
/// the panel takes the next queued grant and fills the chest with it at once: cards drawn into the collection
/// (types 1 and 2), gold, gems (type 3: 3 to 10; type 5: the event's) and salesman coins (type 5) credited, the
/// type's "ChestLevel" counter lowered. The tap on the chest only reveals what it held. So each grant credits once:
/// a panel shown again with no grant waiting credits nothing, and a grant arriving while the panel is open waits
/// until it closes.
/// </summary>
public class Chest : Behaviour
{
    public const string CountKey = "ChestLevel";
    public const int TypeThreeGemsMin = 3, TypeThreeGemsMax = 10;

    public int chestType;
    /// <summary>The cards drawn for chest types 1 and 2 (set by the card draw).</summary>
    [NonSerialized] public Card[] FinalCards = Array.Empty<Card>();
    /// <summary>The card pictures, by the card table's picture number − 1 (used by the card draw).</summary>
    public Sprite[] cardImages = Array.Empty<Sprite>();
    /// <summary>The five content panels: two cards, one card, gold and gems, gold, the event's gold, gems and coins.</summary>
    public List<GameObject> panels = new();
    public int reward;
    public int rewardGems;
    public int rewardStan;

    /// <summary>A chest waiting to be shown: its type and its gold, gems and salesman coins.</summary>
    public readonly record struct Grant(int Type, int Gold, int Gems, int Coins);

    // ---- run-time state ----
    /// <summary>Grants not shown yet, in order; kept over scene loads for the run.</summary>
    private static readonly Queue<Grant> s_pending = new();
    /// <summary>The grant on show has been filled and credited.</summary>
    [NonSerialized] private bool _filled;

    public static int Pending => s_pending.Count;

    /// <summary>Queues a grant for the next showing of the chest panel.</summary>
    public static void Queue(Grant grant) => s_pending.Enqueue(grant);

    protected override void OnEnable()
    {
        _filled = false;
        FinalCards = Array.Empty<Card>();
        if (s_pending.Count == 0) return; // shown again without a grant: nothing to credit
        var grant = s_pending.Dequeue();
        chestType = grant.Type;
        reward = grant.Gold;
        rewardGems = grant.Gems;
        rewardStan = grant.Coins;
        SoundTower._instance?.ChestSound();
        SetPriceCards();
    }

    /// <summary>Picks the type (type 0: one at random) and its content panel, and fills it; cards come from the card draw.</summary>
    public void SetPriceCards()
    {
        if (chestType == 0) chestType = Random.Range(1, Math.Max(1, panels.Count) + 1);
        foreach (var p in panels) if (p is not null && !p.IsDestroyed) p.SetActive(false);
        if (chestType is 1 or 2)
        {
            FindObjectOfType<Menu_Manager>()?.RandomCards(this, chestType);
            // a card table with nothing to draw calls no one back: the chest still pays its gold
            if (!_filled) SetCards();
            return;
        }
        Spend(PanelOf(chestType));
    }

    /// <summary>The card draw's call back: its cards are in the content panel; the chest is spent.</summary>
    public void SetCards()
    {
        var panel = PanelOf(chestType);
        if (panel is not null)
        {
            var views = panel.GetComponentsInChildren<Booster_Card>(true);
            for (int i = 0; i < views.Length; i++)
            {
                bool drawn = i < FinalCards.Length;
                views[i].gameObject.SetActive(drawn);
                if (!drawn) continue;
                views[i].namec = FinalCards[i].name;
                views[i].image = FinalCards[i].image;
                views[i].SetCard();
            }
        }
        Spend(panel);
        foreach (var alert in FindObjectsOfType<DeckAlertControl>()) alert.CheckCardAlert();
    }

    private GameObject? PanelOf(int type) => type >= 1 && type <= panels.Count ? panels[type - 1] : null;

    /// <summary>The chest becomes what the graphic reveals; its counter goes down and its contents are credited, once.</summary>
    private void Spend(GameObject? panel)
    {
        if (_filled) return;
        _filled = true;
        var graphic = GetComponentInChildren<ChestOpen>(true);
        if (graphic is not null) graphic.OpenPanel = panel;
        AddToCount(CountKey + NumberText.Of(chestType), -1);
        if (chestType == 5)
        {
            Wallet.Earn(Currency.Gems, rewardGems);
            Wallet.Earn(Currency.SalesmanCoins, rewardStan);
            SetAmount(panel, "Gems", rewardGems);
            SetAmount(panel, "VendorCoins", rewardStan);
        }
        else if (chestType == 3)
        {
            int gems = Random.Range(TypeThreeGemsMin, TypeThreeGemsMax + 1);
            Wallet.Earn(Currency.Gems, gems);
            SetAmount(panel, "Gems", gems);
        }
        Wallet.Earn(Currency.Gold, reward);
        SetAmount(panel, "Gold", reward);
        FreeRewardsControlSc.UpdateAssets();
        Manager._instance?.UpdateAssets();
    }

    private static void SetAmount(GameObject? panel, string child, int amount)
    {
        var label = panel?.transform.Find(child + "/Cant")?.GetComponent<Text>();
        if (label is not null) label.text = NumberText.Of(amount);
    }

    /// <summary>Adds to a counter kept as decimal text ("0" when missing or unreadable).</summary>
    private static void AddToCount(string key, int add)
    {
        NumberText.TryParseInt(SaveManager.GetString(key, "0"), out int n);
        SaveManager.SetString(key, NumberText.Of(n + add));
    }
}
