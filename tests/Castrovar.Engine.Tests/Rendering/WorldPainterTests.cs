/*
 * Checks what WorldPainter draws for a small scene: paint order, screen rectangles, skipped
 * renderers, and survival of a renderer that throws. Each test resets the world, makes a camera,
 * adds renderers, paints into a RecordingDrawList and compares the recorded calls. SortingLayers
 * and WorldPainter.UiPaint are static and outlive a test, so the tests that set them put them back
 * in a finally block.
 */
namespace Castrovar.Engine.Tests.Rendering;

public class WorldPainterTests
{
    // A 1280x720 screen and a camera of size 5 give 72 pixels per world unit, world (0,0) at (640,360).
    private const int W = 1280, H = 720;

    /// <summary>
    /// Paint is given no camera, so the painter has to find this one in the world. The default size
    /// 5 shows 10 units over 720 pixels, which the pixel numbers in the tests rest on.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float size = 5f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// The sprite is named after its object, so a recorded call's Name tells which object drew it.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Vector3 pos, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Get(name);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Starts with an empty recorder each time, so the calls returned belong to this one paint.
    /// </summary>
    private static RecordingDrawList PaintNow()
    {
        var rec = new RecordingDrawList();
        WorldPainter.Paint(rec, W, H);
        return rec;
    }

    [Fact]
    public void Renderers_paint_back_to_front_by_layer_then_order_then_creation()
    {
        World.Reset();
        // The array runs from the rearmost layer to the foremost. Layer outranks order: "front"
        // with order -5 still paints last and "back" with order 100 first.
        SortingLayers.Set(new[] { "Back", "Default", "Front" });
        try
        {
            MakeCamera(Vector3.Zero);
            MakeSprite("front", Vector3.Zero, "Front", -5);
            MakeSprite("default-2", Vector3.Zero, "Default", 2);
            MakeSprite("default-1a", Vector3.Zero, "Default", 1);
            // Same layer and order as the one before, so only the order of creation separates
            // them.
            MakeSprite("default-1b", Vector3.Zero, "Default", 1);
            MakeSprite("back", Vector3.Zero, "Back", 100);
            // One renderer is switched off by itself and one through its object; neither may
            // appear in the calls.
            var hidden = MakeSprite("hidden", Vector3.Zero);
            hidden.enabled = false;
            var inactive = MakeSprite("inactive", Vector3.Zero);
            inactive.gameObject.SetActive(false);

            var names = PaintNow().Calls.Select(c => c.Name).ToArray();

            Assert.Equal(new[] { "back", "default-1a", "default-1b", "default-2", "front" }, names);
        }
        finally { SortingLayers.Set(new[] { "Default" }); }
    }

    /// <summary>
    /// The last row traced: camera size 10 gives 36 pixels per unit, so y = -5 lies 180 below the
    /// middle, at 540. Scale (2, 3) makes the sprite 72 x 108 pixels, and centring it puts the left
    /// edge at 640 - 36 = 604 and the top at 540 - 54 = 486. Screen y grows downwards while world y
    /// grows upwards.
    /// </summary>
    [Theory]
    // camera x, y, size, object x, y, size x, y, scale x, y -> expected rect
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, 1f, 1f, 1f, 604f, 324f, 72f, 72f)]
    [InlineData(0f, 0f, 5f, 2f, 1f, 1f, 1f, 1f, 1f, 748f, 252f, 72f, 72f)]
    [InlineData(3f, -1f, 5f, 3f, -1f, 2f, 1f, 1f, 1f, 568f, 324f, 144f, 72f)]
    [InlineData(0f, 0f, 10f, 0f, -5f, 1f, 1f, 2f, 3f, 604f, 486f, 72f, 108f)]
    public void Sprite_rect_goes_through_the_camera(float cx, float cy, float camSize, float x, float y, float sx, float sy, float kx, float ky,
        float ex, float ey, float ew, float eh)
    {
        World.Reset();
        MakeCamera(new Vector3(cx, cy, -10), camSize);
        var sr = MakeSprite("s", new Vector3(x, y, 0));
        sr.size = new Vector2(sx, sy);
        sr.transform.localScale = new Vector3(kx, ky, 1);

        // Single also fails if the sprite was drawn twice or not at all.
        var call = Assert.Single(PaintNow().Calls);

        Assert.Equal(ex, call.Rect.X, 3);
        Assert.Equal(ey, call.Rect.Y, 3);
        Assert.Equal(ew, call.Rect.W, 3);
        Assert.Equal(eh, call.Rect.H, 3);
    }

    [Fact]
    public void Sprite_passes_fill_colour_flip_and_rotation_of_the_parent_chain()
    {
        World.Reset();
        MakeCamera(Vector3.Zero);
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(-1, 1, 1);
        parent.transform.localEulerZ = 30;
        var sr = MakeSprite("child", Vector3.Zero);
        // With false, the child keeps its local values and takes on the parent's turn and
        // mirroring; keeping its world pose would cancel them.
        sr.transform.SetParent(parent.transform, false);
        sr.transform.localEulerZ = 15;
        sr.fill = 1.7f;
        sr.flipY = true;
        sr.color = new Color(1, 0, 0, 0.5f);

        var call = Assert.Single(PaintNow().Calls);

        Assert.True(call.FlipX);          // negative world scale mirrors
        Assert.True(call.FlipY);
        Assert.Equal(1f, call.Fill);      // clamped
        // The angle is 30 + 15 with the sign turned. The parent's mirroring goes into FlipX alone
        // and does not change the angle.
        Assert.Equal(-45f, call.Rotation, 3); // counter-clockwise world turn is clockwise on screen
        Assert.Equal(new Color(1, 0, 0, 0.5f), call.Color);
        // The width stays positive under the scale of -1.
        Assert.Equal(72f, call.Rect.W, 3);
    }

    /// <summary>
    /// A fill of zero or less must leave out the call altogether, not record one with Fill 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.25f, 1)]
    public void Empty_fill_draws_nothing(float fill, int expectedCalls)
    {
        World.Reset();
        MakeCamera(Vector3.Zero);
        MakeSprite("bar", Vector3.Zero).fill = fill;

        Assert.Equal(expectedCalls, PaintNow().Calls.Count);
    }

    [Fact]
    public void Off_screen_and_spriteless_renderers_are_skipped()
    {
        World.Reset();
        MakeCamera(Vector3.Zero);
        MakeSprite("far", new Vector3(30, 0, 0));
        // One unit wide, it spans x 8.8 to 9.8. Its centre is off screen but its left strip is
        // not, so the cull has to use the extent and not the position.
        MakeSprite("edge", new Vector3(9.3f, 0, 0)); // half inside the right edge (8.89 units)
        MakeSprite("none", Vector3.Zero).sprite = null;

        var call = Assert.Single(PaintNow().Calls);
        Assert.Equal("edge", call.Name);
    }

    [Fact]
    public void Text_is_centred_and_shapes_scale_with_the_camera()
    {
        World.Reset();
        MakeCamera(Vector3.Zero);
        var tm = new GameObject("label").AddComponent<TextMesh>();
        tm.text = "abcd";
        tm.fontSize = 0.5f; // 36 px; the recorder measures 72 x 36
        var ring = new GameObject("ring").AddComponent<ShapeRenderer>();
        ring.shape = ShapeRenderer.Kind.Ring;
        ring.size = new Vector2(2, 2);
        ring.thickness = 0.25f;
        // The text keeps order 0, so orders 0, 1 and 2 fix which entry of calls belongs to which
        // renderer.
        ring.sortingOrder = 1;
        var rect = new GameObject("zone").AddComponent<ShapeRenderer>();
        rect.transform.position = new Vector3(-1, 1, 0);
        rect.size = new Vector2(2, 1);
        rect.sortingOrder = 2;

        var calls = PaintNow().Calls;

        Assert.Equal(new[] { "text", "ring", "rect" }, calls.Select(c => c.Kind));
        // The measured 72 x 36 is centred on (640, 360): 640 - 36 = 604 and 360 - 18 = 342.
        Assert.Equal(("abcd", 36f, 604f, 342f), (calls[0].Text, calls[0].Size, calls[0].Rect.X, calls[0].Rect.Y));
        // Size (2, 2) is a diameter, so the radius is one unit, 72 pixels; the thickness is 0.25 x
        // 72 = 18.
        Assert.Equal((640f, 360f, 72f, 18f), (calls[1].Rect.X, calls[1].Rect.Y, calls[1].Rect.W, calls[1].Size));
        // The centre (-1, 1) falls on pixel (568, 288), and half of 144 x 72 is taken off.
        Assert.Equal(new RectF(496, 252, 144, 72), calls[2].Rect);
    }

    [Fact]
    public void A_failing_renderer_does_not_stop_the_others()
    {
        World.Reset();
        MakeCamera(Vector3.Zero);
        new GameObject("bad").AddComponent<ThrowingRenderer>();
        // The higher order puts this sprite after the throwing renderer, so it is drawn only if
        // painting goes on past the exception.
        MakeSprite("after", Vector3.Zero).sortingOrder = 1;

        // Capture has to start before painting, or the logged failure would be missed.
        using var log = Log.Capture();
        var call = Assert.Single(PaintNow().Calls);

        Assert.Equal("after", call.Name);
        Assert.True(log.Contains("ThrowingRenderer.Paint"));
    }

    [Fact]
    public void Ui_hook_paints_after_the_world()
    {
        World.Reset();
        MakeCamera(Vector3.Zero);
        MakeSprite("world", Vector3.Zero);
        var rec = new RecordingDrawList();
        try
        {
            // The hook is static, so it is cleared in the finally block; left set, it would draw
            // into later PaintFrame calls. It receives the screen size, which the full-screen
            // rectangle checks.
            WorldPainter.UiPaint = (d, w, h) => d.Rect(new RectF(0, 0, w, h), Color.black);
            WorldPainter.PaintFrame(rec, W, H);
        }
        finally { WorldPainter.UiPaint = null; }

        Assert.Equal(new[] { "sprite", "rect" }, rec.Calls.Select(c => c.Kind));
        Assert.Equal(new RectF(0, 0, W, H), rec.Calls[1].Rect);
    }

    private sealed class ThrowingRenderer : Renderer
    {
        /// <summary>
        /// Throws before anything is drawn, so this renderer adds no call of its own.
        /// </summary>
        public override void Paint(PaintContext ctx) => throw new InvalidOperationException("broken");
    }
}
