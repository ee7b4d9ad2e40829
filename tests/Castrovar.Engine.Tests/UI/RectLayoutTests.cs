/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into rectangles
 * measured in pixels, in canvas units and from the pivot, and how canvases scale or go through a
 * camera. Each test calls Kit.Fresh first, because it resets the world and sets the screen size
 * that the expected numbers depend on. The test then builds a small tree with Kit.Canvas and
 * Kit.Box, changes it and compares rectangles with Kit.AssertRect. Screen coordinates here start
 * at the bottom left, with y growing upwards.
 */
namespace Castrovar.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// An axis has size (anchorMax - anchorMin) * parent size + sizeDelta, and its pivot lies at
    /// the anchor point plus anchoredPosition. In the stretched row the width is 1280 - 20 = 1260
    /// and the pivot is at 640, so the left edge is 640 - 630 = 10. In the last row the width is
    /// half of 1280 and the pivot is the top edge at 360, so the bottom is 360 - 100 = 260.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect in a 1280x720 canvas at scale 1
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]           // bottom-left corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)] // centred
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 100f, 50f, 1175f, 665f, 100f, 50f)]        // top-right by its top-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 1260f, 680f)]      // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, 0f, 60f, 0f, 30f, 1280f, 60f)]            // bottom strip
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 1f, 0f, 0f, 0f, 100f, 320f, 260f, 640f, 100f)] // half-width, hanging from its top
    public void Anchors_and_pivot_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var go = new GameObject("Box");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new(aminX, aminY); rt.anchorMax = new(amaxX, amaxY); rt.pivot = new(px, py);
        rt.anchoredPosition = new(x, y); rt.sizeDelta = new(w, h);

        Kit.AssertRect(new Rect(ex, ey, ew, eh), rt.screenRect);
        // rect is measured from the pivot, so the centred 100 x 50 row gives (-50, -25, 100, 50).
        Kit.AssertRect(new Rect(-px * ew, -py * eh, ew, eh), rt.rect);
        // canvasRect equals screenRect here only because one canvas unit is one pixel at 1280x720.
        Kit.AssertRect(new Rect(ex, ey, ew, eh), rt.canvasRect);
    }

    /// <summary>
    /// The two candidate scales are w / 1280 and h / 720, and match blends from the first (0) to
    /// the second (1). The last row tells a geometric blend from a plain average: 0.5 and 2 give 1,
    /// where averaging would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]    // follows the width
    [InlineData(2560, 720, 1f, 1f)]    // follows the height
    [InlineData(640, 1440, 0.5f, 1f)]  // halves and doubles: geometric mean
    public void Screen_canvas_scales_from_the_reference_resolution(int w, int h, float match, float scale)
    {
        Kit.Fresh(w, h);
        var canvas = Kit.Canvas();
        canvas.matchWidthOrHeight = match;
        var rt = Kit.Box(canvas, "Box", 10, 20, 100, 50);

        // Position and size both grow with the scale, while canvasRect stays at the numbers given
        // to Box.
        Kit.AssertRect(new Rect(10 * scale, 20 * scale, 100 * scale, 50 * scale), rt.screenRect, 0.02f);
        Kit.AssertRect(new Rect(10, 20, 100, 50), rt.canvasRect, 0.02f);
        Assert.Equal(scale, canvas.scaleFactor, 3);
        // Canvas units fill the screen whatever the scale.
        Kit.AssertRect(new Rect(0, 0, w / scale, h / scale), canvas.rectTransform.rect with { x = 0, y = 0 }, 0.05f);
    }

    /// <summary>
    /// The expected scale is the smaller of w / 1280 and h / 720. For 800x700 these are 0.625 and
    /// about 0.972, so the canvas becomes 1280 x 1120 units, at least the reference on both axes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 700, 0.625f)]   // narrow: the width decides, more canvas units down
    [InlineData(2560, 720, 1f)]      // wide: the height decides, more canvas units across
    [InlineData(720, 1280, 0.5625f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Keeping_the_reference_area_never_gives_fewer_canvas_units_than_the_reference(int w, int h, float scale)
    {
        Kit.Fresh(w, h);
        // The flag is static and so outlives this canvas; the finally block puts it back to false
        // even when an assertion throws.
        Canvas.KeepReferenceArea = true;
        try
        {
            var canvas = Kit.Canvas();
            canvas.matchWidthOrHeight = 0.5f; // not used in this mode
            Kit.Box(canvas, "Box", 10, 20, 100, 50);
            // Runs the layout at once, since no frame is stepped before the scale and the canvas
            // size are read.
            Canvas.ForceUpdateCanvases();
            Assert.Equal(scale, canvas.scaleFactor, 3);
            var r = canvas.rectTransform.rect;
            Assert.True(r.width >= 1280 - 0.05f && r.height >= 720 - 0.05f, $"the canvas is only {r.width} x {r.height} units");
        }
        finally { Canvas.KeepReferenceArea = false; }
    }

    [Fact]
    public void Nested_rectangles_follow_parent_size_pivot_and_scale()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var panel = Kit.Box(canvas, "Panel", 100, 100, 400, 200);
        panel.pivot = new Vector2(0.5f, 0.5f);         // centre now at (100,100): box from (-100,0)
        panel.anchoredPosition = new Vector2(300, 200); // box from (100,100) to (500,300)
        var child = Kit.Box(panel, "Child", 10, 10, 50, 50);
        // The child hangs from the panel's bottom-left corner, not its pivot: 100 + 10 = 110 on
        // both axes.
        Kit.AssertRect(new Rect(110, 110, 50, 50), child.screenRect);

        panel.transform.localScale = new Vector3(2, 2, 1); // grows about its centre (300,200)
        // The doubled panel starts at (-100, 0), and the child's offset of 10 and size of 50
        // double with it.
        Kit.AssertRect(new Rect(-100 + 20, 0 + 20, 100, 100), child.screenRect);
    }

    [Fact]
    public void World_positions_of_overlay_objects_are_screen_pixels()
    {
        Kit.Fresh(2560, 1440);
        var canvas = Kit.Canvas();
        var rt = Kit.Box(canvas, "Box", 10, 20, 100, 50);
        // Changing the pivot leaves anchoredPosition alone, so the pivot point stays at (10,20)
        // and the box shifts around it.
        rt.pivot = new Vector2(0.5f, 0.5f);
        Canvas.ForceUpdateCanvases();
        // pivot at canvas (10,20) in canvas units = (20,40) pixels.
        Assert.Equal(new Vector3(20, 40, 0), rt.transform.position);
    }

    [Fact]
    public void Code_that_moves_the_transform_moves_the_anchored_position()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var a = Kit.Box(canvas, "A", 100, 100, 200, 200);
        var b = Kit.Box(canvas, "B", 600, 300, 200, 200);
        var item = Kit.Box(a, "Item", 0, 0, 20, 20);
        Canvas.ForceUpdateCanvases();

        // Parent pivot and item anchor are both the bottom-left corner of A, so local and anchored
        // position are the same numbers.
        item.transform.localPosition = new Vector3(30, 40, 0);
        Kit.AssertRect(new Rect(130, 140, 20, 20), item.screenRect);
        Assert.Equal(new Vector2(30, 40), item.anchoredPosition);

        // Re-parenting that keeps the world position keeps the item where it is on screen.
        item.transform.SetParent(b.transform, true);
        Kit.AssertRect(new Rect(130, 140, 20, 20), item.screenRect);
        // B starts at (600,300), so keeping the item at (130,140) needs 130 - 600 = -470 and 140 -
        // 300 = -160.
        Assert.Equal(new Vector2(-470, -160), item.anchoredPosition);

        // And a later anchored position wins over the stale local position.
        item.anchoredPosition = new Vector2(5, 5);
        Kit.AssertRect(new Rect(605, 305, 20, 20), item.screenRect);
    }

    [Fact]
    public void Anchored_position_survives_a_parent_resize()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var panel = Kit.Box(canvas, "Panel", 0, 0, 400, 200);
        var corner = Kit.Box(panel, "Corner", -10, -10, 20, 20);
        // The corner's top right now sits 10 inside the panel's top right: 400 - 10 - 20 = 370 and
        // 200 - 10 - 20 = 170.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        Kit.AssertRect(new Rect(370, 170, 20, 20), corner.screenRect);
        panel.sizeDelta = new Vector2(800, 400);
        // The resize is followed by a whole frame, so the result must also hold after the world
        // has run.
        Kit.Step();
        Kit.AssertRect(new Rect(770, 370, 20, 20), corner.screenRect);
    }

    [Fact]
    public void Clones_keep_their_layout_under_a_new_parent()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var a = Kit.Box(canvas, "A", 0, 0, 400, 400);
        var b = Kit.Box(canvas, "B", 500, 0, 200, 200);
        var item = Kit.Box(a, "Item", 0, 0, 50, 50);
        item.anchorMin = item.anchorMax = item.pivot = Vector2.One; // top-right corner of its parent
        Canvas.ForceUpdateCanvases();

        var copy = EngineObject.Instantiate(item.gameObject, b.transform).GetComponent<RectTransform>()!;
        // B's top-right corner is (700,200), which less the size of 50 gives (650,150); under A
        // the same settings give (350,350).
        Kit.AssertRect(new Rect(650, 150, 50, 50), copy.screenRect);
    }

    [Fact]
    public void World_space_canvas_is_placed_through_the_camera()
    {
        Kit.Fresh();
        var camGo = new GameObject("Cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5; // 72 pixels per world unit on a 720-pixel screen
        var canvas = Kit.Canvas("World");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(200, 100);
        canvas.transform.position = new Vector3(2, 1, 0);
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        // The box has the canvas's own size and starts at its corner, so its screen rectangle is
        // that of the whole canvas.
        var box = Kit.Box(canvas, "Box", 0, 0, 200, 100);

        // 200 x 100 canvas units = 2 x 1 world units centred on (2,1) = 144 x 72 pixels centred on (640+144, 360+72).
        Kit.AssertRect(new Rect(784 - 72, 432 - 36, 144, 72), box.screenRect, 0.05f);
    }

    [Fact]
    public void Camera_canvas_covers_the_view_with_world_positions_in_world_units()
    {
        Kit.Fresh();
        var camGo = new GameObject("Cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().orthographicSize = 5;
        // Moving the camera sideways separates the two spaces: the box must stay at the screen
        // corner while its world x shifts by 3.
        camGo.transform.position = new Vector3(3, 0, -10);
        var canvas = Kit.Canvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var box = Kit.Box(canvas, "Box", 0, 0, 100, 100);
        Kit.AssertRect(new Rect(0, 0, 100, 100), box.screenRect, 0.05f);
        var p = box.transform.position; // the view's bottom-left corner: 640 / 72 units left of the camera, 5 below
        Assert.Equal(3 - 640f / 72f, p.X, 3);
        Assert.Equal(-5, p.Y, 3);
    }
}
