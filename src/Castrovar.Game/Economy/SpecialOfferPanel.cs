namespace Castrovar.Game;

/// <summary>Stand-in for the special-offer panel's component: holds the offer id the hub opens.</summary>
public partial class SpecialOfferPanel : Behaviour
{
    public int IDPanel;
}
