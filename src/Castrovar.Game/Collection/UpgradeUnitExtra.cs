namespace Castrovar.Game;

// Stand-in for the upgrade page widget until the upgrade pages exist: the store's upgrade check refreshes it by type.
public partial class UpgradeUnitExtra : Behaviour
{
    /// <summary>The city of a city page ("2-7"); empty on other pages.</summary>
    public string idCity = "";

    /// <summary>The page's upgradable id and the target level it last read.</summary>
    public string typeID = "";
    public int lastUpgradeID;
    /// <summary>The page's prices, by the level they are paid from.</summary>
    public List<int> Costs = new();

    public void Check() { }
}
