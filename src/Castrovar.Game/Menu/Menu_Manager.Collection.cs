namespace Castrovar.Game;

// The home castle's way into the deck screen: its menu-row button reaches the hub through HubLink, which passes no argument.
public partial class Menu_Manager
{
    public void ShowDeckScreen() => ShowSpecialUnits(null);
}
