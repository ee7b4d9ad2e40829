namespace Castrovar.Game;

// Stand-in for the deck screen's collection grid until it exists: the card draws refresh it by type.
public partial class UnitsYouOwn : Behaviour
{
    public void checkAvailable() { }
}
