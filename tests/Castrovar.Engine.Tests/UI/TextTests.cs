/*
 * Checks rich-text parsing on its own, then wrapping, alignment, colours, best fit and scaling of
 * Text as it is painted. Label puts a text on a new canvas at the bottom-left corner, and Draw
 * paints the world into a RecordingDrawList and returns its texts. The expected numbers rest on
 * that list's fixed-width font, half the size per character. Painted y runs downwards, so a label
 * 100 high on a 720-pixel screen starts at y 620.
 */
namespace Castrovar.Engine.Tests.UI;

public class TextTests
{
    public static IEnumerable<object[]> Markup()
    {
        // text, expected runs as "text|b|i|color|size"
        yield return new object[] { "plain", new[] { "plain|||-|-" } };
        // An empty field means bold or italic is off, and a dash means the run sets no colour or
        // size of its own.
        yield return new object[] { "a <b>bold</b> word", new[] { "a |||-|-", "bold|b||-|-", " word|||-|-" } };
        yield return new object[] { "<color=#FF0000>red</color>", new[] { "red|||#FF0000FF|-" } };
        // The space between the tags is a run by itself: the size has ended, the italics have not
        // begun and the outer colour still holds.
        yield return new object[] { "<color=yellow><size=30>big</size> <i>it</i></color>", new[] { "big|||#FFFF00FF|30", " |||#FFFF00FF|-", "it||i|#FFFF00FF|-" } };
        yield return new object[] { "<color=\"#00FF0080\">g</color>", new[] { "g|||#00FF0080|-" } };
        yield return new object[] { "<b>never closed", new[] { "never closed|b||-|-" } };
        yield return new object[] { "1 < 2 and <u>x</u>", new[] { "1 < 2 and <u>x</u>|||-|-" } };      // unknown tags stay text
        // A colour that cannot be read leaves its closing tag as text too, since no tag was opened
        // for it to close.
        yield return new object[] { "<color=nocolour>x</color>", new[] { "<color=nocolour>x</color>|||-|-" } };
        yield return new object[] { "stray </b> end", new[] { "stray </b> end|||-|-" } };
        yield return new object[] { "<size=abc>x", new[] { "<size=abc>x|||-|-" } };
    }

    /// <summary>
    /// Writes the channels as RRGGBBAA; rounding rather than cutting off keeps a byte such as 128
    /// unchanged after its trip through a 0 to 1 float.
    /// </summary>
    private static string Hex(Color c) =>
        "#" + string.Concat(new[] { c.r, c.g, c.b, c.a }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2")));

    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_markup_is_parsed_into_runs(string text, string[] expected)
    {
        var runs = RichText.Parse(text).Select(r =>
            $"{r.Text}|{(r.Bold ? "b" : "")}|{(r.Italic ? "i" : "")}|{(r.Color is { } c ? Hex(c) : "-")}|{(r.Size is { } s ? s.ToString() : "-")}");
        Assert.Equal(expected, runs);
    }

    private static Text Label(string s, float w, float h, int size = 10)
    {
        var t = Kit.Box(Kit.Canvas(), "Label", 0, 0, w, h).Add<Text>();
        t.text = s;
        t.fontSize = size;
        t.color = Color.white;
        return t;
    }

    private static List<(string Text, Vector2 Pos, float Size, Color Color)> Draw()
    {
        var d = new RecordingDrawList();
        UIPainter.Paint(d, Screen.width, Screen.height);
        return d.Texts;
    }

    [Fact]
    public void Text_wraps_at_words_within_its_width()
    {
        Kit.Fresh();
        // 5 pixels a character at size 10: 60 pixels hold 12 characters.
        Label("the quick brown fox jumps", 60, 100);
        var lines = Draw();
        // Adding "brown" to the first line would make 15 characters, over the 12 that fit; the
        // space at a break is dropped.
        Assert.Equal(new[] { "the quick", "brown fox", "jumps" }, lines.Select(l => l.Text));
        Assert.Equal(new[] { 620f, 630f, 640f }, lines.Select(l => l.Pos.Y)); // label top at 720 - 100
        Assert.All(lines, l => Assert.Equal(0f, l.Pos.X));
    }

    /// <summary>
    /// "abcd" measures 20 x 10 in a 100 x 100 label, leaving 80 across and 90 down. Centring takes
    /// half of each, x 40 and y 620 + 45 = 665; lower right takes it all, x 80 and y 710.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 620f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 665f)]
    [InlineData(TextAnchor.LowerRight, 80f, 710f)]
    public void Text_is_placed_by_its_alignment(TextAnchor align, float x, float y)
    {
        Kit.Fresh();
        var t = Label("abcd", 100, 100);
        t.alignment = align;
        var line = Assert.Single(Draw());
        Assert.Equal(new Vector2(x, y), line.Pos);
    }

    [Fact]
    public void Rich_text_draws_its_colours_and_sizes_and_keeps_the_group_alpha()
    {
        Kit.Fresh();
        var t = Label("cost <color=#FF0000>5</color>\n<size=20>big</size>", 200, 100);
        t.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var runs = Draw();
        Assert.Equal(new[] { "cost ", "5", "big" }, runs.Select(r => r.Text));
        // Markup replaces the label's colour, but the group's alpha still applies on top.
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[0].Color);
        // "cost " is 5 characters of 5 pixels, so the next run starts at 25.
        Assert.Equal(25f, runs[1].Pos.X);
        Assert.Equal(20f, runs[2].Size);
        Assert.Equal(630f, runs[2].Pos.Y); // second line starts below the first (10 high)

        t.supportRichText = false;
        // With markup off the tags count as text: 29 characters take 145 of the 200 pixels, so
        // only the newline ends the line.
        Assert.Equal("cost <color=#FF0000>5</color>", Draw()[0].Text);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        Kit.Fresh();
        var t = Label("abcdefghij", 100, 100, 10);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 4;
        t.resizeTextMaxSize = 40;
        var line = Assert.Single(Draw());
        // Size 21 would need 105 pixels; the label's own size of 10 does not limit the search.
        Assert.Equal(20f, line.Size); // 10 characters x 10 pixels = 100
        Assert.Equal(20, t.usedFontSize);
    }

    [Fact]
    public void Text_size_follows_the_canvas_scale()
    {
        Kit.Fresh(2560, 1440);
        Label("hi", 100, 100, 12);
        // The 2560x1440 screen doubles the canvas scale, so size 12 is drawn at 24.
        Assert.Equal(24f, Assert.Single(Draw()).Size);
    }
}
