namespace Castrovar.Game;

// The mission panels that the store's daily check rebuilds after a reset; the economy screens fill them in.

public partial class MissionsCore : Behaviour
{
    public void StartPanel(bool restart) { }
}

public partial class MissionsExtra : Behaviour
{
    public void StartPanel(bool restart) { }
}
