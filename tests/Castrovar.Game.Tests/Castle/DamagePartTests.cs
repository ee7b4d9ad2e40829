/*
 * Checks how an arrow tip turns its projectile's damage into hits on units, ground enemies, gates
 * and other objects, and what then becomes of the projectile. PooledHit builds arrow and tip and
 * triggers the impact by activating them, so the damage has landed when it returns and can be
 * asserted with no frame run. Poison and the removal of objects do need simulated time. PoisonLog
 * stands in for a unit where order and timing matter: it writes its calls down as strings, which a
 * test compares as one list.
 */
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Castle;

public class DamagePartTests : CastleTest
{
    /// <summary>A pooled arrow holding <paramref name="target"/> whose tip is switched on as at impact.</summary>
    private static (GameObject Arrow, Arrow_DamePool Tip) PooledHit(GameObject? target, int dame, Action<Arrow_DamePool>? setUp = null, float freeze = 0)
    {
        var arrow = new GameObject("Arrow");
        // Built inactive so that the tip's fields, including those set by setUp, are in place
        // before its activation code can run.
        arrow.SetActive(false);
        var shot = arrow.AddComponent<ParabolPool>();
        shot.enabled = false; // only the tip is under test
        shot.target = target;
        shot.Dame = dame;
        shot.TimeFreeze = freeze;
        var tipGo = new GameObject("Top");
        tipGo.transform.SetParent(arrow.transform, false);
        var tip = tipGo.AddComponent<Arrow_DamePool>();
        setUp?.Invoke(tip);
        // The tip is switched off before its parent goes live. Otherwise activating the arrow
        // would wake the tip as well, and the hit would not be a separate, later step.
        tipGo.SetActive(false);
        arrow.SetActive(true);
        // This activation is the impact: the tip reads target, Dame and TimeFreeze from the
        // arrow's ParabolPool, so those must be set by now.
        tipGo.SetActive(true);
        return (arrow, tip);
    }

    [Theory]
    [InlineData(2.5f, 8)]   // 7.5 rounds to the even 8
    [InlineData(1.5f, 8)]   // 8.5 rounds to 8
    [InlineData(12f, -2)]   // no lower bound: the unit treats it as a miss
    public void A_unit_takes_the_damage_less_its_arrow_resistance_rounded_to_even(float resistance, int expected)
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(Vector2.Zero);
        unit.arrowResistance = resistance;
        var (arrow, _) = PooledHit(unit.gameObject, 10);
        Assert.Equal(new[] { (expected, false) }, unit.Hits);
        Assert.False(arrow.activeSelf); // back in the pool
    }

    /// <summary>
    /// Rows start from 100 health and 30 damage. In the third, resistance 10 leaves 20 and armour 3
    /// leaves 17, hence 83. In the first, 30 less 40 stops at 0 and the enemy keeps its 100. A unit
    /// differs: its result may go below zero.
    /// </summary>
    [Theory]
    [InlineData(false, 40, 3, 100f)]   // resistance above the damage: 0, a miss
    [InlineData(false, 0, 3, 73f)]     // armour 3 from 30
    [InlineData(false, 10, 3, 83f)]    // resistance 10, then armour 3
    [InlineData(true, 50, 3, 70f)]     // freezing: neither resistance nor armour
    public void A_ground_enemy_takes_the_damage_less_its_resistance(bool freeze, int resistance, int armor, float left)
    {
        CastleFixture.Reset();
        var enemy = CastleFixture.Enemy(Vector2.Zero, 100, e => { e.ResistanArrows = resistance; e.Armor = armor; });
        PooledHit(enemy.gameObject, 30, t => t.isFreeze = freeze, freeze: 2f);
        Assert.Equal(left, enemy.currentHeal);
    }

    [Fact]
    public void A_target_of_no_damageable_kind_keeps_its_projectile()
    {
        CastleFixture.Reset();
        var post = new GameObject("Post");
        var (arrow, tip) = PooledHit(post, 10);
        // With nothing to damage the arrow is not returned to the pool, but its tip must have no
        // enabled collider left.
        Assert.True(arrow.activeSelf);
        Assert.All(tip.GetComponents<Collider2D>(), c => Assert.False(c.enabled));
    }

    [Fact]
    public void Buildings_take_the_whole_damage_through_their_own_hit()
    {
        CastleFixture.Reset();
        // The tip hands over the full 10 and the gate takes off its own armour: 10 less 4 is 6, so
        // 94 remain.
        var gate = CastleFixture.Gate(Vector2.Zero, 100, armor: 4);
        var (arrow, _) = PooledHit(gate.gameObject, 10);
        Assert.Equal(94f, gate.currentHeal);
        Assert.False(arrow.activeSelf);
    }

    [Fact]
    public void A_tip_on_a_destroyed_projectile_acts_when_it_starts_and_destroys_its_projectile()
    {
        CastleFixture.Reset();
        var unit = CastleFixture.Unit(Vector2.Zero);
        var shotGo = new GameObject("Shot");
        var shot = shotGo.AddComponent<ParabolStatic>();
        shot.enabled = false;
        shot.target = unit.gameObject;
        shot.Dame = 9;
        var tip = new GameObject("Top");
        tip.transform.SetParent(shotGo.transform, false);
        // The objects are already active here, so isFire is set after the component is added but
        // still before its start, which waits for the first frame. That is why Hits is empty on
        // the next line.
        tip.AddComponent<Arrow_Dame>().isFire = true;
        Assert.Empty(unit.Hits);
        CastleFixture.Frames(1);
        Assert.Equal(new[] { (9, false) }, unit.Hits);
        CastleFixture.Frames(1);
        // A destroyed engine object converts to false, so this asserts removal and not a null
        // reference.
        Assert.False(shotGo);
    }

    private sealed class PoisonLog : Behaviour, EnemyLogic
    {
        public List<string> Log = new();
        public List<GameObject>? enemiesCapted { get; set; }
        public GameObject? target { get; set; }
        public float currentHeal { get; set; } = 100;
        public float maxHeal { get; set; } = 100;
        public float arrowResistance { get; set; }
        public bool attackMode { get; set; }
        public bool defenseMode { get; set; }
        public bool isDead { get; set; }
        public bool Stunned { get; set; }
        public string IDUnitString { get; set; } = "";
        public int IDGroup { get; set; }
        public bool isRange { get; set; }
        public float radius { get; set; }
        public void SetObjectiveRelative(GameObject enemy) { }
        public void TakeDame(int dame, int type, bool stun) => Log.Add($"hit {dame} {type}");
        public void RegendCircle(float cant) { }
        public void PoisonDame() => Log.Add("poisoned");
        public void EndPoisonDame() => Log.Add("cured");
        /// <summary>
        /// Poison ticks arrive here. The stamp is absolute time to one decimal, which hides the
        /// drift of frame steps; the expected "1.0: 4" therefore relies on the hit landing at time
        /// zero.
        /// </summary>
        public void TakeDirectDame(int dame) => Log.Add($"{Time.time:0.0}: {dame}");
        public void UpgradePropertiesM(int level) { }
        public void HeadShotEvent() { }
        public void KillShotEvent() { }
        public void Trap(float time) => Log.Add($"trap {time}");
    }

    private static GameObject PoisonTemplate(int shots)
    {
        var fx = new GameObject("Poison");
        fx.AddComponent<Poison_Effect>().Shots = shots;
        // Inactive, so the template itself does not start ticking.
        fx.SetActive(false);
        return fx;
    }

    /// <summary>
    /// Shots of 0 and 1 both give a single tick, so the first one comes whatever the count; 3 gives
    /// ticks at 1, 2 and 3 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "1.0: 4" })]
    [InlineData(1, new[] { "1.0: 4" })]
    [InlineData(3, new[] { "1.0: 4", "2.0: 4", "3.0: 4" })]
    public void A_poisoned_hit_ticks_once_a_second_and_clears_the_look_at_its_end(int shots, string[] ticks)
    {
        CastleFixture.Reset();
        var go = new GameObject("Unit") { tag = "Knight" };
        var unit = go.AddComponent<PoisonLog>();
        PooledHit(go, 10, t => { t.isPoison = true; t.damepoison = 4; t.poisonEffect = PoisonTemplate(shots); t.isFire = true; });
        // Long enough to expose a wrong fourth tick at 4.0 as well as to see the cure.
        CastleFixture.Seconds(4.2f);
        // The hit is logged with type 1 because isFire is set; the freezing test below leaves it
        // unset and logs type 0.
        var expected = new List<string> { "hit 10 1", "poisoned" };
        expected.AddRange(ticks);
        expected.Add("cured");
        Assert.Equal(expected, unit.Log);
        Assert.Empty(go.GetComponentsInChildren<Poison_Effect>(true));
    }

    [Fact]
    public void A_freezing_hit_traps_a_unit_after_the_damage()
    {
        CastleFixture.Reset();
        var go = new GameObject("Unit") { tag = "Knight" };
        var unit = go.AddComponent<PoisonLog>();
        // The trap length comes from the projectile's TimeFreeze, while the tip only says that the
        // hit freezes.
        PooledHit(go, 10, t => t.isFreeze = true, freeze: 1.5f);
        Assert.Equal(new[] { "hit 10 0", "trap 1.5" }, unit.Log);
    }

    [Fact]
    public void Poison_on_a_ground_enemy_removes_itself()
    {
        CastleFixture.Reset();
        var enemy = CastleFixture.Enemy(Vector2.Zero);
        PooledHit(enemy.gameObject, 10, t => { t.isPoison = true; t.poisonEffect = PoisonTemplate(3); });
        CastleFixture.Frames(2);
        // Passing true searches inactive children too, so an effect that was only hidden would
        // fail here.
        Assert.Empty(enemy.GetComponentsInChildren<Poison_Effect>(true));
    }
}
