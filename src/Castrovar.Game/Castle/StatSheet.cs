using System.Globalization;

namespace Castrovar.Game;

/// <summary>Reading the castle parts' stat sheets: lines of "label:value", cut at "\r\n" or "\n".</summary>
public static class StatSheet
{
    private static readonly string[] LineBreaks = { "\r\n", "\n" };

    /// <summary>The sheet under <paramref name="key"/> in the stats table, or null.</summary>
    public static string? Get(string key) => StatsManager.instance ? StatsManager.instance!.GetLocalizedValue(key) : null;

    public static string[] Lines(string sheet) => sheet.Split(LineBreaks, StringSplitOptions.None);

    /// <summary>The text of a line after its first ":" up to the next ":" or the line's end; null when there is none.</summary>
    public static string? Value(string line)
    {
        int c = line.IndexOf(':');
        if (c < 0) return null;
        int next = line.IndexOf(':', c + 1);
        return next < 0 ? line[(c + 1)..] : line[(c + 1)..next];
    }

    /// <summary>The value of line <paramref name="index"/> of a sheet; null for a missing sheet or line.</summary>
    public static string? LineValue(string? sheet, int index)
    {
        if (sheet is null) return null;
        var lines = Lines(sheet);
        return index >= 0 && index < lines.Length ? Value(lines[index]) : null;
    }

    /// <summary>A decimal integer value (white space around it allowed).</summary>
    public static bool TryInt(string? sheet, int index, out int value)
    {
        value = 0;
        var v = LineValue(sheet, index);
        return v is not null && int.TryParse(v.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A decimal number with "." as the decimal point.</summary>
    public static bool TryFloat(string? sheet, int index, out float value)
    {
        value = 0;
        var v = LineValue(sheet, index);
        return v is not null && float.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The castle gate level: "Gateupgrade", capped by "UpgradesGateMax".</summary>
    public static int GateLevel()
    {
        int n = SaveManager.GetInt("Gateupgrade", 0);
        int max = SaveManager.GetInt("UpgradesGateMax", 0);
        return max < n ? max : n;
    }
}
