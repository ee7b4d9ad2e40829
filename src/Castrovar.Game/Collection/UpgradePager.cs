namespace Castrovar.Game;

/// <summary>
/// The page count of an upgrade panel's paging view ("3/47"), and its keys: Left and Right arrows and the mouse wheel
/// turn the pages while the panel is the open panel on top. It also wakes the pages an opening left asleep (see
/// <see cref="SleepAwayFromShown"/>): those in the view's window at once, before the frame is drawn, and the rest a
/// few a frame from the frame after the opening.
/// </summary>
public class UpgradePager : Behaviour
{
    [Required] public HorizontalScrollSnap? view;

    /// <summary>Pages an opening leaves awake on each side of the one it shows.</summary>
    public const int AwakeAround = 1;
    /// <summary>Pages out of the view's window woken per frame after the opening frame.</summary>
    public const int WakesPerFrame = 4;

    // ---- run-time state ----
    /// <summary>The page content switched off by <see cref="SleepAwayFromShown"/>, with its page, in page order.</summary>
    [NonSerialized] private readonly List<(GameObject Page, GameObject Content)> _asleep = new();
    [NonSerialized] private int _shownFrame = -1;
    [NonSerialized] private readonly List<GameObject> _pages = new();
    private int _page = -1, _count = -1;

    /// <summary>Whether some page of the view is still asleep.</summary>
    public bool AnyAsleep => _asleep.Count > 0;

    /// <summary>
    /// Called by the hub just before the (hidden) panel opens, once its view is turned to the page it opens on: every
    /// page further than <see cref="AwakeAround"/> from that page has its content switched off, so the opening wakes
    /// only the pages a player can see; pages asleep from an earlier opening that are now near are switched back on.
    /// A panel of many pages (the units panel's 47, each a few hundred objects polling the store) thus opens in one
    /// light frame; nothing shows a page asleep, as a page entering the window is woken first.
    /// </summary>
    public void SleepAwayFromShown()
    {
        if (view is null || gameObject.activeInHierarchy) return;
        int shown = view.CurrentPage, start = view.StartingScreen;
        bool Near(int i) => Math.Abs(i - shown) <= AwakeAround || Math.Abs(i - start) <= AwakeAround;
        var pages = Pages();
        for (int i = _asleep.Count - 1; i >= 0; i--)
            if (Near(pages.IndexOf(_asleep[i].Page)))
            {
                _asleep[i].Content.SetActive(true);
                _asleep.RemoveAt(i);
            }
        for (int i = 0; i < pages.Count; i++)
        {
            if (Near(i)) continue;
            var page = pages[i].transform;
            for (int c = 0; c < page.childCount; c++)
            {
                var go = page.GetChild(c).gameObject;
                if (!go.activeSelf || go.IsDestroyed) continue;
                go.SetActive(false);
                _asleep.Add((pages[i], go));
            }
        }
    }

    protected override void OnEnable() => _shownFrame = -1;

    protected override void Update()
    {
        if (view is null) return;
        float wheel = Input.mouseScrollDelta.Y;
        bool back = Input.GetKeyDown(KeyCode.LeftArrow) || wheel > 0, on = Input.GetKeyDown(KeyCode.RightArrow) || wheel < 0;
        if ((back || on) && OnTop())
        {
            if (back) view.PreviousScreen();
            else view.NextScreen();
        }
        int page = view.CurrentPage, count = view.PageCount;
        if (page == _page && count == _count) return;
        (_page, _count) = (page, count);
        var text = GetComponent<Text>();
        if (text is not null) text.text = NumberText.Of(page + 1) + "/" + NumberText.Of(count);
    }

    /// <summary>
    /// After the pages have moved this frame (drag, glide, page turn) and before it is drawn: the pages asleep in or
    /// next to the view's window wake and read the store now; from the frame after the opening, a few more.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_shownFrame < 0) _shownFrame = Time.frameCount; // the opening's own frame: the others wait for the next
        if (_asleep.Count == 0 || view is null) return;
        var (first, last) = Window();
        var pages = Pages();
        for (int i = _asleep.Count - 1; i >= 0; i--)
        {
            int index = pages.IndexOf(_asleep[i].Page);
            if (index >= first - AwakeAround && index <= last + AwakeAround) Wake(i, poll: index >= first && index <= last);
        }
        if (Time.frameCount <= _shownFrame) return;
        for (int n = 0; n < WakesPerFrame && _asleep.Count > 0; n++) Wake(0, poll: false);
    }

    /// <summary>The first and last page indices the view's window shows part of now.</summary>
    private (int First, int Last) Window() => WindowOf(view!);

    /// <summary>The first and last page indices the window of a paging view shows part of now.</summary>
    public static (int First, int Last) WindowOf(HorizontalScrollSnap view)
    {
        float width = RectTransform.Of(view.gameObject).rect.width;
        var content = ContentOf(view);
        if (width <= 0 || content is null) return (view.CurrentPage, view.CurrentPage);
        float at = -content.anchoredPosition.X / width;
        return ((int)MathF.Floor(at + 0.001f), (int)MathF.Ceiling(at - 0.001f));
    }

    /// <summary>
    /// Switches the sleeping content back on; a page that shows now reads the store at once (its own first poll
    /// would come with the next frame's timers, after this frame is drawn).
    /// </summary>
    private void Wake(int i, bool poll)
    {
        var content = _asleep[i].Content;
        _asleep.RemoveAt(i);
        if (content.IsDestroyed) return;
        content.SetActive(true);
        if (!poll) return;
        foreach (var page in content.GetComponentsInChildren<UpgradeUnitExtra>()) page.UpdateByTime();
    }

    /// <summary>The view's pages in order (its content's active children), in a list kept for the next call.</summary>
    private List<GameObject> Pages()
    {
        _pages.Clear();
        var content = Content();
        if (content is null) return _pages;
        var t = content.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (go.activeSelf && !go.IsDestroyed) _pages.Add(go);
        }
        return _pages;
    }

    /// <summary>The view's content (its first child when unset), as the view itself finds it.</summary>
    private RectTransform? Content() => ContentOf(view!);

    private static RectTransform? ContentOf(HorizontalScrollSnap view) =>
        view.content is { IsDestroyed: false } c ? c : view.transform.childCount > 0 ? RectTransform.Of(view.transform.GetChild(0).gameObject) : null;

    private bool OnTop() => Menu_Manager.TopPanel is not { } top || transform.IsChildOf(top.transform);
}
