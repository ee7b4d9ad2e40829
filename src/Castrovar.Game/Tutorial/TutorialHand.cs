namespace Castrovar.Game;

/// <summary>
/// The pointer of a tutorial step: an arrow that sits just above the control it points at (an interface element or
/// a map object with a collider), bobbing. The control is <see cref="target"/> or, when unset, the first control on
/// screen of <see cref="targetName"/> and then <see cref="targetNames"/> (the way to it when the step's own control
/// is not up yet: the panel to close, the button that opens its screen), looked up every 0.1 s. With
/// <see cref="dragTo"/> on screen as well, the arrow glides from the first control to the middle of that one, showing a drag. While
/// nothing is there to point at, the arrow and the step's <see cref="hint"/> hide; with <see cref="hintFollows"/> the hint
/// stays by the arrow, so it never covers the control.
/// </summary>
public class TutorialHand : Behaviour
{
    public const float LookupPeriod = 0.1f;
    /// <summary>Seconds of one glide of a drag, and the pause at its end.</summary>
    public const float GlideSeconds = 1.2f, GlidePause = 0.4f;

    public GameObject? target;
    public string targetName = "";
    /// <summary>Controls pointed at, in order, while <see cref="targetName"/> is not on screen.</summary>
    public string[] targetNames = Array.Empty<string>();
    /// <summary>Where a drag from <see cref="targetName"/> ends (empty: no drag).</summary>
    public string dragTo = "";
    /// <summary>Screen pixels from the top centre of the control to the arrow's tip.</summary>
    public float gap = 6f;
    /// <summary>Pixels the arrow bobs up and down.</summary>
    public float bob = 10f;
    /// <summary>The arrow's picture, hidden while there is nothing to point at.</summary>
    public Graphic? arrow;
    /// <summary>The step's hint box, shown only while the arrow is.</summary>
    public GameObject? hint;
    /// <summary>The hint sits by the arrow instead of its own place: above it (under the control when there is no room), or beside it with <see cref="hintBeside"/>.</summary>
    public bool hintFollows;
    /// <summary>The following hint sits right of the arrow (left when there is no room), for a control with things to read above it.</summary>
    public bool hintBeside;
    /// <summary>Screen pixels between the hint and the arrow or the control.</summary>
    public float hintMargin = 8f;

    // ---- run-time state ----
    [NonSerialized] private GameObject? _found, _dropAt;
    [NonSerialized] private bool _foundFirst;
    [NonSerialized] private float _nextLookup;

    /// <summary>The control the arrow points at now (none while nothing is on screen).</summary>
    public GameObject? Pointed => Target();

    protected override void LateUpdate()
    {
        var t = Target();
        Vector2 at = default;
        bool shown = t != null && TopCentre(t, out at);
        if (arrow != null && arrow.enabled != shown) arrow.enabled = shown;
        if (hint != null && hint.activeSelf != shown) hint.SetActive(shown);
        if (!shown) return;
        var rt = GetComponent<RectTransform>();
        float height = rt != null ? rt.screenRect.height : 0f;
        if (hintFollows && hint != null) PlaceHint(t!, at, height);
        float lift = bob * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f));
        if (_foundFirst && _dropAt != null && _dropAt.activeInHierarchy && Centre(_dropAt, out var end))
        {
            float cycle = GlideSeconds + GlidePause;
            float k = Math.Min(1f, (Time.unscaledTime % cycle) / GlideSeconds);
            at = Vector2.Lerp(at, end, k * k * (3f - 2f * k));
            lift = 0f;
        }
        transform.position = new Vector3(at.X, at.Y + gap + lift + height / 2f, 0f);
    }

    /// <summary>Places the hint by the arrow, kept on screen.</summary>
    private void PlaceHint(GameObject control, Vector2 top, float arrowHeight)
    {
        if (hint!.GetComponent<RectTransform>() is not { } box) return;
        var r = box.screenRect;
        float halfW = r.width / 2f, halfH = r.height / 2f;
        float x = top.X, y;
        if (hintBeside)
        {
            float arrowHalf = GetComponent<RectTransform>() is { } own ? own.screenRect.width / 2f : 0f;
            y = top.Y + gap + arrowHeight / 2f;
            x = top.X + arrowHalf + hintMargin + halfW;
            if (x + halfW > Screen.width - hintMargin) x = top.X - arrowHalf - hintMargin - halfW;
        }
        else
        {
            y = top.Y + gap + arrowHeight + bob + hintMargin + halfH;
            if (y + halfH > Screen.height - hintMargin) y = Bottom(control, top.Y) - hintMargin - halfH;
        }
        x = Math.Clamp(x, halfW + hintMargin, Math.Max(halfW + hintMargin, Screen.width - halfW - hintMargin));
        y = Math.Clamp(y, halfH + hintMargin, Math.Max(halfH + hintMargin, Screen.height - halfH - hintMargin));
        box.transform.position = new Vector3(x, y, 0f);
    }

    /// <summary>The centre of a drop area in screen pixels (its top centre when it is not an interface rectangle).</summary>
    private static bool Centre(GameObject t, out Vector2 at)
    {
        if (t.GetComponent<RectTransform>() is { } rt && t.GetComponentInParent<Canvas>() != null)
        {
            at = rt.screenRect.center;
            return true;
        }
        return TopCentre(t, out at);
    }

    /// <summary>The bottom edge of the control in screen pixels (its top when its size is unknown).</summary>
    private static float Bottom(GameObject t, float top)
    {
        if (t.GetComponent<RectTransform>() is { } rt && t.GetComponentInParent<Canvas>() != null) return rt.screenRect.y;
        if (Camera.main is { } cam && t.GetComponent<Collider2D>() is { } c)
            return cam.WorldToScreenPoint(new Vector3(c.bounds.center.X, c.bounds.center.Y - c.bounds.size.Y / 2f, 0f)).Y;
        return top;
    }

    private GameObject? Target()
    {
        if (target != null) return target.activeInHierarchy ? target : null;
        if (targetName.Length == 0 && targetNames.Length == 0) return null;
        if (_found == null || !_found.activeInHierarchy || Time.unscaledTime >= _nextLookup)
        {
            _found = null;
            _foundFirst = false;
            if (targetName.Length > 0 && GameObject.Find(targetName) is { } first) { _found = first; _foundFirst = true; }
            else
                foreach (var name in targetNames)
                    if (GameObject.Find(name) is { } o) { _found = o; break; }
            _dropAt = _foundFirst && dragTo.Length > 0 ? GameObject.Find(dragTo) : null;
            _nextLookup = Time.unscaledTime + LookupPeriod;
        }
        return _found;
    }

    /// <summary>The top centre of the control in screen pixels: its rectangle, or its collider seen by the main camera.</summary>
    public static bool TopCentre(GameObject t, out Vector2 at)
    {
        at = default;
        if (t.GetComponent<RectTransform>() is { } rt && t.GetComponentInParent<Canvas>() != null)
        {
            var r = rt.screenRect;
            at = new Vector2(r.center.X, r.y + r.height);
            return true;
        }
        var cam = Camera.main;
        if (cam == null || t.GetComponent<Collider2D>() is not { } c) return false;
        var b = c.bounds;
        var top = cam.WorldToScreenPoint(new Vector3(b.center.X, b.center.Y + b.size.Y / 2f, 0f));
        at = new Vector2(top.X, top.Y);
        return true;
    }
}
