namespace Castrovar.Game;

public partial class Wonder : Behaviour
{
    public float currentHeal = 100f;
    public bool isDead;
    public int type;
    public GameObject[] HitPositions = Array.Empty<GameObject>();
}
