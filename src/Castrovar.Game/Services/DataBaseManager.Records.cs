using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castrovar.Game;

// The online user and attack records, and the four writes of the attack mode: an attack won, a revenge won, a
// revenge attempt lost, the castle repaired. The client writes the records and never reads them back; a write
// changes the local state first and keeps it whatever the database answers.
public partial class DataBaseManager
{
    /// <summary>A player in the database, at "users/" + id.</summary>
    [Serializable]
    public class User
    {
        public Card[] defense_units = Array.Empty<Card>();
        public Attack? attack;
        public Resource[] resources = Array.Empty<Resource>();
        public Castle? castle;
        public State? state;
        public int avatar_level;
        public string name = "";
        public string mail = "";
    }

    /// <summary>An attack suffered, as its victim's record holds it (the attacker writes it).</summary>
    [Serializable]
    public class Attack
    {
        public Card[] attacker_defense_units = Array.Empty<Card>();
        public Castle? castle;
        public string attacker_id = "";
        public string name = "";
        public int avatar_level;
        public bool available;
        public int resources_lost;
        public bool result_updated;
        public Resource[] attacker_resources = Array.Empty<Resource>();
        public int revenge_intents;
    }

    /// <summary>Presence and attack state, at "users/" + id + "/state".</summary>
    [Serializable]
    public class State
    {
        public bool attack_enable;
        public bool online;
        public bool attacked;
        public string last_connection_frametime = "";
    }

    [Serializable]
    public class Castle
    {
        public CastleModule? archers_wall, barracks, catapult, gate;
    }

    [Serializable]
    public class CastleModule
    {
        public int level;
        public int type;
        public bool enable;
    }

    [Serializable]
    public class Card
    {
        public int slot;
        public string name = "";
        public int level;
    }

    [Serializable]
    public class Resource
    {
        public string name = "";
        public int total;
        public int cost;
    }

    /// <summary>The records' JSON: fields in declaration order, keys as the field names.</summary>
    public static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, RecordJson);

    /// <summary>
    /// A database id that can stand in a path: not empty, no "/" and no control characters. An id that is not
    /// would write another node than the player's ("users//attack" names a record "attack").
    /// </summary>
    public static bool IsSafeId(string? id) =>
        !string.IsNullOrEmpty(id) && !id.Any(c => c == '/' || char.IsControl(c)) && id.Trim() == id && id != "." && id != "..";

    public void AttackedSuccess(int resourcesLost)
    {
        var target = activeMatchID ?? "";
        matches.Remove(target);
        if (!WritableId(target, "the attacked castle")) return;
        Update("users/" + target + "/state", new() { ["attacked"] = true }, "Update Attacked Value");
        var record = new Attack
        {
            attacker_defense_units = OwnDefenceDeck(),
            castle = OwnCastle(),
            attacker_id = idUser,
            name = playerName,
            avatar_level = GetAvatarLevel(),
            available = true,
            resources_lost = resourcesLost,
            result_updated = false,
            attacker_resources = OwnResources(),
            revenge_intents = 0,
        };
        SetRaw("users/" + target + "/attack", ToJson(record), "Update Attacker Value");
    }

    public void RevengeSuccess()
    {
        attacker.available = false;
        if (!WritableId(idUser, "the player")) return;
        Update("users/" + idUser + "/attack", new() { ["available"] = false }, "Update Attacked Value");
    }

    public void RevengeFailed()
    {
        attacker.revenge_intents++;
        if (!WritableId(idUser, "the player")) return;
        Update("users/" + idUser + "/attack", new() { ["revenge_intents"] = attacker.revenge_intents }, "Update Attacked Value");
    }

    public void RepairCastle()
    {
        castleDestroy = false;
        if (WritableId(idUser, "the player"))
            Update("users/" + idUser + "/state", new() { ["attacked"] = false }, "Update Destroyed Value", () =>
            {
                castleDestroy = false;
                GetUsers();
            });
        Manager.ModeOf<WaveSpawnManagerInfinite>()?.StartDeriva();
    }

    /// <summary>A test opponent and a test attacker built from the player's own castle, deck and wallet.</summary>
    public void CreateTestCastle()
    {
        var deck = OwnDefenceDeck();
        var resources = OwnResources();
        var castle = new Castle
        {
            archers_wall = Module("Archersupgrade", "UnlockArcherscastelUpgrade"),
            barracks = new CastleModule { level = 10, type = 1, enable = true },
            catapult = new CastleModule { level = 20, type = 1, enable = true },
            gate = Module("Gateupgrade", "UnlockGatecastelUpgrade"),
        };
        attacker.attacker_defense_units = deck;
        attacker.castle = castle;
        attacker.attacker_resources = resources;
        attacker.attacker_id = "temp_1";
        attacker.name = "Temp_1";
        attacker.available = true;
        attacker.resources_lost = 100;
        attacker.result_updated = true;
        attacker.avatar_level = 10;
        attacker.revenge_intents = 0;
        var user = new User
        {
            defense_units = deck,
            attack = attacker,
            resources = resources,
            castle = castle,
            state = new State
            {
                attack_enable = false, online = true, attacked = castleDestroy,
                last_connection_frametime = GameClock.Now.ToString(CultureInfo.CurrentCulture),
            },
            avatar_level = 10,
            name = "Temp",
        };
        matches = new Dictionary<string, User> { ["test"] = user };
    }

    public void GetUsers() => Log.Info("Inicio Get de Usuarios");

    // ---- the player's own record parts ----

    private static CastleModule Module(string levelKey, string unlockKey) =>
        new() { level = SaveManager.GetInt(levelKey, 0), type = 1, enable = SaveManager.GetInt(unlockKey, 0) == 1 };

    private static Castle OwnCastle() => new()
    {
        archers_wall = Module("Archersupgrade", "UnlockArcherscastelUpgrade"),
        barracks = Module("Barraksupgrade", "UnlockBarrakscastelUpgrade"),
        catapult = Module("Catapultupgrade", "UnlockCatapultcastelUpgrade"),
        gate = Module("Gateupgrade", "UnlockGatecastelUpgrade"),
    };

    /// <summary>The six defence slots as stored ("Blocked", "Unblocked", empty or a unit id) with the unit's level.</summary>
    private static Card[] OwnDefenceDeck()
    {
        var cards = new Card[6];
        for (int i = 1; i <= 6; i++)
        {
            var name = SaveManager.GetString("SUDSlot" + i, "Blocked");
            cards[i - 1] = new Card { slot = i, name = name, level = SaveManager.GetInt(name + "upgrade", 0) };
        }
        return cards;
    }

    private static Resource[] OwnResources() => new[]
    {
        new Resource { name = "Coins", total = SaveManager.GetInt("StarFree", 0), cost = SaveManager.GetInt("Cost", 0) },
        new Resource { name = "Gems", total = SaveManager.GetInt("GemFree", 0), cost = SaveManager.GetInt("GemCost", 0) },
    };

    // ---- the writes ----

    private static bool WritableId(string? id, string whose)
    {
        if (IsSafeId(id)) return true;
        Log.Error($"Online write skipped: the database id of {whose} is not usable (\"{Escape(id)}\")");
        return false;
    }

    private static string Escape(string? id) =>
        string.Concat((id ?? "").Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString()));

    private void Update(string path, Dictionary<string, JsonNode?> children, string trace, Action? after = null) =>
        Db.UpdateChildren(path, children, outcome => Completed(outcome, trace, after));

    private void SetRaw(string path, string json, string trace) =>
        Db.SetRawJson(path, json, outcome => Completed(outcome, trace, null));

    private void Completed(WriteOutcome outcome, string trace, Action? after)
    {
        if (outcome == WriteOutcome.Faulted) Log.Warning("Faulted..");
        else if (outcome == WriteOutcome.Cancelled) Log.Warning("Cancelled..");
        if (IsDestroyed) return;
        after?.Invoke();
        Log.Info(trace);
    }
}
