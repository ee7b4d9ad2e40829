/*
 * Checks how the database manager picks and applies opponents when the computer plays the
 * attacker. Levels come from saved "Cost" and "GemCost", the nearest entry in a list wins, and
 * GetUserNotHuman copies it into the attacker record and marks the castle destroyed. Some tests
 * hand entries straight to the static pickers, while others let the client read the opponents file
 * under Resources.DataRoot and step the world until the EndGetUsersNH invoke has done its work.
 * The save store, log sinks and data root are static, so the constructor resets or hooks them and
 * Dispose puts them back.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Services;

public sealed class ComputerOpponentsTests : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly Action<LogLevel, string> _sink;
    /// <summary>
    /// Captured by the initialiser, before a test can redirect the static root, so Dispose can
    /// restore it.
    /// </summary>
    private readonly string _dataRoot = Resources.DataRoot;

    public ComputerOpponentsTests()
    {
        HubFixture.Reset();
        // Kept in a field because RemoveSink must get the same delegate; a second identical lambda
        // would not compare equal.
        _sink = (l, m) => _log.Add((l, m));
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Resources.DataRoot = _dataRoot;
    }

    /// <summary>
    /// Passing resources as 1 cuts the array to the coins entry alone, which makes an opponent
    /// whose level cannot be worked out.
    /// </summary>
    private static DataBaseManager.UserNH Nh(string name, int gold, int gems, int resources = 2) => new()
    {
        name = name,
        attacker_resources = new[] { new DataBaseManager.Resource { name = "Coins", cost = gold }, new DataBaseManager.Resource { name = "Gems", cost = gems } }
            .Take(resources).ToArray(),
    };

    [Fact]
    public void The_nearest_opponent_is_chosen_and_the_earliest_wins_a_tie()
    {
        // The level is 1000 + 10 * 10 = 1100, so each gem weighs as ten coins. "Low" and "High"
        // are both 100 away, and "Low" comes first in the list.
        SaveManager.SetInt("Cost", 1000);
        SaveManager.SetInt("GemCost", 10); // level 1100
        var list = new DataBaseManager.UserNHList { usersNH = new[] { Nh("Far", 5000, 0), Nh("Low", 1000, 0), Nh("High", 1200, 0), Nh("Short", 1100, 0, 1) } };
        Assert.Equal("Low", DataBaseManager.GetNHUsersFixed(list)!.name); // "Short" lacks its gem entry: skipped
        // Distance has no upper limit: a single entry is chosen however far its level lies from
        // 1100.
        Assert.Equal("Far", DataBaseManager.GetNHUsersFixed(new() { usersNH = new[] { Nh("Far", 5000, 900) } })!.name);
        Assert.Null(DataBaseManager.GetNHUsersFixed(new()));
    }

    [Fact]
    public void The_computer_attacker_loses_half_the_players_gold_and_destroys_the_castle()
    {
        var db = HubFixture.Online(true);
        SaveManager.SetInt("StarFree", 1301);
        SaveManager.SetInt("Cost", 1000);
        var nh = Nh("Rook", 10, 1);
        nh.avatar_level = 4;
        nh.castle = new() { gate = new() { level = 3, type = 1, enable = true } };
        nh.defense_units = new[] { new DataBaseManager.Card { slot = 1, name = "Golem", level = 2 } };
        // With an attacker already set, GetUserNotHuman applies it within the call, so no world
        // time is run before the asserts.
        db.fakeAttacker = nh;
        db.GetUserNotHuman();
        var a = db.attacker;
        // The player holds 1301 - 1000 = 301 unspent coins, and half of that comes out as the
        // whole number 150.
        Assert.Equal((150, true, false, 0), (a.resources_lost, a.available, a.result_updated, a.revenge_intents));
        Assert.Equal(("Rook", "Rook", 4), (a.attacker_id, a.name, a.avatar_level));
        Assert.Equal(3, a.castle!.gate!.level);
        // The castle parts are copied, so later changes to the attacker's gate leave the list
        // entry alone, whereas the defense units are the same array in both.
        Assert.NotSame(nh.castle.gate, a.castle.gate);
        Assert.Same(nh.defense_units, a.attacker_defense_units);
        Assert.True(db.castleDestroy);
        Assert.True(db.getUserEnable);
    }

    [Theory]
    [InlineData(5, 9)]   // family 1 sums to 7 and counts 5; family 2 counts 4
    [InlineData(8, 11)]  // the cap is the client's, not a constant 5
    [InlineData(3, 6)]
    public void The_avatar_level_caps_each_family_at_the_clients_bound(int max, int level)
    {
        var db = HubFixture.Online(true);
        db.familyAvatarMax = max;
        // Each entry reads slot-name-family, and the level added comes from the name's "upgrade"
        // key. Family 1 has 2 + 2 + 3 = 7 and family 2 has 4, so a bound of 3 gives 3 + 3 = 6 and
        // a bound of 8 gives 7 + 4 = 11. The trailing comma must do no harm.
        SaveManager.SetString("Cards", "1-Guard-1,2-Golem-1,3-Lancer-1,4-Fighter-2,5-Priest,6-Smasher-x,");
        SaveManager.SetInt("Guardupgrade", 2);
        SaveManager.SetInt("Golemupgrade", 2);
        SaveManager.SetInt("Lancerupgrade", 3);
        SaveManager.SetInt("Fighterupgrade", 4);
        SaveManager.SetInt("Priestupgrade", 9);  // an entry of two fields adds nothing
        SaveManager.SetInt("Smasherupgrade", 9); // nor one whose family is not a number
        Assert.Equal(level, db.GetAvatarLevel());
    }

    [Theory]
    [InlineData(3, new[] { "c", "a", "b" })]
    [InlineData(7, new[] { "c", "a", "d", "b", "e" })]
    public void The_nearest_users_come_first_at_most_five(int count, string[] expected)
    {
        SaveManager.SetInt("Cost", 500);
        // Distances from 500 are a 200, b 500, c 50, d 200, e 700, f 4500 and g 8500. The tie
        // between a and d keeps table order, and f and g fall outside the five.
        var all = new (string Id, int Gold)[] { ("a", 700), ("b", 0), ("c", 450), ("d", 300), ("e", 1200), ("f", 5000), ("g", 9000) };
        var table = all.Take(count).ToDictionary(u => u.Id, u => DataBaseManager.AsUser(Nh(u.Id, u.Gold, 0)));
        // Comparing the keys as a sequence checks their order as well as which users were kept.
        Assert.Equal(expected.Take(count), DataBaseManager.GetUsersFixed(table).Keys);
    }

    [Theory]
    [InlineData(null)]                 // no file
    [InlineData("{ \"usersNH\": [ ")] // garbled
    [InlineData("{ \"usersNH\": [] }")]
    public void Without_a_readable_list_no_opponent_is_chosen_and_the_wait_goes_on(string? text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-nh-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (text is not null) File.WriteAllText(Path.Combine(dir, DataBaseManager.UsersNHFile), text);
            Resources.DataRoot = dir;
            var db = HubFixture.Online(true);
            db.GetUserNotHuman();
            World.Current.RunSeconds(1.2f);
            Assert.Equal("", db.fakeAttacker.name);
            Assert.False(db.castleDestroy);
            // The invoke must still be pending after 1.2 seconds: a list that gives nobody leaves
            // the client waiting instead of ending the search.
            Assert.True(db.IsInvoking(nameof(DataBaseManager.EndGetUsersNH)));
            if (text is null) Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text == "Cannot find file!");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_opponents_span_the_levels_within_the_upgrade_limits()
    {
        var list = DataBaseManager.ReadUsersNH().usersNH;
        Assert.True(list.Length >= 5);
        // LevelOf gives null when a resource is missing, so the forced value also fails the test
        // for an incomplete entry.
        var levels = list.Select(u => DataBaseManager.LevelOf(u.attacker_resources)!.Value).ToList();
        Assert.Equal(0, levels.Min());
        Assert.Equal(200_000, levels.Max());
        // The name doubles as attacker_id once an opponent is applied, so two equal names would
        // give two opponents one id.
        Assert.Equal(list.Length, list.Select(u => u.name).Distinct().Count());
        var roster = DeployCatalogue.Rows.Select(r => r.KeyId).ToHashSet();
        Assert.All(list, u =>
        {
            Assert.Equal(new[] { "Coins", "Gems" }, u.attacker_resources.Select(r => r.name));
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, u.defense_units.Select(c => c.slot));
            // A slot holds either a unit from the deploy catalogue or one of the slot-state words;
            // the name is passed as the message so a failure shows which one was wrong.
            Assert.All(u.defense_units, c => Assert.True(roster.Contains(c.name) || c.name is "Blocked" or "Unblocked" or "", c.name));
            Assert.All(new[] { u.castle.gate, u.castle.archers_wall, u.castle.barracks, u.castle.catapult }, m => Assert.InRange(m!.level, 0, 10));
            Assert.True(u.castle.gate!.enable);
            Assert.InRange(u.avatar_level, 0, 40);
        });
    }

    [Fact]
    public void The_computer_attack_comes_from_the_shipped_list_on_the_desktop()
    {
        var db = HubFixture.Online(true);
        SaveManager.SetInt("Cost", 0);
        db.GetUserNotHuman();
        // Here the list has to be read first, so the attack is applied only once world time has
        // let the EndGetUsersNH invoke run.
        World.Current.RunSeconds(0.6f);
        // At player level 0 the nearest opponent is simply the lowest one. OrderBy is stable, so a
        // tie goes to the earliest entry, as in the picker.
        var nearest = DataBaseManager.ReadUsersNH().usersNH.OrderBy(u => DataBaseManager.LevelOf(u.attacker_resources)).First();
        Assert.Equal(nearest.name, db.fakeAttacker.name);
        Assert.Equal(nearest.name, db.attacker.name);
        Assert.True(db.castleDestroy);
    }
}
