namespace Castrovar.Game;

// The revenge writes that leaving a revenge battle makes; the online records fill them in.
public partial class DataBaseManager
{
    /// <summary>One more revenge try used.</summary>
    public void RevengeFailed() => attacker.revenge_intents++;

    /// <summary>The revenge is closed.</summary>
    public void RevengeSuccess() => attacker.available = false;
}
