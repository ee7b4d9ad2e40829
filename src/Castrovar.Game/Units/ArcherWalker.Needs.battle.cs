namespace Castrovar.Game;

// Ground enemies tell this unit class apart when they choose a target.
public partial class ArcherWalker : Behaviour
{
}
