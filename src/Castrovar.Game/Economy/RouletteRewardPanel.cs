namespace Castrovar.Game;

/// <summary>Stand-in for the roulette's reward panel: holds the reward drawn (0 to 5).</summary>
public partial class RouletteRewardPanel : Behaviour
{
    public int type;
}
