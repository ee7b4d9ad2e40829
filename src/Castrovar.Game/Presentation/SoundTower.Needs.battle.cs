namespace Castrovar.Game;

// Sounds that ground enemies play.
public partial class SoundTower
{
    public void KnightFight() { }
    public void ShootArrow() { }
}
