using System.Globalization;

namespace Castrovar.Game;

/// <summary>Numbers in stored and shipped text: written invariantly, read invariantly first and then in the device culture.</summary>
public static class NumberText
{
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>As <see cref="TryParseInt(string?, out int)"/>, on a part of a text (no substring made).</summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value);

    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string OfLong(long value) => value.ToString(CultureInfo.InvariantCulture);
}
