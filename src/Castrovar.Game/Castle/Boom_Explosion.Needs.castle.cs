namespace Castrovar.Game;

// The bomb cluster a projectile may release at its impact; its behaviour comes with the homing and special projectiles.
public partial class Boom_Explosion : Behaviour
{
    public int dame;
}
