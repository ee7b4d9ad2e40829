/*
 * Checks how units turn text sheets into numbers, and then the shipped stats.json itself. A sheet
 * is one string under "Upgrade" + id + "Description" + level; SplitSheet cuts it into lines, and
 * SheetInt or SheetFloat reads them by position, so the line order, which differs by class, is the
 * contract. Tests with units store a level or write a sheet first, then place the unit, call Step
 * and compare its fields. The last two tests read the table without any unit.
 */
using System.Globalization;

namespace Castrovar.Game.Tests.Units;

/// <summary>Stats from the sheet of the unit's level, by class layout, and the shipped sheets themselves.</summary>
public class UnitSheetTests : FieldTests
{
    /// <summary>
    /// Adding an id here demands sheets for levels 0 to 10 in stats.json. An id containing "Army"
    /// is held to a different line layout.
    /// </summary>
    private static readonly string[] Ids =
    {
        "LightArcher", "ArcherWalker", "BruteArcher", "Crossbowman", "EliteArcher",
        "LightArcherArmy", "ArcherWalkerArmy", "BruteArcherArmy", "EliteArcherArmy",
        "Lancer", "EliteLancer", "EliteTridentNet", "GladiatorTridentNet",
        "HealerKnight", "Priest", "HealerCleric", "EliteCleric",
        "Assassin", "EliteAssassin", "Secutor", "AssassinMilitia",
        "AssassinArmy", "AssassinMilitiaArmy", "EliteAssassinArmy", "SecutorArmy",
    };

    public static IEnumerable<object[]> AllIds() => Ids.Select(i => new object[] { i });

    private static string[] Lines(FieldFixture f, string key) => UnitBehaviour.SplitSheet(f.Stats.statsText[key]);

    /// <summary>
    /// If no number comes back, reading Value throws, so a broken sheet fails the test instead of
    /// counting as 0.
    /// </summary>
    private static int Int(string[] lines, int i) => UnitBehaviour.SheetInt(lines, i)!.Value;

    private static float Flt(string[] lines, int i) => RangedUnit.SheetFloat(lines, i)!.Value;

    [Theory]
    [InlineData("EliteArcher", 3)]
    [InlineData("LightArcherArmy", 5)]
    [InlineData("EliteLancer", 2)]
    [InlineData("GladiatorTridentNet", 4)]
    [InlineData("Priest", 6)]
    [InlineData("Secutor", 1)]
    public void AUnitLoadsTheLinesOfItsClassAtItsStoredLevel(string id, int level)
    {
        var f = new FieldFixture();
        SaveManager.SetInt(id + "upgrade", level);
        var u = f.Place<UnitBehaviour>(id, new Vector2(1, 1));
        FieldFixture.Step();
        var l = Lines(f, "Upgrade" + id + "Description" + level);
        switch (u)
        {
            case ArcherWalker a when id.Contains("Army"):
                Assert.Equal((Int(l, 0), Int(l, 1), Int(l, 2), Flt(l, 3), Int(l, 7), (float)Int(l, 8)),
                    (a.dame, (int)a.maxHeal, a.armor, a.radius, a.nearDame, a.arrowResistance));
                break;
            case ArcherWalker a:
                Assert.Equal((Int(l, 0), Int(l, 1), Int(l, 2), Int(l, 3), (float)Int(l, 4), Flt(l, 5)),
                    (a.nearDame, a.dame, (int)a.maxHeal, a.armor, a.arrowResistance, a.radius));
                break;
            case Lancer a:
                Assert.Equal((Int(l, 0), Int(l, 1), Int(l, 2), Int(l, 3), Flt(l, 4)), (a.dame, a.nearDame, (int)a.maxHeal, a.armor, a.radius));
                break;
            case TridentNet a:
                Assert.Equal((Int(l, 0), Int(l, 1), Flt(l, 2), Int(l, 3), Int(l, 4), Flt(l, 5)),
                    (a.nearDame, a.freezeDame, a.timeFreeze, (int)a.maxHeal, a.armor, a.radius));
                break;
            // The healing amount and reach go to the unit's Circle, not to the unit.
            case HealerKnight a:
                Assert.Equal((Int(l, 0), Int(l, 1), Int(l, 2), Flt(l, 3), Flt(l, 4)),
                    (a.dame, (int)a.maxHeal, a.armor, a.Circle!.HealCant, a.Circle.HealDist));
                break;
            case Assassin a:
                Assert.Equal((Int(l, 0), Int(l, 1), Int(l, 2), (float)Int(l, 3)), (a.dame, (int)a.maxHeal, a.armor, a.arrowResistance));
                break;
            default:
                // A row whose class has no case fails here rather than passing unchecked.
                Assert.Fail("unexpected class " + u.GetType().Name);
                break;
        }
        Assert.Equal(u.maxHeal, u.currentHeal);
    }

    [Fact]
    public void TheBarricadeReadsItsFixedKeysAndSetsAQuarterOfItsDamageOnItsAreaEffect()
    {
        var f = new FieldFixture();
        SaveManager.SetInt("Baricadeupgrade", 2);
        f.Sheet("UpgradeBaricadeDescription2", "10", "300", "4", "3", "3", "9", "9");
        var b = f.Place<Baricade>("Baricade", new Vector2(1, 1));
        FieldFixture.Step();
        Assert.Equal((10, 300f, 4, 3f, 3), (b.dame, b.maxHeal, b.armor, b.arrowResistance, b.cantEnemies));
        Assert.Equal(2, b.AttackEffect!.GetComponent<AttackEffect>()!.Damage); // 10 / 4 rounds towards zero
        Assert.Equal("Baricade", b.IDUnitString);
    }

    [Fact]
    public void DecimalValuesAreReadWithAPointWhateverTheCulture()
    {
        // Put back in the finally block, so that a failed assert does not leave later tests on
        // this thread with the German culture.
        var saved = CultureInfo.CurrentCulture;
        // German culture writes decimals with a comma and groups digits with a point, so a parse
        // that followed it would read "1.5" as 15. It is set before the fixture is built, which
        // puts loading under it too.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var f = new FieldFixture();
            f.Sheet("UpgradeEliteTridentNetDescription0", "5", "9", "1.5", "80", "2", "2.75", "6");
            f.Sheet("UpgradeHealerKnightDescription0", "5", "80", "1", "2.5", "1.25", "6", "6");
            f.Sheet("UpgradeArcherWalkerDescription0", "3", "8", "50", "1", "0", "1.5", "6");
            var t = f.Place<TridentNet>("EliteTridentNet", new Vector2(1, 1));
            var h = f.Place<HealerKnight>("HealerKnight", new Vector2(2, 1));
            var a = f.Place<ArcherWalker>("ArcherWalker", new Vector2(3, 1));
            FieldFixture.Step();
            Assert.Equal((1.5f, 2.75f), (t.timeFreeze, t.radius));
            Assert.Equal((2.5f, 1.25f), (h.Circle!.HealCant, h.Circle.HealDist));
            Assert.Equal(1.5f, a.radius);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void ALancerKeepsItsTemplateArrowResistanceAndADefenderTheLevelItIsGiven()
    {
        var f = new FieldFixture();
        SaveManager.SetInt("Lancerupgrade", 0);
        // The saved level is 0 but UpgradePropertiesM gives 4, and the level 4 sheet must win. The
        // lancer's layout has no line for arrow resistance, so the 7 set here has to survive
        // loading.
        var l = f.Place<Lancer>("Lancer", new Vector2(1, 1), x => { x.arrowResistanceP = 7; x.defenseMode = true; x.UpgradePropertiesM(4); });
        FieldFixture.Step();
        var lines = Lines(f, "UpgradeLancerDescription4");
        Assert.Equal(7f, l.arrowResistance);
        Assert.Equal(Int(lines, 2), (int)l.maxHeal);
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void EveryIdHasASheetPerLevelWithTheCardLinesAndGrowsWithLevel(string id)
    {
        var table = TextTableFile.Load("stats.json");
        bool army = id.Contains("Army");
        for (int level = 0; level <= 10; level++)
        {
            var lines = UnitBehaviour.SplitSheet(table["Upgrade" + id + "Description" + level]);
            Assert.True(lines.Length >= 7, id + " level " + level);
            if (army)
            {
                Assert.True(UnitBehaviour.SheetInt(lines, 4) > 0); // deploy cooldown
                Assert.True(UnitBehaviour.SheetInt(lines, 5) >= 1); // units per deploy
                // The cap must cover at least one whole deploy.
                Assert.True(UnitBehaviour.SheetInt(lines, 6) >= UnitBehaviour.SheetInt(lines, 5)); // cap
            }
            else Assert.True(UnitBehaviour.SheetInt(lines, lines.Length - 1) > 0); // the last line is the deploy cooldown
        }
        // Picks the line to compare by layout. && binds before ||, so "ArcherWalker" gives 2,
        // "ArcherWalkerArmy" falls through to 1, "EliteLancer" gives 2 and "EliteTridentNet" 3.
        int hpLine = id.Contains("TridentNet") ? 3 : id.Contains("Archer") && !army || id.Contains("Lancer") ? 2 : 1;
        var first = UnitBehaviour.SplitSheet(table["Upgrade" + id + "Description0"]);
        var last = UnitBehaviour.SplitSheet(table["Upgrade" + id + "Description10"]);
        Assert.True(UnitBehaviour.SheetInt(last, hpLine) > UnitBehaviour.SheetInt(first, hpLine));
    }

    [Theory]
    [InlineData("ArcherWalker", 6)]
    [InlineData("Crossbowman", 6)]
    [InlineData("Assassin", 4)]
    [InlineData("Lancer", 5)]
    [InlineData("EliteTridentNet", 6)]
    [InlineData("Priest", 5)]
    public void TheDeployCardsCooldownLineHoldsTheCooldown(string id, int line)
    {
        var table = TextTableFile.Load("stats.json");
        var lines = UnitBehaviour.SplitSheet(table["Upgrade" + id + "Description0"]);
        Assert.StartsWith("Cooldown:", lines[line]);
        // The cooldown is reached both by the card's fixed line and as the last line, so a line
        // with another number added at the end of such a sheet breaks this test.
        Assert.Equal(UnitBehaviour.SheetInt(lines, line), UnitBehaviour.SheetInt(lines, lines.Length - 1));
    }
}
