namespace Castrovar.Game;

/// <summary>
/// The tap test of the home castle's objects (event buttons, the salesman): on the frame the primary button goes
/// down, not over an interface element, every collider at the pointer's world point is hit; the object reacts when
/// one of the hits is its own.
/// </summary>
public static class ObjectTap
{
    [NonSerialized] private static int s_frame = -1;
    [NonSerialized] private static readonly List<Collider2D> s_hits = new();

    /// <summary>True on the press frame when <paramref name="go"/>'s collider lies under the pointer.</summary>
    public static bool Down(GameObject go)
    {
        if (!Input.GetMouseButtonDown(0)) return false;
        if (s_frame != Time.frameCount)
        {
            s_frame = Time.frameCount;
            s_hits.Clear();
            if (!(EventSystem.current?.IsPointerOverGameObject() ?? false))
            {
                var world = PointerPress.WorldPoint();
                s_hits.AddRange(Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)));
            }
        }
        foreach (var c in s_hits)
            if (c && c.gameObject == go) return true;
        return false;
    }
}
