/*
 * Places units and enemies on a fresh UnitFixture in each test and checks what sets one class
 * apart: whom a blow reaches, how large it is, which target is picked, where stats come from. Make
 * builds a unit in code with known numbers, while Place takes a shipped template. After a short
 * Run, many tests call the blow or the search directly and compare currentHeal, so that no walking
 * or attack timing has to line up.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>What each melee class does differently from the family.</summary>
public class UnitClassTests
{
    [Fact]
    public void ASmashHitsOnlyTheEnemiesInTheBandInFront()
    {
        var f = new UnitFixture();
        var s = f.Make<Smasher>(new Vector2(3, 1), x => x.dame = 6);
        var front = f.StillEnemy(new Vector2(4, 1));
        var high = f.StillEnemy(new Vector2(4, 2));
        var behind = f.StillEnemy(new Vector2(2, 1));
        UnitFixture.Run(0.05f);
        var p = s.transform.position;
        // Heights are chosen around a band of 0.2: 0.1 lies inside, 0.3 outside. The third enemy
        // stands at the smasher's own height, so only its side can spare it.
        front.transform.position = p + new Vector3(1, 0.1f, 0);
        high.transform.position = p + new Vector3(1, 0.3f, 0);
        behind.transform.position = p + new Vector3(-1, 0, 0);
        s.CheckFlipWith(front.transform.position);
        // All three go on the list by hand, so a miss comes from the blow's own filter and not
        // from an enemy it did not know.
        s.ListEnemy.AddRange(new[] { front.gameObject, high.gameObject, behind.gameObject });
        s.target = front.gameObject;
        s.GiveDame2();
        Assert.InRange(front.currentHeal, 95, 99);
        Assert.True(front.onDelay); // pushed back
        Assert.Equal(100, high.currentHeal);
        Assert.Equal(100, behind.currentHeal);
        Assert.False(high.onDelay || behind.onDelay);
    }

    [Theory]
    [InlineData(0.2f, true)]     // exactly at the band's edge: hit
    [InlineData(-0.2f, true)]
    [InlineData(0.21f, false)]
    [InlineData(-0.21f, false)]
    public void TheSmashBandReachesExactlyPointTwoAboveAndBelow(float dy, bool hit)
    {
        var f = new UnitFixture();
        var s = f.Make<Smasher>(new Vector2(3, 1), x => x.dame = 6);
        var e = f.StillEnemy(new Vector2(4, 1));
        UnitFixture.Run(0.05f);
        // At y 1 the edge rows could tip over: 1 + 0.2f - 1 comes to about 0.20000005 in single
        // precision, just beyond 0.2f.
        s.transform.position = new Vector3(3, 0, 0); // y 0: the offsets are exact
        e.transform.position = new Vector3(4, dy, 0);
        s.CheckFlipWith(e.transform.position);
        s.ListEnemy.Add(e.gameObject);
        s.target = e.gameObject;
        s.GiveDame2();
        Assert.Equal(hit, e.currentHeal < 100);
        Assert.Equal(hit, e.onDelay);
    }

    [Fact]
    public void AnEnemyAtTheSmashersOwnXIsInFrontOnlyWhenItFacesLeft()
    {
        var f = new UnitFixture();
        var s = f.Make<Smasher>(new Vector2(3, 1), x => x.dame = 6);
        var e = f.StillEnemy(new Vector2(4, 1));
        UnitFixture.Run(0.05f);
        // With the same x the offset is zero and facing alone decides. Facing right is tried
        // first, while full health still proves that nothing landed.
        e.transform.position = s.transform.position;
        s.ListEnemy.Add(e.gameObject);
        s.target = e.gameObject;
        s.CheckFlipWith(s.transform.position + Vector3.UnitX);
        s.GiveDame2();
        Assert.Equal(100, e.currentHeal);
        s.CheckFlipWith(s.transform.position - Vector3.UnitX);
        s.GiveDame2();
        Assert.True(e.currentHeal < 100);
    }

    [Fact]
    public void SmasherBlowsAreHalfOrdinaryAndHalfSmashes()
    {
        var f = new UnitFixture();
        var s = f.Place<Smasher>("SpecialUnits/Units/Smasher", new Vector2(3, 1));
        var e = f.StillEnemy(new Vector2(3, 1), x => { x.maxHeal = 1e9f; x.Dame = 0; });
        UnitFixture.Run(0.05f);
        int smashes = 0, blows = 0;
        for (int i = 0; i < 200; i++)
        {
            // Readies the smasher for each draw: the last attack's flag is cleared before, and
            // calls it scheduled are cancelled after, so that no draw disturbs the next.
            s.isAttacking = false;
            s.target = e.gameObject;
            s.AttackEnemy();
            if (s._anim.GetInteger("Change") == 4) smashes++; else blows++;
            s.CancelInvoke();
        }
        // An even chance gives 100 smashes on average with a standard deviation of about 7, so the
        // bounds lie over four deviations away.
        Assert.InRange(smashes, 70, 130);
        Assert.Equal(200, smashes + blows);
    }

    /// <summary>
    /// maxBlow is one less than the bound in use, since the roll starts at 1 and stops short of it:
    /// cavalryDamage 10 gives 1 to 9, dame 3 gives 1 and 2. With 300 draws each value is all but
    /// certain to turn up.
    /// </summary>
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 2)]
    public void ThePikemanUsesItsCavalryBoundAgainstCavalry(bool cavalry, int maxBlow)
    {
        var f = new UnitFixture();
        var p = f.Make<PickMaster>(new Vector2(1, 1), x => { x.dame = 3; x.cavalryDamage = 10; });
        var e = f.StillEnemy(new Vector2(2, 1), x => { x.Cavalry = cavalry; x.maxHeal = 1e6f; });
        UnitFixture.Run(0.05f);
        var blows = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            p.target = e.gameObject;
            float before = e.currentHeal;
            p.GiveDame();
            blows.Add((int)Math.Round(before - e.currentHeal));
        }
        Assert.Equal(Enumerable.Range(1, maxBlow), blows.OrderBy(b => b));
    }

    [Fact]
    public void LineFightersBlowsAreCutByTheEnemysArmour()
    {
        var f = new UnitFixture();
        var v = f.Make<Vicking>(new Vector2(1, 1), x => x.dame = 5);
        var e = f.StillEnemy(new Vector2(2, 1), x => { x.Armor = 3; x.maxHeal = 1e6f; });
        UnitFixture.Run(0.05f);
        float start = e.currentHeal;
        for (int i = 0; i < 100; i++) { v.target = e.gameObject; v.GiveDame(); }
        // The roll tops out at 4 for dame 5, and armour 3 leaves at most 1 of it. The lower bound
        // matters too: a roll below the armour must not heal.
        Assert.InRange(start - e.currentHeal, 0, 100); // at most 1 a blow
    }

    [Fact]
    public void APikemanChoosesAfreshAtEverySearch()
    {
        var f = new UnitFixture();
        var p = f.Make<PickMaster>(new Vector2(1, 1));
        var far = f.StillEnemy(new Vector2(4, 1));
        UnitFixture.Run(0.05f);
        p.UpdateTarget();
        Assert.Same(far.gameObject, p.target);
        // The first target is still there and within radiusP 5, so a unit that kept its choice
        // would fail; the new enemy is 1 away against 3.
        var near = f.StillEnemy(new Vector2(2, 1));
        UnitFixture.Run(0.05f);
        p.UpdateTarget();
        Assert.Same(near.gameObject, p.target);
    }

    [Fact]
    public void TheBarracksSoldierTakesItsStatsAndLookFromTheBarracks()
    {
        var f = new UnitFixture();
        // The last argument selects the look, and the two soldiers sit on either side of the
        // change: 11 keeps the ordinary controller, 12 gets the final one.
        var low = f.Place<BarrackSoldier>("Barracks/BarrackSoldier", new Vector2(1, 1), s => s.UpgradeProperty(10, 55, new Vector3(4, 1, 0), 11));
        var high = f.Place<BarrackSoldier>("Barracks/BarrackSoldier", new Vector2(1, 0), s => s.UpgradeProperty(10, 55, new Vector3(4, 0, 0), 12));
        UnitFixture.Run(0.05f);
        Assert.Equal(55, low.currentHeal);
        Assert.Equal(10, low.dame);
        Assert.Equal("BarrackSoldier", low.IDUnitString);
        Assert.Equal("Barracks/BarrackSoldier", low.GetComponent<Animator>()!.runtimeAnimatorController!.name);
        Assert.Equal("Barracks/BarrackSoldierFinal", high.GetComponent<Animator>()!.runtimeAnimatorController!.name);
        low.currentHeal = 20;
        low.RegendCircle(10);
        Assert.Equal(20, low.currentHeal); // never healed
    }

    [Fact]
    public void ASoldierFollowsItsGlidingMarkerToTheRallyPoint()
    {
        var f = new UnitFixture();
        var s = f.Place<BarrackSoldier>("Barracks/BarrackSoldier", new Vector2(1, 1), x => x.UpgradeProperty(10, 55, new Vector3(3, 1, 0), 1));
        UnitFixture.Run(0.05f);
        var marker = Assert.Single(EngineObject.FindObjectsOfType<OriginPos>());
        Assert.Equal(1, marker.type);
        // The marker's goal is the rally point (3, 1) shifted by -0.1 in x and +0.1 in y.
        Assert.Equal(2.9f, marker.PosOrigin.X, 4);
        Assert.Equal(1.1f, marker.PosOrigin.Y, 4);
        Assert.Equal(0f, marker.PosOrigin.Z);
        UnitFixture.Run(8f);
        Assert.True(Vector3.DistanceSquared(marker.PosOrigin, marker.transform.position) < 1e-10f);
        Assert.InRange(Vector2.Distance(s.transform.position2, marker.transform.position2), 0, 0.1f);
    }

    [Fact]
    public void SoldierBlowsRangeFromZeroToTwiceItsDamage()
    {
        var f = new UnitFixture();
        var s = f.Place<BarrackSoldier>("Barracks/BarrackSoldier", new Vector2(1, 1), x => x.UpgradeProperty(10, 55, new Vector3(1, 1, 0), 1));
        var e = f.StillEnemy(new Vector2(2, 1), x => x.maxHeal = 1e6f);
        UnitFixture.Run(0.05f);
        var blows = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            s.target = e.gameObject;
            float before = e.currentHeal;
            s.GiveDame();
            blows.Add((int)Math.Round(before - e.currentHeal));
        }
        // Dame 10 gives whole blows from 0 to 19, as the roll stays below twice the damage. With
        // 600 draws both ends are practically sure to appear.
        Assert.Equal(0, blows.Min());
        Assert.Equal(19, blows.Max());
    }

    /// <summary>
    /// Armour 3 is taken off in full, with no roll: 7 - 3 = 4, and 3 - 3 = 0. The blood effect must
    /// appear in both rows, which is what tells a hit worth nothing from a miss.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(3, 0)]
    public void ASoldierLosesTheHitMinusItsArmourAndNeverMisses(int hit, int loss)
    {
        var f = new UnitFixture();
        var s = f.Place<BarrackSoldier>("Barracks/BarrackSoldier", new Vector2(1, 1), x => { x.UpgradeProperty(10, 50, new Vector3(1, 1, 0), 1); x.armor = 3; });
        UnitFixture.Run(0.05f);
        int effects = EngineObject.FindObjectsOfType<ParticleSystem>().Count(p => p.gameObject.name.StartsWith("BloodHitEffect", StringComparison.Ordinal));
        s.TakeDame(hit, 0, false);
        Assert.Equal(50 - loss, s.currentHeal);
        Assert.Equal(effects + 1, EngineObject.FindObjectsOfType<ParticleSystem>().Count(p => p.gameObject.name.StartsWith("BloodHitEffect", StringComparison.Ordinal)));
    }

    [Fact]
    public void GolemSquadsReadTheirSheetWithTheArmyLayout()
    {
        var f = new UnitFixture();
        f.Sheet("UpgradeLightGolemArmyDescription0", 5, 50, 1, 7, 14, 3, 4, 2);
        var g = f.Place<Golem>("SpecialUnits/Units/LightGolemArmy", new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        Assert.Equal(7, g.cantEnemies);
        Assert.Equal(2, g.arrowResistance);
    }
}
