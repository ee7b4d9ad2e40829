namespace Castrovar.Game;

// What a casting enemy uses of its volley spawner.
public partial class ArrowSpawner : Behaviour
{
    /// <summary>Where the volley falls.</summary>
    public GameObject? ShotZone;

    public void Shoot() { }
}
