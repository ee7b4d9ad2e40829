namespace Castrovar.Game;

public partial class DataBaseManager
{
    public void AttackedSuccess(int resourcesLost) { matches.Remove(activeMatchID); }
    public void RevengeSuccess() { if (attacker is not null) attacker.available = false; }
    public void RevengeFailed() { if (attacker is not null) attacker.revenge_intents++; }
}
