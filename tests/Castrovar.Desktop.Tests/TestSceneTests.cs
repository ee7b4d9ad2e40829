/*
 * Checks ClickButton with simulated mouse input and checks that the whole test scene can be built
 * and run. Both tests work on the shared World.Current and so begin with a reset. MakeButton
 * builds the smallest scene a click needs, and Click plays a press and a release as two frames.
 */
namespace Castrovar.Desktop.Tests;

public class TestSceneTests
{
    private static (ClickButton Button, Camera Camera) MakeButton(Vector3 at)
    {
        World.Reset();
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var go = new GameObject("button");
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Get("button_green");
        sr.size = new Vector2(2, 1);
        var label = new GameObject("label").AddComponent<TextMesh>();
        var b = go.AddComponent<ClickButton>();
        b.label = label;
        return (b, cam);
    }

    /// <summary>
    /// Each change of the button gets its own step, because ClickButton polls in Update and would
    /// miss a press that was taken back before a step.
    /// </summary>
    private static void Click(Vector2 screen)
    {
        var input = World.Current.Input;
        input.MousePosition = screen;
        input.SetButton(0, true);
        World.Current.Step(1 / 60f);
        input.SetButton(0, false);
        World.Current.Step(1 / 60f);
    }

    [Theory]
    // screen 1280x720, camera size 5: 72 px per unit; a 2 x 1 button at (3, -2) covers x 784..928, y (bottom-up) 180..252
    [InlineData(856f, 216f, 1)]
    [InlineData(786f, 182f, 1)]
    [InlineData(780f, 216f, 0)]
    [InlineData(856f, 255f, 0)]
    [InlineData(640f, 360f, 0)]
    public void Button_counts_clicks_inside_its_rectangle_only(float x, float y, int expected)
    {
        var (button, _) = MakeButton(new Vector3(3, -2, 0));
        Click(new Vector2(x, y));
        Assert.Equal(expected, button.clicks);
        if (expected > 0) Assert.Contains("1", button.label!.text);
    }

    [Fact]
    public void Test_scene_builds_a_main_camera_and_renderers()
    {
        World.Reset();
        TestScene.Build();
        World.Current.Run(3);
        Assert.NotNull(Camera.main);
        Assert.True(World.Current.Renderers.Count > 40);
        // Building the scene replaced the engine-wide layer list; this leaves a plain one for the
        // tests that follow.
        SortingLayers.Set(new[] { "Default" });
    }
}
