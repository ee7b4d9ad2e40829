namespace Castrovar.Game;

// What ground enemies use of the invasion spawner.
public partial class WaveSpawnManagerInvasion : Behaviour
{
    /// <summary>Enemies that have entered the player's territory.</summary>
    public List<GameObject> DangerEnemies = new();
}
