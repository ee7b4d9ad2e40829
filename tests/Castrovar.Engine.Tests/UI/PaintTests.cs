/*
 * Checks the draw calls that UI painting makes, using a draw list that records them. A test builds
 * a canvas, calls Paint and compares the kind, order, rectangle and colour of the recorded calls.
 * Layout counts y upwards from the bottom of the window while draw calls count downwards from the
 * top, so a box's top edge is drawn at 720 - (y + height).
 */
namespace Castrovar.Engine.Tests.UI;

public class PaintTests
{
    /// <summary>
    /// Returns a fresh list on every call, so a test can paint again after a change and see only
    /// the new calls. The empty clip stack shows that clips opened while painting were closed
    /// again.
    /// </summary>
    private static RecordingDrawList Paint()
    {
        var d = new RecordingDrawList();
        UIPainter.Paint(d, Screen.width, Screen.height);
        Assert.Empty(d.ClipStack);
        return d;
    }

    [Fact]
    public void Images_draw_in_window_pixels_by_canvas_and_hierarchy_order()
    {
        Kit.Fresh();
        // Created first but with the higher sorting order, so its image must still be drawn last.
        var top = Kit.Canvas("Top", 10);
        var bottom = Kit.Canvas("Bottom", 0);
        var a = Kit.Box(bottom, "A", 10, 20, 100, 50).Add<Image>();
        a.sprite = Sprite.Get("panel");
        var b = Kit.Box(bottom, "B", 0, 0, 10, 10).Add<Image>(); // no sprite: a plain rectangle
        b.color = Color.red;
        Kit.Box(top, "C", 0, 0, 10, 10).Add<Image>().sprite = Sprite.Get("top");
        // A disabled image and an inactive object must both be missing from the calls.
        Kit.Box(bottom, "Off", 0, 0, 10, 10).Add<Image>().enabled = false;
        var hidden = Kit.Box(bottom, "Hidden", 0, 0, 10, 10);
        hidden.Add<Image>().sprite = Sprite.Get("hidden");
        hidden.gameObject.SetActive(false);

        var d = Paint();
        Assert.Equal(new[] { "sprite:panel", "rect:", "sprite:top" }, d.Calls.Select(c => c.Kind + ":" + c.Name));
        // (10,20) bottom-left in a 720-high window: top edge at 720 - 70.
        Assert.Equal(new RectF(10, 650, 100, 50), d.Calls[0].Rect);
        Assert.Equal(Color.red, d.Calls[1].Color);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.4f)]
    public void Horizontal_fill_draws_part_of_the_sprite(float amount)
    {
        Kit.Fresh();
        var img = Kit.Box(Kit.Canvas(), "Bar", 0, 0, 200, 20).Add<Image>();
        img.sprite = Sprite.Get("bar");
        img.type = ImageType.Filled;
        img.fillAmount = amount;
        var d = Paint();
        var call = Assert.Single(d.Calls);
        // The rectangle stays at full size and the amount goes along separately; 1.4 is clamped to
        // 1.
        Assert.Equal(Mathf.Clamp01(amount), call.Fill, 4);
        Assert.Equal(new RectF(0, 700, 200, 20), call.Rect);
    }

    [Fact]
    public void Vertical_fill_is_cut_by_a_clip_and_an_empty_fill_draws_nothing()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var img = Kit.Box(canvas, "Cooldown", 0, 0, 100, 100).Add<Image>();
        img.sprite = Sprite.Get("black");
        img.type = ImageType.Filled;
        // A radial fill is drawn like a vertical one, as a cut that rises from the bottom edge.
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.25f;
        var d = Paint();
        Assert.Equal(new[] { "clip", "sprite", "unclip" }, d.Calls.Select(c => c.Kind));
        Assert.Equal(new RectF(0, 695, 100, 25), d.Calls[0].Rect); // the lowest quarter of (0,620)-(100,720)
        // The sprite keeps its full rectangle, and only the clip of 100 * 0.25 = 25 pixels limits
        // what shows.
        Assert.Equal(new RectF(0, 620, 100, 100), d.Calls[1].Rect);

        // At zero not even the clip is recorded.
        img.fillAmount = 0;
        Assert.Empty(Paint().Calls);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_buttons_tint_their_graphic()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var panel = Kit.Box(canvas, "Panel", 0, 0, 500, 500);
        panel.Add<CanvasGroup>().alpha = 0.5f;
        var inner = Kit.Box(panel, "Inner", 0, 0, 500, 500);
        inner.Add<CanvasGroup>().alpha = 0.5f;
        var img = Kit.Box(inner, "Img", 0, 0, 100, 100).Add<Image>();
        img.color = new Color(1, 1, 1, 0.8f);
        var btn = img.gameObject.AddComponent<Button>();
        Kit.Step();
        // Both groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, Paint().Calls[0].Color.a, 4);

        World.Current.Input.MousePosition = new Vector2(50, 50);
        Kit.Step();
        var hover = Paint().Calls[0].Color;
        // The image's red is 1, so the drawn red equals the highlight tint's red.
        Assert.Equal(btn.colors.highlightedColor.r, hover.r, 4);

        // An outer group at zero hides everything below it, so no call is made at all.
        panel.GetComponent<CanvasGroup>()!.alpha = 0;
        Assert.Empty(Paint().Calls);
    }

    [Fact]
    public void Scroll_view_clips_its_content_and_skips_rows_outside_it()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var view = Kit.Box(canvas, "View", 100, 100, 200, 200);
        var scroll = view.Add<ScrollRect>();
        var viewport = Kit.Box(view, "Viewport", 0, 0, 0, 0);
        viewport.Stretch();
        scroll.viewport = viewport;
        var content = Kit.Box(viewport, "Content", 0, 0, 200, 600);
        scroll.content = content;
        for (int i = 0; i < 3; i++) Kit.Box(content, "Row" + i, 0, i * 200, 200, 200).Add<Image>();
        // Stands outside the scroll view and after it, so its rectangle must follow the "unclip".
        Kit.Box(canvas, "After", 0, 0, 10, 10).Add<Image>();

        var d = Paint();
        // Rows 1 and 2 lie above the viewport (row 1 only touches its edge).
        Assert.Equal(new[] { "clip", "rect", "unclip", "rect" }, d.Calls.Select(c => c.Kind));
        // The viewport spans y 100 to 300, so its top edge is drawn at 720 - 300 = 420.
        Assert.Equal(new RectF(100, 420, 200, 200), d.Calls[0].Rect);
        Assert.Equal(1, d.MaxClipDepth);
    }

    [Fact]
    public void The_world_painter_draws_the_UI_after_the_world()
    {
        Kit.Fresh();
        Kit.Box(Kit.Canvas(), "Img", 0, 0, 10, 10).Add<Image>().sprite = Sprite.Get("ui");
        var d = new RecordingDrawList();
        WorldPainter.PaintFrame(d, 1280, 720);
        // The frame may hold world drawing too, so the check looks for the UI sprite by name and
        // not for an exact list.
        Assert.Contains(d.Calls, c => c.Name == "ui");
    }

    [Fact]
    public void World_space_canvas_paints_through_the_given_camera()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas("World");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(100, 100);
        // 100 units at a scale of 0.01 make the canvas one world unit wide, which is 72 pixels
        // around the window's centre at (640, 360).
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        var img = Kit.Box(canvas, "Img", 0, 0, 100, 100).Add<Image>();
        img.sprite = Sprite.Get("marker");

        var d = new RecordingDrawList();
        // Without world space canvases the painter must skip this one; PaintWorld draws it below.
        UIPainter.Paint(d, 1280, 720, includeWorldSpace: false);
        Assert.Empty(d.Calls);
        canvas.PaintWorld(new PaintContext(d, null, 1280, 720)); // 72 pixels per unit, camera at the origin
        Assert.Equal(new RectF(640 - 36, 360 - 36, 72, 72), Assert.Single(d.Calls).Rect);
    }
}
