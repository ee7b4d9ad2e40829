using System.Numerics;
namespace Castrovar.Engine;

/// <summary>
/// Something a canvas draws in its object's rectangle: its <see cref="color"/> is multiplied by the canvas
/// groups' alpha above it and by the tint of a control that targets it. With <see cref="raycastTarget"/> it
/// takes (and blocks) the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Multiplier set by a control's colour transition (hover, press, disabled).</summary>
    internal Color Tint = Color.white;
    private RectTransform? _rt;

    public RectTransform rectTransform => _rt is not null && !_rt.IsDestroyed ? _rt : (_rt = RectTransform.Of(gameObject));

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>()?.rootCanvas;

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>Draws into <paramref name="dest"/> (window pixels); <paramref name="clip"/> is the active clip, if any.</summary>
    internal abstract void Paint(IDrawList draw, in UINode node, RectF dest, Color tint, RectF? clip);

    /// <summary>The colour drawn: own colour × control tint × group alpha.</summary>
    internal Color DrawColor(float alpha)
    {
        var c = color * Tint;
        c.a *= alpha;
        return c;
    }
}

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite stretched over the rectangle (a plain coloured rectangle without a sprite). Filled images show
/// <see cref="fillAmount"/> of the sprite: horizontal fills from the left, vertical from the bottom; the radial
/// fill is drawn as a vertical fill.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public bool preserveAspect;

    internal override void Paint(IDrawList draw, in UINode node, RectF dest, Color tint, RectF? clip)
    {
        if (preserveAspect && sprite is not null && sprite.size.X > 0 && sprite.size.Y > 0)
        {
            float aspect = sprite.size.X / sprite.size.Y;
            if (dest.W / dest.H > aspect) { float w = dest.H * aspect; dest = dest with { X = dest.X + (dest.W - w) / 2, W = w }; }
            else { float h = dest.W / aspect; dest = dest with { Y = dest.Y + (dest.H - h) / 2, H = h }; }
        }
        float fill = type == ImageType.Filled ? Mathf.Clamp01(fillAmount) : 1f;
        if (fill <= 0f) return;
        if (fill >= 1f || fillMethod == FillMethod.Horizontal)
        {
            if (sprite is not null) draw.Sprite(sprite.name, dest, node.Rotation, tint, false, false, fill);
            else draw.Rect(fill >= 1f ? dest : dest with { W = dest.W * fill }, tint);
            return;
        }
        // Vertical (and radial) fills: the lower part of the image, cut by a clip.
        var part = new RectF(dest.X, dest.Y + dest.H * (1 - fill), dest.W, dest.H * fill);
        if (sprite is null) { draw.Rect(Intersect(part, clip), tint); return; }
        if (clip is { } c) draw.PopClip();
        draw.PushClip(Intersect(part, clip));
        draw.Sprite(sprite.name, dest, node.Rotation, tint);
        draw.PopClip();
        if (clip is { } c2) draw.PushClip(c2);
    }

    private static RectF Intersect(RectF a, RectF? b)
    {
        if (b is not { } r) return a;
        float x0 = MathF.Max(a.X, r.X), y0 = MathF.Max(a.Y, r.Y);
        float x1 = MathF.Min(a.Right, r.Right), y1 = MathF.Min(a.Bottom, r.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
