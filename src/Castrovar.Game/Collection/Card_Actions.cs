namespace Castrovar.Game;

/// <summary>
/// The action bar of a shop tile: information, and buy (buy list, while the coins cover the price) or sell one and
/// sell all (sell list, while a card is held). Rebuilt 0.1 s after it is shown and every 2 s while shown.
/// </summary>
public class Card_Actions : Behaviour
{
    public const float FirstBuild = 0.1f, BuildPeriod = 2f;

    public GameObject? infoAction, buyAction, saleAction, saleAllAction;
    /// <summary>The three containers, in display order.</summary>
    public List<GameObject> slots = new();
    /// <summary>The tile's unit id.</summary>
    public string cardCode = "";
    public int CostBuy, CostSale;
    /// <summary>0 buy list, 1 sell list.</summary>
    public int Type;

    protected override void OnEnable() => InvokeRepeating(nameof(SetActions), FirstBuild, BuildPeriod);

    protected override void OnDisable() => CancelInvoke(nameof(SetActions));

    public bool CheckBuyAvailable(string nameUnit) => FreeRewardsControlSc.cantAssets3 >= CostBuy;

    public bool CheckSaleAvailable(string nameUnit) => CardShop.Cards(nameUnit) > 0;

    public void SetActions()
    {
        // the coins as they stand now (a snapshot refreshed here reads the same as the wallet keys)
        FreeRewardsControlSc.UpdateAssets();
        foreach (var slot in slots)
        {
            if (slot == null) continue;
            foreach (var child in slot.transform.children.ToArray()) DestroyImmediate(child.gameObject);
        }
        var page = GetComponentInParent<Special_Card_Slot>()?.UpgradePage ?? "";
        Place(infoAction, 0, 1, page, 0, 0, null);
        if (Type == 0)
        {
            if (CheckBuyAvailable(cardCode)) Place(buyAction, 1, 2, page, CostBuy, 0, CostBuy);
        }
        else
        {
            int count = CardShop.Cards(cardCode);
            if (count > 0)
            {
                Place(saleAction, 1, 3, page, 0, CostSale, CostSale);
                int all = (int)Math.Min((long)count * CostSale, int.MaxValue);
                Place(saleAllAction, 2, 4, page, 0, all, all);
            }
        }
        foreach (var slot in slots) if (slot != null) slot.SetActive(slot.transform.childCount > 0);
    }

    private void Place(GameObject? template, int slot, int type, string page, int buyCost, int saleAdd, int? shown)
    {
        if (template == null || slot >= slots.Count || slots[slot] == null) return;
        var button = Instantiate(template, slots[slot].transform, false);
        button.SetActive(true);
        var action = button.GetComponent<Card_Action_Button>() ?? button.AddComponent<Card_Action_Button>();
        action.IDType = type;
        action.UpgradePage = page;
        action.BuyCost = buyCost;
        action.SaleAdd = saleAdd;
        if (shown is { } amount && button.GetComponentInChildren<Text>(true) is { } label) label.text = NumberText.Of(amount);
    }
}
