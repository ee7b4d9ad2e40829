using System.Numerics;
namespace Castrovar.Engine;

/// <summary>
/// A paging horizontal scroll view. Its pages are the active children of <see cref="content"/> (its first child
/// when unset); each page is sized to this object's rectangle and they stand side by side, page 0 at the left.
/// The view clips to its rectangle. Dragging moves the pages with the pointer; on release they snap to the
/// nearest page, or turn one page in the drag's direction when the drag was longer than
/// <see cref="swipeThreshold"/>. A page turn (drag, <see cref="GoToScreen"/>, <see cref="NextScreen"/>,
/// <see cref="PreviousScreen"/>) calls <see cref="OnPageChanged"/> and <see cref="AnyPageChanged"/>;
/// selecting a page by name or index jumps there without the call. Runs on real time.
/// </summary>
public class HorizontalScrollSnap : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    /// <summary>The page shown when the view starts.</summary>
    public int StartingScreen;
    /// <summary>How fast the pages glide to the current page (fraction of the way per 1/n seconds).</summary>
    public float transitionSpeed = 7.5f;
    /// <summary>Canvas units of drag that turn a page even when the nearest page is still the one the drag began on.</summary>
    public float swipeThreshold = 100f;
    /// <summary>Called with the new page index after each page turn.</summary>
    public UIEvent<int> OnPageChanged = new();

    /// <summary>Called after any view's page turn (the game plays its click sound here).</summary>
    public static event Action<HorizontalScrollSnap, int>? AnyPageChanged;

    private int _current;
    private bool _started, _selectedBeforeStart, _dragging, _gliding;
    private float _pageWidth;
    private float _dragStartX, _pointerStartX;
    private int _dragStartPage;

    public int CurrentPage => _current;

    /// <summary>Number of pages (active children of the content).</summary>
    public int PageCount
    {
        get
        {
            var c = Content;
            if (c is null) return 0;
            int n = 0;
            foreach (var t in c.transform.Children) if (t.gameObject.activeSelf && !t.gameObject.IsDestroyed) n++;
            return n;
        }
    }

    private RectTransform? Content
    {
        get
        {
            if (content is not null && !content.IsDestroyed) return content;
            var t = transform;
            return t.childCount > 0 ? RectTransform.Of(t.GetChild(0).gameObject) : null;
        }
    }

    protected internal override void Start()
    {
        _started = true;
        if (_selectedBeforeStart) return;
        _current = Clamp(StartingScreen);
        Jump();
    }

    private int Clamp(int page) => Math.Max(0, Math.Min(page, PageCount - 1));

    /// <summary>The page at <paramref name="index"/> among the pages, or null.</summary>
    public GameObject? GetPage(int index)
    {
        var c = Content;
        if (c is null) return null;
        int n = 0;
        foreach (var t in c.transform.Children)
        {
            if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed) continue;
            if (n++ == index) return t.gameObject;
        }
        return null;
    }

    /// <summary>Index of the page named <paramref name="name"/>, or else of the first page whose first child has that name; −1 when none.</summary>
    public int FindPage(string name)
    {
        int count = PageCount;
        for (int i = 0; i < count; i++) if (GetPage(i)!.name == name) return i;
        for (int i = 0; i < count; i++)
        {
            var p = GetPage(i)!.transform;
            if (p.childCount > 0 && p.GetChild(0).gameObject.name == name) return i;
        }
        return -1;
    }

    /// <summary>Makes the named page (see <see cref="FindPage"/>) the current one, at once; false when there is none.</summary>
    public bool SelectPageByName(string name)
    {
        int i = FindPage(name);
        if (i < 0) return false;
        SelectPage(i);
        return true;
    }

    /// <summary>Makes the named page the start page; false when there is none.</summary>
    public bool SetStartPageByName(string name)
    {
        int i = FindPage(name);
        if (i < 0) return false;
        StartingScreen = i;
        return true;
    }

    /// <summary>Shows page <paramref name="index"/> at once, without a page-turn call.</summary>
    public void SelectPage(int index)
    {
        _current = Clamp(index);
        if (!_started) _selectedBeforeStart = true;
        Jump();
    }

    /// <summary>Turns to page <paramref name="index"/> (clamped), gliding there.</summary>
    public void GoToScreen(int index)
    {
        int target = Clamp(index);
        _gliding = true;
        if (target == _current) return;
        _current = target;
        if (!_started) _selectedBeforeStart = true;
        Turned();
    }

    public void NextScreen() { if (_current < PageCount - 1) GoToScreen(_current + 1); }

    public void PreviousScreen() { if (_current > 0) GoToScreen(_current - 1); }

    /// <summary>Lays the pages out again after pages were added or removed and shows the current page (clamped).</summary>
    public void UpdateLayout()
    {
        var r = RectTransform.Of(gameObject).rect;
        Arrange(r.size);
        _current = Clamp(_current);
        Jump();
    }

    /// <summary>Takes every page (active or not) out of the content and hands them back; the view goes to page 0.</summary>
    public void RemoveAllChildren(out GameObject[] children)
    {
        var c = Content;
        if (c is null) { children = Array.Empty<GameObject>(); return; }
        var kids = c.transform.Children;
        children = new GameObject[kids.Count];
        for (int i = 0; i < children.Length; i++) children[i] = kids[i].gameObject;
        foreach (var go in children) go.transform.SetParent(null, false);
        _current = 0;
        Jump();
    }

    private void Turned()
    {
        OnPageChanged.Invoke(_current);
        try { AnyPageChanged?.Invoke(this, _current); }
        catch (Exception ex) { Log.Exception(ex, "page change"); }
    }

    private float TargetX => -_current * _pageWidth;

    private void Jump()
    {
        _gliding = false;
        var c = Content;
        if (c is null) return;
        if (_pageWidth <= 0) _pageWidth = RectTransform.Of(gameObject).rect.width;
        c.anchoredPosition = new Vector2(TargetX, 0);
    }

    /// <summary>Called by the layout pass: sizes and places the pages for a view of <paramref name="size"/>.</summary>
    internal void Arrange(Vector2 size)
    {
        var c = Content;
        if (c is null) return;
        float w = size.X;
        bool widthChanged = w != _pageWidth;
        _pageWidth = w;
        int n = 0;
        var kids = c.transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            var page = RectTransform.Of(go);
            page.anchorMin = page.anchorMax = new Vector2(0, 0.5f);
            page.pivot = new Vector2(0.5f, 0.5f);
            page.sizeDelta = size;
            page.anchoredPosition = new Vector2(n * w + w / 2, 0);
            page.Driven = true;
            n++;
        }
        c.anchorMin = c.anchorMax = new Vector2(0, 0.5f);
        c.pivot = new Vector2(0, 0.5f);
        c.sizeDelta = new Vector2(n * w, size.Y);
        if (widthChanged && !_dragging && !_gliding) c.anchoredPosition = new Vector2(TargetX, 0);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var c = Content;
        if (c is null) return;
        _dragging = true;
        _gliding = false;
        _dragStartX = c.anchoredPosition.X;
        _pointerStartX = eventData.pressPosition.X;
        _dragStartPage = _current;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var c = Content;
        if (!_dragging || c is null) return;
        float x = _dragStartX + (eventData.position.X - _pointerStartX) / PixelScale();
        float minX = -(PageCount - 1) * _pageWidth;
        c.anchoredPosition = new Vector2(Mathf.Clamp(x, Math.Min(minX, 0), 0), c.anchoredPosition.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var c = Content;
        if (!_dragging || c is null) return;
        _dragging = false;
        float dragged = (eventData.position.X - _pointerStartX) / PixelScale();
        int nearest = _pageWidth > 0 ? (int)MathF.Round(-c.anchoredPosition.X / _pageWidth) : _current;
        int target = nearest;
        if (nearest == _dragStartPage && MathF.Abs(dragged) >= swipeThreshold) target = _dragStartPage + (dragged < 0 ? 1 : -1);
        target = Clamp(target);
        _gliding = true;
        if (target != _current) { _current = target; Turned(); }
    }

    private float PixelScale()
    {
        var s = RectTransform.Of(gameObject).pixelScale.X;
        return s <= 0 ? 1 : s;
    }

    protected internal override void Update()
    {
        if (!_gliding || _dragging) return;
        var c = Content;
        if (c is null) { _gliding = false; return; }
        float x = c.anchoredPosition.X, target = TargetX;
        float dt = Time.unscaledDeltaTime;
        x += (target - x) * MathF.Min(1f, dt * transitionSpeed);
        if (MathF.Abs(target - x) < 0.5f) { x = target; _gliding = false; }
        c.anchoredPosition = new Vector2(x, c.anchoredPosition.Y);
    }
}
