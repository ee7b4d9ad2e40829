namespace Castrovar.Game;

/// <summary>The rewards service: wallet figures and win streaks for the run.</summary>
public partial class FreeRewardsControlSc : Behaviour
{
    public static FreeRewardsControlSc? _instance;

    /// <summary>Gold, gem and salesman-coin balances as last computed by <see cref="UpdateAssets"/>.</summary>
    public static int cantAssets, cantAssets2, cantAssets3;

    /// <summary>Gems waiting in the gem bank ("GemBank") as last computed.</summary>
    public static int cantAssets2Bank;

    /// <summary>Raised at the first start and by the come-back reward panel; nothing reads it.</summary>
    public static bool rewardComeback;

    /// <summary>The bank reward in gold that the reward panel pays and a video can pay again (scene data).</summary>
    public int LastReward;
    public int InfiniteVictories;
    public int MultiplayerVictories;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
    }

    public void SetLastReward() { }

    /// <summary>Leaving the home castle's battle resets its win streak.</summary>
    public void ResetInfiniteReward() => InfiniteVictories = 0;

    /// <summary>Refreshes the balance snapshots from the wallet keys and the bank.</summary>
    public static void UpdateAssets()
    {
        cantAssets = Wallet.Balance(Currency.Gold);
        cantAssets2 = Wallet.Balance(Currency.Gems);
        cantAssets3 = Wallet.Balance(Currency.SalesmanCoins);
        cantAssets2Bank = SaveManager.GetInt("GemBank", 0);
    }
}
