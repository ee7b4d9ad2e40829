namespace Castrovar.Game;

/// <summary>
/// A button step whose controls may also be named: while it is on screen it looks them up every 0.1 s, so controls
/// that appear later (a panel opened during the step) end it when tapped (<see cref="triggerEventSearch"/>) or are
/// blocked (<see cref="blockedElementsSearch"/>: a button made untappable, another object hidden). Everything it
/// changed is restored when it ends; shown again, it sets itself up again.
/// </summary>
public class TutorialBtnSearch : Tutorial
{
    public const float SearchPeriod = 0.1f;

    public List<GameObject> triggerEvent = new();
    public string[] triggerEventSearch = Array.Empty<string>();
    public List<GameObject> blockedElements = new();
    public string[] blockedElementsSearch = Array.Empty<string>();

    // ---- run-time state ----
    /// <summary>The controls this step made untappable or hid.</summary>
    [NonSerialized] public List<GameObject> elementsChanged = new();
    /// <summary>The end-of-step action attached to the found buttons (one action, so a button holds it once).</summary>
    [NonSerialized] public Action? lastListener;
    [NonSerialized] private bool _armed;

    protected override void OnEnable()
    {
        if (_armed) return;
        _armed = true;
        lastListener ??= EndTutorial;
        foreach (var o in blockedElements)
            if (o != null && o.GetComponent<Button>() is { interactable: true } b)
            {
                b.interactable = false;
                if (!elementsChanged.Contains(o)) elementsChanged.Add(o);
            }
        foreach (var o in triggerEvent) TutorialControls.Attach(o, lastListener);
        InvokeRepeating(nameof(CheckTriggers), 0f, SearchPeriod);
        InvokeRepeating(nameof(CheckBlocked), 0f, SearchPeriod);
    }

    protected override void Update()
    {
        if (elementsChanged.Count > 0) TutorialControls.HoldScreenKeys();
    }

    /// <summary>Attaches the end of the step to every named control that is on screen now.</summary>
    public void CheckTriggers()
    {
        if (!_armed || lastListener is null) return;
        foreach (var name in triggerEventSearch)
        {
            var o = GameObject.Find(name);
            if (o == null) continue;
            if (o.GetComponent<Button>() is { } b)
            {
                b.onClick.RemoveListener(lastListener);
                b.onClick.AddListener(lastListener);
            }
            else if (o.GetComponent<MouseDownTutorial>() == null)
            {
                o.AddComponent<MouseDownTutorial>().IDTutorial = gameObject.name;
            }
        }
    }

    /// <summary>Blocks every named control that is on screen now: buttons become untappable, other objects are hidden.</summary>
    public void CheckBlocked()
    {
        if (!_armed) return;
        foreach (var name in blockedElementsSearch)
        {
            var o = GameObject.Find(name);
            if (o == null) continue;
            if (o.GetComponent<Button>() is { } b)
            {
                if (!b.interactable) continue;
                b.interactable = false;
                if (!elementsChanged.Contains(o)) elementsChanged.Add(o);
            }
            else
            {
                if (!elementsChanged.Contains(o)) elementsChanged.Add(o);
                o.SetActive(false);
            }
        }
    }

    /// <summary>Restores what the step changed, detaches its action and hands it to the service, once per showing.</summary>
    public void EndTutorial()
    {
        if (!_armed) return;
        _armed = false;
        foreach (var o in elementsChanged)
        {
            if (o == null) continue;
            if (o.GetComponent<Button>() is { } b) b.interactable = true;
            else o.SetActive(true);
        }
        elementsChanged.Clear();
        if (lastListener is not null)
        {
            foreach (var o in triggerEvent) TutorialControls.Detach(o, lastListener);
            foreach (var name in triggerEventSearch)
                if (GameObject.Find(name) is { } o && o.GetComponent<Button>() is { } b) b.onClick.RemoveListener(lastListener);
        }
        CancelInvoke(nameof(CheckTriggers));
        CancelInvoke(nameof(CheckBlocked));
        TutorialManager.instance?.HideTutorial(this);
    }
}
