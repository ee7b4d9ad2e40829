namespace Castrovar.Game;

/// <summary>
/// The battlefield grid: a rectangle of square cells read from the level's colliders (walkable only on a
/// collider named "Path" with no building on it; unplaceable under "LimitSpawn"), one cell object per cell
/// named "column,row" so that a point test finds the cell under any point.
/// </summary>
public class IAGrid : Behaviour
{
    public MyPathNode[,] grid = new MyPathNode[0, 0];
    public List<GameObject> gridO = new();
    /// <summary>The template cell (inactive, tag "GridBox", layer "Grid"); its position is the origin, cell (0, 0).</summary>
    public GameObject? gridBox;
    public int gridWidth;
    public int gridHeight;
    public float gridSize = 1f;
    /// <summary>After creation, the cell objects of wall cells are removed.</summary>
    public bool permanentWalls;

    private MyPathNode[,]? _solverGrid;
    private readonly Dictionary<Type, object> _solvers = new();

    protected override void Start() => SetGrid();

    /// <summary>The grid origin: the template cell's position.</summary>
    public Vector2 Origin => gridBox ? gridBox!.transform.position2 : transform.position2;

    /// <summary>The point of cell (x, y), where its cell object stands.</summary>
    public Vector2 CellPoint(int x, int y) { var o = Origin; return new Vector2(o.X + gridSize * x, o.Y + gridSize * y); }

    /// <summary>
    /// Rebuilds the node array and the cell objects. The cell objects hold nothing but their place, so a rebuild of
    /// a grid that keeps every cell (no <see cref="permanentWalls"/>) keeps those it made, when they all still stand
    /// where they were made: a conquest's towers each rebuild the grid as they start, in the battle's first frame.
    /// </summary>
    public void SetGrid()
    {
        bool keepCells = CellsStand();
        if (!keepCells)
        {
            gridO = new List<GameObject>();
            foreach (var old in GameObject.FindGameObjectsWithTag("GridBox")) Destroy(old);
        }
        grid = new MyPathNode[gridWidth, gridHeight];
        ReadCells();
        if (!keepCells) createGrid();
    }

    [NonSerialized] private Vector2[] _cellPoints = Array.Empty<Vector2>();
    [NonSerialized] private readonly List<GameObject> _cellHits = new();
    [NonSerialized] private readonly List<int> _cellEnds = new();

    /// <summary>
    /// Reads every cell's node from what lies at its point: all the cells in one pass of the probe (in a conquest's
    /// first frame the grid is read again as each tower starts, over a field whose colliders are all new), one
    /// reading of each point for both the wall and the placement.
    /// </summary>
    private void ReadCells()
    {
        int n = gridWidth * gridHeight;
        if (n <= 0) return;
        if (_cellPoints.Length != n) _cellPoints = new Vector2[n];
        for (int x = 0, i = 0; x < gridWidth; x++)
            for (int y = 0; y < gridHeight; y++)
                _cellPoints[i++] = CellPoint(x, y);
        _cellHits.Clear();
        _cellEnds.Clear();
        FieldProbe.AtEach(_cellPoints, FieldProbe.DefaultRaycastLayers, _cellHits, _cellEnds);
        var hits = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_cellHits);
        for (int x = 0, i = 0, start = 0; x < gridWidth; x++)
        {
            for (int y = 0; y < gridHeight; y++, i++)
            {
                var at = hits[start.._cellEnds[i]];
                start = _cellEnds[i];
                grid[x, y] = new MyPathNode { IsWall = IsWall(at), X = x, Y = y, IsProhibited = IsSpawnable(at) };
            }
        }
        _cellHits.Clear(); // it keeps no object of the field
    }

    // The layout the cell objects of gridO were made for (origin, cell size, columns, rows).
    [NonSerialized] private (Vector2 Origin, float Size, int Width, int Height) _cellsMadeFor;

    /// <summary>Whether gridO holds one live cell object for every cell of the grid as it is laid out now.</summary>
    private bool CellsStand()
    {
        if (permanentWalls || !gridBox || gridO.Count != gridWidth * gridHeight || gridO.Count == 0) return false;
        if (_cellsMadeFor != (Origin, gridSize, gridWidth, gridHeight)) return false;
        foreach (var cell in gridO)
            if (!cell || !cell.activeSelf) return false;
        return true;
    }

    /// <summary>True when the world point is a wall: no "Path" collider there, or a building on it.</summary>
    public bool SetWall(float x, float y) => IsWall(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(FieldProbe.At(new Vector2(x, y), FieldProbe.DefaultRaycastLayers)));

    private static bool IsWall(ReadOnlySpan<GameObject> hits)
    {
        if (hits.Length == 0) return true;
        bool wall = true;
        foreach (var go in hits)
        {
            if (!go) continue;
            if (go.CompareTag("Tower") || go.CompareTag("BuilderTower") || go.CompareTag("Objective")) return true;
            if (go.name == "Path") wall = false;
        }
        return wall;
    }

    /// <summary>True when a unit may be placed at the world point (no "LimitSpawn" collider there).</summary>
    public bool SetSpawnable(float x, float y) => IsSpawnable(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(FieldProbe.At(new Vector2(x, y), FieldProbe.DefaultRaycastLayers)));

    private static bool IsSpawnable(ReadOnlySpan<GameObject> hits)
    {
        foreach (var go in hits)
            if (go && go.name == "LimitSpawn") return false;
        return true;
    }

    /// <summary>Creates the cell objects, row by row from the bottom, left to right.</summary>
    public void createGrid()
    {
        if (!gridBox) return;
        var template = gridBox!;
        var parent = template.transform.parent;
        for (int y = 0; y < gridHeight; y++)
        {
            for (int x = 0; x < gridWidth; x++)
            {
                var p = CellPoint(x, y);
                var cell = Instantiate(template, new Vector3(p.X, p.Y, 0f), 0f, parent);
                cell.transform.position = new Vector3(p.X, p.Y, 0f);
                cell.name = x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + y.ToString(System.Globalization.CultureInfo.InvariantCulture);
                cell.transform.localScale = template.transform.localScale;
                cell.SetActive(true);
                gridO.Add(cell);
            }
        }
        _cellsMadeFor = (Origin, gridSize, gridWidth, gridHeight);
        if (permanentWalls) DeleteWalls();
    }

    /// <summary>Removes and destroys the cell objects of all wall cells.</summary>
    public void DeleteWalls()
    {
        for (int i = 0; i < gridO.Count; i++)
        {
            if (!TryParseCell(gridO[i].name, out int x, out int y) || !isWallF(x, y)) continue;
            Destroy(gridO[i]);
            gridO.RemoveAt(i--);
        }
    }

    /// <summary>Tints every wall cell's object red (a debugging aid).</summary>
    public void DrawWalls()
    {
        foreach (var cell in gridO)
        {
            if (!cell || !TryParseCell(cell.name, out int x, out int y) || !isWallF(x, y)) continue;
            var r = cell.GetComponent<Renderer>();
            if (r is not null) r.color = new Color(1f, 0f, 0f, 1f);
        }
    }

    /// <summary>Whether cell (x, y) is a wall; false outside the grid.</summary>
    public bool isWallF(int x, int y) => Node(x, y)?.IsWall ?? false;

    /// <summary>Whether a unit may be placed on cell (x, y); false outside the grid.</summary>
    public bool isSpawnableF(int x, int y) => Node(x, y)?.IsProhibited ?? false;

    // Nodes keep their own coordinates at their index, so a lookup by index answers what a scan would.
    private MyPathNode? Node(int x, int y) =>
        (uint)x < (uint)grid.GetLength(0) && (uint)y < (uint)grid.GetLength(1) ? grid[x, y] : null;

    public void addWall(int x, int y) => grid[x, y].IsWall = true;

    public void removeWall(int x, int y) => grid[x, y].IsWall = false;

    /// <summary>The position of the nearest cell object that is walkable and placeable (ties: the earlier cell); the point itself when there is none.</summary>
    public Vector3 GetNearCellByPosition(Vector3 position)
    {
        GameObject? best = null;
        float bestDist = float.MaxValue;
        foreach (var cell in gridO)
        {
            if (!cell || !TryParseCell(cell.name, out int x, out int y)) continue;
            if (isWallF(x, y) || !isSpawnableF(x, y)) continue;
            float d = Vector3.Distance(cell.transform.position, position);
            if (d < bestDist) { bestDist = d; best = cell; }
        }
        return best is null ? position : best.transform.position;
    }

    /// <summary>Splits a cell object's name "column,row".</summary>
    public static bool TryParseCell(string name, out int x, out int y)
    {
        x = y = 0;
        int comma = name.IndexOf(',');
        if (comma < 0) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return int.TryParse(name.AsSpan(0, comma), System.Globalization.NumberStyles.Integer, inv, out x)
            && int.TryParse(name.AsSpan(comma + 1), System.Globalization.NumberStyles.Integer, inv, out y);
    }

    /// <summary>
    /// A path finder over the current node array, made once per solver type and node array and reused by every
    /// caller, so searches allocate nothing; a rebuild (new array) makes fresh ones. Pass a static lambda.
    /// </summary>
    public TSolver Solver<TSolver>(Func<MyPathNode[,], TSolver> make) where TSolver : SpatialAStar<MyPathNode, object?>
    {
        if (!ReferenceEquals(_solverGrid, grid))
        {
            _solvers.Clear();
            _solverGrid = grid;
        }
        if (_solvers.TryGetValue(typeof(TSolver), out var s)) return (TSolver)s;
        var made = make(grid);
        _solvers[typeof(TSolver)] = made;
        return made;
    }
}
