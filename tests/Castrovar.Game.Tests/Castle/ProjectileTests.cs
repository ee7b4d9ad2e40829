/*
 * Checks projectiles that fly an arc: the shared Ballistic.Step calculation, single shots, arrows
 * reused from an ObjectPool, volleys and stones that launch as physics bodies. The Ballistic tests
 * are plain arithmetic, while the others reset the world, fire at a unit or marker and advance
 * simulated time. A unit's Hits list records each hit in order, so comparing it whole shows both
 * the damage and that nothing struck twice. Pooled arrows have to get position, damage and target
 * before they are activated, since activation starts the flight.
 */
namespace Castrovar.Game.Tests.Castle;

public class ProjectileTests : CastleTest
{
    /// <summary>
    /// Start and aim coincide, so the distance is 0. Dividing the travelled length by it would give
    /// 0.01 / 0, infinity, in the first row and 0 / 0, NaN, in the second; the step has to return
    /// the aim and leave the previous point there.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_launch_at_its_own_aim_lands_there_without_NaN(float speed)
    {
        var v = new Vector2(3, 4);
        var p = Ballistic.Step(new Vector2(3, 4), new Vector2(3, 4), ref v, 0.02f, speed, 0.5f);
        Assert.Equal(new Vector2(3, 4), p);
        Assert.Equal(new Vector2(3, 4), v);
    }

    /// <summary>
    /// The fourth argument is the total time since launch, not a frame step: at speed 5 over 10
    /// units, times 1, 2 and 3 give progress 0.5, 1 and 1.5, the last held at 1. The ref point
    /// carries the previous tick's place from call to call, so the same variable must be passed
    /// each time.
    /// </summary>
    [Fact]
    public void The_arc_rises_by_the_offset_in_mid_flight_and_ends_on_the_aim()
    {
        var o = new Vector2(0, 0);
        var a = new Vector2(10, 0);
        var v = o;
        // progress 0.5 with the previous point at the origin: no lift yet (the lift uses the previous tick)
        var first = Ballistic.Step(o, a, ref v, 1f, 5f, 0.5f);
        Assert.Equal(new Vector2(5, 0), first);
        // the next step lifts by sin(pi * 0.5) * 10 * 0.5 from the previous point's progress
        var second = Ballistic.Step(o, a, ref v, 2f, 5f, 0.5f);
        Assert.Equal(10f, second.X, 4);
        Assert.Equal(5f, second.Y, 4);
        var last = Ballistic.Step(o, a, ref v, 3f, 5f, 0.5f);
        Assert.Equal(10f, last.X, 4);
        // The previous tick had already reached the aim, where sin(pi) is about 0, so the lift is
        // gone; floating point makes it only nearly 0, hence four decimals.
        Assert.Equal(0f, last.Y, 4);
    }

    /// <summary>
    /// Target and damage are assigned after the component is added to an active object, which works
    /// because the shot waits before it launches. The arrow tip, a child with Arrow_Dame, starts
    /// inactive.
    /// </summary>
    private static Parabol Shot(Vector2 from, GameObject target, int dame, bool arrowTip = true)
    {
        var go = new GameObject("Shot");
        go.transform.position = new Vector3(from.X, from.Y, 0);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<BoxCollider2D>().isTrigger = true;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var p = go.AddComponent<Parabol>();
        p.speed = 20;
        if (arrowTip)
        {
            var tip = new GameObject("Top");
            tip.transform.SetParent(go.transform, false);
            tip.AddComponent<Arrow_Dame>();
            tip.SetActive(false);
            p.top_arrow = tip;
        }
        p.target = target;
        p.Dame = dame;
        return p;
    }

    [Fact]
    public void A_shot_waits_for_its_launch_then_flies_the_arc_and_hits_its_target()
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(new Vector2(3, 0));
        var shot = Shot(Vector2.Zero, unit.gameObject, 12);
        CastleFixture.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, shot.transform.position);      // hidden at the muzzle until the launch
        Assert.False(shot.GetComponent<SpriteRenderer>()!.enabled);
        float top = 0;
        // The count of 240 frames bounds the wait, so a shot that never lands fails the next
        // assertion instead of looping for ever.
        for (int i = 0; i < 240 && shot; i++)
        {
            CastleFixture.Frames(1);
            // The shot may have been destroyed during the frame just run, so it is tested again
            // before its position is read.
            if (shot) top = MathF.Max(top, shot.transform.position.Y);
        }
        Assert.False(shot);
        Assert.Equal(new[] { (12, false) }, unit.Hits);
        Assert.True(top > 0.5f, "the shot flies an arc");
    }

    /// <summary>
    /// Zero speed and zero distance together are the 0 / 0 case in a live shot. The angle is
    /// checked as well as the position, since it could turn NaN on its own.
    /// </summary>
    [Fact]
    public void A_shot_at_a_target_on_its_own_muzzle_never_gets_a_NaN_position()
    {
        CastleFixture.Reset();
        var spot = new GameObject("Spot"); // no collider: the shot rests on it
        var shot = Shot(Vector2.One, spot, 5, arrowTip: false);
        shot.speed = 0;
        shot.speedUpOverTime = 0;
        CastleFixture.Seconds(1f);
        var p = shot.transform.position;
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(shot.transform.eulerZ));
        Assert.Equal(new Vector3(1, 1, 0), p);
    }

    /// <summary>
    /// Half a second lets the shot launch before its target disappears; it must then remove itself
    /// without anything to hit.
    /// </summary>
    [Fact]
    public void A_shot_whose_target_is_gone_flies_on_and_is_removed()
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(new Vector2(4, 0));
        var shot = Shot(Vector2.Zero, unit.gameObject, 5);
        CastleFixture.Seconds(0.5f);
        EngineObject.Destroy(unit.gameObject);
        CastleFixture.Seconds(0.2f);
        Assert.False(shot);
    }

    [Fact]
    public void Time_scale_zero_moves_no_projectile()
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(new Vector2(4, 0));
        var shot = Shot(Vector2.Zero, unit.gameObject, 5);
        CastleFixture.Seconds(0.5f);
        var at = shot.transform.position;
        // Frames go on running at scale 0, but scaled time stands still. The setting is static, so
        // it is put back to 1 at the end.
        Time.timeScale = 0;
        CastleFixture.Seconds(0.5f);
        Assert.Equal(at, shot.transform.position);
        Time.timeScale = 1;
    }

    private static ObjectPool Pool(int amount)
    {
        var template = Resources.Load("Projectiles/PooledArrow")!;
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.objectToPool = template;
        pool.amountToPool = amount;
        // The pool fills itself when it starts, so it needs this frame before an arrow can be
        // requested.
        CastleFixture.Frames(1);
        return pool;
    }

    /// <summary>
    /// Takes a free arrow from the pool and launches it. GetPooledObject returns null once all
    /// arrows are out, so a caller must not have more in flight than the pool's amount.
    /// </summary>
    private static ParabolPool Fire(ObjectPool pool, Vector2 from, GameObject target, int dame)
    {
        var go = pool.GetPooledObject()!;
        go.transform.position = new Vector3(from.X, from.Y, 0);
        var arrow = go.GetComponent<ParabolPool>()!;
        arrow.Dame = dame;
        arrow.target = target;
        go.SetActive(true);
        return arrow;
    }

    [Fact]
    public void The_pool_hands_out_inactive_arrows_never_grows_and_takes_them_back()
    {
        CastleFixture.Reset();
        var pool = Pool(2);
        Assert.Same(pool, ObjectPool.SharedInstance);
        var unit = CastleFixture.Unit(new Vector2(3, 0));
        var a = Fire(pool, Vector2.Zero, unit.gameObject, 7);
        var b = Fire(pool, Vector2.Zero, unit.gameObject, 8);
        // With both arrows in flight a third request gets null and the list stays at 2. After
        // landing they are deactivated, not destroyed, and the first one is handed out again.
        Assert.Null(pool.GetPooledObject());
        Assert.Equal(2, pool.pooledObjects.Count);
        CastleFixture.Seconds(3f);
        Assert.Equal(new[] { (7, false), (8, false) }, unit.Hits);
        Assert.False(a.gameObject.activeSelf || b.gameObject.activeSelf);
        Assert.Same(a.gameObject, pool.GetPooledObject());
    }

    /// <summary>
    /// Covers state left over from an earlier flight: the launch delay must not apply again, and
    /// the removal timer still pending from the first impact must not switch off the second flight.
    /// </summary>
    [Fact]
    public void A_reused_arrow_starts_at_once_and_is_not_cut_short_by_its_last_flight()
    {
        CastleFixture.Reset();
        var pool = Pool(1);
        var near = CastleFixture.Unit(new Vector2(1, 0));
        var arrow = Fire(pool, Vector2.Zero, near.gameObject, 3);
        for (int i = 0; i < 300 && near.Hits.Count == 0; i++) CastleFixture.Frames(1);
        Assert.Single(near.Hits);
        // taken again within the 0.1 s after the impact, before its removal timer of the first flight has run
        var far = CastleFixture.Unit(new Vector2(-4, 0));
        Assert.Same(arrow, Fire(pool, Vector2.Zero, far.gameObject, 9));
        CastleFixture.Frames(4);
        Assert.NotEqual(Vector3.Zero, arrow.transform.position); // no 0.35 s wait on a later flight
        // Long enough for the 0.1 s removal timer of the first flight to run out while the arrow
        // is on its second.
        CastleFixture.Seconds(0.2f);
        Assert.True(arrow.gameObject.activeSelf);
        CastleFixture.Seconds(3f);
        Assert.Equal(new[] { (9, false) }, far.Hits);
    }

    /// <summary>
    /// The arrow looks for its target during activation, so SetActive(true) returns with the object
    /// already inactive again, with no frame in between.
    /// </summary>
    [Fact]
    public void A_pooled_arrow_set_up_without_a_target_goes_back_at_once()
    {
        CastleFixture.Reset();
        var pool = Pool(1);
        var go = pool.GetPooledObject()!;
        go.SetActive(true);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// The count is an inclusive bound: 0 gives one arrow, 2 gives three and −1 gives none.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(-1, 0)]
    public void A_volley_fires_one_more_arrow_than_its_count(int count, int arrows)
    {
        CastleFixture.Reset();
        var arrow = new GameObject("Volley");
        arrow.AddComponent<ParabolStatic>();
        arrow.SetActive(false);
        var spawner = new GameObject("Spawner").AddComponent<ArrowSpawner>();
        spawner.ActiveArrow = arrow;
        spawner.CantProyectiles = count;
        spawner.Dame = 6;
        spawner.ShotZone = new GameObject("Zone");
        spawner.ShotZone.transform.position = new Vector3(5, -3, 0);
        spawner.Shoot();
        // The search includes inactive objects, because the template is inactive and its copies
        // may be too; the template itself is left out of the count.
        var shots = GameObject.FindObjectsOfType<ParabolStatic>(true).Where(s => s.gameObject != arrow).ToList();
        Assert.Equal(arrows, shots.Count);
        // Each arrow has its own aim, scattered by up to 0.5 around the zone, so an exact match
        // would fail.
        Assert.All(shots, s => Assert.True(s.Dame == 6 && Vector3.Distance(s.positionTarget, new Vector3(5, -3, 0)) <= 0.5f));
    }

    /// <summary>
    /// The first arrow starts above its aim and falls onto the unit at the origin. The second
    /// starts at y = −3 with its aim at y = 3, and is removed within two frames.
    /// </summary>
    [Fact]
    public void A_volley_arrow_hits_the_first_unit_it_touches_and_one_from_below_its_aim_is_spent_at_once()
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(new Vector2(0, 0));
        var falling = Resources.Load("Projectiles/VolleyArrow")!;
        var hit = EngineObject.Instantiate(falling, new Vector3(-3, 2, 0)).GetComponent<ParabolStatic>()!;
        hit.positionTarget = Vector3.Zero;
        hit.Dame = 11;
        var rising = EngineObject.Instantiate(falling, new Vector3(6, -3, 0)).GetComponent<ParabolStatic>()!;
        rising.positionTarget = new Vector3(6, 3, 0);
        CastleFixture.Frames(2);
        Assert.False(rising);
        CastleFixture.Seconds(3f);
        Assert.False(hit);
        Assert.Equal(new[] { (11, false) }, unit.Hits);
    }

    private static ParabolExplosion Stone(GameObject marker, float maxLaunch)
    {
        var go = new GameObject("Stone");
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var s = go.AddComponent<ParabolExplosion>();
        s.target = marker;
        s.maxLaunch = maxLaunch;
        return s;
    }

    /// <summary>
    /// The marker is about 47 units away and a launch speed of 1 cannot reach it, so the stone
    /// raises maxLaunch until it finds a solution, ending below 60. World.Current.Step is called
    /// directly because the step length is what varies.
    /// </summary>
    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    public void The_stone_launch_search_is_bounded_and_does_not_depend_on_the_frame_rate(float dt)
    {
        CastleFixture.Reset();
        var marker = new GameObject("Marker");
        marker.transform.position = new Vector3(40, 25, 0); // far out of reach of the starting speed
        var stone = Stone(marker, 1f);
        World.Current.Step(dt);
        World.Current.Step(dt);
        var rb = stone.GetComponent<Rigidbody2D>()!;
        Assert.True(stone.actived);
        Assert.False(rb.isKinematic);
        Assert.True(float.IsFinite(rb.velocity.X) && float.IsFinite(rb.velocity.Y));
        Assert.True(stone.maxLaunch > 1f && stone.maxLaunch < 60f);
        // the same launch at every frame rate
        CastleFixture.Reset();
        var m2 = new GameObject("Marker");
        m2.transform.position = new Vector3(40, 25, 0);
        var again = Stone(m2, 1f);
        World.Current.Step(1f / 60);
        World.Current.Step(1f / 60);
        // Compared exactly: anything scaled by the step length during the search or in the
        // velocity so far would make the two runs differ. The first stone's values are read after
        // the second Reset, from references kept here.
        Assert.Equal(again.maxLaunch, stone.maxLaunch);
        Assert.Equal(again.GetComponent<Rigidbody2D>()!.velocity, rb.velocity);
    }

    /// <summary>
    /// On impact the stone removes both itself and its marker, and passes its Dame and range to the
    /// blast.
    /// </summary>
    [Fact]
    public void The_stone_goes_with_its_marker_at_impact_and_shows_its_blast_there()
    {
        CastleFixture.Reset();
        var marker = new GameObject("Marker");
        marker.transform.position = new Vector3(3, 0, 0);
        marker.AddComponent<CircleCollider2D>().radius = 0.2f;
        var stone = Stone(marker, 10f);
        stone.speed = 8;
        stone.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        stone.gameObject.AddComponent<CircleCollider2D>().isTrigger = true;
        var blast = new GameObject("Blast");
        blast.AddComponent<Explosion_Kill_Enemy>();
        blast.SetActive(false);
        stone.particalO = blast;
        stone.Dame = 40;
        stone.range = 300;
        CastleFixture.Seconds(2f);
        Assert.False(stone);
        Assert.False(marker);
        // This search skips inactive objects, so Single finds exactly one blast that is really
        // showing.
        var shown = GameObject.FindObjectsOfType<Explosion_Kill_Enemy>().Single();
        Assert.Equal((40, 300), (shown.dame, shown.range));
    }
}
