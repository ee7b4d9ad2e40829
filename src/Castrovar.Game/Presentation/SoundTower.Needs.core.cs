namespace Castrovar.Game;

public partial class SoundTower
{
    public static SoundTower? _instance;

    public void Click() { }
}
