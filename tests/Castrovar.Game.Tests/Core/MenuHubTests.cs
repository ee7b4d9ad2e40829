/*
 * Puts a Menu_Manager in a TestGame world, calls its entry points and checks what they leave in
 * the log, SpawnLevel, the DataBaseManager and the active scene. The tests that change scene fill
 * SceneRunner's static build list through RegisterScenes and empty it as their last step, so that
 * the next test does not inherit it. Waiting is played out by advancing the world with Step, Run
 * or RunSeconds, and the expected results depend on how much time has been run.
 */
namespace Castrovar.Game.Tests.Core;

/// <summary>The hub's start-up poll, switches and scene starters.</summary>
public class MenuHubTests
{
    private static void RegisterScenes(TestGame game)
    {
        // Emptied first, because a test that failed before its own last line leaves its scenes in
        // the static list.
        SceneRunner.ClearBuildList();
        Assert.True(SceneCatalog.RegisterAll() >= 12);
    }

    [Fact]
    public void PollWaitsForEndDBDataWritingNothingThenRunsTheBootstrapOnce()
    {
        using var game = new TestGame();
        RegisterScenes(game);
        var hub = new GameObject("hub").AddComponent<Menu_Manager>();
        var db = new GameObject("db").AddComponent<DataBaseManager>();
        new GameObject("boot").AddComponent<LoaderScene>().Worlds = 1;
        new GameObject("store").AddComponent<SaveManager>();
        // Counted after the components exist, so that keys they may add on creation are not blamed
        // on the poll.
        int before = Prefs.Store.Count;
        using var log = Log.Capture();
        hub.EndCloudLoad(true);
        // The poll comes round about every half second, so 2.1 seconds hold the rounds at 0.5,
        // 1.0, 1.5 and 2.0: the four waiting lines asked for below.
        game.World.RunSeconds(2.1f);
        Assert.True(log.Lines.Count(l => l.Message == "StartGameCastle no END DB DATA") >= 4);
        Assert.Equal(before, Prefs.Store.Count);
        db.endDBData = true;
        game.World.RunSeconds(2f);
        // Two more seconds leave room for several polls, so a single line also shows that the poll
        // stopped once it had succeeded.
        Assert.Single(log.Lines, l => l.Message == "StartGameCastle END DB DATA");
        Assert.Single(log.Lines, l => l.Message == "StartGameData 4");
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
        Assert.Equal((1, "100"), (SpawnLevel.type, SpawnLevel.level));
        SceneRunner.ClearBuildList();
    }

    [Theory]
    [InlineData(true)]   // the client was there when the cloud load ended: the hub goes on in the frame the phase ends
    [InlineData(false)]  // it came later: the poll still finds it
    public void TheHubGoesOnWhenTheOnlinePhaseEndsAndThePollStaysTheFallback(bool clientFirst)
    {
        using var game = new TestGame();
        RegisterScenes(game);
        var hub = new GameObject("hub").AddComponent<Menu_Manager>();
        DataBaseManager? db = clientFirst ? new GameObject("db").AddComponent<DataBaseManager>() : null;
        new GameObject("boot").AddComponent<LoaderScene>().Worlds = 1;
        new GameObject("store").AddComponent<SaveManager>();
        using var log = Log.Capture();
        hub.EndCloudLoad(true);
        game.World.RunSeconds(0.6f); // just past a poll: the next one is almost half a second away
        db ??= new GameObject("db").AddComponent<DataBaseManager>();
        db.endDBData = true;
        // One frame is far too short to reach the next poll, so only a hub that was told directly
        // by the client can have logged the end by now.
        game.World.Step(1f / 60f);
        Assert.Equal(clientFirst, log.Contains("StartGameCastle END DB DATA"));
        // Brings the total to about 1.1 seconds, past the poll at 1.0, which is the one that finds
        // a client that came late.
        game.World.RunSeconds(0.5f);
        Assert.Single(log.Lines, l => l.Message == "StartGameCastle END DB DATA");
        Assert.False(hub.IsInvoking(nameof(Menu_Manager.StartGameCastle)));
        db.endDBData = false;
        db.endDBData = true; // a later end of the phase does not start the castle again
        game.World.RunSeconds(1f);
        Assert.Single(log.Lines, l => l.Message == "StartGameData 4");
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
        SceneRunner.ClearBuildList();
    }

    /// <summary>
    /// Worlds is a comma-separated list of world|level entries, and a level of 0 means not begun.
    /// In "1|1-5,2|2-1,3|0" worlds 1 and 2 are begun, which is enough; in "1|1-5,2|0" only world 1
    /// is. An entry with nothing after the bar, or with no bar, must not upset the count of the
    /// others.
    /// </summary>
    [Theory]
    [InlineData("1|1-5,2|2-1,3|0", true)]
    [InlineData("1|1-5,2|0", false)]
    [InlineData("1|1-5,2|,3|3-1", true)]
    [InlineData("1|1-5,9,2|2-2", true)]
    [InlineData("", false)]
    public void LostTerritoriesNeedMoreThanOneBegunWorld(string worlds, bool expected)
    {
        using var game = new TestGame();
        SaveManager.SetString("Worlds", worlds);
        var hub = new GameObject("hub").AddComponent<Menu_Manager>();
        Assert.Equal(expected, hub.enableLostTerr());
        Assert.False(hub.enableMultiplayer());
        Assert.False(hub.EnableResetInvasions());
    }

    [Theory]
    [InlineData(9, 2, "105")]
    [InlineData(8, 1, "104")]
    [InlineData(10, 3, "105")]
    public void OpenEventLoadsTheGivenSceneBehindTheLoadingScreen(int scene, int eventId, string level)
    {
        using var game = new TestGame();
        RegisterScenes(game);
        // The hub is taken from the loaded castle scene and not built by hand, because the test
        // needs the Loader object that comes with it.
        game.World.Scenes.LoadNow(Menu_Manager.HomeCastleScene);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        hub.OpenEvent(scene, eventId);
        Assert.Equal((1, level), (SpawnLevel.type, SpawnLevel.level));
        Assert.False(hub.Loader!.activeSelf); // shown one frame after the starter
        game.World.Step(1f / 60f);
        Assert.True(hub.Loader!.activeSelf);
        // Bounded at 120 frames, about two seconds, so a load that never finishes fails the
        // assertion below and does not hang the run.
        for (int i = 0; i < 120 && SceneManager.GetActiveScene().buildIndex != scene; i++) game.World.Step(1f / 60f);
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
        SceneRunner.ClearBuildList();
    }

    [Fact]
    public void MapLoadWaitsForTheTextsAndLeavingAConquestEndsTheBattle()
    {
        using var game = new TestGame();
        RegisterScenes(game);
        game.World.Scenes.LoadNow(Menu_Manager.ConquestIndex);
        // The flag is static; clearing it first means that the true read below was set by
        // SelectLV.
        Manager.isFinishing = false;
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var locGo = new GameObject("loc");
        // Kept inactive while the component is added, so that it does not start before its file
        // names are set and the map load finds no texts until the object is switched on.
        locGo.SetActive(false);
        locGo.AddComponent<LocalizationManager>().fileNames = new[] { "", "loc/es.json", "loc/en.json" };
        hub.SelectLV("2");
        Assert.True(Manager.isFinishing);
        Assert.Equal((4, "2"), (SpawnLevel.type, SpawnLevel.world));
        game.World.Run(10);
        Assert.False(hub.Loader!.activeSelf); // waiting for the localisation table
        locGo.SetActive(true);
        for (int i = 0; i < 120 && SceneManager.GetActiveScene().buildIndex != Menu_Manager.CityMapIndex; i++) game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.CityMapIndex, SceneManager.GetActiveScene().buildIndex);
        SceneRunner.ClearBuildList();
    }

    /// <summary>
    /// With a revenge on, tries 0 and 1 go up by one and the attacker stays available; at 2 the
    /// count stays at 2 and available turns false. Without a revenge neither field changes, even at
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1, true)]
    [InlineData(true, 1, 2, true)]
    [InlineData(true, 2, 2, false)]
    [InlineData(false, 2, 2, true)]
    public void LeavingARevengeCountsATryUntilTheLastOneClosesIt(bool revenge, int tries, int triesAfter, bool stillOpen)
    {
        using var game = new TestGame();
        RegisterScenes(game);
        game.World.Scenes.LoadNow(Menu_Manager.MultiplayerIndex);
        new GameObject("spawner").AddComponent<WaveSpawnManagerInfiniteMultiplayer>().Revenge = revenge;
        var db = new GameObject("db").AddComponent<DataBaseManager>();
        db.attacker.revenge_intents = tries;
        db.attacker.available = true;
        EngineObject.FindObjectOfType<Menu_Manager>()!.ExitMultiplayer();
        Assert.Equal((triesAfter, stillOpen), (db.attacker.revenge_intents, db.attacker.available));
        // The scene is checked a frame after the call, while the counters above must be right as
        // soon as ExitMultiplayer returns.
        game.World.Step(1f / 60f);
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
        SceneRunner.ClearBuildList();
    }
}
