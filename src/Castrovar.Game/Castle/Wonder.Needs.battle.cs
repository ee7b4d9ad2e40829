namespace Castrovar.Game;

// What ground enemies use of the city wonder.
public partial class Wonder : Behaviour
{
    public float currentHeal;
    public GameObject[] HitPositions = Array.Empty<GameObject>();

    public void TakeDame(int dame) { }
}
