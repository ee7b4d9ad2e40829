using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Castrovar.Game;

// The computer opponents shipped in "users_non_humans.json", the choice of the nearest one, the step that makes it
// the attacker of the player's castle, the choice of the nearest database users and the player's avatar level.
public partial class DataBaseManager
{
    [Serializable]
    public class UserNH
    {
        public Card[] defense_units = Array.Empty<Card>();
        public Castle castle = new();
        public int level;
        public string name = "";
        public int avatar_level;
        public Resource[] attacker_resources = Array.Empty<Resource>();
    }

    [Serializable]
    public class UserNHList
    {
        public UserNH[] usersNH = Array.Empty<UserNH>();
    }

    public const string UsersNHFile = "users_non_humans.json";
    public const float OpponentPollPeriod = 0.5f;

    private static readonly JsonSerializerOptions s_readOptions =
        new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses a list of computer opponents; null when the text is not one.</summary>
    public static UserNHList? ParseUsersNH(string json)
    {
        try
        {
            var list = JsonSerializer.Deserialize<UserNHList>(json, s_readOptions);
            if (list is null) return null;
            list.usersNH = (list.usersNH ?? Array.Empty<UserNH>()).Where(u => u is not null).ToArray();
            return list;
        }
        catch (JsonException ex)
        {
            Log.Error("Unreadable computer opponents: " + ex.Message);
            return null;
        }
    }

    /// <summary>Reads the shipped list of computer opponents; an empty list when the file is missing or unreadable.</summary>
    public static UserNHList ReadUsersNH(string fileName = UsersNHFile)
    {
        var path = Path.Combine(Resources.DataRoot, fileName);
        if (!File.Exists(path))
        {
            Log.Error("Cannot find file!");
            return new UserNHList();
        }
        try { return ParseUsersNH(File.ReadAllText(path)) ?? new UserNHList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read " + fileName + ": " + ex.Message);
            return new UserNHList();
        }
    }

    /// <summary>A computer opponent as an online user: its castle, defence deck, resources, name and avatar level.</summary>
    public static User AsUser(UserNH nh) => new()
    {
        castle = nh.castle,
        defense_units = nh.defense_units,
        resources = nh.attacker_resources,
        name = nh.name,
        avatar_level = nh.avatar_level,
    };

    // ---- levels ----

    /// <summary>The player's level: gold spent plus ten times the gems spent.</summary>
    public static long PlayerLevel() => SaveManager.GetInt("Cost", 0) + 10L * SaveManager.GetInt("GemCost", 0);

    /// <summary>A level from the gold and gem entries of a resource list; null with fewer than two entries.</summary>
    public static long? LevelOf(Resource[]? resources)
    {
        if (resources is null || resources.Length < 2 || resources[0] is null || resources[1] is null) return null;
        return Math.Max(0, resources[0].cost) + 10L * Math.Max(0, resources[1].cost);
    }

    // ---- the computer attack ----

    /// <summary>Prepares the attacker record from the chosen computer opponent, loading the list first when needed.</summary>
    public void GetUserNotHuman()
    {
        Log.Info("Inicio Get de Usuarios no humanos 1");
        if (string.IsNullOrEmpty(fakeAttacker.name))
        {
            GetUsersNH();
            EndGetUsersNH();
            return;
        }
        Log.Info("Inicio Get de Usuarios no humanos 2");
        var nh = fakeAttacker;
        attacker = new Attack
        {
            available = true,
            result_updated = false,
            attacker_id = nh.name,
            name = nh.name,
            avatar_level = nh.avatar_level,
            attacker_resources = nh.attacker_resources,
            resources_lost = Wallet.Balance(Currency.Gold) / 2,
            revenge_intents = 0,
        };
        castleDestroy = true;
        attacker.castle = new Castle
        {
            archers_wall = Copy(nh.castle?.archers_wall),
            barracks = Copy(nh.castle?.barracks),
            catapult = Copy(nh.castle?.catapult),
            gate = Copy(nh.castle?.gate),
        };
        Log.Info("Inicio Get de Usuarios no humanos 3");
        attacker.attacker_defense_units = nh.defense_units ?? Array.Empty<Card>();
        TutorialManager.instance?.Search(false);
        SetAttackerEnd();
    }

    private static CastleModule? Copy(CastleModule? m) => m is null ? null : new CastleModule { level = m.level, type = m.type, enable = m.enable };

    /// <summary>Loads the computer opponents from the data folder (the desktop's read-only data) and chooses one.</summary>
    public void GetUsersNH() => LoadUserNH(UsersNHFile);

    public void LoadUserNH(string fileName)
    {
        Log.Info("LoadUserNH");
        var list = ReadUsersNH(fileName);
        if (GetNHUsersFixed(list) is { } chosen) fakeAttacker = chosen;
    }

    /// <summary>The routine form of the loading: reads the list, then prepares the attacker.</summary>
    public IEnumerator LoadUserNHOnAndroid(string fileName)
    {
        Log.Info("LoadUserNHOnAndroid");
        yield return null;
        var list = ReadUsersNH(fileName);
        foreach (var u in list.usersNH) Log.Info("nombre de falso usuario: " + u.name);
        if (GetNHUsersFixed(list) is not { } chosen) yield break;
        fakeAttacker = chosen;
        Log.Info("Fake Attacker Name: " + chosen.name);
        GetUserNotHuman();
    }

    /// <summary>
    /// The opponent nearest to the player's level; among equal distances the earliest. An opponent without its gold
    /// and gem entries is skipped; null when none is left.
    /// </summary>
    public static UserNH? GetNHUsersFixed(UserNHList? userNHList)
    {
        if (userNHList?.usersNH is not { } list) return null;
        long player = PlayerLevel();
        UserNH? best = null;
        long bestDistance = long.MaxValue;
        foreach (var u in list)
        {
            if (u is null || string.IsNullOrEmpty(u.name) || LevelOf(u.attacker_resources) is not { } level) continue;
            long distance = Math.Abs(level - player);
            if (distance < bestDistance) { best = u; bestDistance = distance; }
        }
        return best;
    }

    /// <summary>Waits for the chosen opponent, checking every 0.5 s.</summary>
    public void EndGetUsersNH()
    {
        bool chosen = !string.IsNullOrEmpty(fakeAttacker.name);
        Log.Info("EndGetUsersNH: " + (chosen ? "True" : "False"));
        if (chosen) GetUserNotHuman();
        else Invoke(nameof(EndGetUsersNH), OpponentPollPeriod);
    }

    /// <summary>At most five users of the table, the nearest to the player's level first (stable among ties).</summary>
    public static Dictionary<string, User> GetUsersFixed(Dictionary<string, User> usersTemp)
    {
        long player = PlayerLevel();
        var result = new Dictionary<string, User>();
        foreach (var (id, user) in usersTemp
                     .Select((kv, i) => (kv, i, d: Math.Abs((LevelOf(kv.Value?.resources) ?? 0) - player)))
                     .OrderBy(x => x.d).ThenBy(x => x.i).Take(5).Select(x => (x.kv.Key, x.kv.Value)))
            result[id] = user;
        return result;
    }

    /// <summary>
    /// The player's avatar level: the units' upgrade levels summed per card family of "Cards" (entries of image,
    /// unit id and family joined by "-"), each family counting at most <see cref="familyAvatarMax"/>. An entry with
    /// fewer than three fields or a family that is not a whole number adds nothing.
    /// </summary>
    public int GetAvatarLevel()
    {
        var families = new Dictionary<int, long>();
        foreach (var entry in SaveManager.GetString("Cards", "").Split(','))
        {
            var f = entry.Split('-');
            if (f.Length < 3 || !int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int family)) continue;
            families[family] = families.GetValueOrDefault(family) + Math.Max(0, SaveManager.GetInt(f[1] + "upgrade", 0));
        }
        long total = 0;
        foreach (var sum in families.Values) total += Math.Min(sum, Math.Max(0, familyAvatarMax));
        return (int)Math.Min(total, int.MaxValue);
    }
}
