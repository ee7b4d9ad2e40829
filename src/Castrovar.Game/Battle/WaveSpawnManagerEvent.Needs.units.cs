namespace Castrovar.Game;

// Units look for the boss-event spawner to know that the battle is a boss event.
public partial class WaveSpawnManagerEvent : Behaviour
{
}
