/*
 * Polls the wallet for the gem balance: Start caches the label and schedules UpdateGems, which
 * then reschedules itself.
 */
namespace Castrovar.Game;

/// <summary>The gem balance on its label, refreshed every half second.</summary>
public class GemValueComp : Behaviour
{
    [NonSerialized] public int currentGems;
    private Text? _label;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        Invoke(nameof(UpdateGems), starsValueComp.Period);
    }

    public void UpdateGems()
    {
        currentGems = Wallet.Balance(Currency.Gems);
        BalanceText.Write(_label, currentGems);
        // Invoke fires only once, so without this call the refresh would stop here.
        Invoke(nameof(UpdateGems), starsValueComp.Period);
    }
}
