/*
 * Checks whom the area blows AttackEffect and AttackEffectEnemy hit, and how hard. Effect builds a
 * blow that is still switched off; the test switches it on and reads the targets straight away,
 * because the hit lands during activation without a frame being run. CastleFixture supplies the
 * world and the targets, and its Reset has to come first in a test.
 */
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Castle;

public class AreaBlowTests : CastleTest
{
    /// <summary>
    /// Returns the blow inactive, so that damage and setUp are in place before activation strikes.
    /// The caller has to switch it on.
    /// </summary>
    private static T Effect<T>(FakeUnit? owner, Vector2 at, int damage, Action<T>? setUp = null) where T : Behaviour, new()
    {
        var go = new GameObject("AttackEffect");
        go.SetActive(false);
        // The parent is set before the world position, so the blow lies at the given point
        // wherever its owner stands.
        if (owner is not null) go.transform.SetParent(owner.transform, false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var fx = go.AddComponent<T>();
        switch (fx)
        {
            case AttackEffect a: a.Damage = damage; break;
            case AttackEffectEnemy e: e.Damage = damage; break;
        }
        setUp?.Invoke(fx);
        return fx;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]    // an empty draw range does not throw: 1
    [InlineData(-5)]
    public void A_blow_with_no_damage_range_deals_one(int damage)
    {
        CastleFixture.Reset();
        var owner = CastleFixture.Unit(new Vector2(-1, 0));
        var enemy = CastleFixture.Enemy(new Vector2(0.5f, 0));
        var fx = Effect<AttackEffect>(owner, Vector2.Zero, damage);
        fx.gameObject.SetActive(true);
        // Health starts at 100 and loses 1 for all three bounds, 1, 0 and -5.
        Assert.Equal(99f, enemy.currentHeal);
        Assert.Equal(new[] { enemy.gameObject }, fx.AttackedUnits);
    }

    [Fact]
    public void A_blow_hits_foes_within_reach_on_the_battlefield_with_draws_below_its_bound()
    {
        CastleFixture.Reset();
        var owner = CastleFixture.Unit(new Vector2(-3, 0));
        var edge = CastleFixture.Enemy(new Vector2(1, 0));
        // Its box is 0.3 wide and so begins at 0.86, yet it is missed: reach is measured to the
        // position, not to the collider.
        var beyond = CastleFixture.Enemy(new Vector2(1.01f, 0));
        var outside = CastleFixture.Enemy(new Vector2(0, 0.5f), setUp: e => e.onLevel = false);
        var fx = Effect<AttackEffect>(owner, Vector2.Zero, 20);
        // Damage is drawn at random, so one blow would prove little. A bound of 20 gives 1 to 19,
        // and 1000 health keeps the enemy alive through each draw.
        for (int i = 0; i < 30; i++)
        {
            edge.currentHeal = 1000;
            fx.gameObject.SetActive(true);
            float dealt = 1000 - edge.currentHeal;
            Assert.InRange(dealt, 1, 19);
            Assert.Equal(new[] { edge.gameObject }, fx.AttackedUnits);   // emptied and found again each time
            fx.gameObject.SetActive(false);
        }
        Assert.Equal(100f, beyond.currentHeal);
        Assert.Equal(100f, outside.currentHeal);
    }

    [Fact]
    public void A_defending_unit_hits_attackers_and_their_gate_an_attacking_one_hits_knights()
    {
        CastleFixture.Reset();
        var defender = CastleFixture.Unit(new Vector2(-3, 0));
        defender.defenseMode = true;
        var attacker = CastleFixture.Unit(new Vector2(0.3f, 0), "EnemyM");
        var gate = CastleFixture.Gate(new Vector2(-0.3f, 0), 100);
        gate.tag = "EnemyM";
        var knight = CastleFixture.Unit(new Vector2(0, 0.3f));
        // A bound of 2 leaves 1 as the only draw, which makes the exact hit and the gate's 99
        // predictable.
        Effect<AttackEffect>(defender, Vector2.Zero, 2).gameObject.SetActive(true);
        Assert.Equal(new[] { (1, false) }, attacker.Hits);
        Assert.Equal(99f, gate.currentHeal);
        Assert.Empty(knight.Hits);

        var raider = CastleFixture.Unit(new Vector2(3, 0), "EnemyM");
        raider.attackMode = true;
        Effect<AttackEffect>(raider, Vector2.Zero, 2).gameObject.SetActive(true);
        Assert.Single(knight.Hits);
    }

    [Fact]
    public void The_blow_switches_itself_off_after_half_a_second()
    {
        CastleFixture.Reset();
        var owner = CastleFixture.Unit(new Vector2(-3, 0));
        var fx = Effect<AttackEffect>(owner, Vector2.Zero, 5);
        fx.effectO = new GameObject("Dust");
        fx.gameObject.SetActive(true);
        Assert.Equal(1, fx.transform.childCount);
        // The extra 0.05 seconds lets the frame that crosses the half second complete.
        CastleFixture.Seconds(0.55f);
        Assert.False(fx.gameObject.activeSelf);
    }

    /// <summary>
    /// An expected value of -1 marks the massive case, where the result is not fixed: with 15
    /// damage it is 0, 30 or 45, that is nothing, double or triple.
    /// </summary>
    [Theory]
    [InlineData(false, 15, 15)]
    [InlineData(true, 15, -1)]
    public void An_enemy_blow_hits_units_in_reach_with_its_death_kind_and_stun(bool massive, int damage, int expected)
    {
        CastleFixture.Reset();
        var near = CastleFixture.Unit(new Vector2(0.5f, 0));
        var far = CastleFixture.Unit(new Vector2(2, 0));
        var fx = Effect<AttackEffectEnemy>(null, Vector2.Zero, damage, e => { e.Stun = true; e.type = 1; e.EnableMassiveDamage = massive; });
        fx.gameObject.SetActive(true);
        Assert.Empty(far.Hits);
        var (dame, stun) = Assert.Single(near.Hits);
        Assert.True(stun);
        if (expected >= 0) Assert.Equal(expected, dame);
        else Assert.Contains(dame, new[] { 0, 30, 45 });
    }
}
