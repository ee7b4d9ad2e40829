namespace Castrovar.Game;

public partial class EnemyController
{
    /// <summary>The enemy's path finder: straight-distance heuristic and step cost.</summary>
    public sealed class MySolver : SpatialAStar<MyPathNode, object?>
    {
        public MySolver(MyPathNode[,] inGrid) : base(inGrid) { }

        public override double Heuristic(PathNode inStart, PathNode inEnd)
        {
            int dx = inStart.X - inEnd.X, dy = inStart.Y - inEnd.Y;
            return Math.Sqrt(dx * dx + dy * dy);
        }

        public override double NeighborDistance(PathNode inStart, PathNode inEnd) => Heuristic(inStart, inEnd);

        // The cell after the start on the path from one cell to another, by the two cells, while no wall changes:
        // a search answers the same for the same cells and walls, and a crowd walking the same lanes asks the same
        // few questions over and over, a search at every cell of each walker's way.
        private readonly Dictionary<long, MyPathNode?> _nextSteps = new();
        private int _nextStepsWalls;
        private const int NextStepsAtMost = 1 << 15;

        /// <summary>
        /// The second cell of the path from (<paramref name="fromX"/>, <paramref name="fromY"/>) to (<paramref name="toX"/>,
        /// <paramref name="toY"/>) over 8 neighbours; null when there is no path or the two are the same cell.
        /// <paramref name="scratch"/> takes the path when a search is run.
        /// </summary>
        public MyPathNode? NextStep(int fromX, int fromY, int toX, int toY, List<MyPathNode> scratch)
        {
            if ((uint)fromX >= (uint)Width || (uint)fromY >= (uint)Height || (uint)toX >= (uint)Width || (uint)toY >= (uint)Height)
                return Next(fromX, fromY, toX, toY, scratch); // the search's own complaint
            if (_nextStepsWalls != MyPathNode.WallsChanged || _nextSteps.Count >= NextStepsAtMost)
            {
                _nextSteps.Clear();
                _nextStepsWalls = MyPathNode.WallsChanged;
            }
            long key = ((long)(fromX * Height + fromY) << 32) | (uint)(toX * Height + toY);
            if (_nextSteps.TryGetValue(key, out var next)) return next;
            next = Next(fromX, fromY, toX, toY, scratch);
            _nextSteps[key] = next;
            return next;
        }

        private MyPathNode? Next(int fromX, int fromY, int toX, int toY, List<MyPathNode> scratch) =>
            Search(new System.Numerics.Vector2(fromX, fromY), new System.Numerics.Vector2(toX, toY), null, scratch) && scratch.Count >= 2 ? scratch[1] : null;
    }
}
