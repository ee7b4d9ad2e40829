namespace Castrovar.Game;

public partial class NodeTower : Behaviour
{
}
