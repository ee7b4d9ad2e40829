/*
 * Checks ScrollRect by driving simulated mouse input through whole frames and reading where the
 * content ends up. List builds a 200 x 300 view at (100,100) holding content that hangs from the
 * view's top, so an anchored y of 0 shows the top and content height - 300 shows the bottom. The
 * pointer positions used must start inside that view, which covers x 100 to 300 and y 100 to 400.
 */
namespace Castrovar.Engine.Tests.UI;

public class ScrollTests
{
    private static (ScrollRect, RectTransform content) List(Canvas canvas, float contentHeight)
    {
        var view = Kit.Box(canvas, "View", 100, 100, 200, 300);
        view.Add<Image>();
        var scroll = view.Add<ScrollRect>();
        scroll.horizontal = false;
        // Without inertia the content stops where the drag leaves it, so positions can be compared
        // exactly; the inertia test turns it back on.
        scroll.inertia = false;
        var content = Kit.Box(view, "Content", 0, 0, 0, contentHeight);
        // The content now stretches across the view with its pivot on the top edge, so in the next
        // line a width delta of 0 means the full 200.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, contentHeight);
        scroll.content = content;
        return (scroll, content);
    }

    [Theory]
    [InlineData(150f, 150f)]   // drag up 150: shows lower rows
    [InlineData(900f, 700f)]   // clamped at the bottom end (1000 - 300)
    [InlineData(-200f, 0f)]    // clamped at the top
    public void Dragging_moves_the_content_within_its_limits(float dragUp, float expectedY)
    {
        Kit.Fresh();
        var (_, content) = List(Kit.Canvas(), 1000);
        // At 900 the pointer ends far above the view and the screen, yet the drag still counts
        // until release.
        Kit.Drag(new Vector2(200, 200), new Vector2(200, 200 + dragUp), 6);
        Kit.Step();
        Assert.Equal(expectedY, content.anchoredPosition.Y, 2);
        Assert.Equal(0, content.anchoredPosition.X, 2);
    }

    [Fact]
    public void Short_content_stays_at_the_top_and_wheel_scrolls_long_content()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var (_, shortContent) = List(canvas, 100);
        Kit.Drag(new Vector2(200, 200), new Vector2(200, 300));
        Kit.Step();
        Assert.Equal(0, shortContent.anchoredPosition.Y, 2);

        // A new world removes the short list, so only the long one can receive the wheel.
        Kit.Fresh();
        var (scroll, content) = List(Kit.Canvas(), 1000);
        World.Current.Input.MousePosition = new Vector2(200, 200);
        World.Current.Input.ScrollDelta = -3; // wheel down
        Kit.Step();
        // Three wheel steps down move 60 units, 20 a step; ten steps up would give -140 and are
        // clamped to 0.
        Assert.Equal(60, content.anchoredPosition.Y, 2);
        World.Current.Input.ScrollDelta = 10;
        Kit.Step();
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        // Normalized position runs from 1 at the top to 0 at the bottom, so 0 gives 1000 - 300 =
        // 700.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(700, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Inertia_coasts_after_release_and_stops()
    {
        Kit.Fresh();
        var (scroll, content) = List(Kit.Canvas(), 5000);
        scroll.inertia = true;
        Kit.Drag(new Vector2(200, 150), new Vector2(200, 350), 4);
        float atRelease = content.anchoredPosition.Y;
        Kit.Step(10);
        float later = content.anchoredPosition.Y;
        Assert.True(later > atRelease, $"{later} should be past {atRelease}");
        Kit.Step(600);
        float settled = content.anchoredPosition.Y;
        // After 600 frames for coasting, five more show that the content has really come to rest.
        Kit.Step(5);
        Assert.Equal(settled, content.anchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_without_clicking()
    {
        Kit.Fresh();
        var (_, content) = List(Kit.Canvas(), 1000);
        var row = Kit.Box(content, "Row", 0, -100, 200, 100); // 100 below the content's top: screen y 200..300
        row.anchorMin = row.anchorMax = row.pivot = new Vector2(0, 1);
        row.Add<Image>();
        int clicks = 0;
        row.Add<Button>().onClick.AddListener(() => clicks++);
        Kit.Drag(new Vector2(200, 250), new Vector2(200, 350));
        Assert.Equal(0, clicks);
        Assert.Equal(100, content.anchoredPosition.Y, 2);
        // The row moved up with the content and now covers y 300 to 400, so this click lands on
        // it.
        Kit.Click(new Vector2(200, 350));
        Assert.Equal(1, clicks);
    }
}
