namespace Castrovar.Game;

/// <summary>The bank's income per period on its label, every second: "+3", or with <see cref="ShowTime"/> "+3 [02:05]" (the period's countdown).</summary>
public class starsValueAdd : Behaviour
{
    public const float Period = 1f;

    public bool ShowTime;
    public string exp = "";
    private Text? _label;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        InvokeRepeating(nameof(Show), 0f, Period);
    }

    public void Show()
    {
        if (_label is not null) _label.text = Caption(FreeRewardsControlSc.starsReward, ShowTime ? FreeRewardsControlSc.countdown : null);
    }

    /// <summary>"+N", with a countdown "+N [mm:ss]" (minutes as many digits as they need, at least two).</summary>
    public static string Caption(int income, int? countdown)
    {
        string text = "+" + NumberText.Of(income);
        if (countdown is not { } c) return text;
        c = Math.Max(0, c);
        return text + " [" + (c / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
            + (c % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "]";
    }
}
