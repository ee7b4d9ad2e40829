/*
 * Adds the wonder's fall flag and integer type, which start as false and 0.
 */
namespace Castrovar.Game;

public partial class Wonder : Behaviour
{
    public bool isDead;
    public int type;
}
