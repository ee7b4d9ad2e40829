namespace Castrovar.Game;

/// <summary>
/// The salesman-coin snapshot (<see cref="FreeRewardsControlSc.cantAssets3"/>) on a rich-text label, every second
/// while shown. It shows what the last snapshot refresh saw, not the store itself.
/// </summary>
public class CantSalesmanAssets : Behaviour
{
    public const float Period = 1f;

    public Text? text;

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        InvokeRepeating(nameof(UpdateSalesmanAssets), Period, Period);
        UpdateSalesmanAssets();
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateSalesmanAssets));

    public void UpdateSalesmanAssets() => BalanceText.Write(text, FreeRewardsControlSc.cantAssets3);
}
