/*
 * Loads the shipped Level100 and follows its defence from the sheets to the hit: two wall archers
 * are set up, take arrows from the shared ObjectPool and hurt a soldier on the road. Sheets and
 * save keys are in place before the level is instantiated, because its parts read them as they
 * start.
 */
namespace Castrovar.Game.Tests.Castle;

public class HomeCastleDefenceTests : CastleTest
{
    [Fact]
    public void In_the_shipped_home_castle_the_wall_archers_shoot_pooled_arrows_at_an_enemy_on_the_lanes()
    {
        CastleFixture.Reset(
            ("UpgradeGateDescription0", "Health:1000\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"),
            ("UpgradeArchersDescription0", "Archers:x|1|1|x"),
            ("UpgradeArchersWallDescription1", "Damage:6\nRange:6.25"));
        // DestroyImmediate, unlike Destroy, removes the fixture's hub before the level creates
        // another.
        EngineObject.DestroyImmediate(Manager._instance!.gameObject); // the level brings its own hub
        FieldProbe.Current = new PhysicsFieldProbe();
        SaveManager.SetInt("UnlockArcherscastelUpgrade", 1);
        SaveManager.SetInt("InfiniteLevel", 1);
        EngineObject.Instantiate(Resources.Load("Level/Level100")!);
        CastleFixture.Frames(2);

        var archers = EngineObject.FindObjectsOfType<ArcherWall>();
        Assert.Equal(2, archers.Count);
        Assert.NotNull(ObjectPool.SharedInstance);
        var gate = EngineObject.FindObjectOfType<Door>()!;
        Assert.Equal(1000f, gate.maxHeal);

        var enemy = EngineObject.Instantiate(Resources.Load("Enemies/Soldier")!, new Vector3(2.5f, 0, 0)).GetComponent<EnemyController>()!;
        float start = 0;
        int inFlight = 0;
        for (int i = 0; i < 60 * 6 && enemy; i++)
        {
            CastleFixture.Frames(1);
            // Health is read after the first frame, once the enemy's startup has filled it in.
            if (i == 0) start = enemy.currentHeal;
            // Arrows go inactive again after use, so the highest count over the six seconds is
            // kept; a count at the end could be zero.
            inFlight = Math.Max(inFlight, ObjectPool.SharedInstance!.pooledObjects.Count(a => a.activeSelf));
        }
        Assert.True(inFlight > 0, "arrows flew");
        // A soldier that died within the loop counts as hit.
        Assert.True(!enemy || enemy.currentHeal < start, "the enemy was hit");
    }
}
