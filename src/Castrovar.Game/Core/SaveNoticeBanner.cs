using System.Numerics;

namespace Castrovar.Game;

/// <summary>
/// Paints what the player must know about the save (<see cref="SaveNotices"/>) as a dark band across the top
/// of the window, over the game, for the first <see cref="ShowSeconds"/> seconds of each problem (it would hide
/// the top of the screen for good otherwise; the log keeps the message).
/// </summary>
public static class SaveNoticeBanner
{
    public const float TextSize = 18f, Margin = 10f, ShowSeconds = 30f;

    private static readonly Color s_band = new(0.35f, 0.05f, 0.05f, 0.92f);
    private static readonly Color s_text = new(1f, 0.95f, 0.85f, 1f);

    public static void Paint(IDrawList draw, int width, int height)
    {
        var notices = SaveNotices.SaidWithin(TimeSpan.FromSeconds(ShowSeconds));
        if (notices.Count == 0 || width <= 2 * Margin) return;
        var lines = new List<string>();
        foreach (var n in notices) lines.AddRange(Wrap(draw, n, width - 2 * Margin));
        float lineHeight = TextSize * 1.25f;
        float bandHeight = lines.Count * lineHeight + 2 * Margin;
        draw.Rect(new RectF(0, 0, width, Math.Min(bandHeight, height)), s_band);
        for (int i = 0; i < lines.Count; i++) draw.Text(lines[i], new Vector2(Margin, Margin + i * lineHeight), TextSize, s_text);
    }

    /// <summary>Breaks a text at spaces into lines no wider than <paramref name="width"/> (a longer word gets a line of its own).</summary>
    public static List<string> Wrap(IDrawList draw, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && draw.MeasureText(tried, TextSize).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
