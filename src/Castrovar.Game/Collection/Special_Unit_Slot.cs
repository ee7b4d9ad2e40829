namespace Castrovar.Game;

/// <summary>
/// One unit card of the collection grid: picture (grey while locked), level, card count, upgrade badges, the
/// other-deck badge and, while world 1's progress has not reached <see cref="enableOn"/>, the unlock message in
/// place of its figures. A tap selects it (its action bar fades in at the end of the selecting clip) or unselects
/// it; taps wait while a card of the grid animates. It refreshes every second while shown.
/// </summary>
public class Special_Unit_Slot : Behaviour
{
    public const string ChangeParameter = "Change";
    public const float RefreshSeconds = 1f;
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public string nameUnit = "";
    public string UpgradePage = "";
    public Sprite? available;
    public bool blocked;
    public bool selected;
    /// <summary>The action bar (faded in and out).</summary>
    public GameObject? actions;
    public Text? nameUnitTextO, lvl, textCant;
    public GameObject? upgradeAlert;
    public Sprite? upgradeAlertAvailable, upgradeAlertUnavailable;
    public GameObject? instantUpgradeAlert;
    public Text? unlockMsg;
    public GameObject? statsO;
    public GameObject? onOtherDeckAlert;
    /// <summary>World 1's city number from which the card shows its figures.</summary>
    public int enableOn;
    /// <summary>Price and currency (0 gold, else gems) of the upgrade from each level.</summary>
    public int[] Costs = Array.Empty<int>();
    public int[] CostsAssets = Array.Empty<int>();

    // ---- run-time state ----
    /// <summary>"&lt;unit&gt;Enable" as read when the card was shown.</summary>
    [NonSerialized] public int unit;
    [NonSerialized] public int SlotsMax, UpgradesMax;
    [NonSerialized] public UnitsYouOwn? grid;
    [NonSerialized] private Animator? _anim;
    [NonSerialized] private int _change;
    [NonSerialized] private Image? _image;
    [NonSerialized] private StatsRange? _figures;

    /// <summary>The card's clip state: 0 idle, 1 selecting, 2 selected (bar shown), 3 unselecting.</summary>
    public int Change
    {
        get => _change;
        private set
        {
            _change = value;
            _anim?.SetInteger(ChangeParameter, value);
        }
    }

    protected override void Awake() => _anim = GetComponent<Animator>();

    protected override void OnEnable()
    {
        // the limits are read before the first refresh, so the first badges already use them
        SlotsMax = DeckKeys.SlotsMax;
        UpgradesMax = SaveManager.GetInt("UpgradesMax", 0);
        setParams();
        checkAvailable();
    }

    protected override void OnDisable() => DisableChecks();

    public void setParams()
    {
        unit = DeckKeys.Enable(nameUnit);
        _image = GetComponent<Image>();
        _figures = GetComponentInChildren<StatsRange>(true);
        grid ??= GetComponentInParent<UnitsYouOwn>();
        if (nameUnitTextO?.GetComponent<LocalizationText>() is { } title)
        {
            title.key = "UpgradeTitleTroop" + nameUnit;
            title.GetText();
        }
    }

    private static string Loc(string key) => LocalizationManager.instance?.GetLocalizedValue(key) ?? "";

    /// <summary>
    /// Refreshes the card from the store and runs again in a second. Each value is read once a refresh (the level,
    /// the card count and whether an upgrade is pending serve several badges); the other deck's slots are shared
    /// by the grid's cards until the store changes.
    /// </summary>
    public void checkAvailable()
    {
        int level = UpgradeTimers.Level(nameUnit);
        if (lvl is not null) lvl.text = Loc("LevelText") + " " + NumberText.Of(level);
        int cards = DeckKeys.Cards(nameUnit);
        if (textCant is not null) textCant.text = NumberText.Of(cards);
        bool pending = DeckKeys.UpgradePending(nameUnit, GameClock.Now, level);
        if (upgradeAlert is not null)
        {
            SetShown(upgradeAlert, cards > 0);
            var badge = upgradeAlert.GetComponent<Image>();
            if (badge is not null)
                badge.sprite = UpgradeAvailable(level, cards, pending) ? upgradeAlertAvailable : upgradeAlertUnavailable;
        }
        SetShown(instantUpgradeAlert, InstantUpgradeAvailable(level, pending));
        var tint = unit != 0 ? Color.white : Grey;
        if (_image is not null)
        {
            if (available is not null) _image.sprite = available;
            _image.color = tint;
        }
        blocked = unit == 0;
        bool progressLocked = isBlockedByProgress();
        if (unlockMsg is not null)
        {
            SetShown(unlockMsg.gameObject, progressLocked);
            if (progressLocked) unlockMsg.text = Loc("UnitUnlockMessage") + " " + Loc("CityName1-" + NumberText.Of(enableOn));
        }
        SetShown(statsO, !progressLocked);
        // the figures are those of the unit at its level: a unit not had yet shows its level only
        SetShown(_figures?.gameObject, !blocked);
        SetOtherDeck();
        CancelInvoke(nameof(checkAvailable));
        Invoke(nameof(checkAvailable), RefreshSeconds);
    }

    private static void SetShown(GameObject? o, bool on)
    {
        if (o is not null && o.activeSelf != on) o.SetActive(on);
    }

    /// <summary>Whether world 1's city number is still below <see cref="enableOn"/>.</summary>
    public bool isBlockedByProgress() => DeckKeys.World1City() < enableOn;

    /// <summary>
    /// The upgrade badge's test at <paramref name="levelT"/>: below the cached maximum, a gold price is met by the
    /// gold snapshot while a card is held; otherwise the gems must cover it and no upgrade may be pending.
    /// A level past the price lists is not upgradable.
    /// </summary>
    public bool CheckUpgradeAvailable(string nameUnit, int levelT) =>
        UpgradeAvailable(levelT, DeckKeys.Cards(nameUnit), DeckKeys.UpgradePending(nameUnit, GameClock.Now));

    /// <summary><see cref="CheckUpgradeAvailable"/> with the card count and the pending upgrade read.</summary>
    private bool UpgradeAvailable(int levelT, int cards, bool pending)
    {
        if (levelT >= UpgradesMax) return false;
        if (DeckKeys.Entry(Costs, levelT) is not int cost || DeckKeys.Entry(CostsAssets, levelT) is not int kind) return false;
        if (kind == 0 && cards > 0) return FreeRewardsControlSc.cantAssets >= cost;
        return !pending && FreeRewardsControlSc.cantAssets2 >= cost;
    }

    /// <summary>The instant badge's test: an upgrade is pending and the level is below "UpgradesMax".</summary>
    public bool CheckInstantUpgradeAvailable(string nameUnit) =>
        InstantUpgradeAvailable(UpgradeTimers.Level(nameUnit), DeckKeys.UpgradePending(nameUnit, GameClock.Now));

    /// <summary><see cref="CheckInstantUpgradeAvailable"/> with the level and the pending upgrade read.</summary>
    private static bool InstantUpgradeAvailable(int level, bool pending) => pending && level < SaveManager.GetInt("UpgradesMax", 0);

    /// <summary>Shows the other-deck badge while the other deck holds this unit.</summary>
    public void SetOtherDeck()
    {
        var other = grid?.SlotCodeAlt ?? DeckKeys.DefenceDeck;
        SetShown(onOtherDeckAlert, Array.IndexOf(DeckKeys.SlotsNow(other, SlotsMax, ""), nameUnit) >= 0);
    }

    /// <summary>The card's tap: selects it (the others unselect) or unselects it; ignored while a card animates.</summary>
    public void Set_Unit()
    {
        if (grid is not null ? grid.Animating() : Change is not (0 or 2)) return;
        SoundTower._instance?.Click();
        if (!selected)
        {
            Change = 1;
            selected = true;
            transform.parent?.SetAsLastSibling();
            DeselectAll();
        }
        else BeginUnselect();
    }

    /// <summary>Plays the unselecting clip; its end fades the bar out.</summary>
    public void BeginUnselect()
    {
        Change = 3;
        selected = false;
    }

    public void DeselectAll()
    {
        if (grid is null) return;
        foreach (var c in grid.units)
            if (c is not null && c != this && c.selected) c.BeginUnselect();
    }

    /// <summary>Unselected at once: idle, the bar hidden, normal size.</summary>
    public void Unselect()
    {
        Change = 0;
        if (actions is not null)
        {
            actions.GetComponent<UIFader>()?.ResetComponent();
            actions.SetActive(false);
        }
        transform.localScale = System.Numerics.Vector3.One;
        selected = false;
    }

    public void DisableChecks()
    {
        CancelInvoke(nameof(checkAvailable));
        Unselect();
    }

    /// <summary>End of the selecting clip: the action bar fades in.</summary>
    public void StopAnimSelected()
    {
        Change = 2;
        actions?.GetComponent<UIFader>()?.FadeIn();
    }

    /// <summary>End of the unselecting clip: the action bar fades out.</summary>
    public void StopAnimUnselected()
    {
        Change = 0;
        if (actions is not null && actions.activeInHierarchy) actions.GetComponent<UIFader>()?.FadeOut(false);
    }

    /// <summary>Freezes or thaws the card's taps (while another card waits to be placed).</summary>
    public void Freeze(bool frozen)
    {
        if (GetComponent<Button>() is { } b) b.interactable = !frozen;
        if (GetComponent<Image>() is { } i) i.raycastTarget = !frozen;
    }
}
