namespace Castrovar.Game;

/// <summary>
/// Presses on world objects: the primary pointer button went down this frame and the collider nearest the camera
/// under the pointer belongs to the object (what a press "on its collider" means for buildings, spots and fighters).
/// </summary>
public static class PointerPress
{
    public static bool On(GameObject go)
    {
        if (!Input.GetMouseButtonDown(0)) return false;
        var hit = Physics2D.TapCast(Camera.main, new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        return hit && hit.collider!.gameObject == go;
    }

    /// <summary>The pointer's world point through the main camera (the pointer's own point without a camera).</summary>
    public static Vector3 WorldPoint(float depth = 0f)
    {
        var cam = Camera.main;
        var p = Input.mousePosition;
        return cam ? cam!.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth)) : new Vector3(p.X, p.Y, depth);
    }

    /// <summary>Scales a health-bar fill along x, keeping y and z.</summary>
    public static void SetFill(Transform? slider, float x)
    {
        if (!slider) return;
        var s = slider!.localScale;
        slider.localScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>Moves straight towards a point by at most <paramref name="step"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= step || len == 0f) return to;
        return from + d / len * step;
    }

    public static float Dist2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
