namespace Castrovar.Game;

/// <summary>Shows a rewarded video for the pending reward of the menu hub, through the run's <see cref="AdsControl"/>.</summary>
public static class RewardedVideo
{
    /// <summary>Shows a video; false when none can be shown (then nothing is granted and the game is not paused).</summary>
    public static bool Show() => AdsControl.Instance?.ShowRewardVideo() ?? false;

    /// <summary>Whether a video could be shown now; an offer only a video pays is not made without one.</summary>
    public static Func<bool> Available { get; set; } = () => AdsControl.Instance?.CanShow ?? false;
}
