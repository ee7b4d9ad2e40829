namespace Castrovar.Game;

/// <summary>A soldier sent out by the barracks ability.</summary>
public class BarrackSoldier : UnitBehaviour
{
}
