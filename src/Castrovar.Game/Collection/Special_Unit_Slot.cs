namespace Castrovar.Game;

// Stand-in for a deck screen slot until the deck screen exists: the store's upgrade check refreshes it by type.
public partial class Special_Unit_Slot : Behaviour
{
    public void checkAvailable() { }
}
