namespace Castrovar.Game;

// The campaign's progress keys as the scenes' controls reach them: city and world states, the final mode, a
// world's reset and the tutorial skip. The list rules live in CampaignProgress.
public partial class Menu_Manager
{
    /// <summary>The tutorial flags "Tutorial1".."Tutorial14" that the tutorial skip sets.</summary>
    public const int SkippedTutorials = 14;

    public int GetLevelData(string levelO) => CampaignProgress.GetLevelData(levelO);

    public void UpdateLevel(string level, int state) => CampaignProgress.UpdateLevel(level, state);

    public void UpdateWorld(string level) => CampaignProgress.UpdateWorld(level);

    public void UpdateMissionsCore(string level) => CampaignProgress.UpdateMissionsCore(level);

    public void StartFinalMode() => SaveManager.SetInt("FinalMode", 1);

    /// <summary>
    /// Sends a world back to its beginning: its cities 2 to the last locked, city 1 open and the frontier there
    /// (city 1 joins the core missions). With <paramref name="worldP"/> 0 or less a listed world is drawn.
    /// Towers and city upgrades are kept.
    /// </summary>
    public void LostWorld(int worldP)
    {
        int world = worldP;
        if (world <= 0)
        {
            var listed = CampaignProgress.ListedWorlds();
            if (listed.Count == 0) { Log.Info("LostWorld: no world listed"); return; }
            world = listed[Random.Range(0, listed.Count)];
        }
        int last = CampaignProgress.CitiesPerWorld();
        for (int c = 2; c <= last; c++) UpdateLevel(CampaignProgress.CityId(world, c), CampaignProgress.Locked);
        var first = CampaignProgress.CityId(world, 1);
        UpdateLevel(first, CampaignProgress.Open);
        UpdateWorld(first);
        if (TutorialManager.instance is { } tm) tm.LostWorld = true;
    }

    /// <summary>Asks the next start to wipe the whole store, then ends the run.</summary>
    public void ResetProgress()
    {
        SaveManager.SetInt("ResetData", 1);
        SaveManager.PersistPoint();
        GameBoot.StopRequested = true;
    }

    /// <summary>Opens the linear level map's first level and marks the tutorials done.</summary>
    public void SkipTutorial()
    {
        SaveManager.SetInt("Lock", 1);
        for (int i = 1; i <= SkippedTutorials; i++) SaveManager.SetInt("Tutorial" + NumberText.Of(i), 1);
        if (TutorialManager.instance is { } tutorials) tutorials.SkipAll();
        else SaveManager.SetString("Tutorials", TutorialManager.NonePending);
    }
}
