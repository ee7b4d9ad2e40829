using System.Runtime.CompilerServices;

namespace Castrovar.Game;

/// <summary>A cell of a searchable array: whether it can be walked.</summary>
public interface IPathNode<TUserContext>
{
    bool IsWalkable(TUserContext inContext);
}

/// <summary>Something that knows where it sits in a <see cref="PriorityQueue{T}"/>'s list.</summary>
public interface IIndexedObject
{
    int Index { get; set; }
}

/// <summary>
/// A binary heap kept in a list (children of position i at 2i + 1 and 2i + 2). Equal keys keep the parent
/// on top; <see cref="Update"/> moves an item by switches with its list neighbours, not its heap parent,
/// and the path finder's choice among equally short paths rests on exactly that rule.
/// </summary>
public class PriorityQueue<T> where T : class, IIndexedObject
{
    protected List<T> InnerList;
    protected IComparer<T> mComparer;

    public PriorityQueue() : this(Comparer<T>.Default) { }

    public PriorityQueue(IComparer<T> comparer) : this(comparer, 0) { }

    public PriorityQueue(IComparer<T> comparer, int capacity)
    {
        mComparer = comparer;
        InnerList = new List<T>(capacity);
    }

    protected void SwitchElements(int i, int j)
    {
        T h = InnerList[i];
        InnerList[i] = InnerList[j];
        InnerList[j] = h;
        InnerList[i].Index = i;
        InnerList[j].Index = j;
    }

    protected virtual int OnCompare(int i, int j) => mComparer.Compare(InnerList[i], InnerList[j]);

    /// <summary>Adds the item; answers the position where it came to rest.</summary>
    public int Push(T item)
    {
        int p = InnerList.Count;
        item.Index = p;
        InnerList.Add(item);
        while (p > 0)
        {
            int parent = (p - 1) / 2;
            if (OnCompare(p, parent) < 0)
            {
                SwitchElements(p, parent);
                p = parent;
            }
            else break;
        }
        return p;
    }

    /// <summary>Takes the first item (the queue must not be empty).</summary>
    public T Pop()
    {
        T result = InnerList[0];
        int last = InnerList.Count - 1;
        InnerList[0] = InnerList[last];
        InnerList[0].Index = 0;
        InnerList.RemoveAt(last);
        result.Index = -1;
        int a = 0;
        int count = InnerList.Count;
        while (true)
        {
            int c = a;
            int left = 2 * a + 1, right = 2 * a + 2;
            if (left < count && OnCompare(a, left) > 0) c = left;
            if (right < count && OnCompare(c, right) > 0) c = right;
            if (c == a) break;
            SwitchElements(a, c);
            a = c;
        }
        return result;
    }

    /// <summary>Re-places an item whose key changed, by switches with the entries just before and after it.</summary>
    public void Update(T item)
    {
        int count = InnerList.Count;
        while (item.Index - 1 >= 0 && OnCompare(item.Index - 1, item.Index) > 0)
            SwitchElements(item.Index - 1, item.Index);
        while (item.Index + 1 < count && OnCompare(item.Index + 1, item.Index) < 0)
            SwitchElements(item.Index + 1, item.Index);
    }

    public T? Peek() => InnerList.Count > 0 ? InnerList[0] : null;

    public void Clear() => InnerList.Clear();

    public int Count => InnerList.Count;
}

/// <summary>
/// A* over a rectangular array of user nodes, 8 neighbours (<see cref="Search(Vector2, Vector2, TUserContext)"/>)
/// or 4 (<see cref="SearchMinimal(Vector2, Vector2, TUserContext)"/>). Subclasses give the step cost and the heuristic.
/// A solver keeps its search nodes and maps between searches, so a search allocates nothing once the solver
/// exists (the list-filling overloads; the linked-list answers allocate their list). Not reentrant.
/// </summary>
public class SpatialAStar<TPathNode, TUserContext> where TPathNode : class, IPathNode<TUserContext>
{
    public static readonly double SQRT_2 = 1.4142135623730951;

    /// <summary>One search node per cell.</summary>
    public class PathNode : IPathNode<TUserContext>, IComparer<PathNode>, IIndexedObject
    {
        public static readonly PathNode Comparer = new(0, 0, default);

        public TPathNode UserContext { get; internal set; }
        public double G { get; internal set; }
        public double H { get; internal set; }
        public double F { get; internal set; }
        public int Index { get; set; }
        public int X { get; internal set; }
        public int Y { get; internal set; }
        internal int Flat;

        public PathNode(int inX, int inY, TPathNode? inUserContext)
        {
            X = inX;
            Y = inY;
            UserContext = inUserContext!;
        }

        public bool IsWalkable(TUserContext inContext) => UserContext.IsWalkable(inContext);

        public int Compare(PathNode? x, PathNode? y)
        {
            if (x!.F < y!.F) return -1;
            if (x.F > y.F) return 1;
            return 0;
        }
    }

    /// <summary>
    /// Membership of cells. Each slot can only ever hold its own cell's search node, so membership is kept as a
    /// per-slot search stamp: <see cref="Clear"/> empties every slot at once by moving to a new stamp. The maps of
    /// one solver keep their stamps side by side in one array (one lane each), so a cell's memberships share a cache line.
    /// </summary>
    public class OpenCloseMap
    {
        private readonly PathNode[] m_Nodes;
        private readonly int[] m_Stamp;
        private readonly int m_Lane, m_Lanes;
        private int m_Current = 1;

        public int Width { get; }
        public int Height { get; }
        public int Count { get; private set; }

        internal OpenCloseMap(int inWidth, int inHeight, PathNode[] nodes, int[] stamps, int lane, int lanes)
        {
            Width = inWidth;
            Height = inHeight;
            m_Nodes = nodes;
            m_Stamp = stamps;
            m_Lane = lane;
            m_Lanes = lanes;
        }

        private int Slot(int flat) => flat * m_Lanes + m_Lane;

        public PathNode? this[int x, int y]
        {
            get
            {
                if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new IndexOutOfRangeException();
                int i = x * Height + y;
                return m_Stamp[Slot(i)] == m_Current ? m_Nodes[i] : null;
            }
        }

        public PathNode? this[PathNode node] => m_Stamp[Slot(node.Flat)] == m_Current ? node : null;

        public bool IsEmpty => Count == 0;

        public void Add(PathNode node)
        {
            Count++;
            m_Stamp[Slot(node.Flat)] = m_Current;
        }

        public void Remove(PathNode node)
        {
            Count--;
            m_Stamp[Slot(node.Flat)] = 0;
        }

        public bool Contains(PathNode node) => m_Stamp[Slot(node.Flat)] == m_Current;

        public void Clear()
        {
            Count = 0;
            if (++m_Current == int.MaxValue)
            {
                for (int i = m_Lane; i < m_Stamp.Length; i += m_Lanes) m_Stamp[i] = 0;
                m_Current = 1;
            }
        }
    }

    private readonly PathNode[,] m_SearchSpace;
    private readonly PathNode[] m_Flat;
    private readonly OpenCloseMap m_ClosedSet;
    private readonly OpenCloseMap m_OpenSet;
    private readonly OpenCloseMap m_RuntimeGrid;
    private readonly PathNode?[] m_CameFrom;
    private readonly PriorityQueue<PathNode> m_OrderedOpenSet;

    // The open list ordered by F exactly as PathNode.Comparer orders it, without the comparer call.
    private sealed class OpenQueue : PriorityQueue<PathNode>
    {
        public OpenQueue(int capacity) : base(PathNode.Comparer, capacity) { }

        protected override int OnCompare(int i, int j)
        {
            double a = InnerList[i].F, b = InnerList[j].F;
            return a < b ? -1 : a > b ? 1 : 0;
        }
    }

    private static readonly int[] s_AllX = { -1, 1, -1, 1, -1, 1, 0, 0 };
    private static readonly int[] s_AllY = { -1, -1, 1, 1, 0, 0, -1, 1 };
    private static readonly int[] s_MinimalX = { -1, 1, 0, 0 };
    private static readonly int[] s_MinimalY = { 0, 0, -1, 1 };

    private PathNode? m_FoundEnd;

    public TPathNode[,] SearchSpace { get; }
    public int Width { get; }
    public int Height { get; }

    public SpatialAStar(TPathNode[,] inGrid)
    {
        SearchSpace = inGrid;
        Width = inGrid.GetLength(0);
        Height = inGrid.GetLength(1);
        m_SearchSpace = new PathNode[Width, Height];
        m_Flat = new PathNode[Width * Height];
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                if (inGrid[x, y] is null) throw new ArgumentNullException(nameof(inGrid), $"no node at {x},{y}");
                var node = new PathNode(x, y, inGrid[x, y]) { Flat = x * Height + y };
                m_SearchSpace[x, y] = node;
                m_Flat[node.Flat] = node;
            }
        }
        var stamps = new int[Width * Height * 3];
        m_ClosedSet = new OpenCloseMap(Width, Height, m_Flat, stamps, 0, 3);
        m_OpenSet = new OpenCloseMap(Width, Height, m_Flat, stamps, 1, 3);
        m_RuntimeGrid = new OpenCloseMap(Width, Height, m_Flat, stamps, 2, 3);
        m_CameFrom = new PathNode?[Width * Height];
        m_OrderedOpenSet = new OpenQueue(Width * Height);
    }

    /// <summary>Estimate of the cost from <paramref name="inStart"/> to <paramref name="inEnd"/>: the straight distance.</summary>
    public virtual double Heuristic(PathNode inStart, PathNode inEnd)
    {
        int dx = inStart.X - inEnd.X, dy = inStart.Y - inEnd.Y;
        return Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Cost of one step between neighbours.</summary>
    public virtual double NeighborDistance(PathNode inStart, PathNode inEnd)
    {
        int diffX = Math.Abs(inStart.X - inEnd.X);
        int diffY = Math.Abs(inStart.Y - inEnd.Y);
        switch (diffX + diffY)
        {
            case 1: return 1;
            case 2: return SQRT_2;
            case 0: return 0;
            default: throw new ApplicationException("not neighbours");
        }
    }

    /// <summary>The path from start to end (both included) over 8 neighbours, or null when there is none.</summary>
    public LinkedList<TPathNode>? Search(Vector2 inStartNode, Vector2 inEndNode, TUserContext inUserContext)
        => Run(inStartNode, inEndNode, inUserContext, false) ? BuildLinked() : null;

    /// <summary>The path from start to end (both included) over the 4 orthogonal neighbours, or null when there is none.</summary>
    public LinkedList<TPathNode>? SearchMinimal(Vector2 inStartNode, Vector2 inEndNode, TUserContext inUserContext)
        => Run(inStartNode, inEndNode, inUserContext, true) ? BuildLinked() : null;

    /// <summary>As <see cref="Search(Vector2, Vector2, TUserContext)"/>, filling <paramref name="path"/> (cleared first); false when there is no path.</summary>
    public bool Search(Vector2 inStartNode, Vector2 inEndNode, TUserContext inUserContext, List<TPathNode> path)
    {
        path.Clear();
        if (!Run(inStartNode, inEndNode, inUserContext, false)) return false;
        BuildInto(path);
        return true;
    }

    /// <summary>As <see cref="SearchMinimal(Vector2, Vector2, TUserContext)"/>, filling <paramref name="path"/> (cleared first); false when there is no path.</summary>
    public bool SearchMinimal(Vector2 inStartNode, Vector2 inEndNode, TUserContext inUserContext, List<TPathNode> path)
    {
        path.Clear();
        if (!Run(inStartNode, inEndNode, inUserContext, true)) return false;
        BuildInto(path);
        return true;
    }

    /// <summary>Number of cells of the 4-neighbour path, both ends counted; 0 when there is none. Allocates nothing.</summary>
    public int SearchMinimalLength(Vector2 inStartNode, Vector2 inEndNode, TUserContext inUserContext)
    {
        if (!Run(inStartNode, inEndNode, inUserContext, true)) return 0;
        int n = 1;
        for (var p = m_FoundEnd; p is not null && m_CameFrom[p.Flat] is { } prev; p = prev) n++;
        return n;
    }

    private PathNode Cell(Vector2 v)
    {
        int x = (int)v.X, y = (int)v.Y;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new IndexOutOfRangeException($"cell {x},{y} outside the grid");
        return m_Flat[x * Height + y];
    }

    // Compiled optimised at once: the search loop would otherwise be recompiled mid-frame on a long path.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Run(Vector2 inStartNode, Vector2 inEndNode, TUserContext inUserContext, bool four)
    {
        PathNode startNode = Cell(inStartNode);
        PathNode endNode = Cell(inEndNode);
        m_FoundEnd = endNode;
        m_CameFrom[startNode.Flat] = null;
        if (startNode == endNode) return true;

        m_ClosedSet.Clear();
        m_OpenSet.Clear();
        m_RuntimeGrid.Clear();
        m_OrderedOpenSet.Clear();

        startNode.G = 0;
        startNode.H = Heuristic(startNode, endNode);
        startNode.F = startNode.H;
        m_OpenSet.Add(startNode);
        m_OrderedOpenSet.Push(startNode);
        m_RuntimeGrid.Add(startNode);

        // Neighbour offsets in the fixed order: the four diagonals, then the four orthogonals (or the orthogonals alone).
        int[] ox = four ? s_MinimalX : s_AllX, oy = four ? s_MinimalY : s_AllY;
        int count = ox.Length;
        var flat = m_Flat;
        int width = Width, height = Height;
        while (!m_OpenSet.IsEmpty)
        {
            PathNode x = m_OrderedOpenSet.Pop();
            if (x == endNode) return true;
            m_OpenSet.Remove(x);
            m_ClosedSet.Add(x);

            for (int i = 0; i < count; i++)
            {
                int nx = x.X + ox[i], ny = x.Y + oy[i];
                if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
                PathNode y = flat[nx * height + ny];
                // Both tests only skip; the closed test is the cheaper one.
                if (m_ClosedSet.Contains(y) || !y.UserContext.IsWalkable(inUserContext)) continue;
                double tentative = x.G + NeighborDistance(x, y);
                bool isNew;
                if (!m_OpenSet.Contains(y))
                {
                    m_OpenSet.Add(y);
                    isNew = true;
                }
                else if (tentative < y.G) isNew = false;
                else continue;

                m_CameFrom[y.Flat] = x;
                if (!m_RuntimeGrid.Contains(y)) m_RuntimeGrid.Add(y);
                y.G = tentative;
                y.H = Heuristic(y, endNode);
                y.F = y.G + y.H;
                if (isNew) m_OrderedOpenSet.Push(y);
                else m_OrderedOpenSet.Update(y);
            }
        }
        return false;
    }

    private LinkedList<TPathNode> BuildLinked()
    {
        var result = new LinkedList<TPathNode>();
        for (var p = m_FoundEnd; p is not null; p = m_CameFrom[p.Flat]) result.AddFirst(p.UserContext);
        return result;
    }

    private void BuildInto(List<TPathNode> path)
    {
        for (var p = m_FoundEnd; p is not null; p = m_CameFrom[p.Flat]) path.Add(p.UserContext);
        path.Reverse();
    }
}
