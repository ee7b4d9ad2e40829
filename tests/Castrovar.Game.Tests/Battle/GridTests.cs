/*
 * Checks how IAGrid turns colliders into walls, placeable cells and cell objects, and what a
 * rebuild with SetGrid keeps or replaces. Build lays out boxes in a BoxProbe, installs it as the
 * current field probe and steps the world once, so each test starts from a finished grid. Tests
 * that change the layout afterwards add to that same probe, call SetGrid and step again before
 * they count objects.
 */
namespace Castrovar.Game.Tests.Battle;

public class GridTests : OwnFieldTests
{
    /// <summary>
    /// The probe is filled before the step, because the grid reads it while that step runs. The
    /// template cell stays inactive, which keeps it out of the tag counts: a 3 by 2 grid is
    /// expected to give exactly 6 objects.
    /// </summary>
    private static (IAGrid Grid, BoxProbe Probe) Build(int w, int h, Action<BoxProbe> layout, bool permanentWalls = false)
    {
        World.Reset();
        var probe = new BoxProbe();
        FieldProbe.Current = probe;
        layout(probe);
        var box = new GameObject("Cell") { tag = "GridBox" };
        box.transform.position = new Vector3(10, 20, 0);
        box.SetActive(false);
        var grid = new GameObject("Grid").AddComponent<IAGrid>();
        grid.gridBox = box;
        grid.gridWidth = w;
        grid.gridHeight = h;
        grid.gridSize = 0.5f;
        grid.permanentWalls = permanentWalls;
        World.Current.Step(1f / 60f);
        return (grid, probe);
    }

    // Cell (1, 0) of a grid whose origin is (10, 20) with cells of 0.5 lies at (10.5, 20).
    [Theory]
    [InlineData("Path", "", true, true)]
    [InlineData("Path", "Objective", false, true)]
    [InlineData("Path", "Tower", false, true)]
    [InlineData("BuilderTower", "BuilderTower", false, true)]
    [InlineData("Decoration", "", false, true)]
    [InlineData("Path", "LimitSpawn", true, false)]
    public void CellsAreReadFromTheCollidersOnThem(string first, string second, bool walkable, bool placeable)
    {
        var (grid, _) = Build(3, 1, p =>
        {
            var at = new Vector2(10.5f, 20f);
            // The box is narrower than the 0.5 spacing, so it covers the point of cell (1,0) and
            // leaves (0,0) empty for the checks below.
            p.Add(first == "BuilderTower" ? "Building" : first, at, new Vector2(0.4f), first == "BuilderTower" ? "BuilderTower" : "Untagged");
            if (second is "Objective" or "Tower") p.Add("Gate", at, new Vector2(0.4f), second);
            if (second == "LimitSpawn") p.Add("LimitSpawn", at, new Vector2(0.4f));
        });
        Assert.Equal(!walkable, grid.isWallF(1, 0));
        Assert.Equal(placeable, grid.isSpawnableF(1, 0));
        // An empty cell is a wall and yet placeable, so the two answers are independent. Outside
        // the grid both are false, so a false isWallF alone does not prove that a cell exists.
        Assert.True(grid.isWallF(0, 0)); // no collider at all
        Assert.True(grid.isSpawnableF(0, 0));
        Assert.False(grid.isWallF(5, 0));
        Assert.False(grid.isSpawnableF(-1, 0));
    }

    [Fact]
    public void CellObjectsAreNamedAndOrderedRowByRow()
    {
        var (grid, _) = Build(3, 2, p => p.Add("Path", new Vector2(10.5f, 20.25f), new Vector2(2, 1)));
        Assert.Equal(new[] { "0,0", "1,0", "2,0", "0,1", "1,1", "2,1" }, grid.gridO.Select(c => c.name));
        // The index is y * width + x, so 5 is cell (2,1), at 10 + 2 * 0.5 and 20 + 1 * 0.5.
        Assert.Equal(new Vector3(11f, 20.5f, 0), grid.gridO[5].transform.position);
        Assert.All(grid.gridO, c => Assert.True(c.activeSelf && c.CompareTag("GridBox")));
        Assert.Equal(3f, grid.grid[2, 1].X + grid.grid[2, 1].Y);
    }

    [Fact]
    public void PermanentWallsRemoveEveryWallCellObject()
    {
        // Only cells (0,0) and (3,0) lie on the path: walls (1,0), (2,0) follow each other in the list.
        var (grid, _) = Build(4, 1, p =>
        {
            p.Add("Path", new Vector2(10f, 20f), new Vector2(0.2f));
            p.Add("Path", new Vector2(11.5f, 20f), new Vector2(0.2f));
        }, permanentWalls: true);
        // A removal loop that stepped on after deleting (1,0) would skip (2,0) and leave three
        // names here.
        Assert.Equal(new[] { "0,0", "3,0" }, grid.gridO.Select(c => c.name));
        // Destroyed objects leave the world only when a frame ends, so a step comes before the tag
        // count.
        World.Current.Step(1f / 60f);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("GridBox").Length);
    }

    [Fact]
    public void NearestFreeCellSkipsUnplaceableCellsAndPrefersTheEarlierOnTies()
    {
        var (grid, _) = Build(3, 3, p =>
        {
            p.Add("Path", new Vector2(10.5f, 20.5f), new Vector2(2, 2));
            p.Add("LimitSpawn", new Vector2(10.5f, 20.5f), new Vector2(0.2f)); // the centre cell (1,1)
        });
        // From the centre, the four orthogonal cells are equally near: (1,0) was created first.
        Assert.Equal(new Vector3(10.5f, 20f, 0), grid.GetNearCellByPosition(new Vector3(10.5f, 20.5f, 0)));
        // A point beyond the grid still gets a cell: (12,22) lies past the far corner, and (2,2)
        // at (11,21) is the closest.
        Assert.Equal(new Vector3(11f, 21f, 0), grid.GetNearCellByPosition(new Vector3(12f, 22f, 0)));
    }

    [Fact]
    public void RebuildLeavesOneCellObjectPerCellAndSeesNewTowers()
    {
        var (grid, probe) = Build(3, 2, p => p.Add("Path", new Vector2(10.5f, 20.25f), new Vector2(2, 1)));
        var oldNodes = grid.grid;
        // The solver is tied to the nodes it was built over. The rebuild replaces those nodes, so
        // asking again must give a new solver; the old one would not know of the tower.
        var solver = grid.Solver(static g => new EnemyController.MySolver(g));
        Assert.NotNull(solver.Search(new Vector2(0, 0), new Vector2(2, 0), null));
        // This point is cell (2,0), the goal of the search above, so the same search must find no
        // path after the rebuild.
        probe.Add("Tower", new Vector2(11f, 20f), new Vector2(0.2f), "Tower");
        grid.SetGrid();
        World.Current.Step(1f / 60f);
        Assert.NotSame(oldNodes, grid.grid);
        Assert.True(grid.isWallF(2, 0));
        Assert.Equal(6, GameObject.FindGameObjectsWithTag("GridBox").Length);
        Assert.Equal(6, grid.gridO.Count(c => c));
        var fresh = grid.Solver(static g => new EnemyController.MySolver(g));
        Assert.NotSame(solver, fresh);
        Assert.Null(fresh.Search(new Vector2(0, 0), new Vector2(2, 0), null));
    }

    // A rebuild keeps the cell objects it made while they still stand for the grid as laid out; any change of the
    // layout, a cell gone or hidden, or a grid that drops its wall cells makes the cells again.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("origin", false)]
    [InlineData("size", false)]
    [InlineData("columns", false)]
    [InlineData("cell destroyed", false)]
    [InlineData("cell hidden", false)]
    [InlineData("permanent walls", false)]
    public void RebuildKeepsTheCellObjectsOnlyWhileTheyStandForTheGrid(string change, bool kept)
    {
        var (grid, probe) = Build(3, 2, p => p.Add("Path", new Vector2(10.5f, 20.25f), new Vector2(2, 1)));
        // A copy, so that the comparison still holds the old objects if the grid refills its own
        // list.
        var before = grid.gridO.ToList();
        switch (change)
        {
            case "origin": grid.gridBox!.transform.position = new Vector3(10.5f, 20f, 0); break;
            case "size": grid.gridSize = 1f; break;
            case "columns": grid.gridWidth = 4; break;
            // The step completes the destruction, so the rebuild meets a dead entry at index 4,
            // cell (1,1).
            case "cell destroyed": EngineObject.Destroy(before[4]); World.Current.Step(1f / 60f); break;
            case "cell hidden": before[4].SetActive(false); break;
            case "permanent walls": grid.permanentWalls = true; break;
        }
        // The tower's column depends on the case: (11 - 10) / 0.5 gives 2, but an origin of 10.5
        // or a cell size of 1 gives 1. The wall check therefore works it out from the grid.
        probe.Add("Tower", new Vector2(11f, 20f), new Vector2(0.2f), "Tower");
        grid.SetGrid();
        World.Current.Step(1f / 60f);

        // the rebuild sees the new tower either way
        Assert.True(grid.isWallF((int)MathF.Round((11f - grid.Origin.X) / grid.gridSize), (int)MathF.Round((20f - grid.Origin.Y) / grid.gridSize)));
        Assert.Equal(kept, before.SequenceEqual(grid.gridO));
        // When the cells are made again, at least one object must be new; a list that was merely
        // shortened would pass the line above but fail here.
        Assert.Equal(kept, grid.gridO.All(c => before.Contains(c)));
        var cells = grid.permanentWalls ? grid.gridO.Count : grid.gridWidth * grid.gridHeight;
        // Old cells left behind by a rebuild would push this count above the expected number.
        Assert.Equal(cells, GameObject.FindGameObjectsWithTag("GridBox").Length);
        for (int i = 0; i < grid.gridO.Count; i++)
        {
            // Kept or new, each name must lead back to the cell whose point the object stands on.
            Assert.True(IAGrid.TryParseCell(grid.gridO[i].name, out int x, out int y));
            var at = grid.CellPoint(x, y);
            Assert.Equal(new Vector3(at.X, at.Y, 0), grid.gridO[i].transform.position);
        }
    }
}
