using System.Globalization;

namespace Castrovar.Game;

/// <summary>How the balance labels write a number: plain decimal, no grouping.</summary>
public static class BalanceText
{
    public static void Write(Text? label, int value)
    {
        if (label is null || label.IsDestroyed) return;
        var s = value.ToString(CultureInfo.InvariantCulture);
        if (label.text != s) label.text = s;
    }
}
