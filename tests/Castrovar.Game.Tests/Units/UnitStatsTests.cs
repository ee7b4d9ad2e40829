/*
 * Checks what a unit's stats are once it has started: which sheet line feeds which field, which
 * level's sheet is taken, and what stands when there is no sheet. Further tests cover the search
 * radius, event mode, cell snapping, the origin marker and scale. Nearly every test builds a
 * UnitFixture first, then stores levels, sheets or hub flags, then makes the unit, and reads its
 * fields after a short run of frames. Several fields are filled only during those frames, so the
 * inputs have to be in place before the run.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>Stats from the sheet of a level, modes and the life cycle shared by the family.</summary>
public class UnitStatsTests
{
    [Theory]
    // path, key id, layout values by line, expected dame, health, armor, arrow resistance, extra (cantEnemies / cavalry / area damage)
    [InlineData("SpecialUnits/Units/Militia", "Militia", new[] { 9, 120, 4, 3, 4, 5, 4 }, 9, 120, 4, -1, -1)]
    [InlineData("SpecialUnits/Units/Golem", "Golem", new[] { 20, 300, 6, 2, 7, 12, 4 }, 20, 300, 6, 2, 7)]
    [InlineData("SpecialUnits/Units/GolemArmy", "GolemArmy", new[] { 20, 300, 6, 7, 18, 3, 4, 5 }, 20, 300, 6, 5, 7)]
    [InlineData("SpecialUnits/Units/PickerMaster", "PickMaster", new[] { 11, 90, 3, 1, 25, 8, 5 }, 11, 90, 3, 1, 25)]
    [InlineData("SpecialUnits/Units/EliteSmasher", "EliteSmasher", new[] { 26, 12, 280, 6, 4, 12, 4 }, 26, 280, 6, -1, 4)]
    public void EachClassReadsItsOwnLinesAtTheStoredLevel(string path, string key, int[] lines, int dame, int hp, int armor, int res, int extra)
    {
        var f = new UnitFixture();
        // The stored level picks the sheet: level 3 here means the key must end in "Description3",
        // so this number and the one in the next line change together.
        SaveManager.SetInt(key + "upgrade", 3);
        f.Sheet("Upgrade" + key + "Description3", lines);
        // Setting the template's resistance to -1 makes it visible whether the sheet wrote it. The
        // Golem row ends with 2 from index 3, the GolemArmy row with 5 from index 7, and the
        // EliteSmasher row keeps -1.
        var u = f.Place<UnitBehaviour>(path, new Vector2(1, 1), x => x.arrowResistanceP = -1);
        UnitFixture.Run(0.05f);
        Assert.Equal(dame, u.dame);
        Assert.Equal(hp, u.maxHeal);
        Assert.Equal(hp, u.currentHeal);
        Assert.Equal(armor, u.armor);
        Assert.Equal(res, u.arrowResistance); // -1: not on this class's sheet, the template's value stands
        // The last column means something different per class, so it is checked by type. A unit
        // matching no case passes without a check, which is why the Militia row can carry -1.
        switch (u)
        {
            case PickMaster p: Assert.Equal(extra, p.cavalryDamage); break;
            case Golem or Smasher: Assert.Equal(extra, u.cantEnemies); break;
        }
    }

    [Fact]
    public void TheSmashersAreaStrikeTakesLineOne()
    {
        var f = new UnitFixture();
        // This test stores no level, so the key ends in 0. Line indexes count from zero: the area
        // strike takes 9 from index 1, not the 18 at index 0.
        f.Sheet("UpgradeSmasherDescription0", 18, 9, 200, 4, 3, 10, 4);
        var s = f.Place<Smasher>("SpecialUnits/Units/Smasher", new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        Assert.Equal(9, s.AttackEffect!.GetComponent<AttackEffect>()!.Damage);
    }

    [Fact]
    public void ADefenderKeepsTheLevelItWasGiven()
    {
        var f = new UnitFixture();
        SaveManager.SetInt("Golemupgrade", 1);
        // The level given in the setup step has to win over the stored one. With 1 stored and 4
        // given in defence mode, the stats must match sheet 4 after the start frames have run.
        var u = f.Place<Golem>("SpecialUnits/Units/Golem", new Vector2(1, 1), g =>
        {
            g.defenseMode = true;
            g.UpgradePropertiesM(4);
        });
        UnitFixture.Run(0.05f);
        var sheet = UnitBehaviour.SplitSheet(f.Stats.GetLocalizedValue("UpgradeGolemDescription4")!);
        Assert.Equal(UnitBehaviour.SheetInt(sheet, 1), (int)u.maxHeal);
        Assert.Equal(UnitBehaviour.SheetInt(sheet, 0), u.dame);
    }

    /// <summary>
    /// The text between the first two colons is trimmed and parsed, so " 12 " gives 12. A line
    /// without a colon, or with text that is no integer, gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Damage:12", 12)]
    [InlineData("Damage: 12 :extra", 12)]
    [InlineData("Damage", null)]
    [InlineData("Damage:x", null)]
    public void ASheetLineGivesTheIntegerBetweenItsFirstTwoColons(string line, int? expected) =>
        Assert.Equal(expected, UnitBehaviour.SheetInt(new[] { line }, 0));

    [Fact]
    public void AMissingSheetLeavesTheTemplateStats()
    {
        var f = new UnitFixture(shippedStats: false);
        // The 7 is set here and the 100 comes from the template itself; with no sheet found for
        // this id, neither may be overwritten.
        var u = f.Make<TemplateUnit>(new Vector2(1, 1), x => { x.IDUnit = "Nobody"; x.dame = 7; });
        UnitFixture.Run(0.05f);
        Assert.Equal(7, u.dame);
        Assert.Equal(100, u.currentHeal);
    }

    [Fact]
    public void EveryShippedMeleeUnitHasASheetPerLevelWithTheDeployLines()
    {
        var f = new UnitFixture();
        foreach (var path in Resources.AllPaths().Where(p => p.StartsWith("SpecialUnits/Units/", StringComparison.Ordinal)))
        {
            var u = Resources.Load(path)!.GetComponent<UnitBehaviour>()!;
            if (u is not (Vicking or Golem or PickMaster or Smasher)) continue; // the melee classes' sheets
            // Both start at zero for each unit, so level 0 only needs positive health and is not
            // compared with the previous unit's level 10.
            int prevHealth = 0, prevDamage = 0;
            for (int level = 0; level <= 10; level++)
            {
                var text = f.Stats.GetLocalizedValue(u.SheetKey(level));
                Assert.True(text is not null, u.SheetKey(level));
                var lines = UnitBehaviour.SplitSheet(text!);
                Assert.True(lines.Length >= 7, u.SheetKey(level));
                Assert.All(lines, l => Assert.NotNull(UnitBehaviour.SheetInt(new[] { l }, 0)));
                // A Smasher's sheet has the area damage at index 1, which moves its health to
                // index 2.
                int hp = UnitBehaviour.SheetInt(lines, u is Smasher ? 2 : 1)!.Value, dmg = UnitBehaviour.SheetInt(lines, 0)!.Value;
                // Health must rise at each level, while damage may stay level: 120 after 120
                // health fails, 9 after 9 damage passes.
                Assert.True(hp > prevHealth && dmg >= prevDamage, u.SheetKey(level) + " is not stronger than the level below");
                prevHealth = hp;
                prevDamage = dmg;
            }
        }
    }

    /// <summary>
    /// Entries are split by commas, each a world and its state around a bar. In "1|1-5,2|1,3|0" the
    /// first still counts despite the "-5", giving 2.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("1|1,2|0,3|0", 1)]
    [InlineData("1|1-5,2|1,3|0", 2)]
    public void TheWorldAdvanceCountsUnlockedWorlds(string worlds, int expected)
    {
        new UnitFixture();
        SaveManager.SetString("Worlds", worlds);
        Assert.Equal(expected, UnitBehaviour.WorldAdvance());
    }

    /// <summary>
    /// Each flag is tried alone and doubles the base of 5 to 10; no row combines two of them.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 5)]
    [InlineData(true, false, false, 10)]
    [InlineData(false, true, false, 10)]
    [InlineData(false, false, true, 10)]
    public void TheSearchRadiusDoublesAtHomeInAnInvasionAndAgainstCastles(bool infinite, bool invasion, bool defence, float expected)
    {
        var f = new UnitFixture();
        f.Hub.infinite = infinite;
        f.Hub.invasion = invasion;
        var u = f.Make<TemplateUnit>(new Vector2(1, 1), x => x.defenseMode = defence);
        UnitFixture.Run(0.05f);
        Assert.Equal(expected, u.radius);
    }

    [Fact]
    public void ABossEventSpawnerPutsUnitsInEventMode()
    {
        var f = new UnitFixture();
        new GameObject("Spawner").AddComponent<WaveSpawnManagerEvent>();
        var u = f.Make<Vicking>(new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        Assert.True(u.eventMode);
    }

    [Fact]
    public void APlacedUnitSnapsToItsCellAndItsMarkerGoesWithItAlone()
    {
        var f = new UnitFixture();
        var a = f.Make<TemplateUnit>(new Vector2(1.2f, 0.9f));
        var b = f.Make<TemplateUnit>(new Vector2(3, 1));
        UnitFixture.Run(0.05f);
        // A cell's standing point lies 0.1 left of and 0.1 above its whole coordinates, so (1.2,
        // 0.9) falls in cell (1, 1) and snaps to (0.9, 1.1).
        Assert.Equal(0.9f, a.transform.position.X, 3);
        Assert.Equal(1.1f, a.transform.position.Y, 3);
        Assert.Equal(2, EngineObject.FindObjectsOfType<OriginPos>().Count);
        EngineObject.Destroy(a.gameObject);
        UnitFixture.Run(0.05f);
        var left = Assert.Single(EngineObject.FindObjectsOfType<OriginPos>());
        // The marker is a separate object tied to its unit only by instance id, so this id proves
        // that the right one was removed.
        Assert.Equal(b.gameObject.InstanceId, left.IDUnit);
    }

    [Fact]
    public void UnitsAreScaledByTheHub()
    {
        var f = new UnitFixture();
        f.Hub.scaleCofficient = 0.5f;
        var u = f.Place<Vicking>("SpecialUnits/Units/Guard", new Vector2(1, 1));
        // No frames run before this check: the scale is already applied when Place returns.
        Assert.Equal(0.5f, u.transform.localScale.Y, 4);
    }
}
