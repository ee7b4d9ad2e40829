namespace Castrovar.Game;

/// <summary>
/// The bank button of the home castle, checked when shown and every second after: with no gems in the bank, or
/// while its tutorial step is still to be shown, it offers the bank's upgrade (first sprite, no count); otherwise it
/// shows the gems waiting (second sprite) and a tap collects them. It glows while the bank is full. The click action is replaced at each check, never added twice.
/// </summary>
public class BankAlertControl : Behaviour
{
    public const float Period = 1f;

    public GameObject? Glow;
    /// <summary>The icon of the upgrade mode and of the gem mode.</summary>
    public List<Sprite> Background = new();
    public Image? Icon;
    public Text? GemText;
    /// <summary>The tutorial step that keeps the button in its upgrade mode while it is still to be shown.</summary>
    public int availableTutorial = 96;

    /// <summary>The mode of the last check: true while a tap collects.</summary>
    [NonSerialized] public bool collects;
    [NonSerialized] private bool? _bound;

    protected override void OnEnable() => Check();

    public void Check()
    {
        CancelInvoke(nameof(Check));
        int g = GemBank.Gems;
        bool capacityKnown = GemBank.TryCapacity(out int capacity);
        var tutorials = TutorialManager.instance;
        collects = g > 0 && !(tutorials is not null && !tutorials.BlockTutorial && tutorials.Available(availableTutorial));
        if (Icon is not null && Background.Count > (collects ? 1 : 0)) Icon.sprite = Background[collects ? 1 : 0];
        if (GemText is not null)
        {
            GemText.gameObject.SetActive(collects);
            if (collects) BalanceText.Write(GemText, g);
        }
        if (_bound != collects && GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(collects ? Collect : OpenUpgrade);
            _bound = collects;
        }
        Glow?.SetActive(capacityKnown && g >= capacity);
        Invoke(nameof(Check), Period);
    }

    private static void Collect() => FindObjectOfType<Menu_Manager>()?.ShowRecoveredGems();

    private static void OpenUpgrade() => FindObjectOfType<Menu_Manager>()?.ShowUpgradeBank(null);
}
