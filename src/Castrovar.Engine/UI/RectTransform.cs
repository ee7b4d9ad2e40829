using System.Numerics;
namespace Castrovar.Engine;

/// <summary>
/// The UI layout of an object: its rectangle relative to the parent's rectangle.
/// The rectangle's size is the parent's size times (<see cref="anchorMax"/> − <see cref="anchorMin"/>) plus
/// <see cref="sizeDelta"/>; its <see cref="pivot"/> sits at the anchor box's pivot point plus <see cref="anchoredPosition"/>.
/// The object's <see cref="Transform"/> stays the truth for position, rotation and scale: the layout writes the
/// local position from the anchored position, and a local position written by code (or a re-parenting that keeps
/// the world position) is taken back into <see cref="anchoredPosition"/> at the next layout.
/// In a screen-space canvas world positions of UI objects are screen pixels (bottom-left origin);
/// under a camera canvas or in a world-space canvas they are world units.
/// </summary>
public sealed class RectTransform : Behaviour, ICloneCallback
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    // What the last layout wrote, to tell which of anchoredPosition and the local position code changed since.
    private Vector2 _lastLocal, _lastAnchored;
    private bool _synced;

    /// <summary>Set by a layout group or paging view that placed this object: its anchored position wins at the next layout.</summary>
    internal bool Driven;

    // Results of the last layout of this object (see UISystem).
    internal Vector2 LaidSize;
    internal Vector2 LaidWorldPos;
    internal Vector2 LaidWorldScale;
    internal float LaidWorldRot;
    internal Rect LaidScreen;
    internal Vector2 LaidPixelScale;
    internal Canvas? LaidCanvas;

    /// <summary>Set by a scroll view on its viewport each layout: the viewport clips its children.</summary>
    internal int ClipMark = -1;

    /// <summary>The rectangle in this object's own units, relative to its pivot (x, y = −pivot × size).</summary>
    public Rect rect
    {
        get
        {
            UISystem.Resolve(this);
            return new Rect(-pivot.X * LaidSize.X, -pivot.Y * LaidSize.Y, LaidSize.X, LaidSize.Y);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left, as <see cref="Input.mousePosition"/>).</summary>
    public Rect screenRect
    {
        get { UISystem.Resolve(this); return LaidScreen; }
    }

    /// <summary>The rectangle in the units of its root canvas, from the canvas's bottom-left corner.</summary>
    public Rect canvasRect
    {
        get
        {
            UISystem.Resolve(this);
            var c = LaidCanvas;
            if (c is null) return new Rect(Vector2.Zero, LaidSize);
            var crt = c.rectTransform;
            var cs = crt.LaidScreen;
            var ps = crt.LaidPixelScale;
            float sx = ps.X == 0 ? 1 : ps.X, sy = ps.Y == 0 ? 1 : ps.Y;
            return new Rect((LaidScreen.x - cs.x) / sx, (LaidScreen.y - cs.y) / sy, LaidScreen.width / sx, LaidScreen.height / sy);
        }
    }

    /// <summary>Screen pixels per unit of this object's rectangle (its canvas scale times its scale).</summary>
    public Vector2 pixelScale
    {
        get { UISystem.Resolve(this); return LaidPixelScale; }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Multiply(sizeDelta, pivot);
        set
        {
            var offMax = offsetMax;
            SetOffsets(value, offMax);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Multiply(sizeDelta, Vector2.One - pivot);
        set
        {
            var offMin = offsetMin;
            SetOffsets(offMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + Vector2.Multiply(sizeDelta, pivot);
    }

    private Vector2 ParentSize()
    {
        var p = transform.parent?.GetComponent<RectTransform>();
        return p is null ? Vector2.Zero : p.rect.size;
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) from the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize();
        if (axis == 0) sizeDelta.X = size - ps.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - ps.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>Fills the parent's rectangle exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space, clockwise from bottom-left.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = transform.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = transform.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = transform.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>
    /// Reconciles <see cref="anchoredPosition"/> with the transform's local position for an anchor reference
    /// point <paramref name="refPoint"/> in the parent's units (relative to the parent's pivot) and returns the local position.
    /// </summary>
    internal Vector2 Sync(Vector2 refPoint)
    {
        var lp = transform.localPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_synced)
        {
            // A template that placed the object with "position" and left anchoredPosition alone.
            if (anchoredPosition == Vector2.Zero && local != Vector2.Zero) anchoredPosition = local - refPoint;
        }
        else if (!Driven && anchoredPosition == _lastAnchored && local != _lastLocal)
        {
            anchoredPosition = local - refPoint;
        }
        var want = refPoint + anchoredPosition;
        if (want != local) transform.localPosition = new Vector3(want.X, want.Y, lp.Z);
        _lastLocal = want;
        _lastAnchored = anchoredPosition;
        _synced = true;
        Driven = false;
        return want;
    }

    void ICloneCallback.OnCloned(Component original)
    {
        if (original is not RectTransform o) return;
        _lastLocal = o._lastLocal;
        _lastAnchored = o._lastAnchored;
        _synced = o._synced;
    }

    // ---- the object's transform, for code written against rect transforms ----

    public Transform? parent => transform.parent;
    public int childCount => transform.childCount;
    public Transform GetChild(int index) => transform.GetChild(index);
    public Transform? Find(string path) => transform.Find(path);
    public void SetParent(Transform? newParent, bool worldPositionStays = true) => transform.SetParent(newParent, worldPositionStays);
    public void SetAsFirstSibling() => transform.SetAsFirstSibling();
    public void SetAsLastSibling() => transform.SetAsLastSibling();
    public int GetSiblingIndex() => transform.GetSiblingIndex();
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    /// <summary>The object's rect transform, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
