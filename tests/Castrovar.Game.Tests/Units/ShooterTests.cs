/*
 * Checks how the two shooters choose a target, how they keep it and what they launch at it. The
 * archer's shots are pooled arrows, which are switched on and off, while the lancer's javelins are
 * separate Parabol objects that are created and destroyed, so the tests look for them in different
 * ways. Behaviour over time is tested by letting the world run; the damage and head-shot rules are
 * tested by setting a target and calling MakeArrow, then reading the projectile before it flies.
 * Since normal damage is random, those checks use ranges or the highest of many shots.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>The archer's and the lancer's own rules: range, one kept target, shots, head shots, javelins.</summary>
public class ShooterTests : FieldTests
{
    /// <summary>
    /// Writes the archer's sheet, places it and steps once. The caller's setUp runs after
    /// HeadShotPerc is zeroed, so a test can switch head shots back on.
    /// </summary>
    private static ArcherWalker Archer(FieldFixture f, Vector2 at, float range = 2f, int dame = 8, Action<ArcherWalker>? setUp = null)
    {
        // The range is written with the invariant culture, so 1.5 stays "1.5" on a machine whose
        // locale uses a decimal comma.
        f.Sheet("UpgradeArcherWalkerDescription0", "3", dame.ToString(), "50", "0", "0", range.ToString(System.Globalization.CultureInfo.InvariantCulture), "6");
        // No head shots unless a test asks for them: a head shot takes all of an enemy's health.
        var a = f.Place<ArcherWalker>("ArcherWalker", at, x => { x.HeadShotPerc = 0; setUp?.Invoke(x); });
        FieldFixture.Step();
        return a;
    }

    /// <summary>
    /// Arrows stay in the pool between shots, so an active one is one in flight. With several
    /// active the first in pool order is returned, which is why tests switch an arrow off before
    /// they look for the next.
    /// </summary>
    private static GameObject? FlyingArrow(FieldFixture f) => f.Pool.pooledObjects.FirstOrDefault(o => o.activeSelf);

    [Fact]
    public void AnEnemyAtExactlyTheRangeIsTakenAndWalkedToThenShotOnceNearer()
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1));
        var e = f.Enemy(a.transform.position2 + new Vector2(2f, 0));
        FieldFixture.Step();
        // Measured after a step, when both stand where the field has put them, so that the range
        // equals the real distance and not the requested 2.
        a.radiusP = Vector2.Distance(a.transform.position2, e.transform.position2); // exactly at the range
        // Long enough to take the target but too short to come nearer and shoot.
        FieldFixture.Run(0.15f);
        Assert.Same(e.gameObject, a.target);
        Assert.False(a.isAttacking);
        Assert.Null(FlyingArrow(f));
        Assert.Same(a.gameObject, e._KnightToFight);
        FieldFixture.Run(3f);
        Assert.True(a.transform.position.X > 1.9f + 1e-3f); // it started walking towards the enemy
        Assert.True(e.currentHeal < 100);             // and shot it once nearer than its range
    }

    /// <summary>
    /// Counts the critical signs that appear, as Awake runs once for each one created. The count is
    /// static and so outlives a test case.
    /// </summary>
    public sealed class ArcherCriticCounter : Behaviour
    {
        public static int Count;
        protected override void Awake() => Count++;
    }

    [Theory]
    [InlineData(100, true)]   // exactly two thirds of 150: critical
    [InlineData(99, false)]
    public void AKillingHitOfTwoThirdsOfFullHealthShowsTheCriticalSign(int hit, bool critical)
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1));
        var sign = Resources.CreateAsset("Critic");
        sign.AddComponent<ArcherCriticCounter>();
        Resources.Add("SpecialBattleEvents/CriticEffect", sign);
        // Reset after the asset is built, so that neither building it nor an earlier case adds to
        // the count.
        ArcherCriticCounter.Count = 0;
        a.armor = 0;
        // Two thirds of 150 is 100. Health is set to the hit itself and armour to 0, so both hits
        // kill exactly and only their share of full health differs.
        a.maxHealP = 150;
        a.currentHeal = hit;
        a.TakeDame(hit, 0, false);
        Assert.True(a.isDead);
        Assert.Equal(critical ? 1 : 0, ArcherCriticCounter.Count);
    }

    [Fact]
    public void ATargetThatLeavesTheRangeStaysTheTarget()
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1), range: 1.5f);
        // With 1000 health the enemy survives the arrows while it walks away.
        var e = f.Enemy(a.transform.position2 + new Vector2(1f, 0), setUp: x => x.maxHeal = 1000);
        FieldFixture.Run(0.3f);
        Assert.Same(e.gameObject, a.target);
        e.movespeed = 1.5f; // it walks off towards the gate, out of range
        // A second enemy inside the range offers an easier target; keeping the first one shows
        // that the choice is not made again.
        var other = f.Enemy(a.transform.position2 + new Vector2(-1f, 0));
        FieldFixture.Run(2.5f);
        Assert.Same(e.gameObject, a.target);
        Assert.True(a.transform.position.X > 2.5f); // it follows its target across the field
    }

    /// <summary>
    /// The columns are head-shot percentage, boss, open dodge and the expected result. Each row
    /// after the first changes one condition, so a failure points at that rule.
    /// </summary>
    public static IEnumerable<object[]> HeadShotCases() => new[]
    {
        new object[] { 10.5f, false, false, true },
        new object[] { 0f, false, false, false },
        new object[] { 10.5f, true, false, false },   // never on a boss
        new object[] { 10.5f, false, true, false },   // never while its dodge is open
    };

    [Theory]
    [MemberData(nameof(HeadShotCases))]
    public void AHeadShotIsAThresholdOnAFloatAndMatchesTheEnemysRemainingHealth(float perc, bool boss, bool dodge, bool head)
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1), range: 3f, dame: 6, setUp: x => x.HeadShotPerc = perc);
        var e = f.Enemy(a.transform.position2 + new Vector2(1.5f, 0), setUp: x => { x.Boss = boss; x.Armor = 1; x.ResistanArrows = 1; });
        // The half point of health makes the rounding visible: armour and arrow resistance are
        // added to the remaining health before it becomes a whole number.
        e.currentHeal = 36.5f;
        e.enableDodge = dodge;
        a.ListEnemy.Add(e.gameObject);
        a.SetTarget(e.gameObject, null);
        a.MakeArrow();
        var arrow = FlyingArrow(f);
        Assert.NotNull(arrow);
        var shot = arrow!.GetComponent<ParabolPool>()!;
        Assert.Equal(head, shot.enableHeadShot);
        Assert.Same(e.gameObject, shot.target);
        Assert.Equal(0.8f, shot.FireAngle);
        // Without a head shot the damage is drawn from 1 up to, but not including, the archer's 6.
        if (head) Assert.Equal(38, shot.Dame); // 36.5 + 1 + 1 = 38.5, halves to even
        else Assert.InRange(shot.Dame, 1, 5);
    }

    [Fact]
    public void AgainstAUnitAHeadShotDoublesTheDamageButNeverOnAHigherGroup()
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1), range: 3f, dame: 6, setUp: x => { x.attackMode = true; x.HeadShotPerc = 10.5f; });
        var low = f.Foe(a.transform.position2 + new Vector2(1, 0), "Knight");
        // An equal group still allows the head shot, which turns 6 into 12; the second foe is one
        // group higher and gets a normal draw.
        low.IDGroup = a.IDGroup;
        a.ListEnemy.Add(low.gameObject);
        a.SetTarget(low.gameObject, null);
        a.MakeArrow();
        var shot = FlyingArrow(f)!.GetComponent<ParabolPool>()!;
        Assert.True(shot.enableHeadShot);
        Assert.Equal(12, shot.Dame);
        // Frees the arrow, otherwise FlyingArrow could return this first shot again below.
        shot.gameObject.SetActive(false);

        var high = f.Foe(a.transform.position2 + new Vector2(1, 0.3f), "Knight");
        high.IDGroup = a.IDGroup + 1;
        a.SetTarget(high.gameObject, null);
        a.MakeArrow();
        shot = FlyingArrow(f)!.GetComponent<ParabolPool>()!;
        Assert.False(shot.enableHeadShot);
        Assert.InRange(shot.Dame, 1, 5);
    }

    [Fact]
    public void AShotAtTheGateDrawsUpToDameForAnArcherAndBelowItForAJavelin()
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1), dame: 3, setUp: x => x.attackMode = true);
        var l = f.Place<Lancer>("Lancer", new Vector2(3, 1), x => x.attackMode = true);
        FieldFixture.Step();
        // Given by hand, since the sheet written above is only the archer's. Both shooters then
        // have 3, and the difference in their highest shot comes from the draw alone.
        l.dame = 3;
        var gate = f.B.Gate.gameObject;
        int arrowMax = 0, javelinMax = 0;
        // The damage is random, so 60 shots are taken to make it practically certain that the
        // highest value turns up.
        for (int i = 0; i < 60; i++)
        {
            a.targetInter = gate;
            a.MakeArrow();
            var arrow = FlyingArrow(f)!;
            arrowMax = Math.Max(arrowMax, arrow.GetComponent<ParabolPool>()!.Dame);
            // Switched off at once so that the next round finds its own arrow. The javelins are
            // left alone, and as the world is not stepped, they can all be read after the loop.
            arrow.SetActive(false);
            l.targetInter = gate;
            l.MakeArrow();
        }
        foreach (var j in EngineObject.FindObjectsOfType<Parabol>()) javelinMax = Math.Max(javelinMax, j.Dame);
        Assert.Equal(3, arrowMax);
        Assert.Equal(2, javelinMax);
    }

    [Fact]
    public void WithoutATargetAtTheReleaseNothingFlies()
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1));
        var l = f.Place<Lancer>("Lancer", new Vector2(3, 1));
        FieldFixture.Step();
        // Stands for the release moment of a shot whose target has been lost in the meantime.
        a.MakeArrow();
        l.MakeArrow();
        FieldFixture.Step();
        Assert.Null(FlyingArrow(f));
        Assert.Empty(EngineObject.FindObjectsOfType<Parabol>());
    }

    [Fact]
    public void TheLaunchSpeedSearchFindsTheLeastReachableSpeed()
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1));
        Assert.Equal(1f, a.getminSpeed()); // nothing listed
        var e = f.Enemy(a.transform.position2 + new Vector2(3f, 0));
        a.ListEnemy.Add(e.gameObject);
        float v = a.getminSpeed();
        // moreSpeed tells whether a speed is still too low. It is false at v and true one step
        // below, so v is the first speed that reaches the enemy.
        Assert.False(a.moreSpeed(v));
        Assert.True(a.moreSpeed(v - a.searchvalue));
        // The search climbs from 1 in steps of searchvalue, so the distance from 1 must be a whole
        // number of steps. With a step of 0.5, a result of 3 would give 4 steps and a remainder of
        // 0.
        Assert.Equal(0f, (v - 1f) / a.searchvalue % 1f, 3);
    }

    [Fact]
    public void AJavelinFliesToTheTargetHurtsItAndIsGone()
    {
        var f = new FieldFixture();
        var l = f.Place<Lancer>("Lancer", new Vector2(2, 1), x => x.HeadShotPerc = 0);
        FieldFixture.Step();
        // 500 health keeps the enemy alive through several javelins, so it can still be the
        // lancer's target at the end.
        var e = f.Enemy(l.transform.position2 + new Vector2(1.6f, 0), setUp: x => x.maxHeal = 500);
        bool thrown = false;
        for (int i = 0; i < 60 * 4; i++)
        {
            FieldFixture.Step();
            // Looked for at every step, because a javelin may be gone again when the loop ends.
            thrown |= EngineObject.FindObjectsOfType<Parabol>().Count > 0;
        }
        Assert.True(thrown);
        Assert.True(e.currentHeal < 500);
        Assert.Same(e.gameObject, l.target);
        FieldFixture.Run(0.6f);
        Assert.True(EngineObject.FindObjectsOfType<Parabol>().Count <= 1); // each javelin is destroyed after its hit
    }

    [Fact]
    public void AThrowPutsTheTargetFirstAmongTheClaimedAndStopsTheSearch()
    {
        var f = new FieldFixture();
        var l = f.Place<Lancer>("Lancer", new Vector2(2, 1));
        FieldFixture.Step();
        var e = f.Enemy(l.transform.position2 + new Vector2(1.2f, 0));
        var other = f.Enemy(l.transform.position2 + new Vector2(0, 0.8f));
        // The list already claims another enemy, so finding the target at index 0 shows that it
        // was put in front.
        l.ListEnemyCapted = new List<GameObject> { other.gameObject };
        l.targetInter = e.gameObject;
        l.AttackEnemy();
        Assert.Same(e.gameObject, l.ListEnemyCapted[0]);
        Assert.False(l.IsInvoking(nameof(Lancer.UpdateTarget)));

        var l2 = f.Place<Lancer>("Lancer", new Vector2(4, 1));
        FieldFixture.Step();
        // Here the list is empty, and it stays empty: the throw adds the target only to a list
        // that already has a claim. The repeating search stops in both cases.
        l2.ListEnemyCapted = new List<GameObject>();
        l2.targetInter = e.gameObject;
        l2.AttackEnemy();
        Assert.Empty(l2.ListEnemyCapted);
        Assert.False(l2.IsInvoking(nameof(Lancer.UpdateTarget)));
    }

    [Fact]
    public void AnAttackingLancersLongSearchTakesTheFirstDefenderFoundElseTheGate()
    {
        var f = new FieldFixture();
        var l = f.Place<Lancer>("Lancer", new Vector2(1, 1), x => { x.attackMode = true; x.gameObject.tag = "EnemyM"; });
        FieldFixture.Step();
        l.EnableSensorLong();
        Assert.Same(f.B.Gate.gameObject, l.target);
        // The distant foe is created first, so that the order of lookup and the order of distance
        // disagree.
        var far = f.Foe(new Vector2(7, 2), "Knight");
        var near = f.Foe(new Vector2(2, 1), "Knight");
        // Clears the gate from the first search, so the second one has to choose anew.
        l.targetInter = null;
        l.EnableSensorLong();
        Assert.Same(far.gameObject, l.target); // the first found, whatever its distance
    }

    [Fact]
    public void BeingShotAtDoesNotTurnAShooterButTurnsTheMeleeFighter()
    {
        var f = new FieldFixture();
        var a = Archer(f, new Vector2(2, 1));
        var s = f.Place<Assassin>("Assassin", new Vector2(5, 1));
        FieldFixture.Step();
        // The world is not stepped after this enemy appears, so no search can have found it. A
        // target seen below can only come from the SetObjectiveRelative calls.
        var e = f.Enemy(new Vector2(7, 1));
        ((EnemyLogic)a).SetObjectiveRelative(e.gameObject);
        ((EnemyLogic)s).SetObjectiveRelative(e.gameObject);
        Assert.Null(a.target);
        Assert.Same(e.gameObject, s.target);
    }
}
