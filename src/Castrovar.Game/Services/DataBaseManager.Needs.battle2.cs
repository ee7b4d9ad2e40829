/*
 * Records battle results: removes the active match, closes a revenge or counts a failed try.
 */
namespace Castrovar.Game;

public partial class DataBaseManager
{
    public void AttackedSuccess(int resourcesLost) { matches.Remove(activeMatchID); }
    public void RevengeSuccess() { attacker.available = false; }
    public void RevengeFailed() { attacker.revenge_intents++; }
}
