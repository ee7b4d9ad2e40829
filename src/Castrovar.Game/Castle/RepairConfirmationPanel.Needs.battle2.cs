/*
 * Holds the tower whose repair is priced; while null, there is no price.
 */
namespace Castrovar.Game;

public partial class RepairConfirmationPanel : Behaviour
{
    public GameObject? TowerToRepair;
}
