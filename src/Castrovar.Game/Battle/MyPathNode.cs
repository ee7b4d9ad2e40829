namespace Castrovar.Game;

/// <summary>One cell of the battlefield grid.</summary>
public class MyPathNode : IPathNode<object?>
{
    /// <summary>Column, a whole number.</summary>
    public float X;
    /// <summary>Row, a whole number.</summary>
    public float Y;
    private bool _isWall;
    /// <summary>The cell cannot be walked.</summary>
    public bool IsWall
    {
        get => _isWall;
        set
        {
            if (_isWall == value) return;
            _isWall = value;
            WallsChanged++;
        }
    }
    /// <summary>True when a unit may be placed here (no "LimitSpawn" collider on the cell).</summary>
    public bool IsProhibited;

    /// <summary>Moves on whenever a cell of any grid becomes a wall or stops being one (path answers kept before are stale then).</summary>
    public static int WallsChanged { get; private set; }

    public bool IsWalkable(object? inContext) => !_isWall;
}
