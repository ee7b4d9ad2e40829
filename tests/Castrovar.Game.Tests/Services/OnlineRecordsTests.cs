/*
 * Runs the client's attack, revenge and repair methods against a LocalOnlineDatabase in a
 * temporary folder. Each call changes the client's own state at once and writes below users/<id>/,
 * and Tree reads the result back from tree.json. Completions arrive later, when the world is
 * stepped, so a test that needs them runs the world first. The database service is static: the
 * constructor sets it and Dispose swaps it for one without a folder before deleting the files.
 */
using System.Text.Json.Nodes;
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Services;

/// <summary>The attack mode's writes, read back from the local database's tree.json.</summary>
public sealed class OnlineRecordsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "castrovar-online-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly Action<LogLevel, string> _sink;

    public OnlineRecordsTests()
    {
        HubFixture.Reset();
        OnlineDatabase.Service = new LocalOnlineDatabase(_dir);
        _sink = (l, m) => _log.Add((l, m));
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        OnlineDatabase.Service = new LocalOnlineDatabase(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the file again on each call, so it shows the latest write. The result is null when
    /// there is no file yet or when a step of the path is missing.
    /// </summary>
    private JsonNode? Tree(string path)
    {
        var file = Path.Combine(_dir, "tree.json");
        if (!File.Exists(file)) return null;
        JsonNode? node = JsonNode.Parse(File.ReadAllText(file));
        foreach (var p in path.Split('/')) node = node?[p];
        return node;
    }

    /// <summary>
    /// The id decides which users/&lt;id&gt; branch the revenge and repair calls write to; the
    /// rival's branch comes from activeMatchID instead.
    /// </summary>
    private static DataBaseManager Client(string id = "me")
    {
        var db = HubFixture.Online(true);
        db.idUser = id;
        db.playerName = "Me";
        return db;
    }

    [Fact]
    public void An_attack_won_writes_the_attack_record_in_its_key_order()
    {
        // All values must be saved before AttackedSuccess, which builds the record from the store
        // at the time of the call.
        var db = Client();
        SaveManager.SetInt("StarFree", 5000);
        SaveManager.SetInt("Cost", 1200);
        SaveManager.SetInt("GemFree", 80);
        SaveManager.SetInt("GemCost", 30);
        SaveManager.SetInt("Gateupgrade", 3);
        SaveManager.SetInt("UnlockGatecastelUpgrade", 1);
        SaveManager.SetInt("Archersupgrade", 2);
        SaveManager.SetInt("UnlockArcherscastelUpgrade", 1);
        SaveManager.SetInt("Barraksupgrade", 1);
        SaveManager.SetInt("UnlockBarrakscastelUpgrade", 2); // only 1 counts as unlocked
        SaveManager.SetString("SUDSlot1", "Lancer");
        SaveManager.SetInt("Lancerupgrade", 4);
        SaveManager.SetString("SUDSlot2", "Unblocked");
        SaveManager.SetString("SUDSlot3", "");
        SaveManager.SetString("SUDSlot4", "Blocked");
        // The card puts Lancer in family 2 with upgrade level 4, which is where the record's
        // avatar_level of 4 comes from.
        SaveManager.SetString("Cards", "1-Lancer-2");
        db.matches["rival"] = new DataBaseManager.User();
        db.activeMatchID = "rival";

        db.AttackedSuccess(700);

        // The beaten rival leaves the local matches at once, with no world step needed.
        Assert.False(db.matches.ContainsKey("rival"));
        Assert.Equal(true, (bool?)Tree("users/rival/state/attacked"));
        // The whole text is compared, so a renamed, moved or added key fails the test. Slots 5 and
        // 6 were never saved and come out as "Blocked", and just a real unit name gets a level
        // above 0. The barracks keep level 1 but stay disabled, because their unlock value is 2.
        Assert.Equal(
            "{\"attacker_defense_units\":[{\"slot\":1,\"name\":\"Lancer\",\"level\":4},{\"slot\":2,\"name\":\"Unblocked\",\"level\":0}," +
            "{\"slot\":3,\"name\":\"\",\"level\":0},{\"slot\":4,\"name\":\"Blocked\",\"level\":0},{\"slot\":5,\"name\":\"Blocked\",\"level\":0}," +
            "{\"slot\":6,\"name\":\"Blocked\",\"level\":0}]," +
            "\"castle\":{\"archers_wall\":{\"level\":2,\"type\":1,\"enable\":true},\"barracks\":{\"level\":1,\"type\":1,\"enable\":false}," +
            "\"catapult\":{\"level\":0,\"type\":1,\"enable\":false},\"gate\":{\"level\":3,\"type\":1,\"enable\":true}}," +
            "\"attacker_id\":\"me\",\"name\":\"Me\",\"avatar_level\":4,\"available\":true,\"resources_lost\":700,\"result_updated\":false," +
            "\"attacker_resources\":[{\"name\":\"Coins\",\"total\":5000,\"cost\":1200},{\"name\":\"Gems\",\"total\":80,\"cost\":30}]," +
            "\"revenge_intents\":0}",
            Tree("users/rival/attack")!.ToJsonString());
    }

    [Fact]
    public void Revenge_writes_count_attempts_and_close_it()
    {
        var db = Client();
        db.attacker.available = true;
        // Each failure raises the local count and writes the new total, so the second call stores
        // 2.
        db.RevengeFailed();
        Assert.Equal(1, (int?)Tree("users/me/attack/revenge_intents"));
        db.RevengeFailed();
        Assert.Equal(2, (int?)Tree("users/me/attack/revenge_intents"));
        // Success closes the revenge by clearing available and does not count as another attempt.
        db.RevengeSuccess();
        Assert.Equal(false, (bool?)Tree("users/me/attack/available"));
        Assert.Equal(2, (int?)Tree("users/me/attack/revenge_intents")); // an update keeps the other children
        Assert.Equal((2, false), (db.attacker.revenge_intents, db.attacker.available));
    }

    [Fact]
    public void The_repair_lowers_the_destroyed_flag_at_once_and_again_when_the_write_completes()
    {
        var db = Client();
        db.castleDestroy = true;
        db.RepairCastle();
        Assert.False(db.castleDestroy);
        // The write reaches the file inside the call; just its completion has to wait for the
        // world.
        Assert.Equal(false, (bool?)Tree("users/me/state/attacked"));
        db.castleDestroy = true; // raised again before the completion arrives
        // Stepping the world delivers the completion, which lowers the flag a second time and so
        // overrides a value set in between.
        World.Current.Run(2);
        Assert.False(db.castleDestroy);
        Assert.Contains(_log, l => l.Text == "Update Destroyed Value");
        Assert.Contains(_log, l => l.Text == "Inicio Get de Usuarios");
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("a/b")]
    [InlineData("bad\nid")]
    [InlineData("bad\u0001")]
    public void A_write_for_an_unusable_id_is_refused_and_the_local_change_stays(string id)
    {
        // The id becomes one step of the path users/<id>/..., so an id with a slash would lead to
        // a different place in the tree. The same bad id is used for the player and for the match,
        // so all three kinds of write meet it.
        var db = Client(id);
        db.castleDestroy = true;
        db.RevengeFailed();
        db.RepairCastle();
        db.matches[id] = new DataBaseManager.User();
        db.activeMatchID = id;
        db.AttackedSuccess(10);
        // No file at all means that not even part of a refused write reached the disk.
        Assert.False(File.Exists(Path.Combine(_dir, "tree.json")));
        Assert.Equal(1, db.attacker.revenge_intents);
        Assert.False(db.castleDestroy);
        Assert.Empty(db.matches);
        // One error each for the failed revenge, the repair and the attack; the local changes
        // checked above went through despite them.
        Assert.Equal(3, _log.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Online write skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_write_is_only_logged()
    {
        OnlineDatabase.Service = new LocalOnlineDatabase(null); // no folder: every write faults
        var db = Client();
        db.RevengeFailed();
        // The fault shows up just when the completion runs, so the world has to be stepped before
        // the log is read.
        World.Current.Run(2);
        Assert.Equal(1, db.attacker.revenge_intents);
        Assert.Contains(_log, l => l.Text == "Faulted..");
        // The completion's usual line appears even though the write faulted, so that line alone is
        // no proof of success.
        Assert.Contains(_log, l => l.Text == "Update Attacked Value");
    }

    [Fact]
    public void The_test_castle_is_the_only_match_and_the_attacker()
    {
        var db = Client();
        db.castleDestroy = true;
        SaveManager.SetInt("Gateupgrade", 2);
        SaveManager.SetInt("UnlockGatecastelUpgrade", 1);
        SaveManager.SetString("SUDSlot1", "Golem");
        // An older match, there to show that CreateTestCastle replaces the list and does not add
        // to it.
        db.matches["old"] = new DataBaseManager.User();
        db.CreateTestCastle();
        var user = Assert.Single(db.matches).Value;
        Assert.Equal("test", db.matches.Keys.Single());
        Assert.Equal(("Temp", 10, true, false), (user.name, user.avatar_level, user.state!.attacked, user.state.attack_enable));
        // The barracks and catapult levels are set by the method itself, while the gate's 2 comes
        // from the saved upgrade.
        Assert.Equal((10, 20, 2), (user.castle!.barracks!.level, user.castle.catapult!.level, user.castle.gate!.level));
        // One shared object: a change to the client's attacker also shows in the match's attack.
        Assert.Same(db.attacker, user.attack);
        Assert.Equal(("temp_1", "Temp_1", 100, true, true), (db.attacker.attacker_id, db.attacker.name, db.attacker.resources_lost, db.attacker.available, db.attacker.result_updated));
        Assert.Equal("Golem", db.attacker.attacker_defense_units[0].name);
        Assert.Equal(6, user.defense_units.Length);
    }
}
