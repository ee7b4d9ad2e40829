/*
 * Checks the weapons that follow an enemy (guns, spread shots, missiles, clusters and balls) from
 * launch to impact or to the loss of the target. Each test resets the shared world through
 * CastleFixture, builds its projectile by hand, lets simulated frames or seconds pass, then reads
 * the enemy's currentHeal and whether the projectile still exists. A destroyed engine object
 * converts to false, which is what checks such as Assert.False(gun) rely on. Several projectiles
 * are put together on an inactive object and activated last, so their fields are filled before
 * they first run.
 */
namespace Castrovar.Game.Tests.Castle;

public class HomingTests : CastleTest
{
    /// <summary>
    /// The controller is disabled so that its own frame work cannot disturb the flier, while a gun
    /// can still find the component and lower its currentHeal.
    /// </summary>
    private static FlyController Flier(Vector2 at, float heal = 100)
    {
        var go = new GameObject("Flier") { tag = "Fly" };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        var f = go.AddComponent<FlyController>();
        f.enabled = false;
        f.currentHeal = heal;
        return f;
    }

    /// <summary>
    /// Armour comes off before the doubling: (10 − 3) × 2 = 14 leaves 86, whereas doubling first
    /// would take 17 and leave 83. The enemy is about 2.24 units away, roughly 0.56 s at speed 4,
    /// so the gun is still flying after ten frames and spent after a further second.
    /// </summary>
    [Theory]
    [InlineData(true, 86f)]   // (10 − 3) × 2
    [InlineData(false, 93f)]
    public void A_gun_chases_its_enemy_and_hurts_it_once_on_arrival(bool doubled, float left)
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(2, 1), setUp: x => x.ResistanArrows = 3);
        var gun = new GameObject("Gun").AddComponent<Gun>();
        gun.enemy = e.gameObject;
        gun.dame = 10;
        gun.speed = 4;
        gun.doubleDamage = doubled;
        CastleFixture.Frames(10);
        Assert.Equal(100f, e.currentHeal);   // still on its way
        Assert.True(gun.transform.eulerZ > 20f && gun.transform.eulerZ < 30f); // atan2(1, 2)
        CastleFixture.Seconds(1f);
        Assert.Equal(left, e.currentHeal);
        Assert.False(gun);
    }

    /// <summary>
    /// A flier's ResistanArrows is subtracted too: 12 − 2 = 10 takes it from 50 to 40.
    /// </summary>
    [Fact]
    public void A_gun_hurts_a_flier_and_removes_itself_when_its_enemy_is_gone()
    {
        CastleFixture.Reset();
        var f = Flier(new Vector2(0.5f, 0), 50);
        f.ResistanArrows = 2;
        var gun = new GameObject("Gun").AddComponent<Gun>();
        gun.enemy = f.gameObject;
        gun.dame = 12;
        CastleFixture.Seconds(1f);
        Assert.Equal(40f, f.currentHeal);
        var lost = new GameObject("Gun2").AddComponent<Gun>();
        var e = CastleFixture.Enemy(new Vector2(5, 5));
        lost.enemy = e.gameObject;
        // One frame with the enemy alive comes first, so the gun loses a target it had rather than
        // starting without one.
        CastleFixture.Frames(1);
        EngineObject.Destroy(e.gameObject);
        CastleFixture.Frames(2);
        Assert.False(lost);
    }

    /// <summary>
    /// Builds a spread shot whose number of Parts sets how many enemies it may hurt. The object
    /// stays inactive until enemy, dame, speed and the parts are set, because activation lets the
    /// component start.
    /// </summary>
    private static Bullet_Shootgun Shot(GameObject enemy, int parts)
    {
        var go = new GameObject("Shot");
        go.SetActive(false);
        var col = go.AddComponent<CircleCollider2D>();
        col.isTrigger = true;
        col.radius = 0.05f;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var b = go.AddComponent<Bullet_Shootgun>();
        for (int i = 0; i < parts; i++)
        {
            var p = new GameObject("P" + i);
            p.transform.SetParent(go.transform, false);
            b.Parts.Add(p);
        }
        b.effect = TowerFixture.Effect();
        b.enemy = enemy;
        b.dame = 20;
        b.speed = 3;
        go.SetActive(true);
        return b;
    }

    /// <summary>
    /// Six enemies stand within 0.05 units of each other, so the shot touches more of them than it
    /// may hurt. With 3 parts the limit is 4, and two enemies must keep their 100.
    /// </summary>
    [Fact]
    public void A_spread_shot_hurts_at_most_its_parts_plus_one_enemies()
    {
        CastleFixture.Reset();
        var crowd = Enumerable.Range(0, 6).Select(i => CastleFixture.Enemy(new Vector2(1f + i * 0.01f, 0))).ToList();
        var shot = Shot(crowd[0].gameObject, 3);
        CastleFixture.Seconds(0.5f);
        Assert.Equal(4, crowd.Count(e => e.currentHeal < 100));
        // Exactly 100 − 20 = 80 also shows that no enemy is struck twice by the same shot.
        Assert.All(crowd.Where(e => e.currentHeal < 100), e => Assert.Equal(80f, e.currentHeal));
        Assert.True(TowerFixture.Count<EffectMark>() >= 3);
        Assert.False(shot);
    }

    [Fact]
    public void A_spread_shot_whose_enemy_stood_at_the_origin_stays_put_after_losing_it()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(Vector2.Zero);
        // Without a collider the enemy cannot be hit, so the shot can end only through losing it.
        e.GetComponent<BoxCollider2D>()!.enabled = false;
        var shot = Shot(e.gameObject, 1);
        shot.transform.position = new Vector3(3, 3, 0);
        CastleFixture.Frames(1);
        EngineObject.Destroy(e.gameObject);
        // The shot gets this frame to notice the loss; its position must hold from here on, until
        // it removes itself.
        CastleFixture.Frames(1);
        var left = shot.transform.position;
        CastleFixture.Frames(3);
        Assert.Equal(left, shot.transform.position);
        CastleFixture.Seconds(0.25f);
        Assert.False(shot);
    }

    /// <summary>
    /// A straight climb at speed 2 covers at most 2.8 units in 1.4 s, hence the check for more than
    /// 2.5 with the enemy still unhurt. The hit then takes 15 × 2 = 30 and leaves one effect.
    /// </summary>
    [Fact]
    public void A_missile_climbs_then_hits_its_target_for_double_damage()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(2, 0));
        var go = new GameObject("Missle");
        go.SetActive(false);
        go.AddComponent<BoxCollider2D>().isTrigger = true;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var m = go.AddComponent<Missle>();
        m.target = e.gameObject;
        m.Dame = 15;
        m.movespeed = 2;
        m.effect = TowerFixture.Effect();
        go.SetActive(true);
        CastleFixture.Seconds(1.4f);
        Assert.True(go.transform.position.Y > 2.5f);
        Assert.Equal(100f, e.currentHeal);
        CastleFixture.Seconds(3f);
        Assert.Equal(70f, e.currentHeal);
        Assert.False(m);
        Assert.Equal(1, TowerFixture.Count<EffectMark>());
    }

    /// <summary>
    /// The missile must remember where its target stood: the enemy is destroyed after two frames,
    /// yet the explosion has to appear at x = 1, to three decimals.
    /// </summary>
    [Fact]
    public void A_missile_without_its_target_explodes_harmlessly_at_the_last_known_place()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(1, 0));
        var m = new GameObject("Missle").AddComponent<Missle>();
        m.target = e.gameObject;
        m.movespeed = 2;
        m.effect = TowerFixture.Effect();
        CastleFixture.Frames(2);
        EngineObject.Destroy(e.gameObject);
        CastleFixture.Seconds(4f);
        Assert.False(m);
        var fx = Assert.Single(EngineObject.FindObjectsOfType<EffectMark>());
        Assert.Equal(1f, fx.transform.position.X, 3);
    }

    /// <summary>
    /// Two blasts are expected while the third bomb, at 0.9, survives. The bomb at 0.45 therefore
    /// explodes although it lies beyond the radius of 0.25, so the reach is not a plain comparison
    /// of its starting distance with that radius.
    /// </summary>
    [Fact]
    public void A_cluster_explodes_the_bombs_near_its_centre_once_and_lets_the_far_ones_fly()
    {
        CastleFixture.Reset();
        var go = new GameObject("Cluster");
        go.SetActive(false);
        var c = go.AddComponent<Boom_Explosion>();
        c.radius = 0.25f;
        c.speed = 1f;
        c.dame = 33;
        // An asset made this way is a template that object searches do not return, so the counts
        // below cover spawned copies only.
        var fx = Resources.CreateAsset("Boom");
        fx.AddComponent<Explosion>();
        c.effect = fx;
        foreach (var x in new[] { 0.2f, 0.45f, 0.9f })
        {
            var b = new GameObject("Bomb");
            b.transform.SetParent(go.transform, false);
            b.transform.localPosition = new Vector3(x, 0, 0);
            c.booms.Add(b);
        }
        go.SetActive(true);
        CastleFixture.Frames(1);
        var blasts = EngineObject.FindObjectsOfType<Explosion>();
        Assert.Equal(2, blasts.Count);
        Assert.All(blasts, b => Assert.Equal(33, b.dame));
        Assert.True(c.booms[2]);
        CastleFixture.Seconds(1.1f);
        Assert.False(c);
    }

    [Fact]
    public void A_ball_marks_its_target_without_hurting_it()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(1, 0));
        var go = new GameObject("Ball");
        go.SetActive(false);
        var col = go.AddComponent<CircleCollider2D>();
        col.isTrigger = true;
        col.radius = 0.05f;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var ball = go.AddComponent<Ball>();
        ball.target = e.gameObject;
        var mark = Resources.CreateAsset("Mark");
        mark.AddComponent<Ball_Effect>();
        ball.ball_effect = mark;
        go.SetActive(true);
        CastleFixture.Seconds(0.8f);
        Assert.False(ball);
        Assert.Equal(100f, e.currentHeal);
        var placed = Assert.Single(EngineObject.FindObjectsOfType<Ball_Effect>());
        // The mark is a child of the enemy, so it moves along with it; 0.6 s later it must have
        // removed itself.
        Assert.Equal(e.transform, placed.transform.parent);
        CastleFixture.Seconds(0.6f);
        Assert.Empty(EngineObject.FindObjectsOfType<Ball_Effect>());
    }
}
