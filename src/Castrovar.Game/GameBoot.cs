namespace Castrovar.Game;

/// <summary>Starts the game in the current world: registers types and scenes and loads the first scene.</summary>
public static partial class GameBoot
{
    /// <summary>Where saves and settings live.</summary>
    public static string DataDir { get; set; } = "";

    private static bool s_exitHooked;

    /// <summary>
    /// What the home castle runs in its first second, for the code warm-up to compile first (<see cref="CodeWarmup.Start(IReadOnlyList{Type}, System.Reflection.Assembly[])"/>):
    /// the controls unlocked once the online data is in, with the mission and deck alerts they check, the cloud
    /// copy's first save, and the row's openings (the hub, its tabs, the missions panel). Their calls of the
    /// framework's generic code (queries over tuples, sorts of the store's entries) are compiled on first use otherwise.
    /// </summary>
    public static readonly Type[] CastleCodeFirst =
    {
        typeof(Manager), typeof(MissionAlertControl), typeof(MissionLists), typeof(DeckAlertControl), typeof(LocalCloudSave),
        typeof(Menu_Manager), typeof(TabControl), typeof(MissionsCore), typeof(MissionRows),
    };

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
    /// Throws <see cref="SaveUnavailableException"/>, whose message is for the player, when the data folder's
    /// save cannot be used (another copy of the game holds it, it is a folder, the folder cannot be written, ...).
    /// </summary>
    public static bool Start(string dataDir) => Start(dataDir, null);

    /// <summary>
    /// <see cref="Start(string)"/>, with <paramref name="beforeReads"/> called once the types and scenes are
    /// registered and before any scene or template is read (the desktop waits there for its art catalogue, whose
    /// sprite sizes the templates take).
    /// </summary>
    public static bool Start(string dataDir, Action? beforeReads) => Start(dataDir, beforeReads, null);

    /// <summary>
    /// <see cref="Start(string, Action?)"/> on the services that <see cref="OpenServicesAhead"/> began to open for the
    /// same <paramref name="dataDir"/> (none: they are opened here).
    /// </summary>
    public static bool Start(string dataDir, Action? beforeReads, Task? servicesAhead)
    {
        CodeWarmup.StartCultureTables();
        DataDir = dataDir;
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The data folder {dataDir} cannot be created ({ex.Message}). Start the game with --data-dir set to a folder you may write to.");
        }
        // The store, the cloud copy and the other stand-ins open on a worker while the game's types and scenes are
        // registered here: neither needs the other, and the loader scene, which needs both, loads once both are done.
        var services = servicesAhead ?? OpenServicesAhead(dataDir);
        try
        {
            TypeRegistry.Register(typeof(GameBoot).Assembly);
            SortingLayers.Set(SortingLayerNames);
            if (SceneCatalog.RegisterAll() == 0)
            {
                Log.Error("No scene files in " + SceneCatalog.SceneDir);
                return false;
            }
            beforeReads?.Invoke();
            // The loader's scene is read in the background while the store opens; the loader goes on to the home
            // castle, whose scene and level are read in the background while the loader runs.
            SceneRunner.Prepare(Menu_Manager.LoaderSceneIndex);
            SceneRunner.Prepare(Menu_Manager.HomeCastleScene);
            _ = Resources.Preload(new[] { SpawnLevel.HomeLevelTemplate });
        }
        finally
        {
            // The store's fault (a save that cannot be used) is the start's, whatever happened here.
            ((IAsyncResult)services).AsyncWaitHandle.WaitOne();
        }
        services.GetAwaiter().GetResult();
        CommittingOnce(() => World.Current.Scenes.LoadNow(Menu_Manager.LoaderSceneIndex));
        return true;
    }

    /// <summary>
    /// Begins what <see cref="Start(string, Action?)"/> does first: the store and the platform stand-ins of a data
    /// folder open on a worker (<see cref="OpenServices"/>; the task answers once they are open, or with the fault of a
    /// save that cannot be used), and, on workers of their own, the cloud layer's tables (its variables, built once),
    /// which the services take once the store is open, and the balance sheets, which the loader scene loads as it is
    /// created. A caller with other work before the start (the desktop: the world's reset and the load of the game's
    /// code) begins it first and hands the task to <see cref="Start(string, Action?, Task?)"/>.
    /// </summary>
    public static Task OpenServicesAhead(string dataDir) => OpenServicesAhead(dataDir, null);

    /// <summary>
    /// <see cref="OpenServicesAhead(string)"/>, the folder claimed and the store opened only once
    /// <paramref name="claimAfter"/> is done (the desktop: once the stop signals are watched, so that a signal sent
    /// to a run that holds its folder ends it cleanly).
    /// </summary>
    public static Task OpenServicesAhead(string dataDir, Task? claimAfter)
    {
        var services = Task.Run(() =>
        {
            if (claimAfter is not null) ((IAsyncResult)claimAfter).AsyncWaitHandle.WaitOne();
            OpenServices(dataDir);
        });
        // Meanwhile, on workers of their own: the cloud layer's tables (its variables, built once), which the services
        // take once the store is open, the sound tables, which the first click's sound reads, the castle row's calls,
        // and the balance sheets, which the loader scene loads as it is created.
        _ = Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CloudSave).TypeHandle));
        _ = Task.Run(GameSounds.Warm);
        _ = Task.Run(BindCastleRowAhead);
        TextTableFile.Preload(StatsManager.FileName);
        return services;
    }

    /// <summary>The hub operations the buttons of the castle's row call, each through <see cref="HubLink.Call"/>.</summary>
    public static readonly string[] CastleRowOperations =
    {
        nameof(Menu_Manager.ShowDeckScreen), nameof(Menu_Manager.ShowMissions), nameof(Menu_Manager.ShowUnitUpgrades),
        nameof(Menu_Manager.ShowTowerTree), nameof(Menu_Manager.ShowUpgradeGate), nameof(Menu_Manager.OpenCoinShop),
        nameof(Menu_Manager.Option), nameof(Menu_Manager.SelectWorlds),
    };

    /// <summary>
    /// Binds the calls of the castle row's buttons and the hub operations they name, with their delegates: the
    /// castle's first click otherwise did that reflection (1-3 ms, with code compiled on the spot) in its frame.
    /// </summary>
    private static void BindCastleRowAhead()
    {
        PersistentCall.BindAhead(typeof(HubLink), nameof(HubLink.Call), PersistentArgumentKind.String);
        foreach (var operation in CastleRowOperations) MethodCache.Bind(typeof(Menu_Manager), operation)?.MakeDelegate();
    }

    /// <summary>Opens the store and the platform stand-ins of a data folder.</summary>
    public static void OpenServices(string dataDir)
    {
        SaveManager.ResetStatics();
        SaveNotices.Reset();
        // The player's profile is read (or made, for a new folder) beside the store's opening, once the folder is
        // this copy's: the two share no file.
        Task<LocalProfile>? reading = null;
        Prefs.Open(dataDir, () => reading = Task.Run(() => LocalProfile.LoadOrCreate(dataDir)));
        LocalProfile profile;
        try { profile = reading!.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("profile.json could not be written (" + ex.Message + "); the cloud copy is not used this run.");
            profile = LocalProfile.Anonymous;
        }
        // A save that cannot be read with this run's password is left alone, and so is its cloud copy: nothing of
        // this run may reach either.
        bool cloudUsable = !Prefs.ProgressLocked && profile.PlayerId.Length > 0;
        CloudSave.Service = new LocalCloudSave(cloudUsable ? Path.Combine(dataDir, "cloud") : null, profile);
        OnlineDatabase.Service = new LocalOnlineDatabase(cloudUsable ? Path.Combine(dataDir, "online") : null);
        LocalNotifications.Service = new FileNotifications(dataDir);
        VideoAds.Use(dataDir);
        if (!s_exitHooked)
        {
            s_exitHooked = true;
            // Whatever way the process ends normally, pending writes are committed.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { PersistNow(); Prefs.Use(new MemoryPrefsStore()); }; // closing folds the journal into prefs.db
        }
    }

    /// <summary>Set once the system asked the program to stop (SIGTERM, SIGINT, SIGHUP); the frame loop then ends as a window close does.</summary>
    public static bool StopRequested { get => StopSignals.Requested; set => StopSignals.Requested = value; }

    /// <summary>
    /// Turns the system's stop signals into <see cref="StopRequested"/>, so that the frame loop ends and commits
    /// what is pending as a window close does, on the main thread. Dispose of the result to restore the defaults.
    /// </summary>
    public static IDisposable WatchStopSignals() => StopSignals.Watch();

    /// <summary>
    /// Runs <paramref name="step"/> (one of the boot's frames, or the loader scene's creation) with the store's
    /// writes committed together at its end rather than one transaction each (<see cref="SqlitePrefsStore.DeferCommits"/>):
    /// what it wrote is in the file once it returns, as before; a persist point inside it still commits at once.
    /// </summary>
    public static void CommittingOnce(Action step)
    {
        var file = Prefs.Store as SqlitePrefsStore;
        if (file is not null) file.DeferCommits = true;
        try { step(); }
        finally
        {
            if (file is not null)
            {
                file.DeferCommits = false;
                file.Save();
            }
            if (!ReferenceEquals(Prefs.Store, file)) Prefs.Store.Save(); // a store the step opened instead
        }
    }

    /// <summary>Commits the store and the cloud copy (pause, quit, window close).</summary>
    public static void PersistNow()
    {
        try
        {
            Prefs.Store.Sync();
            CloudSave.Service.Flush();
        }
        catch (Exception ex)
        {
            Log.Error("Saving on exit failed: " + ex.Message);
        }
    }
}
