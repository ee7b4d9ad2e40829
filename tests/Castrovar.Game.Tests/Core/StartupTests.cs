namespace Castrovar.Game.Tests.Core;

/// <summary>The main road of start-up: loader scene, cloud load, sign-in, save schema, home castle.</summary>
public class StartupTests
{
    [Fact]
    public void The_home_castles_hidden_panels_are_read_in_the_background_before_the_castle_is_built()
    {
        using var game = new TestGame();
        Resources.ClearCache();
        game.Launch(); // prepares the home castle's scene; no frame runs, so nothing of the castle is copied yet
        string[] panels = { "Collection/DeckScreen", "Collection/CardsUnits", "Collection/CardManager", "Menu/TowerTree", "Menu/UnitUpgrade" };
        for (int i = 0; i < 300 && panels.Any(p => Resources.Cached(p) is null); i++) Thread.Sleep(50);
        Assert.All(panels, p => Assert.True(Resources.Cached(p) is not null, p + " is not read"));
        game.RunToHomeCastle();
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Assert.True(hub.panelSpecialUnits!.IsDeferred); // read, not built: it wakes when first shown
        game.Quit();
    }

    /// <summary>
    /// The start's own steps in parallel: the store opens on a worker while the scenes are registered; the caller's
    /// step before the reads runs once, with the scenes registered and no scene read yet; the loader loads with the
    /// store open, and a second start on the folder reads what the first wrote.
    /// </summary>
    [Fact]
    public void The_start_opens_the_store_beside_the_scenes_registration_and_calls_back_once_before_the_reads()
    {
        using var game = new TestGame();
        World.Reset();
        SceneRunner.ClearBuildList(); // registered again by the start
        int calls = 0;
        bool registered = false;
        Assert.True(GameBoot.Start(game.Dir, () =>
        {
            calls++;
            registered = SceneRunner.BuildList.Any(d => d.Name == Menu_Manager.HomeCastleScene);
        }));
        Assert.Equal(1, calls);
        Assert.True(registered);
        Assert.Equal(Menu_Manager.LoaderSceneIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.IsType<SqlitePrefsStore>(Prefs.Store);
        SaveManager.SetString("StartupProbe", "kept");
        game.Quit();
        game.Launch();
        Assert.Equal("kept", SaveManager.GetString("StartupProbe", ""));
        game.Quit();
    }

    /// <summary>
    /// The desktop's order: the store and the stand-ins begin to open before the start, which takes them instead of
    /// opening its own (the same store, the folder claimed once) and goes on to the home castle; a save that cannot be
    /// used refuses the start as it does when the start opens the store itself.
    /// </summary>
    [Fact]
    public void Services_opened_ahead_are_the_starts_own_and_a_save_they_cannot_use_refuses_the_start()
    {
        using (var game = new TestGame())
        {
            var services = GameBoot.OpenServicesAhead(game.Dir);
            Assert.True(((IAsyncResult)services).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)) && services.IsCompletedSuccessfully);
            var store = Assert.IsType<SqlitePrefsStore>(Prefs.Store);
            Assert.True(GameBoot.Start(game.Dir, null, services));
            Assert.Same(store, Prefs.Store);
            Assert.Equal(Menu_Manager.LoaderSceneIndex, SceneManager.GetActiveScene().buildIndex);
            game.RunToHomeCastle();
            Assert.Equal(300, SaveManager.GetInt("StarFree", 0)); // the schema went into that store
            Assert.Equal(300, CloudSave.Service.GetInt("StarFree")); // and the mirror into the stand-in opened with it
            game.Quit();
        }
        using (var game = new TestGame())
        {
            Directory.CreateDirectory(Path.Combine(game.Dir, "prefs.db"));
            var refusal = Assert.Throws<SaveUnavailableException>(() => GameBoot.Start(game.Dir, null, GameBoot.OpenServicesAhead(game.Dir)));
            Assert.Contains("is a folder", refusal.Message);
            Assert.False(Prefs.Store is SqlitePrefsStore);
        }
    }

    /// <summary>
    /// The desktop's boot frames on the shipped scenes, each run through <see cref="GameBoot.CommittingOnce"/>: inside
    /// a frame the store's writes wait (a persist point still commits at once), after each nothing is left pending,
    /// and a second opening of the file reads every value the boot wrote, as the store held it.
    /// </summary>
    [Fact]
    public void The_boots_frames_commit_their_writes_together_at_each_frames_end_and_the_file_then_holds_them_all()
    {
        using var game = new TestGame();
        game.Launch();
        var store = Assert.IsType<SqlitePrefsStore>(Prefs.Store);
        store.Save(); // what the test's own set-up wrote
        Assert.False(store.HasPending); // the loader's creation committed what it wrote
        bool waited = false;
        for (int i = 0; i < 3600 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++)
        {
            GameBoot.CommittingOnce(() =>
            {
                game.World.Step(1f / 60f);
                waited |= store.HasPending;
            });
            Assert.False(store.HasPending);
        }
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
        Assert.True(waited, "no frame of the boot left a write for its end");
        GameBoot.CommittingOnce(() =>
        {
            SaveManager.SetString("LevelReward", "1-2");
            Assert.True(store.HasPending);
            SaveManager.PersistPoint();
            Assert.False(store.HasPending); // a persist point does not wait for the frame's end
        });

        var held = store.Keys.ToDictionary(k => k, k => store.TryGetString(k, out var t) ? t : store.TryGetInt(k, out int n) ? "int " + n : "other");
        game.Quit();
        using var reread = SqlitePrefsStore.Open(Path.Combine(game.Dir, "prefs.db"));
        var read = reread.Keys.ToDictionary(k => k, k => reread.TryGetString(k, out var t) ? t : reread.TryGetInt(k, out int n) ? "int " + n : "other");
        Assert.True(held.Count > 200, $"the boot wrote {held.Count} values");
        Assert.Equal(held.OrderBy(p => p.Key, StringComparer.Ordinal), read.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void FirstLaunchReachesHomeCastleWithSchemaAndGiftAndSecondLaunchReadsTheSameValues()
    {
        using var game = new TestGame();
        using (var log = Log.Capture())
        {
            game.Launch();
            Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            game.RunToHomeCastle();
            Assert.True(log.Contains("StartGameCastle END DB DATA"));
            Assert.True(log.Contains("Complete Start Presence"));
            Assert.Single(log.Lines, l => l.Message == "Start DB 1"); // one stored code, one sign-in
        }
        Assert.Equal(1, SpawnLevel.type);
        Assert.Equal("100", SpawnLevel.level);
        var db = EngineObject.FindObjectOfType<DataBaseManager>();
        Assert.NotNull(db);
        Assert.True(db!.endDBData && db.FirstSetup);
        Assert.Equal(300, SaveManager.GetInt("StarFree", 0));
        Assert.Equal(50, SaveManager.GetInt("GemFree", 0));
        Assert.Equal("1|1-1,2|0,3|0,4|0,5|0,6|0,7|0", SaveManager.GetString("Worlds", ""));
        Assert.Equal("MilitiaUnit", SaveManager.GetString("SUSlot1", ""));
        Assert.Equal("Blocked", SaveManager.GetString("SUDSlot1", ""));
        Assert.Equal(1, SaveManager.GetInt("InfiniteLevel", 0));
        Assert.Equal(1, SaveManager.GetInt("StartNewVersionCV", 0));
        // the daily check starts with the home castle
        game.World.Step(1f / 60f);
        Assert.NotEqual("", SaveManager.GetString("DailyReset", ""));
        // the mirror is on: mirrored keys reach the cloud variables
        Assert.Equal(300, CloudSave.Service.GetInt("StarFree"));
        Assert.Equal("MilitiaUnit", CloudSave.Service.GetString("SUSlot1"));
        SaveManager.SetInt("City1-1upgrade", 3);
        Assert.Equal(3, CloudSave.Service.GetInt("City1_1upgrade"));
        SaveManager.SetString("SUSlot4", "Lancer");
        game.Quit();

        game.Launch();
        game.RunToHomeCastle();
        Assert.Equal(300, SaveManager.GetInt("StarFree", 0)); // no second gift
        Assert.Equal(3, SaveManager.GetInt("City1-1upgrade", 0));
        Assert.Equal("Lancer", SaveManager.GetString("SUSlot4", ""));
        Assert.Equal("1|1-1,2|0,3|0,4|0,5|0,6|0,7|0", SaveManager.GetString("Worlds", ""));
        game.Quit();
    }

    [Fact]
    public void FreshDataFolderWithFilledCloudFolderRestoresTheCloudCopy()
    {
        string cloudDir;
        using (var first = new TestGame())
        {
            first.Launch();
            first.RunToHomeCastle();
            SaveManager.SetInt("StarFree", 4321);
            SaveManager.SetInt("LevelOpen", 12);
            SaveManager.SetString("Worlds", "1|1-9,2|2-3");
            SaveManager.SetString("Levels", "1-1|2,1-2|2,2-1|2,2-2|3");
            SaveManager.SetString("SUDSlot2", "Lancer");
            first.Quit();
            cloudDir = Path.Combine(Path.GetTempPath(), "castrovar-cloud-" + Guid.NewGuid().ToString("N"));
            CopyDir(Path.Combine(first.Dir, "cloud"), cloudDir);
            File.Copy(Path.Combine(first.Dir, "profile.json"), Path.Combine(cloudDir, "profile.json"));
        }
        using var device = new TestGame();
        CopyDir(cloudDir, Path.Combine(device.Dir, "cloud"));
        File.Move(Path.Combine(device.Dir, "cloud", "profile.json"), Path.Combine(device.Dir, "profile.json"));
        device.Launch();
        device.RunToHomeCastle();
        Assert.Equal(4321, SaveManager.GetInt("StarFree", 0));
        Assert.Equal(12, SaveManager.GetInt("LevelOpen", 0));
        Assert.Equal("Lancer", SaveManager.GetString("SUDSlot2", ""));
        // the one-time version reset does not cut the restored campaign back to world 1
        Assert.StartsWith("1|1-9,2|2-3", SaveManager.GetString("Worlds", ""));
        Assert.Contains("2-2|3", SaveManager.GetString("Levels", ""));
        Assert.Equal(50, SaveManager.GetInt("GemFree", 0)); // restored, and no second gift on top
        device.Quit();
        Directory.Delete(cloudDir, true);
    }

    [Fact]
    public void TheShippedLoaderHandsOverInTheFrameTheOnlinePhaseEnds()
    {
        using var game = new TestGame();
        using var log = Log.Capture();
        game.Launch();
        DataBaseManager? db = null;
        int ended = -1, handed = -1;
        for (int frame = 0; frame < 600 && handed < 0; frame++)
        {
            game.World.Step(1f / 60f);
            db ??= EngineObject.FindObjectOfType<DataBaseManager>();
            if (ended < 0 && db is not null && db.endDBData) ended = frame;
            if (log.Contains("StartGameCastle END DB DATA")) handed = frame;
        }
        Assert.True(ended >= 0 && handed >= 0, $"online phase ended at {ended}, hand-over at {handed}");
        Assert.InRange(handed - ended, 0, 1); // not the up to 30 frames of the next poll
        game.RunToHomeCastle();
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
        game.Quit();
    }

    [Fact]
    public void WithoutSignInTheOnlinePhaseEndsAtOnceAndFirstSetupFollowsTenSecondsLater()
    {
        using var game = new TestGame();
        File.WriteAllText(Path.Combine(game.Dir, "cloud"), "not a folder"); // the cloud folder is not usable
        game.Launch();
        DataBaseManager? db = null;
        float t = 0;
        for (int i = 0; i < 600 && (db is null || !db.endDBData); i++)
        {
            game.World.Step(1f / 60f);
            t += 1f / 60f;
            db ??= EngineObject.FindObjectOfType<DataBaseManager>();
        }
        Assert.True(db!.endDBData);
        Assert.True(t < 0.2f, "endDBData waited " + t);
        Assert.False(db.FirstSetup);
        game.RunToHomeCastle();
        Assert.Equal("1|1-1,2|0,3|0,4|0,5|0,6|0,7|0", SaveManager.GetString("Worlds", ""));
        game.World.RunSeconds(9.0f);
        Assert.False(db.FirstSetup);
        game.World.RunSeconds(1.2f);
        Assert.True(db.FirstSetup);
        game.Quit();
    }

    [Theory]
    [InlineData("0001-01-01T00:00:00", "2000-01-01T00:00:00")]
    [InlineData("9999-12-31T23:59:00", "2999-12-31T23:59:59")]
    public void AClockAtTheEndsOfTheCalendarRunsTheEventsAndNotificationsAsTheNearestSaneTime(string clock, string readAs)
    {
        using var game = new TestGame();
        game.Now = DateTime.Parse(clock, System.Globalization.CultureInfo.InvariantCulture);
        using var log = Log.Capture();
        game.Launch();
        GameClock.NowProvider = () => game.Now; // a fresh world starts from the device clock
        game.RunToHomeCastle();
        game.World.RunSeconds(11f); // the first daily checks, event boards, roulette and notification schedule
        Assert.Equal(DateTime.Parse(readAs, System.Globalization.CultureInfo.InvariantCulture), GameClock.Now);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Exception", StringComparison.Ordinal));
        game.Quit();

        // the date arithmetic itself stops at the ends of the calendar
        Assert.Equal(DateTime.MaxValue, GameClock.Plus(DateTime.MaxValue.AddDays(-1), TimeSpan.FromDays(3)));
        Assert.Equal(DateTime.MinValue, GameClock.Plus(DateTime.MinValue.AddHours(1), TimeSpan.FromHours(-24)));
        Assert.Equal(DateTime.MinValue, GameClock.PlusMonths(new DateTime(1, 1, 1), -1));
        Assert.Equal(new DateTime(9999, 11, 1), GameClock.PlusMonths(new DateTime(9999, 12, 1), -1));
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}

/// <summary>Sign-in that fails, is cancelled or throws ends the online phase the offline way.</summary>
public class OfflineStartTests
{
    private sealed class FailingDatabase : IOnlineDatabase
    {
        private readonly SignInOutcome _outcome;
        public FailingDatabase(SignInOutcome outcome) { _outcome = outcome; }
        public void CheckAndFixDependencies(Action<DependencyStatus> done) => MainThread.Post(() => done(DependencyStatus.Available));
        public void SignInWithServerAuthCode(string authCode, Action<SignInResult> done) =>
            MainThread.Post(() => done(new SignInResult(_outcome, "", "no network")));
        public void UpdateChildren(string path, IReadOnlyDictionary<string, System.Text.Json.Nodes.JsonNode?> children, Action<WriteOutcome>? done = null) { }
        public void SetRawJson(string path, string json, Action<WriteOutcome>? done = null) { }
        public System.Text.Json.Nodes.JsonNode? Get(string path) => null;
    }

    /// <summary>The game services of a data folder whose fresh-code request throws.</summary>
    private sealed class ThrowingServices : ICloudSave
    {
        private readonly ICloudSave _inner;
        public ThrowingServices(ICloudSave inner) { _inner = inner; }
        public IReadOnlyList<CloudVariable> Variables => _inner.Variables;
        public bool TryGetVariable(string name, out CloudVariable variable) => _inner.TryGetVariable(name, out variable);
        public int GetInt(string name) => _inner.GetInt(name);
        public string GetString(string name) => _inner.GetString(name);
        public bool HasValue(string name) => _inner.HasValue(name);
        public IReadOnlyCollection<string> HeldNames => _inner.HeldNames;
        public bool TryGetHeld(string name, out CloudVarType type) => _inner.TryGetHeld(name, out type);
        public void SetInt(string name, int value) => _inner.SetInt(name, value);
        public void SetString(string name, string value) => _inner.SetString(name, value);
        public void Delete(string name) => _inner.Delete(name);
        public void RequestSave() => _inner.RequestSave();
        public void InitializeDataStore() => _inner.InitializeDataStore();
        public void Flush() => _inner.Flush();
        public void RequestSaveIfDue() => _inner.RequestSaveIfDue();
        public bool IsIssuedCode(string code) => _inner.IsIssuedCode(code);
        public bool IsSignedIn => _inner.IsSignedIn;
        public bool LoadFinished => _inner.LoadFinished;
        public string PlayerId => _inner.PlayerId;
        public string PlayerName => _inner.PlayerName;
        public string ServerAuthCode => _inner.ServerAuthCode;
        public void GetAnotherServerAuthCode(bool reAuthenticate, Action<string> callback) => throw new InvalidOperationException("game services went away");
        public event Action? Initialized { add => _inner.Initialized += value; remove => _inner.Initialized -= value; }
        public event Action<bool>? LoadComplete { add => _inner.LoadComplete += value; remove => _inner.LoadComplete -= value; }
        public event Action<bool>? SignInChanged { add => _inner.SignInChanged += value; remove => _inner.SignInChanged -= value; }
        public void Load() => _inner.Load();
    }

    [Theory]
    [InlineData("failed", "SignInWithCredentialAsync encountered an error")]
    [InlineData("cancelled", "SignInWithCredentialAsync was canceled.")]
    [InlineData("exception", "Exception StartDB")]
    public void FailedSignInEndsTheOnlinePhaseAtOnceAndFirstSetupTenSecondsLater(string mode, string logged)
    {
        using var game = new TestGame();
        using var log = Log.Capture();
        game.World = World.Reset();
        GameBoot.OpenServices(game.Dir);
        if (mode == "exception") CloudSave.Service = new ThrowingServices(CloudSave.Service);
        else OnlineDatabase.Service = new FailingDatabase(mode == "failed" ? SignInOutcome.Failed : SignInOutcome.Cancelled);
        SceneRunner.ClearBuildList();
        SceneCatalog.RegisterAll();
        game.World.Scenes.LoadNow(0);
        var db = EngineObject.FindObjectOfType<DataBaseManager>()!;
        int frames = 0;
        while (!db.endDBData && frames < 60) { game.World.Step(1f / 60f); frames++; }
        Assert.True(db.endDBData, "online phase never ended");
        Assert.True(frames <= 4, "ended after " + frames + " frames");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(logged));
        Assert.Single(log.Lines, l => l.Message == "Start DB 1");
        game.RunToHomeCastle();
        Assert.False(db.FirstSetup);
        game.World.RunSeconds(10.1f);
        Assert.True(db.FirstSetup);
        Assert.Equal(0, SaveManager.GetInt("StarFree", 0)); // no gift without the presence step
        game.Quit();
    }
}

public class FirstStartGiftTests
{
    [Theory]
    [InlineData("1", 0, 0, 500, 50)]
    [InlineData(null, 0, 0, 300, 50)]
    [InlineData("0", 0, 0, 300, 50)]
    [InlineData("1", 10, 0, 10, 0)]
    [InlineData("1", 0, 2, 0, 0)]
    public void PresenceGrantsTheGiftOnlyToAFreshPlayer(string? cookie, int gold, int levelOpen, int goldAfter, int gemsAfter)
    {
        using var game = new TestGame();
        var old = DataBaseManager.InstantAppCookie;
        try
        {
            DataBaseManager.InstantAppCookie = () => cookie;
            if (gold != 0) SaveManager.SetInt("StarFree", gold);
            if (levelOpen != 0) SaveManager.SetInt("LevelOpen", levelOpen);
            var db = new GameObject("db").AddComponent<DataBaseManager>();
            db.StartPresence();
            db.StartPresence(); // a later sign-in grants nothing more
            Assert.Equal(goldAfter, SaveManager.GetInt("StarFree", 0));
            Assert.Equal(gemsAfter, SaveManager.GetInt("GemFree", 0));
            Assert.True(db.endDBData && db.FirstSetup);
        }
        finally
        {
            DataBaseManager.InstantAppCookie = old;
        }
    }
}
