namespace Castrovar.Game;

// Stand-in for the daily missions panel until the missions exist: the store's daily check rebuilds it after a reset.
public partial class MissionsExtra : Behaviour
{
    public void StartPanel(bool restart) { }
}
