using System.Numerics;

namespace Castrovar.Engine;

/// <summary>
/// A uniform grid over the plane: each collider is listed in every cell its world box covers, so a query
/// visits only the cells of its own box (or of its ray). Colliders whose box covers very many cells (a map
/// backdrop, a long wall) go to a short list that every query visits instead.
/// Candidates come out unordered and unique per query (a stamp on the collider marks those already taken).
/// A collider keeps its place in each of its cells' lists, so that leaving a cell a crowd packs costs no search of it.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerCollider = 64;
    private const int MaxRayCells = 1 << 16;

    private readonly Dictionary<long, List<Collider2D>> _cells = new(CellKeyComparer.Instance);
    private readonly List<Collider2D> _big = new();
    private readonly float _size;
    private readonly float _inv;
    private int _stamp;
    private int _count;
    // Grow-only range of cells ever used, to clip rays without an end.
    private int _minCx = int.MaxValue, _minCy = int.MaxValue, _maxCx = int.MinValue, _maxCy = int.MinValue;

    public SpatialHash(float cellSize)
    {
        _size = cellSize;
        _inv = 1f / cellSize;
    }

    /// <summary>Number of colliders listed.</summary>
    public int Count => _count;

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private int Cell(float v)
    {
        float f = MathF.Floor(v * _inv);
        return f < -1e9f ? -1_000_000_000 : f > 1e9f ? 1_000_000_000 : (int)f;
    }

    public void Insert(Collider2D c)
    {
        var g = c.Shape;
        if (g.N == 0 || float.IsNaN(g.MinX) || float.IsNaN(g.MinY) || float.IsNaN(g.MaxX) || float.IsNaN(g.MaxY)) return;
        int x0 = Cell(g.MinX), y0 = Cell(g.MinY), x1 = Cell(g.MaxX), y1 = Cell(g.MaxY);
        c.InHash = true;
        c.QueryStamp = 0; // stamps are this hash's own: one from another layer's hash must not mark it as taken
        _count++;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider)
        {
            c.InBigList = true;
            _big.Add(c);
            return;
        }
        c.InBigList = false;
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        if (x0 < _minCx) _minCx = x0;
        if (y0 < _minCy) _minCy = y0;
        if (x1 > _maxCx) _maxCx = x1;
        if (y1 > _maxCy) _maxCy = y1;
        int cells = (x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > 1 && (c.MoreCellSlots is null || c.MoreCellSlots.Length < cells - 1)) c.MoreCellSlots = new int[cells - 1];
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                long k = Key(x, y);
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<Collider2D>(4);
                SetSlot(c, x, y, list.Count);
                list.Add(c);
            }
    }

    /// <summary>Which of a collider's cells (x, y) is: its place in the collider's slots, row by row as <see cref="Insert"/> lists them.</summary>
    private static int SlotOf(Collider2D c, int x, int y) => (x - c.CellX0) * (c.CellY1 - c.CellY0 + 1) + (y - c.CellY0);

    private static void SetSlot(Collider2D c, int x, int y, int at)
    {
        int s = SlotOf(c, x, y);
        if (s == 0) c.CellSlot = at;
        else c.MoreCellSlots![s - 1] = at;
    }

    private static int GetSlot(Collider2D c, int x, int y)
    {
        int s = SlotOf(c, x, y);
        return s == 0 ? c.CellSlot : c.MoreCellSlots![s - 1];
    }

    public void Remove(Collider2D c)
    {
        if (!c.InHash) return;
        c.InHash = false;
        _count--;
        if (c.InBigList)
        {
            c.InBigList = false;
            _big.Remove(c);
            return;
        }
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int y = c.CellY0; y <= c.CellY1; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
                // Its place is kept, not looked for: a crowd at a gate lists hundreds of colliders in one cell, and
                // each that steps out of it would otherwise be searched for there. The last one takes its place.
                int i = GetSlot(c, x, y), last = list.Count - 1;
                if ((uint)i > (uint)last || !ReferenceEquals(list[i], c)) continue;
                var moved = list[last];
                list[i] = moved;
                if (!ReferenceEquals(moved, c)) SetSlot(moved, x, y, i);
                list.RemoveAt(last);
            }
    }

    /// <summary>Moves the collider to the cells of its current world box (nothing to do while those stay the same).</summary>
    public void Update(Collider2D c)
    {
        if (c.InHash && !c.InBigList)
        {
            var g = c.Shape;
            if (g.N > 0 && Cell(g.MinX) == c.CellX0 && Cell(g.MinY) == c.CellY0 && Cell(g.MaxX) == c.CellX1 && Cell(g.MaxY) == c.CellY1)
                return;
        }
        Remove(c);
        Insert(c);
    }

    public int NewStamp() => ++_stamp;

    /// <summary>Adds to <paramref name="into"/> every collider listed in a cell that the box touches.</summary>
    public void Query(float minX, float minY, float maxX, float maxY, List<Collider2D> into)
    {
        int stamp = NewStamp();
        TakeBig(stamp, into);
        if (_cells.Count == 0 || _minCx > _maxCx) return;
        int x0 = Math.Max(Cell(minX), _minCx), y0 = Math.Max(Cell(minY), _minCy);
        int x1 = Math.Min(Cell(maxX), _maxCx), y1 = Math.Min(Cell(maxY), _maxCy);
        if (x0 > x1 || y0 > y1) return;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _cells.Count)
        {
            // A box larger than the occupied cells: walk the cells that exist instead.
            foreach (var (k, list) in _cells)
            {
                int x = (int)(k >> 32), y = (int)(uint)k;
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) Take(list, stamp, into);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (_cells.TryGetValue(Key(x, y), out var list)) Take(list, stamp, into);
    }

    /// <summary>Adds the colliders listed in the cells crossed by the ray from <paramref name="o"/> along unit <paramref name="d"/> up to <paramref name="maxT"/>.</summary>
    public void QueryRay(Vector2 o, Vector2 d, float maxT, List<Collider2D> into)
    {
        int stamp = NewStamp();
        TakeBig(stamp, into);
        if (_cells.Count == 0 || _minCx > _maxCx) return;
        // Clip the ray to the occupied range.
        float t0 = 0f, t1 = maxT;
        if (!Clip(o.X, d.X, _minCx * _size, (_maxCx + 1) * _size, ref t0, ref t1)) return;
        if (!Clip(o.Y, d.Y, _minCy * _size, (_maxCy + 1) * _size, ref t0, ref t1)) return;
        var p = o + d * t0;
        var e = o + d * t1;
        int cx = Math.Clamp(Cell(p.X), _minCx, _maxCx), cy = Math.Clamp(Cell(p.Y), _minCy, _maxCy);
        int ex = Math.Clamp(Cell(e.X), _minCx, _maxCx), ey = Math.Clamp(Cell(e.Y), _minCy, _maxCy);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sy = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tMaxX = sx != 0 ? ((cx + (sx > 0 ? 1 : 0)) * _size - p.X) / d.X : float.PositiveInfinity;
        float tMaxY = sy != 0 ? ((cy + (sy > 0 ? 1 : 0)) * _size - p.Y) / d.Y : float.PositiveInfinity;
        float dX = sx != 0 ? _size / MathF.Abs(d.X) : float.PositiveInfinity;
        float dY = sy != 0 ? _size / MathF.Abs(d.Y) : float.PositiveInfinity;
        for (int guard = 0; guard < MaxRayCells; guard++)
        {
            if (_cells.TryGetValue(Key(cx, cy), out var list)) Take(list, stamp, into);
            if (cx == ex && cy == ey) break;
            if (MathF.Min(tMaxX, tMaxY) > t1 - t0) break;
            if (tMaxX < tMaxY) { cx += sx; tMaxX += dX; }
            else { cy += sy; tMaxY += dY; }
            if (cx < _minCx || cx > _maxCx || cy < _minCy || cy > _maxCy) break;
        }
    }

    /// <summary>Mixes both halves of a cell key: the default hash of a long (x ^ y) puts whole diagonals in one bucket.</summary>
    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long k) => unchecked((int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32));
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private void TakeBig(int stamp, List<Collider2D> into)
    {
        for (int i = 0; i < _big.Count; i++)
        {
            var c = _big[i];
            c.QueryStamp = stamp;
            into.Add(c);
        }
    }

    private static void Take(List<Collider2D> list, int stamp, List<Collider2D> into)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
    }
}
