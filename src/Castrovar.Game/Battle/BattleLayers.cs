namespace Castrovar.Game;

/// <summary>
/// The collision layers of a battle. The field's cell objects lie on <see cref="Grid"/>, the attackers on
/// <see cref="Enemy"/> and the shots they fire (arrows, volleys) on <see cref="EnemyShot"/>; everything else on the
/// default layer. A shot only ever hits a defender, the gate or the wonder, so shots never meet attackers, other shots
/// or cells: in a horde packed before the gate the arrows fly over hundreds of attackers each, and those pairs would
/// be found and tracked for nothing.
/// </summary>
public static class BattleLayers
{
    public const int Grid = 8;
    public const int Enemy = 9;
    public const int EnemyShot = 10;

    /// <summary>Every layer but the fighters': where the field's markers (cells, lanes, zones) are looked for.</summary>
    public const int Field = ~((1 << Enemy) | (1 << EnemyShot));

    /// <summary>Sets the pairs of layers that never meet in the world's physics.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(EnemyShot, Enemy, true);
        physics.IgnoreLayerCollision(EnemyShot, EnemyShot, true);
        physics.IgnoreLayerCollision(EnemyShot, Grid, true);
    }
}
