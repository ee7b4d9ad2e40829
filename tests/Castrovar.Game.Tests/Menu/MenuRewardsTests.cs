/*
 * Checks the hub's rewards for videos, rating, following and ads, and the rule for which web
 * addresses may be opened. The reward tests create a fixture, set a level or balance in
 * SaveManager, call the hub and read back the store and the buttons. Two static hooks stand in for
 * outside services: RewardedVideo.Available says whether a video can be shown, and
 * WebLink.Launcher receives the address to open. Tests that set the launcher clear it in a finally
 * block.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Menu;

public class MenuRewardsTests
{
    /// <summary>
    /// The caption must be the button's first child, since it is looked up by position and not by
    /// name.
    /// </summary>
    private static string Label(GameObject button) => button.transform.GetChild(0).GetComponent<Text>()!.text;

    [Theory]
    [InlineData(5, 0, 0)] // below level 6: no offer
    [InlineData(20, 100, 100)] // 4 × 20 is no more than 100
    [InlineData(30, 100, 119)]
    public void The_video_reward_is_offered_from_level_6_for_100_to_just_under_four_times_the_level(int level, int min, int max)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            // A new fixture for each seed, because a button that is already shown keeps its old
            // label and would not match a new amount.
            var f = MenuFixture.Create();
            RewardedVideo.Available = () => true;
            Random.InitState(seed);
            SaveManager.SetInt("InfiniteLevel", level);
            f.Hub.videoxReward = 0;
            f.Hub.EnableVideoXRewardButton();
            var button = f.Hub.videoXRewardButton!;
            // A min of 0 stands for no offer; the return also skips the checks on seen, which
            // would be empty.
            if (min == 0)
            {
                Assert.False(button.activeSelf);
                return;
            }
            Assert.True(button.activeSelf);
            Assert.InRange(f.Hub.videoxReward, min, max);
            Assert.Equal(f.Hub.videoxReward.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(button));
            seen.Add(f.Hub.videoxReward);
        }
        // Both ends must turn up within the 200 seeds. At level 30 the upper bound 4 × 30 is
        // exclusive, so the largest amount is 119; at level 20 the bound is only 80 and the amount
        // stays 100.
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
    }

    [Fact]
    public void The_video_button_asks_for_a_video_for_its_gold_and_goes_away_at_once()
    {
        var f = MenuFixture.Create();
        RewardedVideo.Available = () => true;
        SaveManager.SetInt("InfiniteLevel", 30);
        f.Hub.EnableVideoXRewardButton();
        // Read before the tap, so that the request is compared with the amount that was on offer.
        int gold = f.Hub.videoxReward;
        f.Hub.VideoxReward();
        Assert.Equal((1, gold), (f.Hub.rewardType, f.Hub.rewardCant));
        Assert.Equal(0, SaveManager.GetInt("StarFree", 0)); // no video service: nothing is paid
        Assert.False(f.Hub.videoXRewardButton!.activeSelf);
        // No frame is stepped in between, so the fader must be at 0 directly after the call and
        // not fade out over time.
        Assert.Equal(0f, f.Hub.videoXRewardButton.GetComponent<UIFader>()!.Alpha);
    }

    [Fact]
    public void Without_a_video_to_show_the_video_reward_is_not_offered()
    {
        var f = MenuFixture.Create();
        // Level 30 would bring an offer, so only the missing video holds it back.
        SaveManager.SetInt("InfiniteLevel", 30);
        f.Hub.EnableVideoXRewardButton();
        Assert.False(f.Hub.videoXRewardButton!.activeSelf);
    }

    [Fact]
    public void Enabling_a_shown_reward_button_keeps_its_label()
    {
        var f = MenuFixture.Create();
        f.Hub.EnableRateButton();
        Assert.Equal("500", Label(f.Hub.rateButton!));
        // The label is written when the button goes from hidden to shown; the second call finds it
        // shown and ignores the 900.
        f.Hub.rateReward = 900;
        f.Hub.EnableRateButton();
        Assert.Equal("500", Label(f.Hub.rateButton!));
    }

    [Theory]
    [InlineData(Menu_Manager.RatePaidKey)]
    [InlineData(Menu_Manager.FollowPaidKey)]
    public void Rate_and_follow_pay_once_while_their_key_reads_0(string key)
    {
        var f = MenuFixture.Create();
        f.Hub.urlIGProfile = "https://castrovar.example/follow";
        var opened = new List<string>();
        WebLink.Launcher = opened.Add;
        try
        {
            // Both rewards follow the same rule under separate keys: the first call pays 500 and
            // sets the key to 1, the second pays nothing.
            Action pay = key == Menu_Manager.RatePaidKey ? f.Hub.OpenRateUrl : f.Hub.OpenIGProfile;
            pay();
            pay();
            Assert.Equal(500, SaveManager.GetInt("StarFree", 0));
            Assert.Equal(1, SaveManager.GetInt(key, 0));
            // Following opens the profile on both calls, paid or not, while the rate operation
            // opens no address.
            Assert.Equal(key == Menu_Manager.FollowPaidKey ? 2 : 0, opened.Count);
        }
        finally
        {
            WebLink.Launcher = null;
        }
    }

    [Fact]
    public void Ad_rewards_add_to_the_earned_keys_and_stop_at_the_largest_integer()
    {
        var f = MenuFixture.Create();
        f.Hub.UpdateGems(120);
        f.Hub.UpdateGems2(15);
        Assert.Equal((120, 15), (SaveManager.GetInt("StarFree", 0), SaveManager.GetInt("GemFree", 0)));
        // Adding 50 to a balance 10 below the limit would wrap to a negative number, so the sum
        // has to be capped.
        SaveManager.SetInt("StarFree", int.MaxValue - 10);
        f.Hub.UpdateGems(50);
        Assert.Equal(int.MaxValue, SaveManager.GetInt("StarFree", 0));
    }

    /// <summary>
    /// The scheme is matched without regard to case, and an address with a space, a line break or a
    /// leading dash is refused even though it contains https.
    /// </summary>
    [Theory]
    [InlineData("https://castrovar.example/follow", true)]
    [InlineData("http://castrovar.example", true)]
    [InlineData("HTTPS://castrovar.example/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("castrovar.example", false)]
    [InlineData("https://castrovar.example/a b", false)]
    [InlineData("https://castrovar.example/\n--flag", false)]
    [InlineData("-https://castrovar.example", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opens)
    {
        var opened = new List<string>();
        WebLink.Launcher = opened.Add;
        try
        {
            Assert.Equal(opens, WebLink.Open(url));
            // An accepted address reaches the launcher once and unchanged, capitals included; a
            // refused one never reaches it.
            Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), opened);
        }
        finally
        {
            WebLink.Launcher = null;
        }
    }
}
