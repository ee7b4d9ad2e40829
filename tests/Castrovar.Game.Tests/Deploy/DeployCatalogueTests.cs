/*
 * Holds the deploy catalogue to a separate table of its constants and to the card classes in the
 * game assembly. The theory takes one card at a time, checks its row through both lookups, and
 * uses reflection to find the members that the row names as strings. The roster test covers what
 * the theory cannot see, a row or class added on one side only. The last case runs a card whose
 * unit id differs from its key, to show which of the two each step uses. When a card is added, the
 * table and the roster counts have to change with the catalogue.
 */
using static Castrovar.Game.Tests.Deploy.DeployFixture;

namespace Castrovar.Game.Tests.Deploy;

public class DeployCatalogueTests
{
    // class, kind, counted class, unit id, key id, cooldown line (a squad reads its count and cap from the next two)
    [Theory]
    [InlineData("Set_ArcherLight", "single", "ArcherWalker", "LightArcher", "LightArcher", 6)]
    [InlineData("Set_Archer", "single", "ArcherWalker", "ArcherWalker", "ArcherWalker", 6)]
    [InlineData("Set_BruteArcher", "single", "ArcherWalker", "BruteArcher", "BruteArcher", 6)]
    [InlineData("Set_Crossbow", "single", "ArcherWalker", "Crossbowman", "Crossbowman", 6)]
    [InlineData("Set_EliteArcher", "single", "ArcherWalker", "EliteArcher", "EliteArcher", 6)]
    [InlineData("Set_LightArcherArmy", "squad", "ArcherWalker", "LightArcherArmy", "LightArcherArmy", 4)]
    [InlineData("Set_ArcherWalkerArmy", "squad", "ArcherWalker", "ArcherWalkerArmy", "ArcherWalkerArmy", 4)]
    [InlineData("Set_BruteArcherArmy", "squad", "ArcherWalker", "BruteArcherArmy", "BruteArcherArmy", 4)]
    [InlineData("Set_EliteArcherArmy", "squad", "ArcherWalker", "EliteArcherArmy", "EliteArcherArmy", 4)]
    [InlineData("Set_Assassin", "single", "Assassin", "Assassin", "Assassin", 4)]
    [InlineData("Set_EliteAssassin", "single", "Assassin", "EliteAssassin", "EliteAssassin", 4)]
    [InlineData("Set_Secutor", "single", "Assassin", "Secutor", "Secutor", 4)]
    [InlineData("Set_AssassinMilitia", "single", "Assassin", "AssassinMilitia", "AssassinMilitia", 4)]
    [InlineData("Set_AssassinArmy", "squad", "Assassin", "AssassinArmy", "AssassinArmy", 4)]
    [InlineData("Set_AssassinMilitiaArmy", "squad", "Assassin", "AssassinMilitiaArmy", "AssassinMilitiaArmy", 4)]
    [InlineData("Set_EliteAssassinArmy", "squad", "Assassin", "EliteAssassinArmy", "EliteAssassinArmy", 4)]
    [InlineData("Set_SecutorArmy", "squad", "Assassin", "SecutorArmy", "SecutorArmy", 4)]
    [InlineData("Set_ElitePretorian", "single", "Golem", "ElitePretorian", "ElitePretorian", 5)]
    [InlineData("Set_Fighter", "single", "Golem", "Fighter", "Fighter", 5)]
    [InlineData("Set_Golem", "single", "Golem", "Golem", "Golem", 5)]
    [InlineData("Set_LightGolem", "single", "Golem", "LightGolem", "LightGolem", 5)]
    [InlineData("Set_MilitiaArmed", "single", "Golem", "MilitiaArmed", "MilitiaArmed", 5)]
    [InlineData("Set_ElitePretorianArmy", "squad", "Golem", "ElitePretorianArmy", "ElitePretorianArmy", 4)]
    [InlineData("Set_FighterArmy", "squad", "Golem", "FighterArmy", "FighterArmy", 4)]
    [InlineData("Set_GolemArmy", "squad", "Golem", "GolemArmy", "GolemArmy", 4)]
    [InlineData("Set_LightGolemArmy", "squad-from-start", "Golem", "LightGolemArmy", "LightGolemArmy", 4)]
    [InlineData("Set_EliteCleric", "single", "HealerKnight", "EliteCleric", "EliteCleric", 5)]
    [InlineData("Set_HealerCleric", "single", "HealerKnight", "HealerCleric", "HealerCleric", 5)]
    [InlineData("Set_HealerKnight", "single", "HealerKnight", "HealerKnight", "HealerKnight", 5)]
    [InlineData("Set_Priest", "single", "HealerKnight", "Priest", "Priest", 5)]
    [InlineData("Set_EliteLancer", "single", "Lancer", "EliteLancer", "EliteLancer", 5)]
    [InlineData("Set_Lancer", "single", "Lancer", "Lancer", "Lancer", 5)]
    [InlineData("Set_EliteTridentNet", "single", "TridentNet", "EliteTridentNet", "EliteTridentNet", 6)]
    [InlineData("Set_GladiatorTridentNet", "single", "TridentNet", "GladiatorTridentNet", "GladiatorTridentNet", 6)]
    [InlineData("Set_ElitePicker", "single", "PickMaster", "ElitePicker", "ElitePicker", 5)]
    [InlineData("Set_PickMaster", "single", "PickMaster", "PickerMaster", "PickMaster", 5)]
    [InlineData("Set_EliteSmasher", "single", "Smasher", "EliteSmasher", "EliteSmasher", 5)]
    [InlineData("Set_Smasher", "single", "Smasher", "Smasher", "Smasher", 5)]
    [InlineData("Set_Barricade", "single", "Baricade", null, "Baricade", 5)]
    [InlineData("Set_GladiatorUnit", "single", "Vicking", "GladiatorUnit", "GladiatorUnit", 3)]
    [InlineData("Set_PretorianUnit", "single", "Vicking", "PretorianUnit", "PretorianUnit", 3)]
    [InlineData("Set_VikingUnit", "single", "Vicking", "GuardUnit", "GuardUnit", 3)]
    [InlineData("Set_MilitiaUnit", "single", "Vicking", "MilitiaUnit", "MilitiaUnit", 3)]
    [InlineData("Set_Gladiator", "squad", "Vicking", "Gladiator", "Gladiator", 3)]
    [InlineData("Set_Pretorian", "squad", "Vicking", "Pretorian", "Pretorian", 3)]
    [InlineData("Set_Viking", "squad", "Vicking", "Guard", "Guard", 3)]
    [InlineData("Set_Militia", "squad", "Vicking", "Militia", "Militia", 3)]
    public void EveryCardHasItsConstants(string cardClass, string kind, string counted, string? unitId, string keyId, int cooldownLine)
    {
        var row = DeployCatalogue.OfClass(cardClass)!;
        // The prefix test makes "squad-from-start" a squad as well; that kind differs from "squad"
        // only in CullFromStart, checked next.
        Assert.Equal(kind.StartsWith("squad"), row.Squad);
        Assert.Equal(kind == "squad-from-start", row.CullFromStart);
        Assert.Equal(counted, row.CountedClass);
        // Null for the barricade alone, the one card here without a unit id.
        Assert.Equal(unitId, row.UnitId);
        Assert.Equal(keyId, row.KeyId);
        Assert.Equal(cooldownLine, row.CooldownLine);
        // Both keys are built from KeyId and not from the class or unit id. For Set_ArcherLight
        // they are "LightArcherupgrade" and, at level 2, "UpgradeLightArcherDescription2".
        Assert.Equal(keyId + "upgrade", row.LevelKey);
        Assert.Equal("Upgrade" + keyId + "Description2", row.SheetKey(2));
        // Finding the same instance by key also shows that no other row answers to this KeyId.
        Assert.Same(row, DeployCatalogue.OfKey(keyId));

        // The class exists under its name with its ghost fields, its press handler and its defaults.
        var type = typeof(DeployCard).Assembly.GetType("Castrovar.Game." + cardClass)!;
        Assert.True(typeof(DeployCard).IsAssignableFrom(type));
        // GetField sees public fields only and returns null for an unknown name, so renaming a
        // ghost field without updating its row fails here.
        Assert.NotNull(type.GetField(row.GhostField));
        Assert.NotNull(type.GetField(row.LiveGhostField));
        // Type.EmptyTypes asks for the overload without parameters, so another overload of the
        // same name cannot make the lookup ambiguous.
        Assert.NotNull(type.GetMethod(row.PressHandler, Type.EmptyTypes));
        // before its sheet is read a card places one unit under a cap of 6, a squad card under a cap of 4
        var card = (DeployCard)Activator.CreateInstance(type)!;
        Assert.Equal((1, kind.StartsWith("squad") ? 4 : 6), (card.cantUnits, card.maxCant));
    }

    [Fact]
    public void TheRosterHas47DistinctCards()
    {
        Assert.Equal(47, DeployCatalogue.Rows.Count);
        // Level keys, sheet keys and asset paths are all built from KeyId, so two rows with the
        // same one would share their upgrades and their card template.
        Assert.Equal(47, DeployCatalogue.Rows.Select(r => r.KeyId).Distinct().Count());
        // 16 squads leave 31 single cards.
        Assert.Equal(16, DeployCatalogue.Rows.Count(r => r.Squad));
        var classes = typeof(DeployCard).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(DeployCard).IsAssignableFrom(t));
        // Reflection promises no order, so both lists are sorted by name. Equal lists mean that
        // each row has a concrete class and each concrete card class has a row; abstract bases are
        // left out.
        Assert.Equal(DeployCatalogue.Rows.Select(r => r.CardClass).OrderBy(n => n), classes.Select(t => t.Name).OrderBy(n => n));
    }

    [Fact]
    public void PikeMasterCardCountsThePickerMasterIdButReadsThePickMasterKeys()
    {
        Reset(("UpgradePickMasterDescription1", Sheet(5, "8")));
        SaveManager.SetInt("PickMasterupgrade", 1);
        var card = Card<Set_PickMaster>(null);
        Frames();
        Assert.Equal(8f, card.colddown);
        // These carry the row's UnitId "PickerMaster", the id the cap counts; the extra unit below
        // carries the key's name and must be ignored.
        var counted = Enumerable.Range(0, 6).Select(_ => Unit<PickMaster>("PickerMaster")).ToList();
        var other = Unit<PickMaster>("PickMaster");
        // ContGuards culls as well as counts. The cap is 6 and one unit is to be placed, so 6 + 1
        // - 6 = 1 must go; it removes the newest, counted[5], and returns the 5 left.
        Assert.Equal(5, card.ContGuards());
        Assert.True(counted[5].isDeadP);
        Assert.False(other.isDeadP);
    }
}
