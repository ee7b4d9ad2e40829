namespace Castrovar.Game;

// What the castle repair panels use of the menu hub.
public partial class Menu_Manager : Behaviour
{
    /// <summary>The castle's power rating (the castle repair price).</summary>
    public int GetCastlePower() => 0;

    /// <summary>Shows the not-enough-gold panel.</summary>
    public void OpenNoGems() { }
}
