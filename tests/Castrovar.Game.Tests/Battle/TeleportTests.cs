/*
 * Checks the enemy gate: a touching enemy is switched off, moved to one of the gate's exits and
 * switched on again two seconds later. TeleportTests builds a gate and its enemies by hand and
 * steps them frame by frame, while TeleportLevelTests plays conquest levels and follows the
 * enemies their spawner sends. Both builders keep an object inactive until it is fully set up, so
 * its components wake with their final values.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class TeleportTests
{
    private static TelePortEnemy Gate(params Vector3[] exits)
    {
        var go = new GameObject("TelePort");
        go.SetActive(false);
        go.AddComponent<CircleCollider2D>().isTrigger = true;
        go.GetComponent<CircleCollider2D>()!.radius = 0.3f;
        // Trigger contact needs a rigid body on at least one side, and the enemies built here are
        // given none. Kinematic keeps the gate from falling.
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var gate = go.AddComponent<TelePortEnemy>();
        gate._gate = exits.Select((e, i) =>
        {
            var exit = new GameObject("Exit" + i);
            exit.transform.position = e;
            var path = new GameObject("ExitPath" + i);
            new GameObject("W").transform.SetParent(path.transform, false);
            return new TelePortEnemy.Gate { gate = exit.transform, Path = path };
        }).ToArray();
        go.SetActive(true);
        return gate;
    }

    private static GameObject Enemy(Vector3 at, bool flier, string tag = "Enemy")
    {
        var go = new GameObject("Enemy");
        go.tag = tag;
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().isTrigger = true;
        go.GetComponent<BoxCollider2D>()!.size = new Vector2(0.2f, 0.2f);
        // This controller is what makes the object an enemy to the gate; the tag alone is not
        // enough.
        if (flier) go.AddComponent<FlyController>().maxHeal = 10;
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void Every_exit_is_drawn_and_the_enemy_comes_back_two_seconds_later()
    {
        HubFixture.Reset();
        HubFixture.Hub();
        // Each exit is 3 units from the gate, far beyond its radius of 0.3 plus the enemy's half
        // width of 0.1, so an arriving enemy does not touch the gate again.
        var exits = new[] { new Vector3(3, 0, 0), new Vector3(0, 3, 0), new Vector3(-3, 0, 0) };
        Gate(exits);
        var enemy = Enemy(Vector3.Zero, flier: true);
        var seen = new HashSet<int>();
        // With an even draw among three exits, the chance that 40 rounds miss one of them is below
        // one in a million.
        for (int round = 0; round < 40; round++)
        {
            HubFixture.Frames(2);
            Assert.False(enemy.activeSelf, "taken off the field");
            int exit = Array.FindIndex(exits, e => Vector3.Distance(e, enemy.transform.position) < 1e-4f);
            Assert.True(exit >= 0, "put at an exit");
            seen.Add(exit);
            // The two checks bracket the delay: still off after 1.9 s and a couple of frames, back
            // on 0.2 s later.
            HubFixture.Seconds(1.9f);
            Assert.False(enemy.activeSelf);
            HubFixture.Seconds(0.2f);
            Assert.True(enemy.activeSelf, "back after 2 s");
            enemy.transform.position = Vector3.Zero; // walks into the gate again
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
    }

    [Fact]
    public void A_tagged_object_that_is_no_enemy_passes_through()
    {
        HubFixture.Reset();
        Gate(new Vector3(3, 0, 0));
        // The two conditions are tried apart: the first object has the tag but no enemy
        // controller, the second the controller but not the tag.
        var other = Enemy(Vector3.Zero, flier: false);
        var untagged = Enemy(Vector3.Zero, flier: true, tag: "Untagged");
        HubFixture.Frames(3);
        Assert.True(other.activeSelf);
        Assert.Equal(Vector3.Zero, other.transform.position);
        Assert.True(untagged.activeSelf);
    }

    [Fact]
    public void A_flier_takes_the_exits_path_but_keeps_its_own_waypoints()
    {
        HubFixture.Reset();
        HubFixture.Hub();
        var gate = Gate(new Vector3(4, 0, 0));
        var go = Enemy(new Vector3(-2, 0, 0), flier: true);
        var fly = go.GetComponent<FlyController>()!;
        var own = new GameObject("OwnPath");
        foreach (var x in new[] { 0f, 6f })
        {
            var p = new GameObject("P");
            p.transform.SetParent(own.transform, false);
            p.transform.position = new Vector3(x, 0, 0);
        }
        fly.Path = own;
        fly.movespeed = 3f;
        HubFixture.Frames(1);
        // A copy taken before the contact, so the later comparison would notice if the gate had
        // rewritten the list.
        var waypoints = fly.Paths_Pos.ToList();
        // At speed 3 the flier covers the two units from x = -2 to the gate in well under a
        // second.
        HubFixture.Seconds(1f);
        Assert.False(go.activeSelf);
        Assert.Same(gate._gate[0].Path, fly.Path);
        Assert.Equal(waypoints, fly.Paths_Pos);
        HubFixture.Seconds(2f);
        Assert.True(go.activeSelf);
        HubFixture.Seconds(0.5f);
        // The flier may have finished its way and been destroyed by now, which the engine reports
        // as null; that counts as having moved on.
        Assert.True(go == null || go.transform.position.X > 4f, "it heads on for its own remaining waypoint");
    }
}

public class TeleportLevelTests
{
    [Theory]
    [InlineData("1-4")] // the plaza with its shortcut gate
    [InlineData("1-5")] // the bridge with its gate back to the far bank
    public void Enemies_sent_through_a_level_gate_walk_on_from_their_exit(string city)
    {
        BattlePlay.NewGame();
        var level = BattlePlay.Level(2, city);
        Assert.NotEmpty(level.GetComponentsInChildren<TelePortEnemy>());
        var spawner = WaveSpawnManager._instance!;
        BattlePlay.Button<StartSpawn>(level).Spawn_Now();
        // Enemies that are switched off at the moment. Remove answers true only in the first frame
        // in which one is active again, so back holds the frame and place of its latest return.
        var away = new HashSet<GameObject>();
        var back = new Dictionary<GameObject, (int frame, Vector3 at)>();
        const int frames = 60 * 40;
        for (int f = 0; f < frames; f++)
        {
            HubFixture.Frames(1);
            foreach (var e in spawner.TotalEnemy)
            {
                if (e == null) continue;
                if (!e.activeSelf) away.Add(e);
                else if (away.Remove(e)) back[e] = (f, e.transform.position);
            }
        }
        // Enemies that came back during the last 360 frames are left out, since they had too
        // little time to walk away; destroyed ones have no position to compare.
        var settled = back.Where(kv => kv.Key != null && kv.Value.frame < frames - 60 * 6).ToList();
        Assert.NotEmpty(settled);
        // none waits at its exit: each has walked on for at least a cell and a half
        Assert.All(settled, kv => Assert.True(Vector3.Distance(kv.Key.transform.position, kv.Value.at) > 0.75f,
            kv.Key.name + " stays at " + kv.Value.at));
    }
}
