/*
 * Gives ArcherTower a parameterless repair call whose body is empty.
 */
namespace Castrovar.Game;

public partial class ArcherTower : Behaviour
{
    public void MakeRepair() { }
}
