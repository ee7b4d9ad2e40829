namespace Castrovar.Game;

/// <summary>
/// The confirm button of an upgrade page: starts the timed upgrade of <see cref="typeID"/> to level
/// <see cref="index"/> for <see cref="cost"/>, or finishes a running one at once for a tenth of it in gems.
/// Every paying action checks again at the tap what the page saw when it bound the button, so a stale binding or a
/// second tap pays nothing.
/// </summary>
public class Select_Upgrade_Confirm_Extra : Behaviour
{
    public int index;
    public new string name = "";
    public List<Select_Upgrade_Extra> upgrades = new();
    public int cost;
    /// <summary>Currency of the price: 0 gold, 1 gems.</summary>
    public int costAsset;
    public string typeID = "";
    public GameObject? parentO;
    public Sprite? enabledSpr1, enabledSpr2;
    /// <summary>Starting the upgrade uses one card of the id.</summary>
    public bool card = true;
    /// <summary>The key of the highest level the id may reach.</summary>
    public string upgradesMaxKey = "UpgradesMax";

    private Currency PriceCurrency => costAsset == 1 ? Currency.Gems : Currency.Gold;

    public static string CardKey(string id) => id + "Card";

    /// <summary>The id's card count (decimal text); missing or malformed reads as 0.</summary>
    public static int Cards(string id) =>
        NumberText.TryParseInt(SaveManager.GetString(CardKey(id), "0"), out int n) && n > 0 ? n : 0;

    /// <summary>
    /// Whether the upgrade may start now: no timer of the id is pending, the level is one below the target and the
    /// target within the maximum, the card is there (when one is used), the balance covers the price.
    /// </summary>
    public bool CanStart()
    {
        if (typeID.Length == 0 || index < 1 || cost < 0) return false;
        if (UpgradeTimers.Target(typeID) > UpgradeTimers.Level(typeID)) return false;
        if (UpgradeTimers.Level(typeID) != index - 1) return false;
        if (index > SaveManager.GetInt(upgradesMaxKey, 0)) return false;
        if (card && Cards(typeID) < 1) return false;
        return Wallet.Balance(PriceCurrency) >= cost;
    }

    /// <summary>Starts the timed upgrade when <see cref="CanStart"/> holds; otherwise nothing is paid or written.</summary>
    public void TruelyUpgrade()
    {
        SoundTower._instance?.Upgrade();
        FreeRewardsControlSc.UpdateAssets();
        if (!CanStart() || !Wallet.TryPay(PriceCurrency, cost))
        {
            Log.Info("TruelyUpgrade: " + typeID + " to " + NumberText.Of(index) + " refused");
            return;
        }
        UpgradeTimers.Begin(typeID, index, GameClock.Now);
        FreeRewardsControlSc.UpdateAssets();
        if (card) SaveManager.SetString(CardKey(typeID), NumberText.Of(Cards(typeID) - 1));
        RefreshViews();
    }

    /// <summary>
    /// Finishes the running upgrade at once for its gem price, when the timer to <see cref="index"/> still runs and
    /// the gem balance covers the price; otherwise nothing is charged.
    /// </summary>
    public void OpenAccelConfirmation()
    {
        FreeRewardsControlSc.UpdateAssets();
        if (!FinishNow(typeID, index, UpgradeTimers.InstantPrice(cost))) return;
        SoundTower._instance?.InstantUpgrade();
    }

    /// <summary>
    /// The instant finish shared by the page button and the page's panel: pays <paramref name="gems"/> and completes,
    /// only while the id's timer to <paramref name="target"/> still runs (not yet due) and the gems cover the price.
    /// </summary>
    public static bool FinishNow(string id, int target, int gems)
    {
        if (id.Length == 0 || target < 1 || gems < 0) return false;
        if (UpgradeTimers.Target(id) != target || !UpgradeTimers.Running(id, GameClock.Now))
        {
            Log.Info("Instant finish: no running upgrade of " + id + " to " + NumberText.Of(target));
            return false;
        }
        if (!Wallet.TryPay(Currency.Gems, gems)) return false;
        FreeRewardsControlSc.UpdateAssets();
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.TrulyUpgradeExtra(target, id);
        else SaveManager.CompleteUpgrade(target, id);
        return true;
    }

    public void OpenBlockUpgrade1() { Menu_Manager.HideForNotEnough(parentO); FindObjectOfType<Menu_Manager>()?.OpenNoGems(); }

    public void OpenBlockUpgrade2() { Menu_Manager.HideForNotEnough(parentO); FindObjectOfType<Menu_Manager>()?.OpenNoCard(); }

    public void OpenBlockUpgrade3() { Menu_Manager.HideForNotEnough(parentO); FindObjectOfType<Menu_Manager>()?.OpenNoGems2(); }

    /// <summary>Stores what the button offers and enables it.</summary>
    public void UpgradeProperties(int cost, int index, string name, int asset)
    {
        UpgradeDescription(cost, index, name, asset);
        if (GetComponent<Button>() is { } b) b.interactable = true;
    }

    /// <summary>Stores what the button offers without enabling it.</summary>
    public void UpgradeDescription(int cost, int index, string name, int asset)
    {
        this.cost = cost;
        this.index = index;
        this.name = name;
        costAsset = asset;
    }

    private static void RefreshViews()
    {
        foreach (var c in FindObjectsOfType<Select_Upgrade_Extra>()) c.Check();
        foreach (var s in FindObjectsOfType<Special_Unit_Slot>()) s.checkAvailable();
        foreach (var a in FindObjectsOfType<DeckAlertControl>()) a.CheckCardAlert();
    }
}
