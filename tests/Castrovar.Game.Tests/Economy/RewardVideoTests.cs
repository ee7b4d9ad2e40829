/*
 * Tests how a rewarded video is offered, watched, closed and paid for, along with booster
 * purchases and the video settings. A request such as IAPManager.GetFreeCoin goes to the services
 * held in VideoAds; the local one opens a VideoWatchPanel, pauses the game and grants after about
 * five seconds. Tests step frames through the menu fixture or call the ad callbacks directly, then
 * compare the wallet, Time.timeScale and the stored mission. VideoAds is static, so Videos
 * installs the services before it adds AdsControl, and Dispose restores an enabled local service.
 */
using Castrovar.Game.Tests.Menu;

namespace Castrovar.Game.Tests.Economy;

/// <summary>Rewarded videos: the local watch panel behind the primary service, the grant by kind, and the reward table's purchases.</summary>
public class RewardVideoTests : IDisposable
{
    public void Dispose()
    {
        // These services are static and some tests switch them off or swap in fakes, which would
        // otherwise carry over into the next test.
        VideoAds.Primary = new LocalVideoService(true);
        VideoAds.Secondary = new NoSecondaryVideoService();
    }

    /// <summary>A menu hub and the run's video service (the primary service as given; the second one fails its initialisation).</summary>
    private static (MenuFixture F, AdsControl Ads) Videos(bool enabled = true, ISecondaryVideoService? secondary = null)
    {
        var f = MenuFixture.Create();
        // Both services are installed before AdsControl is added, because it works with the ones
        // it finds. Swapping them later does not change what it has already set up.
        VideoAds.Primary = new LocalVideoService(enabled);
        VideoAds.Secondary = secondary ?? new NoSecondaryVideoService();
        var ads = new GameObject("AdsControl").AddComponent<AdsControl>();
        return (f, ads);
    }

    /// <summary>
    /// Null when no panel is open; the tests use this to tell that a video has closed or was never
    /// shown.
    /// </summary>
    private static VideoWatchPanel? Panel() => EngineObject.FindObjectOfType<VideoWatchPanel>();

    /// <summary>Steps frames of real time while the game is paused (the panel counts real time).</summary>
    private static void RealSeconds(MenuFixture f, float s) => f.Step((int)MathF.Ceiling(s * 60f));

    [Fact]
    public void A_video_watched_to_its_end_grants_once_and_the_game_runs_on()
    {
        var (f, _) = Videos();
        Assert.True(RewardedVideo.Available());
        Assert.True(IAPManager.GetFreeCoin());
        Assert.Equal(0f, Time.timeScale);
        Assert.NotNull(Panel());
        // 4.9 seconds are 294 frames at 60 a second, just short of the reward. The next 0.2
        // seconds cross the five-second mark.
        RealSeconds(f, 4.9f);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        RealSeconds(f, 0.2f);
        Assert.Equal(50, Wallet.Balance(Currency.Gold));
        Assert.Equal(1f, Time.timeScale);
        // The reward and the unpausing come at the mark itself, while the panel stays open until
        // it is closed. Waiting longer or closing it must not pay again.
        Assert.True(Panel()!.Finished);
        RealSeconds(f, 3f);
        Assert.Equal(50, Wallet.Balance(Currency.Gold)); // one grant per watch
        Panel()!.Close();
        f.Step(1);
        Assert.Null(Panel());
        Assert.Equal(50, Wallet.Balance(Currency.Gold));
        // a fresh video is ready for the next offer
        Assert.True(RewardedVideo.Available());
    }

    [Theory]
    [InlineData(true)]  // no watch-panel template at all
    [InlineData(false)] // a template without its watch panel
    public void A_video_whose_panel_cannot_be_made_grants_nothing_and_leaves_the_game_running(bool missing)
    {
        var (f, _) = Videos();
        var root = Resources.DataRoot;
        var empty = Directory.CreateTempSubdirectory("cv-no-templates").FullName;
        try
        {
            // An empty data root leaves no template to load. In the other case an asset without
            // the watch panel is registered under the template's name.
            if (missing) { Resources.DataRoot = empty; Resources.ClearCache(); }
            else Resources.Add(LocalVideoService.WatchPanelTemplate, Resources.CreateAsset("WatchVideo"));
            // The request still reports true, so callers cannot take the result as proof of a
            // panel. What matters is that the game is not left paused with nothing on screen to
            // close.
            Assert.True(IAPManager.GetFreeCoin());
            Assert.Equal(1f, Time.timeScale);
            Assert.Null(Panel());
            RealSeconds(f, 6f);
            Assert.Equal(0, Wallet.Balance(Currency.Gold));
        }
        finally
        {
            // The data root is static. Clearing the cache also drops the substitute template, so
            // later tests load the real one.
            Resources.DataRoot = root;
            Resources.ClearCache();
            Directory.Delete(empty, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // Escape closes it as its button does
    public void A_video_closed_before_its_reward_grants_nothing_and_unpauses(bool escape)
    {
        var (f, _) = Videos();
        IAPManager.GetFreeGem();
        RealSeconds(f, 2f);
        if (escape) f.PressEscape();
        else Panel()!.Close();
        f.Step(1);
        Assert.Null(Panel());
        Assert.Equal(1f, Time.timeScale);
        // Two seconds before closing and five after would pass the reward time in total, so a
        // timer that outlived the panel would show up here as gems.
        RealSeconds(f, 5f);
        Assert.Equal(0, Wallet.Balance(Currency.Gems));
    }

    [Fact]
    public void With_videos_switched_off_nothing_is_shown_granted_or_paused()
    {
        var (f, ads) = Videos(enabled: false);
        Assert.False(RewardedVideo.Available());
        Assert.False(IAPManager.GetFreeCoin());
        // With the local service disabled no video is even prepared, so GetFreeCoin returns false
        // and the time scale is never touched.
        Assert.Null(ads.rewardedAd);
        Assert.Null(Panel());
        Assert.Equal(1f, Time.timeScale);
        RealSeconds(f, 6f);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        // the home castle's video button is not offered either
        SaveManager.SetInt("InfiniteLevel", 20);
        f.Hub.EnableVideoXRewardButton();
        Assert.False(f.Hub.videoXRewardButton!.activeSelf);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"rewardedVideo\": \"none\"}", true)]
    [InlineData("{\"rewardedVideo\": \"NONE\", \"storePassword\": \"x\"}", true)]
    [InlineData("{\"rewardedVideo\": \"local\"}", false)]
    [InlineData("{not json", false)]
    public void Settings_switch_the_videos_off_only_with_none(string? settings, bool off)
    {
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A null row means that there is no settings file. Videos stay on for a missing file,
            // unreadable JSON or another value; only "none", in upper or lower case, turns them
            // off.
            if (settings is not null) File.WriteAllText(GameSettings.FileOf(dir), settings);
            Assert.Equal(off, GameSettings.RewardedVideoOff(dir));
            // Use replaces the static primary service according to the same folder, so this checks
            // that the setting really reaches the service.
            VideoAds.Use(dir);
            Assert.Equal(!off, ((LocalVideoService)VideoAds.Primary).Enabled);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A second service that initialises and reports every show complete twice.</summary>
    private sealed class TwiceReportingService : ISecondaryVideoService
    {
        /// <summary>
        /// The callbacks run inside the calls themselves, so the service is ready and a show is
        /// complete without stepping a frame.
        /// </summary>
        public void Initialize(string gameId, bool testMode, ISecondaryVideoListener listener) => listener.OnInitializationComplete();
        public void Load(string adUnitId, ISecondaryVideoListener listener) => listener.OnAdLoaded(adUnitId);
        public void Show(string adUnitId, ISecondaryVideoListener listener)
        {
            listener.OnAdShowComplete(adUnitId, true);
            listener.OnAdShowComplete(adUnitId, true);
        }
    }

    [Fact]
    public void The_second_service_fails_its_initialisation_and_two_completion_reports_grant_once()
    {
        var (_, ads) = Videos(enabled: false);
        Assert.False(ads.CanShow);
        // The first AdsControl has to go and its static instance has to be cleared before another
        // is built, so that requests reach the one holding the new service.
        EngineObject.DestroyImmediate(ads.gameObject);
        AdsControl._instance = null;
        var (_, twice) = Videos(enabled: false, secondary: new TwiceReportingService());
        Assert.True(twice.CanShow);
        // The primary service is off, so the request falls to the second one, which reports
        // completion twice. The balance must be 50 and not 100.
        Assert.True(IAPManager.GetFreeCoin());
        Assert.Equal(50, Wallet.Balance(Currency.Gold));
    }

    [Fact]
    public void A_roulette_prize_repeated_for_a_video_is_granted_twice_in_all()
    {
        var (f, _) = Videos();
        // One prize is 50 gems, a bronze and a silver booster, granted at once. Watching the video
        // to its end adds the same again, which makes 100, 2 and 2.
        IAPManager.GetReward(5);
        f.Hub.DuplicateRouletteReward();
        RealSeconds(f, 5.1f);
        Assert.Equal((100, 2, 2), (Wallet.Balance(Currency.Gems), StoreBooster.Count(IAPManager.Bronze), StoreBooster.Count(IAPManager.Silver)));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("WatchAD|0", "WatchAD|1")]
    [InlineData("WatchAD|2", "WatchAD|2")] // already claimed
    [InlineData("WatchAD|1", "WatchAD|1")]
    public void A_watched_video_marks_the_watch_an_ad_mission(string before, string after)
    {
        var (f, _) = Videos();
        // Only an open entry (0) moves to 1. A claimed one (2) must not fall back to claimable,
        // and an empty list must not gain an entry.
        SaveManager.SetString("Missions10", before);
        IAPManager.GetFreeCoin();
        RealSeconds(f, 5.1f);
        Assert.Equal(after, SaveManager.GetString("Missions10", ""));
    }

    [Theory]
    [InlineData(IAPManager.Gold, 149, false)]
    [InlineData(IAPManager.Gold, 150, true)]
    [InlineData(IAPManager.Silver, 100, true)]
    [InlineData("BoosterOther", 49, false)]
    public void A_booster_is_bought_with_gems_only_when_they_cover_its_price(string kind, int gems, bool bought)
    {
        EconomyKit.Fresh();
        // The price counts as covered when the balance equals it: 150 gems buy a gold booster, 149
        // do not. Paying raises the spent total and leaves the earned total alone, so a refused
        // purchase is seen as 0 spent.
        SaveManager.SetInt(Wallet.GemsEarned, gems);
        new GameObject("IAP").AddComponent<IAPManager>().BuyBooster(kind);
        Assert.Equal(bought ? 1 : 0, StoreBooster.Count(kind));
        Assert.Equal(bought ? IAPManager.BoosterPrice(kind) : 0, SaveManager.GetInt(Wallet.GemsSpent, 0));
    }

    /// <summary>A second service that counts what it is asked and reports its initialisation done.</summary>
    private sealed class CountingService : ISecondaryVideoService
    {
        public bool Supported = true;
        public readonly List<string> Calls = new();
        public bool IsSupported => Supported;
        /// <summary>
        /// Calls are only recorded and the listener is not called back, so the test decides itself
        /// when a video is ready or finished.
        /// </summary>
        public void Initialize(string gameId, bool testMode, ISecondaryVideoListener listener) => Calls.Add("init " + gameId + " " + testMode);
        public void Load(string adUnitId, ISecondaryVideoListener listener) => Calls.Add("load " + adUnitId);
        public void Show(string adUnitId, ISecondaryVideoListener listener) => Calls.Add("show " + adUnitId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_older_listener_starts_a_supported_second_service_shows_only_its_placement_and_grants_a_finished_show(bool supported)
    {
        var (f, ads) = Videos(enabled: false);
        var service = new CountingService { Supported = supported };
        // Set after Videos has built AdsControl, so the recorded calls come from the
        // VideoAdListener below.
        VideoAds.Secondary = service;
        var go = new GameObject("Listener");
        go.SetActive(false);
        var listener = go.AddComponent<VideoAdListener>();
        listener.SecondaryGameId = "game";
        listener.SecondaryPlacementId = "mine";
        listener.testMode = true;
        go.SetActive(true);
        f.Step(1);
        Assert.Equal(supported ? new[] { "init game True" } : Array.Empty<string>(), service.Calls);
        // The first placement is not the listener's own and must be ignored; the second triggers
        // the single show. This holds in both rows, as support only decides whether the service is
        // initialised.
        listener.OnAdReady("other");
        listener.OnAdReady("mine");
        Assert.Equal("show mine", service.Calls.Last());
        Assert.Single(service.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        f.Hub.rewardType = 1;
        f.Hub.rewardCant = 50;
        // The flag marks a video as already paid. It is cleared here so that the first finished
        // show can grant, and the second one finds it set.
        ads.rewarded = false;
        listener.OnAdDidFinish("mine", VideoAdListener.ShowResult.Failed);
        listener.OnAdDidFinish("mine", VideoAdListener.ShowResult.Skipped);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        listener.OnAdDidFinish("mine", VideoAdListener.ShowResult.Finished);
        listener.OnAdDidFinish("mine", VideoAdListener.ShowResult.Finished); // one grant per shown video
        Assert.Equal(50, Wallet.Balance(Currency.Gold));
    }

    [Theory]
    [InlineData(true, 1f, true)]   // the hub waits to play on: the game resumes
    [InlineData(false, 0f, true)]  // otherwise it is told to wait, and the time scale stays
    public void The_cancel_routine_resumes_a_waiting_hub_or_marks_it_waiting(bool autoPlay, float scale, bool autoAfter)
    {
        var (f, ads) = Videos();
        f.Hub.autoPlayPostVideo = autoPlay;
        Time.timeScale = 0f;
        // A coroutine runs up to its first yield inside StartCoroutine, so the result is checked
        // without stepping a frame.
        ads.StartCoroutine(ads.CancelReward());
        Assert.Equal((scale, autoAfter), (Time.timeScale, f.Hub.autoPlayPostVideo));
        // The time scale is static, and the second row leaves it at 0.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_primary_services_earned_event_asks_for_a_new_video_and_grants_once()
    {
        var (f, ads) = Videos();
        // No request is made here, so the test sets the pending reward on the hub itself: type 2
        // with an amount of 3 pays three gems, where type 1 above paid gold.
        f.Hub.rewardType = 2;
        f.Hub.rewardCant = 3;
        ads.HandleRewardedAdOpening();
        ads.HandleUserEarnedReward();
        Assert.Equal(3, Wallet.Balance(Currency.Gems));
        Assert.True(ads.rewarded);
        ads.HandleRewardedAdClosed();
        Assert.Equal(1f, Time.timeScale);
    }
}
