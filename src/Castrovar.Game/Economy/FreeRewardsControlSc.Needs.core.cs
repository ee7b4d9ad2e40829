namespace Castrovar.Game;

// Leaving the home castle's battle resets its win streak.
public partial class FreeRewardsControlSc
{
    public void ResetInfiniteReward() => InfiniteVictories = 0;
}
