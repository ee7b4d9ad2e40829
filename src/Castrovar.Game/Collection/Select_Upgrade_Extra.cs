namespace Castrovar.Game;

// Stand-in for the upgrade button of a page until the upgrade pages exist: the store's upgrade check refreshes it by type.
public partial class Select_Upgrade_Extra : Behaviour
{
    /// <summary>The upgradable's name (its unit id, or "City" + city id).</summary>
    public new string name = "";
    public int index_;
    public bool blockedByTime;

    public void Check() { }
}
