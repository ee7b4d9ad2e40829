namespace Castrovar.Game;

/// <summary>
/// The decks panel: its defence tab ("Tab: Defense", found when the panel is created) stays hidden while the attack
/// mode is switched off, checked again every second; once the mode is on the tab shows and the check stops. The hub
/// and the tab are looked up at the first check (Start), not in the frame that wakes the screen's hundreds of objects.
/// </summary>
public class TabDecksPanel : Behaviour
{
    public const string DefenceTabName = "Tab: Defense";
    public const float CheckSeconds = 1f;

    public Menu_Manager? manager;
    public GameObject? tabDef;

    protected override void Start()
    {
        manager ??= FindObjectOfType<Menu_Manager>();
        tabDef ??= transform.FindDeep(DefenceTabName)?.gameObject;
        CheckMPState();
    }

    public void CheckMPState()
    {
        if (manager is not null && manager.enableMultiplayer())
        {
            tabDef?.SetActive(true);
            return;
        }
        tabDef?.SetActive(false);
        Invoke(nameof(CheckMPState), CheckSeconds);
    }
}
