/*
 * Gives the sound player empty click, victory and battle-start methods.
 */
namespace Castrovar.Game;

public partial class SoundTower : Behaviour
{
    public static SoundTower? _instance;

    public void Click() { }
    public void VictorySound() { }
    public void StartBattleSound() { }
}
