/*
 * Feeds hits, heals, holds and deaths to one unit by direct call, with no enemy placed, so that a
 * change of health comes from the call under test or from regeneration. The first short Run lets
 * the unit set up its stats, and some values are written only after it to be exact. Health is read
 * from currentHeal and the pose from the animator's "Change" number, whose values differ by class.
 * Timed states are checked shortly before and shortly after their end.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>Hits, misses, stun, trap, poison, heals and the four deaths.</summary>
public class UnitDamageTests
{
    /// <summary>
    /// The roll runs from 0 to armour - 1 and is taken off the hit, with the loss never below 0.
    /// Armour 5 rolls 0 to 4: a hit of 3 loses 3, 2, 1, 0 or 0, a hit of 5 loses 5 down to 1.
    /// Armour 0 takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(5, 3, new[] { 0f, 1f, 2f, 3f })]
    [InlineData(5, 5, new[] { 1f, 2f, 3f, 4f, 5f })]  // the roll tops out at armour - 1: a hit of the armour never misses
    [InlineData(0, 3, new[] { 3f })]
    public void TheArmourRollTurnsSomeHitsIntoMissesAndNoHitHealsOrOverkills(int armor, int hit, float[] lossesSeen)
    {
        var f = new UnitFixture();
        var u = f.Make<TemplateUnit>(new Vector2(1, 1), x => { x.armor = armor; x.maxHealP = 10000; });
        UnitFixture.Run(0.05f);
        var losses = new HashSet<float>();
        for (int i = 0; i < 300; i++)
        {
            float before = u.currentHeal;
            u.TakeDame(hit, 0, false);
            losses.Add(before - u.currentHeal);
        }
        Assert.Equal(lossesSeen, losses.OrderBy(x => x));
        Assert.Equal(u.currentHeal / 10000f, u.transform.Find("HealBar/slider")!.localScale.X, 4);
    }

    [Fact]
    public void AHitOfFullHealthKillsWithItsKind()
    {
        var f = new UnitFixture();
        var u = f.Place<Vicking>("SpecialUnits/Units/Guard", new Vector2(1, 1), x => x.armor = 0);
        UnitFixture.Run(0.05f);
        // Set again because stats loaded during the run can replace the value given at placement,
        // and any armour could let the unit survive the hit.
        u.armor = 0;
        u.TakeDame((int)u.currentHeal, 1, false);
        Assert.True(u.isDead);
        Assert.Equal(5, u._anim.GetInteger("Change"));
        Assert.False(u.transform.Find("HealBar")!.gameObject.activeSelf);
        // After death both calls must do nothing; a heal that still worked would lift health above
        // 0.
        u.TakeDame(50, 0, false);
        u.RegendCircle(50);
        Assert.True(u.currentHeal <= 0);
    }

    [Fact]
    public void AStunFreezesTheUnitMidStepUntilItEnds()
    {
        var f = new UnitFixture();
        var u = f.Make<TemplateUnit>(new Vector2(1, 1), x => { x.StunTime = 1; x.UnitType = 1; x.NoTargetMax = 1; });
        UnitFixture.Run(0.05f);
        // Position and grid cell are moved together, three cells from home, so that the walk back
        // starts from a consistent place.
        u.transform.position = new Vector3(3.9f, 1.1f, 0);
        u.currentGridPosition = new UnitBehaviour.gridPosition(4, 1);
        UnitFixture.Run(0.6f); // on its way home
        Assert.True(u.isMoving);
        u.TakeDame(5, 0, true);
        Assert.True(u.Stunned);
        Assert.Equal(5, u._anim.GetInteger("Change"));
        var at = u.transform.position;
        UnitFixture.Run(0.9f);
        Assert.Equal(at, u.transform.position);
        u.TakeDame(5, 0, true); // a second stun while stunned is ignored, the hit counts
        // The hold has now lasted 0.9 + 0.2 = 1.1 s against a StunTime of 1. Had the second stun
        // restarted the clock, the unit would still be held.
        UnitFixture.Run(0.2f);
        Assert.False(u.Stunned);
        UnitFixture.Run(0.3f);
        Assert.NotEqual(at, u.transform.position);
        Assert.Equal(90, u.currentHeal);
    }

    [Fact]
    public void ATrapHoldsTheUnitForItsTime()
    {
        var f = new UnitFixture();
        var u = f.Make<Golem>(new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        u.Trap(1.5f);
        Assert.True(u.Stunned);
        Assert.Equal(100, u._anim.GetInteger("Change"));
        // The argument sets the length: 1.4 s is still inside 1.5 s, and the 1.6 s reached below
        // is past it.
        UnitFixture.Run(1.4f);
        Assert.True(u.Stunned);
        UnitFixture.Run(0.2f);
        Assert.False(u.Stunned);
    }

    [Fact]
    public void PoisonShowsItsLookAndHurtsOnlyThroughDirectDamage()
    {
        var f = new UnitFixture();
        var u = f.Place<Golem>("SpecialUnits/Units/Golem", new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        float hp = u.currentHeal;
        u.PoisonDame();
        Assert.True(u.PoisonEffect!.activeSelf);
        u.TakeDirectDame(7);
        // The loss is the full 7, so direct damage goes without an armour roll and PoisonDame
        // itself took nothing.
        Assert.Equal(hp - 7, u.currentHeal);
        u.EndPoisonDame();
        Assert.False(u.PoisonEffect.activeSelf);
        u.TakeDirectDame((int)u.currentHeal);
        Assert.True(u.isDead);
        Assert.Equal(3, u._anim.GetInteger("Change"));
    }

    /// <summary>
    /// 95 + 10 stops at 100, while 0 stays 0: a heal does not bring back a unit without health.
    /// </summary>
    [Theory]
    [InlineData(95, 10, 100)]
    [InlineData(50, 10, 60)]
    [InlineData(100, 10, 100)]
    [InlineData(0, 10, 0)]
    public void AHealNeverLiftsHealthAboveFull(float start, float heal, float expected)
    {
        var f = new UnitFixture();
        var u = f.Place<PickMaster>("SpecialUnits/Units/PickerMaster", new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        u.maxHeal = 100;
        u.currentHeal = start;
        u.RegendCircle(heal);
        Assert.Equal(expected, u.currentHeal);
        if (start is > 0 and < 100)
        {
            Assert.True(u.HealEffect!.activeSelf);
            UnitFixture.Run(2.1f);
            Assert.False(u.HealEffect.activeSelf);
        }
    }

    [Fact]
    public void RegenerationStartsAfterThreeSecondsAndStopsAtFull()
    {
        var f = new UnitFixture();
        var v = f.Place<Vicking>("SpecialUnits/Units/Militia", new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        v.currentHeal = v.maxHeal - 8;
        UnitFixture.Run(2.5f);
        Assert.Equal(v.maxHeal - 8, v.currentHeal);
        UnitFixture.Run(1.5f);
        // About 4 s in, 2 to 7 of the 8 missing points are back; about 7 s in, all 8 and no more.
        Assert.InRange(v.currentHeal, v.maxHeal - 6, v.maxHeal - 1);
        UnitFixture.Run(3f);
        Assert.Equal(v.maxHeal, v.currentHeal);
    }

    [Theory]
    // template, death kind, "Change" shown (-1: none)
    [InlineData("SpecialUnits/Units/Militia", 0, 3)]
    [InlineData("SpecialUnits/Units/Militia", 1, 5)]
    [InlineData("SpecialUnits/Units/Militia", 2, 7)]
    [InlineData("SpecialUnits/Units/Militia", 3, 8)]
    [InlineData("SpecialUnits/Units/Golem", 1, 4)]
    [InlineData("SpecialUnits/Units/Golem", 2, 3)]
    [InlineData("SpecialUnits/Units/PickerMaster", 1, 4)]
    [InlineData("SpecialUnits/Units/PickerMaster", 2, 3)]
    [InlineData("SpecialUnits/Units/PickerMaster", 3, 8)]
    [InlineData("SpecialUnits/Units/Smasher", 1, 5)]
    [InlineData("SpecialUnits/Units/Smasher", 2, 3)]
    [InlineData("Barracks/BarrackSoldier", 2, 6)]
    [InlineData("Barracks/BarrackSoldier", 3, 7)]
    [InlineData("SpecialUnits/Units/Fighter", 9, -1)]
    public void EveryDeathKindPlaysItsAnimationAndRemovesTheUnitAndItsMarker(string path, int kind, int change)
    {
        var f = new UnitFixture();
        var u = f.Place<UnitBehaviour>(path, new Vector2(1, 1), x => (x as BarrackSoldier)?.UpgradeProperty(5, 40, new Vector3(1, 1, 0), 1));
        UnitFixture.Run(0.05f);
        // Kept for the kind 9 row, which has no pose: the number must stay as it was, yet the unit
        // still has to go.
        int before = u._anim.GetInteger("Change");
        u.Die(kind);
        Assert.True(u.isDead);
        Assert.Equal(change < 0 ? before : change, u._anim.GetInteger("Change"));
        u.Die(0); // a second death is ignored
        Assert.Equal(change < 0 ? before : change, u._anim.GetInteger("Change"));
        UnitFixture.Run(1.5f);
        Assert.False(u);
        // This unit is the only one placed, so a marker left over could only be its own.
        Assert.Empty(EngineObject.FindObjectsOfType<OriginPos>());
    }

    /// <summary>
    /// Make adds no Animator, so removal cannot hang on the end of an animation.
    /// </summary>
    [Fact]
    public void AUnitWithoutAnimatorIsRemovedAfterItsDeathToo()
    {
        var f = new UnitFixture();
        var u = f.Make<TemplateUnit>(new Vector2(1, 1));
        UnitFixture.Run(0.05f);
        u.Die(2);
        UnitFixture.Run(3.2f);
        Assert.False(u);
    }
}
