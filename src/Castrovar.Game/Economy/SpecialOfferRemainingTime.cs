namespace Castrovar.Game;

/// <summary>
/// A timed offer's countdown label: days, hours, minutes and seconds to its end, two digits each, joined by ":"
/// (past the end the parts show negative).
/// </summary>
public class SpecialOfferRemainingTime : Behaviour
{
    /// <summary>The offer's id.</summary>
    public int idTab;

    // ---- run-time state ----
    [NonSerialized] public DateTime expireDate;

    protected override void Start() => expireDate = SpecialOfferListing.ExpireDateOf(idTab) ?? GameClock.Now;

    protected override void Update()
    {
        var label = GetComponent<Text>();
        if (label is not null) label.text = Format(expireDate - GameClock.Now);
    }

    /// <summary>30 h 5 min 9 s shows as 01:06:05:09.</summary>
    public static string Format(TimeSpan left) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}:{3:D2}", left.Days, left.Hours, left.Minutes, left.Seconds);
}
