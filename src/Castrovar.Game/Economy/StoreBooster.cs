namespace Castrovar.Game;

/// <summary>
/// A booster card of the shop: how many boosters of its kind are held, and a button that opens one when any is
/// held, or else buys one with gems (and opens it), or shows the not-enough-gems panel. The card refreshes when it
/// starts, when it is shown and every half second while shown.
/// </summary>
public class StoreBooster : Behaviour
{
    public const float Period = 0.5f;
    /// <summary>The caption's localisation key when a booster can be opened.</summary>
    public const string OpenKey = "StoreBoosterOpen";

    /// <summary>The count held; its parent is the count badge.</summary>
    public Text? CantBoosters;
    public Text? BtnText;
    /// <summary>The count key: "BoosterBronze", "BoosterSilver" or "BoosterGold" (a whole number in text).</summary>
    public string TypeBooster = IAPManager.Bronze;
    /// <summary>The booster level handed to the booster panel (1 bronze, 2 silver, 3 gold).</summary>
    public int levelBooster = 1;
    /// <summary>The gem price shown and checked; the shop's purchase charges its own price for the kind, so they must agree.</summary>
    public int Cost = 50;
    /// <summary>The gem icon beside the price.</summary>
    public GameObject? Gems;

    // ---- run-time state ----
    /// <summary>At least one booster of the kind was held at the last refresh.</summary>
    [NonSerialized] public bool Open;
    /// <summary>The card has opened the booster panel, which is still shown: its taps are ignored until the panel hides.</summary>
    [NonSerialized] public bool Blocked;

    /// <summary>The count stored under <paramref name="key"/>; missing, below zero or not a whole number reads 0.</summary>
    public static int Count(string key) =>
        NumberText.TryParseInt(SaveManager.GetString(key, "0").Trim(), out int n) && n > 0 ? n : 0;

    protected override void Start() => UpdateCant();

    protected override void OnEnable() => UpdateCant();

    protected override void OnDisable() => CancelInvoke(nameof(UpdateCant));

    public void UpdateCant()
    {
        CancelInvoke(nameof(UpdateCant));
        if (isActiveAndEnabled) Invoke(nameof(UpdateCant), Period);
        int count = Count(TypeBooster);
        Open = count > 0;
        if (CantBoosters is not null && !CantBoosters.IsDestroyed)
        {
            BalanceText.Write(CantBoosters, count);
            CantBoosters.transform.parent?.gameObject.SetActive(count > 0);
        }
        if (Gems is not null && !Gems.IsDestroyed) Gems.SetActive(!Open);
        if (BtnText is not null && !BtnText.IsDestroyed)
        {
            if (Open)
            {
                var open = LocalizationManager.instance?.GetLocalizedValue(OpenKey) ?? "Open";
                BtnText.text = open.ToUpper(System.Globalization.CultureInfo.CurrentCulture);
                BtnText.alignment = TextAnchor.MiddleCenter;
            }
            else
            {
                BtnText.text = NumberText.Of(Cost);
                BtnText.alignment = TextAnchor.MiddleRight;
            }
        }
    }

    /// <summary>The card's button.</summary>
    public void Action()
    {
        if (Blocked) return;
        if (!Open)
        {
            if (Wallet.Balance(Currency.Gems) < Cost)
            {
                FindObjectOfType<Menu_Manager>()?.OpenNoGems2();
                return;
            }
            SoundTower._instance?.Upgrade();
            IAPManager.BuyBoosterWithGems(TypeBooster);
        }
        if (Count(TypeBooster) >= 1) OpenBooster();
    }

    public void OpenBooster()
    {
        SoundTower._instance?.Click();
        SoundTower._instance?.OpenChestSound();
        if (FindObjectOfType<Menu_Manager>() is not { } hub) return;
        Blocked = true;
        hub.OpenBooster(levelBooster, gameObject);
        // a scene without the booster panel keeps the card usable
        if (hub.panelBoosterOpen == null || !hub.panelBoosterOpen.activeInHierarchy) Blocked = false;
    }
}
