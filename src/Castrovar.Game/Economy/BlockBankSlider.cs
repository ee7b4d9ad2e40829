namespace Castrovar.Game;

/// <summary>
/// The bank's unlock: locked until a run computes an income of at least one gem and the home castle reaches
/// <see cref="levelBlock"/>; then "StartBank" is 1 for good. Checked at start and every 5 s; a button on the same
/// object is interactable exactly while the bank is unlocked.
/// </summary>
public partial class BlockBankSlider : Behaviour
{
    public const float Period = 5f;

    public int levelBlock = 11;
    public bool enable;

    protected override void Start()
    {
        enable = SaveManager.GetInt(GemBank.UnlockedKey, 0) > 0;
        InvokeRepeating(nameof(Check), 0f, Period);
    }

    public void Check()
    {
        if (enable)
        {
            SetButton();
            CancelInvoke(nameof(Check));
            return;
        }
        if (FreeRewardsControlSc.starsReward > 0 && SaveManager.GetInt("InfiniteLevel", 0) >= levelBlock)
        {
            SaveManager.SetInt(GemBank.UnlockedKey, 1);
            enable = true;
        }
        SetButton();
    }

    private void SetButton()
    {
        if (GetComponent<Button>() is { } b) b.interactable = SaveManager.GetInt(GemBank.UnlockedKey, 0) == 1;
    }
}
