/*
 * Accepts music requests without acting on them, and answers false whichever track is asked about.
 */
namespace Castrovar.Game;

public partial class Music
{

    public void PlayonMenu() { }
    public void PlayonGamePlayConquest() { }
    public bool IsPlayonMenu() => false;
    public bool IsPlayonCastle() => false;
    public bool IsPlayonGamePlayConquest() => false;
}
