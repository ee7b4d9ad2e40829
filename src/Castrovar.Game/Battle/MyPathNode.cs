namespace Castrovar.Game;

/// <summary>One cell of the battlefield grid.</summary>
public class MyPathNode : IPathNode<object?>
{
    /// <summary>Column, a whole number.</summary>
    public float X;
    /// <summary>Row, a whole number.</summary>
    public float Y;
    /// <summary>The cell cannot be walked.</summary>
    public bool IsWall;
    /// <summary>True when a unit may be placed here (no "LimitSpawn" collider on the cell).</summary>
    public bool IsProhibited;

    public bool IsWalkable(object? inContext) => !IsWall;
}
