/*
 * Exercises the defence towers of a city: their stats, damage, repair, ruins and shooting, and the
 * build spots they stand on. Health passes between objects through the saved Towers text, a
 * comma-separated list of id:health entries, where a health of 0 means a ruin. A tower that falls
 * leaves a NodeArcher spot with a repair price, and a spot turns back into an ArcherTower by
 * repair or by restoring. Tests with towers call Reset first, then place objects through
 * TowerFixture and let frames run so that the components start.
 */
namespace Castrovar.Game.Tests.Castle;

public class TowerTests : CastleTest
{
    /// <summary>
    /// The sheet number and the saved upgrade must agree: level 1 of city 2-4 selects sheet 1.
    /// Tower ids therefore begin with 2-4, which ties them to this city.
    /// </summary>
    private static void Reset(int sheetHeal = 300)
    {
        CastleFixture.Reset(TowerFixture.CitySheet(1, dame: 12, range: "0.35", armor: 2, heal: sheetHeal));
        SaveManager.SetInt("City2-4upgrade", 1);
    }

    [Fact]
    public void Stats_come_from_the_city_sheet_of_the_towers_city()
    {
        Reset();
        var t = TowerFixture.Tower("2-4-1", 300);
        // The range is written as 0.35 in the sheet and becomes a radius of 3.5, ten times as
        // much; the zone is scaled to the same number.
        Assert.Equal((300f, 2, 12, 3.5f), (t.maxHeal, t.armorBuild, t.Dame, t.radius));
        Assert.Equal(new Vector3(3.5f, 3.5f, 0), t.CurrentZone!.transform.localScale);
    }

    /// <summary>
    /// The price is the missing health divided by five with the fraction dropped, then raised to 1
    /// if needed. At 290.1 the missing 9.9 gives 1.98, so 1; at 296 the 0.8 would be 0 and becomes
    /// 1. At full health the price is still 1, but the button is hidden.
    /// </summary>
    [Theory]
    [InlineData(300f, 1, false)]
    [InlineData(296f, 1, true)]
    [InlineData(290f, 2, true)]
    [InlineData(290.1f, 1, true)]
    [InlineData(0.5f, 59, true)]
    public void The_repair_price_is_a_fifth_of_the_missing_health_and_at_least_one(float heal, int cost, bool button)
    {
        Reset();
        var t = TowerFixture.Tower("2-4-1", heal);
        Assert.Equal(cost, t.RepairCost);
        Assert.Equal(button, t.RepairBtn!.activeSelf);
    }

    [Theory]
    [InlineData(1, 250f)]    // below the armour: nothing taken, nothing healed
    [InlineData(2, 250f)]    // no more than the armour: the list is still rewritten
    [InlineData(3, 249f)]
    [InlineData(52, 200f)]
    public void Every_hit_writes_the_health_into_the_towers_entry(int hit, float left)
    {
        Reset();
        // The tower's id is listed twice, with values that differ from its real health of 250.
        // Both entries must end up with the new health while 2-4-2 keeps its own, so the update
        // goes by id over the whole list.
        SaveManager.SetString("Towers", "2-4-1:9,2-4-2:250,2-4-1:8");
        var t = TowerFixture.Tower("2-4-1", 250);
        t.TakeDame(hit);
        Assert.Equal(left, t.currentHeal);
        Assert.Equal($"2-4-1:{left},2-4-2:250,2-4-1:{left}", TowerFixture.Towers);
        Assert.Equal(left / 300f, t.slider!.localScale.X, 4);
    }

    [Fact]
    public void A_fallen_tower_stores_zero_leaves_a_priced_ruin_and_ignores_later_hits()
    {
        Reset(sheetHeal: 300);
        SaveManager.SetString("Towers", "2-4-1:40");
        var t = TowerFixture.Tower("2-4-1", 40);
        // The hit takes 98 after the armour, far more than the 40 left, yet the list gets 0 and
        // not -58.
        t.TakeDame(100);
        Assert.True(t.died);
        Assert.Equal("2-4-1:0", TowerFixture.Towers);
        // This hit lands before a frame has run, while the fallen tower can still be called. If
        // died did not stop it, a second ruin could appear and Assert.Single would fail.
        t.TakeDame(100);
        CastleFixture.Frames(1);
        Assert.False(t);
        var ruin = Assert.Single(EngineObject.FindObjectsOfType<NodeArcher>());
        Assert.Equal(("2-4-1", 60), (ruin.IDTower, ruin.RepairCost));
        Assert.Equal("2-4-1:0", TowerFixture.Towers);
    }

    [Fact]
    public void Spots_under_the_conquest_spawner_restore_their_saved_towers_and_ruins_stay()
    {
        Reset();
        // One entry for each outcome: positive health brings a tower back, 0 leaves a ruin, and
        // text that is no number restores nothing. Id 2-4-9 is absent from the list, and like the
        // broken entry it leaves the fixture's price of 77 untouched.
        SaveManager.SetString("Towers", "2-4-1:120,2-4-2:0,2-4-3:abc");
        var spawner = TowerFixture.Spawner();
        var alive = TowerFixture.Spot("2-4-1", spawner, new Vector2(3, 1));
        var ruin = TowerFixture.Spot("2-4-2", spawner);
        var broken = TowerFixture.Spot("2-4-3", spawner);
        var unknown = TowerFixture.Spot("2-4-9", spawner);
        var loose = TowerFixture.Spot("2-4-1"); // not under the spawner: only priced
        CastleFixture.Frames(2);
        var tower = Assert.Single(EngineObject.FindObjectsOfType<ArcherTower>());
        Assert.Equal(("2-4-1", 120f, new Vector3(3, 1, 0)), (tower.IDTower, tower.currentHeal, tower.transform.position));
        Assert.False(alive);
        Assert.Equal(60, ruin.RepairCost);
        Assert.Equal(77, broken.RepairCost);
        Assert.Equal(77, unknown.RepairCost);
        // The price is a fifth of the sheet's full 300, not of the 180 missing from the saved 120,
        // which would be 36.
        Assert.Equal(60, loose.RepairCost);
        Assert.True(loose);
    }

    [Theory]
    [InlineData(500, 300f)]  // the template's 300 is within the sheet
    [InlineData(250, 250f)]  // a rebuilt tower never holds more than its sheet allows
    public void A_rebuilt_tower_starts_with_the_templates_health_within_the_sheets_maximum(int sheetHeal, float stored)
    {
        Reset(sheetHeal);
        SaveManager.SetString("Towers", "2-4-1:0");
        // Starting at 5 shows that a repair adds to Cost instead of replacing it: 105 with the 500
        // sheet, 55 with the 250 sheet.
        SaveManager.SetInt("Cost", 5);
        var spot = TowerFixture.Spot("2-4-1");
        // The spot needs this frame to work out its price from the sheet; before it, RepairCost is
        // the fixture's 77.
        CastleFixture.Frames(1);
        spot.MakeRepair();
        CastleFixture.Frames(2);
        var tower = Assert.Single(EngineObject.FindObjectsOfType<ArcherTower>());
        Assert.Equal(stored, tower.currentHeal);
        Assert.True(tower.currentHeal <= tower.maxHeal);
        Assert.Equal("2-4-1:" + stored, TowerFixture.Towers);
        Assert.Equal(5 + sheetHeal / 5, SaveManager.GetInt("Cost", 0));
        Assert.False(spot);
    }

    [Fact]
    public void A_repair_pays_and_refills_the_tower()
    {
        Reset();
        SaveManager.SetString("Towers", "2-4-1:200");
        var t = TowerFixture.Tower("2-4-1", 200);
        t.MakeRepair();
        // 100 missing health costs 20. The object, the saved entry and the Cost counter must
        // change together, or a later restore would bring back the old health.
        Assert.Equal((300f, "2-4-1:300", 20), (t.currentHeal, TowerFixture.Towers, SaveManager.GetInt("Cost", 0)));
        Assert.Equal(1, t.RepairCost);
        Assert.False(t.RepairBtn!.activeSelf);
    }

    /// <summary>
    /// The fields are set right after the component is added because the pool fills itself when it
    /// starts. Callers create the pool first and then the tower, whose fixture runs the frame that
    /// fills it.
    /// </summary>
    private static ObjectPool Pool(int n)
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.objectToPool = Resources.Load("Projectiles/PooledArrow");
        pool.amountToPool = n;
        return pool;
    }

    [Fact]
    public void Enemies_entering_the_range_are_shot_in_the_order_they_came_from_the_matching_launch_points()
    {
        Reset();
        var pool = Pool(4);
        var t = TowerFixture.Tower("2-4-1", 300);
        var first = CastleFixture.Enemy(new Vector2(0.5f, 1.0f));   // above the tower
        var second = CastleFixture.Enemy(new Vector2(-0.5f, -1.0f));
        CastleFixture.Seconds(0.1f);
        Assert.Equal(new[] { first.gameObject, second.gameObject }, t.enemies);
        CastleFixture.Seconds(0.7f); // the first search that finds them, then half a second
        var shots = pool.pooledObjects.Where(a => a.activeSelf).Select(a => a.GetComponent<ParabolPool>()!).ToList();
        var shot = Assert.Single(shots);
        Assert.Equal(first.gameObject, shot.target);
        Assert.Equal(12, shot.Dame);
        // Only one decimal is compared, as the arrow has already moved a little since its launch.
        Assert.Equal(t.pos1_up!.position.X, shot.transform.position.X, 1);
    }

    [Fact]
    public void A_dead_enemy_entering_the_range_is_not_listed_and_fliers_are_never_targeted()
    {
        Reset();
        var t = TowerFixture.Tower("2-4-1", 300);
        CastleFixture.Enemy(new Vector2(0.5f, 0.5f), heal: 0);
        var flier = CastleFixture.Enemy(new Vector2(-0.5f, 0.5f));
        flier.gameObject.tag = "Fly";
        CastleFixture.Seconds(0.3f);
        Assert.Empty(t.enemies);
    }

    [Fact]
    public void The_second_arrow_follows_half_a_second_later_and_the_pool_never_grows()
    {
        Reset();
        var pool = Pool(1);
        TowerFixture.Tower("2-4-1", 300);
        // A health of 1000 keeps the target alive, so a missing second shot cannot be put down to
        // a dead enemy.
        CastleFixture.Enemy(new Vector2(0.5f, 0.5f), heal: 1000);
        CastleFixture.Seconds(0.8f);
        Assert.Single(pool.pooledObjects, a => a.activeSelf);
        CastleFixture.Seconds(0.5f);
        Assert.Single(pool.pooledObjects);
    }

    /// <summary>Notes where and at whom its arrow leaves, at the moment the arrow is taken from the pool.</summary>
    public sealed class LaunchProbe : Behaviour
    {
        public static readonly List<(double At, float X, GameObject? Target, int Dame)> Launches = new();

        /// <summary>
        /// Runs when the arrow is activated, so it sees the position, target and damage only if the
        /// tower set them beforehand. A tower that activated the arrow first would be recorded with
        /// stale values.
        /// </summary>
        protected override void OnEnable()
        {
            var shot = GetComponent<ParabolPool>()!;
            Launches.Add((World.Current.Time, transform.position.X, shot.target, shot.Dame));
        }
    }

    [Fact]
    public void With_two_arrows_in_the_pool_the_second_of_a_volley_leaves_the_second_point_half_a_second_after_the_first()
    {
        Reset();
        var pool = Pool(2);
        var t = TowerFixture.Tower("2-4-1", 300);
        Assert.Equal(2, pool.pooledObjects.Count);
        foreach (var a in pool.pooledObjects)
        {
            a.AddComponent<LaunchProbe>();
            a.GetComponent<ParabolPool>()!.speed /= 10; // slow arrows: the first is still in the air when the second leaves
        }
        // The list is static and outlives a test, so earlier records must go before the volley is
        // counted.
        LaunchProbe.Launches.Clear();
        var enemy = CastleFixture.Enemy(new Vector2(-0.3f, 1.6f), heal: 1000);
        // The frame limit lets a volley that never comes fail on the count below instead of
        // looping forever.
        for (int i = 0; i < 150 && LaunchProbe.Launches.Count < 2; i++) CastleFixture.Frames(1);
        var launches = LaunchProbe.Launches;
        Assert.All(pool.pooledObjects, a => Assert.True(a.activeSelf)); // both in the air: the second came from the second arrow
        Assert.Equal(2, launches.Count);
        Assert.Equal(0.5, launches[1].At - launches[0].At, 1);
        Assert.All(launches, l => Assert.Equal((enemy.gameObject, 12), (l.Target, l.Dame)));
        // the target is above the tower: the first arrow leaves the upper first point, the second the upper second point
        Assert.Equal(t.pos1_up!.position.X, launches[0].X, 3);
        Assert.Equal(t.pos2_up!.position.X, launches[1].X, 3);
        Assert.Equal(2, pool.pooledObjects.Count);
    }

    /// <summary>
    /// Input is given in screen coordinates, so the world point goes through the camera first. The
    /// button is held for one frame and released for another, so that two calls count as two
    /// separate presses.
    /// </summary>
    private static void Press(Vector2 world)
    {
        var cam = Camera.main ? Camera.main! : new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var screen = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        World.Current.Input.MousePosition = new Vector2(screen.X, screen.Y);
        World.Current.Input.SetButton(0, true);
        CastleFixture.Frames(1);
        World.Current.Input.SetButton(0, false);
        CastleFixture.Frames(1);
    }

    [Fact]
    public void A_press_on_a_build_spot_toggles_the_hubs_interface_above_it_and_the_spot_sorts_by_height()
    {
        var hub = CastleFixture.Reset();
        var ui = Resources.CreateAsset("BuildUI");
        hub._Interface = ui;
        var node = EngineObject.Instantiate(Resources.Load("Node")!, new Vector3(1, 0.5f, 0));
        CastleFixture.Frames(1);
        // The order is the height times -100, so 0.5 gives -50 and a lower object is drawn in
        // front of a higher one.
        Assert.Equal(-50, node.GetComponent<SpriteRenderer>()!.sortingOrder);
        Press(new Vector2(1, 0.5f));
        var shown = node.transform.Find("Interface");
        Assert.NotNull(shown);
        Press(new Vector2(1, 0.5f));
        // The second press destroys the interface: a destroyed object converts to false, although
        // the C# reference is still there.
        Assert.False(shown!.gameObject);
    }
}
