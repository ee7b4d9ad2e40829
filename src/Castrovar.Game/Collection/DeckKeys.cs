namespace Castrovar.Game;

/// <summary>
/// The stored collection and deck values as the deck screen reads them. Every reader takes a missing or malformed
/// entry as 0 (locked, no cards, no progress), so one damaged key never stops the refresh of the others.
/// </summary>
public static class DeckKeys
{
    public const string Blocked = "Blocked", Unblocked = "Unblocked";
    public const string AttackDeck = "SUSlot", DefenceDeck = "SUDSlot";

    /// <summary>Slots per deck ("SlotsMax").</summary>
    public static int SlotsMax => SaveManager.GetInt("SlotsMax", 0);

    public static string SlotKey(string deck, int i) => deck + NumberText.Of(i);

    public static string Slot(string deck, int i, string fallback) => SaveManager.GetString(SlotKey(deck, i), fallback);

    /// <summary>Whether a slot value names a unit: anything but "Blocked", "Unblocked" and "".</summary>
    public static bool IsUnit(string value) => value.Length > 0 && value != Blocked && value != Unblocked;

    /// <summary>Whether slot 1 .. "SlotsMax" of the deck holds the unit (a missing slot reads <paramref name="fallback"/>).</summary>
    public static bool InDeck(string deck, string unit, string fallback = Blocked)
    {
        if (unit.Length == 0) return false;
        for (int i = 1, n = SlotsMax; i <= n; i++)
            if (Slot(deck, i, fallback) == unit) return true;
        return false;
    }

    /// <summary>Slots 1 .. "SlotsMax" of the deck, read once (a missing slot reads <paramref name="fallback"/>), for many <see cref="Holds"/>.</summary>
    public static string[] Slots(string deck, string fallback = Blocked) => ReadSlots(deck, SlotsMax, fallback);

    private static string[] ReadSlots(string deck, int count, string fallback)
    {
        var slots = new string[Math.Max(0, count)];
        for (int i = 0; i < slots.Length; i++) slots[i] = Slot(deck, i + 1, fallback);
        return slots;
    }

    /// <summary>
    /// Slots 1 .. <paramref name="count"/> of the deck as the store holds them now (a missing slot reads
    /// <paramref name="fallback"/>), shared: read again only once the store has changed, since every card of the deck
    /// screen looks at the other deck's slots in each refresh (six reads a card, 28 cards in an opening). The caller
    /// must not change the array.
    /// </summary>
    public static string[] SlotsNow(string deck, int count, string fallback)
    {
        count = Math.Max(0, count);
        var store = Prefs.Store;
        int version = store is MemoryPrefsStore m ? m.Version : -1;
        foreach (var e in s_slotsNow)
            if (version >= 0 && ReferenceEquals(e.Store, store) && e.Version == version && e.Deck == deck
                && e.Fallback == fallback && e.Slots.Length == count) return e.Slots;
        var slots = ReadSlots(deck, count, fallback);
        if (version < 0) return slots;
        if (s_slotsNow.Count >= 4) s_slotsNow.RemoveAt(0);
        s_slotsNow.Add((store, version, deck, fallback, slots));
        return slots;
    }

    /// <summary>The last few decks' slots read by <see cref="SlotsNow"/>, with the store and its version they were read at.</summary>
    [ThreadStatic] private static List<(IPrefsStore Store, int Version, string Deck, string Fallback, string[] Slots)>? t_slotsNow;
    private static List<(IPrefsStore Store, int Version, string Deck, string Fallback, string[] Slots)> s_slotsNow => t_slotsNow ??= new();

    /// <summary>Whether the slots read by <see cref="Slots"/> hold the unit: <see cref="InDeck"/> without reading them again.</summary>
    public static bool Holds(string[] slots, string unit) => unit.Length > 0 && Array.IndexOf(slots, unit) >= 0;

    /// <summary>"&lt;unit&gt;Enable" as a number; missing or malformed reads 0.</summary>
    public static int Enable(string unit) => NumberText.TryParseInt(SaveManager.GetString(unit + "Enable", "0"), out int v) ? v : 0;

    /// <summary>"&lt;unit&gt;Card" as a number; missing or malformed reads 0 (the stored count is never clamped).</summary>
    public static int Cards(string unit) => NumberText.TryParseInt(SaveManager.GetString(unit + "Card", "0"), out int v) ? v : 0;

    /// <summary>
    /// World 1's city number: the number after "-" in the state of the first "Worlds" entry; 0 when that state is
    /// "0", and also when the entry is missing or unreadable.
    /// </summary>
    public static int World1City()
    {
        var worlds = SaveManager.GetString("Worlds", "");
        int comma = worlds.IndexOf(',');
        var first = comma < 0 ? worlds : worlds[..comma];
        if (!CampaignProgress.TrySplit(first, out _, out var state) || state == "0") return 0;
        int dash = state.IndexOf('-');
        return dash >= 0 && NumberText.TryParseInt(state[(dash + 1)..], out int city) && city > 0 ? city : 0;
    }

    /// <summary>
    /// Whether an upgrade of the unit is pending: a stored target above 0 that the level already reaches, or whose
    /// timer has not run out. An unreadable start counts as a timer that has run out.
    /// </summary>
    public static bool UpgradePending(string unit, DateTime now) => UpgradePending(unit, now, null);

    /// <summary><see cref="UpgradePending(string, DateTime)"/> with the unit's level already read (null: read it here).</summary>
    public static bool UpgradePending(string unit, DateTime now, int? level)
    {
        int target = UpgradeTimers.Target(unit);
        if (target <= 0) return false;
        if ((level ?? UpgradeTimers.Level(unit)) >= target) return true;
        return UpgradeTimers.TryUnpack(SaveManager.GetString(UpgradeTimers.StartKey(unit), "0"), out var start)
               && UpgradeTimers.DueAt(start, target) > now;
    }

    /// <summary>Entry <paramref name="i"/> of a price list, or null past its end.</summary>
    public static int? Entry(int[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;
}
