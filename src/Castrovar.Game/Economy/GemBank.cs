namespace Castrovar.Game;

/// <summary>
/// The gem bank's keys, sheets and arithmetic. Conquered cities pay their gems per period into "GemBank", up to the
/// capacity of the bank's level; "BankDropDate" holds the start of the current period, a universal-time instant in
/// the store's date form ("yyyy-MM-dd HH:mm:ss", the same on every device). The bank sheet
/// "UpgradeBankDescription" + "Bankupgrade" gives, line by line: 0 the minutes of a period counted while the game
/// was closed, 1 the capacity in gems, 2 the minutes of a period while it runs. A city's gems per period are line 6
/// of "UpgradeCityDescription" + its upgrade level.
/// </summary>
public static class GemBank
{
    public const string GemsKey = "GemBank", DropDateKey = "BankDropDate", LastDateKey = "LastDateString";
    public const string LevelKey = "Bankupgrade", UnlockedKey = "StartBank";
    public const string SheetStem = "UpgradeBankDescription", CitySheetStem = "UpgradeCityDescription";
    public const int AwayMinutesLine = 0, CapacityLine = 1, RunningMinutesLine = 2, CityGemsLine = 6;

    /// <summary>The bank sheet of the bank's level, or null when the stats table has none.</summary>
    public static string? Sheet() => StatSheet.Get(SheetStem + NumberText.Of(SaveManager.GetInt(LevelKey, 0)));

    public static bool TryCapacity(out int capacity) => StatSheet.TryInt(Sheet(), CapacityLine, out capacity);

    public static bool TryAwayMinutes(out float minutes) => StatSheet.TryFloat(Sheet(), AwayMinutesLine, out minutes);

    public static bool TryRunningMinutes(out float minutes) => StatSheet.TryFloat(Sheet(), RunningMinutesLine, out minutes);

    /// <summary>The gems waiting in the bank; an unreadable entry reads 0.</summary>
    public static int Gems => SaveManager.GetInt(GemsKey, 0);

    /// <summary>
    /// The gems all conquered cities pay per period: for each "Levels" entry in state 2, line 6 of its city sheet
    /// at the city's upgrade level. False when a conquered city's sheet is missing or malformed.
    /// </summary>
    public static bool TryIncome(out int income)
    {
        long sum = 0;
        income = 0;
        foreach (var (id, state) in CampaignProgress.Cities())
        {
            if (state != CampaignProgress.Owned) continue;
            if (!TryCityGems(SaveManager.GetInt("City" + id + "upgrade", 0), out int gems)) return false;
            sum += gems;
        }
        income = (int)Math.Clamp(sum, 0, int.MaxValue);
        return true;
    }

    /// <summary>A city sheet's gems per period by level, with the sheet text they were read from (a reloaded table misses).</summary>
    [NonSerialized] private static readonly Dictionary<int, (string Sheet, int Gems)> s_cityGems = new();

    private static bool TryCityGems(int level, out int gems)
    {
        gems = 0;
        var sheet = StatSheet.Get(CitySheetStem + NumberText.Of(level));
        if (sheet is null) return false;
        if (s_cityGems.TryGetValue(level, out var known) && ReferenceEquals(known.Sheet, sheet))
        {
            gems = known.Gems;
            return true;
        }
        if (!StatSheet.TryInt(sheet, CityGemsLine, out gems)) return false;
        s_cityGems[level] = (sheet, gems);
        return true;
    }

    /// <summary>
    /// Whole periods in <paramref name="elapsed"/> of <paramref name="periodMinutes"/> each, rounded to the nearest
    /// with halves to even (2.5 periods count 2, 3.5 count 4). A period of 0 minutes or less, or time running
    /// backwards, counts none.
    /// </summary>
    public static int Periods(TimeSpan elapsed, float periodMinutes)
    {
        if (!(periodMinutes > 0f) || elapsed <= TimeSpan.Zero) return 0;
        float periods = (float)(elapsed.TotalMinutes / periodMinutes);
        if (!float.IsFinite(periods) || periods >= int.MaxValue) return int.MaxValue;
        return (int)MathF.Round(periods, MidpointRounding.ToEven);
    }

    /// <summary>The bank after <paramref name="gain"/> more gems: never below 0, never above the capacity (summed in 64 bits).</summary>
    public static int Fill(int bank, long gain, int capacity) => (int)Math.Clamp(bank + Math.Max(0L, gain), 0L, Math.Max(0, capacity));

    /// <summary>Writes the start of a period.</summary>
    public static void WriteDropDate(DateTime utc) => SaveManager.SetString(DropDateKey, StoreDates.ToStore(utc));

    /// <summary>
    /// The stored start of the current period as a universal-time instant. A start later than <paramref name="nowUtc"/>
    /// (the clock was set back), or one that cannot be read, is stored as now and answers now.
    /// </summary>
    public static DateTime DropDate(DateTime nowUtc)
    {
        if (StoreDates.TryParse(SaveManager.GetString(DropDateKey, ""), out var stored))
        {
            var utc = DateTime.SpecifyKind(stored, DateTimeKind.Utc);
            if (utc <= nowUtc) return utc;
        }
        WriteDropDate(nowUtc);
        return nowUtc;
    }
}
