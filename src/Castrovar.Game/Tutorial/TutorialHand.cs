namespace Castrovar.Game;

/// <summary>
/// The pointer of a tutorial step: an arrow that sits just beside the control it points at (an interface element or
/// a map object with a collider), bobbing. The control is <see cref="target"/> or, when unset, the first control on
/// screen of <see cref="targetName"/> and then <see cref="targetNames"/> (the way to it when the step's own control
/// is not up yet: the panel to close, the button that opens its screen), looked up every 0.1 s. With
/// <see cref="dragTo"/> on screen as well, the arrow glides from the first control to the middle of that one, showing a drag. While
/// nothing is there to point at, the arrow and the step's <see cref="hint"/> hide. The arrow and the hint are laid out
/// (every 0.1 s) where they cover no text the screen shows (<see cref="ScreenTexts"/>) and not the control: the arrow on
/// the first free side of its control, the hint at its own place or, with <see cref="hintFollows"/>, by the arrow.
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
    [NonSerialized] private GameObject? _found, _dropAt, _laidFor;
    [NonSerialized] private bool _foundFirst, _homeTaken;
    [NonSerialized] private float _nextLookup, _nextLayout;
    /// <summary>The arrow's place at rest, the way it bobs (away from its control) and its turn.</summary>
    [NonSerialized] private Vector2 _rest, _away = new(0, 1), _home, _homeAnchored;
    [NonSerialized] private float _angle, _size = 1f;
    /// <summary>What the last layout was made for.</summary>
    [NonSerialized] private bool _laidOut;
    [NonSerialized] private Rect _laidControl;
    [NonSerialized] private Vector2 _laidHint, _laidScreen;
    [NonSerialized] private readonly List<Rect> _laidTexts = new();

    /// <summary>The arrow's sizes tried, largest first, as shares of its own.</summary>
    public static readonly float[] ArrowSizes = { 1f, 0.75f, 0.55f };
    /// <summary>Screen pixels between the places a hint is tried at, when none beside its control is free.</summary>
    public const float HintScanStep = 8f;

    /// <summary>The control the arrow points at now (none while nothing is on screen).</summary>
    public GameObject? Pointed => Target();

    /// <summary>The screen rectangle (origin bottom left) the arrow takes over its whole bob, as last laid out.</summary>
    [NonSerialized] public Rect ArrowReach;

    protected override void Awake()
    {
        // the hint's own place, before any layout moves it
        if (hint != null && hint.GetComponent<RectTransform>() is { } box) { _homeAnchored = box.anchoredPosition; _homeTaken = true; }
    }

    protected override void LateUpdate()
    {
        var t = Target();
        bool shown = t != null && Bounds(t, out _);
        if (arrow != null && arrow.enabled != shown) arrow.enabled = shown;
        if (hint != null && hint.activeSelf != shown) hint.SetActive(shown);
        if (!shown) return;
        if (t != _laidFor || Time.unscaledTime >= _nextLayout)
        {
            Layout(t!);
            _laidFor = t;
            _nextLayout = Time.unscaledTime + LookupPeriod;
        }
        float lift = bob * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f));
        var at = _rest + _away * lift;
        if (_foundFirst && _dropAt != null && _dropAt.activeInHierarchy && Centre(_dropAt, out var end))
        {
            float cycle = GlideSeconds + GlidePause;
            float k = Math.Min(1f, (Time.unscaledTime % cycle) / GlideSeconds);
            at = Vector2.Lerp(_rest, end, k * k * (3f - 2f * k));
        }
        transform.position = new Vector3(at.X, at.Y, 0f);
        if (transform.localEulerZ != _angle) transform.localEulerZ = _angle;
    }

    /// <summary>
    /// Puts the arrow on the first side of its control (above, below, left, right) where it covers no text the screen
    /// shows and stays on screen, pointing at the control; then the hint where it covers neither text, the control nor
    /// the arrow: its own place first (or, following the arrow, above it), then around the control and the arrow.
    /// Where no place is free, the one that covers least.
    /// </summary>
    private void Layout(GameObject control)
    {
        Bounds(control, out var c);
        var own = GetComponent<RectTransform>();
        float unscale = _size > 0f ? 1f / _size : 1f;                             // the arrow's own size, whatever it is drawn at
        float w = own != null ? own.screenRect.width * unscale : 0f, h = own != null ? own.screenRect.height * unscale : 0f;
        var step = transform.parent != null ? transform.parent.gameObject : gameObject;
        var texts = ScreenTexts.Shown(step);
        // Nothing moved since the last layout (the control, the texts around it, the hint's size, the screen): keep it.
        var hintSize = hint != null && hint.GetComponent<RectTransform>() is { } hb ? new Vector2(hb.screenRect.width, hb.screenRect.height) : Vector2.Zero;
        if (_laidOut && control == _laidFor && c == _laidControl && hintSize == _laidHint && Screen.width == _laidScreen.X && Screen.height == _laidScreen.Y
            && texts.SequenceEqual(_laidTexts)) return;
        (_laidOut, _laidControl, _laidHint, _laidScreen) = (true, c, hintSize, new Vector2(Screen.width, Screen.height));
        _laidTexts.Clear();
        _laidTexts.AddRange(texts);
        Vector2 mid = c.center;
        float best = float.MaxValue;
        // full size first, then smaller where a full-sized arrow finds no free side (a control between labels)
        foreach (float size in ArrowSizes)
        {
            float aw = w * size, ah = h * size;
            var sides = new (Vector2 At, Vector2 Out, float Turn)[]
            {
                (new(mid.X, c.yMax + gap + ah / 2f), new(0, 1), 0f),
                (new(mid.X, c.yMin - gap - ah / 2f), new(0, -1), 180f),
                (new(c.xMin - gap - aw / 2f, mid.Y), new(-1, 0), -90f),
                (new(c.xMax + gap + aw / 2f, mid.Y), new(1, 0), 90f),
            };
            foreach (var (rest, away, angle) in sides)
            {
                var reach = Reach(rest, away, aw, ah);
                float cost = Covered(reach, texts) + (OnScreen(reach) ? 0f : 1e6f);
                if (cost >= best) continue;
                (best, _rest, _away, _angle, _size, ArrowReach) = (cost, rest, away, angle, size, reach);
                if (cost == 0f) break;
            }
            if (best == 0f) break;
        }
        transform.localScale = new Vector3(_size, _size, 1f);
        if (hint != null && hint.GetComponent<RectTransform>() is { } box) PlaceHint(box, c, texts);
    }

    private Rect Reach(Vector2 rest, Vector2 away, float w, float h)
    {
        var r = new Rect(rest.X - w / 2f, rest.Y - h / 2f, w, h);
        if (away.X > 0) r.width += bob; else if (away.X < 0) { r.x -= bob; r.width += bob; }
        if (away.Y > 0) r.height += bob; else if (away.Y < 0) { r.y -= bob; r.height += bob; }
        return r;
    }

    private static bool OnScreen(Rect r) => r.xMin >= 0 && r.yMin >= 0 && r.xMax <= Screen.width && r.yMax <= Screen.height;

    private static float Covered(Rect r, List<Rect> others)
    {
        float sum = 0f;
        foreach (var o in others) sum += Overlap(r, o);
        return sum;
    }

    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin)) * MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin));

    private void PlaceHint(RectTransform box, Rect control, List<Rect> texts)
    {
        var r = box.screenRect;
        float hw = r.width / 2f, hh = r.height / 2f;
        var cells = new TextCells(texts);
        if (!_homeTaken) { _homeAnchored = box.anchoredPosition; _homeTaken = true; }
        // its own place, from its anchors on the full-screen step (it may have been moved since)
        var ps = box.pixelScale;
        _home = new Vector2(box.anchorMin.X * Screen.width + _homeAnchored.X * ps.X + (0.5f - box.pivot.X) * r.width,
                            box.anchorMin.Y * Screen.height + _homeAnchored.Y * ps.Y + (0.5f - box.pivot.Y) * r.height);
        var around = Union(control, ArrowReach);
        var spots = new List<Vector2>();
        if (!hintFollows) spots.Add(_home);
        float above = around.yMax + hintMargin + hh, below = around.yMin - hintMargin - hh;
        float left = around.xMin - hintMargin - hw, right = around.xMax + hintMargin + hw;
        float cx = around.center.X, cy = around.center.Y;
        var rows = new[] { above, below };
        var columns = hintBeside ? new[] { right, left } : new[] { right, left };
        if (hintBeside) foreach (var x in columns) foreach (var dy in new[] { 0f, hh, -hh }) spots.Add(new(x, cy + dy));
        foreach (var y in rows) foreach (var dx in new[] { 0f, -hw, hw, -2f * hw, 2f * hw }) spots.Add(new(cx + dx, y));
        if (!hintBeside) foreach (var x in columns) foreach (var dy in new[] { 0f, hh, -hh }) spots.Add(new(x, cy + dy));
        if (!hintFollows) spots.Add(_home);
        float best = float.MaxValue;
        Vector2 chosen = spots[0];
        bool Try(Vector2 spot)
        {
            float x = Math.Clamp(spot.X, hw + hintMargin, Math.Max(hw + hintMargin, Screen.width - hw - hintMargin));
            float y = Math.Clamp(spot.Y, hh + hintMargin, Math.Max(hh + hintMargin, Screen.height - hh - hintMargin));
            var at = new Rect(x - hw, y - hh, r.width, r.height);
            float cost = cells.Covered(at) + 4f * (Overlap(at, control) + Overlap(at, ArrowReach));
            if (cost < best) (best, chosen) = (cost, new Vector2(x, y));
            return cost == 0f;
        }
        bool free = false;
        foreach (var spot in spots) if (free = Try(spot)) break;
        if (!free)
        {
            // nothing beside the control is free: the free place nearest to it (over pictures, between rows of labels)
            var scan = new List<Vector2>();
            for (float y = hh + hintMargin; y <= Screen.height - hh - hintMargin; y += HintScanStep)
                for (float x = hw + hintMargin; x <= Screen.width - hw - hintMargin; x += HintScanStep) scan.Add(new(x, y));
            var centre = around.center;
            scan.Sort((a, b) => Vector2.DistanceSquared(a, centre).CompareTo(Vector2.DistanceSquared(b, centre)));
            foreach (var spot in scan) if (Try(spot)) break;
        }
        // the box's position is its pivot's
        box.transform.position = new Vector3(chosen.X + (box.pivot.X - 0.5f) * r.width, chosen.Y + (box.pivot.Y - 0.5f) * r.height, 0f);
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.xMin, b.xMin), y0 = MathF.Min(a.yMin, b.yMin);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    /// <summary>The control's rectangle in screen pixels (origin bottom left): its interface rectangle, or its collider seen by the main camera.</summary>
    public static bool Bounds(GameObject t, out Rect r)
    {
        r = default;
        if (t.GetComponent<RectTransform>() is { } rt && t.GetComponentInParent<Canvas>() != null)
        {
            r = rt.screenRect;
            return true;
        }
        var cam = Camera.main;
        if (cam == null || t.GetComponent<Collider2D>() is not { } c) return false;
        var b = c.bounds;
        var lo = cam.WorldToScreenPoint(new Vector3(b.center.X - b.size.X / 2f, b.center.Y - b.size.Y / 2f, 0f));
        var hi = cam.WorldToScreenPoint(new Vector3(b.center.X + b.size.X / 2f, b.center.Y + b.size.Y / 2f, 0f));
        r = new Rect(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Abs(hi.X - lo.X), MathF.Abs(hi.Y - lo.Y));
        return true;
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
