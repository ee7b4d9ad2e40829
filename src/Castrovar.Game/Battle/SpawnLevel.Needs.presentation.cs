/*
 * Holds the next scene's choice in statics, which outlive the scene change.
 */
namespace Castrovar.Game;

public partial class SpawnLevel
{
    public static int type;
    public static string level = "";
    public static string world = "";
}
