namespace Castrovar.Game;

/// <summary>The rewards service: wallet figures and win streaks for the run.</summary>
public partial class FreeRewardsControlSc : Behaviour
{
    public static FreeRewardsControlSc? _instance;

    /// <summary>Gold, gem and salesman-coin balances as last computed.</summary>
    public static int cantAssets, cantAssets2, cantAssets3;

    public int InfiniteVictories;
    public int MultiplayerVictories;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
    }

    public void SetLastReward() { }
}
