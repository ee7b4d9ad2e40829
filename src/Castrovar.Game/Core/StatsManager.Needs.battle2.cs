/*
 * Looks up a loaded stats text by key, null when absent.
 */
namespace Castrovar.Game;

public partial class StatsManager : Behaviour
{
    public static StatsManager? instance;

    public string? GetLocalizedValue(string key) => statsText.TryGetValue(key, out var v) ? v : null;
}
