namespace Castrovar.Game;

/// <summary>The three currencies of the wallet.</summary>
public enum Currency { Gold, Gems, SalesmanCoins }

/// <summary>
/// The wallet: each currency is two running totals in the store, what was earned and what was spent; the balance
/// is their difference. Incomes add to the earned total, payments to the spent total, and nothing ever subtracts
/// from either or writes a balance (the player level and the online record read the totals themselves).
/// A total that cannot be read counts as 0; an addition past the largest int stops there instead of wrapping.
/// </summary>
public static class Wallet
{
    public const string GoldEarned = "StarFree", GoldSpent = "Cost";
    public const string GemsEarned = "GemFree", GemsSpent = "GemCost";
    public const string CoinsEarned = "TotalSalesman", CoinsSpent = "CostSalesman";

    /// <summary>The six wallet keys, earned and spent per currency.</summary>
    public static readonly IReadOnlyList<string> Keys = new[] { GoldEarned, GoldSpent, GemsEarned, GemsSpent, CoinsEarned, CoinsSpent };

    public static string EarnedKey(Currency c) => c switch
    {
        Currency.Gold => GoldEarned,
        Currency.Gems => GemsEarned,
        _ => CoinsEarned,
    };

    public static string SpentKey(Currency c) => c switch
    {
        Currency.Gold => GoldSpent,
        Currency.Gems => GemsSpent,
        _ => CoinsSpent,
    };

    /// <summary>Earned minus spent, kept inside the int range.</summary>
    public static int Balance(Currency c) => Clamp((long)SaveManager.GetInt(EarnedKey(c), 0) - SaveManager.GetInt(SpentKey(c), 0));

    /// <summary>Adds an income to the earned total.</summary>
    public static void Earn(Currency c, int amount) => AddTo(EarnedKey(c), amount);

    /// <summary>
    /// Pays <paramref name="price"/> when the balance covers it (a price of exactly the balance pays and leaves 0):
    /// the spent total grows by the price. A shortage writes nothing and answers false.
    /// </summary>
    public static bool TryPay(Currency c, int price)
    {
        if (Balance(c) < price) return false;
        AddTo(SpentKey(c), price);
        return true;
    }

    /// <summary>Read, add, write one integer key; the sum stops at the ends of the int range.</summary>
    public static void AddTo(string key, int amount) => SaveManager.SetInt(key, Clamp((long)SaveManager.GetInt(key, 0) + amount));

    private static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
