namespace Castrovar.Game;

/// <summary>
/// The shop's offers: boosters bought with gems, the free gold and gems paid by watching a video, the reward table
/// and the free special pack. This version sells nothing for money.
/// </summary>
public partial class IAPManager : Behaviour
{
    public const string Bronze = "BoosterBronze", Silver = "BoosterSilver", Gold = "BoosterGold";

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>The gem price of one booster of the kind: 50 bronze, 100 silver, 150 gold, 50 for any other key.</summary>
    public static int BoosterPrice(string type) => type switch
    {
        Silver => 100,
        Gold => 150,
        _ => 50,
    };

    /// <summary>Buys one booster of the kind with gems (see <see cref="BuyBoosterWithGems"/>).</summary>
    public void BuyBooster(string type) => BuyBoosterWithGems(type);

    /// <summary>
    /// With a gem balance of at least the kind's price: the booster count under <paramref name="type"/> rises by 1
    /// and "GemCost" by the price; otherwise nothing is bought and nothing is said. Either way every booster card
    /// shown re-reads its count and every deck alert re-checks. Answers whether a booster was bought.
    /// </summary>
    public static bool BuyBoosterWithGems(string type)
    {
        bool bought = Wallet.TryPay(Currency.Gems, BoosterPrice(type));
        if (bought) SaveManager.SetString(type, NumberText.Of((int)Math.Min((long)StoreBooster.Count(type) + 1, int.MaxValue)));
        foreach (var card in FindObjectsOfType<StoreBooster>()) card.UpdateCant();
        foreach (var alert in FindObjectsOfType<DeckAlertControl>()) alert.CheckCardAlert();
        return bought;
    }

    /// <summary>Offers 50 gold for a video: sets the hub's pending reward and asks for a video; false when none can be shown.</summary>
    public static bool GetFreeCoin() => OfferVideo(1, 50);

    /// <summary>Offers 1 gem for a video, as <see cref="GetFreeCoin"/>.</summary>
    public static bool GetFreeGem() => OfferVideo(2, 1);

    private static bool OfferVideo(int rewardType, int amount, bool lowerAutoPlay = true)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null)
        {
            hub.rewardType = rewardType;
            hub.rewardCant = amount;
            if (lowerAutoPlay) hub.autoPlayPostVideo = false;
        }
        return RewardedVideo.Show();
    }
}
