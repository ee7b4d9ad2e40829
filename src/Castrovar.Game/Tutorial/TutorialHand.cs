namespace Castrovar.Game;

/// <summary>
/// The pointer of a tutorial step: an arrow that sits just above the control it points at (an interface element or
/// a map object with a collider), bobbing, and hides while that control is not on screen. The control is
/// <see cref="target"/> or, when unset, the active object named <see cref="targetName"/>, looked up every 0.1 s.
/// </summary>
public partial class TutorialHand : Behaviour
{
    public const float LookupPeriod = 0.1f;

    public GameObject? target;
    public string targetName = "";
    /// <summary>Screen pixels from the top centre of the control to the arrow's tip.</summary>
    public float gap = 6f;
    /// <summary>Pixels the arrow bobs up and down.</summary>
    public float bob = 10f;
    /// <summary>The arrow's picture, hidden while there is nothing to point at.</summary>
    public Graphic? arrow;

    // ---- run-time state ----
    [NonSerialized] private GameObject? _found;
    [NonSerialized] private float _nextLookup;

    protected override void LateUpdate()
    {
        var t = Target();
        Vector2 at = default;
        bool shown = t != null && TopCentre(t, out at);
        if (arrow != null && arrow.enabled != shown) arrow.enabled = shown;
        if (!shown) return;
        float y = at.Y + gap + bob * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f));
        var rt = GetComponent<RectTransform>();
        float half = rt != null ? rt.screenRect.height / 2f : 0f;
        transform.position = new Vector3(at.X, y + half, 0f);
    }

    private GameObject? Target()
    {
        if (target != null) return target.activeInHierarchy ? target : null;
        if (targetName.Length == 0) return null;
        if (_found == null || !_found.activeInHierarchy || Time.unscaledTime >= _nextLookup)
        {
            _found = GameObject.Find(targetName);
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
