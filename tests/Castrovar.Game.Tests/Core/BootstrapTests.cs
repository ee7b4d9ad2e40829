/*
 * Checks what LoaderScene.StartGameData writes into the save: a complete new game on an empty
 * device, next to nothing on a repeated start, and a cut-back of progress on an older save. Most
 * tests use a small bootstrap of two worlds with three cities, whose lists can be followed by
 * hand, while the fresh-device test takes the component from the loader scene file. Whatever a
 * test puts in the save, or restores from a cloud copy, must be there before StartGameData,
 * because its decisions depend on what it finds.
 */
namespace Castrovar.Game.Tests.Core;

/// <summary>The save schema written by the start-up bootstrap.</summary>
public class BootstrapTests
{
    /// <summary>
    /// World 1 as a new game writes it: world-city|state for 31 cities, with 1-1, 1-11 and 1-21 at
    /// 1 and the others at 0.
    /// </summary>
    private const string Levels31 = "1-1|1,1-2|0,1-3|0,1-4|0,1-5|0,1-6|0,1-7|0,1-8|0,1-9|0,1-10|0,1-11|1,1-12|0,1-13|0,1-14|0,1-15|0,1-16|0,1-17|0,1-18|0,1-19|0,1-20|0,1-21|1,1-22|0,1-23|0,1-24|0,1-25|0,1-26|0,1-27|0,1-28|0,1-29|0,1-30|0,1-31|0";
    /// <summary>
    /// The 60 towers of world 1 as world-city-tower:value. Cities 8, 10, 21, 30 and 31 have no
    /// entry.
    /// </summary>
    private const string Towers60 = "1-1-1:250,1-1-2:250,1-2-1:250,1-2-2:250,1-3-1:250,1-3-2:250,1-4-1:250,1-4-2:250,1-5-1:250,1-6-1:250,1-6-2:250,1-7-1:250,1-7-2:250,1-7-3:250,1-7-4:250,1-9-1:250,1-9-2:250,1-9-3:250,1-9-4:250,1-11-1:250,1-11-2:250,1-12-1:250,1-12-2:250,1-13-1:250,1-13-2:250,1-13-3:250,1-13-4:250,1-14-1:250,1-14-2:250,1-14-3:250,1-15-1:250,1-15-2:250,1-15-3:250,1-16-1:250,1-16-2:250,1-17-1:250,1-17-2:250,1-18-1:250,1-19-1:250,1-20-1:250,1-20-2:250,1-20-3:250,1-22-1:250,1-22-2:250,1-22-3:250,1-22-4:250,1-23-1:250,1-23-2:250,1-24-1:250,1-24-2:250,1-25-1:250,1-25-2:250,1-26-1:250,1-26-2:250,1-27-1:250,1-27-2:250,1-28-1:250,1-28-2:250,1-29-1:250,1-29-2:250";

    /// <summary>The bootstrap component as the shipped loader scene sets it.</summary>
    private static LoaderScene ShippedBootstrap()
    {
        // Reads the scene file itself, so the values tested are those the game ships with. Single
        // throws if the scene has no LoaderScene root or more than one.
        var (_, _, roots) = SceneCatalog.Read(Path.Combine(SceneCatalog.SceneDir, "00-Loader.json"));
        var asset = roots.Single(r => r.name == "LoaderScene");
        return EngineObject.Instantiate(asset).GetComponent<LoaderScene>()!;
    }

    private static LoaderScene SmallBootstrap(int worlds = 2)
    {
        var b = new GameObject("boot").AddComponent<LoaderScene>();
        b.Worlds = worlds;
        b.LevelsxWorld = 3;
        // One string per world, one tower count per city: "2,1,0" gives world 2 the towers 2-1-1,
        // 2-1-2 and 2-2-1. The first string does not shape world 1 in the reset test, which
        // expects the full Towers60 list there.
        b.TowerxLevel = new[] { "1,0,2", "2,1,0" };
        b.Units = new[] { "MilitiaUnit", "LightArcher", "Lancer" };
        b.StartUnits = new[] { "MilitiaUnit", "LightArcher" };
        b.OtherUpgradables = new[] { "Gate", "Bank" };
        b.SpecialOffers = new[] { "7", "8" };
        b.TutorialMaxIndex = 3;
        return b;
    }

    [Fact]
    public void FreshDeviceGetsTheNewGameSchema()
    {
        using var game = new TestGame();
        var boot = ShippedBootstrap();
        boot.StartGameData();
        // Compares the start of the list: world 1 in full, then the first city of world 2, whose
        // state shows that the second world begins closed.
        Assert.StartsWith(Levels31 + ",2-1|0", SaveManager.GetString("Levels", ""));
        Assert.StartsWith(Towers60 + ",2-1-1:250", SaveManager.GetString("Towers", ""));
        // World 1 is open with 1-1 as its city; the six others carry 0 and no city.
        Assert.Equal("1|1-1,2|0,3|0,4|0,5|0,6|0,7|0", SaveManager.GetString("Worlds", ""));
        Assert.Equal("1-1", SaveManager.GetString("Missions1", ""));
        Assert.Equal("1", SaveManager.GetString("MilitiaUnitCard", ""));
        Assert.Equal("1", SaveManager.GetString("BoosterBronze", ""));
        Assert.Equal(1, SaveManager.GetInt("InfiniteLevel", 0));
        Assert.Equal(string.Join(",", Enumerable.Range(1, boot.TutorialMaxIndex)), SaveManager.GetString("Tutorials", ""));
        Assert.Equal("0|0|0|0", SaveManager.GetString("EventTutorialState", ""));
        Assert.Equal(500000, SaveManager.GetInt("EventBoss1HealthInit", 0));
        Assert.Equal(31, SaveManager.GetInt("LevelsMax", 0));
        // The flag is written for the units that are not start units as well, as "0", so a unit
        // added to the roster needs no special case here.
        foreach (var u in boot.Units)
            Assert.Equal(boot.StartUnits.Contains(u) ? "1" : "0", SaveManager.GetString(u + "Enable", ""));
        Assert.Equal(string.Join(",", boot.Units), SaveManager.GetString("Units", ""));
        Assert.EndsWith(",City7-31", SaveManager.GetString("UpgradablesObjects", ""));
        // Of the attack slots, 4 to 6 are locked at first; the defence slots are locked from the
        // first to the sixth.
        for (int i = 4; i <= 6; i++) Assert.Equal("Blocked", SaveManager.GetString("SUSlot" + i, ""));
        for (int i = 1; i <= 6; i++) Assert.Equal("Blocked", SaveManager.GetString("SUDSlot" + i, ""));
    }

    [Fact]
    public void SecondStartChangesOnlyTheAlwaysWrittenKeysAndKeepsBoughtSlotsAndTheDefenceDeck()
    {
        using var game = new TestGame();
        var boot = SmallBootstrap();
        boot.StartGameData();
        // play: a sixth slot bought, a defence deck filled, a slot emptied, progress made
        SaveManager.SetString("SUSlot6", "Unblocked");
        // An empty string is an unlocked slot without a unit, which differs from "Blocked". A
        // second start must not lock it again.
        SaveManager.SetString("SUSlot4", "");
        SaveManager.SetString("SUDSlot1", "Lancer");
        SaveManager.SetString("SUDSlot2", "Unblocked");
        SaveManager.SetString("Worlds", "1|1-2,2|0");
        SaveManager.SetInt("LevelOpen", 3);
        // Taken after the player's changes and not after the first start, so equality proves that
        // the second start left both the schema and the progress alone.
        var before = Snapshot();
        boot.StartGameData();
        Assert.Equal(before, Snapshot());
        Assert.Equal("Unblocked", SaveManager.GetString("SUSlot6", ""));
        Assert.Equal("Lancer", SaveManager.GetString("SUDSlot1", ""));
        Assert.Equal("", SaveManager.GetString("SUSlot4", ""));
    }

    /// <summary>
    /// Joins the watched keys into one string. The defaults "?" and -1 make a missing key look
    /// different from an empty or zero one. LevelOpen is not among them, so a change to it would
    /// pass unnoticed.
    /// </summary>
    private static string Snapshot()
    {
        var keys = new[] { "Worlds", "Levels", "Towers", "Missions1", "SUSlot1", "SUSlot4", "SUSlot6", "SUDSlot1", "SUDSlot2", "SUDSlot3", "LancerEnable", "Tutorials", "SpecialOffers", "BoosterBronze" };
        return string.Join(";", keys.Select(k => k + "=" + SaveManager.GetString(k, "?"))) + ";" + SaveManager.GetInt("InfiniteLevel", -1);
    }

    [Fact]
    public void VersionResetCutsAnOlderSaveBackToWorldOne()
    {
        using var game = new TestGame();
        var boot = SmallBootstrap();
        // This save has progress but no StartNewVersionCV mark, which is what an older save looks
        // like to the bootstrap; the mark reads 1 afterwards.
        SaveManager.SetString("Worlds", "1|1-3,2|2-2");
        SaveManager.SetString("Levels", "1-1|2,1-3|3,2-1|2,2-2|1,2-3|0"); // an older layout without city 1-2
        SaveManager.SetString("SUSlot1", "Lancer");
        SaveManager.SetString("SUSlot4", "Lancer");
        boot.StartGameData();
        Assert.Equal("1|1-3,2|2-1", SaveManager.GetString("Worlds", "")); // world 1 finished: world 2 opens again
        // In world 1, 1-3 drops from 3 to 2, and the absent 1-2 is appended after the entries
        // already there, so the list is not sorted. World 2 goes back to its opening state, with
        // 2-1 at 1 and the rest at 0.
        Assert.Equal("1-1|2,1-3|2,1-2|0,2-1|1,2-2|0,2-3|0", SaveManager.GetString("Levels", ""));
        Assert.Equal(Towers60 + ",2-1-1:250,2-1-2:250,2-2-1:250", SaveManager.GetString("Towers", ""));
        // The deck is reset too: the first slot gets the first start unit and the fourth is
        // emptied, not locked.
        Assert.Equal("MilitiaUnit", SaveManager.GetString("SUSlot1", ""));
        Assert.Equal("", SaveManager.GetString("SUSlot4", ""));
        Assert.EndsWith("2-1", SaveManager.GetString("Missions1", ""));
        Assert.Equal(1, SaveManager.GetInt("StartNewVersionCV", 0));
    }

    [Fact]
    public void NewVersionClearsNotificationsOnceAndBrokenOffersAreRebuilt()
    {
        using var game = new TestGame();
        var notes = new GameObject("notes").AddComponent<NotificationControl>();
        var boot = SmallBootstrap();
        SaveManager.SetString("NotificationBank", "2026-01-01 10:00:00");
        // The second offer lacks its "|state" part. One malformed entry has the whole list
        // rebuilt, so offer 7 loses its 1 as well.
        SaveManager.SetString("SpecialOffers", "7|1,8");
        boot.StartGameData();
        // The default "x" tells a cleared key from a missing one: the key must still exist and
        // hold an empty string.
        Assert.Equal("", SaveManager.GetString("NotificationBank", "x"));
        Assert.Equal(LoaderScene.ApplicationVersion, SaveManager.GetString("LastVersion", ""));
        Assert.Equal("7|0,8|0", SaveManager.GetString("SpecialOffers", ""));
        // LastVersion now equals the running version, so a notification saved from here on has to
        // survive the next start.
        SaveManager.SetString("NotificationBank", "kept");
        boot.StartGameData();
        Assert.Equal("kept", SaveManager.GetString("NotificationBank", ""));
    }

    [Fact]
    public void RestoreOnANewDeviceIsNotUndoneByTheVersionReset()
    {
        using var game = new TestGame();
        var cloud = new LocalCloudSave(Path.Combine(game.Dir, "cloud"), LocalProfile.Anonymous);
        CloudSave.Service = cloud;
        cloud.Load();
        // The same Worlds value as in the version reset test, where it is cut to 2|2-1. Here it
        // must come through unchanged, 2-2 included.
        cloud.SetString("Worlds", "1|1-3,2|2-2");
        cloud.SetString("Levels", "1-1|2,1-2|2,1-3|2,2-1|2,2-2|3,2-3|0");
        cloud.SetInt("LevelOpen", 5);
        var store = new GameObject("store").AddComponent<SaveManager>();
        Assert.True(store.NoDataOnDevice);
        // The restore runs before the bootstrap. With the order turned round, StartGameData would
        // find an empty device and write a new game first.
        store.SetFromCloud(false);
        SmallBootstrap().StartGameData();
        Assert.Equal("1|1-3,2|2-2", SaveManager.GetString("Worlds", ""));
        Assert.Equal("1-1|2,1-2|2,1-3|2,2-1|2,2-2|3,2-3|0", SaveManager.GetString("Levels", ""));
        Assert.Equal(5, SaveManager.GetInt("LevelOpen", 0));
    }
}
