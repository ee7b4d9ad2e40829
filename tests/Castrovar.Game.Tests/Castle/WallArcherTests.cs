/*
 * Tests the archers on the city wall, from being placed to firing. InstantiateTropsWall reads a
 * level sheet that names a module level per slot, then puts an ArcherWall with that module's
 * damage and range into the slot. An ArcherWall searches repeatedly for enemies, lists and claims
 * them, picks a target and attacks, with the search paused until the cooldown ends; MakeArrow then
 * sends an arrow from the ObjectPool. The combat tests skip the builder and create an archer
 * directly.
 */
namespace Castrovar.Game.Tests.Castle;

public class WallArcherTests : CastleTest
{
    /// <summary>
    /// The level sheets hold one field per slot, split by bars: a module level, or x for a slot to
    /// leave alone. The spaces after the colon and at the end must be tolerated. Module sheets
    /// exist for 3 and 7 only; 9 has none, which the test of the missing sheet relies on.
    /// </summary>
    private static (string, string)[] Sheets => new[]
    {
        ("UpgradeArchersDescription0", "Archers: x|3|x|7 "),
        ("UpgradeArchersDescription1", "Archers:3|9|3"),
        ("UpgradeArchersWallDescription3", "Damage:10\nRange:4.5"),
        ("UpgradeArchersWallDescription7", "Damage:25\r\nRange:6.25"),
    };

    private static InstantiateTropsWall Builder(int slots)
    {
        var go = new GameObject("Pallet");
        // The builder may start only once posArchers is filled, so the object stays inactive until
        // the slots exist.
        go.SetActive(false);
        var b = go.AddComponent<InstantiateTropsWall>();
        for (int i = 0; i < slots; i++)
        {
            var slot = new GameObject("Slot" + i);
            slot.transform.SetParent(go.transform, false);
            slot.transform.localPosition = new Vector3(0, i, 0);
            // An old occupant in each slot shows afterwards whether the slot was replaced or left
            // alone.
            new GameObject("Old" + i).transform.SetParent(slot.transform, false);
            b.posArchers.Add(slot.transform);
        }
        go.SetActive(true);
        return b;
    }

    private static ArcherWall? ArcherIn(InstantiateTropsWall b, int slot) => b.posArchers[slot].GetComponentInChildren<ArcherWall>();

    [Fact]
    public void The_builder_fills_the_slots_its_level_names_and_leaves_the_x_slots()
    {
        CastleFixture.Reset(Sheets);
        var b = Builder(4);
        b.multiplayer = true;
        CastleFixture.Frames(1);
        Assert.Null(ArcherIn(b, 0));
        Assert.Equal("Old0", b.posArchers[0].GetChild(0).name);
        Assert.Equal("Old2", b.posArchers[2].GetChild(0).name);
        var three = ArcherIn(b, 1)!;
        var seven = ArcherIn(b, 3)!;
        // A single child means that the old occupant was removed and not just joined by the
        // archer.
        Assert.Single(b.posArchers[1].children);
        Assert.Equal((10, 4.5f, true), (three.dame, three.radius, three.defenseMode));
        Assert.Equal((25, 6.25f), (seven.dame, seven.radius));
        Assert.Same(b.posArchers[1], three.transform.parent);
        Assert.Equal(0f, three.transform.localPosition.X);
        Assert.Equal(3, three.GetComponent<ChangeColor>()!.level);
        Assert.Equal("WallGate/archerWall", three.GetComponent<Animator>()!.controllerName);
        Assert.Equal(ArcherWall.FinalController, seven.GetComponent<Animator>()!.controllerName);
    }

    [Fact]
    public void A_missing_module_sheet_stops_the_build_there()
    {
        CastleFixture.Reset(Sheets);
        var b = Builder(3);
        b.setMultiplayer = true;
        b.InstTrop(1); // 3, then 9 (no sheet), then 3
        Assert.NotNull(ArcherIn(b, 0));
        Assert.Null(ArcherIn(b, 1));
        // The builder stops at the gap and does not skip it: slot 2 names level 3, which has a
        // sheet, and still keeps its old occupant.
        Assert.Null(ArcherIn(b, 2));
        Assert.Equal("Old2", b.posArchers[2].GetChild(0).name);
    }

    /// <summary>
    /// The fields are set before a frame runs, so the first search already uses the given radius
    /// and cooldown.
    /// </summary>
    private static ArcherWall Archer(Vector2 at, float radius, int dame = 10, float coldown = 1f)
    {
        var go = new GameObject("Archer");
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var a = go.AddComponent<ArcherWall>();
        a.radius = radius;
        a.dame = dame;
        a.coldown = coldown;
        return a;
    }

    [Theory]
    [InlineData(2.99f, true, true)]
    [InlineData(3f, true, false)]    // exactly at the radius: listed and claimed, never attacked
    [InlineData(3.01f, false, false)]
    public void An_enemy_at_the_edge_of_range_is_claimed_but_never_attacked(float x, bool listed, bool attacked)
    {
        CastleFixture.Reset();
        var archer = Archer(Vector2.Zero, 3);
        var edge = CastleFixture.Enemy(new Vector2(x, 0));
        CastleFixture.Seconds(0.6f);
        Assert.Equal(listed ? new[] { edge.gameObject } : Array.Empty<GameObject>(), archer.ListEnemy);
        // A claim is recorded on both sides: the enemy holds the archer in _KnightToFight and the
        // archer holds the enemy in enemiesCapted.
        Assert.Equal(listed ? archer.gameObject : null, edge._KnightToFight);
        if (listed) Assert.Same(edge.gameObject, archer.enemiesCapted[0]);
        Assert.Equal(attacked ? edge.gameObject : null, archer.target);
        Assert.Equal(attacked, archer.isAttacking);
    }

    [Fact]
    public void An_enemy_still_in_the_spawn_area_is_claimed_and_taken_as_target_once_it_enters()
    {
        CastleFixture.Reset();
        var archer = Archer(Vector2.Zero, 5);
        // Only onLevel differs from an ordinary enemy. It holds back targeting but not the claim,
        // so the enemy is already bound to this archer when it enters.
        var waiting = CastleFixture.Enemy(new Vector2(2, 0), setUp: e => e.onLevel = false);
        CastleFixture.Seconds(0.6f);
        Assert.Same(archer.gameObject, waiting._KnightToFight);
        Assert.Null(archer.target);
        waiting.onLevel = true;
        CastleFixture.Seconds(0.5f);
        Assert.Same(waiting.gameObject, archer.target);
        Assert.True(archer.isAttacking);
        Assert.True(archer.transform.localScale.X > 0); // facing right, towards the target
    }

    [Fact]
    public void An_enemy_fighting_a_unit_is_listed_but_not_claimed()
    {
        CastleFixture.Reset();
        var archer = Archer(Vector2.Zero, 5);
        var unit = CastleFixture.Unit(new Vector2(-3, 0));
        var busy = CastleFixture.Enemy(new Vector2(-2, 0), setUp: e => e._KnightToFight = unit.gameObject);
        CastleFixture.Seconds(0.1f);
        Assert.Equal(new[] { busy.gameObject }, archer.ListEnemy);
        // The enemy already has an opponent, so the archer must not overwrite _KnightToFight, or
        // the unit would lose its fight. Shooting needs no claim, which is why the enemy still
        // becomes the target.
        Assert.Null(archer.enemiesCapted[0]);
        Assert.Same(unit.gameObject, busy._KnightToFight);
        Assert.Same(busy.gameObject, archer.target);
        Assert.True(archer.transform.localScale.X < 0);
    }

    [Fact]
    public void The_search_stops_during_an_attack_and_the_next_attack_waits_for_the_cooldown()
    {
        CastleFixture.Reset();
        var archer = Archer(Vector2.Zero, 5, coldown: 1f);
        var enemy = CastleFixture.Enemy(new Vector2(2, 0));
        CastleFixture.Frames(2);
        Assert.True(archer.isAttacking);
        // The attack cancels the repeated search, so the target cannot change while it runs.
        Assert.False(archer.IsInvoking(nameof(ArcherWall.UpdateTarget)));
        CastleFixture.Seconds(0.9f);
        Assert.True(archer.isAttacking);
        CastleFixture.Seconds(0.15f);
        // the attack ended: the search runs again (every 0.1 s), and the archer attacks again at once
        Assert.True(archer.isAttacking);
        // The pending call belongs to a second attack: more than a second has passed, and the
        // first one's cooldown of 1 second is over.
        Assert.True(archer.IsInvoking(nameof(ArcherWall.setISAttackingfalse)));

        // a target out of range keeps the archer idle until it is gone
        enemy.transform.position = new Vector3(8, 0, 0);
        // 1.2 seconds outlast the cooldown of the running attack. At a distance of 8 with radius 5
        // no new attack starts, but the target is kept, and only its destruction lets the search
        // choose another.
        CastleFixture.Seconds(1.2f);
        Assert.False(archer.isAttacking);
        Assert.Same(enemy.gameObject, archer.target);
        EngineObject.Destroy(enemy.gameObject);
        var next = CastleFixture.Enemy(new Vector2(1, 1));
        CastleFixture.Seconds(0.2f);
        Assert.Same(next.gameObject, archer.target);
    }

    [Fact]
    public void The_release_frame_fires_a_pooled_arrow_with_up_to_twice_the_damage()
    {
        CastleFixture.Reset();
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.objectToPool = Resources.Load("Projectiles/PooledArrow");
        pool.amountToPool = 1;
        var archer = Archer(Vector2.Zero, 5, dame: 10);
        CastleFixture.Frames(1);
        var arrow = pool.pooledObjects[0];

        archer.MakeArrow(); // no target: the arrow stays in the pool
        Assert.False(arrow.activeSelf);

        var enemy = CastleFixture.Enemy(new Vector2(3, 0));
        archer.target = enemy.gameObject;
        var seen = new HashSet<int>();
        // The damage is drawn from 0 to 19 for dame 10, so twice the value itself is excluded.
        // With even draws, 400 rounds miss one of the 20 values about once in 40 million runs.
        for (int i = 0; i < 400; i++)
        {
            // Switching the arrow off returns it to the pool; otherwise the next release would
            // find no free arrow.
            arrow.SetActive(false);
            archer.MakeArrow();
            var shot = arrow.GetComponent<ParabolPool>()!;
            Assert.True(arrow.activeSelf);
            Assert.Same(enemy.gameObject, shot.target);
            Assert.Equal(new Vector3(0, 0.05f, 0), arrow.transform.position);
            seen.Add(shot.Dame);
        }
        Assert.Equal(Enumerable.Range(0, 20).ToHashSet(), seen);

        // the pool's only arrow is in the air: a release takes nothing from it and leaves that flight alone
        var inFlight = arrow.GetComponent<ParabolPool>()!;
        // A new target on the other side and a moved arrow make any interference visible: a
        // restarted flight would change its target or jump back to the archer.
        var other = CastleFixture.Enemy(new Vector2(-3, 0));
        archer.target = other.gameObject;
        arrow.transform.position = new Vector3(1.5f, 0.5f, 0);
        int dame = inFlight.Dame;
        archer.MakeArrow();
        Assert.True(arrow.activeSelf);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), arrow.transform.position);
        Assert.Equal((enemy.gameObject, dame), (inFlight.target, inFlight.Dame));
        Assert.Single(pool.pooledObjects);
        // The search includes inactive objects, so an extra arrow created but not launched would
        // be found too.
        Assert.Single(EngineObject.FindObjectsOfType<ParabolPool>(true));
    }
}
