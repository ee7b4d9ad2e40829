namespace Castrovar.Game;

// The loaded sheets, by key (what "stats.json" holds once loaded).
public partial class StatsManager
{
    [NonSerialized] public Dictionary<string, string> statsText = new(StringComparer.Ordinal);
}
