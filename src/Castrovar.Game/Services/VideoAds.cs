namespace Castrovar.Game;

/// <summary>A rewarded video loaded from the primary video service.</summary>
public interface IRewardedVideoAd
{
    /// <summary>The video can be shown now (loaded, not shown yet).</summary>
    bool CanShowAd();

    /// <summary>
    /// Shows the video. <paramref name="onReward"/> runs when the player has watched it to its reward,
    /// <paramref name="onClosed"/> when the video goes away (after the reward, or before it when closed early).
    /// </summary>
    void Show(Action onReward, Action onClosed);

    /// <summary>Releases the video.</summary>
    void Destroy();
}

/// <summary>The primary rewarded-video service: initialise, then load videos of an ad unit.</summary>
public interface IPrimaryVideoService
{
    void Initialize();

    /// <summary>Loads a video; <paramref name="done"/> gets it, or none and the error text.</summary>
    void Load(string unitId, Action<IRewardedVideoAd?, string> done);
}

/// <summary>What the second video service reports to the game.</summary>
public interface ISecondaryVideoListener
{
    void OnAdLoaded(string adUnitId);
    void OnAdFailedToLoad(string adUnitId, string error, string message);
    void OnAdShowFailure(string adUnitId, string error, string message);
    void OnAdShowStart(string adUnitId);
    void OnAdShowClick(string adUnitId);
    /// <param name="finished">The completion state that reports a video watched to its end.</param>
    void OnAdShowComplete(string adUnitId, bool finished);
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}

/// <summary>The second rewarded-video service, the fallback.</summary>
public interface ISecondaryVideoService
{
    /// <summary>The service can run on this device.</summary>
    bool IsSupported => true;

    void Initialize(string gameId, bool testMode, ISecondaryVideoListener listener);
    void Load(string adUnitId, ISecondaryVideoListener listener);
    void Show(string adUnitId, ISecondaryVideoListener listener);
}

/// <summary>
/// The rewarded-video services of this build. No video network is linked in: the primary service is the local
/// watch panel (<see cref="LocalVideoService"/>), and the second service fails its initialisation, so no video of
/// it is ever shown. "rewardedVideo": "none" in settings.json switches the watch panel off too: every load fails.
/// </summary>
public static class VideoAds
{
    public static IPrimaryVideoService Primary { get; set; } = new LocalVideoService(true);
    public static ISecondaryVideoService Secondary { get; set; } = new NoSecondaryVideoService();

    /// <summary>Picks the services for a data folder from its settings.json.</summary>
    public static void Use(string dataDir)
    {
        Primary = new LocalVideoService(!GameSettings.RewardedVideoOff(dataDir));
        Secondary = new NoSecondaryVideoService();
    }
}

/// <summary>
/// The primary service's stand-in: a video is the local watch panel ("Interface/WatchVideo", see
/// <see cref="VideoWatchPanel"/>). When switched off every load fails.
/// </summary>
public sealed class LocalVideoService : IPrimaryVideoService
{
    public const string WatchPanelTemplate = "Interface/WatchVideo";
    public const string OffError = "rewarded videos are switched off (\"rewardedVideo\": \"none\" in settings.json)";

    public bool Enabled { get; }

    public LocalVideoService(bool enabled) => Enabled = enabled;

    public void Initialize() { }

    public void Load(string unitId, Action<IRewardedVideoAd?, string> done)
    {
        if (Enabled) done(new LocalVideoAd(), "");
        else done(null, OffError);
    }

    private sealed class LocalVideoAd : IRewardedVideoAd
    {
        private bool _shown, _destroyed;

        public bool CanShowAd() => !_shown && !_destroyed;

        public void Show(Action onReward, Action onClosed)
        {
            if (!CanShowAd()) return;
            _shown = true;
            var asset = Resources.Load(WatchPanelTemplate);
            if (asset is null)
            {
                Log.Error("The watch panel " + WatchPanelTemplate + " is missing; the video closes unwatched");
                onClosed();
                return;
            }
            var panel = EngineObject.Instantiate(asset);
            EngineObject.DontDestroyOnLoad(panel);
            var watch = panel.GetComponentInChildren<VideoWatchPanel>(true);
            if (watch is null)
            {
                EngineObject.Destroy(panel);
                onClosed();
                return;
            }
            watch.Begin(onReward, onClosed);
        }

        public void Destroy() => _destroyed = true;
    }
}

/// <summary>The second service's stand-in: there is no second video network in this build, so it fails its initialisation.</summary>
public sealed class NoSecondaryVideoService : ISecondaryVideoService
{
    public bool IsSupported => false;

    public void Initialize(string gameId, bool testMode, ISecondaryVideoListener listener) =>
        listener.OnInitializationFailed("NOT_AVAILABLE", "no second video network in this build");

    public void Load(string adUnitId, ISecondaryVideoListener listener) =>
        listener.OnAdFailedToLoad(adUnitId, "NOT_INITIALIZED", "no second video network in this build");

    public void Show(string adUnitId, ISecondaryVideoListener listener) =>
        listener.OnAdShowFailure(adUnitId, "NOT_INITIALIZED", "no second video network in this build");
}
