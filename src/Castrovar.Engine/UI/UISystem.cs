/*
 * Turns the object hierarchy under each root canvas into flat lists of nodes and clips, which the
 * painter draws forwards and raycasts search backwards. LayoutAll collects and sorts the roots;
 * for each one RootFrame sets the canvas's map from world units to pixels, then Visit, Place and
 * VisitContents pass a UIFrame down by value, so siblings cannot affect one another. Layout
 * results live on the canvases and rect transforms and are valid for the frame they were made in,
 * so a query must lay out first, as IsPointerOverUI and Tick do. Resolve is the shortcut for one
 * rect: it recomputes its parent chain and leaves the node lists alone.
 */
using System.Numerics;
namespace Castrovar.Engine;

/// <summary>One graphic of a laid-out canvas, in drawing order.</summary>
internal struct UINode
{
    /// <summary>
    /// Copied at layout, so the graphic may have been destroyed since; painting and raycasts check
    /// for that before using it.
    /// </summary>
    public Graphic Graphic;
    public Rect Screen;          // screen pixels, bottom-left origin, unrotated
    public float Rotation;       // world rotation in degrees
    public float Alpha;          // product of the canvas groups above it
    /// <summary>
    /// The graphic's raycastTarget combined with the blocksRaycasts of the groups at or above it,
    /// as they stood at layout.
    /// </summary>
    public bool Raycastable;
    public int Clip;             // index into Canvas.Clips, -1 for none
    public Vector2 PixelScale;   // screen pixels per unit of the graphic's rectangle
}

/// <summary>The layout frame a child is placed in: its parent's rectangle and world placement.</summary>
internal struct UIFrame
{
    /// <summary>
    /// Pos is the world position of the pivot and Scale the accumulated world scale. Size is in the
    /// rectangle's own unscaled units and Pivot a fraction of it.
    /// </summary>
    public Vector2 Pos, Scale, Size, Pivot;
    public float Rot;
    public float Alpha;
    /// <summary>
    /// Combined with AND on the way down, so a child cannot turn back on what a group above it has
    /// turned off.
    /// </summary>
    public bool Blocks, Interactable;
    public int Clip;
}

/// <summary>
/// The world's UI: the registered canvases, the layout pass, raycasts and pointer dispatch.
/// The layout pass walks every root canvas depth-first; later siblings draw (and take the pointer) on top.
/// </summary>
internal sealed partial class UISystem
{
    /// <summary>
    /// Holds nested and inactive canvases too; _roots is the filtered and sorted subset that gets
    /// laid out.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private int _seq;
    /// <summary>
    /// Frame number of the last full layout; -1 matches no frame and so makes EnsureLaidOut lay out
    /// again.
    /// </summary>
    private int _layoutFrame = -1;
    private int _tickFrame = -1;
    private int _screenW, _screenH;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Root canvases in drawing order (bottom first) as of the last layout.</summary>
    internal List<Canvas> Roots => _roots;

    public void AddCanvas(Canvas c)
    {
        // A canvas added twice keeps its first sequence number, and with it its place among
        // canvases of equal order.
        if (_canvases.Contains(c)) return;
        c.RegisterSeq = ++_seq;
        _canvases.Add(c);
        _layoutFrame = -1;
    }

    public void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        // Dropped here as well, so that a raycast before the next layout does not hit the nodes of
        // a removed canvas.
        _roots.Remove(c);
        _layoutFrame = -1;
    }

    private sealed class RootOrder : IComparer<Canvas>
    {
        public static readonly RootOrder Instance = new();
        private static int Rank(RenderMode m) => m switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 };
        public int Compare(Canvas? a, Canvas? b)
        {
            // Render mode outranks sortingOrder: a world-space canvas with order 100 still sorts
            // below an overlay canvas with order 0.
            int c = Rank(a!.renderMode).CompareTo(Rank(b!.renderMode));
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            // List.Sort is not stable, so the registration number settles ties; without it
            // canvases of equal order could swap places between layouts. The later registered one
            // ends up on top.
            return c != 0 ? c : a.RegisterSeq.CompareTo(b.RegisterSeq);
        }
    }

    /// <summary>Lays out every root canvas for a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public void LayoutAll(int w, int h, PaintContext? worldView)
    {
        _screenW = w; _screenH = h;
        _roots.Clear();
        // Nested canvases are left out because the walk of their root reaches them; their graphics
        // join the root's node list in hierarchy order.
        foreach (var c in _canvases)
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) _roots.Add(c);
        _roots.Sort(RootOrder.Instance);
        foreach (var c in _roots) LayoutCanvas(c, w, h, worldView);
        _layoutFrame = World.Current.FrameCount;
    }

    private void EnsureLaidOut()
    {
        // A changed screen size also forces a layout, since the stored rectangles are in pixels of
        // the old size.
        if (_layoutFrame != World.Current.FrameCount || _screenW != Screen.width || _screenH != Screen.height)
            LayoutAll(Screen.width, Screen.height, null);
    }

    // ---- placement of the canvas itself ----

    private static void CameraMap(Canvas c, int w, int h, PaintContext? view, out float ppu, out Vector2 cam)
    {
        // A given view takes precedence over the canvas's camera, so the UI lines up with the
        // world as that view draws it.
        if (view is not null) { ppu = view.PixelsPerUnit; cam = new Vector2(view.CameraX, view.CameraY); return; }
        var camera = c.worldCamera is not null && !c.worldCamera.IsDestroyed ? c.worldCamera : Camera.main;
        float size = camera?.orthographicSize ?? 5f;
        // The orthographic size is half the visible height: 1080 pixels at size 5 give 1080 / 10 =
        // 108 pixels per unit. A missing camera or a size of zero or less counts as 5, which keeps
        // the division valid.
        ppu = h / (2f * (size <= 0 ? 5f : size));
        var p = camera?.transform.position ?? Vector3.Zero;
        cam = new Vector2(p.X, p.Y);
    }

    /// <summary>Places a root canvas and returns the frame its own rectangle forms.</summary>
    internal static UIFrame RootFrame(Canvas c, int w, int h, PaintContext? view)
    {
        var rt = c.rectTransform;
        var t = c.transform;
        var f = new UIFrame { Alpha = 1f, Blocks = true, Interactable = true, Clip = -1 };
        if (c.renderMode == RenderMode.WorldSpace)
        {
            CameraMap(c, w, h, view, out float ppu, out var cam);
            c.MapScale = ppu;
            // Puts the camera's position at the screen centre: with w = 1920, cam.X = 2 and ppu =
            // 108 the offset is 960 - 216 = 744, and world x = 2 maps to 2 * 108 + 744 = 960.
            c.MapOffset = new Vector2(w / 2f - cam.X * ppu, h / 2f - cam.Y * ppu);
            c.scaleFactor = 1f;
            var p = t.position; var s = t.lossyScale;
            f.Pos = new Vector2(p.X, p.Y); f.Scale = new Vector2(s.X, s.Y); f.Rot = t.eulerZ;
            f.Size = rt.sizeDelta; f.Pivot = rt.pivot;
        }
        else
        {
            float sf = c.ComputeScaleFactor(w, h);
            c.scaleFactor = sf;
            // Canvas units that fill the screen: 1920 pixels at a scale factor of 2 make a canvas
            // 960 units wide.
            f.Size = new Vector2(w / sf, h / sf);
            f.Pivot = new Vector2(0.5f, 0.5f);
            float unit; // world units per canvas unit
            if (c.renderMode == RenderMode.ScreenSpaceCamera)
            {
                CameraMap(c, w, h, view, out float ppu, out var cam);
                c.MapScale = ppu;
                c.MapOffset = new Vector2(w / 2f - cam.X * ppu, h / 2f - cam.Y * ppu);
                f.Pos = cam;
                // Multiplied by MapScale (ppu) in Store this gives sf pixels per canvas unit
                // again, the same on-screen size as on an overlay canvas.
                unit = sf / ppu;
            }
            else
            {
                // On an overlay canvas world units are screen pixels, so the map changes nothing.
                c.MapScale = 1f;
                c.MapOffset = Vector2.Zero;
                f.Pos = new Vector2(w / 2f, h / 2f);
                unit = sf;
            }
            f.Scale = new Vector2(unit, unit);
            // A screen-space canvas is driven by the screen: each layout overwrites its anchors,
            // pivot, size, position, scale and rotation, so values set on them elsewhere do not
            // last.
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = f.Size;
            rt.anchoredPosition = Vector2.Zero;
            var wp = t.position;
            // Written only when x or y differ, and z is kept.
            if (wp.X != f.Pos.X || wp.Y != f.Pos.Y) t.position = new Vector3(f.Pos.X, f.Pos.Y, wp.Z);
            var ps = t.parent?.lossyScale ?? Vector3.One;
            // Divides out the parent's scale so that the world scale comes to unit: with unit 1.5
            // under a parent scaled by 2 the local scale is 0.75. A parent scale of zero would
            // divide by zero, so unit is used as it is.
            var ls = new Vector3(ps.X == 0 ? unit : unit / ps.X, ps.Y == 0 ? unit : unit / ps.Y, 1f);
            if (t.localScale != ls) t.localScale = ls;
            if (t.localEulerZ != 0) t.localEulerZ = 0;
        }
        // Has to follow the assignment of MapScale and MapOffset, which Store uses to reach
        // pixels.
        Store(rt, c, f.Pos, f.Scale, f.Rot, f.Size, f.Pivot);
        return f;
    }

    private static void Store(RectTransform rt, Canvas c, Vector2 pos, Vector2 scale, float rot, Vector2 size, Vector2 pivot)
    {
        rt.LaidSize = size;
        rt.LaidWorldPos = pos;
        rt.LaidWorldScale = scale;
        rt.LaidWorldRot = rot;
        rt.LaidCanvas = c;
        // Absolute values keep the pixel size positive for a mirrored object; the signed scale
        // still decides on which side of the pivot its centre lies.
        var ps = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * c.MapScale;
        rt.LaidPixelScale = ps;
        // From the pivot to the rectangle's centre. With pivot (0, 0), size 100 × 50 and scale 1
        // at (10, 20) on an overlay canvas, the centre is (60, 45) and the screen rectangle starts
        // at (10, 20).
        var centreLocal = (new Vector2(0.5f, 0.5f) - pivot) * size * scale;
        if (rot != 0) centreLocal = Rotate(centreLocal, rot);
        var centre = (pos + centreLocal) * c.MapScale + c.MapOffset;
        var half = size * ps * 0.5f;
        // Rotation moves the centre about the pivot but does not widen the rectangle; whoever
        // draws it applies the angle.
        rt.LaidScreen = new Rect(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Positive angles turn counter-clockwise with y pointing up.
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Places one object in its parent's frame; returns the frame its children are placed in.</summary>
    internal static UIFrame Place(Transform t, RectTransform? rt, in UIFrame parent, Canvas canvas)
    {
        // Starting from a copy hands down alpha, flags and clip. An object without a rect
        // transform also passes on its parent's size and pivot, so rectangles below it anchor to
        // the parent's rectangle.
        var f = parent;
        Vector2 local;
        if (rt is not null)
        {
            var pMin = -parent.Pivot * parent.Size;
            var aMin = rt.anchorMin; var aMax = rt.anchorMax;
            // Anchors that span the parent stretch with it: a parent 400 wide, anchors 0 to 1 and
            // sizeDelta -20 give 380. With equal anchors the size is sizeDelta alone.
            f.Size = parent.Size * (aMax - aMin) + rt.sizeDelta;
            f.Pivot = rt.pivot;
            // The anchor point in the parent's pivot-relative units. For a parent 400 wide with
            // pivot 0.5, pMin is -200, so anchors at 0 give -200, the left edge, and anchors at 1
            // give 200.
            var refPoint = pMin + parent.Size * (aMin + (aMax - aMin) * rt.pivot);
            local = rt.Sync(refPoint);
        }
        else
        {
            var lp = t.localPosition;
            local = new Vector2(lp.X, lp.Y);
        }
        var scaled = parent.Scale * local;
        // Scale comes before rotation, as the offset is measured along the parent's own axes.
        if (parent.Rot != 0) scaled = Rotate(scaled, parent.Rot);
        f.Pos = parent.Pos + scaled;
        var ls = t.localScale;
        f.Scale = parent.Scale * new Vector2(ls.X, ls.Y);
        f.Rot = parent.Rot + t.localEulerZ;
        if (rt is not null) Store(rt, canvas, f.Pos, f.Scale, f.Rot, f.Size, f.Pivot);
        return f;
    }

    /// <summary>
    /// Brings one rect transform up to date by walking its parent chain from its root canvas
    /// (without running layout groups, which the full pass applies).
    /// </summary>
    internal static void Resolve(RectTransform rt)
    {
        var ui = World.Current.UI;
        int w = Screen.width, h = Screen.height;
        ResolveFrame(rt.transform, ui, w, h, out _);
    }

    private static UIFrame ResolveFrame(Transform t, UISystem ui, int w, int h, out Canvas? canvas)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        var parent = t.parent;
        var own = t.gameObject.GetComponent<Canvas>();
        // A canvas counts as the root only when no canvas lies above it; a nested one is placed
        // like any other child.
        if (own is not null && (parent is null || parent.gameObject.GetComponentInParent<Canvas>() is null))
        {
            canvas = own;
            return RootFrame(own, w, h, null);
        }
        if (parent is null)
        {
            // Not under a canvas: a free rectangle at its own transform, one unit per pixel.
            canvas = null;
            var p = t.position; var s = t.lossyScale;
            var size = rt is not null ? rt.sizeDelta : Vector2.Zero;
            var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            if (rt is not null)
            {
                rt.LaidSize = size; rt.LaidWorldPos = new Vector2(p.X, p.Y); rt.LaidWorldScale = new Vector2(s.X, s.Y);
                rt.LaidPixelScale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)); rt.LaidCanvas = null;
                rt.LaidScreen = new Rect(p.X - pivot.X * size.X * s.X, p.Y - pivot.Y * size.Y * s.Y, size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
            }
            return new UIFrame { Pos = new Vector2(p.X, p.Y), Scale = new Vector2(s.X, s.Y), Size = size, Pivot = pivot, Rot = t.eulerZ, Alpha = 1, Blocks = true, Interactable = true, Clip = -1 };
        }
        // Recursion climbs to the top first, so parents are placed before the children that depend
        // on their frames.
        var pf = ResolveFrame(parent, ui, w, h, out canvas);
        if (canvas is null)
        {
            var p = t.position; var s = t.lossyScale;
            var size = rt is not null ? pf.Size * (rt.anchorMax - rt.anchorMin) + rt.sizeDelta : pf.Size;
            return new UIFrame { Pos = new Vector2(p.X, p.Y), Scale = new Vector2(s.X, s.Y), Size = size, Pivot = rt?.pivot ?? pf.Pivot, Rot = t.eulerZ, Alpha = 1, Blocks = true, Interactable = true, Clip = -1 };
        }
        return Place(t, rt, pf, canvas);
    }

    // ---- the layout pass ----

    private void LayoutCanvas(Canvas c, int w, int h, PaintContext? view)
    {
        // Nodes refer to clips by index, so both lists are emptied together.
        c.Nodes.Clear();
        c.Clips.Clear();
        var frame = RootFrame(c, w, h, view);
        // Skips Visit for the root, since RootFrame has already placed it and Place would need a
        // parent frame.
        VisitContents(c.gameObject, c.rectTransform, ref frame, c);
    }

    internal void LayoutSingle(Canvas c, int w, int h, PaintContext? view) => LayoutCanvas(c, w, h, view);

    private void Visit(Transform t, in UIFrame parent, Canvas canvas)
    {
        var go = t.gameObject;
        // Returning here leaves out the whole subtree, not just this object.
        if (!go.activeSelf || go.IsDestroyed || go.IsDeferred) return; // one still being built is not laid out or drawn
        RectTransform? rt = null;
        ContentSizeFitter? fit = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            switch (comp)
            {
                case RectTransform r: rt = r; break;
                // A disabled nested canvas hides everything below it.
                case Canvas nested when !nested.enabled: return;
                case ContentSizeFitter f when f.enabled: fit = f; break;
            }
        }
        // Comes before Place, which reads the rect's size, so that the fitted size takes effect in
        // this same pass.
        if (fit is not null && rt is not null) fit.Fit(rt, parent.Size);
        var frame = Place(t, rt, parent, canvas);
        VisitContents(go, rt, ref frame, canvas);
    }

    private void VisitContents(GameObject go, RectTransform? rt, ref UIFrame frame, Canvas canvas)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Groups get a loop of their own ahead of the graphics, so a group affects graphics on
            // its own object whatever the component order. Nested groups multiply: 0.5 inside 0.5
            // gives 0.25.
            if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed)
            {
                frame.Alpha *= g.alpha;
                frame.Blocks &= g.blocksRaycasts;
                frame.Interactable &= g.interactable;
            }
        }
        // Set by a ScrollRect visited earlier in the walk, which is how a viewport learns that it
        // has to clip.
        bool clips = rt is not null && rt.ClipMark == _passMark;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            switch (comp)
            {
                case Graphic gr when gr.enabled && rt is not null:
                    // Takes the clip inherited from above; the object's own clip is added after
                    // this loop, so a mask does not cut its own graphic.
                    canvas.Nodes.Add(new UINode
                    {
                        Graphic = gr, Screen = rt.LaidScreen, Rotation = frame.Rot, Alpha = frame.Alpha,
                        Raycastable = gr.raycastTarget && frame.Blocks, Clip = frame.Clip, PixelScale = rt.LaidPixelScale,
                    });
                    break;
                case Selectable sel when sel.enabled:
                    sel.Refresh(frame.Interactable);
                    break;
                case LayoutGroup lg when lg.enabled && rt is not null:
                    // Arranging happens before the children are visited, so their new places are
                    // picked up in this pass.
                    lg.Arrange(rt, frame.Size);
                    break;
                case HorizontalScrollSnap snap when snap.enabled && rt is not null:
                    snap.Arrange(frame.Size);
                    clips = true;
                    break;
                case ScrollRect sr when sr.enabled && rt is not null:
                    // With a separate live viewport the clipping is left to that object; otherwise
                    // the scroll view clips to its own rectangle.
                    if (sr.viewport is { } vp && !vp.IsDestroyed && !ReferenceEquals(vp, rt)) vp.ClipMark = _passMark;
                    else clips = true;
                    break;
                case RectMask2D m when m.enabled:
                    clips = true;
                    break;
            }
        }
        if (clips && rt is not null)
        {
            var r = rt.LaidScreen;
            // Each stored clip is already cut by those above it, so painting and raycasts need to
            // test only one rectangle per node.
            if (frame.Clip >= 0) r = Rect.Intersect(canvas.Clips[frame.Clip], r);
            canvas.Clips.Add(r);
            frame.Clip = canvas.Clips.Count - 1;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], frame, canvas);
    }

    // Scroll views mark their viewport with the frame number so that the mark from an old frame is ignored.
    private int _passMark => World.Current.FrameCount;

    // ---- raycasts ----

    /// <summary>The top graphic under a screen point (bottom-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 p)
    {
        // Walks roots and nodes from last to first, the reverse of drawing, so the first hit is
        // the topmost. It reads the lists of the last layout, and alpha plays no part in the test.
        for (int ci = _roots.Count - 1; ci >= 0; ci--)
        {
            var c = _roots[ci];
            if (c.IsDestroyed) continue;
            var nodes = c.Nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                if (!n.Raycastable || n.Graphic.IsDestroyed) continue;
                if (n.Clip >= 0 && !c.Clips[n.Clip].Contains(p)) continue;
                if (n.Screen.Contains(p)) return n.Graphic;
            }
        }
        return null;
    }

    /// <summary>Whether the pointer is over any UI graphic that takes the pointer.</summary>
    public bool IsPointerOverUI()
    {
        EnsureLaidOut();
        return Raycast(World.Current.Input.MousePosition) is not null;
    }

    /// <summary>Once per frame: lays out the canvases and dispatches the pointer.</summary>
    public void Tick()
    {
        int frame = World.Current.FrameCount;
        if (_tickFrame == frame) return;
        // Set before the work starts, so a second call in the same frame, even one made during
        // dispatch, returns at once.
        _tickFrame = frame;
        // Precedes Dispatch so that the pointer meets this frame's rectangles.
        LayoutAll(Screen.width, Screen.height, null);
        Dispatch();
    }
}

public sealed partial class World
{
    /// <summary>
    /// Created on first access to UI, and held per world, so canvases of different worlds stay
    /// apart.
    /// </summary>
    private UISystem? _ui;

    /// <summary>The UI of this world: canvases, layout and pointer dispatch.</summary>
    internal UISystem UI => _ui ??= new UISystem();
}
