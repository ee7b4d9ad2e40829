namespace Castrovar.Game;

// What an enemy sets on its area strike.
public partial class AttackEffectEnemy : Behaviour
{
    public int Damage;
}
