/*
 * Plays the fire rain spell inside the shipped level instead of a hand-made field. The order
 * matters: the fixture's Manager is removed before the level brings its own, and the spell's
 * numbers are fixed through its upgrade sheet before it is cast. The test then drops the target
 * ghost on an enemy and waits for the volley to end in the cooldown.
 */
namespace Castrovar.Game.Tests.Castle;

public class FireRainLevelTests : CastleTest
{
    [Fact]
    public void In_the_shipped_home_castle_the_spell_button_rains_fire_on_a_lane_and_then_cools_down()
    {
        CastleFixture.Reset(
            ("UpgradeGateDescription0", "Health:1000\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"));
        EngineObject.DestroyImmediate(Manager._instance!.gameObject); // the level brings its own hub
        FieldProbe.Current = new PhysicsFieldProbe();
        SaveManager.SetInt("UpgradesMax", 5);
        SaveManager.SetInt("InfiniteLevel", 1);
        EngineObject.Instantiate(Resources.Load("Level/Level100")!);
        CastleFixture.Frames(2);
        Manager.isStarted = true;
        Manager._instance!.SpecialUnitsDefense!.SetActive(true); // shown with the battle controls
        CastleFixture.Frames(1);

        var spell = EngineObject.FindObjectOfType<Spell_manager>()!;
        Assert.NotNull(spell);
        var loc = LocalizationManager.instance;
        if (loc == null)
        {
            loc = new GameObject("Loc").AddComponent<LocalizationManager>();
            loc.enabled = false;
            LocalizationManager.instance = loc;
        }
        // Replaces the sheet for level 0 with known numbers; CheckUpgrades then reads it again, so
        // the next assertion does not depend on the shipped text.
        loc.localizedText["UpgradeRainFireDescription0"] = "Damage:40\nRadius:0.75\nCooldown:6\nFireballs:3";
        spell.CheckUpgrades();
        Assert.Equal((40, 6f, 3), (spell.dame, spell.colddown, spell.cantUnits));

        var enemy = EngineObject.Instantiate(Resources.Load("Enemies/Soldier")!, new Vector3(2.5f, 0, 0)).GetComponent<EnemyController>()!;
        CastleFixture.Frames(1);
        float start = enemy.currentHeal;

        spell.ShowRain();
        Assert.NotNull(spell.Rain);
        var ghost = spell.Rain!.GetComponent<RainPos>()!;
        CastleFixture.Frames(1); // the ghost notes where it started
        ghost.move = false; // dropped by hand here instead of by the pointer
        ghost.transform.position = enemy.transform.position;
        CastleFixture.Frames(2);
        ghost.Check();
        Assert.True(ghost.casting, "the ghost dropped on a lane casts");

        // Leaves as soon as the cooldown starts, with a limit of 180 frames, or 3 s.
        for (int i = 0; i < 60 * 3 && !spell.countTime; i++) CastleFixture.Frames(1);
        Assert.True(spell.countTime, "the cooldown started");
        // The hit may have killed and removed the enemy, so a destroyed one also passes; its
        // health is read only while it exists.
        Assert.True(!enemy || enemy.currentHeal < start, "the enemy under the rain was hit");
    }
}
