namespace Castrovar.Game;

// What explosions and homing shots use of the flying enemy.
public partial class FlyController : Behaviour
{
    public float currentHeal;
    public int Armor;
    public int ResistanArrows;
    public bool AllowMove = true;

    public void TakeDamePhysic(int dame)
    {
        if (currentHeal > 0) currentHeal -= Math.Max(0, dame - Armor);
    }
}
