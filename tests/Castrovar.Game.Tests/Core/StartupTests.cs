namespace Castrovar.Game.Tests.Core;

/// <summary>The main road of start-up: loader scene, cloud load, sign-in, save schema, home castle.</summary>
public class StartupTests
{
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

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
