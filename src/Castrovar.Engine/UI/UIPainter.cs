using System.Numerics;
namespace Castrovar.Engine;

/// <summary>
/// Draws the UI after the world: world-space canvases first (unless the world painter draws them with
/// <see cref="Canvas.PaintWorld"/>), then camera canvases, then overlay canvases, each group by sorting order.
/// Within a canvas objects draw in hierarchy order, later siblings on top.
/// </summary>
public static class UIPainter
{
    /// <summary>Lays out and draws every canvas (the world painter calls this after the world).</summary>
    public static void Paint(IDrawList draw, int screenW, int screenH) => Paint(draw, screenW, screenH, true);

    /// <summary>As <see cref="Paint(IDrawList, int, int)"/>; without world-space canvases when the world painter draws them.</summary>
    public static void Paint(IDrawList draw, int screenW, int screenH, bool includeWorldSpace)
    {
        var ui = World.Current.UI;
        ui.LayoutAll(screenW, screenH, null);
        foreach (var c in ui.Roots)
        {
            if (c.renderMode == RenderMode.WorldSpace && !includeWorldSpace) continue;
            PaintNodes(draw, c, screenH);
        }
    }

    internal static void PaintWorldCanvas(Canvas c, PaintContext ctx)
    {
        if (!c.isActiveAndEnabled || !c.isRootCanvas) return;
        World.Current.UI.LayoutSingle(c, ctx.ScreenWidth, ctx.ScreenHeight, ctx);
        PaintNodes(ctx.Draw, c, ctx.ScreenHeight);
    }

    private static void PaintNodes(IDrawList draw, Canvas c, float screenH)
    {
        int clip = -1;
        RectF? clipRect = null;
        var nodes = c.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var g = n.Graphic;
            if (g.IsDestroyed) continue;
            var tint = g.DrawColor(n.Alpha);
            if (tint.a <= 0f) continue;
            if (n.Clip != clip)
            {
                if (clip >= 0) draw.PopClip();
                clip = n.Clip;
                clipRect = clip >= 0 ? c.Clips[clip].ToDraw(screenH) : null;
                if (clipRect is { } cr) draw.PushClip(cr);
            }
            var dest = n.Screen.ToDraw(screenH);
            // Nothing to draw outside the clip (rows scrolled out of a list); rotated graphics are always drawn.
            if (clipRect is { } r && n.Rotation == 0 && !Overlaps(r, dest)) continue;
            try { g.Paint(draw, n, dest, tint, clipRect); }
            catch (Exception ex) { Log.Exception(ex, g.GetType().Name + ".Paint"); }
        }
        if (clip >= 0) draw.PopClip();
    }

    private static bool Overlaps(RectF a, RectF b) => a.W > 0 && a.H > 0 && b.X < a.Right && b.Right > a.X && b.Y < a.Bottom && b.Bottom > a.Y;
}

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>Whether a screen point (bottom-left origin) lies in the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        rect.screenRect.Contains(screenPoint);

    /// <summary>A screen point in the rectangle's own units, relative to its pivot.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        var sr = rect.screenRect;
        var ps = rect.pixelScale;
        var r = rect.rect;
        if (ps.X <= 0 || ps.Y <= 0) { localPoint = Vector2.Zero; return false; }
        localPoint = new Vector2(r.xMin + (screenPoint.X - sr.x) / ps.X, r.yMin + (screenPoint.Y - sr.y) / ps.Y);
        return true;
    }

    /// <summary>A screen point as a world position in the plane of the rectangle (screen pixels on an overlay canvas).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) { worldPoint = Vector3.Zero; return false; }
        worldPoint = rect.transform.TransformPoint(new Vector3(local.X, local.Y, 0));
        return true;
    }
}
