namespace Castrovar.Game;

// The deck screen's ways in and back.
public partial class Menu_Manager
{
    /// <summary>The home castle's way into the deck screen (its menu-row button reaches the hub through HubLink, which passes no argument).</summary>
    public void ShowDeckScreen() => ShowSpecialUnits(null);

    /// <summary>After the unit upgrade panel closes, the cards and count tiles read the store again (and poll again).</summary>
    private static void RecheckCollection()
    {
        foreach (var t in FindObjectsOfType<Card_Slot>()) t.checkAvailable();
        foreach (var c in FindObjectsOfType<Special_Unit_Slot>()) c.checkAvailable();
    }
}
