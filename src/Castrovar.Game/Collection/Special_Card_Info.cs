namespace Castrovar.Game;

/// <summary>
/// One page of the card buy-and-sell panel: the unit's cards held, its badge, and its own buy and sell buttons
/// (live while the coins cover the price, and while a card is held). Refreshed 0.1 s after it is shown and every
/// second while shown. Its trades unlock nothing and do not count toward the shop's feats.
/// </summary>
public class Special_Card_Info : Behaviour
{
    public const float FirstRefresh = 0.1f, RefreshPeriod = 1f;

    public string nameUnit = "";
    public string UpgradePage = "";
    public bool blocked;
    public GameObject? nameUnitTextO;
    public GameObject? upgradeAlert;
    public Sprite? upgradeAlertAvailable, upgradeAlertUnavailable;
    public Text? textCant;
    /// <summary>Begun worlds the page needs (the panel's filter reads it).</summary>
    public int enableOn = 1;
    public int CostBuy, CostSale;
    public Button? BuyBtn, SellBtn;
    public Sprite? BuyBtnImgEnable, BuyBtnImgDisable, SellBtnImgEnable, SellBtnImgDisable;

    protected override void Awake() => checkAvailable();

    protected override void OnEnable() => InvokeRepeating(nameof(checkAvailable), FirstRefresh, RefreshPeriod);

    protected override void OnDisable() => CancelInvoke(nameof(checkAvailable));

    public bool isBlockedByProgress() => CardShop.BegunWorlds() < enableOn;

    public void checkAvailable()
    {
        FreeRewardsControlSc.UpdateAssets();
        int count = CardShop.Cards(nameUnit);
        if (textCant != null)
        {
            textCant.gameObject.SetActive(true);
            textCant.text = SaveManager.GetString(CardTable.CardKey(nameUnit), "0");
        }
        if (upgradeAlert != null)
        {
            upgradeAlert.SetActive(true);
            if (upgradeAlert.GetComponentInChildren<Image>(true) is { } badge)
                badge.sprite = count > 0 ? upgradeAlertAvailable : upgradeAlertUnavailable;
        }
        blocked = CardShop.Enable(nameUnit) == 0;
        CardShop.SetTitle(nameUnitTextO, Booster_Card.TitleKeyPrefix + nameUnit);
        Live(BuyBtn, FreeRewardsControlSc.cantAssets3 >= CostBuy, BuyBtnImgEnable, BuyBtnImgDisable);
        Live(SellBtn, count > 0, SellBtnImgEnable, SellBtnImgDisable);
    }

    private static void Live(Button? button, bool on, Sprite? enabled, Sprite? disabled)
    {
        if (button == null) return;
        button.interactable = on;
        if (button.image is { } look) look.sprite = on ? enabled : disabled;
    }

    public void Buy()
    {
        FreeRewardsControlSc.UpdateAssets();
        if (nameUnit.Length > 0 && FreeRewardsControlSc.cantAssets3 >= CostBuy && Wallet.TryPay(Currency.SalesmanCoins, CostBuy))
        {
            CardTable.AddToCount(CardTable.CardKey(nameUnit), 1);
            CardShop.RefreshAfterTrade();
        }
        else FindObjectOfType<Menu_Manager>()?.OpenNoVCoins();
        FreeRewardsControlSc.UpdateAssets();
        checkAvailable();
    }

    public void Sale()
    {
        if (CardShop.Cards(nameUnit) <= 0)
        {
            FindObjectOfType<Menu_Manager>()?.OpenNoCard();
            return;
        }
        FreeRewardsControlSc.UpdateAssets();
        Wallet.Earn(Currency.SalesmanCoins, CostSale);
        CardTable.AddToCount(CardTable.CardKey(nameUnit), -1);
        CardShop.RefreshAfterTrade();
        FreeRewardsControlSc.UpdateAssets();
        checkAvailable();
    }
}
