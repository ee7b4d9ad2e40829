namespace Castrovar.Game;

/// <summary>
/// The skip-tutorial button: gone once the tutorial has been skipped ("Lock" above 0). On an advisor's talk box it is
/// tappable only while he talks: during his entrance and his exit the step after him may already block the screen.
/// </summary>
public class SkipTutorialButton : Behaviour
{
    // ---- run-time state ----
    [NonSerialized] private Button? _button;
    [NonSerialized] private TutorialTutor? _tutor;

    protected override void Awake()
    {
        if (SaveManager.GetInt("Lock", 0) > 0) { Destroy(gameObject); return; }
        _button = GetComponent<Button>();
        _tutor = GetComponentInParent<TutorialTutor>();
    }

    protected override void Update()
    {
        if (_button != null && _tutor != null) _button.interactable = _tutor.Talking;
    }
}
