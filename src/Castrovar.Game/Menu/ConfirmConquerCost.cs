namespace Castrovar.Game;

/// <summary>
/// The conquest confirmation: shows the tapped city's price with its currency's icon; the confirm button pays it
/// and starts the conquest. The balance is tested again when paying, and a second press pays nothing.
/// </summary>
[Required(nameof(costText))]
public class ConfirmConquerCost : Behaviour
{
    public LevelCity? CityParent;
    public Text? costText;
    public Image? costImg;
    /// <summary>Indexed by the price's currency: 0 gold, 1 gems.</summary>
    public List<Sprite> costImgs = new();

    // ---- run-time state ----
    [NonSerialized] private bool _paid;

    protected override void OnEnable()
    {
        _paid = false;
        Show();
    }

    protected override void Start() => Show();

    public void Show()
    {
        if (CityParent is null) return;
        if (costText is not null) costText.text = NumberText.Of(CityParent.ConquerCost);
        int i = CityParent.ConquerCostType;
        if (costImg is not null && i >= 0 && i < costImgs.Count) costImg.sprite = costImgs[i];
    }

    /// <summary>The confirm button: pays the price and loads the city's conquest; a short balance opens the not-enough panel.</summary>
    public void PayCost()
    {
        if (_paid || CityParent is null) return;
        var currency = CityParent.ConquerCostType == 1 ? Currency.Gems : Currency.Gold;
        var hub = FindObjectOfType<Menu_Manager>();
        if (!Wallet.TryPay(currency, CityParent.ConquerCost))
        {
            hub?.HideCostCity();
            if (currency == Currency.Gems) hub?.OpenNoGems2();
            else hub?.OpenNoGems();
            return;
        }
        _paid = true;
        SoundTower._instance?.Upgrade();
        FreeRewardsControlSc.UpdateAssets();
        LoadLevel();
    }

    public void LoadLevel()
    {
        if (CityParent is null) return;
        CityParent.click = true;
        LevelCity.StartConquest(CityParent.indexLV);
    }
}
