namespace Castrovar.Game;

// The rewards service's win streak, which leaving the home castle's battle resets.
public partial class FreeRewardsControlSc : Behaviour
{
    public static FreeRewardsControlSc? _instance;
    [NonSerialized] public int InfiniteVictories;

    public void ResetInfiniteReward() => InfiniteVictories = 0;
}
