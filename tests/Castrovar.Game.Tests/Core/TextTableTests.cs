/*
 * Tests the text tables from file to screen: reading and parsing them, choosing the language, and
 * showing a caption from them. Most tests build a TestGame, add the component under test and step
 * the world so that it loads. The table tests call TextTableFile directly, with shipped files or
 * temporary ones. The last tests cover the singleton base, through a small probe class, and a
 * scene load that must not wait forever for texts.
 */
namespace Castrovar.Game.Tests.Core;

/// <summary>Localisation and stats tables, the loading caption and the singleton base.</summary>
public class TextTableTests
{
    /// <summary>
    /// The object is inactive while the component is added, so fileNames is set before the
    /// component wakes. The position in the list is the stored language number: 1 is Spanish and 2
    /// is English, while 0 is a blank entry and stands for no choice made.
    /// </summary>
    private static LocalizationManager Localization(params string[] files)
    {
        var go = new GameObject("loc");
        go.SetActive(false);
        var loc = go.AddComponent<LocalizationManager>();
        loc.fileNames = files.Length > 0 ? files : new[] { "", "loc/es.json", "loc/en.json" };
        go.SetActive(true);
        return loc;
    }

    /// <summary>
    /// A stored choice wins over the device. Without one, "es" and also "fr" give 1, while "en",
    /// "iv" and an empty name give 2. The choice is then saved under LanguageSet.
    /// </summary>
    [Theory]
    [InlineData("fr", 0, 1, "Cargando tu castillo...")]
    [InlineData("en", 0, 2, "Loading your castle...")]
    [InlineData("es", 0, 1, "Cargando tu castillo...")]
    [InlineData("es", 2, 2, "Loading your castle...")]
    [InlineData("iv", 0, 2, "Loading your castle...")] // the C locale names no language: the game's own
    [InlineData("", 0, 2, "Loading your castle...")]
    [InlineData("iv", 1, 1, "Cargando tu castillo...")]
    public void LanguageComesFromTheStoreElseFromTheDevice(string device, int stored, int expected, string text)
    {
        using var game = new TestGame();
        // Must come after the TestGame constructor, which sets the device language to "en".
        LocalizationManager.SystemLanguage = () => device;
        if (stored != 0) SaveManager.SetInt("LanguageSet", stored);
        var loc = Localization();
        game.World.Step(0.016f);
        Assert.True(loc.GetIsReady());
        Assert.Equal(expected, SaveManager.GetInt("LanguageSet", 0));
        Assert.Equal(text, loc.GetLocalizedValue("LoadingText1"));
        Assert.Null(loc.GetLocalizedValue("NoSuchKey"));
    }

    [Fact]
    public void MissingFileLogsAndLeavesAnEmptyReadyTable()
    {
        using var game = new TestGame();
        using var log = Log.Capture();
        var stats = new GameObject("stats").AddComponent<StatsManager>();
        stats.SetStats("no-such-file.json");
        Assert.True(stats.GetIsReady());
        Assert.Empty(stats.statsText);
        // The missing file shows up in the log and not as an exception, and the table still counts
        // as ready, so code waiting for it can go on.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Cannot find file!"));
    }

    [Fact]
    public void ATableReadAheadIsTheFileAsItIsWhenLoadedAndIsTakenOnce()
    {
        // The first load takes the table that was read ahead and the second reads the file again.
        // Both must have equal content, compared in key order because a dictionary promises none.
        TextTableFile.Preload("loc/en.json");
        var ahead = TextTableFile.Load("loc/en.json");
        var inPlace = TextTableFile.Load("loc/en.json");
        Assert.NotSame(ahead, inPlace); // each load has a table of its own
        Assert.Equal(inPlace.OrderBy(p => p.Key), ahead.OrderBy(p => p.Key));

        var dir = Directory.CreateTempSubdirectory("castrovar-tables-");
        try
        {
            // written again after it was read ahead: the file as it is now
            var rewritten = Path.Combine(dir.FullName, "rewritten.json");
            File.WriteAllText(rewritten, "{\"items\": [{\"key\": \"a\", \"value\": \"old\"}]}");
            // Back-dating the first version makes the two write times clearly differ. The texts
            // "old" and "new" are equally long, so the file's size gives no hint of the change.
            File.SetLastWriteTimeUtc(rewritten, DateTime.UtcNow.AddMinutes(-5));
            TextTableFile.Preload(rewritten);
            File.WriteAllText(rewritten, "{\"items\": [{\"key\": \"a\", \"value\": \"new\"}]}");
            File.SetLastWriteTimeUtc(rewritten, DateTime.UtcNow);
            Assert.Equal("new", TextTableFile.Load(rewritten)["a"]);

            // one that cannot be read is reported by the load, as without the read ahead
            var broken = Path.Combine(dir.FullName, "broken.json");
            File.WriteAllText(broken, "{\"items\": [");
            TextTableFile.Preload(broken);
            // The capture starts after the read ahead, so the error found below was logged by the
            // load itself.
            using var log = Log.Capture();
            Assert.Empty(TextTableFile.Load(broken));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Cannot read file"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void ShippedFilesParseWithEveryKeyInBothLanguages()
    {
        var en = TextTableFile.Load("loc/en.json");
        var es = TextTableFile.Load("loc/es.json");
        Assert.NotEmpty(en);
        Assert.Equal(en.Keys.OrderBy(k => k), es.Keys.OrderBy(k => k));
        var stats = TextTableFile.Load(StatsManager.FileName);
        // Each line of a stats text needs a colon, as SheetValue takes the part after it.
        Assert.All(stats.Values, v => Assert.All(v.Split('\n'), line => Assert.Contains(':', line)));
    }

    [Fact]
    public void DuplicateKeysKeepTheFirstValueAndLineBreaksSurvive()
    {
        var table = new Dictionary<string, string>();
        TextTableFile.Fill(table, TextTableFile.Parse("{\"items\":[{\"key\":\"a\",\"value\":\"x:1\\r\\ny:2\"},{\"key\":\"a\",\"value\":\"z\"},{\"value\":\"no key\"}]}"));
        Assert.Single(table);
        Assert.Equal("2", StatsManager.SheetValue(table["a"], 1));
    }

    [Fact]
    public void CaptionShowsTheUpperCasedTextAndKeepsItsTextForAMissingKey()
    {
        using var game = new TestGame();
        var loc = Localization();
        // Lets the table load before the caption asks for texts.
        game.World.Run(2);
        var go = new GameObject("caption");
        var mesh = go.AddComponent<TextMesh>();
        mesh.text = "before";
        var caption = go.AddComponent<LoadingActionText>();
        // An unknown key leaves the mesh as it was, so "before" stays. The known key that follows
        // replaces it with the upper-cased text.
        caption.KeyText = "Nope";
        caption.ChangeText();
        Assert.Equal("before", mesh.text);
        caption.KeyText = "LoadingText2";
        caption.ChangeText();
        Assert.Equal("PREPARING THE DEFENCES...", mesh.text);
    }

    [Theory]
    [InlineData("iv", "LOADING YOUR CASTLE...")] // a device without a language (the C locale)
    [InlineData("en", "LOADING YOUR CASTLE...")]
    [InlineData("es", "CARGANDO TU CASTILLO...")]
    public void ShippedLoaderCaptionSpeaksTheTablesLanguage(string device, string expected)
    {
        using var game = new TestGame();
        game.Launch();
        LocalizationManager.SystemLanguage = () => device; // after the launch's fresh world, before the table's first run
        game.World.Run(1); // the loader's first frame: the hub may move on from the next one, the online phase being quick here
        var caption = EngineObject.FindObjectOfType<LoadingActionText>();
        Assert.NotNull(caption);
        Assert.Equal(expected, Labels.Get(caption!.gameObject));
    }

    [Fact]
    public void SingletonKeepsTheFirstInstanceAndCreatesATemporaryOneOnce()
    {
        using var game = new TestGame();
        var a = new GameObject("a").AddComponent<ProbeSingleton>();
        using (var log = Log.Capture())
        {
            // The first instance is kept: the second is destroyed as soon as it is added, and the
            // first is not initialised again.
            var b = new GameObject("b").AddComponent<ProbeSingleton>();
            Assert.True(b.IsDestroyed);
            Assert.True(log.Contains("Another instance of ProbeSingleton is already exist! Destroying self..."));
        }
        Assert.Same(a, ProbeSingleton.instance);
        Assert.Equal(1, a.Inits);

        // The fresh world drops instance a, so the next access finds none and has to create a
        // temporary one. The second access must return that same object without another log line.
        World.Reset();
        using (var log = Log.Capture())
        {
            var t = ProbeSingleton.instance;
            Assert.NotNull(t);
            Assert.Same(t, ProbeSingleton.instance);
            Assert.Equal("Temp Instance of ProbeSingleton", t!.gameObject.name);
            Assert.True(ProbeSingleton.isTemporaryInstance);
            Assert.Equal(1, t.Inits);
            Assert.Single(log.Lines, l => l.Message.StartsWith("No instance of ProbeSingleton"));
        }
    }

    [Fact]
    public void AMapLoadWaitsForTheTextsOnlyForABoundedTime()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        // With the table destroyed, TextsReady stays false, so the map can open only if the wait
        // gives up. The loop allows 60 * 8 = 480 steps of 1/60 second, which is eight seconds of
        // game time.
        EngineObject.DestroyImmediate(LocalizationManager.instance!.gameObject); // the table is gone for good
        Assert.False(LocalizationManager.TextsReady);
        EngineObject.FindObjectOfType<Menu_Manager>()!.SelectWorlds();
        for (int i = 0; i < 60 * 8 && SceneManager.GetActiveScene().name != "WorldMap"; i++) game.World.Step(1f / 60f);
        Assert.Equal("WorldMap", SceneManager.GetActiveScene().name);
        game.Quit();
    }
}

/// <summary>
/// Counts the calls of Init, so the tests can tell that an instance is initialised exactly once.
/// </summary>
public class ProbeSingleton : MonoSingleton<ProbeSingleton>
{
    public int Inits;
    public override void Init() => Inits++;
}
