namespace Castrovar.Game;

// Stand-in for the deck screen's card badge until the deck screen exists: the store's upgrade check refreshes it by type.
public partial class DeckAlertControl : Behaviour
{
    public void CheckCardAlert() { }
}
