using System.Collections;

namespace Castrovar.Game;

// The primary service's events (nothing subscribes them: the watch panel calls back directly) and the reward's
// cancel routine, which no code starts.
public partial class AdsControl
{
    /// <summary>Resumes the game when the hub already waits to play on after a video, else marks that it does; ends a frame later.</summary>
    public IEnumerator CancelReward()
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null)
        {
            if (hub.autoPlayPostVideo) Time.timeScale = 1f;
            else hub.autoPlayPostVideo = true;
        }
        yield return null;
    }

    public void HandleRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string message) => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);

    public void HandleRewardedAdOpening()
    {
        Log.Info("HandleRewardedAdOpening event received");
        rewarded = false;
    }

    public void HandleRewardedAdFailedToShow(string message) => Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);

    public void HandleRewardedAdClosed() => Log.Info("HandleRewardedAdClosed event received");

    /// <summary>The player earned the reward: a new video is asked for, then the reward is granted.</summary>
    public void HandleUserEarnedReward()
    {
        Log.Info("HandleUserEarnedReward event received");
        MakeNewVideoReward();
        GetReward(0);
    }
}
