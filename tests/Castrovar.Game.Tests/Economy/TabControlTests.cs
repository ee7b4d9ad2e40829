/*
 * Tests TabControl on a strip assembled in code, so widths, titles and pages can be chosen for
 * each case. Strip() builds the hierarchy under an inactive root, fills the tab list and then
 * activates the root, which lets the control create its buttons and pages with its references in
 * place. Tests then select, tap, add, remove or lock tabs, and AssertShows checks the shown state.
 * The strip itself moves into the shown page, so switching and removing tabs also affect where it
 * lives.
 */
namespace Castrovar.Game.Tests.Economy;

public class TabControlTests
{
    /// <summary>
    /// A strip of <paramref name="titles"/> in an 800-unit-wide panel; tab buttons are <paramref name="buttonWidth"/> wide.
    /// Titles listed in <paramref name="withPanel"/> bring their own layout panel.
    /// </summary>
    private static TabControl Strip(string[] titles, float buttonWidth = 180, params string[] withPanel)
    {
        EconomyKit.Fresh();
        var root = new GameObject("Panel");
        // Stays inactive until everything is wired. An active root would start the TabControl
        // before its containers, templates and tab list were set.
        root.SetActive(false);
        root.transform.SetParent(EconomyKit.Canvas().transform, false);
        var rrt = root.AddComponent<RectTransform>();
        rrt.sizeDelta = new Vector2(800, 400);
        // Stretches each new rect over its parent; callers that need another shape overwrite
        // anchors, pivot and size afterwards, so those lines must follow the call.
        RectTransform Child(Transform parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            var rt = go.AddComponent<RectTransform>();
            rt.Stretch();
            return rt;
        }
        var content = Child(root.transform, "Content");
        var strip = Child(root.transform, "Strip");
        // Pins the strip to the panel's top edge: full width, 60 units high, hanging down from its
        // pivot.
        strip.anchorMin = new Vector2(0, 1); strip.pivot = new Vector2(0.5f, 1); strip.sizeDelta = new Vector2(0, 60);
        var scroll = Child(strip.transform, "Scroll");
        var viewport = Child(scroll.transform, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        var holder = Child(viewport.transform, "Holder");
        // Anchored to the left edge at full height, so the row of buttons grows to the right and
        // can become wider than the viewport, which is what makes it scroll.
        holder.anchorMin = Vector2.Zero; holder.anchorMax = new Vector2(0, 1); holder.pivot = new Vector2(0, 0.5f);
        holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        var templates = Child(root.transform, "Templates");
        // Keeps the templates, and any layout panels parked under them, off screen and out of
        // reach of taps.
        templates.gameObject.SetActive(false);
        var tab = Child(templates.transform, "Tab");
        tab.anchorMin = tab.anchorMax = new Vector2(0.5f, 0.5f);
        tab.sizeDelta = new Vector2(buttonWidth, 50);
        tab.gameObject.AddComponent<Image>().raycastTarget = true;
        tab.gameObject.AddComponent<Button>();
        // The layout group takes the button's width from here: four tabs at 300 make a 1200-unit
        // row.
        tab.gameObject.AddComponent<LayoutElement>().minWidth = buttonWidth;
        Child(tab.transform, "Caption").gameObject.AddComponent<Text>();
        var page = Child(templates.transform, "Page");
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        sr.content = holder; sr.viewport = viewport; sr.vertical = false;
        var tc = scroll.gameObject.AddComponent<TabControl>();
        tc.tabsContainer = holder.transform;
        tc.contentContainer = content.transform;
        tc.tabTemplate = tab.gameObject;
        tc.containerTemplate = page.gameObject;
        tc.tabsScrollRect = sr;
        foreach (var t in titles)
        {
            var record = new TabData { tabTitle = t };
            // Parked under the inactive templates at first; the control has to move it into the
            // content container and rename it, as the creation test checks.
            if (withPanel.Contains(t)) record.tabContent = Child(templates.transform, "Layout " + t).transform;
            tc.tabs.Add(record);
        }
        root.SetActive(true);
        return tc;
    }

    /// <summary>
    /// Invokes the click handler without a screen position, so it also works for buttons scrolled
    /// out of view.
    /// </summary>
    private static void Tap(TabData t) => t.tabButton!.onClick.Invoke();

    /// <summary>
    /// Passes when the control and the static selectedTab agree on the tab, its page alone is
    /// active, and the strip sits inside that page. The control is on the Scroll object, so its
    /// parent is the strip. As selectedTab is static, it follows the control that selected last, so
    /// a test should keep to one strip.
    /// </summary>
    private static void AssertShows(TabControl tc, TabData t)
    {
        Assert.Same(t, tc.ShownTab);
        Assert.Same(t, TabControl.selectedTab);
        foreach (var o in tc.tabs) Assert.Equal(ReferenceEquals(o, t), o.tabContent!.gameObject.activeSelf);
        Assert.True(tc.transform.parent!.IsChildOf(t.tabContent!), "the strip is drawn inside the shown panel");
    }

    [Fact]
    public void CreationBuildsButtonsAndPanelsAndShowsTheFirst()
    {
        var tc = Strip(new[] { "Alpha", "Beta", "Gamma" }, 180, "Beta");
        Assert.Equal(new[] { "Tab: Alpha", "Tab: Beta", "Tab: Gamma" }, tc.tabs.Select(t => t.tabButton!.name));
        Assert.Equal(new[] { "Content: Alpha", "Content: Beta", "Content: Gamma" }, tc.tabs.Select(t => t.tabContent!.name));
        Assert.All(tc.tabs, t => Assert.Same(tc.contentContainer, t.tabContent!.parent));
        Assert.Equal(0, tc.tabs[1].tabContent!.childCount); // the layout's own panel is used
        Assert.Equal("Beta", tc.tabs[1].tabButton!.GetComponentInChildren<Text>()!.text);
        AssertShows(tc, tc.tabs[0]);
        var shown = tc.tabs[0].tabButton!;
        // The shown tab's button wears its normal colour and the others the pressed colour, so the
        // highlight comes from the image colour and not from the button's own transitions.
        Assert.Equal(shown.colors.normalColor, shown.GetComponent<Image>()!.color);
        Assert.Equal(shown.colors.pressedColor, tc.tabs[2].tabButton!.GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData("beta", 1)]
    [InlineData("GAMMA", 2)]
    [InlineData("Delta", -1)] // no such title: nothing changes
    public void SelectByTitleIgnoresCase(string title, int shown)
    {
        var tc = Strip(new[] { "Alpha", "Beta", "Gamma" });
        tc.SelectTab(title);
        // An unknown title leaves the first tab shown, as it was after creation, and FindTab gives
        // null for it.
        AssertShows(tc, tc.tabs[shown < 0 ? 0 : shown]);
        Assert.Equal(shown < 0 ? null : tc.tabs[shown], tc.FindTab(title));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 0)]  // the number of tabs: nothing
    [InlineData(-1, 0)]
    public void SelectByPositionActsOnlyInRange(int index, int shown)
    {
        var tc = Strip(new[] { "Alpha", "Beta", "Gamma" });
        tc.SelectTab(index);
        AssertShows(tc, tc.tabs[shown]);
        // For index 2 this removes the last of three tabs, so the lock call below gets a position
        // that is now out of range and must do nothing. For 3 and -1 all three calls are ignored
        // and the count stays 3.
        tc.RemoveTab(index);
        tc.ToggleTabLock(index, false);
        Assert.Equal(index is >= 0 and < 3 ? 2 : 3, tc.tabs.Count);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(3, 1f)]
    [InlineData(0, 0.25f)]
    public void TappingScrollsTheWideStripToTheTab(int tap, float position)
    {
        var tc = Strip(new[] { "A", "B", "C", "D" }, 300);
        // Layout has to be computed before the tap, because the scroll range depends on the row's
        // real width: 1200 units in an 800-unit viewport.
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        Assert.Equal(1200, tc.tabsContainer!.GetComponent<RectTransform>()!.rect.width, 1);
        Tap(tc.tabs[tap]);
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        // The expected positions equal (index + 1) / number of tabs: tapping tab 1 of 4 gives 2 /
        // 4 = 0.5, the last gives 1, and the first gives 0.25, not 0.
        Assert.Equal(position, tc.tabsScrollRect!.horizontalNormalizedPosition, 2);
        AssertShows(tc, tc.tabs[tap]);
    }

    [Fact]
    public void WheelOverTheButtonsScrollsTheStrip()
    {
        var tc = Strip(new[] { "A", "B", "C", "D", "E" }, 300);
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        var sr = tc.tabsScrollRect!;
        Assert.Equal(0, sr.horizontalNormalizedPosition, 2);
        var over = EconomyKit.CentreOf(tc.tabs[0].tabButton!.gameObject);
        var input = World.Current.Input;
        // The pointer rests on a tab button, so the wheel has to reach the ScrollRect through the
        // button under it.
        input.MousePosition = over;
        for (int i = 0; i < 5; i++)
        {
            // Set again before each frame, so that all five frames see wheel movement; a negative
            // delta moves the row towards its right end.
            input.ScrollDelta = -3;
            World.Current.Run(1);
        }
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        Assert.True(sr.horizontalNormalizedPosition > 0.1f, $"the strip scrolled to {sr.horizontalNormalizedPosition}");
        Assert.Same(tc.tabs[0], tc.ShownTab); // scrolling shows no other tab
    }

    [Fact]
    public void NamedTabWithoutSizeGetsTheDefaultMinimumWidth()
    {
        var tc = Strip(new[] { "A" });
        var x = tc.AddTab("X", 0)!;
        var y = tc.AddTab("Y", 240, true)!;
        // A width of 0 means unset and gives 150, not the template's 180, while a given width such
        // as 240 is kept.
        Assert.Equal(150, x.tabButton!.GetComponent<LayoutElement>()!.minWidth);
        Assert.Equal(240, y.tabButton!.GetComponent<LayoutElement>()!.minWidth);
        AssertShows(tc, y);
        var untitled = tc.AddTab()!;
        // An untitled tab appended at the end is numbered by its place: A, X and Y are there
        // already, so this is number 4.
        Assert.Equal(("Tab 4", "Tab: 4"), (untitled.tabTitle, untitled.tabButton!.name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)] // at the end
    public void InsertedTabsButtonShowsItsOwnContent(int at)
    {
        var tc = Strip(new[] { "A", "B", "C" });
        var inserted = tc.AddTab("New", 0, at)!;
        Assert.Same(inserted, tc.tabs[at]);
        var strip = tc.tabsContainer!;
        // The layout group places buttons in child order, so the buttons' sibling order must match
        // the list for the strip to show tabs in list order.
        for (int i = 0; i < tc.tabs.Count; i++) Assert.Same(tc.tabs[i].tabButton!.transform, strip.GetChild(i));
        // Inserting shifts the tabs behind it. A button that remembered its position from creation
        // would now open its neighbour's page, so each one is tapped.
        foreach (var t in tc.tabs)
        {
            Tap(t);
            AssertShows(tc, t);
        }
        // Here the number is a position and not a width: the tab goes in at index 1 and is shown
        // at once.
        var untitled = tc.AddTab(1, true)!;
        AssertShows(tc, untitled);
        Assert.Equal("Scroll", untitled.tabTitle); // an inserted untitled tab takes the control's name
    }

    [Fact]
    public void RemovingTheShownTabKeepsTheStripAndTheOthersWork()
    {
        var tc = Strip(new[] { "A", "B", "C" });
        tc.SelectTab("B");
        // B's page holds the strip at this moment, so the control must move the strip out before
        // the page is destroyed or it would be destroyed along with it.
        tc.RemoveTab("B");
        // Lets pending destruction take place, so the check below sees whether the strip survived.
        EconomyKit.Seconds(0.05f);
        Assert.False(tc.IsDestroyed);
        Assert.Equal(new[] { "A", "C" }, tc.tabs.Select(t => t.tabTitle));
        Tap(tc.tabs[1]);
        AssertShows(tc, tc.tabs[1]);
    }

    [Fact]
    public void LockAndVisibilityByTitle()
    {
        var tc = Strip(new[] { "A", "B" });
        // The flag is the button's interactable state: false locks the tab and true unlocks it.
        // Titles match without regard to case, and a missing title is ignored.
        tc.ToggleTabLock("b", false);
        tc.ToggleTabVisibility("A", false);
        tc.ToggleTabVisibility("missing", false);
        Assert.False(tc.tabs[1].tabButton!.interactable);
        Assert.False(tc.tabs[0].tabButton!.gameObject.activeSelf);
        tc.ToggleTabLock(1, true);
        Assert.True(tc.tabs[1].tabButton!.interactable);
    }

    [Fact]
    public void SpecialOfferStripWithNoActiveOfferShowsNothing()
    {
        EconomyKit.Fresh();
        var go = new GameObject("Offers");
        go.SetActive(false);
        var tc = go.AddComponent<TabControl>();
        // Type 2 filters its tabs by offer when activated: the one entry has no active offer and
        // is dropped. With no tab left there is nothing to show, so ShownTab is null.
        tc.type = 2;
        tc.tabs.Add(new TabData { tabTitle = "Offer", idTab = 3, flagName = "Offer3" });
        go.SetActive(true);
        Assert.Empty(tc.tabs);
        Assert.Null(tc.ShownTab);
    }
}
