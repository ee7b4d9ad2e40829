namespace Castrovar.Game;

/// <summary>
/// The ten mission lists "Missions1" to "Missions10" and what the panels and badges read of them. Kinds 1 and 2
/// hold bare city ids (owed rewards; the city's "Levels" state says whether they are earned); kinds 3 to 10 hold
/// id + "|" + state entries (0 not achieved, 1 claimable, 2 taken). Entries are added only through
/// <see cref="CampaignProgress.AppendToList"/>, which lists an id once. A reader skips an entry it cannot read
/// (logged once per text), so no panel or poll stops on a damaged save; a claim keeps such entries as they are.
/// </summary>
public static class MissionLists
{
    public const int NotAchieved = 0, Claimable = 1, Taken = 2;

    /// <summary>The store key of a kind.</summary>
    public static string Key(int kind) => "Missions" + NumberText.Of(kind);

    private static HashSet<string> s_reported = new(StringComparer.Ordinal);

    private static void Skipped(string key, string entry)
    {
        if (s_reported.Add(key + "\n" + entry)) Log.Warning("Missions: unreadable entry \"" + SaveManager.Clip(entry) + "\" of " + key + " skipped");
    }

    // ---------------- entries ----------------

    /// <summary>The entries of a list text, empty ones left out.</summary>
    public static IEnumerable<string> Entries(string list)
    {
        foreach (var e in list.Split(','))
            if (e.Length > 0) yield return e;
    }

    /// <summary>An id + "|" + state entry with exactly one "|", a non-empty id and a whole-number state.</summary>
    public static bool TryEntry(string entry, out string id, out int state)
    {
        state = 0;
        if (!CampaignProgress.TrySplit(entry, out id, out var text) || id.Length == 0) return false;
        return NumberText.TryParseInt(text, out state);
    }

    /// <summary>The readable entries of a kind 3 to 10, in stored order.</summary>
    public static IEnumerable<(string Id, int State)> States(int kind)
    {
        var key = Key(kind);
        foreach (var e in Entries(SaveManager.GetString(key, "")))
        {
            if (TryEntry(e, out var id, out int state)) yield return (id, state);
            else Skipped(key, e);
        }
    }

    /// <summary>The owed ids of kind 1 or 2 (each entry cut at "|"), in stored order.</summary>
    public static List<string> Owed(int kind)
    {
        var ids = new List<string>();
        foreach (var e in Entries(SaveManager.GetString(Key(kind), "")))
        {
            int bar = e.IndexOf('|');
            ids.Add(bar < 0 ? e : e[..bar]);
        }
        return ids;
    }

    // ---------------- state queries ----------------

    /// <summary>The state of a city in "Levels": 0 when absent; the last readable entry counts.</summary>
    public static int GetLevelData(string levelO) => CampaignProgress.GetLevelData(levelO);

    /// <summary>The stored state of the last entry of the kind with that id, or <paramref name="missing"/>.</summary>
    public static int StateOf(int kind, string id, int missing)
    {
        int state = missing;
        foreach (var (eid, s) in States(kind))
            if (eid == id) state = s;
        return state;
    }

    /// <summary>Whether the kind lists an entry with that id (readable or not).</summary>
    public static bool IsListed(int kind, string id) => CampaignProgress.IsListed(SaveManager.GetString(Key(kind), ""), id);

    public static int GetInfinite10Data(string levelO) => StateOf(5, levelO, Claimable);
    public static int GetInfiniteData(string levelO) => StateOf(4, levelO, Taken);
    public static int GetUpgradesCastleData(string levelO) => StateOf(6, levelO, Claimable);
    public static int GetUpgradesWorldData(string levelO) => StateOf(7, levelO, Claimable);
    public static int GetUpgradesFullUnitsGroupData(string levelO) => StateOf(8, levelO, Claimable);
    public static int GetExtraMissionsFullData(string levelO) => StateOf(9, levelO, Claimable);
    public static int GetExtraADData(string levelO) => StateOf(10, levelO, Claimable);

    /// <summary>Home-castle level above which invasions count for the missions.</summary>
    public const int InvasionsFromLevel = 11;

    /// <summary>The invasion window is open (<see cref="InvasionWindow.IsOpen(DateTime)"/>) and "InfiniteLevel" is above 11.</summary>
    public static bool EnableInvasions() => EnableInvasions(GameClock.Now);

    public static bool EnableInvasions(DateTime now) =>
        InvasionWindow.IsOpen(now) && SaveManager.GetInt("InfiniteLevel", 1) > InvasionsFromLevel;

    /// <summary>The readable invasion entries of "Missions3": world, and the state.</summary>
    private static IEnumerable<(int World, int State)> Invasions()
    {
        foreach (var (id, state) in States(3))
        {
            int dash = id.IndexOf('-');
            if (dash > 0 && NumberText.TryParseInt(id[..dash], out int w)) yield return (w, state);
            else Skipped(Key(3), id);
        }
    }

    /// <summary>The distinct worlds of "Missions3", in order of first appearance.</summary>
    public static List<int> GetActiveWorlds() => Invasions().Select(i => i.World).Distinct().ToList();

    /// <summary>
    /// A world's invasion mission: 0 invasions still to repel, 1 all "InvasionsMax" repelled (claimable), 2 taken
    /// (or no entries). Walks the world's entries in order counting those in state 1; the first in state 0 ends the
    /// walk (1 when the count is already full), the first in state 2 stops it.
    /// </summary>
    public static int GetWorldInvasionsData(int world)
    {
        int max = SaveManager.GetInt("InvasionsMax", 0);
        int c = 0;
        foreach (var (w, state) in Invasions())
        {
            if (w != world) continue;
            if (state == NotAchieved) return c == max ? 1 : 0;
            if (state == Claimable) c++;
            else if (state == Taken) break;
        }
        return c == max ? 1 : 2;
    }

    // ---------------- rewards ----------------

    /// <summary>Least gold a city, invasion or horde mission pays.</summary>
    public const int MinReward = 50;

    /// <summary>
    /// The gold a mission pays, or null when its key cannot be read (such a mission gets no row). Kind 10 pays
    /// 10 × "InfiniteLevel" as it stands now; the panels fix it when they build their rows.
    /// </summary>
    public static int? Reward(int kind, string key)
    {
        switch (kind)
        {
            case 1:
            case 2:
                return CampaignProgress.TryCity(key, out int w, out int l) ? Math.Max(MinReward, 10 * w * l) : null;
            case 3:
            case 4:
            case 5:
                return NumberText.TryParseInt(key, out int n) ? Math.Max(MinReward, 10 * n) : null;
            case 6:
            {
                int dash = key.LastIndexOf('-');
                return dash > 0 && NumberText.TryParseInt(key[(dash + 1)..], out int level) ? 10 * level : null;
            }
            case 7:
                if (!key.StartsWith("World", StringComparison.Ordinal) || !NumberText.TryParseInt(key[5..], out int world)) return null;
                return world < 1 ? 1000 : 100 * world;
            case 8:
            {
                const string stem = "UnitsFullGroup";
                if (!key.StartsWith(stem, StringComparison.Ordinal) || !NumberText.TryParseInt(key[stem.Length..], out int g)) return null;
                return g is >= 1 and <= 99 ? 100 * g : 1000;
            }
            case 9:
                return FeatReward(key);
            case 10:
                return 10 * SaveManager.GetInt("InfiniteLevel", 1);
        }
        return null;
    }

    private static int? FeatReward(string key)
    {
        switch (key)
        {
            case "CastleDestroys10": return 100;
            case "CastleDestroys100": return 1000;
            case "CastleDestroys1000": return 10000;
            case "Buy10":
            case "Sell10": return 200;
        }
        foreach (var stem in new[] { "RepelInvasions", "Invasions", "RecoverCities" })
            if (key.Contains(stem, StringComparison.Ordinal))
                return NumberText.TryParseInt(key.Replace(stem, "", StringComparison.Ordinal), out int n) ? 10 * n : null;
        return null;
    }

    // ---------------- claims ----------------

    /// <summary>
    /// Whether a mission can be claimed now: kinds 1 and 2 owed and their city conquered (kind 1 also a city
    /// lost since); kind 3 its world's invasions all repelled; kinds 4 to 10 an entry with the id in state 1.
    /// </summary>
    public static bool IsClaimable(int kind, string key)
    {
        switch (kind)
        {
            case 1: return Owed(1).Contains(key) && GetLevelData(key) >= CampaignProgress.Owned;
            case 2: return Owed(2).Contains(key) && GetLevelData(key) == CampaignProgress.Owned;
            case 3: return NumberText.TryParseInt(key, out int w) && GetWorldInvasionsData(w) == 1;
            case 4:
            case 5:
                return NumberText.TryParseInt(key, out int n) && States(kind).Any(e => SameNumber(e.Id, n))
                       && StateOf(kind, key, NotAchieved) == Claimable;
            case >= 6 and <= 10:
                return States(kind).Any(e => e.Id == key) && StateOf(kind, key, NotAchieved) == Claimable;
        }
        return false;
    }

    private static bool SameNumber(string id, int n) => NumberText.TryParseInt(id, out int v) && v == n;

    /// <summary>
    /// Claims a mission when it is claimable now (tested again here): kinds 1 and 2 drop the id from their list,
    /// kind 3 sets every entry of the world to taken, kinds 4 to 10 every entry with the id; the list is stored
    /// before anything is paid. Answers false, writing nothing, when the mission is not claimable.
    /// </summary>
    public static bool Claim(int kind, string key)
    {
        if (!IsClaimable(kind, key)) return false;
        var k = Key(kind);
        var entries = Entries(SaveManager.GetString(k, "")).ToList();
        var kept = new List<string>(entries.Count);
        foreach (var e in entries)
        {
            if (kind <= 2)
            {
                // every copy goes: a duplicate left by an older save must not pay again
                if (e != key) kept.Add(e);
                continue;
            }
            if (!TryEntry(e, out var id, out _)) { kept.Add(e); continue; }
            bool match = kind switch
            {
                3 => id.IndexOf('-') is int dash && dash > 0 && NumberText.TryParseInt(id[..dash], out int w) && NumberText.TryParseInt(key, out int kw) && w == kw,
                4 or 5 => NumberText.TryParseInt(key, out int n) && SameNumber(id, n),
                _ => id == key,
            };
            kept.Add(match ? id + "|" + NumberText.Of(Taken) : e);
        }
        SaveManager.SetString(k, string.Join(",", kept));
        return true;
    }

    // ---------------- the daily hordes ----------------

    /// <summary>Hordes still to win for the daily horde mission N: N + "DailyResetLevel" − "InfiniteLevel".</summary>
    public static int HordesLeft(int n) => n + SaveManager.GetInt("DailyResetLevel", 0) - SaveManager.GetInt("InfiniteLevel", 1);

    /// <summary>After a home-castle win: every daily horde mission not yet achieved with no hordes left becomes claimable.</summary>
    public static void MarkHordesWon()
    {
        var key = Key(4);
        var stored = SaveManager.GetString(key, "");
        var entries = stored.Split(',');
        bool changed = false;
        for (int i = 0; i < entries.Length; i++)
        {
            if (!TryEntry(entries[i], out var id, out int state) || state != NotAchieved) continue;
            if (!NumberText.TryParseInt(id, out int n)) { Skipped(key, entries[i]); continue; }
            if (HordesLeft(n) > 0) continue;
            entries[i] = id + "|" + NumberText.Of(Claimable);
            changed = true;
        }
        if (changed) SaveManager.SetString(key, string.Join(",", entries));
    }

    // ---------------- badges ----------------

    /// <summary>Every city's state in "Levels" (the last readable entry of a city counts).</summary>
    private static Dictionary<string, int> CityStates()
    {
        var states = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (id, s) in CampaignProgress.Cities()) states[id] = s;
        return states;
    }

    private static int StateIn(Dictionary<string, int> cities, string id) => cities.TryGetValue(id, out int s) ? s : CampaignProgress.Locked;

    /// <summary>
    /// Daily missions still to do: daily horde missions not achieved, cities to retake still lost and, while
    /// invasions are on, worlds with invasions still to repel.
    /// </summary>
    public static int RemainingDaily(DateTime now) => RemainingDaily(now, CityStates());

    private static int RemainingDaily(DateTime now, Dictionary<string, int> cities)
    {
        int n = States(4).Count(e => e.State == NotAchieved);
        n += Owed(2).Count(id => StateIn(cities, id) == CampaignProgress.Lost);
        if (EnableInvasions(now)) n += GetActiveWorlds().Count(w => GetWorldInvasionsData(w) == 0);
        return n;
    }

    /// <summary>Something on the daily tab can be claimed (badges count a world's invasions only while invasions are on).</summary>
    public static bool DailyClaimable(DateTime now) => DailyClaimable(now, CityStates());

    private static bool DailyClaimable(DateTime now, Dictionary<string, int> cities)
    {
        if (States(4).Any(e => e.State == Claimable)) return true;
        if (Owed(2).Any(id => StateIn(cities, id) == CampaignProgress.Owned)) return true;
        var milestones = States(5).ToList();
        if (milestones.Any(e => LastState(milestones, e.Id, Claimable) == Claimable)) return true;
        foreach (int kind in new[] { 10, 6, 7, 8, 9 })
            if (States(kind).Any(e => e.State == Claimable)) return true;
        return EnableInvasions(now) && GetActiveWorlds().Any(w => GetWorldInvasionsData(w) == 1);
    }

    private static int LastState(List<(string Id, int State)> entries, string id, int missing)
    {
        int state = missing;
        foreach (var e in entries) if (e.Id == id) state = e.State;
        return state;
    }

    /// <summary>Something on the core tab can be claimed: an owed city that is conquered.</summary>
    public static bool CoreClaimable() => CoreClaimable(CityStates());

    private static bool CoreClaimable(Dictionary<string, int> cities) => Owed(1).Any(id => StateIn(cities, id) == CampaignProgress.Owned);

    /// <summary>The two figures of the missions button: daily missions left, and whether anything can be claimed.</summary>
    public static (int Remaining, bool Claimable) Alert(DateTime now)
    {
        var cities = CityStates();
        return (RemainingDaily(now, cities), DailyClaimable(now, cities) || CoreClaimable(cities));
    }

    /// <summary>Something on either tab can be claimed.</summary>
    public static bool AnyClaimable(DateTime now) => DailyClaimable(now) || CoreClaimable();
}
