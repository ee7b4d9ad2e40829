namespace Castrovar.Game;

/// <summary>
/// The bank's unlock: locked until a run computes an income of at least one gem and the home castle reaches
/// <see cref="levelBlock"/>; then "StartBank" is 1 for good. Checked at start and every 5 s; a button on the same
/// object is interactable exactly while the bank is unlocked, and the locked look (<see cref="lockedLook"/>: a cover
/// with the level that opens the bank, <see cref="lockedText"/>) shows exactly while it is locked.
/// </summary>
public class BlockBankSlider : Behaviour
{
    public const float Period = 5f;

    public const string LockedTextKey = "BankLockedAt";

    public int levelBlock = 11;
    public bool enable;
    /// <summary>Drawn over the bank while it is locked, so that nothing of it looks live.</summary>
    public GameObject? lockedLook;
    public Text? lockedText;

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
        bool open = SaveManager.GetInt(GemBank.UnlockedKey, 0) == 1;
        if (GetComponent<Button>() is { } b) b.interactable = open;
        if (lockedLook is not null && !lockedLook.IsDestroyed && lockedLook.activeSelf == open) lockedLook.SetActive(!open);
        if (!open && lockedText is not null && !lockedText.IsDestroyed)
            lockedText.text = ((LocalizationManager.instance?.GetLocalizedValue(LockedTextKey) ?? "Unlocks at level") + " " + NumberText.Of(levelBlock))
                .ToUpper(System.Globalization.CultureInfo.CurrentCulture);
    }
}
