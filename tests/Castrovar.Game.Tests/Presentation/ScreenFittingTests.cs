/*
 * Checks that cameras and canvases fit any window size and that sprites are layered by height on
 * the field. The camera tests set Screen.width and Screen.height, step the world so the fitting
 * components run, and compare orthographicSize. The shipped battle test does the same with the
 * full game and examines the field, buttons and canvases. Screen size and Canvas.KeepReferenceArea
 * are static, so each test that changes them restores them in a finally block; otherwise later
 * tests would run at the wrong size.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Presentation;

public class ScreenFittingTests
{
    [Fact]
    public void CameraFitsByWidthOnceAndByHeightEveryFrame()
    {
        var world = World.Reset();
        Screen.width = 1920; Screen.height = 1080;
        try
        {
            var camGo = new GameObject("cam");
            var cam = camGo.AddComponent<Camera>();
            camGo.AddComponent<MatchWidth>().sceneWidth = 10f;
            world.Step(0.016f);
            // The orthographic size is half the visible height: 10 units across a 1920 x 1080
            // screen show 10 * 1080 / 1920 = 5.625 units of height, and half of that is 2.8125.
            Assert.Equal(2.8125f, cam.orthographicSize, 4);

            var cam2Go = new GameObject("cam2");
            var cam2 = cam2Go.AddComponent<Camera>();
            cam2Go.AddComponent<MatchHeight>().sceneHeigth = 10f;
            world.Step(0.016f);
            // Here the expected size is sceneHeigth times the aspect ratio, halved: 10 * 16 / 9 /
            // 2 = 8.889. Once the screen is square the ratio is 1 and the size becomes 5, which
            // shows that it is worked out again after the first frame.
            Assert.Equal(8.889f, cam2.orthographicSize, 3);
            Screen.width = 1080;
            world.Step(0.016f);
            Assert.Equal(5f, cam2.orthographicSize, 3);
        }
        finally { Screen.width = 1280; Screen.height = 720; }
    }

    /// <summary>
    /// The larger of two sizes wins: half the field's height, and half the height that shows its
    /// full width. At 1280 x 720 the width needs 18 * 720 / 1280 / 2 = 5.0625 against 5 for the
    /// height; at 2560 x 720 it needs only 2.53, so 5 stands.
    /// </summary>
    [Theory]
    // the field's width and height, a screen -> the orthographic size (half the visible height)
    [InlineData(18f, 10f, 1280, 720, 5.0625f)]  // 16:9 is a little narrower than the field
    [InlineData(18f, 10f, 800, 700, 7.875f)]    // narrow: the width decides, more shows above and below
    [InlineData(18f, 10f, 2560, 720, 5f)]       // wide: the height decides, more shows at the sides
    [InlineData(18f, 10f, 720, 1280, 16f)]
    [InlineData(10f, 0f, 1920, 1080, 2.8125f)]  // no height to fit: the width rule alone
    public void The_field_fits_by_its_width_or_its_height_whichever_is_tighter(float width, float height, int w, int h, float size) =>
        Assert.Equal(size, MatchWidth.SizeFor(width, height, w, h), 4);

    [Fact]
    public void A_resized_screen_is_fitted_again()
    {
        var world = World.Reset();
        Screen.width = 1280; Screen.height = 720;
        try
        {
            var camGo = new GameObject("cam");
            var cam = camGo.AddComponent<Camera>();
            var fit = camGo.AddComponent<MatchWidth>();
            fit.sceneWidth = 18f;
            fit.fitHeight = 10f;
            world.Step(0.016f);
            Assert.Equal(5.0625f, cam.orthographicSize, 4);
            cam.orthographicSize = 3f; // set by someone else: kept while the screen stays
            world.Step(0.016f);
            Assert.Equal(3f, cam.orthographicSize);
            // A changed screen overrides the size set by hand: 18 * 700 / 800 / 2 = 7.875.
            Screen.width = 800; Screen.height = 700;
            world.Step(0.016f);
            Assert.Equal(7.875f, cam.orthographicSize, 4);
        }
        finally { Screen.width = 1280; Screen.height = 720; }
    }

    [Theory]
    [InlineData("home", 800, 700)]
    [InlineData("home", 1280, 720)]
    [InlineData("home", 640, 480)]
    [InlineData("home", 1920, 1080)]
    [InlineData("home", 2560, 720)]
    [InlineData("home", 720, 1280)]
    [InlineData("conquest", 800, 700)]
    [InlineData("conquest", 2560, 720)]
    public void Shipped_battles_show_the_whole_field_and_every_button_at_any_window_size(string battle, int w, int h)
    {
        // The size is set before the game launches, so every scene on the way is laid out for it.
        Screen.width = w; Screen.height = h;
        Canvas.KeepReferenceArea = true; // as the desktop window sets it
        try
        {
            using var game = new TestGame();
            game.Launch();
            if (battle == "conquest") Assert.Null(GameBoot.TryStartBattle(2, "1-5", "1", press: false));
            game.RunToHomeCastle();
            game.World.Run(30);
            // Makes sure the run ended in the intended battle, as the checks below would also pass
            // on the other one.
            Assert.Equal(battle == "conquest" ? Menu_Manager.ConquestIndex : 3, SceneManager.GetActiveScene().buildIndex);

            var cam = Camera.main!;
            var field = GameObject.Find("Battlefield")!;
            var size = field.GetComponent<ShapeRenderer>()!.size;
            var p = field.transform.position;
            // The field's corners are its centre plus and minus half its size. In viewport
            // coordinates the visible area runs from 0 to 1 on both axes, so the corners must stay
            // within that, give or take eps.
            var lo = cam.WorldToViewportPoint(new Vector3(p.X - size.X / 2, p.Y - size.Y / 2, 0));
            var hi = cam.WorldToViewportPoint(new Vector3(p.X + size.X / 2, p.Y + size.Y / 2, 0));
            const float eps = 1e-3f;
            Assert.True(lo.X >= -eps && lo.Y >= -eps && hi.X <= 1 + eps && hi.Y <= 1 + eps, $"the field reaches ({lo.X:0.000}, {lo.Y:0.000})-({hi.X:0.000}, {hi.Y:0.000}) of the view");
            // Guards against a camera zoomed out too far: at least one axis has to reach the
            // view's edge.
            Assert.True(lo.X < eps || lo.Y < eps, "the field fills the view's width or its height");

            var screen = new Rect(0, 0, w, h);
            var buttons = EngineObject.FindObjectsOfType<Button>();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.GetComponent<RectTransform>()!.screenRect;
                // One pixel of slack allows for rounding in the layout.
                Assert.True(r.xMin >= -1 && r.yMin >= -1 && r.xMax <= w + 1 && r.yMax <= h + 1, $"{b.gameObject.name} lies at {r} outside the {w}x{h} window");
            }
            // Every screen canvas keeps at least the area it was laid out for, so its parts do not run into each other.
            foreach (var c in EngineObject.FindObjectsOfType<Canvas>())
            {
                // Nested canvases and those not drawn as a screen overlay are skipped.
                if (!c.isRootCanvas || c.renderMode != RenderMode.ScreenSpaceOverlay) continue;
                var area = c.rectTransform.rect;
                Assert.True(area.width >= c.referenceResolution.X - 0.5f && area.height >= c.referenceResolution.Y - 0.5f,
                    $"canvas {c.gameObject.name} has only {area.width:0} x {area.height:0} units for a {c.referenceResolution.X} x {c.referenceResolution.Y} layout");
            }
        }
        finally { Screen.width = 1280; Screen.height = 720; Canvas.KeepReferenceArea = false; }
    }

    /// <summary>
    /// The order is y times -100 plus the offset, as a whole number: 1.234 gives -123, and 2 with
    /// offset 10 gives -200 + 10 = -190. A lower object gets a higher order and is drawn later.
    /// </summary>
    [Theory]
    [InlineData(1.234f, 0, -123)]
    [InlineData(-0.5f, 0, 50)]
    [InlineData(2f, 10, -190)]
    public void LowerObjectsDrawInFront(float y, int offset, int expected) =>
        Assert.Equal(expected, IsometricObject.OrderFor(y, offset));

    [Fact]
    public void NamedChildrenKeepTheirOffsetsAndNamesCompareExactly()
    {
        var world = World.Reset();
        var body = new GameObject("unit");
        body.transform.position = new Vector3(0, 1.234f, 0);
        var bodyRenderer = body.AddComponent<SpriteRenderer>();
        // Builds a sprite child that takes its place relative to the body, so it sits at the
        // body's height and any difference in order comes from its name.
        GameObject Child(string name)
        {
            var c = new GameObject(name);
            c.transform.SetParent(body.transform, false);
            c.AddComponent<SpriteRenderer>();
            return c;
        }
        var text = Child("Text");
        var bar = Child("HealBar");
        var slider = Child("slider");
        // The slider is moved under the bar, so the name also has to be found below the first
        // level of children.
        slider.transform.SetParent(bar.transform, false);
        var wrongCase = Child("Slider");
        // The value 77 is a marker: if names were matched without regard to case, it would be
        // overwritten.
        wrongCase.GetComponent<SpriteRenderer>()!.sortingOrder = 77;
        body.AddComponent<IsometricObject>();
        world.Step(0.016f);
        Assert.Equal(-123, bodyRenderer.sortingOrder);
        // With the body at -123, the offsets are +5 for Text, 0 for HealBar and +1 for slider; the
        // Button added below gets +4, hence -119.
        Assert.Equal(-118, text.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(-123, bar.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(-122, slider.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(77, wrongCase.GetComponent<SpriteRenderer>()!.sortingOrder);

        var late = Child("Button"); // added after start: picked up on the next frame
        world.Step(0.016f);
        Assert.Equal(-119, late.GetComponent<SpriteRenderer>()!.sortingOrder);
    }
}
