namespace Castrovar.Game;

// The area strike a unit switches on; the unit sets its damage from the stat sheet.
public partial class AttackEffect : Behaviour
{
    public int Damage;
}
