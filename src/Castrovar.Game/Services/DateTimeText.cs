namespace Castrovar.Game;

/// <summary>
/// Shows the world time after "TIMESTAMP: ", refreshed every second: the reply's text as received, or with
/// <see cref="Convert"/> the parsed time in the device culture. Without a reply nothing follows the caption.
/// </summary>
public class DateTimeText : Behaviour
{
    public const float FirstDelay = 0.5f, Period = 1f;

    public bool Convert;
    [NonSerialized] public Text? TimeText;
    [NonSerialized] public DateTimeManager? dtManager;

    protected override void Start()
    {
        TimeText = GetComponent<Text>();
        dtManager = FindObjectOfType<DateTimeManager>();
        Invoke(nameof(ShowTime), FirstDelay);
    }

    public void ShowTime()
    {
        if (TimeText is not null) TimeText.text = "TIMESTAMP: " + Shown();
        Invoke(nameof(ShowTime), Period);
    }

    private string Shown()
    {
        var dt = dtManager is { IsDestroyed: false } ? dtManager : null;
        if (dt is null || !dt.ServerTimeEnable) return "";
        return Convert ? dt.StartTime.ToString(System.Globalization.CultureInfo.CurrentCulture) : dt.StartTimeStamp;
    }
}
