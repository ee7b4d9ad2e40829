namespace Castrovar.Game;

/// <summary>
/// The daily invasion window and the drawn invasions ("Missions3": world + "-" + map + "|" + state, 0 open,
/// above 0 repelled). Invasions can be played once city 1-2 has been conquered (owned or lost), strictly between
/// the times of day "ResetUmbralMin" and "ResetUmbralMax" of today. A time that cannot be read keeps the window
/// closed.
/// </summary>
public static class InvasionWindow
{
    /// <summary>The city whose conquest opens invasions.</summary>
    public const string GateCity = "1-2";

    public static bool IsOpen() => IsOpen(GameClock.Now);

    public static bool IsOpen(DateTime now)
    {
        if (!CampaignProgress.TryStoredState(GateCity, out int gate) || gate < CampaignProgress.Owned) return false;
        if (!SaveManager.TryTimeOfDay(SaveManager.GetString("ResetUmbralMin", ""), out var min)
            || !SaveManager.TryTimeOfDay(SaveManager.GetString("ResetUmbralMax", ""), out var max)) return false;
        var today = now.Date;
        return today + min < now && now < today + max;
    }

    /// <summary>The readable "Missions3" entries: world, map number and state, in list order.</summary>
    public static IEnumerable<(int World, int Map, int State)> Entries()
    {
        foreach (var entry in SaveManager.GetString("Missions3", "").Split(','))
        {
            if (!CampaignProgress.TrySplit(entry, out var id, out var text) || !NumberText.TryParseInt(text, out int state)) continue;
            if (!CampaignProgress.TryCity(id, out int world, out int map)) continue;
            yield return (world, map, state);
        }
    }

    /// <summary>The state of a world's invasion of a map: its first readable entry's state, or null when none is drawn.</summary>
    public static int? StateOf(int world, int map)
    {
        foreach (var e in Entries())
            if (e.World == world && e.Map == map) return e.State;
        return null;
    }

    /// <summary>Whether the invasion's marker shows: drawn, not repelled, and the window open.</summary>
    public static bool IsPlayable(int world, int map, DateTime now) => StateOf(world, map) == 0 && IsOpen(now);

    /// <summary>The world's open (not repelled) invasions while the window is open; 0 otherwise.</summary>
    public static int OpenCount(int world, DateTime now) =>
        IsOpen(now) ? Entries().Count(e => e.World == world && e.State == 0) : 0;

    /// <summary>Invasions of a world that were repelled (state above 0).</summary>
    public static int RepelledCount(int world) => Entries().Count(e => e.World == world && e.State > 0);
}
