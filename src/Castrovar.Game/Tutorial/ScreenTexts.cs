namespace Castrovar.Game;

/// <summary>
/// Where the screen shows text now, for laying tutorial hints out around it: every shown interface label and
/// world caption, as a screen rectangle (pixels, origin bottom left) a little wider than the words it holds. The
/// extent is estimated from the label's size, alignment and characters (wide letters counted generously), so a
/// rectangle kept clear of it is clear of the words as the window draws them.
/// </summary>
public static class ScreenTexts
{
    /// <summary>Widths per character, as shares of the font size: bold capitals and digits, other bold, regular.</summary>
    public const float BoldCapital = 0.74f, BoldOther = 0.64f, Regular = 0.6f, Space = 0.36f;
    /// <summary>Line advance as a share of the font size.</summary>
    public const float LineHeight = 1.18f;

    /// <summary>The shown texts outside <paramref name="except"/> (the step's own words) and outside every tutorial step.</summary>
    public static List<Rect> Shown(GameObject? except)
    {
        var found = new List<Rect>();
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0.05f || Skipped(t.transform, except)) continue;
            if (t.GetComponentInParent<Canvas>() is not { } canvas || !canvas.isActiveAndEnabled || Alpha(t.transform) <= 0.05f) continue;
            if (t.GetComponent<RectTransform>() is { } rt && Estimate(t, rt.screenRect, rt.pixelScale.Y) is { } r) found.Add(r);
        }
        if (Camera.main is { } cam)
        {
            float ppu = Screen.height / (2f * cam.orthographicSize);
            foreach (var m in EngineObject.FindObjectsOfType<TextMesh>())
            {
                if (!m.isVisible || string.IsNullOrWhiteSpace(m.text) || m.color.a <= 0.05f || Skipped(m.transform, except)) continue;
                float px = m.fontSize * MathF.Abs(m.transform.lossyScale.Y) * ppu;
                var c = cam.WorldToScreenPoint(m.transform.position);
                var (w, h) = Size(m.text, px, m.bold, float.MaxValue);
                found.Add(new Rect(c.X - w / 2, c.Y - h / 2, w, h));
            }
        }
        return found;
    }

    private static bool Skipped(Transform t, GameObject? except)
    {
        for (var p = t; p != null; p = p.parent)
            if ((except != null && p.gameObject == except) || p.gameObject.CompareTag("Tutorial")) return true;
        return false;
    }

    private static float Alpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.parent)
            if (p.GetComponent<CanvasGroup>() is { } g) a *= g.alpha;
        return a;
    }

    /// <summary>The words' rectangle inside a label's rectangle, placed by the label's alignment.</summary>
    public static Rect? Estimate(Text t, Rect box, float scale)
    {
        if (box.width <= 0 || box.height <= 0) return null;
        float px = (t.resizeTextForBestFit ? Math.Min(t.fontSize, Math.Max(t.resizeTextMinSize, t.resizeTextMaxSize)) : t.fontSize) * (scale > 0 ? scale : 1f);
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var (w, h) = Size(t.text, px, bold, t.horizontalOverflow == HorizontalWrapMode.Wrap ? box.width : float.MaxValue);
        if (t.resizeTextForBestFit) { w = Math.Min(w, box.width); h = Math.Min(h, box.height); }
        float x = box.x + (box.width - w) * ((int)t.alignment % 3) * 0.5f;
        float yDown = (box.height - h) * ((int)t.alignment / 3) * 0.5f;
        return new Rect(x, box.y + box.height - yDown - h, w, h);
    }

    private static (float W, float H) Size(string text, float px, bool bold, float wrapAt)
    {
        float widest = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = 0;
            foreach (var ch in line)
                w += px * (ch == ' ' ? Space : !bold ? Regular : char.IsUpper(ch) || char.IsDigit(ch) ? BoldCapital : BoldOther);
            int wrapped = w > wrapAt ? (int)MathF.Ceiling(w / wrapAt) : 1;
            lines += wrapped;
            widest = MathF.Max(widest, MathF.Min(w, wrapAt));
        }
        return (widest, px * (1 + LineHeight * (Math.Max(1, lines) - 1)));
    }
}
