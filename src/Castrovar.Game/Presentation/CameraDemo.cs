using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// A field larger than the screen to try the map camera on (the desktop's --camera-demo), in place of whatever
/// the world shows: the camera rig of the maps, a field with buildings and troops, and a log line of the camera
/// every quarter second.
/// </summary>
public static class CameraDemo
{
    public static void Build()
    {
        foreach (var root in World.Current.Roots()) EngineObject.DestroyImmediate(root);
        var map = new GameObject("Map", typeof(SpriteRenderer));
        var ground = map.GetComponent<SpriteRenderer>()!;
        ground.sprite = Sprite.Get("panel_light");
        ground.size = new Vector2(24, 14);
        ground.sortingOrder = -100;
        string[] art = { "building_gate", "building_archertower", "unit_militia", "enemy_melee", "flag_player", "building_barracks", "unit_archer", "enemy_shooter" };
        int n = 0;
        for (int y = -6; y <= 6; y += 3)
            for (int x = -11; x <= 11; x += 3)
            {
                var o = new GameObject("Piece" + n, typeof(SpriteRenderer));
                o.GetComponent<SpriteRenderer>()!.sprite = Sprite.Get(art[n++ % art.Length]);
                o.transform.position = new Vector3(x, y, 0);
            }

        var rig = new GameObject("Main Camera") { tag = "MainCamera" };
        rig.transform.position = new Vector3(0, 0, -10);
        rig.AddComponent<Camera>().orthographicSize = 1.5f;
        rig.AddComponent<CameraDrag>().maplist = new List<GameObject> { map };
        rig.AddComponent<CameraHandler>();
        rig.AddComponent<CameraLog>();
    }
}

/// <summary>Logs where the camera is and how far it is zoomed, every quarter second of real time.</summary>
public class CameraLog : Behaviour
{
    private float _next;

    protected override void Update()
    {
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 0.25f;
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        var p = cam.transform.position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"camera {p.X:0.000} {p.Y:0.000} size {cam.orthographicSize:0.000}"));
    }
}
