namespace Castrovar.Game;

/// <summary>Stand-in for a deck screen's slot button: the slot purchase asks every one to show its slot again.</summary>
public partial class Slot_Button : Behaviour
{
    public void changeUnit() { }
}
