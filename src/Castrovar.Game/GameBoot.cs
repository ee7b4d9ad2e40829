namespace Castrovar.Game;

/// <summary>Starts the game in the current world: registers types and scenes and loads the first scene.</summary>
public static partial class GameBoot
{
    /// <summary>Where saves and settings live.</summary>
    public static string DataDir { get; set; } = "";

    private static bool s_exitHooked;

    /// <summary>
    /// The sorting layers, back to front. "Ground" holds the battlefield's floor (grass, lanes, zones, spots); on
    /// "Default" the depth-sorted bodies of units, enemies and buildings take orders below 0 (their height on the
    /// field decides, see <see cref="IsometricObject"/>) and everything drawn over them (flyers, projectiles,
    /// effects, signs, ghosts) orders above 0.
    /// </summary>
    public static readonly string[] SortingLayerNames = { "Ground", "Default" };

    /// <summary>
    /// Starts the game: opens the preferences store, the cloud-save and online stand-ins under
    /// <paramref name="dataDir"/>, registers the scenes of the shipped data folder and loads the loader scene.
    /// </summary>
    public static bool Start(string dataDir)
    {
        DataDir = dataDir;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        SortingLayers.Set(SortingLayerNames);
        Directory.CreateDirectory(dataDir);
        OpenServices(dataDir);
        if (SceneCatalog.RegisterAll() == 0)
        {
            Log.Error("No scene files in " + SceneCatalog.SceneDir);
            return false;
        }
        World.Current.Scenes.LoadNow(Menu_Manager.LoaderSceneIndex);
        return true;
    }

    /// <summary>Opens the store and the platform stand-ins of a data folder.</summary>
    public static void OpenServices(string dataDir)
    {
        SaveManager.ResetStatics();
        Prefs.Open(dataDir);
        var profile = LocalProfile.LoadOrCreate(dataDir);
        CloudSave.Service = new LocalCloudSave(Path.Combine(dataDir, "cloud"), profile);
        OnlineDatabase.Service = new LocalOnlineDatabase(Path.Combine(dataDir, "online"));
        if (!s_exitHooked)
        {
            s_exitHooked = true;
            // Whatever way the process ends normally, pending writes are committed.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { PersistNow(); Prefs.Use(new MemoryPrefsStore()); }; // closing folds the journal into prefs.db
        }
    }

    /// <summary>Commits the store and the cloud copy (pause, quit, window close).</summary>
    public static void PersistNow()
    {
        try
        {
            Prefs.Store.Save();
            CloudSave.Service.Flush();
        }
        catch (Exception ex)
        {
            Log.Error("Saving on exit failed: " + ex.Message);
        }
    }
}
