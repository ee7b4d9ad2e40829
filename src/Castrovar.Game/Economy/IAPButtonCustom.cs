namespace Castrovar.Game;

/// <summary>
/// A shop button: a free reward paid by watching a video (when no video can be shown, its notice says so), or a
/// special offer bought at its price.
/// </summary>
public class IAPButtonCustom : Behaviour
{
    public const string NoVideoKey = "ShopNoVideo";

    /// <summary>The label that tells the player when no video is available.</summary>
    public Text? notice;
    /// <summary>A special offer's price (<see cref="BuySpecialOffer"/>): its currency and amount.</summary>
    public IAPManager.OfferCurrency currency;
    public int price;

    public void GetFreeCoin() => Answer(IAPManager.GetFreeCoin());

    public void GetFreeGem() => Answer(IAPManager.GetFreeGem());

    /// <summary>The special offer's free pack (once per offer shown); the offer panel then closes.</summary>
    public void GetFreeSpecialOffer()
    {
        SoundTower._instance?.Click();
        var shop = FindObjectOfType<IAPManager>();
        if (shop is not null) shop.GetFreeSpecial();
        else Log.Warning("No shop service in this scene; the special offer's pack is not given");
    }

    /// <summary>Buys the special offer on show at this button's price (nothing for a money price).</summary>
    public void BuySpecialOffer()
    {
        SoundTower._instance?.Click();
        var shop = FindObjectOfType<IAPManager>();
        if (shop is not null) shop.BuySpecial(currency, price);
        else Log.Warning("No shop service in this scene; the special offer is not sold");
    }

    private void Answer(bool shown)
    {
        SoundTower._instance?.Click();
        if (notice is null || notice.IsDestroyed) return;
        notice.text = shown ? "" : LocalizationManager.instance?.GetLocalizedValue(NoVideoKey) ?? "No video is available.";
    }
}
