namespace Castrovar.Game;

/// <summary>
/// A unit's upgrade icon with its card count: the available look while a spare card and an affordable next level
/// allow an upgrade, else the unavailable one (always at the highest level). Polls every 0.5 s while enabled, and
/// not while scrolled out of its scroll view (or off the page shown of a paging view).
/// </summary>
public class UpgradeAlert : Behaviour
{
    public List<int> Costs = new();
    public List<int> CostsAssets = new();
    public string nameUnit = "";
    public Sprite? upgradeAlertAvailable, upgradeAlertUnavailable;
    public Text? textCant;
    public bool OnScroll;
    public RectTransform? ScrollParent;

    public const float PollSeconds = 0.5f;

    protected override void OnEnable()
    {
        if (ScrollParent is null)
        {
            Behaviour? view = GetComponentInParent<HorizontalScrollSnap>();
            view ??= GetComponentInParent<ScrollRect>();
            if (view is not null)
            {
                ScrollParent = RectTransform.Of(view.gameObject);
                OnScroll = true;
            }
        }
        InvokeRepeating(nameof(CheckUpgradeAvailable), 0f, PollSeconds);
    }

    protected override void OnDisable() => CancelInvoke(nameof(CheckUpgradeAvailable));

    public void CheckUpgradeAvailable()
    {
        if (OnScroll && transform.parent is { } parent && !UpgradeUnitExtra.InScrollView(ScrollParent, parent)) return;
        var cards = SaveManager.GetString(Select_Upgrade_Confirm_Extra.CardKey(nameUnit), "0");
        if (textCant is not null) textCant.text = cards;
        bool available = Select_Upgrade_Confirm_Extra.Cards(nameUnit) > 0
                      && DeckAlertControl.UpgradePossible(nameUnit, Costs, CostsAssets);
        if (GetComponent<Image>() is { } icon) icon.sprite = available ? upgradeAlertAvailable : upgradeAlertUnavailable;
    }
}
