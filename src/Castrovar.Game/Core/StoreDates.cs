using System.Globalization;

namespace Castrovar.Game;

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
