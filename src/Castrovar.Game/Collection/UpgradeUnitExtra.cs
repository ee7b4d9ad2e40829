namespace Castrovar.Game;

/// <summary>
/// An upgrade page: one upgradable object (a unit, a city, a castle part) with its current and next level, the
/// price of the next level and one confirm button. While shown it re-reads the store every half second (a page
/// scrolled out of its view stops early), shows the countdown of a running timer under <see cref="Image"/> and binds
/// the button: start the timed upgrade, finish it with gems, or open the panel that says what is missing. Castle-part
/// pages (<see cref="instatUpgrade"/>) keep the direct upgrade set on their button.
/// </summary>
public class UpgradeUnitExtra : Behaviour
{
    [NonSerialized] public DateTime lastDateTimeUpgrade;
    /// <summary>The target level read at the last poll (0: no timer).</summary>
    public int lastUpgradeID;
    /// <summary>The page's upgradable id; a city page builds it from <see cref="typeIDTemp"/> and <see cref="idCity"/>.</summary>
    public string typeID = "";
    public string typeIDTemp = "";
    public GameObject? InstantUpgradeGems;
    public GameObject? ConfirmationButton;
    public GameObject? ConfirmationButtonRequire;
    public GameObject? EndUpgradePanel;
    public GameObject? EndUpgradeSeal;
    public GameObject? ActualUpgrade, NextUpgrade;
    /// <summary>Entry k is the price of level k + 1; <see cref="AssetCosts"/> its currency (0 gold, 1 gems).</summary>
    public List<int> Costs = new();
    public List<int> AssetCosts = new();
    public List<Sprite> Images = new();
    public bool EndUpgrade;
    /// <summary>The page's picture and the countdown's host; its child "Icon" is greyed while progress locks the page.</summary>
    public GameObject? Image;
    public bool card = true;
    public Text? lvl;
    public bool City;
    /// <summary>The city of a city page ("2-7"); empty on other pages.</summary>
    public string idCity = "";
    public Text? CityName;
    public string UpgradesMaxKey = "UpgradesMax";
    /// <summary>A castle-part page: the part rises at once, no timer.</summary>
    public bool instatUpgrade;
    public GameObject? RemainingTimeBlock;
    public Text? unlockMsg;
    /// <summary>Begun worlds needed before the object can be upgraded (the button still works; only the look differs).</summary>
    public int enableOn;
    public bool SetEndUpgrade;
    public RectTransform? ScrollParent;
    public bool FirstSetup;

    public const float PollSeconds = 0.5f;
    /// <summary>The city whose first upgrade is free.</summary>
    public const string FreeCity = "1-1";
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Start()
    {
        if (Select_Upgrade_Extra.IsCastlePart(typeID)) instatUpgrade = true;
    }

    protected override void OnEnable()
    {
        Check();
        InvokeRepeating(nameof(UpdateByTime), 0f, PollSeconds);
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateByTime));

    private Select_Upgrade_Extra? Current => ActualUpgrade ? ActualUpgrade!.GetComponent<Select_Upgrade_Extra>() : null;
    private Select_Upgrade_Extra? Next => NextUpgrade ? NextUpgrade!.GetComponent<Select_Upgrade_Extra>() : null;
    private Select_Upgrade_Confirm_Extra? Confirm => ConfirmationButton ? ConfirmationButton!.GetComponent<Select_Upgrade_Confirm_Extra>() : null;

    private int MaxLevel => SaveManager.GetInt(UpgradesMaxKey, 0);

    public void Check()
    {
        if (City)
        {
            typeID = typeIDTemp + idCity;
            if (CityName is not null)
                CityName.text = (LocalizationManager.instance?.GetLocalizedValue("CityName" + idCity)
                                 ?? (LocalizationManager.instance?.GetLocalizedValue("MapCityTitle") ?? "City") + " " + idCity)
                    .ToUpper(System.Globalization.CultureInfo.CurrentCulture);
        }
        foreach (var c in GetComponentsInChildren<Select_Upgrade_Confirm_Extra>(true)) c.typeID = typeID;
        EndUpgrade = typeID.Length > 0 && UpgradeTimers.Level(typeID) >= MaxLevel;
    }

    /// <summary>The half-second poll.</summary>
    public void UpdateByTime()
    {
        if (!InView()) return;
        if (EndUpgrade)
        {
            if (!SetEndUpgrade)
            {
                EndCountdown();
                foreach (var c in Columns())
                {
                    Give(c);
                    c.Check();
                    c.SetMovidas();
                    c.ShowText();
                }
                ButtonStep();
                SetEndUpgrade = true;
            }
        }
        else Poll();
        if (lvl is not null)
            lvl.text = ((LocalizationManager.instance?.GetLocalizedValue("LevelText") ?? "Level") + " " + NumberText.Of(UpgradeTimers.Level(typeID)))
                .ToUpper(System.Globalization.CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The first poll always runs (and finds the enclosing scroll view); later polls stop while the page is out of that
    /// view, so a page scrolled away keeps its last state.
    /// </summary>
    private bool InView()
    {
        if (!FirstSetup)
        {
            FirstSetup = true;
            if (ScrollParent is null)
            {
                Behaviour? view = GetComponentInParent<HorizontalScrollSnap>();
                view ??= GetComponentInParent<ScrollRect>();
                if (view is not null) ScrollParent = RectTransform.Of(view.gameObject);
            }
            return true;
        }
        return InScrollView(ScrollParent, transform);
    }

    /// <summary>
    /// Whether <paramref name="t"/> shows in the scroll view <paramref name="scroll"/> (none: always): in a paging view
    /// when it lies on the page shown, in a plain scroll view when its centre lies inside the view.
    /// </summary>
    public static bool InScrollView(RectTransform? scroll, Transform t)
    {
        if (scroll is null || scroll.IsDestroyed) return true;
        if (scroll.GetComponent<HorizontalScrollSnap>() is { } snap)
            return snap.GetPage(snap.CurrentPage) is { } shown && (shown == t.gameObject || t.IsChildOf(shown.transform));
        return scroll.screenRect.Contains(RectTransform.Of(t.gameObject).screenRect.center);
    }

    private IEnumerable<Select_Upgrade_Extra> Columns()
    {
        if (Current is { } c) yield return c;
        if (Next is { } n) yield return n;
    }

    private void Give(Select_Upgrade_Extra column)
    {
        column.typeID = typeID;
        if (City) column.idCity = idCity;
    }

    private void Poll()
    {
        var next = Next;
        var now = GameClock.Now;
        int target = UpgradeTimers.Target(typeID);
        bool started = UpgradeTimers.TryStart(typeID, now, out var start);
        lastUpgradeID = target;
        if (started) lastDateTimeUpgrade = start;
        foreach (var c in Columns())
        {
            Give(c);
            c.Check();
        }
        if (next is not null)
        {
            if (City && idCity == FreeCity && (Current?.index ?? UpgradeTimers.Level(typeID)) == 0)
            {
                next.cost = 0;
                next.costAsset = 0;
            }
            else
            {
                int k = next.index - 1;
                next.cost = k >= 0 && k < Costs.Count ? Costs[k] : -1;
                next.costAsset = k >= 0 && k < AssetCosts.Count ? AssetCosts[k] : 0;
            }
            next.blockedByTime = false;
            if (target <= 0 || !started) EndCountdown();
            else
            {
                next.lastTimeUpdate = start;
                if (next.index == target)
                {
                    if (UpgradeTimers.DueAt(start, target) > now && UpgradeTimers.Level(typeID) < target)
                    {
                        next.blockedByTime = true;
                        ShowCountdown(start, target);
                    }
                    else EndCountdown();
                }
            }
        }
        ButtonStep();
        ShowProgressLock();
    }

    private UpgradeUnitRemainingTime? Countdown() =>
        Image ? Image!.GetComponentInChildren<UpgradeUnitRemainingTime>(true) : null;

    private void ShowCountdown(DateTime start, int target)
    {
        if (!Image) return;
        var block = Countdown() ?? UpgradeUnitRemainingTime.Place(Image!.transform, typeID);
        if (block is null) return;
        block.expireDate = UpgradeTimers.DueAt(start, target);
        block.timeToUpgrade = UpgradeTimers.LengthMinutes(target);
    }

    private void EndCountdown() => Countdown()?.EndBlock();

    private void ButtonStep()
    {
        if (instatUpgrade) UpgradeNoInstant();
        else Upgrade();
    }

    private void ShowProgressLock()
    {
        bool locked = isBlockedByProgress();
        if (unlockMsg is not null)
        {
            unlockMsg.gameObject.SetActive(locked);
            if (locked)
            {
                var loc = LocalizationManager.instance;
                unlockMsg.text = (loc?.GetLocalizedValue("UnitUnlockMessage") ?? "") + " "
                               + (loc?.GetLocalizedValue("WorldName" + NumberText.Of(enableOn)) ?? "");
            }
        }
        var icon = Image ? Image!.transform.Find("Icon")?.GetComponent<Image>() : null;
        if (icon is not null) icon.color = locked ? Grey : Color.white;
    }

    /// <summary>Fewer begun worlds (entries of "Worlds" whose state is not "0") than <see cref="enableOn"/>.</summary>
    public bool isBlockedByProgress() => CampaignProgress.BegunWorlds().Count < enableOn;

    /// <summary>The button step of a timed page: binds the confirm button to what the player can do now.</summary>
    public void Upgrade()
    {
        foreach (var c in Columns()) c.ShowText();
        FreeRewardsControlSc.UpdateAssets();
        var button = ConfirmationButton ? ConfirmationButton!.GetComponent<Button>() : null;
        var confirm = Confirm;
        var require = ConfirmationButtonRequire ? ConfirmationButtonRequire!.GetComponent<Select_Upgrade_Confirm_Extra_Require>() : null;
        if (EndUpgrade)
        {
            ShowEnd(true);
            return;
        }
        var next = Next;
        if (button is null || confirm is null || next is null) return;
        button.onClick.RemoveAllListeners();
        if (next.cost < 0)
        {
            // no price for this level: nothing is offered
            button.interactable = false;
            require?.SetText(0);
            ShowEnd(false);
            if (require is not null) require.gameObject.SetActive(false);
            return;
        }
        var image = button.GetComponent<Image>();
        int gold = FreeRewardsControlSc.cantAssets, gems = FreeRewardsControlSc.cantAssets2;
        if (next.blockedByTime)
        {
            int price = UpgradeTimers.InstantPrice(next.cost);
            button.onClick.AddListener(gems >= price ? confirm.OpenAccelConfirmation : confirm.OpenBlockUpgrade3);
            button.interactable = true;
            Caption("BuyUpgrade2");
            if (image is not null) { image.sprite = confirm.enabledSpr2 ?? image.sprite; image.color = Color.white; }
            confirm.UpgradeProperties(next.cost, next.index, name, next.costAsset);
            require?.SetText(price);
            require?.SetAsset(1);
        }
        else
        {
            int balance = next.costAsset != 0 ? gems : gold;
            bool noCard = card && Select_Upgrade_Confirm_Extra.Cards(typeID) < 1;
            if (balance < next.cost || noCard)
            {
                Action blocked = balance < next.cost
                    ? (next.costAsset == 0 ? confirm.OpenBlockUpgrade1 : confirm.OpenBlockUpgrade3)
                    : confirm.OpenBlockUpgrade2;
                button.onClick.AddListener(blocked);
                if (image is not null) image.color = Grey;
            }
            else
            {
                button.onClick.AddListener(confirm.TruelyUpgrade);
                if (image is not null) image.color = Color.white;
            }
            button.interactable = true;
            Caption("BuyUpgrade");
            if (image is not null) image.sprite = confirm.enabledSpr1 ?? image.sprite;
            confirm.UpgradeProperties(next.cost, next.index, name, next.costAsset);
            require?.SetText(next.cost);
            require?.SetAsset(next.costAsset);
        }
        ShowEnd(false);
    }

    private void ShowEnd(bool end)
    {
        if (ConfirmationButton) ConfirmationButton!.SetActive(!end);
        if (ConfirmationButtonRequire) ConfirmationButtonRequire!.SetActive(!end);
        if (EndUpgradePanel) EndUpgradePanel!.SetActive(end);
    }

    /// <summary>Sets the confirm button's caption key and has it re-read its text.</summary>
    private void Caption(string key)
    {
        if (!ConfirmationButton) return;
        var binder = ConfirmationButton!.GetComponentInChildren<LocalizationText>(true);
        if (binder is null) return;
        binder.key = key;
        binder.text ??= binder.GetComponent<Text>();
        binder.GetText();
    }

    /// <summary>The button step of a castle-part page: the direct upgrade set on its button stays; its price and look follow the store.</summary>
    public void UpgradeNoInstant()
    {
        foreach (var c in Columns()) c.ShowText();
        FreeRewardsControlSc.UpdateAssets();
        if (EndUpgrade)
        {
            if (ConfirmationButton) ConfirmationButton!.SetActive(false);
            if (EndUpgradePanel) EndUpgradePanel!.SetActive(true);
            return;
        }
        var panel = ConfirmationButton ? ConfirmationButton!.GetComponent<ConfirmPanelUpgrade>() : null;
        int level = UpgradeTimers.Level(typeID);
        if (panel is not null)
        {
            panel.cost = level >= 0 && level < Costs.Count ? Costs[level] : int.MaxValue;
            panel.UpdateCostText(typeID);
            panel.CheckMaxUpdate(typeID);
        }
        var next = Next;
        var image = ConfirmationButton ? ConfirmationButton!.GetComponent<Image>() : null;
        if (next is not null && image is not null)
        {
            int balance = next.costAsset != 0 ? FreeRewardsControlSc.cantAssets2 : FreeRewardsControlSc.cantAssets;
            if (balance < next.cost) image.color = Grey;
            else
            {
                image.color = Color.white;
                foreach (var t in Current?.Text ?? new List<Text>())
                    if (t && t.transform.parent?.GetComponent<Image>() is { } behind) behind.color = Color.white;
            }
        }
        Caption("BuyUpgrade");
        panel?.UpdateCostTextPanel();
        if (ConfirmationButton) ConfirmationButton!.SetActive(true);
        if (EndUpgradePanel) EndUpgradePanel!.SetActive(false);
    }

    /// <summary>
    /// Opens the instant-finish panel at the gem price of the next level, while its timer runs and the gems cover it;
    /// otherwise nothing opens.
    /// </summary>
    public void OpenInstantUpgrade()
    {
        FreeRewardsControlSc.UpdateAssets();
        var next = Next;
        if (next is null || !InstantUpgradeGems) return;
        if (!UpgradeTimers.Running(typeID, GameClock.Now)) return;
        int price = UpgradeTimers.InstantPrice(next.cost);
        if (FreeRewardsControlSc.cantAssets2 < price) return;
        var panel = InstantUpgradeGems!.GetComponent<InstantUpgradeExtra>();
        if (panel is null) return;
        panel.UpgradeParent = this;
        panel.cost = price;
        InstantUpgradeGems.SetActive(true);
        EscapeClose.ForPanel(InstantUpgradeGems, () => InstantUpgradeGems.SetActive(false));
        panel.ShowCost();
    }

    /// <summary>Shows "current/2" at "Image/PageText" from the paging view at "Image/Data".</summary>
    public void ChangePage()
    {
        var text = transform.Find("Image/PageText")?.GetComponent<Text>();
        var view = transform.Find("Image/Data")?.GetComponent<HorizontalScrollSnap>();
        if (text is not null && view is not null) text.text = NumberText.Of(view.CurrentPage + 1) + "/2";
    }

    /// <summary>Plays the page's city: the conquest battle of <see cref="idCity"/>, through the hub's loader.</summary>
    public void LoadLevel()
    {
        if (idCity.Length == 0) return;
        LevelCity.StartConquest(idCity);
    }
}
