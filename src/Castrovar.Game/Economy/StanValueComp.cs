/*
 * Polls the wallet into a label: Start caches the Text and schedules UpdateGold, which then
 * re-schedules itself after each write.
 */
namespace Castrovar.Game;

/// <summary>The salesman-coin balance on its label, refreshed every half second.</summary>
public class StanValueComp : Behaviour
{
    [NonSerialized] public int currentStar;
    private Text? _label;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        // Nothing is written here until one period has passed; currentStar stays 0 meanwhile.
        Invoke(nameof(UpdateGold), starsValueComp.Period);
    }

    public void UpdateGold()
    {
        currentStar = Wallet.Balance(Currency.SalesmanCoins);
        BalanceText.Write(_label, currentStar);
        Invoke(nameof(UpdateGold), starsValueComp.Period);
    }
}
