namespace Castrovar.Game;

public partial class EnemyController : Behaviour
{
    /// <summary>The gate anchor of the home castle, set on each enemy the home-castle spawner creates.</summary>
    public Transform? wallPos;
}
