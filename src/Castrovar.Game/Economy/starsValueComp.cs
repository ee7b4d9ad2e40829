namespace Castrovar.Game;

/// <summary>The gold balance on its label, refreshed every half second; it also keeps <see cref="ShowNumberStar.currentStar"/>.</summary>
public class starsValueComp : Behaviour
{
    public const float Period = 0.5f;

    [NonSerialized] public int currentStar;
    private Text? _label;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        Invoke(nameof(UpdateGold), Period);
    }

    public void UpdateGold()
    {
        currentStar = Wallet.Balance(Currency.Gold);
        ShowNumberStar.currentStar = currentStar;
        BalanceText.Write(_label, currentStar);
        Invoke(nameof(UpdateGold), Period);
    }
}
