namespace Castrovar.Game;

// Sounds that ground enemies play.
public partial class SoundTower
{
    public static SoundTower? _instance;

    public void KnightFight() { }
    public void ShootArrow() { }
}
