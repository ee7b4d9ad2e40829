namespace Castrovar.Game;

// What ground enemies use of the castle gate.
public partial class Door : Behaviour
{
    public float currentHeal;
    public float maxHeal;
    /// <summary>Points around the gate that attackers walk to.</summary>
    public GameObject[] HitPositions = Array.Empty<GameObject>();

    public void TakeDame(int _dame) { if (currentHeal > 0) currentHeal -= Math.Max(0, _dame); }
}
