/*
 * Checks whom a blast reaches, when its damage lands, how roll and range change it, and when
 * effect objects disappear. Blast assembles a trigger circle on a kinematic body and activates it
 * only after its fields are set. The tests then step simulated time to either side of the damage
 * moment and compare health or recorded hits. Reaching a target depends on physics contacts, so
 * time has to pass before damage can be seen.
 */
namespace Castrovar.Game.Tests.Castle;

public class ExplosionTests : CastleTest
{
    private static T Blast<T>(Vector2 at, float radius, Action<T>? setUp = null) where T : Behaviour, new()
    {
        var go = new GameObject("Blast");
        // Kept inactive until the collider, the body and the values from setUp are in place, since
        // the component may read them as soon as it wakes.
        go.SetActive(false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        go.AddComponent<CircleCollider2D>().radius = radius;
        go.GetComponent<CircleCollider2D>()!.isTrigger = true;
        // Trigger contacts need a rigidbody on at least one side; a kinematic one gives that
        // without the blast falling under gravity.
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var b = go.AddComponent<T>();
        setUp?.Invoke(b);
        go.SetActive(true);
        return b;
    }

    [Fact]
    public void A_player_blast_hurts_enemies_it_touched_once_after_half_a_second_and_only_tagged_enemies()
    {
        CastleFixture.Reset();
        var inside = CastleFixture.Enemy(new Vector2(0.2f, 0));
        var leaves = CastleFixture.Enemy(new Vector2(-0.2f, 0));
        var flier = CastleFixture.Enemy(new Vector2(0, 0.2f));
        flier.tag = "Fly";
        // Timeline: at 0.1 s one enemy leaves, at 0.4 s nobody is hurt yet, at 0.6 s the 25 damage
        // has landed (100 to 75), and by 1.2 s the blast is gone. The flier lies inside the circle
        // but its tag keeps it at 100.
        var blast = Blast<Explosion>(Vector2.Zero, 0.5f, e => { e.dame = 25; e.radius = 0.5f; });
        CastleFixture.Seconds(0.1f);
        leaves.transform.position = new Vector3(-5, 0, 0); // touched it and left: still hurt
        CastleFixture.Seconds(0.3f);
        Assert.Equal(100f, inside.currentHeal);
        var late = CastleFixture.Enemy(new Vector2(0, -0.2f));
        CastleFixture.Seconds(0.2f);
        Assert.Equal((75f, 75f, 100f), (inside.currentHeal, leaves.currentHeal, flier.currentHeal));
        var lateAfter = CastleFixture.Enemy(new Vector2(0.1f, 0.1f));
        CastleFixture.Seconds(0.3f);
        Assert.Equal(100f, lateAfter.currentHeal); // came after the damage moment
        Assert.Equal(75f, late.currentHeal);       // came before it
        Assert.Equal(75f, inside.currentHeal);     // hurt exactly once
        CastleFixture.Seconds(0.3f);
        Assert.False(blast);
    }

    [Fact]
    public void An_enemy_blast_hurts_buildings_only_when_told()
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(new Vector2(0.2f, 0));
        // The gate's centre is 0.6 away and the radius only 0.5, so the blast reaches it through
        // the extent of the gate's own collider.
        var gate = CastleFixture.Gate(new Vector2(-0.6f, 0), 100);
        gate.tag = "Tower";
        Blast<Explosion_Enemy>(Vector2.Zero, 0.5f, e => e.dame = 10);
        Blast<Explosion_Enemy>(Vector2.Zero, 0.5f, e => { e.dame = 7; e.buildingDamage = true; });
        CastleFixture.Seconds(0.3f);
        Assert.Equal(new[] { (10, false), (7, false) }, unit.Hits);
        // Only the second blast counts against the gate: 100 less 7. The unit took both.
        Assert.Equal(93f, gate.currentHeal);
    }

    /// <summary>
    /// With 10 damage the rows pin both borders: 21 gives nothing and 20 doubles, 6 still doubles
    /// and 5 triples. A lower roll is the better one.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(21, 0)]
    [InlineData(20, 20)]
    [InlineData(10, 20)]
    [InlineData(6, 20)]
    [InlineData(5, 30)]
    [InlineData(3, 30)]
    public void The_massive_roll_triples_doubles_or_drops_the_damage(int roll, int dealt) =>
        Assert.Equal(dealt, Explosion_Enemy.MassiveRoll(10, roll));

    [Fact]
    public void An_enemy_blast_whose_projectile_flies_longer_than_its_lifetime_still_lands()
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(new Vector2(30, 0));
        var blastTemplate = Resources.Load("Effects/ExplosionEnemy")!;
        var shot = new GameObject("Fireball");
        var body = shot.AddComponent<CircleCollider2D>();
        body.isTrigger = true;
        body.radius = 0.1f;
        shot.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var p = shot.AddComponent<Parabol>();
        // A distance of 30 with no speed-up keeps the shot in the air beyond the 2.5 s asserted
        // below.
        p.speed = 8; // a long flight: several seconds
        p.speedUpOverTime = 0;
        p.particalO = blastTemplate;
        p.target = unit.gameObject;
        p.Dame = 12;
        float flight = 0;
        // Stops at the first hit, or after 20 simulated seconds so that a shot that never lands
        // fails the test instead of hanging it.
        for (int i = 0; i < 60 * 20 && unit.Hits.Count == 0; i++)
        {
            CastleFixture.Frames(1);
            flight += 1f / 60;
        }
        Assert.True(flight > 2.5f, $"flight of {flight} s");
        Assert.Equal(new[] { (12, false) }, unit.Hits);
        CastleFixture.Seconds(2.1f);
        Assert.Empty(GameObject.FindObjectsOfType<Explosion_Enemy>(true));
    }

    /// <summary>
    /// The scale is range divided by 150, so 100 gives about 0.667.
    /// </summary>
    [Theory]
    [InlineData(150, 1f)]
    [InlineData(300, 2f)]
    [InlineData(100, 100f / 150f)]   // not cut to 0 by an integer division
    public void The_catapult_blast_is_sized_by_its_range(int range, float scale)
    {
        CastleFixture.Reset();
        var blast = Blast<Explosion_Kill_Enemy>(Vector2.Zero, 0.3f, e => e.range = range);
        CastleFixture.Frames(1);
        Assert.Equal(new Vector3(scale, scale, scale), blast.transform.localScale);
    }

    [Fact]
    public void The_catapult_blast_hurts_enemies_before_armour_and_attacking_units()
    {
        CastleFixture.Reset();
        // Takes 30 less its own armour of 5, leaving 75. The attacking unit is handed the full 30,
        // and the player's own unit, though inside the circle, gets no hit.
        var enemy = CastleFixture.Enemy(new Vector2(0.2f, 0), 100, e => e.Armor = 5);
        var attacker = CastleFixture.Unit(new Vector2(-0.2f, 0), "EnemyM");
        var own = CastleFixture.Unit(new Vector2(0, 0.2f));
        var blast = Blast<Explosion_Kill_Enemy>(Vector2.Zero, 0.5f, e => { e.dame = 30; e.range = 150; });
        CastleFixture.Seconds(0.2f);
        Assert.Equal(75f, enemy.currentHeal);
        Assert.Equal(new[] { (30, false) }, attacker.Hits);
        Assert.Empty(own.Hits);
        CastleFixture.Seconds(3f);
        Assert.False(blast);
    }

    [Fact]
    public void Effect_lifetimes_remove_their_objects()
    {
        CastleFixture.Reset();
        var timed = new GameObject("Timed");
        timed.AddComponent<DestroyPartical>().timelife = 0.5f;
        var fx = new GameObject("Fx");
        var ps = fx.AddComponent<ParticleSystem>();
        // A looping system would never finish. This one can last 0.2 s of emission plus 0.2 s of
        // particle life, so it is over well before the check at 0.8 s.
        ps.loop = false;
        ps.duration = 0.2f;
        ps.startLifetime = 0.2f;
        fx.AddComponent<ParticleContent>();
        CastleFixture.Seconds(0.3f);
        Assert.True(timed);
        CastleFixture.Seconds(0.5f);
        Assert.False(timed);
        Assert.False(fx);
    }
}
