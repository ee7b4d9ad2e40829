/*
 * Declares a click method whose empty body plays nothing.
 */
namespace Castrovar.Game;

public partial class SoundTower
{

    public void Click() { }
}
