namespace Castrovar.Game;

/// <summary>
/// The campaign's progress lists and what they say about a city or a world.
/// "Worlds" holds one entry per world, world + "|" + state: "0" locked, else the id of the world's frontier city
/// (the furthest opened, "1|1-4"). "Levels" holds one entry per city, id + "|" + state (0 locked, 1 open, 2 owned,
/// 3 lost). Both are comma lists. Every reader here skips an entry it cannot read and takes a state it does not
/// know for locked, so a damaged save never stops a map or a draw.
/// </summary>
public static class CampaignProgress
{
    public const int Locked = 0, Open = 1, Owned = 2, Lost = 3;

    /// <summary>Cities of world 1 in a new game; the cities per world when the start-up has not stored "LevelsMax".</summary>
    public const int DefaultCitiesPerWorld = 31;

    /// <summary>Cities per world ("LevelsMax", written by the start-up).</summary>
    public static int CitiesPerWorld()
    {
        int n = SaveManager.GetInt("LevelsMax", 0);
        return n > 0 ? n : DefaultCitiesPerWorld;
    }

    // ---- ids and entries ----

    /// <summary>A city id: world and city number joined by "-" ("2-7").</summary>
    public static string CityId(int world, int city) => NumberText.Of(world) + "-" + NumberText.Of(city);

    /// <summary>Reads a city id "w-c" with both numbers positive.</summary>
    public static bool TryCity(string id, out int world, out int city)
    {
        world = city = 0;
        int dash = id.IndexOf('-');
        return dash > 0
            && NumberText.TryParseInt(id.AsSpan(0, dash), out world) && world > 0
            && NumberText.TryParseInt(id.AsSpan(dash + 1), out city) && city > 0;
    }

    /// <summary>Splits one list entry into its id and its state text; false without exactly one "|".</summary>
    public static bool TrySplit(string entry, out string id, out string state)
    {
        int bar = entry.IndexOf('|');
        if (bar < 0 || entry.IndexOf('|', bar + 1) >= 0) { id = state = ""; return false; }
        id = entry[..bar];
        state = entry[(bar + 1)..];
        return true;
    }

    /// <summary>A city state text as one of the four states; a number outside them counts as locked.</summary>
    public static bool TryCityState(string text, out int state)
    {
        if (!NumberText.TryParseInt(text, out state)) return false;
        if (state is < Locked or > Lost) state = Locked;
        return true;
    }

    /// <summary>The readable "Levels" entries, in list order (read once for each stored text: panels ask for every row).</summary>
    public static IReadOnlyList<(string Id, int State)> Cities()
    {
        string levels = SaveManager.GetString("Levels", "");
        var last = s_lastCities;
        if (last is not null && (ReferenceEquals(last.Text, levels) || last.Text == levels)) return last.Entries;
        var read = new ReadCities(levels, Cities(levels).ToArray());
        s_lastCities = read;
        return read.Entries;
    }

    private sealed record ReadCities(string Text, (string Id, int State)[] Entries);
    private static ReadCities? s_lastCities;

    public static IEnumerable<(string Id, int State)> Cities(string levels)
    {
        foreach (var entry in levels.Split(','))
            if (TrySplit(entry, out var id, out var text) && TryCityState(text, out int state)) yield return (id, state);
    }

    // ---- cities ----

    /// <summary>The stored state of a city: its last readable "Levels" entry, or locked when it has none.</summary>
    public static int GetLevelData(string id) => TryStoredState(id, out int state) ? state : Locked;

    /// <summary>Whether "Levels" has a readable entry for the city; the last one counts.</summary>
    public static bool TryStoredState(string id, out int state)
    {
        state = Locked;
        bool found = false;
        foreach (var (cid, s) in Cities())
            if (cid == id) { state = s; found = true; }
        return found;
    }

    /// <summary>
    /// What a city's marker shows: 0 hidden, 1 conquerable, 2 owned, 3 lost (shown with the owned flag, retaken
    /// free). Only the world's frontier decides what is shown: cities of a world listed locked or not listed at all,
    /// and every city past the frontier, are hidden whatever their "Levels" entry says (a new game opens 1-11 and
    /// 1-21 long before the frontier reaches them). A shown city with an entry takes its state from it; one without
    /// takes it from the frontier (the frontier city conquerable, those before it owned). A world whose frontier
    /// cannot be read shows its cities by their entries.
    /// </summary>
    public static int CityState(string id)
    {
        bool isCity = TryCity(id, out int world, out int city);
        if (isCity && IsWorldLocked(world)) return Locked;
        int frontier = isCity ? FrontierCity(world) : 0;
        if (frontier > 0 && city > frontier) return Locked;
        if (TryStoredState(id, out int state)) return state;
        if (frontier == 0) return Locked;
        return city == frontier ? Open : Owned;
    }

    /// <summary>Rewrites every "Levels" entry of the city to the state; a city without an entry is not added.</summary>
    public static void UpdateLevel(string id, int state)
    {
        var entries = SaveManager.GetString("Levels", "").Split(',');
        for (int i = 0; i < entries.Length; i++)
            if (IdOf(entries[i]) == id) entries[i] = id + "|" + NumberText.Of(state);
        SaveManager.SetString("Levels", string.Join(",", entries));
    }

    private static string IdOf(string entry)
    {
        int bar = entry.IndexOf('|');
        return bar < 0 ? entry : entry[..bar];
    }

    // ---- worlds ----

    /// <summary>The readable "Worlds" entries, in list order: world number and state text.</summary>
    public static IEnumerable<(int World, string State)> Worlds()
    {
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
            if (TrySplit(entry, out var id, out var state) && NumberText.TryParseInt(id, out int w) && w > 0)
                yield return (w, state);
    }

    /// <summary>The worlds listed in "Worlds", locked or not, each once, in list order.</summary>
    public static List<int> ListedWorlds() => Worlds().Select(w => w.World).Distinct().ToList();

    /// <summary>
    /// The begun worlds, in list order: entries longer than 2 characters whose state is not "0".
    /// </summary>
    public static List<int> BegunWorlds()
    {
        var begun = new List<int>();
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
            if (entry.Length > 2 && TrySplit(entry, out var id, out var state) && state != "0"
                && NumberText.TryParseInt(id, out int w)) begun.Add(w);
        return begun;
    }

    /// <summary>The city number of a world's frontier; 0 for a locked, unlisted or unreadable world (the last entry counts).</summary>
    public static int FrontierCity(int world)
    {
        int city = 0;
        foreach (var (w, state) in Worlds())
        {
            if (w != world) continue;
            city = TryCity(state, out int fw, out int c) && fw == world ? c : 0;
        }
        return city;
    }

    /// <summary>Whether a world is listed locked ("0") or not listed at all (the last entry counts).</summary>
    public static bool IsWorldLocked(int world)
    {
        bool locked = true;
        foreach (var (w, state) in Worlds())
            if (w == world) locked = state is "0" or "";
        return locked;
    }

    /// <summary>Whether a world is open: its entry holds a readable frontier.</summary>
    public static bool IsWorldOpen(int world) => FrontierCity(world) > 0;

    /// <summary>
    /// Moves the frontier: every "Worlds" entry of the city's world becomes world + "|" + id, the id joins the
    /// core missions ("Missions1") and "Worlds" is stored.
    /// </summary>
    public static void UpdateWorld(string id)
    {
        var world = id.Split('-')[0];
        var entries = SaveManager.GetString("Worlds", "").Split(',');
        for (int i = 0; i < entries.Length; i++)
            if (IdOf(entries[i]) == world) entries[i] = world + "|" + id;
        UpdateMissionsCore(id);
        SaveManager.SetString("Worlds", string.Join(",", entries));
    }

    /// <summary>Lists a city for the core missions ("Missions1") unless it is listed already.</summary>
    public static void UpdateMissionsCore(string id) => AppendToList("Missions1", id);

    /// <summary>
    /// The one rule for adding to a mission list: appends the entry (an id, or an id + "|" + state) to the comma
    /// list under <paramref name="key"/> unless its id, the text before "|", is already listed in any state, so a
    /// mission met again is never owed or claimable twice. An empty list becomes the entry alone. Answers whether
    /// the entry was added.
    /// </summary>
    public static bool AppendToList(string key, string entry)
    {
        var stored = SaveManager.GetString(key, "");
        if (IsListed(stored, IdOf(entry))) return false;
        SaveManager.SetString(key, stored.Length == 0 ? entry : stored + "," + entry);
        return true;
    }

    /// <summary>Whether some entry of the comma list has the id (its text before "|", or the whole entry).</summary>
    public static bool IsListed(string list, string id)
    {
        foreach (var e in list.Split(','))
            if (e.Length > 0 && IdOf(e) == id) return true;
        return false;
    }

    /// <summary>
    /// Opens every listed locked world whose previous world's frontier is that world's last city ("LevelsMax"):
    /// its frontier becomes its city 1 (which joins "Missions1") and city 1 becomes open. Runs at every start and
    /// after every conquest win; a world opens once, as only locked worlds are looked at. Answers the worlds opened.
    /// </summary>
    public static List<int> OpenReadyWorlds()
    {
        var opened = new List<int>();
        int last = CitiesPerWorld();
        var locked = Worlds().Where(e => e.State == "0" && e.World > 1).Select(e => e.World).Distinct().OrderBy(w => w).ToList();
        foreach (int w in locked)
        {
            if (FrontierCity(w - 1) != last || IsWorldOpen(w)) continue;
            var first = CityId(w, 1);
            UpdateWorld(first);
            UpdateLevel(first, Open);
            Log.Info("OpenReadyWorlds: world " + NumberText.Of(w) + " opened");
            opened.Add(w);
        }
        return opened;
    }

    /// <summary>
    /// A world's conquest progress over its own "Levels" entries: cities taken (owned or lost), cities listed and
    /// cities lost. An entry whose state cannot be read counts as a locked city.
    /// </summary>
    public static WorldProgress ProgressOf(int world)
    {
        int taken = 0, cities = 0, lost = 0;
        var prefix = NumberText.Of(world) + "-";
        foreach (var entry in SaveManager.GetString("Levels", "").Split(','))
        {
            if (!entry.StartsWith(prefix, StringComparison.Ordinal)) continue;
            cities++;
            if (!TrySplit(entry, out _, out var text) || !TryCityState(text, out int s)) continue;
            if (s >= Owned) taken++;
            if (s == Lost) lost++;
        }
        return new WorldProgress(taken, cities, lost);
    }

    /// <summary>Owned cities over all worlds: "Levels" entries whose state text is exactly "2".</summary>
    public static int OwnedCount()
    {
        int n = 0;
        foreach (var entry in SaveManager.GetString("Levels", "").Split(','))
            if (entry.EndsWith("|2", StringComparison.Ordinal) && TrySplit(entry, out _, out var s) && s == "2") n++;
        return n;
    }
}

/// <summary>A world's conquest progress: <see cref="Taken"/> of <see cref="Cities"/> cities owned or lost, <see cref="Lost"/> of them lost.</summary>
public readonly record struct WorldProgress(int Taken, int Cities, int Lost)
{
    /// <summary>Every city of the world is owned or lost.</summary>
    public bool AllTaken => Cities > 0 && Taken == Cities;
}
