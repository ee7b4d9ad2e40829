namespace Castrovar.Game;

/// <summary>A filler cell of the collection grid, laid out after the locked cards; it has no behaviour.</summary>
public class Special_Unit_Empty : Behaviour
{
}
