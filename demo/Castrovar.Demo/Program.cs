using Castrovar.Desktop;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Demo;

/// <summary>
/// A demo of the switched-off attack mode's screens, outside the game: the game opens as usual (same options), then
/// the revenge panel of the home castle is filled from the computer opponent nearest to the player and, on world 1's
/// city map, the attack panel from the test castle (<see cref="DataBaseManager.CreateTestCastle"/>), their badges
/// filled by hand. The mode's switch stays off. Take screenshots with --script (see demo/attack-panels.json).
/// </summary>
public static class Program
{
    public const int RevengeFrame = 200, CityMapFrame = 320, AttackFrame = 560;

    public static int Main(string[] args)
    {
        DesktopApp.FrameHook = Step;
        return Castrovar.Desktop.Program.Main(args);
    }

    private static void Step(int frame)
    {
        var db = EngineObject.FindObjectOfType<DataBaseManager>();
        var menu = EngineObject.FindObjectOfType<Menu_Manager>();
        if (db is null || menu is null) return;
        switch (frame)
        {
            case RevengeFrame:
                db.CreateTestCastle();               // the one match, "test"
                db.LoadUserNH(DataBaseManager.UsersNHFile);
                db.GetUserNotHuman();                // the computer opponent becomes the attacker
                db.castleDestroy = false;            // the demo keeps the castle standing: rebuild it so
                EngineObject.FindObjectOfType<WaveSpawnManagerInfinite>()?.StartDeriva();
                menu.ShowVengeance();
                FillBadges();
                break;
            case CityMapFrame:
                menu.HideVengeance();
                menu.SelectLV("1");
                break;
            case AttackFrame:
                db.activeMatchID = "test";
                menu.ShowMultiplayerAttack();
                FillBadges();
                break;
        }
    }

    /// <summary>With the switch off the badges never fill themselves.</summary>
    private static void FillBadges()
    {
        foreach (var badge in EngineObject.FindObjectsOfType<UserLevelBlock>()) badge.StartUserInfo();
    }
}
