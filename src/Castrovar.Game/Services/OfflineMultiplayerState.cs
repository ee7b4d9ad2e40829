namespace Castrovar.Game;

/// <summary>
/// The entry widget of the attack mode: shown and tappable only while the mode is on and the attacker record is
/// prepared, its glow lit while an attack-mode notification is pending ("NextMultiplayerType" above 0). Re-checks every 0.5 s.
/// </summary>
public class OfflineMultiplayerState : Behaviour
{
    public const float Period = 0.5f;

    public GameObject? Glow;
    [NonSerialized] public CanvasGroup? canv;

    protected override void Start()
    {
        canv = GetComponent<CanvasGroup>();
        InvokeRepeating(nameof(UpdateState), Period, Period);
    }

    public void UpdateState()
    {
        var db = FindObjectOfType<DataBaseManager>();
        Shown(canv, GetComponent<Button>(), db is not null && db.multiplayerEnabled && db.getUserEnable);
        Glow?.SetActive(SaveManager.GetInt("NextMultiplayerType", 0) > 0);
    }

    public void SetActive(bool set)
    {
        if (GetComponent<Button>() is { } b) b.interactable = set;
        gameObject.SetActive(set);
    }

    /// <summary>Fully shown and tappable, or fully transparent and letting every tap through.</summary>
    public static void Shown(CanvasGroup? group, Button? button, bool on)
    {
        if (group is not null)
        {
            group.alpha = on ? 1f : 0f;
            group.interactable = on;
            group.blocksRaycasts = on;
        }
        if (button is not null) button.interactable = on;
    }
}
