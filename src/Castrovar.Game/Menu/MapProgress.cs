namespace Castrovar.Game;

/// <summary>
/// What the maps read of the campaign's progress keys ("Worlds", "Levels", "Missions2", "Missions3"). Every reader
/// here skips a malformed entry instead of failing, so one bad entry never stops a marker or the alert.
/// </summary>
public static class MapProgress
{
    public const int Hidden = 0, Conquerable = 1, Owned = 2, Lost = 3;

    /// <summary>The state of city <paramref name="id"/> in "Levels" (the last readable entry wins); null without one.
    /// A state outside 0..3 counts as locked.</summary>
    public static int? CityState(string id)
    {
        int? state = null;
        foreach (var entry in SaveManager.GetString("Levels", "").Split(','))
        {
            int bar = entry.IndexOf('|');
            if (bar <= 0 || entry.AsSpan(0, bar).SequenceEqual(id) == false) continue;
            if (!NumberText.TryParseInt(entry[(bar + 1)..], out int s)) continue;
            state = s is >= Hidden and <= Lost ? s : Hidden;
        }
        return state;
    }

    /// <summary>The city number of world <paramref name="world"/>'s frontier; null when the world is locked, not listed
    /// or its entry cannot be read.</summary>
    public static int? Frontier(string world)
    {
        int? city = null;
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
        {
            var f = entry.Split('|');
            if (f.Length != 2 || f[0] != world) continue;
            var id = f[1].Split('-');
            city = id.Length == 2 && id[0] == world && NumberText.TryParseInt(id[1], out int c) && c > 0 ? c : null;
        }
        return city;
    }

    /// <summary>World <paramref name="world"/> has an entry whose state is not "0".</summary>
    public static bool WorldOpen(string world)
    {
        bool open = false;
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
        {
            var f = entry.Split('|');
            if (f.Length == 2 && f[0] == world) open = f[1] != "0" && f[1] != "";
        }
        return open;
    }

    /// <summary>
    /// What a city marker shows: nothing while its world is not open; else its "Levels" entry when it has one;
    /// otherwise the frontier decides (the frontier city conquerable, those before it owned, those after it hidden).
    /// </summary>
    public static int DisplayedCityState(string indexLV)
    {
        int dash = indexLV.IndexOf('-');
        if (dash <= 0 || !NumberText.TryParseInt(indexLV[(dash + 1)..], out int city)) return Hidden;
        // the cities of a world that is not open (locked, unlisted or unreadable) stay hidden
        if (!WorldOpen(indexLV[..dash])) return Hidden;
        if (CityState(indexLV) is { } s) return s;
        var frontier = Frontier(indexLV[..dash]);
        if (frontier is not { } c) return Hidden;
        return c == city ? Conquerable : c > city ? Owned : Hidden;
    }

    /// <summary>The readable states of world <paramref name="world"/>'s cities, in "Levels" order.</summary>
    public static List<int> WorldCityStates(string world)
    {
        var states = new List<int>();
        foreach (var entry in SaveManager.GetString("Levels", "").Split(','))
        {
            var f = entry.Split('|');
            if (f.Length != 2 || f[0].Split('-')[0] != world || !NumberText.TryParseInt(f[1], out int s)) continue;
            states.Add(s is >= Hidden and <= Lost ? s : Hidden);
        }
        return states;
    }

    /// <summary>The state of invasion <paramref name="id"/> (world-map) in "Missions3", first entry; null without a readable one.</summary>
    public static int? InvasionState(string id)
    {
        foreach (var entry in SaveManager.GetString("Missions3", "").Split(','))
        {
            var f = entry.Split('|');
            if (f.Length == 2 && f[0] == id) return NumberText.TryParseInt(f[1], out int s) ? s : null;
        }
        return null;
    }

    /// <summary>Open invasions (state 0) of world <paramref name="world"/> in "Missions3".</summary>
    public static int OpenInvasions(string world)
    {
        int n = 0;
        foreach (var entry in SaveManager.GetString("Missions3", "").Split(','))
        {
            var f = entry.Split('|');
            if (f.Length == 2 && f[0].Split('-')[0] == world && NumberText.TryParseInt(f[1], out int s) && s == 0) n++;
        }
        return n;
    }

    /// <summary>Some open invasion (state 0) is listed in "Missions3".</summary>
    public static bool AnyOpenInvasion()
    {
        foreach (var entry in SaveManager.GetString("Missions3", "").Split(','))
        {
            var f = entry.Split('|');
            if (f.Length == 2 && NumberText.TryParseInt(f[1], out int s) && s == 0) return true;
        }
        return false;
    }

    /// <summary>Some city listed in "Missions2" is still lost.</summary>
    public static bool AnyLostListed()
    {
        foreach (var id in SaveManager.GetString("Missions2", "").Split(','))
            if (id.Length > 0 && CityState(id) == Lost) return true;
        return false;
    }

    /// <summary>
    /// The invasion window: open once city 1-2 is owned or lost, strictly between today's "ResetUmbralMin" and
    /// "ResetUmbralMax". An unreadable time keeps it closed.
    /// </summary>
    public static bool InvasionWindowOpen() => InvasionWindowOpen(GameClock.Now);

    public static bool InvasionWindowOpen(DateTime now)
    {
        if (CityState("1-2") is not (Owned or Lost)) return false;
        if (!SaveManager.TryTimeOfDay(SaveManager.GetString("ResetUmbralMin", ""), out var min)) return false;
        if (!SaveManager.TryTimeOfDay(SaveManager.GetString("ResetUmbralMax", ""), out var max)) return false;
        var t = now.TimeOfDay;
        return min < t && t < max;
    }
}
