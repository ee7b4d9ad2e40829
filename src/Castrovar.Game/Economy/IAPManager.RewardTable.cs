namespace Castrovar.Game;

// The reward table (entries 0 to 5, also the roulette's prizes), the video offers of the menu hub and the free
// special pack.
public partial class IAPManager
{
    /// <summary>One entry of the reward table: what it grants and the amounts and background its panel shows.</summary>
    public sealed record RewardRow(int Gems, int Bronze, int Silver, int Gold, int[] Amounts, int Background);

    /// <summary>Entries 0 to 5: 10 gems, 20 gems, a bronze, a silver, a gold booster, and bronze + silver + 50 gems.</summary>
    public static readonly IReadOnlyList<RewardRow> RewardTable = new[]
    {
        new RewardRow(10, 0, 0, 0, new[] { 10 }, 0),
        new RewardRow(20, 0, 0, 0, new[] { 20 }, 0),
        new RewardRow(0, 1, 0, 0, new[] { 1 }, 1),
        new RewardRow(0, 0, 1, 0, new[] { 1 }, 2),
        new RewardRow(0, 0, 0, 1, new[] { 1 }, 3),
        new RewardRow(50, 1, 1, 0, new[] { 1, 1, 50 }, 4),
    };

    /// <summary>The free special pack: 2000 gold, 300 gems, 3 bronze, 2 silver and 1 gold booster.</summary>
    public const int SpecialGold = 2000, SpecialGems = 300, SpecialBronze = 3, SpecialSilver = 2, SpecialGoldBoosters = 1;

    /// <summary>Grants entry <paramref name="type"/> of the reward table, remembered first as the hub's last reward; any other type grants nothing.</summary>
    public static void GetReward(int type)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.idLastReward = type;
        if (type < 0 || type >= RewardTable.Count) return;
        var row = RewardTable[type];
        if (row.Gems > 0) Wallet.Earn(Currency.Gems, row.Gems);
        AddBoosters(Bronze, row.Bronze);
        AddBoosters(Silver, row.Silver);
        AddBoosters(Gold, row.Gold);
    }

    /// <summary>The amounts entry <paramref name="type"/> shows; none outside 0 to 5.</summary>
    public static int[]? GetRewardCant(int type) => type >= 0 && type < RewardTable.Count ? RewardTable[type].Amounts : null;

    /// <summary>The background of entry <paramref name="type"/>'s panel; 0 outside 2 to 5.</summary>
    public static int GetRewardBackground(int type) => type >= 0 && type < RewardTable.Count ? RewardTable[type].Background : 0;

    /// <summary>Adds to a booster count (a whole number in text; an unreadable one counts as 0).</summary>
    public static void AddBoosters(string key, int n)
    {
        if (n == 0) return;
        SaveManager.SetString(key, NumberText.Of((int)Math.Min((long)StoreBooster.Count(key) + n, int.MaxValue)));
    }

    /// <summary>Offers <paramref name="gold"/> gold for a video, as <see cref="GetFreeCoin"/>; false when none can be shown.</summary>
    public static bool GetFreeCoin2(int gold) => OfferVideo(1, gold);

    /// <summary>Offers the last roulette reward again for a video; false when none can be shown.</summary>
    public static bool DuplicateRouletteReward() => OfferVideo(3, 0, lowerAutoPlay: false);

    /// <summary>Offers the bank's last reward in gold again for a video; false when none can be shown.</summary>
    public static bool DuplicateStartBankReward() => OfferVideo(1, FreeRewardsControlSc._instance?.LastReward ?? 0, lowerAutoPlay: false);

    /// <summary>Offers an extra revenge attempt for a video; false when none can be shown.</summary>
    public static bool StartExtraRevenge() => OfferVideo(6, 0, lowerAutoPlay: false);

    /// <summary>
    /// The free special pack, given once per offer shown: the offer panel's pack is taken when this is called, so a
    /// second tap, or the panel shown again for the same offer, gives nothing. Then the offer panel closes.
    /// </summary>
    public void GetFreeSpecial()
    {
        if (SpecialOfferPanel.TakeFreePack()) GrantSpecialPack();
        CloseSpecial();
    }

    /// <summary>The special pack's contents into the wallet and the booster counts.</summary>
    private static void GrantSpecialPack()
    {
        Wallet.Earn(Currency.Gold, SpecialGold);
        Wallet.Earn(Currency.Gems, SpecialGems);
        AddBoosters(Bronze, SpecialBronze);
        AddBoosters(Silver, SpecialSilver);
        AddBoosters(Gold, SpecialGoldBoosters);
        Manager._instance?.UpdateAssets();
    }

    /// <summary>How an offer is priced: the store's own money (not taken by this version), gems or gold.</summary>
    public enum OfferCurrency { Money = 0, Gems = 1, Gold = 2 }

    /// <summary>
    /// Buys the special pack of the offer on show at its price. Nothing is sold for money: a money price grants nothing
    /// and leaves the panel as it is. In gems or gold the wallet pays (once per offer shown, as the free pack) and the
    /// panel closes; a balance short of the price closes the offer and opens the not-enough panel of that currency.
    /// Answers whether the pack was bought.
    /// </summary>
    public bool BuySpecial(OfferCurrency currency, int price)
    {
        if (currency == OfferCurrency.Money)
        {
            Log.Info("Special offer priced in money: nothing is sold for money in this version");
            return false;
        }
        bool bought = false;
        if (SpecialOfferPanel.Waiting() is { } panel)
        {
            if (!Wallet.TryPay(currency == OfferCurrency.Gems ? Currency.Gems : Currency.Gold, price))
            {
                CloseSpecial();
                var hub = FindObjectOfType<Menu_Manager>();
                if (currency == OfferCurrency.Gems) hub?.OpenNoGems2();
                else hub?.OpenNoGems();
                return false;
            }
            panel.packWaiting = false;
            GrantSpecialPack();
            bought = true;
        }
        CloseSpecial();
        return bought;
    }

    public void CloseSpecial() => FindObjectOfType<Menu_Manager>()?.CloseSpecialOffer();
}
