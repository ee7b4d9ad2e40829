namespace Castrovar.Game;

/// <summary>Shows a rewarded video for the pending reward of the menu hub.</summary>
public static class RewardedVideo
{
    /// <summary>Stands in for the rewarded-video services, which this version has none of: no video is shown and nothing is granted.</summary>
    public static bool Show() => false;

    /// <summary>Whether a video could be shown now (never, in this version); an offer only a video pays is not made without one.</summary>
    public static Func<bool> Available { get; set; } = () => false;
}
