namespace Castrovar.Game;

public partial class Music
{
    public static Music? _instance;

    public void PlayonMenu() { }
    public void PlayonCastle() { }
    public void PlayonGamePlayConquest() { }
    public bool IsPlayonMenu() => false;
    public bool IsPlayonCastle() => false;
    public bool IsPlayonGamePlayConquest() => false;
}
