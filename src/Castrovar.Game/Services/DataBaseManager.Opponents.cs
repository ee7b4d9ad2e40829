using System.Text.Json;

namespace Castrovar.Game;

// The shipped computer opponents, as far as an attack on one of them needs them.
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

    /// <summary>Reads the shipped list of computer opponents; an empty list when the file is missing or unreadable.</summary>
    public static UserNHList ReadUsersNH(string fileName = UsersNHFile)
    {
        var path = Path.Combine(Resources.DataRoot, fileName);
        if (!File.Exists(path))
        {
            Log.Error("Cannot find file! " + path);
            return new UserNHList();
        }
        try
        {
            var options = new JsonSerializerOptions { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            return JsonSerializer.Deserialize<UserNHList>(File.ReadAllText(path), options) ?? new UserNHList();
        }
        catch (Exception ex)
        {
            Log.Error("Unreadable computer opponents: " + ex.Message);
            return new UserNHList();
        }
    }

    /// <summary>A computer opponent as an online user: its castle, defence deck and resources.</summary>
    public static User AsUser(UserNH nh) => new()
    {
        castle = nh.castle,
        defense_units = nh.defense_units,
        resources = nh.attacker_resources,
    };
}
