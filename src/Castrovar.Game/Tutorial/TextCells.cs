namespace Castrovar.Game;

/// <summary>
/// The screen's text rectangles sorted into square cells, so that how much of a rectangle they cover is summed over
/// the few texts near it rather than over every text of a crowded screen (a hint tried at thousands of places).
/// </summary>
public sealed class TextCells
{
    public const float CellSize = 64f;

    private readonly List<Rect> _texts;
    private readonly Dictionary<(int, int), List<int>> _cells = new();
    private readonly int[] _seen;
    private int _stamp;

    public TextCells(List<Rect> texts)
    {
        _texts = texts;
        _seen = new int[texts.Count];
        for (int i = 0; i < texts.Count; i++)
        {
            var (x0, y0, x1, y1) = Span(texts[i]);
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue((x, y), out var list)) _cells[(x, y)] = list = new List<int>();
                list.Add(i);
            }
        }
    }

    private static (int X0, int Y0, int X1, int Y1) Span(Rect r) =>
        ((int)MathF.Floor(r.xMin / CellSize), (int)MathF.Floor(r.yMin / CellSize),
         (int)MathF.Floor(r.xMax / CellSize), (int)MathF.Floor(r.yMax / CellSize));

    /// <summary>The area of <paramref name="r"/> that the texts cover, each text counted once.</summary>
    public float Covered(Rect r)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
        float sum = 0f;
        var (x0, y0, x1, y1) = Span(r);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            if (!_cells.TryGetValue((x, y), out var list)) continue;
            foreach (int i in list)
            {
                if (_seen[i] == _stamp) continue;
                _seen[i] = _stamp;
                var o = _texts[i];
                sum += MathF.Max(0f, MathF.Min(r.xMax, o.xMax) - MathF.Max(r.xMin, o.xMin))
                       * MathF.Max(0f, MathF.Min(r.yMax, o.yMax) - MathF.Max(r.yMin, o.yMin));
            }
        }
        return sum;
    }
}
