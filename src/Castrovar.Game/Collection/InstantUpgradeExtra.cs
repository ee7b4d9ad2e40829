namespace Castrovar.Game;

/// <summary>
/// A page's instant-finish panel: shows the gem price and, on confirm, finishes the page's running upgrade. A
/// confirm after the timer ended, or without the gems, charges nothing and only closes the panel.
/// </summary>
public class InstantUpgradeExtra : Behaviour
{
    public UpgradeUnitExtra? UpgradeParent;
    public int cost;

    protected override void Start() => ShowCost();

    protected override void OnEnable() => ShowCost();

    public void ShowCost()
    {
        var first = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (first is null || first.childCount < 3) return;
        var text = first.GetChild(2).GetComponent<Text>();
        if (text is not null) text.text = NumberText.Of(cost);
    }

    public void Upgrade()
    {
        FreeRewardsControlSc.UpdateAssets();
        if (UpgradeParent is not null)
            Select_Upgrade_Confirm_Extra.FinishNow(UpgradeParent.typeID, UpgradeParent.lastUpgradeID, cost);
        gameObject.SetActive(false);
    }
}
