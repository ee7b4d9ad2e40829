namespace Castrovar.Game;

// The upgrade widgets that the store's upgrade check refreshes by type; the collection screens fill them in.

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

public partial class Select_Upgrade_Extra : Behaviour
{
    /// <summary>The upgradable's name (its unit id, or "City" + city id).</summary>
    public new string name = "";
    public int index_;
    public bool blockedByTime;

    public void Check() { }
}

public partial class DeckAlertControl : Behaviour
{
    public void CheckCardAlert() { }
}

public partial class Special_Unit_Slot : Behaviour
{
    public void checkAvailable() { }
}
