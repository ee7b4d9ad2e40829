namespace Castrovar.Game;

/// <summary>
/// One shared instance per grid cell (column, row), made on first use, for the lookups a crowd makes thousands of times
/// a second: the instances handed out are never to be changed. Cells outside 0-4095 are made anew each time.
/// </summary>
internal static class SharedCells<T> where T : class
{
    private static T[][] s_cells = Array.Empty<T[]>();

    public static T At(int x, int y, Func<int, int, T> make)
    {
        if ((uint)x >= 4096 || (uint)y >= 4096) return make(x, y);
        if (x >= s_cells.Length) Array.Resize(ref s_cells, Math.Max(x + 1, s_cells.Length * 2));
        var column = s_cells[x] ??= Array.Empty<T>();
        if (y >= column.Length) Array.Resize(ref s_cells[x], Math.Max(y + 1, column.Length * 2));
        return s_cells[x][y] ??= make(x, y);
    }
}
