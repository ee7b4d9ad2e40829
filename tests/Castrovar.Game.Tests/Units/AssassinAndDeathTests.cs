/*
 * Checks how field units deal and meet death: the Assassin's killing blow, several kinds of death
 * for several unit classes, and the removal of a unit's OriginPos marker. Each test places units
 * through FieldFixture and runs a step to let them set themselves up before it hurts or destroys
 * them. Markers are matched to units by the instance id of the unit's object.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>The melee template's kill shots, the deaths of every class, and the origin marker's life.</summary>
public class AssassinAndDeathTests : FieldTests
{
    [Theory]
    [InlineData(10.5f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(10.5f, true, false)] // never on a boss
    public void AKillShotIsAThresholdOnAFloatAndTakesAllOfTheEnemysHealth(float perc, bool boss, bool kill)
    {
        var f = new FieldFixture();
        var s = f.Place<Assassin>("Assassin", new Vector2(2, 1), x => x.KillShotPerc = perc);
        FieldFixture.Step();
        s.dame = 5;
        var e = f.Enemy(s.transform.position2 + new Vector2(1, 0), setUp: x => { x.Boss = boss; x.Armor = 2; x.maxHeal = 200; });
        FieldFixture.Step();
        // Set after the enemy's first step, so that its setup from maxHeal cannot replace the 36.5
        // on which the result below depends.
        e.currentHeal = 36.5f;
        s.targetInter = e.gameObject;
        s.GiveDame();
        // Without a kill the blow is an ordinary one: dame 5 against Armor 2 leaves about 3, and
        // the range of 1 to 4 allows for variation.
        if (kill)
        {
            Assert.True(e.currentHeal <= 0);
            Assert.Equal(-1.5f, e.currentHeal); // 38 dealt, not 39: 36.5 + 2 halves to even, armour not subtracted
            Assert.Null(s.target);
        }
        else Assert.InRange(36.5f - e.currentHeal, 1, 4);
    }

    /// <summary>
    /// Six units with five kinds each make 30 cases. Three of the units have an origin marker and
    /// three do not, so the cleanup is checked both ways.
    /// </summary>
    public static IEnumerable<object[]> Deaths()
    {
        foreach (var id in new[] { "ArcherWalker", "Lancer", "GladiatorTridentNet", "HealerKnight", "Baricade", "Assassin" })
            foreach (var kind in new[] { 0, 1, 2, 3, 7 })
                yield return new object[] { id, kind };
    }

    [Theory]
    [MemberData(nameof(Deaths))]
    public void EveryDeathKindRemovesTheUnitAndItsOriginMarker(string id, int kind)
    {
        var f = new FieldFixture();
        var u = f.Place<UnitBehaviour>(id, new Vector2(2, 1));
        FieldFixture.Step();
        bool hasMarker = EngineObject.FindObjectsOfType<OriginPos>().Any(m => m.IDUnit == u.gameObject.InstanceId);
        Assert.Equal(id is "ArcherWalker" or "Lancer" or "Assassin", hasMarker);
        u.Die(kind);
        Assert.True(u.isDead);
        u.Die(0); // a second death is ignored
        u.TakeDame(50, 0, false);
        FieldFixture.Run(5f);
        Assert.True(u.IsDestroyed, id + " kind " + kind);
        Assert.Empty(EngineObject.FindObjectsOfType<OriginPos>());
    }

    [Fact]
    public void DestroyingAUnitRemovesItsOwnMarkerAndNoOther()
    {
        var f = new FieldFixture();
        var a = f.Place<ArcherWalker>("ArcherWalker", new Vector2(2, 1));
        var b = f.Place<ArcherWalker>("ArcherWalker", new Vector2(4, 1));
        FieldFixture.Step();
        // Destroyed directly, without Die, so the marker has to go even when no death has run. The
        // step afterwards lets the deferred Destroy take effect.
        EngineObject.Destroy(a.gameObject);
        FieldFixture.Step();
        var left = EngineObject.FindObjectsOfType<OriginPos>();
        Assert.Single(left);
        Assert.Equal(b.gameObject.InstanceId, left[0].IDUnit);
    }

    [Fact]
    public void AShooterIsStunnedWithItsOwnAnimationAndDiesTheArchersFireDeath()
    {
        var f = new FieldFixture();
        var a = f.Place<ArcherWalker>("ArcherWalker", new Vector2(2, 1));
        FieldFixture.Step();
        a.armor = 0;
        a.TakeDame(5, 0, true);
        Assert.True(a.Stunned);
        Assert.Equal(6, a.GetComponent<Animator>()!.GetInteger("Change"));
        // The stun ends before the fatal hit, which carries kind 1, so the animator has to move
        // from the stun's 6 to the fire death's 5.
        a.EndStun();
        a.TakeDame(1000, 1, true);
        Assert.True(a.isDead);
        Assert.Equal(5, a.GetComponent<Animator>()!.GetInteger("Change")); // the archer's fire death
    }
}
