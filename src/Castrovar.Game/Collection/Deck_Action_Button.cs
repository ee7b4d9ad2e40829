namespace Castrovar.Game;

/// <summary>
/// One button of a card's action bar: 1 information (the unit's upgrade page), 2 use, 3 timed upgrade, 4 finish
/// now for gems, 5 cancel. The two paid actions check again at the tap what the bar saw when it was built, so a
/// stale bar or a second tap (during the unselecting clip, say) pays nothing and never restarts a running timer.
/// </summary>
public class Deck_Action_Button : Behaviour
{
    public const int Info = 1, Use = 2, TimedUpgrade = 3, InstantFinish = 4, Cancel = 5;

    public int IDType;
    public string UpgradePage = "";
    public int UpgradeCost;
    /// <summary>0 gold, otherwise gems.</summary>
    public int UpgradeAsset;
    /// <summary>The unit's level when the bar was built.</summary>
    public int UpgradeIndex;
    public Sprite[] Assets = Array.Empty<Sprite>();
    public Image? Asset;

    // ---- run-time state ----
    /// <summary>The unit of the card that holds the bar.</summary>
    [NonSerialized] public string unit = "";

    private Special_Unit_Slot? Card => GetComponentInParent<Special_Unit_Slot>();

    private UnitsYouOwn? Grid => Card?.grid ?? FindObjectOfType<UnitsYouOwn>();

    public void SetUpgradeAsset(int asset)
    {
        if (Asset is not null && asset >= 0 && asset < Assets.Length) Asset.sprite = Assets[asset];
        UpgradeAsset = asset;
    }

    /// <summary>The price label (the first child's text): the price, or "FREE" at 0.</summary>
    public void ShowPrice()
    {
        var label = transform.childCount > 0 ? transform.GetChild(0).GetComponent<Text>() : null;
        if (label is not null) label.text = UpgradeCost == 0 ? "FREE" : NumberText.Of(UpgradeCost);
    }

    public void Action()
    {
        var grid = Grid;
        switch (IDType)
        {
            case Info:
                SoundTower._instance?.Click();
                OpenUpgradePage();
                grid?.UnselectAll();
                if (grid is not null) foreach (var c in grid.units) c?.DisableChecks();
                break;
            case Use:
                SoundTower._instance?.Click();
                if (grid is null || Card is not { } card) break;
                grid.BeginPlacement(card);
                card.actions?.GetComponent<Deck_Actions>()?.SetActions();
                break;
            case TimedUpgrade:
                Upgrade();
                grid?.UnselectAll();
                break;
            case InstantFinish:
                InstantUpgrade();
                grid?.UnselectAll();
                break;
            case Cancel:
                grid?.CancelPlacement();
                break;
        }
    }

    /// <summary>The unit upgrade panel at the unit's page.</summary>
    private void OpenUpgradePage() => FindObjectOfType<Menu_Manager>()?.OpenUnitUpgrade(UpgradePage.Length > 0 ? UpgradePage : unit);

    /// <summary>
    /// Starts the timed upgrade to <see cref="UpgradeIndex"/> + 1: only while no upgrade of the unit is pending, a
    /// card is held, the level still equals <see cref="UpgradeIndex"/> and the balance covers the price.
    /// </summary>
    public void Upgrade()
    {
        SoundTower._instance?.Upgrade();
        FreeRewardsControlSc.UpdateAssets();
        var currency = UpgradeAsset != 0 ? Currency.Gems : Currency.Gold;
        if (!CanStart() || !Wallet.TryPay(currency, UpgradeCost))
        {
            Log.Info("Card upgrade of " + unit + " refused");
            return;
        }
        UpgradeTimers.Begin(unit, UpgradeIndex + 1, GameClock.Now);
        SaveManager.SetString(unit + "Card", NumberText.Of(DeckKeys.Cards(unit) - 1));
        FreeRewardsControlSc.UpdateAssets();
        foreach (var c in FindObjectsOfType<Select_Upgrade_Extra>()) c.Check();
        foreach (var t in FindObjectsOfType<Card_Slot>()) t.checkAvailable();
        foreach (var a in FindObjectsOfType<DeckAlertControl>()) a.CheckCardAlert();
    }

    private bool CanStart() =>
        unit.Length > 0 && UpgradeCost >= 0
        && !DeckKeys.UpgradePending(unit, GameClock.Now)
        && DeckKeys.Cards(unit) >= 1
        && UpgradeTimers.Level(unit) == UpgradeIndex
        && UpgradeIndex < SaveManager.GetInt("UpgradesMax", 0);

    /// <summary>Finishes the pending upgrade to <see cref="UpgradeIndex"/> + 1 for the gems, only while it is still pending.</summary>
    public void InstantUpgrade()
    {
        SoundTower._instance?.InstantUpgrade();
        FreeRewardsControlSc.UpdateAssets();
        if (unit.Length == 0 || !DeckKeys.UpgradePending(unit, GameClock.Now)) return;
        Select_Upgrade_Confirm_Extra.FinishNow(unit, UpgradeIndex + 1, UpgradeCost);
    }
}
