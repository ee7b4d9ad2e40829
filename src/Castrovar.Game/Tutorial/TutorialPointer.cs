namespace Castrovar.Game;

/// <summary>A step that points at <see cref="triggerEvent"/> and ends through an action wired to <see cref="EndTutorial"/> in the layout.</summary>
public class TutorialPointer : Tutorial
{
    public GameObject? triggerEvent;

    // ---- run-time state ----
    [NonSerialized] private bool _shown;

    protected override void OnEnable() => _shown = true;

    public void EndTutorial()
    {
        if (!_shown) return;
        _shown = false;
        TutorialManager.instance?.HideTutorial(this);
    }
}
