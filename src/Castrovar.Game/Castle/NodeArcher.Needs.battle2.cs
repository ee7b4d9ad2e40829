/*
 * Gives NodeArcher a MakeRepair that does nothing when called.
 */
namespace Castrovar.Game;

public partial class NodeArcher : Behaviour
{
    public void MakeRepair() { }
}
