namespace Castrovar.Game;

/// <summary>
/// A step that ends when the player taps one of <see cref="triggerEvent"/>. While it is on screen the buttons of
/// <see cref="blockedElements"/> are untappable. Its set-up runs each time it is shown, and is undone when it ends.
/// </summary>
public class TutorialBtn : Tutorial
{
    public List<GameObject> triggerEvent = new();
    public List<GameObject> blockedElements = new();

    // ---- run-time state ----
    /// <summary>Instance ids of the buttons this step made untappable.</summary>
    [NonSerialized] public List<int> idElementsChanged = new();
    [NonSerialized] private bool _armed;
    [NonSerialized] private Action? _end;

    private Action End => _end ??= EndTutorial;

    protected override void OnEnable()
    {
        if (_armed) return;
        _armed = true;
        foreach (var o in blockedElements)
            if (o != null && o.GetComponent<Button>() is { interactable: true } b)
            {
                b.interactable = false;
                idElementsChanged.Add(o.InstanceId);
            }
        foreach (var o in triggerEvent) TutorialControls.Attach(o, End);
    }

    protected override void Update()
    {
        if (idElementsChanged.Count > 0) TutorialControls.HoldScreenKeys();
    }

    /// <summary>Undoes the blocking and the trigger actions and hands the step to the service, once per showing.</summary>
    public void EndTutorial()
    {
        if (!_armed) return;
        _armed = false;
        foreach (var o in blockedElements)
            if (o != null && idElementsChanged.Contains(o.InstanceId) && o.GetComponent<Button>() is { } b) b.interactable = true;
        idElementsChanged.Clear();
        foreach (var o in triggerEvent) TutorialControls.Detach(o, End);
        TutorialManager.instance?.HideTutorial(this);
    }
}

/// <summary>What the button steps share: ending a step from a control, and the keys a blocking step holds back.</summary>
public static class TutorialControls
{
    /// <summary>A button gets <paramref name="end"/> on its click list; another object gets it as a pointer-down entry of its event triggers.</summary>
    public static void Attach(GameObject? o, Action end)
    {
        if (o == null) return;
        if (o.GetComponent<Button>() is { } b)
        {
            b.onClick.RemoveListener(end);
            b.onClick.AddListener(end);
            return;
        }
        foreach (var t in o.GetComponentsInChildren<EventTrigger>(true)) t.Add(EventTriggerType.PointerDown, end);
    }

    /// <summary>Undoes <see cref="Attach"/>: the button's action, or the pointer-down entries of the event triggers.</summary>
    public static void Detach(GameObject? o, Action end)
    {
        if (o == null) return;
        if (o.GetComponent<Button>() is { } b) { b.onClick.RemoveListener(end); return; }
        foreach (var t in o.GetComponentsInChildren<EventTrigger>(true)) t.RemoveAll(EventTriggerType.PointerDown);
    }

    /// <summary>
    /// While a step blocks controls, Escape reaches no screen operation (pause, the way back): those stand for controls
    /// the step may have blocked. An open panel still closes with it.
    /// </summary>
    public static void HoldScreenKeys()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var target = EscapeClose.Topmost();
        if (target is null || target.screen) World.Current.Input.ConsumeKey(KeyCode.Escape);
    }
}
