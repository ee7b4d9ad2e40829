/*
 * Drives sliders and toggles through simulated pointer input and through their properties, then
 * checks values, reported changes and on-screen rectangles. A test starts with Kit.Fresh, builds
 * its controls on a canvas and acts on them with the Kit pointer helpers. MakeSlider supplies the
 * same slider to the slider tests, so their pointer positions rest on its geometry.
 */
namespace Castrovar.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The track covers x 100 to 500 and y 100 to 120 on screen, and the range is 0 to 100, so one
    /// unit is 4 pixels wide.
    /// </summary>
    private static Slider MakeSlider(Canvas canvas, out RectTransform fill, out RectTransform handle)
    {
        var root = Kit.Box(canvas, "Slider", 100, 100, 400, 20);
        root.Add<Image>();
        var s = root.Add<Slider>();
        var fillArea = Kit.Box(root, "Fill Area", 0, 0, 0, 0); fillArea.Stretch();
        fill = Kit.Box(fillArea, "Fill", 0, 0, 0, 0); fill.Stretch(); fill.Add<Image>();
        var handleArea = Kit.Box(root, "Handle Area", 0, 0, 0, 0); handleArea.Stretch();
        handle = Kit.Box(handleArea, "Handle", 0, 0, 20, 0); handle.pivot = new Vector2(0.5f, 0.5f); handle.Add<Image>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.minValue = 0; s.maxValue = 100;
        return s;
    }

    [Fact]
    public void Slider_follows_a_drag_and_reports_changes()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var s = MakeSlider(canvas, out var fill, out var handle);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        // (200 - 100) / 400 of the track gives 25.
        Kit.Press(new Vector2(200, 110));          // a quarter along
        Assert.Equal(25, s.value, 3);
        Kit.MoveTo(new Vector2(400, 110));
        Kit.MoveTo(new Vector2(900, 110));         // beyond the end: clamped
        Kit.Release(new Vector2(900, 110));
        Assert.Equal(100, s.value, 3);
        // Three changes are reported, one for the press and one for each move; the release at the
        // last position adds none.
        Assert.Equal(new[] { 25f, 75f, 100f }, seen.Select(v => MathF.Round(v, 3)).ToArray());

        s.value = 40;
        Kit.Step();
        // At 40 the fill is 0.4 * 400 = 160 wide, and the handle is centred at 100 + 160 = 260.
        Kit.AssertRect(new Rect(100, 100, 160, 20), fill.screenRect);
        Assert.Equal(260, handle.screenRect.center.X, 2);
    }

    [Theory]
    [InlineData(150f, false, 100f)]
    [InlineData(-3f, false, 0f)]
    [InlineData(42.6f, true, 43f)]
    public void Slider_value_stays_in_range(float set, bool whole, float expected)
    {
        Kit.Fresh();
        var s = MakeSlider(Kit.Canvas(), out _, out _);
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value, 3);
    }

    [Fact]
    public void Slider_value_set_before_its_maximum_reads_within_the_new_range()
    {
        Kit.Fresh();
        var s = MakeSlider(Kit.Canvas(), out _, out _);
        s.maxValue = 10;
        s.value = 8;
        s.maxValue = 5;
        // Lowering the maximum pulls the 8 down to 5, which is now the full range, hence a
        // normalized value of 1.
        Assert.Equal(5, s.value, 3);
        Assert.Equal(1, s.normalizedValue, 3);
    }

    [Fact]
    public void Non_interactable_slider_ignores_the_pointer()
    {
        Kit.Fresh();
        var s = MakeSlider(Kit.Canvas(), out _, out _);
        s.interactable = false;
        // The drag runs along the track, so only the interactable flag keeps the value at 0.
        Kit.Drag(new Vector2(150, 110), new Vector2(450, 110));
        Assert.Equal(0, s.value, 3);
    }

    [Fact]
    public void Toggle_flips_on_click()
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var rt = Kit.Box(canvas, "Toggle", 0, 0, 50, 50);
        rt.Add<Image>();
        var check = Kit.Box(rt, "Check", 0, 0, 50, 50).Add<Image>();
        // The check mark covers the whole toggle, so it is taken out of raycasts to leave the
        // click to the toggle's own image.
        check.raycastTarget = false;
        var t = rt.Add<Toggle>();
        t.graphic = check;
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Kit.Click(new Vector2(25, 25));
        Kit.Click(new Vector2(25, 25));
        // The toggle starts switched on, so the first click reports false and the second true.
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(t.isOn && check.enabled);
    }
}
