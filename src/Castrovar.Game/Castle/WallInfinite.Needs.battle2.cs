/*
 * Holds the wall piece's destroyed flag, a plain public field that starts false.
 */
namespace Castrovar.Game;

public partial class WallInfinite : Behaviour
{
    public bool destroyed;

    public void SetAspects() { }
}
