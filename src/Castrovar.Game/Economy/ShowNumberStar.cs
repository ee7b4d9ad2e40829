namespace Castrovar.Game;

/// <summary>
/// Keeps the gold and gem balances in statics for the upgrade alerts, every half second. The first copy claims
/// the instance; a later copy leaves it, is not destroyed and refreshes the same statics. The refresh starts with
/// the copy's first frame (Start), not in the frame that shows it: a screen that carries one (the deck screen)
/// wakes hundreds of objects in that frame.
/// </summary>
public class ShowNumberStar : Behaviour
{
    public static ShowNumberStar? _instance;
    public static int currentStar;
    public static int currentGems;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
    }

    protected override void Start() => Invoke(nameof(UpdateValues), starsValueComp.Period);

    public void UpdateValues()
    {
        currentStar = Wallet.Balance(Currency.Gold);
        currentGems = Wallet.Balance(Currency.Gems);
        Invoke(nameof(UpdateValues), starsValueComp.Period);
    }
}
