namespace Castrovar.Game;

// Stand-in for the small card-count tile until the deck screen has it: the card draws refresh it by type.
public partial class Card_Slot : Behaviour
{
    public void checkAvailable() { }
}
