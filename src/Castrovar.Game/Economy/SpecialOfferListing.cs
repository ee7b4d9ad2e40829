namespace Castrovar.Game;

/// <summary>Which special offers a special-offer tab strip lists, in display order.</summary>
public static class SpecialOfferListing
{
    /// <summary>Stands in for the special-offer listing rule until the offers exist: no offer is active, so none is kept.</summary>
    public static List<TabData> Keep(IReadOnlyList<TabData> candidates) => new();
}
