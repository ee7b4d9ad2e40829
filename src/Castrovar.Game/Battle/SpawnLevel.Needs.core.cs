namespace Castrovar.Game;

// The scene hand-over record that the menu hub writes before every scene change.
public partial class SpawnLevel
{
    public static int type;
    public static string level = "";
    public static string world = "";
}
