namespace Castrovar.Game;

/// <summary>A boss-event button of the home castle.</summary>
public partial class EventBtn : Behaviour
{
    public int EventID;
}
