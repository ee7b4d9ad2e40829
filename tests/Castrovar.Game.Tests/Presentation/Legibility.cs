namespace Castrovar.Game.Tests.Presentation;

/// <summary>What a player can read on a screen: colour contrast and where interface rectangles lie.</summary>
internal static class Legibility
{
    /// <summary>The contrast ratio of two opaque colours (1 to 21): relative luminance, lighter + 0.05 over darker + 0.05.</summary>
    public static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Large bold captions read at 3:1 (the common rule for large text).</summary>
    public const float LargeTextContrast = 3f;

    /// <summary>The colour a graphic is drawn with: its colour over a white picture.</summary>
    public static Color Drawn(GameObject go) => go.GetComponent<Graphic>()!.color;

    /// <summary>The object's rectangle in screen pixels, laid out at the current screen size.</summary>
    public static Rect ScreenRect(GameObject go)
    {
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        return go.GetComponent<RectTransform>()!.screenRect;
    }

    public static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    public static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.xMin >= outer.xMin - slack && inner.xMax <= outer.xMax + slack && inner.yMin >= outer.yMin - slack && inner.yMax <= outer.yMax + slack;

    public static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
