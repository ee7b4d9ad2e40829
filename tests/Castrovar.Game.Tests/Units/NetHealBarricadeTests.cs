/*
 * Checks three support units through small battles and through direct calls to the methods that
 * their attacks end in. The Thrower and Barricade helpers write a stats sheet first, then place
 * the unit and step the world once, so that the unit has started on those numbers before a test
 * touches it. Tests of searching, walking and waiting let time run; tests of a single blow or heal
 * set the target or health by hand and call the method, which keeps animation and search out of
 * the result. Enemies from the fixture stand still and have 100 health unless a test changes it.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>The net thrower's trap and trident, the healer's circle and regeneration, the barricade's frontal blow.</summary>
public class NetHealBarricadeTests : FieldTests
{
    // ---- net thrower ----

    private static TridentNet Thrower(FieldFixture f, Vector2 at, Action<TridentNet>? setUp = null)
    {
        // The first two values, 7 and 12, are the trident's damage against a free and against a
        // held target, which the tests below rely on. The sheet has to be in the table before the
        // unit is placed.
        f.Sheet("UpgradeGladiatorTridentNetDescription0", "7", "12", "2", "80", "0", "2.5", "8");
        var t = f.Place("GladiatorTridentNet", at, setUp);
        FieldFixture.Step();
        return t;
    }

    [Fact]
    public void AtHomeTheNetThrowerWaitsThenNetsItsTargetHoldsItAndDropsIt()
    {
        var f = new FieldFixture();
        var t = Thrower(f, new Vector2(2, 1));
        var e = f.Enemy(t.transform.position2 + new Vector2(2f, 0));
        // Long enough for the search to run and claim the enemy, yet before the first throw.
        FieldFixture.Run(3f);
        Assert.Null(t.target);           // the search lists and claims but never chooses
        Assert.Same(t.gameObject, e._KnightToFight);
        bool held = false;
        // Stops at the first step on which the enemy cannot move, so the health check below sees
        // the net's own damage, 100 - 1 = 99, before any later hit.
        for (int i = 0; i < 60 * 4 && !held; i++) { FieldFixture.Step(); held = !e.AllowMove; }
        Assert.True(held);               // the net holds the enemy
        Assert.Equal(99, e.currentHeal); // and deals 1
        Assert.Null(t.target);           // a throw always loses the target
        // Passes only while NoTarget is still below NoTargetMax.
        Assert.Equal(1, t.NoTarget < t.NoTargetMax ? 1 : 0);
    }

    [Theory]
    [InlineData(true, false)]  // a boss is never netted
    [InlineData(false, true)]  // an enemy already held is not netted again
    public void ATargetThatCannotBeHeldIsWalkedToAndStruck(bool boss, bool held)
    {
        var f = new FieldFixture();
        var t = Thrower(f, new Vector2(2, 1));
        // 500 health lets the enemy outlive six seconds of strikes.
        var e = f.Enemy(t.transform.position2 + new Vector2(2f, 0), setUp: x => { x.Boss = boss; x.maxHeal = 500; });
        FieldFixture.Step();
        // The hold has to be in place before the enemy becomes the target, so that Holdable
        // already refuses it when the thrower decides what to do.
        if (held) e.Trap(100f);
        t.SetTarget(e.gameObject, null);
        Assert.False(t.Holdable(e.gameObject));
        int nets = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            FieldFixture.Step();
            // Sums the nets in flight over all steps, so one net would be counted many times. Only
            // zero has a meaning here: none was thrown at any step.
            nets += EngineObject.FindObjectsOfType<Parabol>().Count;
        }
        Assert.Equal(0, nets);
        Assert.True(e.currentHeal < 500);
        // Each strike on a held enemy takes 12, so three of them leave 464 and 36 % 12 is 0. A
        // single strike of 7 among them would normally break the remainder.
        if (held) Assert.Equal(0, (500 - (int)e.currentHeal) % 12); // the held damage, never random
        else Assert.True(e.AllowMove);
    }

    [Theory]
    [InlineData("enemy", false, 7)]
    [InlineData("enemy", true, 12)]
    [InlineData("unit", false, 7)]
    [InlineData("unit", true, 12)]
    public void TheTridentDealsItsFixedDamageOrTheHeldDamage(string kind, bool held, int expected)
    {
        var f = new FieldFixture();
        // attackMode makes the thrower fight units, which the "unit" cases need; the "enemy" cases
        // leave it off.
        var t = Thrower(f, new Vector2(2, 1), x => x.attackMode = kind == "unit");
        if (kind == "enemy")
        {
            var e = f.Enemy(t.transform.position2 + new Vector2(0.2f, 0));
            FieldFixture.Step();
            if (held) e.Trap(100f);
            // Setting targetInter and calling GiveDame directly skips the search and the walk, so
            // exactly one strike lands: 100 - 7 = 93 on a free enemy, 100 - 12 = 88 on a held one.
            t.targetInter = e.gameObject;
            t.GiveDame();
            Assert.Equal(100 - expected, e.currentHeal);
        }
        else
        {
            var u = f.Foe(t.transform.position2 + new Vector2(0.2f, 0), "Knight");
            u.Stunned = held;
            t.targetInter = u.gameObject;
            t.GiveDame();
            Assert.Equal(expected, u.Hits.Single().Dame);
        }
        Assert.False(t.isAttacking);
    }

    [Fact]
    public void AnAttackingNetThrowerTakesTheNearestGateNeverNetsItAndStrikesItWithTheTrident()
    {
        var f = new FieldFixture();
        // Attack mode together with the enemy tag puts the thrower on the attacking side, for
        // which the gate is a target.
        var t = Thrower(f, new Vector2(6, 1), x => { x.attackMode = true; x.gameObject.tag = "EnemyM"; });
        t.radiusP = 4;
        FieldFixture.Run(0.3f);
        Assert.Same(f.B.Gate.gameObject, t.target);
        Assert.False(t.Holdable(f.B.Gate.gameObject));
        // Taken after the gate has been chosen, so the comparison at the end covers the eight
        // seconds of fighting.
        float before = f.B.Gate.currentHeal;
        int nets = 0;
        for (int i = 0; i < 60 * 8; i++) { FieldFixture.Step(); nets += EngineObject.FindObjectsOfType<Parabol>().Count; }
        Assert.Equal(0, nets);
        Assert.True(f.B.Gate.currentHeal < before);
    }

    // ---- healer ----

    [Theory]
    [InlineData(95f, 10f, 100f)]   // never above full health
    [InlineData(50f, 10f, 60f)]
    [InlineData(100f, 10f, 100f)]
    [InlineData(0f, 10f, 0f)]      // a unit at 0 is not healed
    public void AHealNeverLiftsHealthAboveFull(float start, float heal, float expected)
    {
        var f = new FieldFixture();
        var a = f.Place<ArcherWalker>("ArcherWalker", new Vector2(2, 1));
        var s = f.Place<Assassin>("Assassin", new Vector2(4, 1));
        FieldFixture.Step();
        // Runs the same heal on a shooter and on a melee fighter, so that the limit is checked on
        // both kinds.
        foreach (var u in new UnitBehaviour[] { a, s })
        {
            u.maxHealP = 100;
            u.currentHealP = start;
            u.RegendCircle(heal);
            Assert.Equal(expected, u.currentHeal);
            // The health bar's horizontal scale is the share of full health, so 60 of 100 gives
            // 0.6. It has to follow the capped value: 95 + 10 shows 1 and not 1.05.
            Assert.Equal(expected / 100f, u.slider!.localScale.X, 4);
        }
    }

    [Fact]
    public void TheCircleHealsEveryUnitOfItsSideWithinItsRadiusOncePerShowing()
    {
        var f = new FieldFixture();
        var h = f.Place<HealerKnight>("HealerKnight", new Vector2(2, 1));
        var near1 = f.Place<Assassin>("Assassin", new Vector2(3, 1));
        var near2 = f.Place<ArcherWalker>("ArcherWalker", new Vector2(2, 2));
        var full = f.Place<Lancer>("Lancer", new Vector2(2, 0));
        var far = f.Place<Assassin>("Assassin", new Vector2(6, 1));
        FieldFixture.Step();
        var c = h.Circle!;
        // Amount and radius are set before the circle is shown, because showing it does the
        // healing. Three allies stand 1 away, inside 1.5, and the last one 4 away.
        c.HealCant = 7;
        c.HealDist = 1.5f;
        // The lancer is left at full health to show that it is reached without rising above its
        // maximum. The others start 20 down, so a heal of 7 leaves them 13 down.
        foreach (var u in new UnitBehaviour[] { near1, near2, far }) u.currentHealP = u.maxHealP - 20;
        h.EnableCircleHealing();
        Assert.Equal(near1.maxHeal - 13, near1.currentHeal);
        Assert.Equal(near2.maxHeal - 13, near2.currentHeal);
        Assert.Equal(full.maxHeal, full.currentHeal);
        Assert.Equal(far.maxHeal - 20, far.currentHeal);
        // Counts the healer, the two wounded allies nearby and the lancer at full health; the
        // distant one is missing.
        Assert.Equal(4, c.HealedUnits.Count); // the healer is one of them
        Assert.True(full.HealEffect!.activeSelf);
        FieldFixture.Run(0.5f);
        Assert.Equal(near1.maxHeal - 13, near1.currentHeal); // a showing heals once
        // By now the showing is over, and the circle and the effect on the healed unit must both
        // have been switched off.
        FieldFixture.Run(3f);
        Assert.False(h.circleHealing!.activeSelf);
        Assert.False(full.HealEffect.activeSelf);
    }

    [Fact]
    public void AnIdleHealerRegeneratesAfterThreeSecondsUpToFullHealthOnly()
    {
        var f = new FieldFixture();
        // The long healing cooldown keeps the circle out of the test, so any health gained comes
        // from regeneration.
        var h = f.Place<HealerKnight>("HealerKnight", new Vector2(2, 1), x => x.healingCool = 1000);
        FieldFixture.Step();
        h.currentHealP = h.maxHealP - 3;
        // 2.8 s is just short of the three-second wait and 3.3 s just past it, so the two checks
        // enclose the moment regeneration begins. The last run gives it time to fill up and would
        // expose a rise beyond the maximum.
        FieldFixture.Run(2.8f);
        Assert.Equal(h.maxHeal - 3, h.currentHeal);
        FieldFixture.Run(0.5f);
        Assert.True(h.currentHeal > h.maxHeal - 3);
        FieldFixture.Run(2f);
        Assert.Equal(h.maxHeal, h.currentHeal);
    }

    /// <summary>
    /// The path counts both end cells, so an ally 5 cells away is a path of 6.
    /// </summary>
    [Theory]
    [InlineData(5, true)]   // path of 6 cells: between D = 4 and 2 D
    [InlineData(3, false)]  // 4 cells: too near
    [InlineData(7, false)]  // 8 cells: too far
    public void AnIdleHealerWalksTowardsAWoundedAllyNeitherTooNearNorTooFar(int cells, bool approached)
    {
        var f = new FieldFixture(width: 12);
        var h = f.Place<HealerKnight>("HealerKnight", new Vector2(1, 1), x => x.healingCool = 1000);
        var ally = f.Place<Assassin>("Assassin", new Vector2(1 + cells, 1), x => x.UnitType = 1);
        FieldFixture.Step();
        // The ally is wounded only after the first step, once its starting health has been set.
        ally.currentHealP = 10;
        FieldFixture.Run(2f);
        Assert.Equal(approached, h.transform.position.X > 1f);
    }

    [Fact]
    public void AHealerDyingByAKindWithoutAnimationIsStillRemovedAndStopsClaiming()
    {
        var f = new FieldFixture();
        var h = f.Place<HealerKnight>("HealerKnight", new Vector2(2, 1));
        FieldFixture.Step();
        var e = f.Enemy(h.transform.position2 + new Vector2(1f, 0));
        // Gives the search time to claim the enemy, so that the later lack of a claim is due to
        // the death.
        FieldFixture.Run(0.3f);
        Assert.Same(h.gameObject, e._KnightToFight);
        h.Die(2);
        Assert.True(h.isDead);
        Assert.False(h.transform.Find("HealBar")!.gameObject.activeSelf);
        // The old claim is wiped by hand; otherwise it could not be told from a new one made by
        // the dead healer's search.
        e._KnightToFight = null;
        h.UpdateTarget();
        Assert.Null(e._KnightToFight);
        Assert.Null(h.target);
        FieldFixture.Run(1f);
        Assert.True(h.IsDestroyed);
    }

    // ---- barricade ----

    private static Baricade Barricade(FieldFixture f, Vector2 at, string held = "10")
    {
        // The fifth value is how many enemies the barricade holds, the only one that tests vary.
        // The sheet is written before the unit is placed, as for the net thrower.
        f.Sheet("UpgradeBaricadeDescription0", "9", "300", "0", "0", held, "9", "9");
        var b = f.Place<Baricade>("Baricade", at);
        FieldFixture.Step();
        return b;
    }

    [Fact]
    public void TheBlowHitsAndPushesBackTheListedEnemiesInFrontAndTheAreaEffectReachesTheOthers()
    {
        var f = new FieldFixture();
        var b = Barricade(f, new Vector2(3, 1));
        var p = b.transform.position2;
        var front1 = f.Enemy(p);
        var front2 = f.Enemy(p);
        var above = f.Enemy(p);
        var behind = f.Enemy(p);
        FieldFixture.Step();
        // Enemies stand on their cells' points; put them around the barricade for this one blow.
        void At(EnemyController e, float dx, float dy) => e.transform.position = new Vector3(p.X + dx, p.Y + dy, 0);
        // Measured from the barricade, the four stand about 0.51, 0.62, 0.61 and 0.5 away. The
        // second and third are almost equally far, so it is the height difference, 0.15 against
        // 0.35, that separates a hit from a miss.
        At(front1, 0.5f, 0.1f);
        At(front2, 0.6f, -0.15f);
        At(above, 0.5f, 0.35f);
        At(behind, -0.5f, 0);
        // Turns the barricade to the right, which makes positive x its front. This has to come
        // before the blow, because the facing decides who is in front.
        b.CheckFlipWith(front1.transform.position);
        // All four are listed, so only their positions can decide who is pushed back.
        b.ListEnemy.AddRange(new[] { front1.gameObject, front2.gameObject, above.gameObject, behind.gameObject });
        b.targetInter = front1.gameObject;
        var area = b.AttackEffect!.GetComponent<AttackEffect>()!;
        area.DameDist = 0.55f;
        b.GiveDame();
        // onDelay marks the push back, which tells the frontal blow from the area effect: the
        // enemy behind loses health without it.
        Assert.True(front1.currentHeal < 100 && front1.onDelay);
        Assert.True(front2.currentHeal < 100 && front2.onDelay);
        Assert.False(above.onDelay);
        Assert.False(behind.onDelay);
        Assert.True(behind.currentHeal < 100);  // the area effect, within its reach
        Assert.Equal(100, above.currentHeal);     // out of the band and of the area's reach
        Assert.True(b.AttackEffect.activeSelf);
        FieldFixture.Run(0.3f);
        Assert.False(b.AttackEffect.activeSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnEnemyLevelWithTheBarricadeIsInFrontOnlyWhenItFacesLeft(bool facesRight, bool inFront)
    {
        var f = new FieldFixture();
        var b = Barricade(f, new Vector2(3, 1));
        var e = f.Enemy(b.transform.position2);
        // The enemy shares the barricade's point, so there is no horizontal difference and the
        // facing alone decides. A point one unit to either side sets that facing.
        b.CheckFlipWith(b.transform.position + new Vector3(facesRight ? 1 : -1, 0, 0));
        Assert.Equal(inFront, b.InFront(e.gameObject));
    }

    [Fact]
    public void TheBarricadeHoldsAsManyEnemiesAsItsSheetSaysAndStrikesOnlyInContact()
    {
        var f = new FieldFixture();
        var b = Barricade(f, new Vector2(4, 1), held: "3");
        var p = b.transform.position2;
        // Wide enough for the farthest enemy, 3 away, so the limit of three comes from the sheet
        // and not from the range.
        b.radiusP = 3.5f;
        var enemies = new[] { 1f, 2f, 3f, -1f, -2f }.Select(dx => f.Enemy(p + new Vector2(dx, 0))).ToArray();
        FieldFixture.Run(0.3f);
        Assert.Equal(3, b.cantEnemies);
        Assert.Equal(3, b.enemiesCapted!.Count);
        // The three claimed, and the target: the nearest, the later of the two at one cell.
        Assert.Same(enemies[3].gameObject, b.target);
        Assert.Equal(4, enemies.Count(e => e._KnightToFight == b.gameObject));
        FieldFixture.Run(3f);
        // The small tolerance allows for float rounding only; any step of walking would exceed it.
        Assert.True(Vector2.Distance(p, b.transform.position2) < 1e-4f, $"{p} {b.transform.position2}"); // it never walks
        Assert.All(enemies, e => Assert.Equal(100, e.currentHeal)); // none of them stands in contact
    }

    [Fact]
    public void ACriticalDeathLooksLikeABloodDeathAndRemovesTheBarricade()
    {
        var f = new FieldFixture();
        var b = Barricade(f, new Vector2(4, 1));
        b.Die(2);
        // Kind 2 has to end in the animation value 3.
        Assert.Equal(3, b.GetComponent<Animator>()!.GetInteger("Change"));
        FieldFixture.Run(2f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void StunningTheBarricadeShowsNoAnimation()
    {
        var f = new FieldFixture();
        var b = Barricade(f, new Vector2(4, 1));
        // The last argument asks for the stun. The state is set at once while the animation value
        // stays at 0.
        b.TakeDame(5, 0, true);
        Assert.True(b.Stunned);
        Assert.Equal(0, b.GetComponent<Animator>()!.GetInteger("Change"));
        // The extra 0.2 s carries the run past the end of the stun, not just up to it.
        FieldFixture.Run(b.StunTime + 0.2f);
        Assert.False(b.Stunned);
    }
}
