namespace Castrovar.Game;

/// <summary>
/// The tower tree's instant-finish panel: shows the gold price and, on confirm, finishes its tree's running purchase.
/// A confirm after the timer ended, or without the gold, charges nothing and only closes the panel.
/// </summary>
public class InstantUpgrade : Behaviour
{
    public UpgradeUnit? UpgradeParent;
    public int cost;

    protected override void Start() => ShowCost();

    protected override void OnEnable() => ShowCost();

    /// <summary>Writes the price into the fifth child of the first child.</summary>
    public void ShowCost()
    {
        var first = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (first is null || first.childCount < 5) return;
        if (first.GetChild(4).GetComponent<Text>() is { } text) text.text = NumberText.Of(cost);
    }

    public void Upgrade()
    {
        FreeRewardsControlSc.UpdateAssets();
        if (UpgradeParent is { } holder) FinishNow(holder.typeID, holder.lastUpgradeID, cost);
        gameObject.SetActive(false);
    }

    /// <summary>Pays <paramref name="gold"/> and completes, only while the tree's timer to <paramref name="target"/> runs and the gold covers it.</summary>
    public static bool FinishNow(string id, int target, int gold)
    {
        if (id.Length == 0 || target < 1 || gold < 0) return false;
        if (!UpgradeTimers.Running(id, GameClock.Now) || UpgradeTimers.Target(id) != target)
        {
            Log.Info("Tree instant finish: no running purchase of " + id + " node " + NumberText.Of(target));
            return false;
        }
        if (!Wallet.TryPay(Currency.Gold, gold)) return false;
        FreeRewardsControlSc.UpdateAssets();
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.TrulyUpgradeExtra(target, id);
        else SaveManager.CompleteUpgrade(target, id);
        SoundTower._instance?.InstantUpgrade();
        return true;
    }
}
