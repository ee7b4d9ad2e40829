/*
 * Puts enemies on a small test field with a gate and steps the world to check how they walk,
 * choose targets, deal and take damage, and die. Most tests build a BattleFixture, place one
 * EnemyController and run a few hundredths of a second so that it starts up. Targeting and combat
 * tests then set onLevel by hand, because an enemy that is not yet on the level takes no damage,
 * and call FindKnight or TakeDamePhysic directly. Records are planted before the enemy starts,
 * since it reads them then. The last class puts the shipped templates through a whole life.
 */
namespace Castrovar.Game.Tests.Battle;

public class EnemyMovementTests : OwnFieldTests
{
    [Fact]
    public void EnemyWalksTheLaneToTheGateAndStrikesIt()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(0, 1));
        BattleFixture.Run(0.05f);
        Assert.InRange(e.transform.position.X, -0.1f, 0.1f); // snapped to its standing point, then walking right
        // The standing point lies 0.1 left of and 0.1 above the cell's coordinates, so row 1 is
        // walked at a height of 1.1.
        Assert.InRange(e.transform.position.Y, 1.095f, 1.105f);
        Assert.Equal(6, e.endGridPosition!.x);
        Assert.Equal(1, e.endGridPosition.y);
        // Six cells at 0.5 s each take about 3 s, which leaves the rest of the time for blows on
        // the gate.
        BattleFixture.Run(6f);
        Assert.True(e.onLevel);
        Assert.True(e.StartAttack);
        Assert.Same(f.Gate.gameObject, e._KnightToFight);
        Assert.Equal(6, e.currentGridPosition!.x);
        Assert.Equal(1, e.currentGridPosition.y);
        Assert.True(f.Gate.currentHeal < 1000);
        Assert.Equal(0, (1000 - (int)f.Gate.currentHeal) % 10); // a gate always takes the full damage
    }

    /// <summary>
    /// The aim is picked anew for each enemy, so 40 of them are placed to see both choices. The
    /// comparison is of the whole set: an aim at the third position fails it, and so does missing
    /// one of the first two.
    /// </summary>
    [Fact]
    public void AGateWithThreeHitPositionsIsApproachedByTheFirstTwoOnly()
    {
        var f = new BattleFixture(hitPositions: 3);
        var aims = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            var e = f.Enemy(new Vector2(0, 1));
            BattleFixture.Run(0.02f);
            aims.Add(e.ObjectivePosition.Y);
        }
        Assert.Equal(new[] { f.HitPositions[0].transform.position.Y, f.HitPositions[1].transform.position.Y }, aims.OrderBy(r => r));
    }

    [Fact]
    public void ASafeSpaceShieldsTheEnemyUntilItLeaves()
    {
        var f = new BattleFixture();
        // The space is 2 wide around x = 0.5 and so ends at x = 1.5. An enemy from column 0 starts
        // inside it and must walk out before it can be hurt.
        f.Probe.Add("Safe", new Vector2(0.5f, 1), new Vector2(2, 3), "SafeSpace");
        var e = f.Enemy(new Vector2(0, 1));
        BattleFixture.Run(0.05f);
        e.TakeDamePhysic(50, false, false);
        Assert.False(e.onLevel);
        Assert.Equal(100, e.currentHeal);
        BattleFixture.Run(3f);
        Assert.True(e.transform.position.X > 1.5f);
        Assert.True(e.onLevel);
        e.TakeDamePhysic(50, false, false);
        Assert.Equal(50, e.currentHeal);
    }

    /// <summary>
    /// The flag is set in the middle of a walk, so the enemy must stop between two cells, with its
    /// animator switched off and the gate unhurt.
    /// </summary>
    [Fact]
    public void ABattleOverStopsEveryEnemy()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(0, 1));
        BattleFixture.Run(0.3f);
        Manager.isFinishing = true;
        var at = e.transform.position;
        BattleFixture.Run(2f);
        Assert.Equal(at, e.transform.position);
        Assert.False(e._anim.enabled);
        Assert.Equal(1000, f.Gate.currentHeal);
    }

    [Fact]
    public void ATrapHoldsTheEnemyForItsTime()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(0, 1));
        BattleFixture.Run(0.2f);
        e.Trap(2f);
        Assert.Equal(100, e._anim.GetInteger("Change"));
        var at = e.transform.position;
        // Just short of the 2 s hold. The next 0.5 s goes past it, and both the permission to move
        // and the walking speed of 2 must be back.
        BattleFixture.Run(1.9f);
        Assert.Equal(at, e.transform.position);
        Assert.False(e.AllowMove);
        BattleFixture.Run(0.5f);
        Assert.True(e.AllowMove);
        Assert.Equal(2f, e.movespeed);
        Assert.NotEqual(at, e.transform.position);
    }

    /// <summary>
    /// A step takes 0.5 s in either direction, so a diagonal one must not take longer for its
    /// greater length. It ends about 0.9071 along each axis instead of a full 1, yet the enemy
    /// already counts as standing in cell (6, 1).
    /// </summary>
    [Fact]
    public void ADiagonalStepLastsAsLongAsAStraightOneAndEndsShort()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(5, 2));
        // The first step after placement has no direction yet; the next one heads for the hit position at (6, 1).
        for (int i = 0; i < 100 && e.input == Vector2.Zero; i++) World.Current.Step(0.01f);
        // The standing point of cell (5, 2), from which the diagonal step begins.
        var start = new Vector3(4.9f, 2.1f, 0);
        Assert.Equal(new Vector2(1, -1), e.input);
        BattleFixture.Run(0.7f); // the next tick starts a step of gridSize / movespeed = 0.5 s
        var moved = e.transform.position - start;
        Assert.InRange(moved.X, 0.9071f, 0.9071f + 2f / 60f); // the last frame may pass the mark by one frame's progress
        Assert.Equal(6, e.currentGridPosition!.x);
        Assert.Equal(1, e.currentGridPosition.y);
    }

    [Fact]
    public void AnEventBossThatIsItselfTheObjectiveStandsStill()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1), x => x.EventBoss = true);
        // The boss is made its own objective after it was placed, so there is nowhere to walk to
        // and it must hold its place.
        f.Hub.objective = e.gameObject;
        BattleFixture.Run(0.05f);
        var at = e.transform.position;
        BattleFixture.Run(2f);
        Assert.Equal(at.X, e.transform.position.X, 4);
        Assert.Equal(11, e._anim.GetInteger("Change"));
    }

    /// <summary>
    /// Delay takes the point the push comes from and moves the enemy away from it: a point to the
    /// right pushes left. A refused push must leave the attack running, while an accepted one ends
    /// it until the slide is over.
    /// </summary>
    [Fact]
    public void APushBackTowardsAWallIsRefused()
    {
        var f = new BattleFixture(height: 1, hitPositions: 1);
        f.Probe.Add("Tower", new Vector2(1, 0), new Vector2(0.2f), "Tower");
        // The grid is built again after the tower is added, so that the tower's cell (1, 0) counts
        // as blocked.
        f.Grid.SetGrid();
        var e = f.Enemy(new Vector2(2, 0));
        BattleFixture.Run(0.05f);
        e.StartAttack = true;
        e.transform.position = new Vector3(1.6f, 0.1f, 0);
        e.Delay(e.transform.position + new Vector3(1, 0, 0)); // pushed left into the tower's cell
        Assert.False(e.onDelay);
        Assert.True(e.StartAttack);
        e.Delay(e.transform.position - new Vector3(1, 0, 0)); // pushed right along the lane
        Assert.True(e.onDelay);
        Assert.False(e.StartAttack);
        BattleFixture.Run(1f);
        Assert.False(e.onDelay);
    }

    /// <summary>
    /// LateUpdate runs after the enemy's own Update, so the enemy is moved 0.002 off the place its
    /// slide has just given it.
    /// </summary>
    private sealed class Nudger : Behaviour
    {
        protected override void LateUpdate() => transform.position += new Vector3(0.002f, 0, 0);
    }

    [Fact]
    public void APushBackEndsEvenWhenSomethingElseNudgesTheEnemyEveryFrame()
    {
        // An animation pose or a neighbour's shove moves the enemy between two decision ticks: the slide must end
        // where it reaches its point, not wait to find the enemy exactly there.
        var f = new BattleFixture(height: 1, hitPositions: 1);
        var e = f.Enemy(new Vector2(2, 0));
        BattleFixture.Run(0.05f);
        e.gameObject.AddComponent<Nudger>();
        e.StartAttack = true;
        e.transform.position = new Vector3(1.6f, 0.1f, 0);
        e.Delay(e.transform.position - new Vector3(1, 0, 0));
        Assert.True(e.onDelay);
        // The same second that is enough for an undisturbed push must be enough here.
        BattleFixture.Run(1f);
        Assert.False(e.onDelay);
    }
}

/// <summary>
/// Each test places an enemy, lets it start, then calls FindKnight once and reads _KnightToFight.
/// The gate is the fallback when no other target qualifies. A unit claims an enemy by holding it in
/// its enemiesCapted list.
/// </summary>
public class EnemyTargetingTests : OwnFieldTests
{
    /// <summary>
    /// Both conditions are needed: the claim, and a distance strictly under 0.5. At exactly 0.5, or
    /// unclaimed at 0.3, the enemy stays with the gate. It goes into attack in all three cases.
    /// </summary>
    [Theory]
    [InlineData(0.49f, true, true)]
    [InlineData(0.5f, true, false)]
    [InlineData(0.3f, false, false)]
    public void AMeleeEnemyTurnsOnlyToACloseUnitThatClaimedIt(float distance, bool claimed, bool turns)
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1));
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        e.buildingDamage = false;
        var unit = f.Unit(new Vector2(e.transform.position.X + distance, e.transform.position.Y));
        if (claimed) unit.enemiesCapted = new List<GameObject> { e.gameObject };
        e.FindKnight();
        Assert.Same(turns ? unit.gameObject : f.Gate.gameObject, e._KnightToFight);
        Assert.True(e.StartAttack);
    }

    /// <summary>
    /// A tower attracts it strictly under a distance of 1, and needs no claim.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.0f, false)]
    public void AnEnemyThatDamagesBuildingsTurnsToACloseTower(float distance, bool turns)
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1));
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        e.buildingDamage = true;
        var tower = new GameObject("Tower") { tag = "Tower" };
        tower.transform.position = e.transform.position + new Vector3(0, distance, 0);
        // The front is set well away from the tower, so the goal cell (3, 2) can only have come
        // from HitPosition and not from the tower's own place near (2, 2).
        var front = new GameObject("Front");
        front.transform.position = new Vector3(3, 2, 0);
        tower.AddComponent<ArcherTower>().HitPosition = front;
        e.FindKnight();
        Assert.Same(turns ? tower : f.Gate.gameObject, e._KnightToFight);
        if (turns) Assert.Equal((3, 2), (e.endGridPosition!.x, e.endGridPosition.y));
    }

    [Fact]
    public void AnUnstoppableEnemyIgnoresClaims()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1), x => x.unstopabble = true);
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        // At 0.1 and with a claim, this unit would draw an ordinary melee enemy.
        var unit = f.Unit(e.transform.position2 + new Vector2(0.1f, 0));
        unit.enemiesCapted = new List<GameObject> { e.gameObject };
        e.FindKnight();
        Assert.Same(f.Gate.gameObject, e._KnightToFight);
    }

    /// <summary>
    /// The healer stands six columns away, far outside the radius of 1.5. Its claim alone makes it
    /// the target, and the shooter's goal becomes the healer's cell.
    /// </summary>
    [Fact]
    public void AShooterTurnsToAClaimingHealerAnywhereOnTheField()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(0, 1), x => { x.isRange = true; x.radius = 1.5f; });
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        var healer = f.Unit(new Vector2(6, 2));
        healer.gameObject.AddComponent<HealerKnight>();
        healer.enemiesCapted = new List<GameObject> { e.gameObject };
        e.FindKnight();
        Assert.Same(healer.gameObject, e._KnightToFight);
        Assert.Equal(6, e.endGridPosition!.x);
        Assert.Equal(2, e.endGridPosition.y);
    }

    /// <summary>
    /// Two units are within the radius of 3 and one is outside. The nearest is created between the
    /// other two, so taking the first or the last one found would fail.
    /// </summary>
    [Fact]
    public void AShooterPicksTheNearestUnitInItsRadiusWithoutAClaim()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(0, 1), x => { x.isRange = true; x.radius = 3f; });
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        f.Unit(new Vector2(2.5f, 1));
        var near = f.Unit(new Vector2(1.5f, 1));
        f.Unit(new Vector2(5f, 1));
        e.FindKnight();
        Assert.Same(near.gameObject, e._KnightToFight);
        // Time for a shot to be fired; the unit's ShotBy then names this enemy as the shooter.
        BattleFixture.Run(1.5f);
        Assert.Same(e.gameObject, near.ShotBy);
    }

    /// <summary>
    /// The claim works the other way round here: choosing the unit writes the boss into the unit's
    /// empty list, as its only entry.
    /// </summary>
    [Fact]
    public void AnEventBossMakesEveryUnitClaimItAlone()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1), x => { x.EventBoss = true; x.EventID = 2; });
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        var unit = f.Unit(new Vector2(5, 1)); // 3 away: within the boss threshold of 100
        unit.enemiesCapted = new List<GameObject>();
        e.FindKnight();
        Assert.Same(unit.gameObject, e._KnightToFight);
        Assert.Equal(new[] { e.gameObject }, unit.enemiesCapted);
    }
}

/// <summary>
/// Covers damage in both directions: what an enemy deals to a unit, and what armour, dodging,
/// critical hits and death do with a hit on the enemy. The default enemy has 100 health and a
/// damage of 10.
/// </summary>
public class EnemyCombatTests : OwnFieldTests
{
    /// <summary>
    /// The doubling starts when more worlds are open than the unit's group plus one: for group 1 it
    /// applies at 3 worlds and not at 2. Dame itself stays at 10, so the doubling is worked out per
    /// hit and does not build up.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1, 5, 9)]   // a regular enemy: [Dame/2, Dame)
    [InlineData(true, 1, 3, 20, 20)]  // a boss on a group behind the worlds opened: doubled
    [InlineData(true, 1, 2, 10, 10)]
    [InlineData(true, 0, 5, 10, 10)]  // group 0 is never doubled
    public void UnitDamagePerHit(bool boss, int group, int worlds, int min, int max)
    {
        var f = new BattleFixture();
        // Seven entries, of which the first ones are open: two worlds give 1|1-1,2|1-1,3|0 and so
        // on up to 7|0. The enemy counts the entries that are not 0.
        SaveManager.SetString("Worlds", string.Join(",", Enumerable.Range(1, 7).Select(w => w + "|" + (w <= worlds ? "1-1" : "0"))));
        var e = f.Enemy(new Vector2(2, 1), x => x.Boss = boss);
        BattleFixture.Run(0.02f);
        Assert.Equal(worlds, e.worldAdvance);
        var unit = f.Unit(new Vector2(5, 1));
        unit.IDGroup = group;
        // Two hundred draws make it practically certain that both ends of the range, 5 and 9, turn
        // up.
        var seen = Enumerable.Range(0, 200).Select(_ => e.CheckPrevUnit(unit)).ToList();
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
        Assert.Equal(10, e.Dame);
    }

    [Fact]
    public void MeleeHitsOnAClaimingUnitUntilItFalls()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1), x => { x.Stun = true; x.StunPerc = 10.5f; });
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        e.buildingDamage = false;
        var unit = f.Unit(e.transform.position2 + new Vector2(0.3f, 0));
        // Hits of 5 to 9 cannot bring down 12 health in one blow, so at least two are needed
        // before the target is given up.
        unit.currentHeal = 12;
        unit.enemiesCapted = new List<GameObject> { e.gameObject };
        e.FindKnight();
        BattleFixture.Run(3f);
        Assert.True(unit.Hits.Count >= 2);
        Assert.All(unit.Hits, h => Assert.True(h.Dame is >= 5 and <= 9 && h.Stun));
        Assert.NotSame(unit.gameObject, e._KnightToFight); // given up once its health fell to 0
    }

    /// <summary>
    /// Armour is taken off the hit: 8 minus 5 costs 3 health. If nothing is left, as with 5 minus
    /// 5, the hit is a miss, shown by one sign. With avoidArmor the full 5 counts.
    /// </summary>
    [Theory]
    [InlineData(5, false, 100, true)]   // armour 5 takes a hit of 5: a miss
    [InlineData(5, true, 95, false)]    // past the armour
    [InlineData(8, false, 97, false)]
    public void ArmourAndMisses(int dame, bool avoidArmor, float health, bool miss)
    {
        var f = new BattleFixture();
        int misses = 0;
        var missSign = Resources.CreateAsset("Miss");
        missSign.AddComponent<MissCounter>();
        Resources.Add("SpecialBattleEvents/MissEffect", missSign);
        // The counter is static and keeps its value between rows, so it is cleared after the asset
        // is made and before the hit.
        MissCounter.Count = 0;
        var e = f.Enemy(new Vector2(2, 1), x => x.Armor = 5);
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        e.TakeDamePhysic(dame, avoidArmor, false);
        World.Current.Step(1f / 60f);
        misses = MissCounter.Count;
        Assert.Equal(health, e.currentHeal);
        Assert.Equal(miss ? 1 : 0, misses);
    }

    /// <summary>
    /// The limit is two thirds of full health, and reaching it is enough: 100 of 150 qualifies, 99
    /// does not. An effect of the hit's own replaces only the critical sign, not the larger blood
    /// splash.
    /// </summary>
    [Theory]
    [InlineData(100, false, true, true)]    // exactly two thirds of 150: critical, and a larger blood hit
    [InlineData(99, false, false, false)]
    [InlineData(100, true, false, true)]    // the hit shows its own effect: no critical sign, the blood is still larger
    public void AKillingHitOfTwoThirdsOfFullHealthIsCritical(int hit, bool ownEffect, bool critical, bool heavy)
    {
        var f = new BattleFixture();
        var critic = Resources.CreateAsset("Critic");
        critic.AddComponent<CriticCounter>();
        Resources.Add("SpecialBattleEvents/CriticEffect", critic);
        var blood = Resources.CreateAsset("Blood");
        var e = f.Enemy(new Vector2(2, 1), x => x.BloodHitEffect = blood);
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        e.maxHeal = 150;
        // Current health equals the hit, so the hit kills exactly, while the limit is still
        // measured against the full 150.
        e.currentHeal = hit;
        CriticCounter.Count = 0;
        e.TakeDamePhysic(hit, true, ownEffect);
        // Single also checks that the hit made exactly one splash.
        var shown = EngineObject.FindObjectsOfType<Transform>().Single(t => t.name == "Blood(Clone)");
        Assert.Equal(critical ? 1 : 0, CriticCounter.Count);
        Assert.Equal(heavy ? 1.5f : 1f, shown.localScale.X, 4);
        Assert.True(e.isDead);
    }

    [Fact]
    public void AShippedEnemysBloodHitIsHandedOutAgainOnceItHasFadedAndStartsAsNew()
    {
        var f = new BattleFixture();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var e = EngineObject.Instantiate(Resources.Load("Enemies/Militia")!, new Vector3(2, 1, 0)).GetComponent<EnemyController>()!;
        f.Probe.Attach(e.gameObject, new Vector2(0.3f, 0.3f));
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        // Hits during the dodge window are misses and draw no blood, so the window is closed by
        // hand.
        e.enableDodge = false;
        e.maxHeal = e.currentHeal = 1000;
        var template = e.BloodHitEffect!;
        ParticleSystem Shown() => EngineObject.FindObjectsOfType<ParticleSystem>().Single(p => p.name == template.name + "(Clone)");

        // 700 is above two thirds of 1000, about 667, so the splash is enlarged although the enemy
        // survives with 300.
        e.TakeDamePhysic(700, true, false); // a heavy hit: a larger splash
        var first = Shown();
        Assert.Equal(1.5f * template.transform.localScale.X, first.transform.localScale.X, 4);
        BattleFixture.Run(1f);
        // The faded splash must be out of the scene. Because the next hit gets the very same
        // object back, it was put aside and not destroyed.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ParticleSystem>(), p => p.name == template.name + "(Clone)");

        e.TakeDamePhysic(10, true, false);
        var second = Shown();
        Assert.Same(first, second);
        // A reused object still carries its last state unless it is set again: without that, it
        // would keep the 1.5 scale and the particles of the heavy hit.
        Assert.Equal(template.transform.localScale.X, second.transform.localScale.X, 4);
        Assert.Equal(e.transform.position, second.transform.position);
        // The burst comes out during a frame. A count equal to the template's first burst then
        // shows that no old particles were left over.
        World.Current.Step(1f / 60f);
        Assert.Equal(template.GetComponent<ParticleSystem>()!.bursts[0].count, second.particleCount);
        Assert.True(e.currentHeal > 0);
    }

    /// <summary>
    /// Put on the sign's template so that each copy that wakes adds one to Count. Being static,
    /// Count must be cleared before the hit that is measured.
    /// </summary>
    public sealed class CriticCounter : Behaviour
    {
        public static int Count;
        protected override void Awake() => Count++;
    }

    public sealed class MissCounter : Behaviour
    {
        public static int Count;
        protected override void Awake() => Count++;
    }

    /// <summary>
    /// The volley is chosen in FindKnight, starts with the casting animation and lands about a
    /// second later. The unit is moved in between, so the marker matches only if the target's place
    /// is read at the landing and not when the volley was chosen.
    /// </summary>
    [Fact]
    public void ACastersVolleyFallsWhereItsTargetStandsOneSecondLater()
    {
        var f = new BattleFixture();
        var origin = Resources.CreateAsset("Volley");
        origin.AddComponent<ArrowSpawner>();
        var marker = new GameObject("Marker");
        var e = f.Enemy(new Vector2(1, 1), x =>
        {
            x.isGlobalAttack = true;
            x.GlobalAttackChance = 11; // always
            x.GlobalAttackOriginO = origin;
            x.GlobalAttackEffect = marker;
            x.radius = 3;
            // A long pause between attacks keeps a second volley from starting before the final
            // checks.
            x.cooldownAttack = 5;
        });
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        var unit = f.Unit(e.transform.position2 + new Vector2(2, 0));
        e.FindKnight();
        Assert.True(e.GlobalAttack);
        Assert.Same(unit.gameObject, e._KnightToFight);
        BattleFixture.Run(0.15f);
        Assert.Equal(10, e._anim.GetInteger("Change"));
        unit.transform.position += new Vector3(0.5f, 0.3f, 0);
        BattleFixture.Run(1f);
        Assert.Equal(unit.transform.position, marker.transform.position);
        Assert.Same(marker, e.GlobalAttackSpawner!.GetComponent<ArrowSpawner>()!.ShotZone);
        Assert.False(e.GlobalAttack);
    }

    /// <summary>
    /// While enableDodge is on, a hit of 500 that ignores armour still takes nothing. The window
    /// closes by itself after dodgeTime, 3 s, and the next hit of 30 counts in full.
    /// </summary>
    [Fact]
    public void TheDodgeWindowTurnsEveryHitIntoAMiss()
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1), x => { x.dodge = true; x.dodgeTime = 3; });
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        Assert.True(e.enableDodge);
        e.TakeDamePhysic(500, true, false);
        Assert.Equal(100, e.currentHeal);
        BattleFixture.Run(3.1f);
        Assert.False(e.enableDodge);
        e.TakeDamePhysic(30, true, false);
        Assert.Equal(70, e.currentHeal);
    }

    /// <summary>
    /// The first hit of 70 leaves 30 of 100, shown as a bar scale of 0.3. The second kills, and the
    /// third hits a dead enemy and must change nothing.
    /// </summary>
    [Fact]
    public void DeathPaysGoldOnceAndRemovesTheEnemy()
    {
        var f = new BattleFixture();
        SaveManager.SetInt("StarFree", 3);
        var e = f.Enemy(new Vector2(2, 1));
        BattleFixture.Run(0.02f);
        e.onLevel = true;
        e.TakeDamePhysic(70, false, false);
        Assert.Equal(0.3f, e.slider!.localScale.X, 3);
        e.TakeDamePhysic(70, false, false);
        e.TakeDamePhysic(70, false, false);
        Assert.True(e.isDead);
        // The save started with 3, so the kill paid 7; a second payment would show 17.
        Assert.Equal(10, SaveManager.GetInt("StarFree", 0));
        Assert.False(e.slider.parent!.gameObject.activeSelf);
        Assert.Equal(6, e._anim.GetInteger("Change"));
        // Removal comes a little after the death animation starts. A destroyed object compares
        // equal to null although the variable still holds a reference.
        BattleFixture.Run(1.2f);
        Assert.True(e == null);
    }

    [Fact]
    public void TheEventOneBossKeepsItsHealthInItsRecord()
    {
        var f = new BattleFixture();
        // Second field full health, third field what was left from the last fight. The boss takes
        // both over when it starts, in place of its own 100.
        SaveManager.SetString("EventBoss1Data", "12-2026|500|470|10-0-0|extra");
        SaveManager.SetInt("InfiniteLevel", 120);
        SaveManager.SetString("Worlds", "1|1-5,2|2-1,3|3-1,4|0");
        var e = f.Enemy(new Vector2(2, 1), x => { x.EventBoss = true; x.EventID = 1; });
        BattleFixture.Run(0.02f);
        Assert.Equal(500, e.maxHeal);
        Assert.Equal(470, e.currentHeal);
        // The divisions drop their remainders: 120 / 50 gives 2 and 3 / 10 gives 0, so the damage
        // is 12. Three worlds count, as the fourth is 0.
        Assert.Equal(12, e.Dame); // 10 + 120 / 50 + 3 / 10
        e.onLevel = true;
        e.TakeDamePhysic(30, true, false);
        // Written back on the hit itself, not at the end of the battle. Only the first four fields
        // are kept, so the trailing extra is gone.
        Assert.Equal("12-2026|500|440|10-0-0", SaveManager.GetString("EventBoss1Data", ""));
    }

    [Fact]
    public void TheEventTwoBossHealthFollowsItsStage()
    {
        var f = new BattleFixture();
        // The third field is the base health and the second the stage. At stage 3 the base of 400
        // is multiplied by 2.5, giving 1000, and the boss starts with all of it.
        SaveManager.SetString("EventBoss2Data", "12-2026|3|400|0-0-0");
        var e = f.Enemy(new Vector2(2, 1), x => { x.EventBoss = true; x.EventID = 2; });
        BattleFixture.Run(0.02f);
        Assert.Equal(1000, e.maxHeal);
        Assert.Equal(1000, e.currentHeal);
    }

    /// <summary>
    /// The targets lie straight above, level, behind and above, and below. The search must end for
    /// all four with a finite speed of at least 0.1, which would fail if an unreachable target kept
    /// it looping or produced no number.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(3f, 0f)]
    [InlineData(-4f, 1.5f)]
    [InlineData(0.5f, -2f)]
    public void LaunchSpeedSearchEndsWithAReachableSpeed(float dx, float dy)
    {
        var f = new BattleFixture();
        var e = f.Enemy(new Vector2(2, 1), x => x.FireAngle = 0.8f);
        BattleFixture.Run(0.02f);
        var target = new GameObject("T");
        target.transform.position = e.transform.position + new Vector3(dx, dy, 0);
        e._KnightToFight = target;
        float v = e.getminSpeed();
        Assert.True(float.IsFinite(v) && v >= 0.1f);
        // Straight above there is no sideways distance to solve for, so the reach check is made
        // only for the other targets.
        if (dx != 0) Assert.True(e.moreSpeed(v, dx, dy));
    }
}

/// <summary>
/// Runs each listed shipped template through a whole life on the same field, to catch template data
/// that does not fit the code: size, walk, target, gold and the closing event of the death
/// animation.
/// </summary>
public class EnemyTemplateTests : OwnFieldTests
{
    public static IEnumerable<object[]> Kinds() =>
        new[] { "Militia", "Archer", "Soldier", "Crossbowman", "Berserker", "HeavySoldier", "Rider", "Caster",
                "Veteran", "Sharpshooter", "Warlock", "Champion", "Ravager", "IronGuard", "Marauder", "ArchMage",
                "Warlord", "Juggernaut", "Overlord" }.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindWalksFightsAndPaysItsGold(string kind)
    {
        var f = new BattleFixture();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        // Set before the enemy is created, because the enemy takes its scale from it on creation;
        // the check below comes before a single frame has run.
        f.Hub.scaleCofficient = 0.8f;
        var template = Resources.Load("Enemies/" + kind);
        Assert.NotNull(template);
        var e = EngineObject.Instantiate(template!, new Vector3(0, 1, 0)).GetComponent<EnemyController>()!;
        f.Probe.Attach(e.gameObject, new Vector2(0.3f, 0.3f));
        Assert.Equal(0.8f * template!.transform.localScale.X, e.transform.localScale.X, 4);
        // Long enough for each kind, at its own speed, to cross the field and begin its attack.
        BattleFixture.Run(30f);
        Assert.True(e.onLevel);
        Assert.Same(f.Gate.gameObject, e._KnightToFight);
        Assert.True(e.StartAttack);
        if (e.isRange || e.isGlobalAttack) Assert.True(e.GetDistanceToTarget() <= e.radius); // shots and volleys carry their own damage parts
        else Assert.True(f.Gate.currentHeal < 1000, "the gate took no blow");
        Assert.True(e.currentHeal > 0 && e.currentHeal == e.maxHeal);
        Assert.True(e.slider is not null);
        // Some kinds may still be dodging, and the killing blow would then be a miss.
        e.enableDodge = false;
        e.TakeDamePhysic(100000, true, false);
        Assert.True(e.isDead);
        // No gold was saved beforehand, so the total must equal this one enemy's reward.
        Assert.Equal(e.gold, SaveManager.GetInt("StarFree", 0));
        Assert.True(e.gold > 0);
        var animator = e.GetComponent<Animator>()!;
        // The animator needs a frame to move to the state that the death asked for.
        World.Current.Step(1f / 60f);
        Assert.Equal("Death", animator.CurrentStateName);
        BattleFixture.Run(2f); // the death animation's closing event removes the enemy
        Assert.True(e == null);
    }
}
