using System.Globalization;

namespace Castrovar.Game;

/// <summary>The device clock; tests and tools may replace it.</summary>
public static class GameClock
{
    public static Func<DateTime> NowProvider { get; set; } = () => DateTime.Now;

    /// <summary>
    /// The earliest and the latest time the game runs at. A clock outside them (a device clock reset to year 1, a
    /// tool's) is read as the nearer one, so that the game's date arithmetic (days, months and years ahead and
    /// back) always stays inside the calendar.
    /// </summary>
    public static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0), Latest = new(2999, 12, 31, 23, 59, 59);

    /// <summary>The device's local date and time, inside <see cref="Earliest"/> and <see cref="Latest"/>.</summary>
    public static DateTime Now
    {
        get
        {
            var now = NowProvider();
            return now < Earliest ? Earliest : now > Latest ? Latest : now;
        }
    }

    /// <summary><paramref name="at"/> moved by <paramref name="by"/>, stopping at the ends of the calendar instead of throwing.</summary>
    public static DateTime Plus(DateTime at, TimeSpan by) =>
        by.Ticks >= 0
            ? (DateTime.MaxValue.Ticks - at.Ticks < by.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, at.Kind) : at.Add(by))
            : (at.Ticks - DateTime.MinValue.Ticks < -by.Ticks ? DateTime.SpecifyKind(DateTime.MinValue, at.Kind) : at.Add(by));

    /// <summary><paramref name="at"/> moved by whole months, stopping at the ends of the calendar instead of throwing.</summary>
    public static DateTime PlusMonths(DateTime at, int months)
    {
        long target = (long)at.Year * 12 + at.Month - 1 + months;
        if (target < 12) return DateTime.SpecifyKind(DateTime.MinValue, at.Kind);
        if (target > 9999L * 12 + 11) return DateTime.SpecifyKind(DateTime.MaxValue, at.Kind);
        return at.AddMonths(months);
    }
}

/// <summary>
/// Dates kept in the store. They are written in one culture-proof form ("yyyy-MM-dd HH:mm:ss", local time), so a
/// change of device language cannot misread them; older values written in the device culture's general form are
/// still read.
/// </summary>
public static class StoreDates
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    private static readonly string[] s_invariantForms = { Format, "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd", "o" };

    public static string ToStore(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (DateTime.TryParseExact(text, s_invariantForms, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value)) return true;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out value)) return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value);
    }
}

/// <summary>Numbers in stored and shipped text: written invariantly, read invariantly first and then in the device culture.</summary>
public static class NumberText
{
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value);

    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string OfLong(long value) => value.ToString(CultureInfo.InvariantCulture);
}
