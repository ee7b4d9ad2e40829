using System.Globalization;

namespace Castrovar.Game;

// The home castle's reward buttons (rate the game, follow the social page, watch a video for gold) and the
// wallet additions of the ad rewards. The battle hub shows and hides the buttons after each level won.
public partial class Menu_Manager
{
    public const string RatePaidKey = "ShowRateByReward", FollowPaidKey = "ShowIGFollowByReward";
    /// <summary>The video-reward button is offered from this home-castle level on.</summary>
    public const int VideoRewardFirstLevel = 6;
    public const int VideoRewardMin = 100;

    public void EnableRateButton() => ShowRewardButton(rateButton, rateReward);
    public void DisableRateButton() => HideRewardButton(rateButton);
    public void EnableFollowIGButton() => ShowRewardButton(igButton, igFollowReward);
    public void DisableFollowIGButton() => HideRewardButton(igButton);

    /// <summary>
    /// From level 6 on, offers a video for a fresh amount of gold: at least 100 and below 4 × the level
    /// (100 while 4 × the level is 100 or less). Without a video to show, no offer is made.
    /// </summary>
    public void EnableVideoXRewardButton()
    {
        if (!videoXRewardButton || videoXRewardButton!.activeSelf || !RewardedVideo.Available()) return;
        int level = SaveManager.GetInt("InfiniteLevel", 1);
        if (level < VideoRewardFirstLevel) return;
        videoxReward = Random.Range(VideoRewardMin, Math.Max(VideoRewardMin, 4 * level));
        SetRewardLabel(videoXRewardButton, videoxReward);
        FadeIn(videoXRewardButton);
    }

    public void DisableVideoXRewardButton()
    {
        if (!videoXRewardButton || !videoXRewardButton!.activeSelf) return;
        videoXRewardButton.SetActive(false);
        videoXRewardButton.GetComponent<UIFader>()?.ResetComponent();
    }

    /// <summary>The rate button: pays <see cref="rateReward"/> gold the first time only (this version asks for no review).</summary>
    public void OpenRateUrl()
    {
        PayOnce(RatePaidKey, rateReward);
        DisableRateButton();
    }

    /// <summary>The follow button: opens the social profile and pays <see cref="igFollowReward"/> gold the first time only.</summary>
    public void OpenIGProfile()
    {
        WebLink.Open(urlIGProfile);
        PayOnce(FollowPaidKey, igFollowReward);
        DisableFollowIGButton();
    }

    public void VideoxReward()
    {
        IAPManager.GetFreeCoin2(videoxReward);
        DisableVideoXRewardButton();
    }

    /// <summary>Adds gold (an ad reward).</summary>
    public void UpdateGems(int _value)
    {
        Wallet.Earn(Currency.Gold, _value);
        Manager._instance?.UpdateAssets();
    }

    /// <summary>Adds gems (an ad reward).</summary>
    public void UpdateGems2(int _value)
    {
        Wallet.Earn(Currency.Gems, _value);
        Manager._instance?.UpdateAssets();
    }

    /// <summary>
    /// A video that resets the battle's deploy cards when it pays, in the watch panel the other video offers use; then
    /// the game runs on (<paramref name="boom"/>), or the battle's reward offer closes (before the video starts, so the
    /// game stays paused while it plays, as for every other video).
    /// </summary>
    public void GetFreeCoin(bool boom)
    {
        var hub = FindObjectOfType<Menu_Manager>() ?? this;
        hub.rewardType = 5;
        if (!boom) Manager._instance?.CloseReward();
        RewardedVideo.Show();
        if (boom) TimeOne();
    }

    /// <summary>The gold reward panel: it pays the bank's last reward once for this opening.</summary>
    public void OpenRewardPanel()
    {
        if (PanelOrLog(rewardPanelInit, nameof(rewardPanelInit)) is not { } panel) return;
        FadeIn(panel);
        HideHeadsUp(panel, HeadsUp.Map);
        Opened(panel, CloseRewardPanel);
        panel.GetComponentInChildren<PanelReward>(true)?.Pay();
    }

    public void CloseRewardPanel()
    {
        if (!rewardPanelInit) return;
        ShowHeadsUp(rewardPanelInit, HeadsUp.Map);
        FadeOut(rewardPanelInit);
        rewardPanelInit!.GetComponentInChildren<PanelReward>(true)?.Closed();
        FreeRewardsControlSc.rewardComeback = true;
        TimeOne();
    }

    /// <summary>A video that pays the bank's last reward again, then the reward panel closes.</summary>
    public void DuplicateStartBankReward()
    {
        IAPManager.DuplicateStartBankReward();
        CloseRewardPanel();
    }

    private static void PayOnce(string paidKey, int gold)
    {
        if (SaveManager.GetInt(paidKey, 0) != 0) return;
        SaveManager.SetInt(paidKey, 1);
        Wallet.Earn(Currency.Gold, gold);
        Manager._instance?.UpdateAssets();
    }

    private static void ShowRewardButton(GameObject? button, int amount)
    {
        if (!button || button!.activeSelf) return;
        SetRewardLabel(button, amount);
        FadeIn(button);
    }

    private static void HideRewardButton(GameObject? button)
    {
        if (button && button!.activeSelf) FadeOut(button);
    }

    /// <summary>The amount goes into the label of the button's first child.</summary>
    private static void SetRewardLabel(GameObject button, int amount)
    {
        if (button.transform.childCount == 0) return;
        var label = button.transform.GetChild(0).GetComponent<Text>();
        if (label is not null) label.text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
