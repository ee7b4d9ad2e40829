/*
 * Checks how the camera chooses its map, starts, drags, glides, zooms and stays inside its bounds.
 * InScene gives each test a fresh world with one extra scene loaded under the index it asks for,
 * and that index varies from test to test with the camera rule under test. Within it, most tests
 * build inactive maps, hand them to Rig, which runs one frame, and then feed pointer or wheel
 * input and step the world before reading the camera. Static choices such as SpawnLevel.level are
 * set before Rig, since its first frame already puts the map on show.
 */
namespace Castrovar.Game.Tests.Presentation;

public class CameraTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Runs <paramref name="body"/> in a scene of the given build index, then puts the build list back.</summary>
    private static void InScene(int index, Action<World> body)
    {
        // ToList takes a copy, so clearing the build list in the finally block cannot empty what
        // has to be registered again.
        var saved = SceneRunner.BuildList.ToList();
        try
        {
            var w = Fresh.World();
            SceneRunner.Register(new SceneDefinition(index, "CameraTest" + index, () => { }));
            w.Scenes.LoadNow(index);
            body(w);
        }
        finally
        {
            // The finally block runs after a failed assertion too, so the test scene does not stay
            // in the static build list for later tests.
            SceneRunner.ClearBuildList();
            foreach (var d in saved) SceneRunner.Register(d);
        }
    }

    /// <summary>
    /// Builds a map whose sprite size is its extent in world units. It is left inactive, so an
    /// active map later proves that the camera code switched it on.
    /// </summary>
    private static GameObject Map(string name, Vector2 size, Vector3 at = default)
    {
        var go = new GameObject(name, typeof(SpriteRenderer));
        go.GetComponent<SpriteRenderer>()!.size = size;
        go.transform.position = at;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Puts the camera, drag and zoom components on one object and runs a single frame, so tests
    /// receive a rig that has already started. The map list must be filled before that frame. The
    /// size passed in is only a starting value: the components may have changed it by the time this
    /// returns, so tests read or set orthographicSize afterwards.
    /// </summary>
    private static (Camera Cam, CameraDrag Drag, CameraHandler Zoom) Rig(World w, float size, Vector3 at, params GameObject[] maps)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = at;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        var drag = go.AddComponent<CameraDrag>();
        drag.maplist = maps.ToList();
        var zoom = go.AddComponent<CameraHandler>();
        w.Step(Frame);
        return (cam, drag, zoom);
    }

    /// <summary>
    /// Takes the position as fractions of the screen, so a move from 0.9 to 0.1 is 0.8 of the width
    /// at any resolution. It only sets input state; nothing reacts until the next Step, and the
    /// values hold until the next call.
    /// </summary>
    private static void Pointer(World w, float vx, float vy, bool held)
    {
        w.Input.MousePosition = new Vector2(vx * Screen.width, vy * Screen.height);
        w.Input.SetButton(0, held);
    }

    [Fact]
    public void AConquestShowsItsCityMapAndKeepsTheCameraInHalfItsExtent()
    {
        InScene(2, w =>
        {
            SpawnLevel.level = "1-5";
            var other = Map("Map1-4", new Vector2(40, 40));
            var map = Map("Map1-5", new Vector2(20, 10), new Vector3(2, 1, 0));
            var (cam, drag, _) = Rig(w, 1f, new Vector3(0, 0, -10), other, map);
            Assert.Same(map, drag.map);
            Assert.True(map.activeSelf);
            Assert.False(other.activeSelf);
            // Half of the 20 by 10 map: these are distances from the map's centre to its edges,
            // not full sizes.
            Assert.Equal(10f, drag.SizeXmap, 3);
            Assert.Equal(5f, drag.SizeYmap, 3);
            // A drag to the left over most of the screen moves the camera right by that share of dragSpeed.
            float x0 = cam.transform.position.X;
            // The press gets a frame of its own, which gives the drag its starting point before
            // the pointer moves.
            Pointer(w, 0.9f, 0.5f, true);
            w.Step(Frame);
            for (int i = 1; i <= 8; i++) { Pointer(w, 0.9f - i * 0.1f, 0.5f, true); w.Step(Frame); }
            Assert.Equal(x0 + 0.8f * drag.dragSpeed, cam.transform.position.X, 3);
            // Near the map's edge the same drag stops at the edge.
            Pointer(w, 0.1f, 0.5f, false);
            w.Step(Frame);
            // The map's centre is at x = 2 and its half width is 10; taking off half the view's
            // width keeps the view itself, not just the camera's centre, inside the map.
            float edge = 2f + (10f - cam.orthographicSize * cam.aspect);
            cam.transform.position = new Vector3(edge - 0.1f, 1, -10);
            Pointer(w, 0.9f, 0.5f, true);
            w.Step(Frame);
            for (int i = 1; i <= 8; i++) { Pointer(w, 0.9f - i * 0.1f, 0.5f, true); w.Step(Frame); }
            Assert.Equal(edge, cam.transform.position.X, 3);
            Assert.Equal(-10f, cam.transform.position.Z);
        });
    }

    /// <summary>
    /// The camera starts far outside at (50, 50), so both axes must clamp. A quarter of the 20 by
    /// 12 map is 5 by 3; less the half view at size 1, that leaves 5 - aspect across and 3 - 1 = 2
    /// up.
    /// </summary>
    [Fact]
    public void AnInvasionClampsToAQuarterOfItsMap()
    {
        InScene(5, w =>
        {
            SpawnLevel.level = "3";
            var map = Map("Invasion3", new Vector2(20, 12));
            var (cam, drag, _) = Rig(w, 1f, new Vector3(50, 50, -10), map);
            Assert.Same(map, drag.map);
            drag.CheckDrag(true);
            Assert.Equal(MathF.Abs(5f - cam.aspect), cam.transform.position.X, 3);
            Assert.Equal(2f, cam.transform.position.Y, 3);
        });
    }

    /// <summary>
    /// The saved Lock value of 1 makes marker 2 the last open one, and marker i stands at (2i, -i),
    /// hence (4, -2). The rig starts at z = 0, so the expected -10 also shows that the camera is
    /// put back to its own depth. The markers and their tag must exist before Rig runs its frame.
    /// </summary>
    [Fact]
    public void ACityMapStartsOnTheLastOpenMarker()
    {
        InScene(1, w =>
        {
            SpawnLevel.world = "1";
            SaveManager.SetInt("Lock", 1);
            var levels = new GameObject("Levels") { tag = "Levels" };
            for (int i = 1; i <= 4; i++)
            {
                var m = new GameObject("L" + i, typeof(Level));
                m.GetComponent<Level>()!.indexLV = i;
                m.transform.SetParent(levels.transform);
                m.transform.position = new Vector3(i * 2f, -i, 0);
            }
            var (cam, _, _) = Rig(w, 1f, Vector3.Zero, Map("Map1", new Vector2(40, 20)));
            Assert.Equal(new Vector3(4f, -2f, -10f), cam.transform.position);
        });
    }

    [Fact]
    public void ABlockedCameraIgnoresDragsButTheZoomStillClamps()
    {
        InScene(4, w =>
        {
            var (cam, drag, _) = Rig(w, 1f, Vector3.Zero, Map("Map", new Vector2(20, 10)));
            drag.block = true;
            Pointer(w, 0.5f, 0.5f, true);
            w.Step(Frame);
            Pointer(w, 0.1f, 0.1f, true);
            w.Step(Frame);
            Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
            cam.transform.position = new Vector3(99, 0, -10);
            w.Step(Frame); // the zoom handler re-clamps every frame
            Assert.True(cam.transform.position.X < 10f);

            drag.block = false;
            // The button is still held from the blocked part. A frame with it up is needed so that
            // the press at 0.5 counts as the start of a new drag.
            Pointer(w, 0.1f, 0.1f, false);
            w.Step(Frame);
            cam.transform.position = new Vector3(0, 0, -10);
            Pointer(w, 0.5f, 0.5f, true);
            w.Step(Frame);
            float x = cam.transform.position.X;
            Pointer(w, 0.3f, 0.5f, true);
            w.Step(Frame);
            Assert.Equal(x + 0.2f * drag.dragSpeed, cam.transform.position.X, 3);
        });
    }

    /// <summary>
    /// The length includes depth: from (3, 2, -10) to the origin it is sqrt(9 + 4 + 100), about
    /// 10.63. Still moving after 1.0 seconds and done by 1.1 means a speed of roughly 10 units a
    /// second. The camera nevertheless ends at z = -10, not at the target's 0.
    /// </summary>
    [Fact]
    public void AGlideTakesItsLengthOverSpeedInGameTime()
    {
        InScene(4, w =>
        {
            var (cam, drag, _) = Rig(w, 1f, new Vector3(3, 2, -10), Map("Map", new Vector2(40, 40)));
            drag.StartMove(Vector3.Zero, true);
            Assert.Equal(MathF.Sqrt(113f), drag.journeyLength, 3);
            w.RunSeconds(1.0f, Frame);
            Assert.True(drag.onMove);
            w.RunSeconds(0.1f, Frame);
            Assert.False(drag.onMove);
            Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
            Assert.True(drag.block); // stays as the glide was started
        });
    }

    /// <summary>
    /// One unit of wheel changes the size by 0.1, and the result is held between 1 and 2: 1.5 + 0.3
    /// gives 1.8, while 1.9 + 0.5 stops at 2 and 1.1 - 0.5 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 5f, 2f)]
    [InlineData(1.5f, 3f, 1.8f)]
    [InlineData(1.1f, -5f, 1f)]
    public void TheWheelZoomsBetweenItsBounds(float size, float wheel, float expected)
    {
        InScene(4, w =>
        {
            var (cam, _, _) = Rig(w, size, Vector3.Zero, Map("Map", new Vector2(40, 40)));
            // Set again after the rig's first frame, because that frame may have replaced the size
            // passed to Rig.
            cam.orthographicSize = size;
            w.Input.ScrollDelta = wheel;
            w.Step(Frame);
            Assert.Equal(expected, cam.orthographicSize, 3);
        });
    }

    [Fact]
    public void ABlockedZoomHoldsItsSize()
    {
        InScene(4, w =>
        {
            var (cam, _, zoom) = Rig(w, 1.5f, Vector3.Zero, Map("Map", new Vector2(40, 40)));
            zoom.blockZoom = true;
            w.Input.ScrollDelta = 10f;
            w.Step(Frame);
            // The expected size is 1.2 and not the 1.5 given to Rig, so it comes from the camera
            // components; the wheel's 10 would otherwise have driven it to a bound.
            Assert.Equal(1.2f, cam.orthographicSize);
        });
    }

    [Fact]
    public void Camera2DFitsTheAreaAndKeepsTheCameraInside()
    {
        InScene(4, w =>
        {
            var area = new GameObject("Area");
            area.transform.position = new Vector3(1, 0, 0);
            var sprite = new GameObject("bg", typeof(SpriteRenderer));
            sprite.GetComponent<SpriteRenderer>()!.size = new Vector2(32, 9);
            sprite.transform.SetParent(area.transform);
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            camGo.transform.position = new Vector3(100, 100, -10);
            var fit = camGo.AddComponent<Camera2D>();
            fit.Area = area.transform;
            w.Step(Frame);
            Assert.Equal(4.5f, cam.orthographicSize, 3); // a 16:9 screen on a wider area: the height fills it
            Assert.Equal(new Vector3(1, 0, -10), cam.transform.position); // centred on the area
            cam.transform.position = new Vector3(100, 100, -10);
            w.Step(Frame);
            var p = cam.transform.position;
            // Half the area's width is 16 and half the view's is 4.5 * 16 / 9 = 8, so the camera
            // may go 8 to the right of the centre at 1, to x = 9. The view is as high as the area,
            // which leaves no room on y.
            Assert.Equal(1f + (16f - 4.5f * 16f / 9f), p.X, 3);
            Assert.Equal(0f, p.Y, 3);
        });
    }
}
