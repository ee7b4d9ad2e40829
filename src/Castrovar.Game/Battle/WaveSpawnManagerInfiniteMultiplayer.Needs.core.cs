namespace Castrovar.Game;

// The attack spawner's revenge flag, which leaving an attack battle reads.
public partial class WaveSpawnManagerInfiniteMultiplayer : Behaviour
{
    public bool Revenge;
}
