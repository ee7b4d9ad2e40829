using System.Globalization;

namespace Castrovar.Game;

/// <summary>The battle clock of the boss events and attacks, as minutes and seconds.</summary>
[Required(nameof(SliderFillTimerMulti.TimerText))]
public class SliderFillTimerMulti : Behaviour
{
    public WaveSpawnManagerInfiniteMultiplayer? waves;
    public WaveSpawnManagerEvent? wavesEvent;
    public Text? TimerText;

    protected override void Update()
    {
        float timeLeft;
        bool ended;
        if (waves != null) { timeLeft = waves.TimeLeft; ended = waves.EndWaves; }
        else if (wavesEvent != null) { timeLeft = wavesEvent.TimeLeft; ended = wavesEvent.EndWaves; }
        else return;
        if (timeLeft < 0f || ended || TimerText == null) return;
        TimerText.text = Format(timeLeft);
    }

    /// <summary>Whole seconds as "mm:ss" (90.5 s shows 01:30).</summary>
    public static string Format(float timeLeft)
    {
        int s = (int)timeLeft;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60 % 60, s % 60);
    }
}
