/*
 * Checks how a knight picks and engages enemies, deals and takes damage, heals and dies. Knight
 * builds a fighter without barracks, and the tests then either let frames run or call
 * UpdateTarget, GiveDame and TakeDame directly to see one step in isolation. Two links matter
 * throughout: k.target is whom the knight goes for, while an enemy's _KnightToFight names the
 * fighter that holds it, and one can be set without the other. The last test instead loads shipped
 * templates and lets their animations do the striking.
 */
namespace Castrovar.Game.Tests.Castle;

public class KnightTests : CastleTest
{
    /// <summary>A knight with no barracks, standing at its rally point, its own search and frame work running.</summary>
    internal static KnightController Knight(Vector2 at, Action<KnightController>? setUp = null)
    {
        var go = new GameObject("Knight") { tag = "Knight" };
        go.SetActive(false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(go.transform, false);
        new GameObject("slider").transform.SetParent(bar.transform, false);
        var k = go.AddComponent<KnightController>();
        k.dame = 15;
        k.armor = 5;
        k.maxHeal = 100;
        k.radius = 1.5f;
        k.moveSpeed = 1;
        k.positionFlag = go.transform.position;
        // The callback runs after the defaults and before activation, so it can override any of
        // them and the knight starts with the final values.
        setUp?.Invoke(k);
        go.SetActive(true);
        return k;
    }

    private static GameObject Other() => new("OtherFighter");

    /// <summary>
    /// A tenth is rounded to a whole number before it is applied: timerespawn 10 gives 1 and drops
    /// to 9, dame 15 gives 1.5, rounded to 2, and rises to 17, and armor 4 gives 0.4, rounded to 0,
    /// and stays. The radius of 1.5 stays as well, and currentHeal follows the raised maxHeal.
    /// </summary>
    [Fact]
    public void One_legacy_level_moves_each_stat_by_a_rounded_tenth()
    {
        CastleFixture.Reset();
        SaveManager.SetInt("Barrackupgrade3", 1);
        SaveManager.SetInt("Barrackupgrade4", 2); // only 1 marks a bought level
        var k = Knight(Vector2.Zero, x => { x.timerespawn = 10; x.armor = 4; });
        CastleFixture.Frames(1);
        Assert.Equal((9, 17, 110f, 110f, 4, 1.5f), (k.timerespawn, k.dame, k.maxHeal, k.currentHeal, k.armor, k.radius));
    }

    [Theory]
    [InlineData(false, false, 0)]  // two free enemies: entry 0 is engaged
    [InlineData(true, false, 1)]   // entry 0 held by another fighter: entry 1 is engaged
    [InlineData(true, true, 1)]    // both held: entry 1 becomes the target, not engaged
    public void With_two_enemies_in_reach_the_knight_engages_the_first_free_one(bool firstHeld, bool secondHeld, int targetIndex)
    {
        CastleFixture.Reset();
        var a = CastleFixture.Enemy(new Vector2(1.0f, 0));
        var b = CastleFixture.Enemy(new Vector2(1.2f, 0));
        var other = Other();
        if (firstHeld) a._KnightToFight = other;
        if (secondHeld) b._KnightToFight = other;
        var k = Knight(Vector2.Zero);
        CastleFixture.Frames(1);
        k.UpdateTarget(); // the frame drops targets beyond 0.5; look right after a search
        var chosen = targetIndex == 0 ? a : b;
        Assert.Equal(chosen.gameObject, k.target);
        // When both are held, the chosen enemy must keep its earlier fighter: becoming a target
        // does not take it over.
        Assert.Equal(secondHeld ? other : k.gameObject, chosen._KnightToFight);
    }

    /// <summary>
    /// All four enemies stand inside the radius of 1.5, so only the limit to the first three keeps
    /// the fourth out. The pick is random, which is why the test asks for membership and not for
    /// one enemy.
    /// </summary>
    [Fact]
    public void Three_held_enemies_and_no_target_give_a_random_one_of_the_first_three_not_engaged()
    {
        CastleFixture.Reset();
        var other = Other();
        var es = Enumerable.Range(0, 4).Select(i => CastleFixture.Enemy(new Vector2(1f + 0.1f * i, 0), setUp: e => e._KnightToFight = other)).ToList();
        var k = Knight(Vector2.Zero);
        CastleFixture.Frames(1);
        k.UpdateTarget();
        Assert.Contains(k.target, es.Take(3).Select(e => e.gameObject));
        Assert.All(es, e => Assert.Equal(other, e._KnightToFight));
    }

    [Fact]
    public void An_unstopabble_enemy_becomes_the_target_but_is_never_engaged()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(1, 0), setUp: x => x.unstopabble = true);
        var k = Knight(Vector2.Zero);
        CastleFixture.Frames(1);
        k.UpdateTarget();
        Assert.Equal(e.gameObject, k.target);
        Assert.Null(e._KnightToFight);
    }

    /// <summary>
    /// Engaging reaches as far as the search radius, but a target is kept only within 0.5. At 0.6
    /// the enemy is held while the knight has no target and does not leave its place; at 0.45 a
    /// search within the next 0.25 s makes it the target.
    /// </summary>
    [Fact]
    public void An_enemy_beyond_half_a_unit_is_engaged_but_dropped_as_a_target_until_it_comes_close()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(0.6f, 0));
        var k = Knight(Vector2.Zero);
        CastleFixture.Frames(2);
        Assert.Equal(k.gameObject, e._KnightToFight);
        Assert.Null(k.target);
        Assert.Equal(Vector3.Zero, k.transform.position);
        e.transform.position = new Vector3(0.45f, 0, 0);
        CastleFixture.Seconds(0.25f);
        Assert.Equal(e.gameObject, k.target);
        Assert.True(k.isAttacking || k.transform.position.X > 0);
    }

    /// <summary>
    /// GiveDame is called directly, without waiting for an animation: 100 − 15 = 85, or 100 − 15 ×
    /// 2 = 70.
    /// </summary>
    [Theory]
    [InlineData(false, false, 85f)]
    [InlineData(true, false, 70f)]
    public void A_blow_deals_the_knights_damage_doubled_with_the_ability(bool doubled, bool holy, float left)
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(0.2f, 0));
        var k = Knight(Vector2.Zero, x => { x.doubleDamage = doubled; x.holyStrike = holy; });
        CastleFixture.Frames(1);
        k.GiveDame();
        Assert.Equal(left, e.currentHeal);
    }

    /// <summary>
    /// The multiplier varies from blow to blow: 15 × 2 = 30 or 15 × 3 = 45. Forty blows take at
    /// most 1800 of the 5000 health, so the enemy outlives the loop and each difference is a full
    /// blow.
    /// </summary>
    [Fact]
    public void A_holy_blow_deals_double_or_triple_damage()
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(0.2f, 0), heal: 5000);
        var k = Knight(Vector2.Zero, x => x.holyStrike = true);
        CastleFixture.Frames(1);
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            float before = e.currentHeal;
            // Set before each blow, so every pass is a holy one whether or not the previous blow
            // cleared the flag.
            k.holyStrikeDamage = true;
            k.GiveDame();
            seen.Add(before - e.currentHeal);
        }
        Assert.Equal(new HashSet<float> { 30f, 45f }, seen);
    }

    /// <summary>
    /// With 5 armour a hit of 8 takes 3 and leaves 97. Augmented armour counts as 10, the result is
    /// −2, and health goes to 102, past maxHeal, so this path clamps neither the damage nor the
    /// health.
    /// </summary>
    [Theory]
    [InlineData(true, 102f)]   // armour counted double exceeds the hit: health grows
    [InlineData(false, 97f)]
    public void A_hit_takes_its_damage_less_the_armour_without_a_floor(bool augmented, float left)
    {
        CastleFixture.Reset();
        var k = Knight(Vector2.Zero, x => x.armorAugmented = augmented);
        CastleFixture.Frames(1);
        k.TakeDame(8);
        Assert.Equal(left, k.currentHeal);
    }

    /// <summary>
    /// Nothing happens for 3 s, then 4 points come per second, so about 54 at 4 s; the range leaves
    /// room for frame steps. Three more seconds would add 12, but health stops at maxHeal, 60, and
    /// the idle timer is back under 3 s.
    /// </summary>
    [Fact]
    public void A_knight_at_its_rally_point_heals_four_a_second_after_three_seconds()
    {
        CastleFixture.Reset();
        var k = Knight(Vector2.Zero, x => x.maxHeal = 60);
        CastleFixture.Frames(1);
        k.currentHeal = 50;
        CastleFixture.Seconds(2.9f);
        Assert.Equal(50f, k.currentHeal);
        CastleFixture.Seconds(1.1f);
        Assert.InRange(k.currentHeal, 53.4f, 54.4f);
        CastleFixture.Seconds(3f);
        Assert.Equal(60f, k.currentHeal);
        Assert.True(k.timeregend < 3f);
    }

    /// <summary>
    /// The hit is 200 − 5 = 195, more than the full 100. Death is marked within the TakeDame call
    /// itself, while the object lives on for about a second.
    /// </summary>
    [Fact]
    public void A_dead_knight_asks_its_barracks_for_a_replacement_and_goes_a_second_later()
    {
        CastleFixture.Reset();
        var k = Knight(Vector2.Zero);
        CastleFixture.Frames(1);
        k.TakeDame(200);
        Assert.True(k.isDead);
        Assert.Equal(3, k.Change);
        CastleFixture.Seconds(1.05f);
        Assert.False(k);
    }

    /// <summary>
    /// No test code strikes here, so lost health proves that the template's own animation reached
    /// its damage call.
    /// </summary>
    [Theory]
    [InlineData("Barracks/Knight")]
    [InlineData("Barracks/HeroMelee")]
    [InlineData("Barracks/HeroRanged")]
    public void The_shipped_fighters_strike_through_their_animation_events(string template)
    {
        CastleFixture.Reset();
        var e = CastleFixture.Enemy(new Vector2(0.3f, 0), heal: 1000);
        var go = EngineObject.Instantiate(Resources.Load(template)!, Vector3.Zero);
        // Only templates with a KnightController have a rally point; it is put at the spawn
        // position so that the fighter does not walk off.
        if (go.GetComponent<KnightController>() is { } k) k.positionFlag = Vector3.Zero;
        CastleFixture.Seconds(3f);
        Assert.True(e.currentHeal < 1000f, template);
        Assert.True(e.StartAttack);
    }
}
