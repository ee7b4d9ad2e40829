namespace Castrovar.Game;

/// <summary>Stand-in for the special-offer panel's component: holds the offer id the hub opens and the offers it can show.</summary>
public partial class SpecialOfferPanel : Behaviour
{
    public int IDPanel;
    public string[] IDPanels = Array.Empty<string>();
    public string[] SpecialOffersPanelConditions = Array.Empty<string>();
}
