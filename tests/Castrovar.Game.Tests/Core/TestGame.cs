namespace Castrovar.Game.Tests.Core;

/// <summary>A fresh world and a temporary data folder; boots the real game on it when asked.</summary>
public sealed class TestGame : IDisposable
{
    public string Dir { get; }
    public World World { get; set; }
    private readonly DateTime _start = new(2026, 3, 10, 12, 0, 0);
    private readonly float _loadSeconds, _saveInterval;

    public TestGame(string? dir = null)
    {
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "castrovar-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        World = World.Reset();
        _loadSeconds = SceneRunner.LoadSeconds;
        _saveInterval = LocalCloudSave.MinSaveInterval;
        SceneRunner.LoadSeconds = 0.1f;
        LocalCloudSave.MinSaveInterval = 0f;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        Prefs.Use(new MemoryPrefsStore()); // nothing left over from other tests
        SaveManager.ResetStatics();
        Now = _start;
        GameClock.NowProvider = () => Now;
        LocalizationManager.SystemLanguage = () => "en";
    }

    public DateTime Now { get; set; }

    /// <summary>
    /// Whether a launch leaves a fresh save's tutorial steps pending (a new player). Off by default: the tests of
    /// other screens play a save whose tutorial is done, so no step covers or holds what they tap.
    /// </summary>
    public bool NewPlayerTutorial { get; set; }

    /// <summary>Boots the game on this folder (a launch).</summary>
    public void Launch()
    {
        World = World.Reset();
        Assert.True(GameBoot.Start(Dir));
        if (!NewPlayerTutorial && SaveManager.GetString("Tutorials", "") == "" && !SaveManager.IsSkippedRow("Tutorials"))
            SaveManager.SetString("Tutorials", TutorialsDone);
    }

    /// <summary>A "Tutorials" value with no step pending (the start-up refills only an empty one).</summary>
    public const string TutorialsDone = "0";

    /// <summary>Steps until the home castle is the active scene (or fails after a minute of game time).</summary>
    public void RunToHomeCastle()
    {
        for (int i = 0; i < 3600 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
    }

    /// <summary>Ends the run as the window's close does.</summary>
    public void Quit()
    {
        World.Quit();
        Prefs.Use(new MemoryPrefsStore());
    }

    public void Dispose()
    {
        SceneRunner.LoadSeconds = _loadSeconds;
        Manager.isFinishing = false; // leaving a conquest battle raises it
        Manager.isStarted = false;
        LocalCloudSave.MinSaveInterval = _saveInterval;
        GameClock.NowProvider = () => DateTime.Now;
        LocalizationManager.SystemLanguage = () => System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        Prefs.Use(new MemoryPrefsStore());
        CloudSave.Service.Flush(); // a save being written on a worker ends before the folder goes
        CloudSave.Service = new LocalCloudSave(null, LocalProfile.Anonymous);
        OnlineDatabase.Service = new LocalOnlineDatabase(null);
        SaveManager.ResetStatics();
        World.Reset();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
