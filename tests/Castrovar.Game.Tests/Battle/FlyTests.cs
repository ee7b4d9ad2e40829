/*
 * Drives single fliers, built in code, through a hub from HubFixture and checks route, targeting,
 * shooting, damage and death. Each test resets the fixture and makes the hub first, then places
 * waypoints or targets, then the flier, and steps frames before it looks at the result. Chain,
 * Tagged and ShotTemplate supply the surroundings, and Flier puts the flier together. Life and
 * money are static on Manager, so tests that check them set their own starting values.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class FlyTests
{
    /// <summary>
    /// Waypoints keep the order of the arguments and are not sorted by distance, which lets a test
    /// hand them over out of order.
    /// </summary>
    private static GameObject Chain(params float[] xs)
    {
        var path = new GameObject("FlyPath");
        path.AddComponent<FlyPath>();
        for (int i = 0; i < xs.Length; i++)
        {
            var p = new GameObject("P" + i);
            p.transform.SetParent(path.transform, false);
            p.transform.position = new Vector3(xs[i], 0f, 0f);
        }
        return path;
    }

    /// <summary>
    /// The object stays inactive until its fields are set, so the controller wakes with its path,
    /// speed and health in place. The setup action runs after the defaults and can override them.
    /// The HealBar and slider children carry the health display that the damage test reads.
    /// </summary>
    private static FlyController Flier(Vector3 at, GameObject? path, Action<FlyController>? setup = null)
    {
        var go = new GameObject("Flier");
        go.tag = "Fly";
        go.SetActive(false);
        go.transform.position = at;
        var fly = go.AddComponent<FlyController>();
        fly.maxHeal = 50;
        fly.movespeed = 2f;
        fly.Path = path;
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        var slider = new GameObject("slider");
        slider.transform.SetParent(bar.transform, false);
        setup?.Invoke(fly);
        go.SetActive(true);
        return fly;
    }

    /// <summary>
    /// From x 0 the waypoints 3, 1 and 5 must be flown as 1, 3, 5; following the list order would
    /// turn back from 3 to 1 and fail the check on lastX.
    /// </summary>
    [Fact]
    public void It_flies_to_the_nearest_waypoint_left_and_leaves_at_the_last()
    {
        HubFixture.Reset();
        var hub = HubFixture.Hub();
        Manager.life = 3;
        var fly = Flier(Vector3.Zero, Chain(3f, 1f, 5f));
        HubFixture.Frames(1);
        Assert.Equal(3, fly.Paths_Pos.Count);
        // The stored points keep the order of the children, each shifted a little: 0.05 to 0.1 in
        // x and 0.05 to 0.3 in y.
        Assert.All(fly.Paths_Pos.Zip(new[] { 3f, 1f, 5f }), p =>
        {
            Assert.InRange(p.First.X - p.Second, 0.05f, 0.1f);
            Assert.InRange(p.First.Y, 0.05f, 0.3f);
        });

        float lastX = 0f;
        var go = fly.gameObject;
        for (int i = 0; i < 300 && go != null; i++)
        {
            HubFixture.Frames(1);
            // The flier may be destroyed during the frame just stepped, so this check must precede
            // the use of its transform.
            if (go == null) break;
            Assert.True(go.transform.position.X >= lastX - 1e-4f, "never turns back: the nearest point comes first");
            lastX = go.transform.position.X;
        }
        Assert.True(go == null, "gone at the last waypoint");
        // Reaching the end costs one life, 3 to 2, and with lives left the battle is not
        // finishing.
        Assert.Equal(2, Manager.life);
        Assert.False(Manager.isFinishing);
    }

    [Fact]
    public void A_flier_made_without_a_path_takes_the_nearest_flight_path()
    {
        HubFixture.Reset();
        HubFixture.Hub();
        // The farther path is made first, so simply taking the first one created would not satisfy
        // the test.
        var far = Chain(9f, 10f);
        var near = Chain(1f, 2f);
        var fly = Flier(Vector3.Zero, null);
        HubFixture.Frames(1);
        Assert.Same(near, fly.Path);
        Assert.NotSame(far, fly.Path);
    }

    private static GameObject Tagged(string tag, float x, float y)
    {
        var go = new GameObject(tag);
        go.tag = tag;
        go.transform.position = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>
    /// The template is an asset, not a scene object, so it does not add to the shots the tests
    /// count with FindObjectsOfType.
    /// </summary>
    private static GameObject ShotTemplate()
    {
        var asset = Resources.CreateAsset("Shot");
        asset.AddComponent<Parabol>();
        return asset;
    }

    /// <summary>
    /// The tower stands 1.5 away, near enough to be targeted in both cases. Only the radius decides
    /// the rest: 2 reaches it, so the flier stops and shoots; 1 does not, so it keeps the target
    /// and flies on.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(1f, false)]
    public void A_shooter_hovers_at_a_tower_in_reach(float radius, bool hovers)
    {
        HubFixture.Reset();
        HubFixture.Hub();
        var tower = Tagged("Tower", 0f, 1.5f);
        var shot = ShotTemplate();
        var fly = Flier(Vector3.Zero, Chain(20f), f =>
        {
            f.isRange = true;
            f.buildingDamage = true;
            f.radius = radius;
            f.Dame = 7;
            f.movespeed = 0.5f;
            f.ActiveArrow = shot;
        });
        HubFixture.Frames(2);
        Assert.Same(tower, fly._KnightToFight);
        Assert.Equal(hovers, fly.StartAttack);
        var shots = EngineObject.FindObjectsOfType<Parabol>();
        if (hovers)
        {
            Assert.Equal(5, fly.AnimChange);
            Assert.Single(shots);
            Assert.Same(tower, shots[0].target);
            Assert.Equal(7, shots[0].Dame);
            Assert.True(shots[0].maxLaunch > 0.1f);
            float x = fly.transform.position.X;
            HubFixture.Seconds(0.5f);
            Assert.Equal(x, fly.transform.position.X); // hovering, not flying on
            Assert.True(fly.isAttacking);
        }
        else
        {
            Assert.Empty(shots);
            // At speed 0.5 this covers about 0.75, past the 0.5 required, and leaves the tower
            // about 1.7 away.
            HubFixture.Seconds(1.5f);
            Assert.Same(tower, fly._KnightToFight);  // kept, no new search
            Assert.True(fly.transform.position.X > 0.5f, "it flies on");
        }
    }

    /// <summary>
    /// Two separate limits: the search includes distance 2 whatever the radius, so radius 3 does
    /// not bring in a tower at 2.01, while hovering needs a distance strictly below the radius.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f, true, false)]   // a tower exactly at the shooter's reach is taken, but it hovers only below its reach
    [InlineData(1.5f, 1.51f, true, true)]
    [InlineData(2f, 3f, true, true)]        // a tower exactly at the search distance is taken
    [InlineData(2.01f, 3f, false, false)]
    public void A_tower_at_the_edge_of_the_search_or_of_the_reach(float distance, float radius, bool taken, bool hovers)
    {
        HubFixture.Reset();
        HubFixture.Hub();
        var tower = Tagged("Tower", 0f, distance);
        var fly = Flier(Vector3.Zero, null, f =>
        {
            f.isRange = true;
            f.buildingDamage = true;
            f.radius = radius;
            f.movespeed = 0f; // no path and no speed: it stays where it is
            f.ActiveArrow = ShotTemplate();
        });
        HubFixture.Frames(2);
        Assert.Equal(taken ? tower : null, fly._KnightToFight);
        Assert.Equal(hovers, fly.StartAttack);
        Assert.Equal(hovers ? 1 : 0, EngineObject.FindObjectsOfType<Parabol>().Count);
    }

    [Fact]
    public void A_unit_nearer_than_the_tower_becomes_the_target()
    {
        HubFixture.Reset();
        HubFixture.Hub();
        Tagged("Tower", 0f, 1.8f);
        // About 0.71 away against the tower's 1.8. Both are within the radius of 2, so nearness
        // alone decides.
        var unit = Tagged("Knight", 0.5f, 0.5f);
        var fly = Flier(Vector3.Zero, Chain(20f), f => { f.isRange = true; f.buildingDamage = true; f.radius = 2f; });
        HubFixture.Frames(1);
        Assert.Same(unit, fly._KnightToFight);
        Assert.True(fly.StartAttack);
    }

    [Fact]
    public void Damage_takes_armour_and_death_pays_coins_into_the_battle_money()
    {
        HubFixture.Reset();
        var hub = HubFixture.Hub();
        new GameObject("Home").AddComponent<WaveSpawnManagerInfinite>(); // the booster bonus is a home-castle reward
        Manager.money = 10;
        var fly = Flier(Vector3.Zero, Chain(20f), f => { f.Armor = 4; f.coin = 5; f.boosterBonus = true; });
        HubFixture.Frames(1);
        var fill = fly.transform.Find("HealBar")!.Find("slider")!;

        // Armour 4 is taken off each hit: 3 does nothing, 29 removes 25 of the 50 health and
        // halves the bar, and 100 exceeds what is left.
        fly.TakeDamePhysic(3);
        Assert.Equal(50f, fly.currentHeal);
        Assert.Equal(1f, fill.localScale.X);
        fly.TakeDamePhysic(29);
        Assert.Equal(25f, fly.currentHeal);
        Assert.Equal(0.5f, fill.localScale.X, 3);

        fly.TakeDamePhysic(100);
        Assert.True(fly.isDead);
        Assert.Equal(3, fly.AnimChange);
        Assert.Equal(15, Manager.money);
        Assert.Equal(0, fill.localScale.X);
        Assert.StartsWith(",", SaveManager.GetString("LevelReward", ""));
        // Booster counts are saved as strings, and a missing one reads as 0. The sum proves that
        // one booster was given without fixing which.
        Assert.Equal(1, hub.boosters.Sum(k => int.Parse(SaveManager.GetString(k, "0"))));
        Assert.Equal(0, SaveManager.GetInt("StarFree", 0));
        fly.TakeDamePhysic(100);
        Assert.Equal(15, Manager.money); // paid once
        // The flier outlives its death for a moment, which is why its state could still be read
        // above; by now it is destroyed and compares equal to null.
        HubFixture.Seconds(0.6f);
        Assert.True(fly == null);
    }
}
