namespace Castrovar.Game;

// Stand-in for the core missions panel until the missions exist: the store's daily check rebuilds it after a reset.
public partial class MissionsCore : Behaviour
{
    public void StartPanel(bool restart) { }
}
