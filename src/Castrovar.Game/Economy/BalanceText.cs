using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// How the balance labels write a number: plain decimal, no grouping. A count below zero, which only a damaged or
/// hand-edited save holds (spent more than earned), shows as 0: nothing can be paid from it.
/// </summary>
public static class BalanceText
{
    public static void Write(Text? label, int value)
    {
        if (label is null || label.IsDestroyed) return;
        var s = Math.Max(0, value).ToString(CultureInfo.InvariantCulture);
        if (label.text != s) label.text = s;
    }
}
