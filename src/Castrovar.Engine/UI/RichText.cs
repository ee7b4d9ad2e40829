/*
 * Splits marked-up label text into consecutive runs that each have one style. Parse walks the text
 * once, collecting plain characters in a buffer, and asks TryTag about each '<' that has a '>'
 * after it. An accepted tag first flushes the buffer as a run in the style so far and then changes
 * the open styles; a rejected one goes into the buffer as ordinary characters.
 */
using System.Numerics;
using System.Globalization;
using System.Text;

namespace Castrovar.Engine;

/// <summary>A piece of text with one style.</summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color? Color, float? Size);

/// <summary>
/// Reads the markup of rich-text labels: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB(AA)&gt; or &lt;color=name&gt; and
/// &lt;size=N&gt;, each closed by its end tag (an unclosed tag lasts to the end). Anything that is not one of
/// these tags, or a tag with a bad value, is kept as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case. A name missing here makes TryColor fail, which leaves the whole tag
    /// visible as text.
    /// </summary>
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 1, 1), ["cyan"] = new(0, 1, 1), ["black"] = new(0, 0, 0), ["blue"] = new(0, 0, 1),
        ["brown"] = new(0.647f, 0.165f, 0.165f), ["darkblue"] = new(0, 0, 0.627f), ["fuchsia"] = new(1, 0, 1),
        ["magenta"] = new(1, 0, 1), ["green"] = new(0, 0.502f, 0), ["grey"] = new(0.502f, 0.502f, 0.502f),
        ["gray"] = new(0.502f, 0.502f, 0.502f), ["lightblue"] = new(0.678f, 0.847f, 0.902f), ["lime"] = new(0, 1, 0),
        ["maroon"] = new(0.502f, 0, 0), ["navy"] = new(0, 0, 0.502f), ["olive"] = new(0.502f, 0.502f, 0),
        ["orange"] = new(1, 0.647f, 0), ["purple"] = new(0.502f, 0, 0.502f), ["red"] = new(1, 0, 0),
        ["silver"] = new(0.753f, 0.753f, 0.753f), ["teal"] = new(0, 0.502f, 0.502f), ["white"] = new(1, 1, 1),
        ["yellow"] = new(1, 1, 0),
    };

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>
    /// Empties the caller's list before filling it, so one list can be reused between calls.
    /// </summary>
    public static void Parse(string text, List<TextRun> into)
    {
        into.Clear();
        var sb = new StringBuilder();
        // Depths rather than flags, so an inner end tag does not switch off an outer bold. Colours
        // and sizes are stacks for the same reason: the innermost value applies, and closing it
        // brings back the one around it.
        int bold = 0, italic = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        void Flush()
        {
            // Adjacent tags therefore produce no empty runs.
            if (sb.Length == 0) return;
            into.Add(new TextRun(sb.ToString(), bold > 0, italic > 0,
                colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // Takes the nearest '>'. In "<<b>x" the first '<' yields the unknown tag "<b" and
                // is kept as text, then the second one opens bold.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, out var kind, out var color, out var size, out bool end))
                    {
                        // An end tag with nothing of its kind open is not consumed, so "x</b>"
                        // keeps all its characters.
                        bool applies = !end || kind switch
                        {
                            'b' => bold > 0, 'i' => italic > 0, 'c' => colors.Count > 0, _ => sizes.Count > 0,
                        };
                        if (applies)
                        {
                            // Must come before the style changes, because the buffered text
                            // belongs to the old style.
                            Flush();
                            switch (kind)
                            {
                                // Each kind is tracked on its own, so tags may overlap:
                                // "<b>1<i>2</b>3</i>" gives 1 bold, 2 bold and italic, 3 italic.
                                case 'b': bold += end ? -1 : 1; break;
                                case 'i': italic += end ? -1 : 1; break;
                                case 'c': if (end) colors.RemoveAt(colors.Count - 1); else colors.Add(color); break;
                                case 's': if (end) sizes.RemoveAt(sizes.Count - 1); else sizes.Add(size); break;
                            }
                            i = close + 1;
                            continue;
                        }
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, out char kind, out Color color, out float size, out bool end)
    {
        kind = ' '; color = default; size = 0; end = false;
        if (tag.Length > 0 && tag[0] == '/') { end = true; tag = tag[1..]; }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = 'b'; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = 'i'; return true; }
        if (end)
        {
            if (tag.Equals("color", StringComparison.OrdinalIgnoreCase)) { kind = 'c'; return true; }
            if (tag.Equals("size", StringComparison.OrdinalIgnoreCase)) { kind = 's'; return true; }
            return false;
        }
        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq];
        // Strips spaces, then double quotes, then single quotes around the value. The name is not
        // trimmed, so "color =red" stays text.
        var value = tag[(eq + 1)..].Trim().Trim('"').Trim('\'');
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = 'c';
            return TryColor(value, out color);
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = 's';
            // The invariant culture makes "1.5" read alike on every system; zero and negative
            // sizes are refused.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0;
        }
        return false;
    }

    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var h = value[1..];
            // Length and digits are checked before Color.FromHex is called, so short forms such as
            // "#F00" are refused here.
            if (h.Length != 6 && h.Length != 8) return false;
            foreach (var c in h) if (!char.IsAsciiHexDigit(c)) return false;
            color = Color.FromHex(h.ToString());
            return true;
        }
        return s_named.TryGetValue(value.ToString(), out color);
    }
}
