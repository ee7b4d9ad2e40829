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
