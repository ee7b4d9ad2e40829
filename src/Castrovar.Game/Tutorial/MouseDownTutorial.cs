namespace Castrovar.Game;

/// <summary>
/// A tap catcher that a searching button step adds to a control without a button: a press on the object's
/// collider (not over an interface element), or on the object itself when it is an interface element, ends the
/// step named <see cref="IDTutorial"/>. On an area that takes drops (it has another drop handler, such as the
/// album's), the step ends when something dragged is dropped on it, not at a press.
/// </summary>
public class MouseDownTutorial : Behaviour, IPointerDownHandler, IDropHandler
{
    public string IDTutorial = "none";

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || EventSystem.IsPointerOverUI()) return;
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(Input.mousePosition);
        var at = new Vector2(p.X, p.Y);
        foreach (var c in GetComponents<Collider2D>())
            if (c.enabled && c.OverlapPoint(at)) { Pressed(); return; }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!TakesDrops()) Pressed();
    }

    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.pointerDrag != null && TakesDrops()) Pressed();
    }

    /// <summary>Whether another component of the object handles drops.</summary>
    public bool TakesDrops()
    {
        foreach (var c in GetComponents<IDropHandler>())
            if (!ReferenceEquals(c, this)) return true;
        return false;
    }

    /// <summary>Ends the named step, when it is on screen.</summary>
    public void Pressed()
    {
        var step = GameObject.Find(IDTutorial);
        if (step != null && step.GetComponent<TutorialBtnSearch>() is { } s) s.EndTutorial();
    }
}
