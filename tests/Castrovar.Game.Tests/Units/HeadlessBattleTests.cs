/*
 * Runs whole battles step by step on a FieldFixture and judges them by what is left on the field.
 * Walker places enemies from their shipped templates with chosen health and damage, and the tests
 * then step the world at 1/60 s inside loops with an upper bound, so a stalled fight ends in a
 * failed assertion and not in a hang. An engine object tests false once it is destroyed, so the
 * loops and counts check it before they read its fields. Short-lived events are gathered while the
 * loop runs, lasting results are checked after it.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>Battles without a window: each class placed against walking enemies fights them, then falls to a stronger one.</summary>
public class HeadlessBattleTests : FieldTests
{
    /// <summary>A shipped ground enemy walking to the gate, with the given health and blow.</summary>
    private static EnemyController Walker(FieldFixture f, Vector2 at, float health, int dame, string kind = "Militia")
    {
        // The template's own values are overwritten before the next world step, so the walker
        // enters the fight with the given health and damage. Armour and arrow resistance are
        // zeroed so that neither shifts the damage the tests reckon with.
        var go = EngineObject.Instantiate(Resources.Load("Enemies/" + kind)!, new Vector3(at.X, at.Y, 0));
        var e = go.GetComponent<EnemyController>()!;
        e.maxHeal = health;
        e.Dame = dame;
        e.movespeed = 0.8f;
        e.Armor = 0;
        e.ResistanArrows = 0;
        f.B.Probe.Attach(go, new Vector2(0.3f, 0.3f));
        return e;
    }

    /// <summary>
    /// One battle in two phases for each template: the unit first has to survive and hurt four weak
    /// walkers, then has to die to one strong champion.
    /// </summary>
    [Theory]
    [InlineData("LightArcher")]
    [InlineData("EliteArcherArmy")]
    [InlineData("Lancer")]
    [InlineData("GladiatorTridentNet")]
    [InlineData("HealerKnight")]
    [InlineData("Baricade")]
    [InlineData("Assassin")]
    public void EachClassFightsTheEnemiesItMeetsAndDiesByItsRules(string id)
    {
        var f = new FieldFixture(width: 10, height: 3);
        var unit = f.Place<UnitBehaviour>(id, new Vector2(5, 1));
        FieldFixture.Step();
        // A file of weak enemies down the unit's row, one every 1.5 s.
        var wave = new List<EnemyController>();
        // Walkers join at steps 0, 90, 180 and 270. The Count < 4 clause keeps the loop alive when
        // the early ones die before the rest have spawned; otherwise it ends once all four are
        // dead or gone, or after 45 s.
        for (int i = 0; i < 60 * 45 && (wave.Count < 4 || wave.Any(e => e && !e.isDead)); i++)
        {
            if (i % 90 == 0 && wave.Count < 4) wave.Add(Walker(f, new Vector2(0, 1), 8, 1));
            FieldFixture.Step();
        }
        // A destroyed walker counts as killed, because a dead one may already have been removed.
        int killed = wave.Count(e => !e || e.isDead);
        // Each walker starts with 8 health. One left at 5 adds 3, and one at -4 adds 8, since
        // health is cut off at 0 so that overkill is not counted; a destroyed one adds the full 8.
        float dealt = wave.Sum(e => e ? 8 - Math.Max(0, e.currentHeal) : 8);
        Assert.True(dealt > 0, id + " never hurt an enemy");
        // Hunters finish what they meet; the net thrower and the barricade hold and push back rather than chase.
        if (unit is not TridentNet and not Baricade) Assert.True(killed >= 1, $"{id} killed {killed}");
        // The second phase needs a living unit, otherwise its removal would prove nothing about
        // the champion.
        Assert.False(unit.isDead);

        // A champion it cannot stop (its head and kill shots switched off): the unit dies and leaves the field.
        foreach (var e in wave) if (e) EngineObject.Destroy(e.gameObject); // what got through has left the field
        f.B.Gate.maxHeal = f.B.Gate.currentHeal = 1e9f;                    // and the battle is not lost meanwhile
        unit.KillShotPerc = 0;
        if (unit is RangedUnit r) r.HeadShotPerc = 0;
        // The barricade pushes back whoever strikes it, so its champion shoots from range.
        var champion = Walker(f, new Vector2(0, 1), 100000, 500, unit is Baricade ? "Archer" : "Militia");
        // Ends as soon as the unit is destroyed, or after 60 s, in which case the next assertion
        // fails.
        for (int i = 0; i < 60 * 60 && unit; i++) FieldFixture.Step();
        Assert.True(unit.IsDestroyed, id + " still on the field");
        // The unit's removal must not leave an OriginPos behind on the field.
        Assert.Empty(EngineObject.FindObjectsOfType<OriginPos>());
    }

    [Fact]
    public void AMixedSquadHoldsTheLineShootsNetsAndHeals()
    {
        var f = new FieldFixture(width: 10, height: 3);
        var barricade = f.Place<Baricade>("Baricade", new Vector2(6, 1));
        var archer = f.Place<ArcherWalker>("ArcherWalker", new Vector2(8, 1));
        var lancer = f.Place<Lancer>("Lancer", new Vector2(8, 2));
        var net = f.Place<TridentNet>("GladiatorTridentNet", new Vector2(7, 0));
        var healer = f.Place<HealerKnight>("HealerKnight", new Vector2(7, 1));
        var assassin = f.Place<Assassin>("Assassin", new Vector2(6, 2));
        FieldFixture.Step();
        var squad = new UnitBehaviour[] { barricade, archer, lancer, net, healer, assassin };
        var wave = new List<EnemyController>();
        // k % 3 spreads the six walkers over the rows, two in each: k = 0 and 3 share row 0.
        for (int k = 0; k < 6; k++) wave.Add(Walker(f, new Vector2(0, k % 3), 40, 4));
        // Each flag is gathered with |= because an arrow, a thrown net or a hold lasts only some
        // steps and could be over by the end of the battle.
        bool shot = false, thrown = false, netted = false, healed = false;
        for (int i = 0; i < 60 * 60 && wave.Any(e => e && !e.isDead); i++)
        {
            FieldFixture.Step();
            shot |= f.Pool.pooledObjects.Any(o => o.activeSelf);
            thrown |= EngineObject.FindObjectsOfType<Parabol>().Count > 0;
            netted |= wave.Any(e => e && !e.AllowMove && !e.isDead);
            // The healer is left out, since its circle lists the healer too and would set the flag
            // without any ally being healed.
            healed |= healer.Circle!.HealedUnits.Any(u => u && u != healer.gameObject);
        }
        Assert.All(wave, e => Assert.True(!e || e.isDead));
        Assert.True(shot && thrown && netted && healed, $"shot {shot} thrown {thrown} netted {netted} healed {healed}");
        Assert.True(squad.Count(u => u && !u.isDead) >= 4);
    }

    [Fact]
    public void CellsLookedUpDuringAFightStayWhereTheyAreWhileEachFighterMovesItsOwnCell()
    {
        var f = new FieldFixture(width: 10, height: 3);
        var units = new[]
        {
            f.Place<UnitBehaviour>("Militia", new Vector2(7, 0)), f.Place<UnitBehaviour>("Smasher", new Vector2(7, 1)),
            f.Place<UnitBehaviour>("Gladiator", new Vector2(7, 2)),
        };
        FieldFixture.Step();
        var wave = new List<EnemyController>();
        for (int k = 0; k < 6; k++) wave.Add(Walker(f, new Vector2(0, k % 3), 30, 2));
        // Distinct cells entered by the wave. Six walkers start at only three points, so more than
        // three cells proves that they moved.
        var walked = new HashSet<(int, int)>();
        for (int i = 0; i < 60 * 20; i++)
        {
            FieldFixture.Step();
            foreach (var e in wave)
                if (e && e.currentGridPosition is { } c) walked.Add((c.x, c.y));
        }
        Assert.True(walked.Count > 3, "the enemies did not walk");
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 3; y++)
            {
                // Had a fighter moved a cell it got from the shared grid, the cell stored at (x,
                // y) would now carry other coordinates than its own index.
                var shared = UnitBehaviour.gridPosition.At(x, y);
                Assert.Equal((x, y), (shared.x, shared.y));
                var enemyShared = EnemyController.gridPosition.At(x, y);
                Assert.Equal((x, y), (enemyShared.x, enemyShared.y));
            }
        // Equal coordinates are expected here but not the same object: a fighter holding the
        // shared cell would change the grid for everyone as it walks.
        foreach (var u in units.Where(u => u && u.currentGridPosition is not null))
            Assert.NotSame(UnitBehaviour.gridPosition.At(u.currentGridPosition!.x, u.currentGridPosition.y), u.currentGridPosition);
        foreach (var e in wave.Where(e => e && e.currentGridPosition is not null))
            Assert.NotSame(EnemyController.gridPosition.At(e.currentGridPosition!.x, e.currentGridPosition.y), e.currentGridPosition);
    }
}
