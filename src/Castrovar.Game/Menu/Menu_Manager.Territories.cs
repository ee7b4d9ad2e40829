namespace Castrovar.Game;

// The daily resets and the territory and invasion draws that the store's daily check calls; the campaign fills
// in the territory loss.
public partial class Menu_Manager
{
    public void ResetInfiniteMissions() => SaveManager.SetString("Missions4", "5|0,10|0,20|0,40|0");

    public void ResetExtraMissions() => SaveManager.SetString("Missions10", "WatchAD|0");

    /// <summary>The territory-loss draw for an absence of <paramref name="maxTerr"/> days.</summary>
    public void CheckTerritories(int maxTerr)
    {
        SaveManager.CheckedTerritories = true;
    }

    /// <summary>Draws the invasion maps of every begun world anew into "Missions3".</summary>
    public void ResetInvasions()
    {
        int maps = SaveManager.GetInt("InvasionsCantMaps", 0);
        int max = Math.Min(SaveManager.GetInt("InvasionsMax", 0), maps);
        var entries = new List<string>();
        foreach (var w in SaveManager.GetString("Worlds", "").Split(','))
        {
            var f = w.Split('|');
            if (f.Length < 2 || f[1] == "0") continue;
            var chosen = new HashSet<int>();
            while (chosen.Count < max)
            {
                int m = Random.Range(1, maps + 1);
                if (chosen.Add(m)) entries.Add(f[0] + "-" + m + "|0");
            }
        }
        SaveManager.SetString("Missions3", string.Join(",", entries));
    }
}
