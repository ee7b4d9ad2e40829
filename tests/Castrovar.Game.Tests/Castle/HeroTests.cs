/*
 * Drives a Hero through its choice of target, melee and ranged attacks, damage, self-healing, the
 * walk back to its spot and death. Each test resets the castle, sets out enemies where it needs
 * them, builds the hero with Make and advances frames. Outcomes are read from the hero's flags and
 * its Change value, and from the enemy's _KnightToFight, which names whoever holds it.
 */
namespace Castrovar.Game.Tests.Castle;

public class HeroTests : CastleTest
{
    /// <summary>
    /// The object stays inactive until everything is set, so startup sees the final position and
    /// stats. setUp runs after the defaults and can override them. The position given here is also
    /// the spot the hero walks back to.
    /// </summary>
    private static Hero Make(bool ranged, Action<Hero>? setUp = null, Vector2 at = default)
    {
        var go = new GameObject("Hero") { tag = "Knight" };
        go.SetActive(false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        new GameObject("slider").transform.SetParent(bar.transform, false);
        var h = go.AddComponent<Hero>();
        h.isRange = ranged;
        h.radius = 2;
        h.maxHeal = 200;
        h.armor = 5;
        h.dame = 20;
        setUp?.Invoke(h);
        go.SetActive(true);
        return h;
    }

    /// <summary>
    /// The controller is disabled so that its Update does not move the flier from the distance
    /// under test. Its health is therefore set by hand.
    /// </summary>
    private static FlyController Flier(Vector2 at)
    {
        var go = new GameObject("Flier") { tag = "Fly" };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var f = go.AddComponent<FlyController>();
        f.enabled = false;
        f.currentHeal = 50;
        return f;
    }

    [Theory]
    [InlineData("", "", 0, true)]                 // two free enemies: entry 0 is engaged
    [InlineData("knight", "knight", 1, false)]    // both held by knights: entry 1, not engaged
    [InlineData("objective", "knight", 0, true)]  // marching on the objective is no hold: entry 0 is engaged
    public void A_melee_hero_engages_the_first_free_enemy_in_reach(string firstHeld, string secondHeld, int index, bool engaged)
    {
        CastleFixture.Reset();
        var other = new GameObject("Knight");
        var gate = new GameObject("Gate") { tag = "Objective" };
        GameObject? Holder(string by) => by switch { "knight" => other, "objective" => gate, _ => null };
        var a = CastleFixture.Enemy(new Vector2(1.5f, 0), setUp: e => e._KnightToFight = Holder(firstHeld));
        var b = CastleFixture.Enemy(new Vector2(1.6f, 0), setUp: e => e._KnightToFight = Holder(secondHeld));
        var h = Make(false);
        CastleFixture.Frames(1);
        // Searches again at once, after the enemies and the hero have had a frame to start. Both
        // enemies, at 1.5 and 1.6, are within the radius of 2.
        h.UpdateTarget();
        var chosen = index == 0 ? a : b;
        Assert.Equal(chosen.gameObject, h.target);
        // An enemy that is not engaged keeps its earlier holder, so the second row still finds the
        // other knight here.
        Assert.Equal(engaged ? h.gameObject : other, chosen._KnightToFight);
    }

    [Fact]
    public void A_melee_hero_engages_even_unstopabble_enemies()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(0.5f, 0), setUp: x => x.unstopabble = true);
        var h = Make(false);
        CastleFixture.Frames(1);
        Assert.Equal(h.gameObject, e._KnightToFight);
    }

    /// <summary>
    /// Both distances are inside the search radius of 2; the shorter shooting limit lies between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(1.3f, false)]  // targeted by each search, dropped on the next frame: never shot at
    public void A_ranged_hero_shoots_only_within_its_shooting_distance(float d, bool shoots)
    {
        CastleFixture.Reset();
        Flier(new Vector2(d, 0));
        var h = Make(true);
        CastleFixture.Seconds(1f);
        // After a full second the shooting flag may be up or down, so the Change values that Shoot
        // leaves behind count as well.
        Assert.Equal(shoots, h.isShooting || h.Change is 2 or 4 or 5);
    }

    [Fact]
    public void A_ranged_hero_engages_and_strikes_a_ground_enemy_that_comes_close_but_leaves_a_close_flier_alone()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(0.25f, 0));
        var h = Make(true);
        CastleFixture.Frames(3);
        Assert.Equal(h.gameObject, e._KnightToFight);
        Assert.True(h.isAttacking);
        Assert.True(e.StartAttack);

        // A fresh world for the second half. The flier is even closer than the ground enemy was,
        // yet is neither shot at nor struck.
        CastleFixture.Reset();
        Flier(new Vector2(0.2f, 0));
        var h2 = Make(true);
        CastleFixture.Seconds(1f);
        Assert.False(h2.isShooting || h2.isAttacking);
    }

    [Fact]
    public void A_hero_whose_x_scale_is_not_one_never_closes_in()
    {
        CastleFixture.Reset();
        CastleFixture.Enemy(new Vector2(0.8f, 0));
        var h = Make(false);
        // The enemy at 0.8 is well within the radius, so it is the scale that keeps the hero where
        // it stands.
        h.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        CastleFixture.Seconds(1f);
        Assert.Equal(Vector3.Zero, h.transform.position);
        Assert.False(h.isAttacking);
    }

    /// <summary>
    /// With 200 health and armour 5, a hit of 3 gives 200 - (3 - 5) = 202, which is above maxHeal
    /// and is not cut back. A hit of 25 gives 200 - 20 = 180.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 202f)]   // a hit weaker than the armour adds the difference
    [InlineData(true, 25, 180f)]
    public void A_ranged_hero_takes_hits_less_its_armour_without_a_floor(bool ranged, int hit, float left)
    {
        CastleFixture.Reset();
        var h = Make(ranged);
        CastleFixture.Frames(1);
        h.TakeDame(hit);
        Assert.Equal(left, h.currentHeal);
    }

    [Fact]
    public void A_melee_hero_parries_about_one_hit_in_ten()
    {
        CastleFixture.Reset();
        var h = Make(false, x => x.armor = 0, new Vector2(50, 50));
        // Raised before the first frame, when current health is filled from it; with 200 the hero
        // would die long before 500 hits. Armour is 0, so each hit of 1 that is not parried shows
        // as a change.
        h.maxHeal = 100000;
        CastleFixture.Frames(1);
        int parried = 0;
        for (int i = 0; i < 500; i++)
        {
            float before = h.currentHeal;
            h.TakeDame(1);
            if (h.currentHeal == before) parried++;
        }
        // One in ten of 500 is 50, with a standard deviation of about 6.7. The bounds lie more
        // than three deviations away, so chance alone rarely breaks the test.
        Assert.InRange(parried, 25, 80);
    }

    [Fact]
    public void At_full_health_the_self_heal_draws_change_nothing()
    {
        CastleFixture.Reset();
        var h = Make(true);
        CastleFixture.Frames(1);
        // Shoot picks its action at random, so it is repeated: at full health Change must not come
        // out as 5 in any of 100 draws.
        for (int i = 0; i < 100; i++)
        {
            h.Shoot();
            Assert.NotEqual(5, h.Change);
            Assert.Equal(200f, h.currentHeal);
        }
        h.currentHeal = 100;
        bool healed = false;
        // Stops at the first heal, because a second would spoil the sum: 100 plus one heal of 50
        // is 150.
        for (int i = 0; i < 200 && !healed; i++)
        {
            h.Shoot();
            healed = h.Change == 5;
        }
        Assert.True(healed);
        Assert.Equal(150f, h.currentHeal);
    }

    [Fact]
    public void A_hero_walks_back_to_its_spot_and_dies_once()
    {
        CastleFixture.Reset();
        var h = Make(false, at: new Vector2(1, 1));
        CastleFixture.Frames(1);
        // Pushed one unit off its spot. The walk back must end exactly on (1, 1), not merely near
        // it.
        h.transform.position = new Vector3(2, 1, 0);
        CastleFixture.Seconds(1.5f);
        Assert.Equal(new Vector3(1, 1, 0), h.transform.position);
        h.TakeDame(10000);
        Assert.True(h.isDead);
        Assert.Equal(6, h.Change);
        CastleFixture.Seconds(1.05f);
        Assert.False(h);
    }
}
