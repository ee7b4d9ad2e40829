/*
 * Finds the gate by scene search; door stays null until StartWave or a caller sets it.
 */
namespace Castrovar.Game;

public partial class SliderFillGateHealth : Behaviour
{
    public Door? door;

    public void StartWave() { door = FindObjectOfType<Door>(); }
}
