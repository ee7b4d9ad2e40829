namespace Castrovar.Game;

/// <summary>
/// The confirm button of a tower-upgrade tree: buys the chosen node on a timer for gold. The purchase checks again at
/// the tap that the node is still the open one, that no timer of the tree runs and that the gold covers the price,
/// so a stale binding or a second tap pays nothing.
/// </summary>
public class Select_Upgrade_Confirm : Behaviour
{
    public int index;
    public new string name = "";
    [NonSerialized] public List<Select_Upgrade> upgrades = new();
    public int cost;
    public string typeID = "";

    public void UpgradeProperties(int cost, int index, string name, List<Select_Upgrade> upgrades)
    {
        UpgradeDescription(cost, index, name, upgrades);
        if (GetComponent<Button>() is { } b) b.interactable = true;
    }

    public void UpgradeDescription(int cost, int index, string name, List<Select_Upgrade> upgrades)
    {
        this.cost = cost;
        this.index = index;
        this.name = name;
        this.upgrades = upgrades;
    }

    /// <summary>Hides the panel three levels up (the tree) and opens the not-enough-gold panel.</summary>
    public void OpenBlockUpgrade()
    {
        Menu_Manager.HideForNotEnough(transform.parent?.parent?.parent?.gameObject);
        FindObjectOfType<Menu_Manager>()?.OpenNoGems();
    }

    /// <summary>
    /// Whether node <see cref="index"/> may be bought now: it is the tree's open node, no timer of the tree is pending,
    /// the tree has not already reached it, and the gold covers the price.
    /// </summary>
    public bool CanStart()
    {
        if (typeID.Length == 0 || name.Length == 0 || index < 1 || index > Select_Upgrade.Nodes || cost < 0) return false;
        if (!Select_Upgrade.IsOpen(name, index)) return false;
        int level = UpgradeTimers.Level(typeID);
        if (UpgradeTimers.Target(typeID) > level || level >= index) return false;
        return Wallet.Balance(Currency.Gold) >= cost;
    }

    public void TruelyUpgrade()
    {
        SoundTower._instance?.Upgrade();
        FreeRewardsControlSc.UpdateAssets();
        if (!CanStart() || !Wallet.TryPay(Currency.Gold, cost))
        {
            Log.Info("Tree purchase: " + typeID + " node " + NumberText.Of(index) + " refused");
            return;
        }
        UpgradeTimers.Begin(typeID, index, GameClock.Now);
        FreeRewardsControlSc.UpdateAssets();
        foreach (var n in FindObjectsOfType<Select_Upgrade>()) n.Check();
        foreach (var h in FindObjectsOfType<UpgradeUnit>()) h.UpdateByTime();
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }
}
