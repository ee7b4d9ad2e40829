/*
 * Checks the grid path search on small hand-drawn maps, on a random 60 by 40 grid and on shipped
 * battlefields, and the priority queue on its own. Most search tests draw a map with Grid, run a
 * solver on it and turn the answer into coordinate pairs with Cells, so an expected path reads as
 * a list of (x, y). Two private solvers override the step costs to steer the search into one
 * chosen case. The queue tests look at the stored order itself, because the order among equal keys
 * decides which of several equally cheap paths comes out.
 */
namespace Castrovar.Game.Tests.Battle;

public class PathFinderTests
{
    // Grid from text rows, top row first: '#' wall, '.' open.
    internal static MyPathNode[,] Grid(params string[] rows)
    {
        // The width comes from the first row, so a shorter later row throws and the surplus of a
        // longer one is ignored.
        int h = rows.Length, w = rows[0].Length;
        var g = new MyPathNode[w, h];
        // Rows are flipped so that the last string becomes y = 0: Grid("#.", "..") has its wall at
        // (0, 1). IsProhibited is set on every node, yet the paths expected below cross these
        // nodes, so only IsWall closes a cell to the solvers used here.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                g[x, y] = new MyPathNode { X = x, Y = y, IsWall = rows[h - 1 - y][x] == '#', IsProhibited = true };
        return g;
    }

    /// <summary>
    /// A missing path becomes an empty list, so a test that expects cells fails on the comparison
    /// instead of on a null.
    /// </summary>
    private static List<(int, int)> Cells(IEnumerable<MyPathNode>? path) =>
        path?.Select(n => ((int)n.X, (int)n.Y)).ToList() ?? new List<(int, int)>();

    /// <summary>
    /// A straight step costs min(1, 0) = 0 and a diagonal one min(1, 1) = 1, so a route of straight
    /// steps alone is the cheapest there is. The estimate can exceed the real cost: from (0, 0) to
    /// (4, 1) it is 1, while straight steps add up to 0.
    /// </summary>
    private sealed class SmallerAxisSolver : SpatialAStar<MyPathNode, object?>
    {
        public SmallerAxisSolver(MyPathNode[,] g) : base(g) { }
        public override double Heuristic(PathNode a, PathNode b) => Math.Min(Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));
        public override double NeighborDistance(PathNode a, PathNode b) => Heuristic(a, b);
    }

    // Dijkstra with hand-set step costs, to force a neighbour to be found dear and improved later.
    private sealed class CostSolver : SpatialAStar<MyPathNode, object?>
    {
        public CostSolver(MyPathNode[,] g) : base(g) { }
        public override double Heuristic(PathNode a, PathNode b) => 0;
        /// <summary>
        /// The table has a direction: (1, 1) to (1, 0) costs 1, but the way back falls through to
        /// 100, which keeps unlisted steps out of the cheapest path.
        /// </summary>
        public override double NeighborDistance(PathNode a, PathNode b) => (a.X, a.Y, b.X, b.Y) switch
        {
            (0, 0, 1, 0) => 10,
            (0, 0, 1, 1) => 1,
            (1, 1, 1, 0) => 1,
            (1, 0, 2, 0) => 1,
            _ => 100,
        };
    }

    [Fact]
    public void StartEqualToEndAnswersThatCellEvenOnAWall()
    {
        var g = Grid("#.", "..");
        // The end (0.9, 1.7) lies in the start's cell only if coordinates are cut down to whole
        // numbers; rounding would give (1, 2), which is off this 2 by 2 grid.
        var path = new EnemyController.MySolver(g).Search(new Vector2(0, 1), new Vector2(0.9f, 1.7f), null);
        Assert.Equal(new[] { (0, 1) }, Cells(path));
    }

    [Fact]
    public void WallEndOrClosedOffEndHasNoPath()
    {
        var s = new EnemyController.MySolver(Grid("..#", "...", "..."));
        Assert.Null(s.Search(new Vector2(0, 0), new Vector2(2, 2), null));
        // The middle row is solid, so the open end at (0, 2) cannot be reached from y = 0.
        var enclosed = new EnemyController.MySolver(Grid("...", "###", "..."));
        Assert.Null(enclosed.Search(new Vector2(0, 0), new Vector2(0, 2), null));
        // The same failure has three forms: null from the path searches, false from the one that
        // fills a list, and 0 from the length search.
        Assert.False(enclosed.SearchMinimal(new Vector2(0, 0), new Vector2(0, 2), null, new List<MyPathNode>()));
        Assert.Equal(0, enclosed.SearchMinimalLength(new Vector2(0, 0), new Vector2(0, 2), null));
    }

    [Fact]
    public void StartOnAWallIsExpanded()
    {
        // The wall is the start cell (0, 1) itself. A wall stops a cell from being entered, not
        // from being left.
        var s = new EnemyController.MySolver(Grid("...", "#..", "..."));
        Assert.Equal(new[] { (0, 1), (1, 1), (2, 1) }, Cells(s.Search(new Vector2(0, 1), new Vector2(2, 1), null)));
    }

    [Fact]
    public void WallsTouchingAtACornerDoNotBlockTheDiagonal()
    {
        // (1,0) and (0,1) are walls; the diagonal from (0,0) to (1,1) passes between them.
        var g = Grid("#.", ".#");
        var s = new EnemyController.MySolver(g);
        Assert.Equal(new[] { (0, 0), (1, 1) }, Cells(s.Search(new Vector2(0, 0), new Vector2(1, 1), null)));
        // SearchMinimal moves only along the four sides, so the two walls shut it in where Search
        // slips through diagonally.
        Assert.Null(s.SearchMinimal(new Vector2(0, 0), new Vector2(1, 1), null));
    }

    [Fact]
    public void EqualCostsResolveByQueueOrder()
    {
        // Both 4-neighbour routes cost 2; the neighbour pushed first, (1,0), is expanded first and wins.
        var s = new EnemyController.MySolver(Grid("..", ".."));
        Assert.Equal(new[] { (0, 0), (1, 0), (1, 1) }, Cells(s.SearchMinimal(new Vector2(0, 0), new Vector2(1, 1), null)));
    }

    [Fact]
    public void ImprovedNeighboursAreReachedThroughTheirBetterPredecessor()
    {
        // From (0, 0) the search first finds (1, 0) at cost 10 and (1, 1) at 1. Expanding (1, 1)
        // offers (1, 0) at 1 + 1 = 2, which must replace both the cost and the predecessor; (2, 0)
        // then costs 3 instead of 11. If the old predecessor stayed, the path would skip (1, 1).
        var s = new CostSolver(Grid("...", "..."));
        Assert.Equal(new[] { (0, 0), (1, 1), (1, 0), (2, 0) }, Cells(s.Search(new Vector2(0, 0), new Vector2(2, 0), null)));
    }

    [Fact]
    public void SmallerAxisSolverAvoidsDiagonals()
    {
        var s = new SmallerAxisSolver(Grid(".....", ".....", "....."));
        var path = Cells(s.Search(new Vector2(0, 0), new Vector2(4, 1), null));
        Assert.Equal((0, 0), path[0]);
        Assert.Equal((4, 1), path[^1]);
        for (int i = 1; i < path.Count; i++)
            Assert.True(path[i].Item1 == path[i - 1].Item1 || path[i].Item2 == path[i - 1].Item2, "diagonal step taken");
    }

    [Fact]
    public void RepeatedSearchesAgreeAndAllocateNothing()
    {
        // The fixed seed gives the same map on each run. One number is drawn per cell, so changing
        // the loop order below changes the map.
        var rnd = new System.Random(7);
        var g = new MyPathNode[60, 40];
        // About three cells in ten become walls, but cells whose x + y is a multiple of 7 stay
        // open.
        for (int x = 0; x < 60; x++)
            for (int y = 0; y < 40; y++)
                g[x, y] = new MyPathNode { X = x, Y = y, IsWall = rnd.NextDouble() < 0.3 && (x + y) % 7 != 0 };
        g[0, 0].IsWall = g[59, 39].IsWall = false;
        var s = new EnemyController.MySolver(g);
        var fresh = new EnemyController.MySolver(g);
        // The list has its room from the start and is filled once before the measurement, so its
        // growth is not counted.
        var list = new List<MyPathNode>(256);
        var first = Cells(s.Search(new Vector2(0, 0), new Vector2(59, 39), null));
        s.Search(new Vector2(0, 0), new Vector2(59, 39), null, list);
        Assert.Equal(first, Cells(list));
        Assert.Equal(first, Cells(fresh.Search(new Vector2(0, 0), new Vector2(59, 39), null)));

        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            s.Search(new Vector2(0, 0), new Vector2(59, 39), null, list);
            s.SearchMinimalLength(new Vector2(59, 39), new Vector2(0, 0), null);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // After 20 refills the list still holds one path, so a search replaces the old content
        // rather than adding to it, and the opposite searches in between leave nothing behind.
        Assert.Equal(first, Cells(list));
    }

    [Fact]
    public void OutsideCellsAndMissingNodesFail()
    {
        var s = new EnemyController.MySolver(Grid("..", ".."));
        Assert.Throws<IndexOutOfRangeException>(() => s.Search(new Vector2(0, 0), new Vector2(2, 0), null));
        Assert.Throws<IndexOutOfRangeException>(() => s.Search(new Vector2(-1, 1), new Vector2(1, 0), null));
        // A new node array holds only nulls, and the constructor rejects it at once instead of
        // letting a later search fail.
        Assert.Throws<ArgumentNullException>(() => new EnemyController.MySolver(new MyPathNode[2, 2]));
    }

    private sealed class Item : IIndexedObject
    {
        public Item(string n, double k) { Name = n; Key = k; }
        public string Name;
        public double Key;
        /// <summary>
        /// Written by the queue: the entry's current place in its inner list, and -1 once it has
        /// been popped.
        /// </summary>
        public int Index { get; set; }
    }

    private sealed class ByKey : IComparer<Item> { public int Compare(Item? a, Item? b) => a!.Key.CompareTo(b!.Key); }

    private sealed class OpenQueue : PriorityQueue<Item>
    {
        public OpenQueue() : base(new ByKey()) { }
        /// <summary>
        /// Shows the entries as they are stored, top first, which is not the full sorted order.
        /// </summary>
        public string Order => string.Join(" ", InnerList.Select(i => i.Name));
    }

    [Fact]
    public void QueueTiesKeepTheParentAndTheLeftChild()
    {
        var q = new OpenQueue();
        var a = new Item("a", 1); var b = new Item("b", 1); var c = new Item("c", 1);
        // Push answers the place where the entry came to rest. An equal key does not climb past
        // its parent, so the three stay at 0, 1 and 2.
        Assert.Equal(0, q.Push(a)); Assert.Equal(1, q.Push(b)); Assert.Equal(2, q.Push(c));
        Assert.Same(a, q.Pop());
        Assert.Equal(-1, a.Index);
        Assert.Equal("c b", q.Order); // the last entry moved up and stays on top of its equal child
        Assert.Same(c, q.Pop());
        Assert.Same(b, q.Pop());
        // An empty queue answers null to Peek instead of throwing.
        Assert.Null(q.Peek());
    }

    [Fact]
    public void QueueUpdateMovesByListNeighbours()
    {
        var q = new OpenQueue();
        var items = new[] { new Item("1", 1), new Item("5", 5), new Item("3", 3), new Item("6", 6), new Item("7", 7) };
        foreach (var i in items) q.Push(i);
        Assert.Equal("1 5 3 6 7", q.Order);
        items[4].Key = 2; items[4].Name = "2";
        // The key has to change before Update is called. The 2 then swaps with its direct
        // neighbours: 1 5 3 6 2, 1 5 3 2 6, 1 5 2 3 6, 1 2 5 3 6, and stops behind the smaller 1.
        q.Update(items[4]);
        Assert.Equal("1 2 5 3 6", q.Order); // a heap sift-up would give 1 2 3 6 5
        Assert.Equal(1, items[4].Index);
        items[0].Key = 9; items[0].Name = "9";
        // The same works downwards: the 9 passes 2, 5, 3 and 6 in turn and ends last.
        q.Update(items[0]);
        Assert.Equal("2 5 3 6 9", q.Order);
    }

    // An enemy's next step is kept by its two cells while no wall changes: on a shipped battlefield it is what a fresh
    // search answers, asked once or again, and a wall put on the way or taken off again is seen by the next question.
    [Theory]
    [InlineData("Level/Level1-1")]
    [InlineData("Level/Level101")]
    public void A_kept_next_step_is_a_fresh_searchs_and_follows_the_walls(string path)
    {
        var (_, field) = BattlePlay.LevelWithTowersStanding(path);
        var g = field.grid;
        var kept = field.Solver(static c => new EnemyController.MySolver(c));
        var scratch = new List<MyPathNode>();
        // Builds a new solver for each question, so no kept step can colour the answer. It uses
        // the same grid array, which is why the results can be compared as the same node objects.
        // Null stands for no way at all and also for a path of the start cell alone; otherwise
        // p[1] is the cell after the start.
        MyPathNode? Fresh(int ax, int ay, int bx, int by)
        {
            var p = new List<MyPathNode>();
            return new EnemyController.MySolver(g).Search(new Vector2(ax, ay), new Vector2(bx, by), null, p) && p.Count >= 2 ? p[1] : null;
        }
        var open = new List<(int X, int Y)>();
        for (int x = 0; x < field.gridWidth; x++)
            for (int y = 0; y < field.gridHeight; y++)
                if (!g[x, y].IsWall) open.Add((x, y));
        Assert.True(open.Count > 20, "the field has lanes");
        var rnd = new System.Random(5);
        List<(int X, int Y)> ends = Enumerable.Range(0, 4).Select(_ => open[rnd.Next(open.Count)]).ToList(); // a few aims, as a crowd has
        int found = 0;
        for (int i = 0; i < 150; i++)
        {
            var (ax, ay) = open[rnd.Next(open.Count)];
            var (bx, by) = ends[i % ends.Count];
            var fresh = Fresh(ax, ay, bx, by);
            Assert.Same(fresh, kept.NextStep(ax, ay, bx, by, scratch));
            Assert.Same(fresh, kept.NextStep(ax, ay, bx, by, scratch));
            if (fresh is not null) found++;
        }
        Assert.True(found > 50, "most questions have a way");

        var (sx, sy) = open[0];
        // The chosen step must not be the end cell, or the wall put on it would close the aim
        // itself rather than a cell on the way.
        var (ex, ey) = ends.First(e => Fresh(sx, sy, e.X, e.Y) is { } n && (n.X != e.X || n.Y != e.Y));
        var before = kept.NextStep(sx, sy, ex, ey, scratch)!;
        field.addWall((int)before.X, (int)before.Y);
        var walled = kept.NextStep(sx, sy, ex, ey, scratch);
        Assert.NotSame(before, walled);
        Assert.Same(Fresh(sx, sy, ex, ey), walled);
        field.removeWall((int)before.X, (int)before.Y);
        Assert.Same(before, kept.NextStep(sx, sy, ex, ey, scratch));
        // A start outside the grid must throw like a plain search, not be looked up as if it were
        // a cell.
        Assert.Throws<IndexOutOfRangeException>(() => { kept.NextStep(-1, 0, ex, ey, scratch); });
    }
}
