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
            Assert.Equal(2.8125f, cam.orthographicSize, 4);

            var cam2Go = new GameObject("cam2");
            var cam2 = cam2Go.AddComponent<Camera>();
            cam2Go.AddComponent<MatchHeight>().sceneHeigth = 10f;
            world.Step(0.016f);
            Assert.Equal(8.889f, cam2.orthographicSize, 3);
            Screen.width = 1080;
            world.Step(0.016f);
            Assert.Equal(5f, cam2.orthographicSize, 3);
        }
        finally { Screen.width = 1280; Screen.height = 720; }
    }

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
        slider.transform.SetParent(bar.transform, false);
        var wrongCase = Child("Slider");
        wrongCase.GetComponent<SpriteRenderer>()!.sortingOrder = 77;
        body.AddComponent<IsometricObject>();
        world.Step(0.016f);
        Assert.Equal(-123, bodyRenderer.sortingOrder);
        Assert.Equal(-118, text.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(-123, bar.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(-122, slider.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(77, wrongCase.GetComponent<SpriteRenderer>()!.sortingOrder);

        var late = Child("Button"); // added after start: picked up on the next frame
        world.Step(0.016f);
        Assert.Equal(-119, late.GetComponent<SpriteRenderer>()!.sortingOrder);
    }
}
