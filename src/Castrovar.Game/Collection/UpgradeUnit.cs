namespace Castrovar.Game;

/// <summary>
/// The holder of one tower-upgrade tree: every second it reads its tree's timer, marks the node being bought and
/// keeps a countdown over it, and gives its nodes and confirm button the tree's upgradable id. Its instant finish
/// costs 5 gold per level of the node.
/// </summary>
public class UpgradeUnit : Behaviour
{
    [NonSerialized] public DateTime lastDateTimeUpgrade;
    public int lastUpgradeID;
    public string typeID = "";
    public GameObject? InstantUpgradeGems;

    public const float PollSeconds = 1f;
    /// <summary>Gold per level of the node for the instant finish.</summary>
    public const int InstantGoldPerLevel = 5;

    protected override void Start() => InvokeRepeating(nameof(UpdateByTime), 0f, PollSeconds);

    public void UpdateByTime()
    {
        var now = GameClock.Now;
        int target = UpgradeTimers.Target(typeID);
        bool started = UpgradeTimers.TryStart(typeID, now, out var start);
        lastUpgradeID = target;
        if (started) lastDateTimeUpgrade = start;
        bool running = target > 0 && started && UpgradeTimers.Level(typeID) < target && UpgradeTimers.DueAt(start, target) > now;
        foreach (var node in GetComponentsInChildren<Select_Upgrade>(true))
        {
            node.typeID = typeID;
            node.blockedByTime = running && node.index == target;
            if (target > 0 && started) node.lastTimeUpdate = start;
            var block = node.GetComponentInChildren<UpgradeUnitRemainingTime>(true);
            if (node.blockedByTime && block is null) UpgradeUnitRemainingTime.Place(node.transform, typeID);
            else if (block is not null && (!running || target <= 0 || node.index != target)) block.EndBlock();
        }
        foreach (var c in GetComponentsInChildren<Select_Upgrade_Confirm>(true)) c.typeID = typeID;
    }

    /// <summary>Shows the instant-finish panel for 5 gold per level while the tree's timer runs and the gold shown covers it.</summary>
    public void OpenInstantUpgrade()
    {
        int price = InstantGoldPerLevel * lastUpgradeID;
        if (lastUpgradeID <= 0 || ShowNumberStar.currentStar < price || !InstantUpgradeGems) return;
        if (InstantUpgradeGems!.GetComponent<InstantUpgrade>() is not { } panel) return;
        panel.UpgradeParent = this;
        panel.cost = price;
        InstantUpgradeGems.SetActive(true);
        EscapeClose.ForPanel(InstantUpgradeGems, () => InstantUpgradeGems.SetActive(false));
        panel.ShowCost();
    }
}
