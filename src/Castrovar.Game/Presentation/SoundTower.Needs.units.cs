namespace Castrovar.Game;

// Sounds the units play.
public partial class SoundTower
{
    public void HeadShotSound() { }
    public void KillShotSound() { }
    public void MassiveAttackSound() { }
}
