namespace Castrovar.Game;

/// <summary>
/// The action bar of a selected unit card: information, use (when the unit is not in this tab's deck), and the
/// timed upgrade or, while one is pending, its instant finish; or only cancel while the card waits to be placed.
/// It is rebuilt 0.1 s after it shows and then every second.
/// </summary>
public class Deck_Actions : Behaviour
{
    public const float FirstBuild = 0.1f, RebuildSeconds = 1f;

    /// <summary>Templates of the action buttons.</summary>
    public GameObject? infoAction, useAction, upgradeAction, instantUpgradeAction, cancelAction;
    /// <summary>Three containers, in display order.</summary>
    public List<GameObject> slots = new();
    public string cardCode = "";
    public int[] Costs = Array.Empty<int>();
    public int[] CostsAssets = Array.Empty<int>();
    public string SlotCode = DeckKeys.AttackDeck;

    protected override void OnEnable() => InvokeRepeating(nameof(SetActions), FirstBuild, RebuildSeconds);

    protected override void OnDisable() => CancelInvoke(nameof(SetActions));

    private Special_Unit_Slot? Card => GetComponentInParent<Special_Unit_Slot>();

    /// <summary>Builds the bar's buttons from the store and the wallet snapshot.</summary>
    public void SetActions()
    {
        foreach (var s in slots)
        {
            if (s is null) continue;
            for (int i = s.transform.childCount - 1; i >= 0; i--) DestroyImmediate(s.transform.GetChild(i).gameObject);
        }
        var card = Card;
        var grid = card?.grid ?? UnitsYouOwn.For(SlotCode);
        if (card is not null && grid?.cardToUse == card)
        {
            Add(cancelAction, 0);
        }
        else
        {
            var info = Add(infoAction, 0);
            if (info is not null) info.UpgradePage = card?.UpgradePage ?? cardCode;
            if (DeckKeys.Enable(cardCode) == 1)
            {
                int next = 1;
                if (!isInSlot(cardCode)) { Add(useAction, 1); next = 2; }
                int level = GetIndex(cardCode);
                Deck_Action_Button? paid = null;
                if (CheckInstantUpgradeAvailable(cardCode))
                {
                    paid = Add(instantUpgradeAction, next);
                    if (paid is not null) { paid.UpgradeCost = GetCost(cardCode, true); paid.UpgradeAsset = 1; }
                }
                else if (CheckUpgradeAvailable(cardCode))
                {
                    paid = Add(upgradeAction, next);
                    if (paid is not null) { paid.UpgradeCost = GetCost(cardCode, false); paid.SetUpgradeAsset(GetCostAsset(cardCode)); }
                }
                if (paid is not null)
                {
                    paid.UpgradeIndex = level;
                    paid.unit = cardCode;
                    paid.ShowPrice();
                }
            }
        }
        foreach (var s in slots)
            if (s is not null && s.activeSelf != (s.transform.childCount > 0)) s.SetActive(s.transform.childCount > 0);
    }

    private Deck_Action_Button? Add(GameObject? template, int container)
    {
        if (template is null || container >= slots.Count || slots[container] is null) return null;
        var parent = slots[container];
        if (!parent.activeSelf) parent.SetActive(true);
        var b = Instantiate(template, parent.transform, false);
        if (b.GetComponent<RectTransform>() is { } r) r.anchoredPosition = default;
        var action = b.GetComponent<Deck_Action_Button>();
        if (action is not null) action.unit = cardCode;
        return action;
    }

    public int GetIndex(string nameUnit) => UpgradeTimers.Level(nameUnit);

    public int GetCostAsset(string nameUnit) => DeckKeys.Entry(CostsAssets, GetIndex(nameUnit)) ?? 0;

    /// <summary>The price from the unit's level; the instant finish costs a tenth in gems (halves to even).</summary>
    public int GetCost(string nameUnit, bool instant)
    {
        int cost = DeckKeys.Entry(Costs, GetIndex(nameUnit)) ?? 0;
        return instant ? UpgradeTimers.InstantPrice(cost) : cost;
    }

    /// <summary>
    /// The bar's upgrade test: below the maximum, no upgrade pending, a card held, and the snapshot covering the
    /// price: gold below the last level, gems at it. A level past the price list offers none.
    /// </summary>
    public bool CheckUpgradeAvailable(string nameUnit)
    {
        int level = GetIndex(nameUnit), max = SaveManager.GetInt("UpgradesMax", 0);
        if (level >= max || DeckKeys.Entry(Costs, level) is not int cost) return false;
        int balance = level < max - 1 ? FreeRewardsControlSc.cantAssets : FreeRewardsControlSc.cantAssets2;
        return balance >= cost && !DeckKeys.UpgradePending(nameUnit, GameClock.Now) && DeckKeys.Cards(nameUnit) >= 1;
    }

    /// <summary>The bar's instant test: below the maximum, an upgrade pending and the gems covering its finish.</summary>
    public bool CheckInstantUpgradeAvailable(string nameUnit)
    {
        if (GetIndex(nameUnit) >= SaveManager.GetInt("UpgradesMax", 0)) return false;
        return DeckKeys.UpgradePending(nameUnit, GameClock.Now) && FreeRewardsControlSc.cantAssets2 >= GetCost(nameUnit, true);
    }

    public bool isInSlot(string unit)
    {
        for (int i = 1, n = DeckKeys.SlotsMax; i <= n; i++)
        {
            var v = DeckKeys.Slot(SlotCode, i, DeckKeys.Blocked);
            Log.Info("isInSlot: " + v);
            if (v == unit) return true;
        }
        return false;
    }
}
