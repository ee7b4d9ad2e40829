namespace Castrovar.Game;

/// <summary>
/// The glow of a menu button that lights while a card of the collection can be upgraded (a spare card, the next
/// level affordable at the wallet display's last balance, no timer running) or a booster waits to be opened.
/// Re-checks every 2 s while enabled; the upgrade, card and booster operations also call <see cref="CheckCardAlert"/>.
/// </summary>
public class DeckAlertControl : Behaviour
{
    public GameObject? Glow;
    /// <summary>Unit ids of the four card groups.</summary>
    public List<string> cards1 = new(), cards2 = new(), cards3 = new(), cards4 = new();
    /// <summary>Booster keys to watch ("BoosterBronze" and the like).</summary>
    public List<string> boosters = new();
    public bool cardCheck;
    public bool boosterCheck;
    /// <summary>Price of each level for the units of groups 1 to 4: entry k is the price of the upgrade from level k.</summary>
    public List<int> Costs1 = new(), Costs2 = new(), Costs3 = new(), Costs4 = new();
    /// <summary>Currency of each level's price, shared by the four groups: 0 gold, 1 gems.</summary>
    public List<int> CostsAssets = new();

    public const float PollSeconds = 2f;

    protected override void Start() => CheckCardAlert();

    protected override void OnEnable() => CheckCardAlert();

    public bool CheckUpgradeAvailable1(string nameUnit) => UpgradePossible(nameUnit, Costs1, CostsAssets);
    public bool CheckUpgradeAvailable2(string nameUnit) => UpgradePossible(nameUnit, Costs2, CostsAssets);
    public bool CheckUpgradeAvailable3(string nameUnit) => UpgradePossible(nameUnit, Costs3, CostsAssets);
    public bool CheckUpgradeAvailable4(string nameUnit) => UpgradePossible(nameUnit, Costs4, CostsAssets);

    /// <summary>
    /// Whether unit <paramref name="unit"/> can rise a level now: below "UpgradesMax", its timer free (none, or one
    /// already due), and the wallet display's last balance of the level's currency covering its price. A level
    /// without a price offers nothing.
    /// </summary>
    public static bool UpgradePossible(string unit, IReadOnlyList<int> costs, IReadOnlyList<int> assets)
    {
        int level = UpgradeTimers.Level(unit);
        if (level < 0 || level >= SaveManager.GetInt("UpgradesMax", 0) || level >= costs.Count) return false;
        int price = costs[level];
        int currency = level < assets.Count ? assets[level] : 0;
        if (!TimerFree(unit, level)) return false;
        int balance = currency != 0 ? ShowNumberStar.currentGems : ShowNumberStar.currentStar;
        return balance >= price;
    }

    /// <summary>No target, or a target above the level whose timer is due (even before the completion ran).</summary>
    public static bool TimerFree(string unit, int level)
    {
        int target = UpgradeTimers.Target(unit);
        if (target <= 0) return true;
        if (level >= target) return false;
        var now = GameClock.Now;
        return UpgradeTimers.TryStart(unit, now, out var start) && UpgradeTimers.DueAt(start, target) <= now;
    }

    public void CheckCardAlert()
    {
        CancelInvoke(nameof(CheckCardAlert));
        bool hit = false;
        if (cardCheck)
        {
            var groups = new[] { (cards1, Costs1), (cards2, Costs2), (cards3, Costs3), (cards4, Costs4) };
            foreach (var (units, costs) in groups)
            {
                foreach (var u in units)
                    if (Select_Upgrade_Confirm_Extra.Cards(u) > 0 && UpgradePossible(u, costs, CostsAssets)) { hit = true; break; }
                if (hit) break;
            }
        }
        if (!hit && boosterCheck)
            hit = boosters.Any(b => NumberText.TryParseInt(SaveManager.GetString(b, "0"), out int n) && n > 0);
        if (hit && GetComponent<Button>() is { } button && !button.interactable) hit = false;
        if (Glow) Glow!.SetActive(hit);
        if (isActiveAndEnabled) Invoke(nameof(CheckCardAlert), PollSeconds);
    }
}
