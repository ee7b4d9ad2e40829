namespace Castrovar.Game;

/// <summary>
/// The timed special offers. Each has a record "SpecialOfferContent" + id of eight "name|value" fields in a fixed
/// order (Enable, ID, LifeTime in hours, Priority, ExpireDate, TriggerType, TriggerData, Activated). An offer that
/// is switched on, not flagged away, of trigger type 1 and whose trigger ("Lock" at least TriggerData) is reached is
/// activated the first time it is listed: it then runs for LifeTime hours and is never activated again. Listed are
/// the activated offers whose end lies ahead, lowest priority first. Dates are written in the store's date form.
/// </summary>
public static class SpecialOfferListing
{
    public const string RecordKey = "SpecialOfferContent", ContentKey = "SpecialOffer";
    /// <summary>Stats sheets of one line each: the shipped offer ids (comma list), and per id the record and content written when missing.</summary>
    public const string TableKey = "TimedOffers", TableRecordKey = "TimedOfferRecord", TableContentKey = "TimedOfferContent";

    public enum Field { Enable, ID, LifeTime, Priority, ExpireDate, TriggerType, TriggerData, Activated }

    /// <summary>An offer the rule lists.</summary>
    public readonly record struct Listed(int Id, int Priority, DateTime ExpireDate, int TriggerData);

    /// <summary>The tab records of the listed offers (a tab by its <c>idTab</c> and <c>flagName</c>), each with its priority, sorted.</summary>
    public static List<TabData> Keep(IReadOnlyList<TabData> candidates)
    {
        var kept = new List<TabData>();
        foreach (var tab in candidates)
        {
            if (Check(tab.idTab, tab.flagName, GameClock.Now) is not { } listed) continue;
            tab.priority = listed.Priority;
            kept.Add(tab);
        }
        return kept.OrderBy(t => t.priority).ToList();
    }

    /// <summary>
    /// Applies the rule to one offer at <paramref name="now"/> (local): activates it when due and answers it when it
    /// is listed. A missing or malformed record lists nothing and is left as it is.
    /// </summary>
    public static Listed? Check(int id, string flagName, DateTime now)
    {
        string key = RecordKey + NumberText.Of(id);
        if (Read(SaveManager.GetString(key, "")) is not { } f) return null;
        if (f[(int)Field.Enable] != "True") return null;
        if (flagName.Length > 0 && SaveManager.GetString(flagName, "") == "True") return null;
        if (!NumberText.TryParseInt(f[(int)Field.TriggerType], out int trigger) || trigger != 1) return null;
        if (!NumberText.TryParseInt(f[(int)Field.TriggerData], out int from) || SaveManager.GetInt("Lock", 0) < from) return null;
        if (f[(int)Field.Activated] == "False")
        {
            if (!NumberText.TryParseInt(f[(int)Field.LifeTime], out int hours)) return null;
            SaveManager.SetString(key, Activated(f, now.AddHours(hours)));
            f = Read(SaveManager.GetString(key, ""))!;
        }
        if (!StoreDates.TryParse(f[(int)Field.ExpireDate], out var expire) || expire <= now) return null;
        NumberText.TryParseInt(f[(int)Field.Priority], out int priority);
        return new Listed(id, priority, expire, from);
    }

    /// <summary>The values of a record's eight fields by position, or none when it is empty or malformed.</summary>
    public static string[]? Read(string record)
    {
        if (string.IsNullOrEmpty(record)) return null;
        var parts = record.Split(',');
        if (parts.Length < 8) return null;
        var values = new string[8];
        for (int i = 0; i < 8; i++)
        {
            int bar = parts[i].IndexOf('|');
            if (bar < 0) return null;
            values[i] = parts[i][(bar + 1)..];
        }
        return values;
    }

    private static string Activated(string[] f, DateTime expire) =>
        "Enable|" + f[(int)Field.Enable] + ",ID|" + f[(int)Field.ID] + ",LifeTime|" + f[(int)Field.LifeTime] +
        ",Priority|" + f[(int)Field.Priority] + ",ExpireDate|" + StoreDates.ToStore(expire) +
        ",TriggerType|" + f[(int)Field.TriggerType] + ",TriggerData|" + f[(int)Field.TriggerData] + ",Activated|True";

    /// <summary>The offer's end as stored, when it has one.</summary>
    public static DateTime? ExpireDateOf(int id) =>
        Read(SaveManager.GetString(RecordKey + NumberText.Of(id), "")) is { } f && StoreDates.TryParse(f[(int)Field.ExpireDate], out var d) ? d : null;

    /// <summary>
    /// Writes the shipped timed offers (stats "TimedOffers", with "TimedOfferRecord" + id and "TimedOfferContent" + id)
    /// to their records where a record is missing; a record already stored is never replaced.
    /// </summary>
    public static void WriteMissingRecords()
    {
        var stats = StatsManager.instance;
        if (stats is null) return;
        foreach (var idText in (StatsManager.SheetValue(stats.GetLocalizedValue(TableKey), 0) ?? "").Split(','))
        {
            var id = idText.Trim();
            if (!NumberText.TryParseInt(id, out _)) continue;
            WriteIfMissing(RecordKey + id, StatsManager.SheetValue(stats.GetLocalizedValue(TableRecordKey + id), 0));
            WriteIfMissing(ContentKey + id, StatsManager.SheetValue(stats.GetLocalizedValue(TableContentKey + id), 0));
        }
    }

    private static void WriteIfMissing(string key, string? value)
    {
        value = value?.Trim();
        if (!string.IsNullOrEmpty(value) && SaveManager.GetString(key, "") == "") SaveManager.SetString(key, value);
    }
}
