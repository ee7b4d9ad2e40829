namespace Castrovar.Game;

/// <summary>One entry of the card table: 1-based picture number, unit id and family (1 to 4).</summary>
public readonly record struct CardEntry(int Image, string Unit, int Family);

/// <summary>
/// The stored card table "Cards" (entries "img-unit-family" joined by ","), the per-unit draw weights ("HardCards",
/// entries "unit-weight"; every other unit weighs "StandardChancesCard") and the collection counts the draws write.
/// Entries that cannot be read are skipped, so one damaged entry never stops a draw.
/// </summary>
public static class CardTable
{
    public const string CardsKey = "Cards", HardCardsKey = "HardCards", StandardChanceKey = "StandardChancesCard";

    /// <summary>The readable entries of "Cards", in table order.</summary>
    public static List<CardEntry> Entries()
    {
        var list = new List<CardEntry>();
        foreach (var entry in SaveManager.GetString(CardsKey, "").Split(','))
        {
            var f = entry.Split('-');
            if (f.Length < 3 || f[1].Length == 0) continue;
            if (!NumberText.TryParseInt(f[0].Trim(), out int img) || !NumberText.TryParseInt(f[2].Trim(), out int family)) continue;
            list.Add(new CardEntry(img, f[1].Trim(), family));
        }
        return list;
    }

    /// <summary>
    /// The draw weight of a unit: the first "HardCards" entry naming it gives its weight; a unit not listed weighs
    /// "StandardChancesCard" (0 when missing). An entry whose weight is not a whole number is skipped.
    /// </summary>
    public static int Weight(string unit)
    {
        foreach (var entry in SaveManager.GetString(HardCardsKey, "").Split(','))
        {
            var f = entry.Split('-');
            if (f.Length < 2 || f[0].Trim() != unit) continue;
            if (NumberText.TryParseInt(f[1].Trim(), out int w)) return w;
        }
        return SaveManager.GetInt(StandardChanceKey, 0);
    }

    /// <summary>A text counter (a card count, a booster count): its whole number, 0 when missing or unreadable.</summary>
    public static int Count(string key) => NumberText.TryParseInt(SaveManager.GetString(key, "0").Trim(), out int n) ? n : 0;

    /// <summary>Adds to a text counter, saturating at the int range.</summary>
    public static void AddToCount(string key, int amount) =>
        SaveManager.SetString(key, NumberText.Of((int)Math.Clamp((long)Count(key) + amount, int.MinValue, int.MaxValue)));

    public static string CardKey(string unit) => unit + "Card";
    public static string EnableKey(string unit) => unit + "Enable";
}
