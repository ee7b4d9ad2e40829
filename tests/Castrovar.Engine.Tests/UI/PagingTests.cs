/*
 * Checks a horizontal pager: where its pages stand, how drags, next and previous calls and name
 * lookups choose a page, and which of these report a turn. Pages builds the pager in a 400 wide
 * view, so page n is showing when the content's x is -400 * n. Page changes by drag or by next and
 * previous glide over several frames, which is why those tests step 120 frames before they check
 * the resting place.
 */
namespace Castrovar.Engine.Tests.UI;

public class PagingTests
{
    /// <summary>
    /// Call Kit.Fresh first, since this does not reset the world. The pages are made 10 by 10 and
    /// are expected to take the view's 400 by 300 from the pager. The title is the page's first
    /// child, which the lookup by name relies on.
    /// </summary>
    private static HorizontalScrollSnap Pages(out RectTransform content, params string[] names)
    {
        var canvas = Kit.Canvas();
        var view = Kit.Box(canvas, "Pager", 100, 100, 400, 300);
        view.Add<Image>();
        var snap = view.Add<HorizontalScrollSnap>();
        content = Kit.Box(view, "Content", 0, 0, 0, 0);
        snap.content = content;
        foreach (var n in names)
        {
            var page = Kit.Box(content, n, 0, 0, 10, 10);
            page.Add<Image>();
            Kit.Box(page, "Title " + n, 0, 0, 10, 10);
        }
        return snap;
    }

    [Fact]
    public void Pages_stand_side_by_side_and_the_view_starts_on_its_starting_page()
    {
        Kit.Fresh();
        var snap = Pages(out var content, "A", "B", "C");
        // Set before the first step, so the view opens on page B without a glide.
        snap.StartingScreen = 1;
        Kit.Step(2);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(3, snap.PageCount);
        Kit.AssertRect(new Rect(100, 100, 400, 300), content.GetChild(1).GetComponent<RectTransform>()!.screenRect);
        Kit.AssertRect(new Rect(500, 100, 400, 300), content.GetChild(2).GetComponent<RectTransform>()!.screenRect);
        // Pages outside the view are clipped away from the pointer.
        Assert.Null(EventSystem.RaycastUI(new Vector2(600, 200)));
        // The title has no image, so the hit lands on the page itself.
        Assert.Equal("B", EventSystem.RaycastUI(new Vector2(300, 200))?.name);
    }

    [Theory]
    [InlineData(-150f, 1)]  // a swipe to the left past the threshold turns to the next page
    [InlineData(-60f, 0)]   // a short one snaps back
    [InlineData(150f, 0)]   // nothing before the first page
    [InlineData(-1000f, 2)] // a long drag goes as far as the last page
    public void Dragging_snaps_to_a_page_and_reports_the_turn(float dx, int expected)
    {
        Kit.Fresh();
        var snap = Pages(out var content, "A", "B", "C");
        var turns = new List<int>();
        snap.OnPageChanged.AddListener(turns.Add);
        int sounds = 0;
        void Sound(HorizontalScrollSnap s, int p) => sounds++;
        // AnyPageChanged is static and outlives the test, so the handler must come off again even
        // when an assertion or step throws. It is a named local function so that the same handler
        // can be removed.
        HorizontalScrollSnap.AnyPageChanged += Sound;
        try
        {
            Kit.Step();
            Kit.Drag(new Vector2(300, 200), new Vector2(300 + dx, 200), 5);
            Kit.Step(120);
        }
        finally { HorizontalScrollSnap.AnyPageChanged -= Sound; }
        Assert.Equal(expected, snap.CurrentPage);
        Assert.Equal(-400 * expected, content.anchoredPosition.X, 1);
        // A drag that passes over page B on its way to C still reports one turn, and a snap back
        // reports none.
        Assert.Equal(expected == 0 ? 0 : 1, turns.Count);
        Assert.Equal(turns.Count, sounds);
    }

    [Fact]
    public void Next_and_previous_glide_and_stop_at_the_ends()
    {
        Kit.Fresh();
        var snap = Pages(out var content, "A", "B");
        var turns = new List<int>();
        snap.OnPageChanged.AddListener(turns.Add);
        Kit.Step();
        snap.NextScreen();
        // With two pages there is nothing after B, so the second call must not add a turn.
        snap.NextScreen();
        Kit.Step();
        Assert.InRange(content.anchoredPosition.X, -399.9f, -0.1f); // on its way
        Kit.Step(120);
        Assert.Equal(-400, content.anchoredPosition.X, 1);
        snap.PreviousScreen();
        snap.PreviousScreen();
        Kit.Step(120);
        Assert.Equal(new[] { 1, 0 }, turns);
        Assert.Equal(0, content.anchoredPosition.X, 1);
    }

    [Theory]
    [InlineData("C", 2)]
    [InlineData("Title B", 1)] // a page found by its first child's name
    [InlineData("Nope", 0)]
    public void Selecting_by_name_jumps_without_a_turn(string name, int expected)
    {
        Kit.Fresh();
        var snap = Pages(out var content, "A", "B", "C");
        var turns = new List<int>();
        snap.OnPageChanged.AddListener(turns.Add);
        // True for the rows "C" and "Title B", false for "Nope", which leaves the pager on page 0.
        Assert.Equal(expected != 0 || name == "A", snap.SetStartPageByName(name));
        Assert.Equal(name != "Nope", snap.SelectPageByName(name));
        Kit.Step(2);
        Assert.Equal(expected, snap.CurrentPage);
        Assert.Equal(expected, snap.StartingScreen);
        Assert.Equal(-400 * expected, content.anchoredPosition.X, 1);
        // Choosing by name moves the content but does not raise OnPageChanged.
        Assert.Empty(turns);
    }

    [Fact]
    public void Removing_all_pages_and_rebuilding_updates_the_layout()
    {
        Kit.Fresh();
        var snap = Pages(out var content, "A", "B", "C");
        Kit.Step();
        // Leaves the pager on page 2, so the removal has to bring CurrentPage back to 0.
        snap.SelectPageByName("C");
        snap.RemoveAllChildren(out var removed);
        Assert.Equal(new[] { "A", "B", "C" }, removed.Select(g => g.name));
        // The removed pages are detached but still handed to the caller.
        Assert.All(removed, g => Assert.Null(g.transform.parent));
        Assert.Equal(0, snap.PageCount);
        Assert.Equal(0, snap.CurrentPage);

        for (int i = 0; i < 2; i++)
        {
            var page = Kit.Box(content, "New" + i, 0, 0, 1, 1);
            page.Add<Image>();
            page.transform.localPosition = Vector3.Zero; // as pages are made: at the content's origin
        }
        snap.UpdateLayout();
        snap.GoToScreen(5); // clamped to the last page
        Kit.Step(120);
        Assert.Equal(1, snap.CurrentPage);
        // Of two new pages the last is index 1, so after the glide it fills the view's rectangle.
        Kit.AssertRect(new Rect(100, 100, 400, 300), content.GetChild(1).GetComponent<RectTransform>()!.screenRect);
    }
}
