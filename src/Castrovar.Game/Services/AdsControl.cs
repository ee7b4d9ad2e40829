namespace Castrovar.Game;

/// <summary>
/// The rewarded-video service of the run: the primary video service first, the second service as the fallback.
/// Before a video the offering code sets the menu hub's pending reward (<see cref="Menu_Manager.rewardType"/>,
/// <c>rewardCant</c>, <c>idLastReward</c>); a video watched to its reward grants it once by that kind and marks the
/// watch-an-ad mission. The game pauses while a primary video runs; the grant, or a close before the reward, sets
/// the time scale back to 1.
/// </summary>
public partial class AdsControl : Behaviour, ISecondaryVideoListener
{
    public const string ShowVideoByBoosterKey = "ShowVideoByBooster";

    public static AdsControl? _instance;
    public static AdsControl? Instance => _instance;

    public string SecondaryGameId = "";
    public string SecondaryPlacementId = "";
    public bool testMode;
    public string PrimaryVideoUnitId = "";

    // ---- run-time state ----
    [NonSerialized] public IRewardedVideoAd? rewardedAd;
    /// <summary>The reward of the current video has been granted.</summary>
    [NonSerialized] public bool rewarded;
    [NonSerialized] private bool _secondaryReady;

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        Log.Info("StartAds");
        StartPrimaryAds();
        MakeNewVideoReward();
        StartSecondaryAds();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void StartPrimaryAds() => VideoAds.Primary.Initialize();

    /// <summary>Releases the held video and asks the primary service for a new one.</summary>
    public void MakeNewVideoReward()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        rewarded = false;
        VideoAds.Primary.Load(PrimaryVideoUnitId, (ad, error) =>
        {
            if (ad is null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Rewarded ad loaded with response : local watch panel");
            rewardedAd = ad;
        });
    }

    public void StartSecondaryAds() => VideoAds.Secondary.Initialize(SecondaryGameId, testMode, this);

    /// <summary>A video can be shown now (a primary video is held and showable, or the second service is ready).</summary>
    public bool CanShow => (rewardedAd?.CanShowAd() ?? false) || _secondaryReady;

    /// <summary>
    /// Shows a rewarded video: the primary one when held and showable (the game pauses), else the second service's
    /// when it is initialised. Answers whether a video was shown; with none, nothing is granted or paused.
    /// </summary>
    public bool ShowRewardVideo()
    {
        rewarded = false;
        var ad = rewardedAd;
        if (ad is not null && ad.CanShowAd())
        {
            // paused before the video shows: a video that closes at once (its panel cannot be made) unpauses again
            Time.timeScale = 0f;
            bool paid = false;
            ad.Show(() =>
            {
                if (paid) return; // one grant per watch, whatever the service reports
                paid = true;
                GetReward(0);
                MakeNewVideoReward();
                var hub = FindObjectOfType<Menu_Manager>();
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", hub?.rewardType ?? 0, hub?.rewardCant ?? 0));
            }, () =>
            {
                // closed before its reward: nothing is granted and the game runs on
                if (!paid) Time.timeScale = 1f;
            });
            return true;
        }
        Log.Info("ShowRewardVideo: SUB");
        MakeNewVideoReward();
        if (!_secondaryReady) return false;
        VideoAds.Secondary.Show(SecondaryPlacementId, this);
        return true;
    }

    /// <summary>Grants the pending reward of the menu hub once per shown video; the time scale goes back to 1 in every case.</summary>
    public void GetReward(int provider)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (!rewarded && hub is not null)
        {
            Grant(hub);
            Manager._instance?.setcoin();
            rewarded = true;
            CheckTriggersMissionsAD();
        }
        Time.timeScale = 1f;
    }

    private static void Grant(Menu_Manager hub)
    {
        switch (hub.rewardType)
        {
            case 1: hub.UpdateGems(hub.rewardCant); break;
            case 2: hub.UpdateGems2(hub.rewardCant); break;
            case 3:
            case 4: IAPManager.GetReward(hub.idLastReward); break;
            case 5: ResetSpecialUnits(); break;
            case 6: hub.SelectGameMultiplayerRevenge(); break;
            case 7:
                IAPManager.AddBoosters(IAPManager.Bronze, 1);
                SaveManager.SetString(ShowVideoByBoosterKey, StoreDates.ToStore(GameClock.Now));
                break;
        }
    }

    /// <summary>The battle's deploy cards start afresh in a conquest, at the home castle and in an invasion.</summary>
    private static void ResetSpecialUnits()
    {
        if (Manager.Mode is { Kind: BattleKind.Conquest or BattleKind.Home or BattleKind.Invasion } mode) mode.ResetSpecialUnits();
    }

    /// <summary>The watch-an-ad mission becomes claimable when its entry is still open.</summary>
    public static void CheckTriggersMissionsAD()
    {
        if (SaveManager.GetString("Missions10", "").Contains('0')) SaveManager.SetString("Missions10", "WatchAD|1");
    }

    // ---- the second service ----

    public void OnAdLoaded(string adUnitId) => Log.Info("Ad Loaded: " + adUnitId);

    public void OnAdFailedToLoad(string adUnitId, string error, string message) { }

    public void OnAdShowFailure(string adUnitId, string error, string message) =>
        Log.Warning("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);

    public void OnAdShowStart(string adUnitId) { }

    public void OnAdShowClick(string adUnitId) { }

    public void OnAdShowComplete(string adUnitId, bool finished)
    {
        if (adUnitId != SecondaryPlacementId || !finished) return;
        Log.Info("Second service: rewarded video completed");
        GetReward(1);
        VideoAds.Secondary.Load(SecondaryPlacementId, this);
    }

    public void OnInitializationComplete()
    {
        Log.Info("Second video service initialised");
        _secondaryReady = true;
        VideoAds.Secondary.Load(SecondaryPlacementId, this);
    }

    public void OnInitializationFailed(string error, string message)
    {
        _secondaryReady = false;
        Log.Info("Second video service initialisation failed: " + error + " - " + message);
    }
}
