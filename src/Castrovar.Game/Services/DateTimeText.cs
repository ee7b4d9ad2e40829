namespace Castrovar.Game;

/// <summary>
/// Shows the world time after its caption (the localised text of <see cref="key"/>, "TIMESTAMP" while the table has
/// none) and ": ", refreshed every second: the reply's text as received, or with <see cref="Convert"/> the parsed time
/// in the device culture. Without a reply (no time service set, or none answered) the line is hidden.
/// </summary>
public class DateTimeText : Behaviour
{
    public const float FirstDelay = 0.5f, Period = 1f;

    public bool Convert;
    public string key = "";
    [NonSerialized] public Text? TimeText;
    [NonSerialized] public DateTimeManager? dtManager;

    protected override void Start()
    {
        TimeText = GetComponent<Text>();
        dtManager = FindObjectOfType<DateTimeManager>();
        if (TimeText is not null) TimeText.enabled = false;                      // until a time is there to show
        Invoke(nameof(ShowTime), FirstDelay);
    }

    public void ShowTime()
    {
        if (TimeText is not null)
        {
            var time = Shown();
            TimeText.enabled = time.Length > 0;
            TimeText.text = VersionText.Caption(key, "TIMESTAMP") + ": " + time;
        }
        Invoke(nameof(ShowTime), Period);
    }

    private string Shown()
    {
        var dt = dtManager is { IsDestroyed: false } ? dtManager : null;
        if (dt is null || !dt.ServerTimeEnable) return "";
        return Convert ? dt.StartTime.ToString(System.Globalization.CultureInfo.CurrentCulture) : dt.StartTimeStamp;
    }
}
