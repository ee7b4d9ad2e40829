namespace Castrovar.Game;

/// <summary>
/// The salesman's countdown label, refreshed every second while shown: to the next Monday 00:00 (he leaves,
/// <see cref="SaleType"/> 0) or the next Friday 00:00 (he comes, any other value), as days:hours:minutes:seconds.
/// On the target weekday itself the countdown runs to the same day a week later.
/// </summary>
public class SalemanTime : Behaviour
{
    public int SaleType;

    protected override void OnEnable() => InvokeRepeating(nameof(Refresh), 0f, 1f);

    protected override void OnDisable() => CancelInvoke(nameof(Refresh));

    public void Refresh()
    {
        var label = GetComponent<Text>();
        if (label is not null) label.text = SpecialOfferRemainingTime.Format(Left(GameClock.Now, SaleType));
    }

    /// <summary>The time from <paramref name="now"/> to the next Monday (type 0) or Friday (other types) at 00:00.</summary>
    public static TimeSpan Left(DateTime now, int saleType)
    {
        var day = saleType == 0 ? DayOfWeek.Monday : DayOfWeek.Friday;
        var target = now.Date.AddDays(1);
        while (target.DayOfWeek != day) target = target.AddDays(1);
        return target - now;
    }
}
