/*
 * Checks the power numbers computed from upgrade sheets, texts of "name:value" lines looked up by
 * a key made of part and level. Cards are rated through PowerRating, then summed into decks;
 * castles are rated through Menu_Manager, which also uses the result as the repair price, and
 * AttackPowerData prints deck and castle together. An unreadable or missing sheet makes a rating
 * null, while the hub's GetAttackDeckPower turns that into 0. The tests share saved settings and
 * static state, so the fixtures must reset them before values are stored.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Castle;

namespace Castrovar.Game.Tests.Menu;

public class PowerRatingTests : CastleTest
{
    /// <summary>
    /// Acts as the sheet lookup; an absent key gives null, the signal for a sheet that does not
    /// exist.
    /// </summary>
    private static Func<string, string?> Sheets(params (string Key, string Sheet)[] sheets)
    {
        var d = sheets.ToDictionary(s => s.Key, s => s.Sheet);
        return k => d.GetValueOrDefault(k);
    }

    /// <summary>
    /// The class picks three lines: the first two are added and the third counts ten times, giving
    /// B. The timing T gives q = 90 / T in whole numbers. Attack is B × (1 + q / 10) with the
    /// fraction cut off, and defence is B − T. For Lancer, B = 20 + 30 + 400 = 450 and T = 30, so q
    /// = 3, attack is 585 and defence 420. A squad multiplies B by its size G but subtracts D once:
    /// LightArcherArmy has B = 3 × (5 + 5 + 10) = 60, so defence is 60 − 30 = 30.
    /// </summary>
    [Theory]
    // unit, its sheet at level 0, attack power, defence power
    [InlineData("Lancer", "a:10\nb:20\nc:30\nd:40\ne:30", 585, 420)]        // ranged: 20 + 30 + 10 × 40, q = 3
    [InlineData("Lancer", "a:10\r\nb:20\r\nc:30\r\nd:40\r\ne:0", 450, 450)] // timing 0: F = 1
    [InlineData("Lancer", "a:10\nb:20\nc:30\nd:40\ne:91", 450, 359)]        // timing above 90: q = 0
    [InlineData("Golem", "a:10\nb:20\nc:30\nd:40\ne:45", 516, 385)]         // tank: lines 0, 1, 3; q = 2
    [InlineData("GladiatorTridentNet", "a:1\nb:2\nc:3\nd:4\ne:5\nf:9", 110, 46)] // trap: lines 0, 3, 4; q = 10
    [InlineData("Smasher", "a:1\nb:2\nc:3\nd:4\ne:7", 96, 37)]              // no class: lines 0, 2, 3; 2.2 × 44
    [InlineData("Guard", "m:1\nr:2\nu:3\nD:7\nG:0", 0, -7)]                 // a melee squad of size 0
    [InlineData("LightArcherArmy", "m:5\nr:5\nu:1\nx:99\nD:30\nG:3", 78, 30)] // ranged squad: 3 × 20, q = 3
    [InlineData("GolemArmy", "m:1\nr:1\nx:99\nu:2\nD:100\nG:2", 44, -56)]   // tank squad: u on line 3
    public void A_card_is_rated_by_its_class_lines(string unit, string sheet, int attack, int defence)
    {
        var sheets = Sheets(("Upgrade" + unit + "Description0", sheet));
        Assert.Equal(attack, PowerRating.CardAttack(unit, 0, sheets));
        Assert.Equal(defence, PowerRating.CardDefense(unit, 0, sheets));
    }

    [Theory]
    [InlineData(null)]                          // no sheet
    [InlineData("a:10\nb:20\nc:30")]           // too few lines
    [InlineData("a:10\nb20\nc:30\nd:40\ne:3")] // a line without ":"
    [InlineData("a:10\nb:2.5\nc:30\nd:40\ne:3")] // not a whole number
    [InlineData("a:10\nb:20\nc:30\nd:40\n")]   // a trailing break leaves an empty last line
    public void An_unreadable_sheet_makes_the_rating_unavailable(string? sheet)
    {
        // A null case passes no sheet at all, which tests the missing key rather than an empty
        // text.
        var sheets = Sheets(sheet is null ? Array.Empty<(string, string)>() : new[] { ("UpgradeLancerDescription0", sheet) });
        Assert.Null(PowerRating.CardAttack("Lancer", 0, sheets));
        Assert.Null(PowerRating.CardDefense("Lancer", 0, sheets));
        // The deck must be null as a whole; skipping a card it cannot rate would show a number
        // that looks valid but is too low.
        Assert.Null(PowerRating.Deck(new[] { ("MilitiaUnit", 0), ("Lancer", 0) }, (u, l) => PowerRating.CardAttack(u, l, sheets)));
    }

    [Fact]
    public void Every_roster_unit_at_levels_0_to_10_is_rated_from_the_shipped_sheets()
    {
        new GameObject("Stats").AddComponent<StatsManager>(); // loads the shipped stats file
        World.Current.Run(1);
        foreach (var row in DeployCatalogue.Rows)
            for (int level = 0; level <= 10; level++)
            {
                // With no lookup passed, the sheets come from the loaded stats, so a broken line
                // in the shipped data fails here with its unit and level in the message.
                var values = PowerRating.CardValues(row.KeyId, level);
                Assert.True(values is not null, $"{row.KeyId} {level}");
                var (b, t) = values!.Value;
                // Timing 0 would divide by zero, so it means no speed bonus; a timing of 45 gives
                // 2 and anything above 90 gives 0.
                int q = t == 0 ? 0 : 90 / t;
                // The range checked below leaves room for the cut-off fraction: B = 44 with q = 12
                // gives 96.8, which is rated 96. The 0.001 on top only absorbs floating-point
                // error.
                int attack = PowerRating.CardAttack(row.KeyId, level)!.Value;
                // the speed factor is q / 10 + 1 in floating point (an integer q / 10 would drop up to 0.9 × B)
                Assert.InRange(attack, b * (1 + q / 10.0) - 1, b * (1 + q / 10.0) + 0.001);
                Assert.Equal(b - t, PowerRating.CardDefense(row.KeyId, level));
            }
    }

    [Fact]
    public void The_attack_deck_counts_only_slots_that_hold_a_unit()
    {
        CastleFixture.Reset(("UpgradeLancerDescription2", "a:10\nb:20\nc:30\nd:40\ne:30"),
            ("UpgradeGolemDescription0", "a:10\nb:20\nc:30\nd:40\ne:45"));
        var hub = new GameObject("Menu").AddComponent<Menu_Manager>();
        Assert.Equal(0, hub.GetAttackDeckPower()); // six missing slots read "Blocked"
        // Neither "Unblocked" nor an empty name is a unit, so both slots must add nothing instead
        // of making the deck unavailable for want of a sheet.
        SaveManager.SetString("SUSlot1", "Unblocked");
        SaveManager.SetString("SUSlot2", "");
        SaveManager.SetString("SUSlot3", "Lancer");
        SaveManager.SetInt("Lancerupgrade", 2);
        // No upgrade is stored for Golem, so it is rated from its level 0 sheet, while Lancer
        // above uses level 2.
        SaveManager.SetString("SUSlot6", "Golem");
        Assert.Equal(585 + 516, hub.GetAttackDeckPower());
        SaveManager.SetString("SUSlot4", "Fighter"); // no sheet: unavailable
        // The two calls differ on purpose: RateAttackDeck reports null, and GetAttackDeckPower
        // gives 0 for the same deck.
        Assert.Null(hub.RateAttackDeck());
        Assert.Equal(0, hub.GetAttackDeckPower());
    }

    /// <summary>
    /// Gates are worth health plus ten times armor, so level 4 gives 1000 + 5 × 10 = 1050 and level
    /// 6 gives 2080. The archers and barracks sheets do not hold power themselves: each number
    /// between bars is the level of a wall sheet to add. Archers at level 2 list 1 and 3, giving 6
    /// + 9 = 15, and the ranges are left out.
    /// </summary>
    private static readonly (string, string)[] CastleSheets =
    {
        ("UpgradeArchersDescription2", "Archers: 1|x|3 "),
        ("UpgradeArchersWallDescription1", "Damage:6\nRange:6.25"),
        ("UpgradeArchersWallDescription3", "Damage:9\nRange:7"),
        ("UpgradeGateDescription4", "Health:1000\nArmor:5"),
        ("UpgradeGateDescription6", "Health:2000\nArmor:8"),
        ("UpgradeBarraksDescription1", "Soldiers:2|x"),
        ("UpgradeBarraksWallDescription2", "Damage:11\nHealth:85\nArmor:0"),
        ("UpgradeCatapultDescription3", "Range:120\r\nDamage:45"),
    };

    [Theory]
    // archers, barracks, catapult unlocked; gate level and the gate cap; castle power
    [InlineData(false, false, false, 4, 10, 1050)]
    [InlineData(true, false, false, 4, 10, 1065)]        // + 6 + 9 (the "x" slot adds nothing)
    [InlineData(false, true, false, 4, 10, 1146)]        // + 11 + 85, no catapult
    [InlineData(true, true, true, 4, 10, 1206)]          // + 45 from line 1 of a "\r\n" sheet
    [InlineData(false, false, false, 6, 4, 1050)]        // the gate is rated at "UpgradesGateMax"
    public void The_players_castle_power_counts_the_unlocked_parts(bool archers, bool barracks, bool catapult, int gate, int gateMax, int power)
    {
        CastleFixture.Reset(CastleSheets);
        // Levels are stored for locked parts too, so only the unlock flags below decide what
        // counts.
        SaveManager.SetInt("Archersupgrade", 2);
        SaveManager.SetInt("Barraksupgrade", 1);
        SaveManager.SetInt("Catapultupgrade", 3);
        SaveManager.SetInt("Gateupgrade", gate);
        // In the last case the gate is level 6 but the cap is 4, so the level 4 sheet is used and
        // the power stays 1050.
        SaveManager.SetInt("UpgradesGateMax", gateMax);
        SaveManager.SetInt("UnlockArcherscastelUpgrade", archers ? 1 : 0);
        SaveManager.SetInt("UnlockBarrakscastelUpgrade", barracks ? 2 : 0); // any value above 0 unlocks
        SaveManager.SetInt("UnlockCatapultcastelUpgrade", catapult ? 1 : 0);
        var hub = new GameObject("Menu").AddComponent<Menu_Manager>();
        Assert.Equal(power, hub.GetCastlePower());
    }

    [Fact]
    public void An_opponents_castle_is_rated_as_stored_and_a_missing_sheet_leaves_it_unavailable()
    {
        CastleFixture.Reset(CastleSheets);
        SaveManager.SetInt("UpgradesGateMax", 1); // the player's cap does not bind an opponent
        // The catapult has a readable sheet but is not enabled, so the sum is only gate 2080 plus
        // barracks 11 + 85.
        var castle = new DataBaseManager.Castle
        {
            gate = new() { level = 6, enable = true },
            barracks = new() { level = 1, enable = true },
            catapult = new() { level = 3, enable = false },
        };
        Assert.Equal(2080 + 96, Menu_Manager.RateCastle(castle));
        // Once enabled, the catapult needs a sheet for level 9; as there is none, the whole castle
        // becomes null instead of the catapult counting as 0.
        castle.catapult.enable = true;
        castle.catapult.level = 9;
        Assert.Null(Menu_Manager.RateCastle(castle));
        Assert.Null(Menu_Manager.RateCastle(null));
    }

    [Fact]
    public void The_repair_pays_once_and_only_for_a_castle_destroyed_with_the_price_at_hand()
    {
        CastleFixture.Reset(CastleSheets);
        // No other part is unlocked, so the repair price is the level 4 gate's power, 1050.
        SaveManager.SetInt("Gateupgrade", 4);
        SaveManager.SetInt("UpgradesGateMax", 10);
        var db = HubFixture.Online(true);
        db.idUser = "player-1";
        var hub = new GameObject("Menu").AddComponent<Menu_Manager>();
        // The balance is "StarFree" minus "Cost": paying raises "Cost" and leaves "StarFree" as it
        // is.
        SaveManager.SetInt("StarFree", 3000);

        db.castleDestroy = false;
        hub.RepairCastleAction();
        Assert.Equal(0, SaveManager.GetInt("Cost", 0)); // not destroyed: nothing to pay

        db.castleDestroy = true;
        hub.RepairCastleAction();
        // After the first payment 3000 − 1050 = 1950 is left, enough to pay again, so only the
        // cleared castleDestroy flag stops a second charge.
        hub.RepairCastleAction(); // a second tap before the panel hides
        Assert.Equal(1050, SaveManager.GetInt("Cost", 0));
        Assert.False(db.castleDestroy);

        db.castleDestroy = true;
        SaveManager.SetInt("StarFree", 2000); // balance 950 < 1050
        hub.RepairCastleAction();
        Assert.Equal(1050, SaveManager.GetInt("Cost", 0));
        Assert.True(db.castleDestroy);

        // The balance of 7950 rules out lack of money, so only the missing rating can block this
        // repair. An unavailable price must not be taken as a free one.
        SaveManager.SetInt("StarFree", 9000);
        SaveManager.SetInt("Gateupgrade", 5); // no sheet for level 5: the rating is unavailable
        hub.RepairCastleAction();
        Assert.Equal(1050, SaveManager.GetInt("Cost", 0));
        Assert.True(db.castleDestroy);
    }

    /// <summary>
    /// Type 0 sums attack values, while types 1 and 2 sum defence values and add the castle: 385 +
    /// 420 + 1065 = 1870 for the attacker. An unknown type leaves the label's text untouched.
    /// </summary>
    [Theory]
    [InlineData(0, "1617")] // the attack deck: 516 + 585 + 516
    [InlineData(1, "1870")] // the attacker's deck 385 + 420 and castle 1050 + 15
    [InlineData(2, "2465")] // the match's deck 385 + 0 and castle 2080
    [InlineData(7, "was")]
    public void A_power_label_shows_its_sides_rating_when_shown(int type, string shown)
    {
        CastleFixture.Reset(CastleSheets.Append(("UpgradeGolemDescription0", "a:10\nb:20\nc:30\nd:40\ne:45"))
            .Append(("UpgradeLancerDescription0", "a:10\nb:20\nc:30\nd:40\ne:30")).ToArray());
        var db = HubFixture.Online(true);
        new GameObject("Menu").AddComponent<Menu_Manager>();
        SaveManager.SetString("SUSlot1", "Golem");
        SaveManager.SetString("SUSlot2", "Lancer");
        SaveManager.SetString("SUSlot3", "Golem");
        var golem = new DataBaseManager.Card { slot = 1, name = "Golem" };
        // A "Blocked" card has no sheet, yet it must add 0 and not make the deck unavailable.
        var blocked = new DataBaseManager.Card { slot = 2, name = "Blocked" };
        db.attacker.attacker_defense_units = new[] { golem, new DataBaseManager.Card { slot = 2, name = "Lancer" } };
        db.attacker.castle = new() { gate = new() { level = 4 }, archers_wall = new() { level = 2, enable = true } };
        db.matches["rival"] = new DataBaseManager.User { defense_units = new[] { golem, blocked }, castle = new() { gate = new() { level = 6 } } };
        db.activeMatchID = "rival";
        var go = new GameObject("Power");
        // The label is filled when its object is shown, so the text and type have to be set while
        // it is inactive.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        label.text = "was";
        go.AddComponent<AttackPowerData>().type = type;
        go.SetActive(true);
        Assert.Equal(shown, label.text);
    }
}
