using System.Numerics;

namespace Castrovar.Engine;

/// <summary>Helpers the basic painters share.</summary>
internal static class PaintMath
{
    /// <summary>True when a box of half extents (hw, hh) about <paramref name="centre"/>, turned any way, may reach the screen.</summary>
    public static bool MayBeOnScreen(PaintContext ctx, Vector2 centre, float hw, float hh)
    {
        float r = MathF.Sqrt(hw * hw + hh * hh);
        return centre.X + r >= 0 && centre.X - r <= ctx.ScreenWidth && centre.Y + r >= 0 && centre.Y - r <= ctx.ScreenHeight;
    }

    /// <summary>World rotation (counter-clockwise, y up) as screen rotation (clockwise, y down).</summary>
    public static float ScreenRotation(Transform t) => -t.eulerZ;
}

public partial class SpriteRenderer
{
    /// <summary>
    /// Draws the sprite centred on the object: <see cref="size"/> times the world scale, turned by the world rotation,
    /// mirrored by <see cref="flipX"/>/<see cref="flipY"/> (and by a negative scale), cut to <see cref="fill"/> from the left.
    /// </summary>
    public override void Paint(PaintContext ctx)
    {
        if (sprite is null || color.a <= 0f) return;
        float f = Mathf.Clamp01(fill);
        if (f <= 0f) return;
        var t = transform;
        var s = t.lossyScale;
        var at = t.position;
        float rotation = PaintMath.ScreenRotation(t);
        if (PoseFrom is { } a && a.DrawnPose(out var off, out float rot, out float scale))
        {
            // As if the pose were on the transform: offset in its parent's space, turned and scaled about its place.
            var local = t.localPosition + off;
            at = t.parent is { } p ? p.TransformPoint(local) : local;
            rotation -= rot;
            s = new Vector3(s.X * scale, s.Y * scale, s.Z);
        }
        float w = MathF.Abs(size.X * s.X) * ctx.PixelsPerUnit;
        float h = MathF.Abs(size.Y * s.Y) * ctx.PixelsPerUnit;
        if (w <= 0f || h <= 0f) return;
        var c = ctx.ToScreen(at);
        if (!PaintMath.MayBeOnScreen(ctx, c, w / 2, h / 2)) return;
        bool fx = flipX ^ (size.X * s.X < 0);
        bool fy = flipY ^ (size.Y * s.Y < 0);
        ctx.Draw.Sprite(sprite.name, new RectF(c.X - w / 2, c.Y - h / 2, w, h), rotation, color, fx, fy, f);
    }
}

public partial class TextMesh
{
    /// <summary>Draws the text centred on the object, <see cref="fontSize"/> world units high times the world scale.</summary>
    public override void Paint(PaintContext ctx)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        float px = fontSize * MathF.Abs(transform.lossyScale.Y) * ctx.PixelsPerUnit;
        if (px < 1f) return;
        var c = ctx.ToScreen(transform.position);
        if (ctx.Draw is IBoldTextDrawList bd)
        {
            var m = bd.MeasureText(text, px, bold);
            if (!PaintMath.MayBeOnScreen(ctx, c, m.X / 2, m.Y / 2)) return;
            bd.Text(text, new Vector2(c.X - m.X / 2, c.Y - m.Y / 2), px, color, bold);
        }
        else
        {
            var m = ctx.Draw.MeasureText(text, px);
            if (!PaintMath.MayBeOnScreen(ctx, c, m.X / 2, m.Y / 2)) return;
            ctx.Draw.Text(text, new Vector2(c.X - m.X / 2, c.Y - m.Y / 2), px, color);
        }
    }
}

public partial class ShapeRenderer
{
    /// <summary>
    /// Draws the shape centred on the object: a rectangle of <see cref="size"/>, or a circle or ring of diameter
    /// size.x (ring line <see cref="thickness"/> world units), all times the world scale.
    /// </summary>
    public override void Paint(PaintContext ctx)
    {
        if (color.a <= 0f) return;
        var s = transform.lossyScale;
        float w = MathF.Abs(size.X * s.X) * ctx.PixelsPerUnit;
        float h = MathF.Abs(size.Y * s.Y) * ctx.PixelsPerUnit;
        var c = ctx.ToScreen(transform.position);
        switch (shape)
        {
            case Kind.Rectangle:
                if (w <= 0f || h <= 0f || !PaintMath.MayBeOnScreen(ctx, c, w / 2, h / 2)) return;
                ctx.Draw.Rect(new RectF(c.X - w / 2, c.Y - h / 2, w, h), color);
                break;
            case Kind.Circle:
                if (w <= 0f || !PaintMath.MayBeOnScreen(ctx, c, w / 2, w / 2)) return;
                ctx.Draw.Circle(c, w / 2, color);
                break;
            case Kind.Ring:
                float th = MathF.Abs(thickness * s.X) * ctx.PixelsPerUnit;
                if (w <= 0f || th <= 0f || !PaintMath.MayBeOnScreen(ctx, c, w / 2, w / 2)) return;
                ctx.Draw.Ring(c, w / 2, th, color);
                break;
        }
    }
}
