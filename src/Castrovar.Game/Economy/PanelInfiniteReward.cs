namespace Castrovar.Game;

/// <summary>The win-streak panel.</summary>
public partial class PanelInfiniteReward : Behaviour
{
    public int cantWavesTo;
    public int cantLevelsBonus = 8;
}
