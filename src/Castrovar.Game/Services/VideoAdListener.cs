namespace Castrovar.Game;

/// <summary>
/// An older listener of the second video service. At its start it initialises that service when the device supports
/// it; it registers for none of the service's reports, so its handlers run only when called: a ready placement of
/// its own is shown, a finished show grants the pending reward through the run's <see cref="AdsControl"/>.
/// </summary>
public class VideoAdListener : Behaviour
{
    public enum ShowResult { Failed, Skipped, Finished }

    public string SecondaryGameId = "";
    public string SecondaryPlacementId = "";
    public bool testMode;

    protected override void Start()
    {
        var service = VideoAds.Secondary;
        if (service.IsSupported) service.Initialize(SecondaryGameId, testMode, Unheard.Instance);
    }

    public void OnAdReady(string placementId)
    {
        if (placementId == SecondaryPlacementId)
            VideoAds.Secondary.Show(placementId, (ISecondaryVideoListener?)FindObjectOfType<AdsControl>() ?? Unheard.Instance);
    }

    public void OnAdDidFinish(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed) Log.Warning("The ad did not finish due to an error.");
        else if (result == ShowResult.Finished) FindObjectOfType<AdsControl>()?.GetReward(0);
    }

    public void OnAdDidError(string message) { }

    public void OnAdDidStart(string placementId) { }

    /// <summary>Takes the service's reports and does nothing with them.</summary>
    private sealed class Unheard : ISecondaryVideoListener
    {
        public static readonly Unheard Instance = new();
        public void OnAdLoaded(string adUnitId) { }
        public void OnAdFailedToLoad(string adUnitId, string error, string message) { }
        public void OnAdShowFailure(string adUnitId, string error, string message) { }
        public void OnAdShowStart(string adUnitId) { }
        public void OnAdShowClick(string adUnitId) { }
        public void OnAdShowComplete(string adUnitId, bool finished) { }
        public void OnInitializationComplete() { }
        public void OnInitializationFailed(string error, string message) { }
    }
}
