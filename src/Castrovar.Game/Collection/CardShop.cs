namespace Castrovar.Game;

/// <summary>
/// What the salesman's card shop reads and writes besides the tiles: begun worlds, the feat entries of
/// "Missions9" and the refreshes after a trade.
/// </summary>
public static class CardShop
{
    public const string BuysKey = "CardsBuys", SellsKey = "CardsSell", FeatsKey = "Missions9";
    /// <summary>The feat entries: appended once each, when its counter first exceeds 9.</summary>
    public const string BuyFeat = "Buy10|1", SellFeat = "Sell10|1";
    public const int FeatAfter = 9;
    /// <summary>The animation parameter of a shop tile: 0 idle, 1 selecting, 2 selected, 3 unselecting.</summary>
    public const string Change = "Change";
    public const int Idle = 0, Selecting = 1, Selected = 2, Unselecting = 3;

    /// <summary>The shop's progress measure: the "Worlds" entries whose state is not "0".</summary>
    public static int BegunWorlds() => CampaignProgress.BegunWorlds().Count;

    /// <summary>"&lt;unit&gt;Enable" as a number; missing or malformed reads 0 (locked).</summary>
    public static int Enable(string unit) => CardTable.Count(CardTable.EnableKey(unit));

    /// <summary>The unit's card count; missing or malformed reads 0.</summary>
    public static int Cards(string unit) => CardTable.Count(CardTable.CardKey(unit));

    /// <summary>A card bought through a tile's action bar: "CardsBuys" + 1, and the purchase feat once past 9.</summary>
    public static void CountBuy()
    {
        int n = SaveManager.GetInt(BuysKey, 0) + 1;
        SaveManager.SetInt(BuysKey, n);
        AppendFeatOnce(n, "Buy", BuyFeat);
    }

    /// <summary>Cards sold through a tile's action bar: "CardsSell" + <paramref name="cant"/>, and the sale feat once past 9.</summary>
    public static void CountSell(int cant)
    {
        int n = (int)Math.Min((long)SaveManager.GetInt(SellsKey, 0) + cant, int.MaxValue);
        SaveManager.SetInt(SellsKey, n);
        AppendFeatOnce(n, "Sell", SellFeat);
    }

    /// <summary>Any text of "Missions9" that mentions the feat (in whatever state, claimed included) stops a second entry.</summary>
    private static void AppendFeatOnce(int count, string word, string entry)
    {
        if (count > FeatAfter && !SaveManager.GetString(FeatsKey, "").Contains(word, StringComparison.Ordinal))
            CampaignProgress.AppendToList(FeatsKey, entry);
    }

    /// <summary>After a trade: the upgrade pages' entries, the card-count tiles and the upgrade badges.</summary>
    public static void RefreshAfterTrade()
    {
        foreach (var c in EngineObject.FindObjectsOfType<Select_Upgrade_Extra>()) c.Check();
        foreach (var t in EngineObject.FindObjectsOfType<Card_Slot>()) t.checkAvailable();
        foreach (var a in EngineObject.FindObjectsOfType<DeckAlertControl>()) a.CheckCardAlert();
    }

    /// <summary>Whether a shop tile of the scene is selecting or unselecting (taps on tiles and their bars wait for it).</summary>
    public static bool AnyTileAnimating()
    {
        foreach (var tile in EngineObject.FindObjectsOfType<Special_Card_Slot>())
            if (tile.ChangeState is not (Idle or Selected)) return true;
        return false;
    }

    /// <summary>A label's localisation key, on whichever binder the label carries, loaded at once.</summary>
    public static void SetTitle(GameObject? label, string key)
    {
        if (label == null) return;
        if (label.GetComponent<LocalizationTextPro>() is { } pro)
        {
            pro.key = key;
            pro.text ??= label.GetComponent<Text>();
            pro.GetText();
        }
        else if (label.GetComponent<LocalizationText>() is { } plain)
        {
            plain.key = key;
            plain.text ??= label.GetComponent<Text>();
            plain.GetText();
        }
    }

    /// <summary>The localised text of a key, or the key itself while the table lacks it.</summary>
    public static string Loc(string key) => LocalizationManager.instance?.GetLocalizedValue(key) ?? key;
}
