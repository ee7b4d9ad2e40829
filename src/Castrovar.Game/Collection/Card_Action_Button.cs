namespace Castrovar.Game;

/// <summary>
/// One button of a shop tile's action bar: 1 information (the detail page), 2 buy one card, 3 sell one, 4 sell all.
/// Every trade checks again at the tap what the bar showed: the coins for a purchase, the cards held for a sale; a
/// sell-all pays for the cards held at the tap. Taps while the tile animates are ignored, so a second tap of the
/// same button during its bar's fade-out trades nothing.
/// </summary>
public class Card_Action_Button : Behaviour
{
    public int IDType;
    public string UpgradePage = "";
    public int BuyCost;
    public int SaleAdd;

    private Special_Card_Slot? Tile => GetComponentInParent<Special_Card_Slot>();

    private string Unit => Tile?.nameUnit ?? GetComponentInParent<Card_Actions>()?.cardCode ?? "";

    public void Action()
    {
        var tile = Tile;
        if (tile != null && (!tile.selected || tile.ChangeState != CardShop.Selected)) return;
        switch (IDType)
        {
            case 1: FindObjectOfType<Menu_Manager>()?.ShowBuyAndSellCardsUnits(UpgradePage, gameObject); break;
            case 2: Buy(); break;
            case 3: Sale(); break;
            case 4: SaleAll(); break;
            default: return;
        }
        foreach (var t in FindObjectsOfType<Special_Card_Slot>())
        {
            if (!t.selected) continue;
            t.SetChange(CardShop.Unselecting);
            t.selected = false;
        }
    }

    public bool CheckBuyAvailable(string nameUnit) => FreeRewardsControlSc.cantAssets3 >= BuyCost;

    public bool CheckSellAvailable(string nameUnit) => CardShop.Cards(nameUnit) > 0;

    /// <summary>One card for <see cref="BuyCost"/> coins; it unlocks the unit and counts toward the purchase feat.</summary>
    public void Buy()
    {
        var unit = Unit;
        FreeRewardsControlSc.UpdateAssets();
        if (unit.Length > 0 && CheckBuyAvailable(unit) && Wallet.TryPay(Currency.SalesmanCoins, BuyCost))
        {
            CardTable.AddToCount(CardTable.CardKey(unit), 1);
            SaveManager.SetString(CardTable.EnableKey(unit), "1");
            CheckTriggersMissionsBuy();
            CardShop.RefreshAfterTrade();
        }
        else FindObjectOfType<Menu_Manager>()?.OpenNoVCoins();
        FreeRewardsControlSc.UpdateAssets();
    }

    /// <summary>One card for <see cref="SaleAdd"/> coins; none held opens the no-card panel.</summary>
    public void Sale()
    {
        var unit = Unit;
        FreeRewardsControlSc.UpdateAssets();
        if (!CheckSellAvailable(unit))
        {
            FindObjectOfType<Menu_Manager>()?.OpenNoCard();
            return;
        }
        Wallet.Earn(Currency.SalesmanCoins, SaleAdd);
        CardTable.AddToCount(CardTable.CardKey(unit), -1);
        CheckTriggersMissionsSell(1);
        CardShop.RefreshAfterTrade();
        FreeRewardsControlSc.UpdateAssets();
    }

    /// <summary>
    /// Every card held at the tap, each at the bar's sale price (not the total the bar showed when it was last
    /// built); none held opens the no-card panel.
    /// </summary>
    public void SaleAll()
    {
        var unit = Unit;
        FreeRewardsControlSc.UpdateAssets();
        int count = CardShop.Cards(unit);
        if (count <= 0)
        {
            FindObjectOfType<Menu_Manager>()?.OpenNoCard();
            return;
        }
        int each = GetComponentInParent<Card_Actions>()?.CostSale ?? Tile?.CostSale ?? 0;
        Wallet.Earn(Currency.SalesmanCoins, (int)Math.Min((long)count * each, int.MaxValue));
        SaveManager.SetString(CardTable.CardKey(unit), "0");
        CheckTriggersMissionsSell(count);
        CardShop.RefreshAfterTrade();
        FreeRewardsControlSc.UpdateAssets();
    }

    public void CheckTriggersMissionsBuy() => CardShop.CountBuy();

    public void CheckTriggersMissionsSell(int cant) => CardShop.CountSell(cant);
}
