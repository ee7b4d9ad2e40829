/*
 * Requires of a deploy button a CheckUpgrades call without arguments or result.
 */
namespace Castrovar.Game;

public partial interface SpawnerO
{
    void CheckUpgrades();
}
