namespace Castrovar.Game;

/// <summary>
/// A tab strip over a content area: one content panel per tab, one shown at a time. The strip's root (the object
/// three levels above <see cref="tabsContainer"/>: root / scroll view / viewport / holder) travels into the shown
/// panel, so it is always drawn inside it. Type 1 lists the layout's tabs; type 2 lists the special offers that
/// are active, in priority order. The tab list is rebuilt once, when the control is created.
/// A tab button shows its own tab wherever it sits: its click looks up its record's position when it is tapped,
/// so tabs inserted or removed later never make a button show another tab. On the desktop, ←/→ step through the
/// tabs of a shown strip.
/// </summary>
public class TabControl : Behaviour
{
    public const float DefaultMinWidth = 150f;

    public Transform? tabsContainer;
    public Transform? contentContainer;
    /// <summary>A tab button: a button with an image and a text.</summary>
    public GameObject? tabTemplate;
    /// <summary>An empty content panel; its scale is given to every new button and panel.</summary>
    public GameObject? containerTemplate;
    public ScrollRect? tabsScrollRect;
    /// <summary>Scroll the strip when a tab is tapped.</summary>
    public bool repositionOverflow = true;
    /// <summary>1 plain tabs, 2 special offers.</summary>
    public int type = 1;
    public List<TabData> tabs = new();

    /// <summary>The last tab shown by any tab control; cleared whenever one is created.</summary>
    public static TabData? selectedTab;

    // ---- run-time state ----
    [NonSerialized] private TabData? _shown;

    /// <summary>The tab this control shows now, if any.</summary>
    public TabData? ShownTab => _shown;

    protected override void Awake()
    {
        selectedTab = null;
        if (type == 2)
        {
            tabs = SpecialOfferListing.Keep(tabs);
            if (tabs.Count > 0)
            {
                var copy = new List<TabData>(tabs);
                ClearTabs();
                foreach (var record in copy) AddTabCustomSpecial(record.tabTitle, copy, record.tabImg);
            }
        }
        else if (tabs.Count > 0)
        {
            var copy = new List<TabData>(tabs);
            ClearTabs();
            foreach (var record in copy) AddTabCustom(record.tabTitle, copy, null);
        }
        if (tabs.Count > 0) ShowTab(tabs[0]);
    }

    protected override void Update()
    {
        if (tabs.Count == 0) return;
        int at = _shown is null ? -1 : tabs.IndexOf(_shown);
        if (Input.GetKeyDown(KeyCode.LeftArrow) && at > 0) SwitchTabs(at - 1);
        else if (Input.GetKeyDown(KeyCode.RightArrow) && at < tabs.Count - 1) SwitchTabs(at + 1);
    }

    // ---------------- finding and showing ----------------

    public TabData? FindTab(string name)
    {
        foreach (var t in tabs)
            if (string.Equals(t.tabTitle, name, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    public TabData? FindTab(int index) => InRange(index) ? tabs[index] : null;

    public void SelectTab(string tabName)
    {
        var t = FindTab(tabName);
        if (t is not null) ShowTab(t);
    }

    public void SelectTab(TabData tab) => ShowTab(tab);

    public void SelectTab(int tabIndex)
    {
        if (InRange(tabIndex)) ShowTab(tabs[tabIndex]);
    }

    /// <summary>The tab buttons' action: show the tab and, with <see cref="repositionOverflow"/>, scroll the strip to it.</summary>
    public void SwitchTabs(int tabIndex)
    {
        if (!InRange(tabIndex)) return;
        ShowTab(tabs[tabIndex]);
        if (repositionOverflow && tabsScrollRect is not null && !tabsScrollRect.IsDestroyed)
            tabsScrollRect.horizontalNormalizedPosition = (tabIndex + 1) / (float)tabs.Count;
    }

    public void ShowTab(TabData tab)
    {
        foreach (var t in tabs)
        {
            if (t.tabContent is not null && !t.tabContent.IsDestroyed) t.tabContent.gameObject.SetActive(false);
            Tint(t.tabButton, pressed: true);
        }
        if (tab.tabContent is not null && !tab.tabContent.IsDestroyed)
        {
            tab.tabContent.gameObject.SetActive(true);
            StripRoot?.SetParent(tab.tabContent, false);
        }
        selectedTab = tab;
        _shown = tab;
        Tint(tab.tabButton, pressed: false);
    }

    private static void Tint(Button? button, bool pressed)
    {
        if (button is null || button.IsDestroyed) return;
        var image = button.GetComponent<Image>();
        if (image is not null) image.color = pressed ? button.colors.pressedColor : button.colors.normalColor;
    }

    /// <summary>The strip's root object: the parent of the parent of the parent of the buttons' holder.</summary>
    private Transform? StripRoot => tabsContainer?.parent?.parent?.parent;

    // ---------------- building ----------------

    /// <summary>Adds a tab built from the layout record at its position in <paramref name="tab"/>.</summary>
    public TabData AddTabCustom(string name, List<TabData> tab, Sprite? img)
    {
        int position = tabsContainer?.childCount ?? 0;
        var layout = position < tab.Count ? tab[position] : null;
        var record = Build(name, "Tab: " + name, "Content: " + name, img, layout?.tabContent, null);
        tabs.Add(record);
        ApplyOverflow();
        return record;
    }

    /// <summary>As <see cref="AddTabCustom"/>, also taking the offer's id, rank, image and flag from the layout record.</summary>
    public TabData AddTabCustomSpecial(string name, List<TabData> tab, Sprite? img)
    {
        int position = tabsContainer?.childCount ?? 0;
        var record = AddTabCustom(name, tab, img);
        if (position < tab.Count)
        {
            var layout = tab[position];
            record.idTab = layout.idTab;
            record.priority = layout.priority;
            record.tabImg = layout.tabImg;
            record.flagName = layout.flagName;
        }
        return record;
    }

    public TabData? AddTab() => AddUntitled(null, false);
    public TabData? AddTab(bool select) => AddUntitled(null, select);
    public TabData? AddTab(string name, float size) => AddNamed(name, SizeOrDefault(size), null, false);
    public TabData? AddTab(string name, float size, bool select) => AddNamed(name, SizeOrDefault(size), null, select);
    public TabData? AddTab(string name, bool select) => AddNamed(name, null, null, select);
    public TabData? AddTab(int atIndex) => AddUntitled(atIndex, false);
    public TabData? AddTab(int atIndex, bool select) => AddUntitled(atIndex, select);
    public TabData? AddTab(string name, float size, int atIndex) => AddNamed(name, SizeOrDefault(size), atIndex, false);
    public TabData? AddTab(string name, float size, int atIndex, bool select) => AddNamed(name, SizeOrDefault(size), atIndex, select);

    private static float SizeOrDefault(float size) => size <= 0 ? DefaultMinWidth : size;

    /// <summary>An untitled tab: titled "Tab " + N when appended, after the control's object when inserted.</summary>
    private TabData? AddUntitled(int? atIndex, bool select)
    {
        if (atIndex is { } i && (i < 0 || i > tabs.Count)) return null;
        int n = (tabsContainer?.childCount ?? 0) + 1;
        string title = atIndex is null ? "Tab " + n : gameObject.name;
        int panels = contentContainer?.childCount ?? 0;
        return Insert(Build(title, "Tab: " + n, "Content: " + panels, null, null, null), atIndex, select);
    }

    private TabData? AddNamed(string name, float? minWidth, int? atIndex, bool select)
    {
        if (atIndex is { } i && (i < 0 || i > tabs.Count)) return null;
        return Insert(Build(name, "Tab: " + name, "Content: " + name, null, null, minWidth), atIndex, select);
    }

    /// <summary>Puts a new record into the list (and its button at the same place in the strip) and shows it when asked.</summary>
    private TabData Insert(TabData record, int? atIndex, bool select)
    {
        if (atIndex is { } i)
        {
            tabs.Insert(i, record);
            record.tabButton?.transform.SetSiblingIndex(StripIndexOf(i));
        }
        else tabs.Add(record);
        ApplyOverflow();
        if (select) ShowTab(record);
        return record;
    }

    /// <summary>Where the button of list position <paramref name="i"/> belongs in the strip: just before the button of the next tab.</summary>
    private int StripIndexOf(int i)
    {
        if (i + 1 < tabs.Count && tabs[i + 1].tabButton is { } next && !next.IsDestroyed) return next.transform.GetSiblingIndex();
        return tabsContainer?.childCount ?? 0;
    }

    /// <summary>Makes a tab's button (at the strip's end) and its content panel, switched off, filling the content area.</summary>
    private TabData Build(string title, string buttonName, string panelName, Sprite? img, Transform? content, float? minWidth)
    {
        var record = new TabData { tabTitle = title };
        var scale = containerTemplate is not null ? containerTemplate.transform.localScale : Vector3.One;
        if (tabTemplate is not null)
        {
            var go = Instantiate(tabTemplate, tabsContainer, false);
            go.name = buttonName;
            go.transform.localScale = scale;
            var button = go.GetComponent<Button>();
            if (img is not null && go.GetComponent<Image>() is { } image) image.sprite = img;
            var caption = go.GetComponentInChildren<Text>(true);
            if (caption is not null) caption.text = title;
            if (minWidth is { } w)
            {
                var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
                le.minWidth = w;
            }
            go.SetActive(true);
            if (button is not null)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => SwitchTabs(tabs.IndexOf(record)));
            }
            record.tabButton = button;
        }
        GameObject? panel = content is not null && !content.IsDestroyed ? content.gameObject
            : containerTemplate is not null ? Instantiate(containerTemplate) : null;
        if (panel is not null)
        {
            panel.name = panelName;
            panel.SetActive(false);
            panel.transform.SetParent(contentContainer, false);
            panel.transform.localScale = scale;
            RectTransform.Of(panel).Stretch();
            record.tabContent = panel.transform;
        }
        return record;
    }

    /// <summary>
    /// Removes as many buttons from the start of the strip and panels from the start of the content area as the
    /// list holds, then empties the list. A panel that a layout record still names is kept for that record.
    /// </summary>
    private void ClearTabs()
    {
        int n = tabs.Count;
        var keep = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        foreach (var t in tabs) if (t.tabContent is not null) keep.Add(t.tabContent);
        RemoveLeading(tabsContainer, n, null);
        RemoveLeading(contentContainer, n, keep);
        tabs.Clear();
    }

    private static void RemoveLeading(Transform? holder, int count, HashSet<Transform>? keep)
    {
        if (holder is null) return;
        var victims = new List<Transform>();
        for (int i = 0; i < count && i < holder.childCount; i++) victims.Add(holder.GetChild(i));
        foreach (var v in victims)
        {
            if (keep is not null && keep.Contains(v)) continue;
            v.SetParent(null, false);
            Destroy(v.gameObject);
        }
    }

    /// <summary>With a scroll view on this object, the holder is as wide as its buttons' minimum widths (at least the content area).</summary>
    private void ApplyOverflow()
    {
        if (GetComponent<ScrollRect>() is null || tabsContainer is null) return;
        float sum = 0;
        for (int i = 0; i < tabsContainer.childCount; i++)
        {
            var le = tabsContainer.GetChild(i).GetComponent<LayoutElement>();
            if (le is not null && le.minWidth > 0) sum += le.minWidth;
        }
        float area = contentContainer?.GetComponent<RectTransform>()?.rect.width ?? 0;
        RectTransform.Of(tabsContainer.gameObject).SetSizeWithCurrentAnchors(0, MathF.Max(sum, area));
    }

    // ---------------- removing, locking, hiding ----------------

    public void RemoveTab(int index)
    {
        if (InRange(index)) Remove(tabs[index]);
    }

    public void RemoveTab(string name)
    {
        var t = FindTab(name);
        if (t is not null) Remove(t);
    }

    private void Remove(TabData tab)
    {
        tabs.Remove(tab);
        if (tab.tabButton is not null && !tab.tabButton.IsDestroyed)
        {
            tab.tabButton.transform.SetParent(null, false);
            Destroy(tab.tabButton.gameObject);
        }
        if (tab.tabContent is not null && !tab.tabContent.IsDestroyed)
        {
            // The strip may sit in the panel that goes: keep it.
            var strip = StripRoot;
            if (strip is not null && strip.IsChildOf(tab.tabContent)) strip.SetParent(contentContainer?.parent, false);
            tab.tabContent.SetParent(null, false);
            Destroy(tab.tabContent.gameObject);
        }
        if (ReferenceEquals(_shown, tab)) _shown = null;
        if (ReferenceEquals(selectedTab, tab)) selectedTab = null;
    }

    public void ToggleTabLock(int index, bool unlock)
    {
        if (InRange(index)) Lock(tabs[index], unlock);
    }

    public void ToggleTabLock(string name, bool unlock)
    {
        var t = FindTab(name);
        if (t is not null) Lock(t, unlock);
    }

    private static void Lock(TabData t, bool unlock)
    {
        if (t.tabButton is not null && !t.tabButton.IsDestroyed) t.tabButton.interactable = unlock;
    }

    public void ToggleTabVisibility(int index, bool show)
    {
        if (InRange(index)) Show(tabs[index], show);
    }

    public void ToggleTabVisibility(string name, bool show)
    {
        var t = FindTab(name);
        if (t is not null) Show(t, show);
    }

    private static void Show(TabData t, bool show)
    {
        if (t.tabButton is not null && !t.tabButton.IsDestroyed) t.tabButton.gameObject.SetActive(show);
    }

    private bool InRange(int index) => index >= 0 && index < tabs.Count;
}
