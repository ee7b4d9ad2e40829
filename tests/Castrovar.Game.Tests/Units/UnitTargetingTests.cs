/*
 * Checks how units choose a target, claim enemies and give them up. A typical test sets up a unit
 * and still enemies, runs a few frames so that they come onto the level, then sets claims by hand
 * and calls the search directly. A claim is held on both sides: the enemy's _KnightToFight points
 * at the unit, and the unit's enemiesCapted lists the enemy. Other tests call no search and let
 * frames run, to see when a unit hunts, walks home or strikes on its own.
 */
namespace Castrovar.Game.Tests.Units;

/// <summary>Target choice, claims, chase limits, guarding and hunting.</summary>
public class UnitTargetingTests
{
    /// <summary>
    /// Puts one enemy at (3, 1) and one at (4, 1); the optional action configures only the second.
    /// The names fit a unit at (1, 1), and a unit placed elsewhere may have the "far" one closer.
    /// </summary>
    private static (UnitFixture F, UnitBehaviour U, EnemyController Near, EnemyController Far) TwoEnemies(Func<UnitFixture, UnitBehaviour> make, Action<EnemyController>? far = null)
    {
        var f = new UnitFixture();
        var u = make(f);
        var near = f.StillEnemy(new Vector2(3, 1));
        var farE = f.StillEnemy(new Vector2(4, 1), far);
        UnitFixture.Run(0.05f);
        return (f, u, near, farE);
    }

    private static readonly GameObject s_knight = new("BarracksKnight");

    [Theory]
    [InlineData("template", true)]
    [InlineData("Vicking", false)]
    [InlineData("Golem", false)]
    [InlineData("PickMaster", false)]
    [InlineData("Smasher", false)]
    public void TheFamilyPrefersAnEngagedEnemyWhileTheLineFightersTakeTheNearest(string cls, bool takesEngaged)
    {
        GameObject knight = null!;
        var (f, u, near, far) = TwoEnemies(f => cls switch
        {
            "template" => f.Make<TemplateUnit>(new Vector2(1, 1)),
            "Vicking" => f.Make<Vicking>(new Vector2(1, 1)),
            "Golem" => f.Make<Golem>(new Vector2(1, 1)),
            "PickMaster" => f.Make<PickMaster>(new Vector2(1, 1)),
            _ => f.Make<Smasher>(new Vector2(1, 1)),
        });
        knight = new GameObject("BarracksKnight");
        // The farther enemy is already fighting a bare object. That draws the template unit past
        // the nearer one, while the four line fighters ignore it.
        far._KnightToFight = knight;
        u.UpdateTarget();
        var chosen = takesEngaged ? far : near;
        Assert.Same(chosen.gameObject, u.target);
        // Choosing also claims: when the engaged enemy is taken, its claim passes from the bare
        // object to this unit.
        Assert.Same(u.gameObject, chosen._KnightToFight);
        // Path distance counts the starting cell too: from cell 1 to cell 3 is 3, to cell 4 is 4.
        Assert.Equal(new[] { 3, 4 }, new[] { u.GetPathDistance(near.gameObject), u.GetPathDistance(far.gameObject) });
    }

    /// <summary>The search's pick without a sort is the sort's first: nearest, the earlier on ties, the dead left out.</summary>
    [Theory]
    [InlineData("template", false)]
    [InlineData("Smasher", false)]
    [InlineData("ArcherWalker", false)]
    [InlineData("ArcherWalker", true)]
    public void TheSearchPicksWhatTheSortPutsFirst(string cls, bool onObjective)
    {
        var f = new UnitFixture();
        UnitBehaviour u = cls switch
        {
            "template" => f.Make<TemplateUnit>(new Vector2(4, 4)),
            "Smasher" => f.Make<Smasher>(new Vector2(4, 4)),
            _ => f.Make<ArcherWalker>(new Vector2(4, 4)),
        };
        var objective = new GameObject("Objective");
        u.Objective = objective;
        // The fixed seed gives the same layout on each run, so a failure can be repeated.
        var rng = new System.Random(11);
        var cands = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            // Cells of a coarse grid, so that many stand at equal distances; some a little off the plane.
            var e = f.StillEnemy(new Vector2(rng.Next(9), rng.Next(9)));
            e.transform.position = new Vector3(e.transform.position.X, e.transform.position.Y, rng.Next(3) * 0.5f);
            // Every fourth enemy, seven of the thirty, attacks the objective, so in the last row
            // the order depends on more than distance.
            if (onObjective && i % 4 == 3) e._KnightToFight = objective;
            cands.Add(e.gameObject);
        }
        // The destroyed enemy stays in the list, so both the sort and the direct pick have to skip
        // an entry that is no longer alive.
        EngineObject.DestroyImmediate(cands[5]);
        var first = u.ListEnemySort(cands).FirstOrDefault();
        Assert.NotNull(first);
        // Compared by reference, not by distance: with many ties on the grid, a pick that broke
        // them differently from the sort would fail here.
        Assert.Same(first, u.FirstOfSort(cands));
        // A list holding only the destroyed enemy must give null, not the destroyed object.
        Assert.Null(u.FirstOfSort(new List<GameObject> { cands[5] }));
    }

    /// <summary>The alarm takes the nearest of the enemies attacking the objective, the one its sort puts first.</summary>
    [Fact]
    public void TheAlarmTakesTheNearestEnemyAttackingTheObjective()
    {
        var f = new UnitFixture();
        var u = f.Make<TemplateUnit>(new Vector2(1, 1));
        var objective = new GameObject("Objective");
        objective.transform.position = new Vector3(6, 4, 0);
        var idle = f.StillEnemy(new Vector2(2, 1));        // nearest, attacks nothing
        var melee = f.StillEnemy(new Vector2(6.5f, 4));    // at the objective
        var archer = f.StillEnemy(new Vector2(4, 3));      // within twice its range
        var farArcher = f.StillEnemy(new Vector2(1, 8));   // out of it
        UnitFixture.Run(0.05f); // the enemies come onto the level
        // The objective and the enemies' fields are set after the run, so the sort sees exactly
        // these values and nothing the frames wrote.
        u.Objective = objective;
        (idle._KnightToFight, idle.isRange) = (null, false);
        (melee._KnightToFight, melee.isRange) = (objective, false);
        (archer.isRange, archer.radius) = (true, 2f);
        (farArcher.isRange, farArcher.radius) = (true, 1f);
        var cands = GameObject.TaggedNow("Enemy");
        // The archer is about 2.2 from the objective, within 2 × 2 = 4; the far archer is about
        // 6.4 away, beyond 2 × 1 = 2. The order goes by distance from the unit, about 3.6 for the
        // archer and 6.3 for the melee enemy.
        Assert.Equal(new[] { archer.gameObject, melee.gameObject }, u.ListEnemyAlarmSort(cands));
        u.target = null;
        // The alarm is asked of a unit without a target whose counter stands at its limit; true
        // means that it took one.
        u.NoTarget = u.NoTargetMax;
        Assert.True(u.EnableAlarmObjectiveDefense());
        Assert.Same(archer.gameObject, u.target);
        Assert.NotSame(idle.gameObject, u.target);
        Assert.NotSame(farArcher.gameObject, u.target);
    }

    [Fact]
    public void AnUnstoppableEnemyIsTargetedButNeverHeldExceptByThePikeman()
    {
        // From (4, 0) the enemy called far is directly next to the unit, so it is chosen on
        // distance alone. Being chosen must not lead to a claim.
        var (_, v, _, far) = TwoEnemies(f => f.Make<Vicking>(new Vector2(4, 0)), e => e.unstopabble = true);
        v.UpdateTarget();
        Assert.Same(far.gameObject, v.target); // nearest by path
        Assert.Null(far._KnightToFight);

        var (_, p, near2, far2) = TwoEnemies(f => f.Make<PickMaster>(new Vector2(1, 1)), e => e.unstopabble = true);
        p.UpdateTarget();
        Assert.Same(far2.gameObject, p.target); // farther, but unstoppable
        Assert.Same(p.gameObject, far2._KnightToFight);
        Assert.Contains(far2.gameObject, p.enemiesCapted!);
        // The pikeman claims more than its target: the ordinary enemy it passed over is captured
        // in the same search.
        Assert.Contains(near2.gameObject, p.enemiesCapted!);
    }

    [Fact]
    public void AnEnemyHeldByAnotherUnitIsNotClaimed()
    {
        var f = new UnitFixture();
        var other = f.Make<TemplateUnit>(new Vector2(6, 2));
        var u = f.Make<Vicking>(new Vector2(1, 1));
        var near = f.StillEnemy(new Vector2(3, 1));
        var held = f.StillEnemy(new Vector2(4, 1));
        UnitFixture.Run(0.05f);
        // The claim is set right before the search, so no frame in between can change it.
        held._KnightToFight = other.gameObject;
        u.UpdateTarget();
        Assert.Same(near.gameObject, u.target);
        Assert.Equal(new[] { near.gameObject }, u.enemiesCapted);
        Assert.Same(other.gameObject, held._KnightToFight);
        // The held enemy is still seen and listed; only the claim on it is refused.
        Assert.Equal(2, u.ListEnemy.Count);
    }

    [Fact]
    public void ADeadUnitNeitherSearchesNorClaims()
    {
        var (_, u, near, far) = TwoEnemies(f => f.Make<Golem>(new Vector2(1, 1)));
        // Death comes first, then both ways of searching are called by hand, as each has to stop
        // for a dead unit by itself.
        u.Die(0);
        u.UpdateTarget();
        u.EnableSensorLong();
        Assert.Null(u.target);
        Assert.NotSame(u.gameObject, near._KnightToFight);
        Assert.NotSame(u.gameObject, far._KnightToFight);
        // The list is null, not merely empty, so code that reads it has to allow for a unit that
        // holds no list.
        Assert.Null(u.enemiesCapted);
    }

    [Fact]
    public void AnEnemyOutOfRadiusOrDeadIsNotChosen()
    {
        // The radius is compared with the path distance. The far enemy is only 3 away in a
        // straight line, inside 3.5, but its path counts 4.
        var (_, u, near, far) = TwoEnemies(f => f.Make<Vicking>(new Vector2(1, 1), v => v.radiusP = 3.5f));
        // Zero health alone rules an enemy out; Die is not called on it.
        near.currentHeal = 0;
        u.UpdateTarget();
        Assert.Null(u.target); // the nearer is dead, the other 4 cells away
        Assert.Empty(u.ListEnemy);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AGolemGivesUpADistantAttackerInDefenceButNotInAttack(bool attack, bool drops)
    {
        var f = new UnitFixture();
        // The foe stands 4 cells away by path against a limit of 3. A defender lets it go, an
        // attacker keeps it.
        var g = f.Make<Golem>(new Vector2(1, 1), x => { x.defenseMode = !attack; x.attackMode = attack; x.StopChasingRadius = 3; });
        var foe = f.B.Unit(new Vector2(4, 1));
        // The tag follows the golem's mode, so that the foe is on the opposing side in both rows.
        foe.tag = attack ? "Knight" : "EnemyM";
        UnitFixture.Run(0.05f);
        g.target = foe.gameObject;
        g.UpdatePosition();
        Assert.Equal(drops, g.target is null);
        foe.transform.position = new Vector3(1.9f, 1.1f, 0);
        // The target is set again because the defending golem dropped it in the first pass.
        g.target = foe.gameObject;
        g.UpdatePosition();
        Assert.Same(foe.gameObject, g.target); // 2 cells: nearer than the limit
        // Keeping the target also moves the walk goal to the target's cell, here column 2.
        Assert.Equal(2, g.endGridPosition!.x);
    }

    [Fact]
    public void AnIdleGolemHuntsTheNearestEnemyOfTheField()
    {
        var f = new UnitFixture();
        // A radius of 1 keeps the enemy at (6, 2) out of the normal search, so only the hunt
        // across the field can find it. No target may be taken by 0.45 seconds, and one must be by
        // 0.75.
        var g = f.Make<Golem>(new Vector2(1, 1), x => x.radiusP = 1);
        var e = f.StillEnemy(new Vector2(6, 2));
        UnitFixture.Run(0.45f);
        Assert.Null(g.target);
        UnitFixture.Run(0.3f);
        Assert.Same(e.gameObject, g.target);
    }

    [Fact]
    public void AGuardingVickingWalksHomeAndLeavesFarEnemiesAlone()
    {
        var f = new UnitFixture();
        var v = f.Make<Vicking>(new Vector2(1, 1), x => x.radiusP = 1);
        var e = f.StillEnemy(new Vector2(6, 2));
        UnitFixture.Run(0.05f);
        // Read after the first frames, because the unit snaps to its cell during them and that
        // snapped point is its home.
        var home = v.transform.position;
        v.transform.position = new Vector3(3.9f, 1.1f, 0);
        // The cell is stored apart from the transform, so both are moved together; otherwise the
        // unit would stand in one cell and reckon from another.
        v.currentGridPosition = new UnitBehaviour.gridPosition(4, 1);
        UnitFixture.Run(9f);
        Assert.Null(v.target);
        Assert.InRange(Vector2.Distance(v.transform.position2, new Vector2(home.X, home.Y)), 0f, 0.2f);
        // The flag must be down again on arrival, which shows that the walk home has ended and not
        // just come close.
        Assert.False(v.GoOrigin);
        Assert.NotSame(v.gameObject, e._KnightToFight);
    }

    [Fact]
    public void InABossEventAVickingHuntsEnemiesThatFightSomethingNoUnitTargets()
    {
        var f = new UnitFixture();
        new GameObject("Spawner").AddComponent<WaveSpawnManagerEvent>();
        var v = f.Make<Vicking>(new Vector2(1, 1), x => x.radiusP = 1);
        var targeted = f.StillEnemy(new Vector2(4, 2));
        var busy = f.StillEnemy(new Vector2(6, 2));
        var other = f.B.Unit(new Vector2(7, 0));
        UnitFixture.Run(0.05f);
        other.target = targeted.gameObject;
        // For nearly five seconds neither enemy fights anything, and the hunt has to pass over
        // both.
        UnitFixture.Run(4.8f);
        Assert.Null(v.target);
        // Both enemies now fight the gate, so the only thing left to tell them apart is that
        // another unit already targets the nearer one.
        targeted._KnightToFight = busy._KnightToFight = f.B.Gate.gameObject;
        UnitFixture.Run(0.4f);
        Assert.Same(busy.gameObject, v.target); // the nearer one is some unit's target already
    }

    [Fact]
    public void AShotFromAnEnemyMakesItTheTargetOfAnIdleUnit()
    {
        var f = new UnitFixture();
        var u = f.Make<PickMaster>(new Vector2(1, 1), x => x.radiusP = 1);
        var e = f.StillEnemy(new Vector2(6, 1));
        UnitFixture.Run(0.05f);
        u.SetObjectiveRelative(e.gameObject);
        // Taken at once and from far beyond the radius of 1, with no search or frame in between.
        Assert.Same(e.gameObject, u.target);
        Assert.Equal(6, u.endGridPosition!.x);
    }

    [Fact]
    public void ATargetStoppedInTheUnitsOwnCellJustOutOfReachIsStruck()
    {
        var f = new UnitFixture();
        var s = f.Make<Smasher>(new Vector2(2, 1), x => { x.coldown = 5; x.defenseMode = true; });
        UnitFixture.Run(0.05f);
        var foe = f.B.Unit(new Vector2(s.transform.position.X - 0.38f, s.transform.position.Y)); // stopped in the unit's cell
        foe.tag = "EnemyM";
        s.target = foe.gameObject;
        // At 0.38 the foe is out of reach although it shares the cell, so walking to its cell
        // would bring the unit no closer. The strike has to start anyway within 0.15 seconds.
        Assert.False(s.GetDistanceToTarget());
        UnitFixture.Run(0.15f);
        Assert.True(s.isAttacking);
    }
}
