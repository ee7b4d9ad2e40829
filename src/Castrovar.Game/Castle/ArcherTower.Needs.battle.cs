namespace Castrovar.Game;

// What ground enemies use of a city archer tower.
public partial class ArcherTower : Behaviour
{
    public float currentHeal { get; set; }
    /// <summary>The point in front of the tower that enemies walk to.</summary>
    public GameObject? HitPosition;

    public void TakeDame(int dame) { }
}
