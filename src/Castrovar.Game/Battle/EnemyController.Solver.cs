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
    }
}
