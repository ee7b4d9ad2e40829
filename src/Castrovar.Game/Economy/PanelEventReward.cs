namespace Castrovar.Game;

/// <summary>The boss-event reward panel.</summary>
public partial class PanelEventReward : Behaviour
{
    public int cantWavesTo;
    public int cantLevelsBonus = 7;
}
