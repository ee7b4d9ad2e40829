using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Castrovar.Game.Tests.Core;

/// <summary>
/// The cloud copy as the only thing left of a save: a game played on the shipped scenes, then started on an empty
/// folder that holds its cloud copy alone, must be the same game, row for row.
/// </summary>
public class CloudRestoreTests
{
    /// <summary>Keys the played save must hold: each takes away something paid for or earned when it is lost.</summary>
    private static readonly string[] s_touched =
    {
        "StarFree", "GemFree", "Cost", "GemCost", "InfiniteLevel", "LevelOpen", "Tutorials",
        "UnlockGatecastelUpgrade", "UnlockArcherscastelUpgrade", "UnlockBarrakscastelUpgrade", "UnlockCatapultcastelUpgrade",
        "Hero_Unlock_1", "Hero1", "TreeArcherupgrade", "LastDateTimeUpgradeGate", "LastDateTimeUpgradeGateLastID",
        "LastDateTimeUpgradeLancer", "LancerCard", "SUSlot4", "BoosterBronze", "BoosterSilver", "Missions2", "Worlds",
    };

    /// <summary>Times of the last check, which every run writes afresh with the device's time.</summary>
    private static readonly string[] s_stampedByEveryRun = { "LastDateString", "BankDropDate", "LastDateTutorialString" };

    /// <summary>
    /// Rows a run may add on its own: the gem bank's unlock is decided by a check that runs before the bank's first
    /// income is known, so one run of the same save may open it and another not yet.
    /// </summary>
    private static readonly string[] s_addedByARun = { SecurePrefs.GenerateMD5(GemBank.UnlockedKey) };

    [Fact]
    public void TheCastlesFirstCloudSaveListsTheVariablesInOrdinalOrderOfTheirNames()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        // names that an ordinal order and a culture's order put differently
        foreach (var name in new[] { "zeta", "Zeta", "_under", "alpha", "Alpha2", "10", "9" }) CloudSave.Service.SetString(name, "x");
        CloudSave.Service.RequestSave();
        // the castle's frames write the copy once its save falls due (a second of the clock after the last)
        var file = Path.Combine(game.Dir, "cloud", "cloud.json");
        for (var until = DateTime.UtcNow.AddSeconds(10); !File.Exists(file) && DateTime.UtcNow < until;)
        {
            game.World.Step(1f / 60f);
            Thread.Sleep(5);
        }
        var names = JsonNode.Parse(File.ReadAllText(file))!["variables"]!.AsObject().Select(p => p.Key).ToList();
        Assert.Contains("zeta", names);
        Assert.Contains("StarFree", names);
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        game.Quit();
    }

    [Fact]
    public void ASaveThatComesDueInAFramesCheckIsWrittenAndOneAskedWhileItIsWrittenComesAfterIt()
    {
        using var game = new TestGame();
        var folder = Path.Combine(game.Dir, "cloud");
        var cloud = new LocalCloudSave(folder, new LocalProfile { PlayerId = "p1", PlayerName = "P" });
        LocalCloudSave.MinSaveInterval = 1f; // the saves spaced from the load, as in the game
        cloud.Load();
        var file = Path.Combine(folder, "cloud.json");
        int Stored() => (int)JsonNode.Parse(File.ReadAllText(file))!["variables"]!["StarFree"]!;
        using var log = Log.Capture();

        cloud.SetInt("StarFree", 1);
        cloud.RequestSave(); // not due yet: left to the frames' checks
        Assert.False(File.Exists(file));
        LocalCloudSave.MinSaveInterval = 0f;
        for (var until = DateTime.UtcNow.AddSeconds(10); !File.Exists(file) && DateTime.UtcNow < until;)
        {
            cloud.RequestSaveIfDue(); // the frame's check: the copy is written beside it
            Thread.Sleep(1);
        }
        Assert.Equal(1, Stored());

        for (int i = 2; i <= 20; i++)
        {
            cloud.SetInt("StarFree", i);
            LocalCloudSave.MinSaveInterval = 1f;
            cloud.RequestSave(); // asked for, not due
            LocalCloudSave.MinSaveInterval = 0f;
            if (i % 2 == 0) cloud.RequestSaveIfDue(); // a frame's check: written on a worker
            else cloud.RequestSave();                 // asked for again while that write may still run: after it
        }
        cloud.Flush();
        Assert.Equal(20, Stored());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error); // no two writes of the copy at once
    }

    [Fact]
    public void AGameRestoredOnAnEmptyFolderFromItsCloudCopyAloneHoldsEveryRowOfThePlayedOne()
    {
        using var played = new TestGame();
        played.Launch();
        // Preset before the mirror starts, as a script's "save" is: it must reach the cloud copy all the same.
        SaveManager.SetInt(Wallet.GoldEarned, 5000);
        SaveManager.SetInt(Wallet.GemsEarned, 600);
        SaveManager.SetInt("InfiniteLevel", 30);
        SaveManager.SetInt("LevelOpen", 4);
        played.RunToHomeCastle();
        Play(played);
        played.Quit();
        var before = Rows(played.Dir);
        foreach (var key in s_touched) Assert.True(before.ContainsKey(RowName(key)), key + " was not written by the play");
        Assert.Equal("0", Plain(before, "BoosterBronze")); // the new player's booster was opened

        using var fresh = new TestGame { NewPlayerTutorial = true }; // nothing but the restore writes "Tutorials"
        Directory.CreateDirectory(Path.Combine(fresh.Dir, "cloud"));
        File.Copy(Path.Combine(played.Dir, "cloud", "cloud.json"), Path.Combine(fresh.Dir, "cloud", "cloud.json"));
        fresh.Launch();
        fresh.RunToHomeCastle();
        fresh.World.RunSeconds(16f); // the same rounds of checks on the restored game
        Assert.Equal(5000 - SaveManager.GetInt("Cost", 0), Wallet.Balance(Currency.Gold));
        fresh.Quit();
        var after = Rows(fresh.Dir);

        var deviceRows = CloudVariables.DeviceOnly.SelectMany(k => new[] { k, SecurePrefs.GenerateMD5(k) }).Concat(s_stampedByEveryRun).ToHashSet();
        var differences = before.Keys.Union(after.Keys).Where(k => !deviceRows.Contains(k))
            .Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k) && !(!before.ContainsKey(k) && s_addedByARun.Contains(k)))
            .Select(k => $"{Named(k)}: played {before.GetValueOrDefault(k) ?? "-"}, restored {after.GetValueOrDefault(k) ?? "-"}")
            .ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    /// <summary>Spends and earns through the game's own operations, with one upgrade finished and two left running.</summary>
    private static void Play(TestGame game)
    {
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        CampaignProgress.UpdateLevel("1-1", 2); // a city held: the gem bank opens on a later check
        foreach (var part in new[] { "Gate", "Archers", "Barraks", "Catapult" })
        {
            var unlock = new GameObject("Unlock" + part).AddComponent<UnlockBtn>();
            unlock.name = part;
            unlock.CheckUnlock(false);
        }
        var tile = new GameObject("hero tile").AddComponent<Choose_Hero>();
        tile.index = 1;
        tile.wasChoose = true;
        var heroButton = new GameObject("hero button").AddComponent<Click_Choose_hero>();
        heroButton.Change(); // unlocks for the gems
        heroButton.Change(); // selects

        Upgrade("TreeArcher", 1, 100, card: false);
        Assert.True(Select_Upgrade_Confirm_Extra.FinishNow("TreeArcher", 1, UpgradeTimers.InstantPrice(100)), "the tree node is finished at once");
        SaveManager.SetString("LancerCard", "3");
        Upgrade("Lancer", 1, 150, card: true);
        Upgrade("Gate", 1, 200, card: false);

        int price = hub.SetSlotValue("SUSlot");
        hub.OpenBuySlot("SUSlot", price);
        hub.BuySlot(hub.buySlotPanel, "SUSlot");
        hub.OpenBooster(1, null);
        IAPManager.AddBoosters(IAPManager.Silver, 2);
        Menu_Manager.CheckTriggersMissions("Gate", 10);
        game.World.RunSeconds(16f); // three rounds of the 5 s checks on what was bought
    }

    private static void Upgrade(string id, int level, int cost, bool card)
    {
        var b = new GameObject("confirm " + id).AddComponent<Select_Upgrade_Confirm_Extra>();
        b.typeID = id;
        b.card = card;
        b.UpgradeDescription(cost, level, id, 0);
        b.TruelyUpgrade();
    }

    private static string RowName(string key) => IsInteger(key) ? SecurePrefs.GenerateMD5(key) : key;

    private static readonly HashSet<string> s_integers = new()
    {
        "StarFree", "GemFree", "Cost", "GemCost", "InfiniteLevel", "LevelOpen", "UnlockGatecastelUpgrade",
        "UnlockArcherscastelUpgrade", "UnlockBarrakscastelUpgrade", "UnlockCatapultcastelUpgrade", "Hero_Unlock_1", "Hero1",
        "TreeArcherupgrade",
    };

    private static bool IsInteger(string key) => s_integers.Contains(key);

    private static string? Plain(Dictionary<string, string> rows, string key) => rows.TryGetValue(RowName(key), out var v) ? v[(v.IndexOf('|') + 1)..] : null;

    private static string Named(string row) => s_touched.FirstOrDefault(k => SecurePrefs.GenerateMD5(k) == row) ?? row;

    /// <summary>
    /// Every row of the folder's store as "type|value", integers decrypted with the folder's own password; a plain
    /// integer (a restored one the game has not read yet) stands under the hashed name it moves to on its first read.
    /// </summary>
    internal static Dictionary<string, string> Rows(string dir)
    {
        var password = GameSettings.ReadPassword(dir).Password!;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dir, "prefs.db"), Pooling = false, Mode = SqliteOpenMode.ReadOnly,
        }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        var rows = new Dictionary<string, string>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0), type = r.GetString(1), value = r.GetString(2);
            if (Prefs.IsHashedName(key) && new DESEncryption().TryDecryptQuiet(value, password, out var plain)) rows[key] = "int|" + plain;
            else if (type == "int") rows[SecurePrefs.GenerateMD5(key)] = "int|" + value;
            else rows[key] = type + "|" + value;
        }
        return rows;
    }
}
