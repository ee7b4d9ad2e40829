namespace Castrovar.Game;

// Units double their search radius in an invasion.
public partial class Manager
{
    public bool invasion;
}
