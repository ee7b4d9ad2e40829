namespace Castrovar.Game;

// Sounds of the gate and of explosions.
public partial class SoundTower
{
    public void DoorDestroy() { }
    public void Explosion() { }
    public void FireDeath() { }
}
