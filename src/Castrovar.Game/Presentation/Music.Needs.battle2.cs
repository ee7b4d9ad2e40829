/*
 * Accepts requests for music by situation; each method returns without doing anything.
 */
namespace Castrovar.Game;

public partial class Music : Behaviour
{
    public static Music? _instance;

    public void PlayonGameDefeat() { }
    public void PlayonGamePlayInfinite() { }
    public void PlayonCastle() { }
}
