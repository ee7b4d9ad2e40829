namespace Castrovar.Game;

// The daily resets that the store's daily check calls: territory loss, the invasion draw and the mission lists of
// the infinite mode and the extras. Entries that cannot be read are skipped by every draw.
public partial class Menu_Manager
{
    /// <summary>Most cities one world loses in one territory check.</summary>
    public const int MaxLostPerWorld = 3;

    /// <summary>City upgrade level from which a city never falls.</summary>
    public const int SafeCityUpgrade = 10;

    public void ResetInfiniteMissions() => SetMission4(new List<string> { "5|0", "10|0", "20|0", "40|0" });

    public void SetMission4(List<string> infinite) => SaveManager.SetString("Missions4", string.Join(",", infinite));

    public void ResetExtraMissions() => SetMission10(new List<string> { "WatchAD|0" });

    public void SetMission10(List<string> extra) => SaveManager.SetString("Missions10", string.Join(",", extra));

    public void SetMission3(List<string> invasions)
    {
        Log.Info("SetMission3: " + NumberText.Of(invasions.Count));
        SaveManager.SetString("Missions3", string.Join(",", invasions));
    }

    /// <summary>Lists a lost city for the recovery missions ("Missions2").</summary>
    public void SetMission2(string attackedLevel) => CampaignProgress.AppendToList("Missions2", attackedLevel);

    public void SetMission1(string attackedLevel) => CampaignProgress.AppendToList("Missions1", attackedLevel);

    /// <summary>The invasion window is open (see <see cref="InvasionWindow"/>).</summary>
    public bool EnableInvasions() => InvasionWindow.IsOpen();

    /// <summary>
    /// Draws the invasions of the day into "Missions3": one set of distinct map numbers ("InvasionsMax" of the
    /// "InvasionsCantMaps" maps) that every begun world gets, all open. Earlier invasions are replaced.
    /// </summary>
    public void ResetInvasions()
    {
        Log.Info("ResetInvasions 1: " + SaveManager.Clip(SaveManager.GetString("Worlds", "")));
        var worlds = CampaignProgress.BegunWorlds();
        int maps = SaveManager.GetInt("InvasionsCantMaps", 1);
        int wanted = SaveManager.GetInt("InvasionsMax", 0);
        if (wanted > maps)
        {
            Log.Warning("ResetInvasions: " + NumberText.Of(wanted) + " invasions asked of " + NumberText.Of(maps) + " maps; each map is drawn once");
            wanted = Math.Max(maps, 0);
        }
        var drawn = new List<int>();
        while (worlds.Count > 0 && drawn.Count < wanted)
        {
            int m = Random.Range(1, maps + 1);
            if (!drawn.Contains(m)) drawn.Add(m);
        }
        var result = new List<string>();
        foreach (int w in worlds)
            foreach (int m in drawn) result.Add(NumberText.Of(w) + "-" + NumberText.Of(m) + "|0");
        Log.Info("ResetInvasions 2: " + NumberText.Of(result.Count));
        SetMission3(result);
    }

    /// <summary>
    /// More than one of the world's invasions was repelled and fewer than 2 days have passed: the world keeps its
    /// cities this time.
    /// </summary>
    public bool InvasionsRedeemed(int world, int daysPas) => InvasionWindow.RepelledCount(world) > 1 && daysPas < 2;

    /// <summary>Every considered entry has reached <paramref name="maxCant"/> (all when <paramref name="world"/> is 0); true when none is considered.</summary>
    public bool LevelsByWorldLimitReached(Dictionary<int, int> worlds, int maxCant, int world)
    {
        foreach (var (w, count) in worlds)
            if ((world == 0 || w == world) && count < maxCant) return false;
        return true;
    }

    public bool LevelsByWorldLimitReached(Dictionary<int, int> worlds, int maxCant) => LevelsByWorldLimitReached(worlds, maxCant, 0);

    /// <summary>False when every city of the world (1 to "LevelsMax") is in the list; also false for a world not listed in "Worlds".</summary>
    public bool WorldAvailable(int world, List<string> AttackedLevels)
    {
        if (!CampaignProgress.ListedWorlds().Contains(world)) return false;
        int last = CampaignProgress.CitiesPerWorld();
        for (int c = 1; c <= last; c++)
            if (!AttackedLevels.Contains(CampaignProgress.CityId(world, c))) return true;
        return false;
    }

    /// <summary>
    /// The daily territory loss after <paramref name="maxTerr"/> days away (1 at the first check): every begun
    /// world whose cities are all owned or lost and that has not repelled enough invasions is exposed; between
    /// n and 3n − 1 of their owned cities below upgrade level 10 become lost, at most 3 per world, and join the
    /// recovery missions. The draw is uniform over the cities that may fall.
    /// </summary>
    public void CheckTerritories(int maxTerr)
    {
        int n = Math.Max(maxTerr, 1);
        var begun = CampaignProgress.BegunWorlds();
        Log.Info("CheckTerritories 1: " + NumberText.Of(n));
        var cities = CampaignProgress.Cities().ToList();

        var exposed = new List<int>();
        foreach (int w in begun.Distinct())
        {
            var prefix = NumberText.Of(w) + "-";
            bool allTaken = cities.Where(c => c.Id.StartsWith(prefix, StringComparison.Ordinal)).All(c => c.State >= CampaignProgress.Owned);
            if (allTaken && !InvasionsRedeemed(w, n)) exposed.Add(w);
        }
        Log.Info("CheckTerritories 2: " + NumberText.Of(n));

        // Owned cities of the exposed worlds; their upgrade levels are read only when drawn (a city upgraded to
        // the safe level is then dropped and another drawn).
        var candidates = new List<(string Id, int World)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, state) in cities)
        {
            if (state != CampaignProgress.Owned || !CampaignProgress.TryCity(id, out int w, out _) || !exposed.Contains(w)) continue;
            if (seen.Add(id)) candidates.Add((id, w));
        }
        Log.Info("CheckTerritories 3: " + NumberText.Of(n));

        int target = Random.Range(n, 3 * n);
        Log.Info("CheckTerritories 4: " + NumberText.Of(n));
        var perWorld = exposed.ToDictionary(w => w, _ => 0);
        var chosen = new HashSet<string>(StringComparer.Ordinal);
        while (chosen.Count < target && !LevelsByWorldLimitReached(perWorld, MaxLostPerWorld))
        {
            var open = candidates.Where(c => perWorld[c.World] < MaxLostPerWorld).ToList();
            if (open.Count == 0) break;
            var pick = open[Random.Range(0, open.Count)];
            candidates.Remove(pick);
            if (SaveManager.GetInt("City" + pick.Id + "upgrade", 0) >= SafeCityUpgrade) continue;
            chosen.Add(pick.Id);
            perWorld[pick.World]++;
        }
        Log.Info("CheckTerritories 5: " + NumberText.Of(n));

        var entries = SaveManager.GetString("Levels", "").Split(',');
        var listed = new List<string>();
        for (int i = 0; i < entries.Length; i++)
        {
            if (!CampaignProgress.TrySplit(entries[i], out var id, out _) || !chosen.Contains(id)) continue;
            entries[i] = id + "|" + NumberText.Of(CampaignProgress.Lost);
            if (!listed.Contains(id)) listed.Add(id);
        }
        // the recovery missions gain the lost cities in "Levels" order, each id on its own so that one already
        // listed is not listed twice
        foreach (var id in listed) SetMission2(id);
        Log.Info("AttackedLevels: " + string.Join(",", listed));
        SaveManager.CheckedTerritories = true;
        SaveManager.SetString("Levels", string.Join(",", entries));
        Log.Info("CheckTerritories 6: " + NumberText.Of(n));
    }
}
