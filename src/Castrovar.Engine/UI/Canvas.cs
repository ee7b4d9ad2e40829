using System.Numerics;
namespace Castrovar.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the window and are scaled from
/// <see cref="referenceResolution"/> to the window size (blending the width and height ratios by
/// <see cref="matchWidthOrHeight"/>: 0 follows the width, 1 the height); the overlay is drawn over everything,
/// sorted by <see cref="sortingOrder"/>. A camera canvas covers the camera's view and its objects have world
/// positions in world units. A world-space canvas is a rectangle of <see cref="RectTransform.sizeDelta"/>
/// canvas units placed and scaled by its transform in the world and drawn through the camera.
/// A canvas below another canvas is part of that canvas; disabling it hides its objects.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The camera of a camera or world-space canvas; the main camera when unset.</summary>
    public Camera? worldCamera;

    internal readonly List<UINode> Nodes = new(64);
    internal readonly List<Rect> Clips = new(4);
    internal int RegisterSeq;
    internal float MapScale = 1f;
    internal Vector2 MapOffset;
    private RectTransform? _rt;

    public RectTransform rectTransform => _rt is not null && !_rt.IsDestroyed ? _rt : (_rt = RectTransform.Of(gameObject));

    /// <summary>Canvas units to screen pixels for the last layout (1 for a world-space canvas: see its transform).</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            var p = transform.parent;
            return p is null || p.gameObject.GetComponentInParent<Canvas>() is null;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>
    /// Set by a front end whose window may take any shape: a screen canvas is then scaled so that it keeps at least
    /// its reference resolution in canvas units both across and down (the smaller of the two ratios), so nothing laid
    /// out for the reference shape overlaps on another. Off, the two ratios are blended by <see cref="matchWidthOrHeight"/>.
    /// </summary>
    public static bool KeepReferenceArea { get; set; }

    internal float ComputeScaleFactor(int w, int h)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || w <= 0 || h <= 0) return 1f;
        if (KeepReferenceArea) return MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
        float lw = MathF.Log2(w / referenceResolution.X), lh = MathF.Log2(h / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
    }

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable() => World.Current.UI.AddCanvas(this);

    protected internal override void OnDisable() => World.Current.UI.RemoveCanvas(this);

    protected internal override void Update() => World.Current.UI.Tick();

    /// <summary>Lays out every canvas now (normally done once before input and once before painting).</summary>
    public static void ForceUpdateCanvases() => World.Current.UI.LayoutAll(Screen.width, Screen.height, null);

    /// <summary>Draws this world-space canvas through the world painter's camera.</summary>
    public void PaintWorld(PaintContext ctx) => UIPainter.PaintWorldCanvas(this, ctx);
}

/// <summary>
/// Controls a whole subtree: <see cref="alpha"/> multiplies the opacity of every graphic below it,
/// <see cref="interactable"/> false makes every control below it ignore input, <see cref="blocksRaycasts"/>
/// false lets the pointer pass through every graphic below it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
