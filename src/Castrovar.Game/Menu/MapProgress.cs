namespace Castrovar.Game;

/// <summary>
/// What the map markers show of the campaign's progress (<see cref="CampaignProgress"/>, <see cref="InvasionWindow"/>).
/// Every reader skips an entry it cannot read, so one bad entry never stops a marker or the alert.
/// </summary>
public static class MapProgress
{
    public const int Hidden = CampaignProgress.Locked, Conquerable = CampaignProgress.Open,
        Owned = CampaignProgress.Owned, Lost = CampaignProgress.Lost;

    /// <summary>The state of city <paramref name="id"/> in "Levels" (its last readable entry); null without one.</summary>
    public static int? CityState(string id) => CampaignProgress.TryStoredState(id, out int s) ? s : null;

    /// <summary>World <paramref name="world"/> is listed in "Worlds" with a state other than "0" (its last entry counts).</summary>
    public static bool WorldOpen(string world)
    {
        bool open = false;
        if (!NumberText.TryParseInt(world, out int w)) return false;
        foreach (var (id, state) in CampaignProgress.Worlds())
            if (id == w) open = state != "0" && state != "";
        return open;
    }

    /// <summary>
    /// What a city marker shows: nothing while its world is not open (locked, unlisted or unreadable); else the
    /// city's own state (<see cref="CampaignProgress.CityState"/>: its "Levels" entry, else the frontier).
    /// </summary>
    public static int DisplayedCityState(string indexLV)
    {
        if (!CampaignProgress.TryCity(indexLV, out int world, out _)) return Hidden;
        return WorldOpen(NumberText.Of(world)) ? CampaignProgress.CityState(indexLV) : Hidden;
    }

    /// <summary>The state of invasion <paramref name="id"/> (world-map) in "Missions3"; null without a readable entry.</summary>
    public static int? InvasionState(string id) =>
        CampaignProgress.TryCity(id, out int world, out int map) ? InvasionWindow.StateOf(world, map) : null;

    /// <summary>Open invasions (state 0) of world <paramref name="world"/> in "Missions3", whatever the time.</summary>
    public static int OpenInvasions(string world) =>
        NumberText.TryParseInt(world, out int w) ? InvasionWindow.Entries().Count(e => e.World == w && e.State == 0) : 0;

    /// <summary>Some open invasion (state 0) is listed in "Missions3".</summary>
    public static bool AnyOpenInvasion() => InvasionWindow.Entries().Any(e => e.State == 0);

    /// <summary>Some city listed in "Missions2" is still lost.</summary>
    public static bool AnyLostListed()
    {
        foreach (var id in SaveManager.GetString("Missions2", "").Split(','))
            if (id.Length > 0 && CityState(id) == Lost) return true;
        return false;
    }

    /// <summary>The invasion window (<see cref="InvasionWindow.IsOpen()"/>).</summary>
    public static bool InvasionWindowOpen() => InvasionWindow.IsOpen();

    public static bool InvasionWindowOpen(DateTime now) => InvasionWindow.IsOpen(now);
}
