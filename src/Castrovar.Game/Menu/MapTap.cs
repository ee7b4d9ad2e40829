namespace Castrovar.Game;

/// <summary>
/// Taps on objects of a map (markers, not interface buttons). A tap is a click: the primary button pressed and
/// released with the pointer moved less than <see cref="MaxTravelPixels"/>, so a drag that pans the map taps nothing.
/// Presses over an interface element never tap; otherwise every collider at the pointer's point counts as hit.
/// </summary>
public static class MapTap
{
    /// <summary>How far the pointer may move between press and release for the release to tap.</summary>
    public const float MaxTravelPixels = 12f;

    /// <summary>More colliders than this over a marker's box (a panel or other markers lie over it) ignore the tap.</summary>
    public const int MaxOverlaps = 4;

    [NonSerialized] private static int s_pressFrame = -1, s_tapFrame = -1;
    [NonSerialized] private static Vector2 s_pressAt;
    [NonSerialized] private static bool s_pressOverUI, s_tapped;
    [NonSerialized] private static readonly List<Collider2D> s_hits = new();

    /// <summary>True in the frame the pointer released a click over <paramref name="go"/>'s collider.</summary>
    public static bool On(GameObject go)
    {
        Track();
        if (!s_tapped) return false;
        foreach (var c in s_hits)
            if (c && c.gameObject == go) return true;
        return false;
    }

    /// <summary>More than <see cref="MaxOverlaps"/> colliders overlap the box of <paramref name="box"/>.</summary>
    public static bool Covered(BoxCollider2D? box, int max = MaxOverlaps)
    {
        if (box is null) return false;
        var b = box.bounds;
        return Physics2D.OverlapBoxAll(new Vector2(b.center.X, b.center.Y), new Vector2(b.size.X, b.size.Y), 0f).Length > max;
    }

    // Once per frame, whichever marker asks first: press and release edges and the hits of a tap.
    private static void Track()
    {
        int frame = Time.frameCount;
        if (s_tapFrame == frame) return;
        s_tapFrame = frame;
        s_tapped = false;
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0))
        {
            s_pressFrame = frame;
            s_pressAt = p;
            s_pressOverUI = EventSystem.current?.IsPointerOverGameObject() ?? false;
        }
        if (!Input.GetMouseButtonUp(0) || s_pressFrame < 0) return;
        s_pressFrame = -1;
        if (s_pressOverUI || Vector2.Distance(p, s_pressAt) >= MaxTravelPixels) return;
        if (EventSystem.current?.IsPointerOverGameObject() ?? false) return;
        s_hits.Clear();
        var world = PointerPress.WorldPoint();
        s_hits.AddRange(Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)));
        s_tapped = true;
    }
}
