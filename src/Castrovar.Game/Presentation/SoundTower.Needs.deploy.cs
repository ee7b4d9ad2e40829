namespace Castrovar.Game;

// The sound of a placement ghost dropped outside the deploy zones.
public partial class SoundTower
{
    public void Error() { }
}
