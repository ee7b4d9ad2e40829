namespace Castrovar.Game.Tests.Units;

/// <summary>Headless battles: a unit of each melee class against a stream of enemies.</summary>
public class UnitBattleTests
{
    [Theory]
    [InlineData("SpecialUnits/Units/Militia")]
    [InlineData("SpecialUnits/Units/Pretorian")]
    [InlineData("SpecialUnits/Units/Golem")]
    [InlineData("SpecialUnits/Units/FighterArmy")]
    [InlineData("SpecialUnits/Units/PickerMaster")]
    [InlineData("SpecialUnits/Units/ElitePicker")]
    [InlineData("SpecialUnits/Units/Smasher")]
    [InlineData("SpecialUnits/Units/EliteSmasher")]
    [InlineData("Barracks/BarrackSoldier")]
    public void AUnitFightsTheEnemiesThatComeAndDiesByTheirBlows(string path)
    {
        var f = new UnitFixture(width: 10);
        f.B.Gate.maxHeal = f.B.Gate.currentHeal = 1e9f; // the battle must not end at the gate meanwhile
        var unit = f.Place<UnitBehaviour>(path, new Vector2(5, 1), u => (u as BarrackSoldier)?.UpgradeProperty(8, 60, new Vector3(5, 1, 0), 1));
        var enemies = new List<EnemyController>();
        bool died = false, struck = false;
        int unitId = unit.gameObject.InstanceId;
        for (int second = 0; second < 240 && !(died && !unit); second++)
        {
            // ever stronger enemies: the cheap units win the first fights, every unit falls in the end
            if (second % 3 == 0 && enemies.Count < 40)
                enemies.Add(f.Enemy(new Vector2(0, 1), e => { e.Dame = 6 + second / 6; e.maxHeal = 20; e.cooldownAttack = 1.5f; e.movespeed = 0.45f; }));
            UnitFixture.Run(1f);
            if (unit && unit.isDead) died = true;
            if (enemies.Any(e => !e || e.currentHeal < e.maxHeal)) struck = true;
        }
        Assert.True(struck, "the unit never hurt an enemy");
        Assert.True(died, "the unit never died");
        Assert.False(unit, "the dead unit was not removed");
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<OriginPos>(), m => m.IDUnit == unitId);
        Assert.Contains(enemies, e => !e || e.isDead); // at least one enemy fell to it
    }
}
