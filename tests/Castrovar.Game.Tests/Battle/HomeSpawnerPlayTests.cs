/*
 * Plays the level that SpawnLevel creates for type 1 and level "100" frame by frame, and checks
 * how a battle ends and how enemy arrows behave. Each test first calls Shipped, which rebuilds the
 * world with a saved level and stat sheets, then presses the start button and steps frames in a
 * loop bounded by a frame budget. The two arrow tests stop the spawner's coroutines just after the
 * start and place their own enemies, so the level's wave does not interfere. Small Behaviour
 * classes added to the gate or the enemies record trigger contacts, which the tests read after the
 * loop.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The shipped home castle played headless with its own enemies, grid, gate and wall archers.</summary>
public class HomeSpawnerPlayTests
{
    /// <summary>
    /// The order matters: the reset wipes the store and the statics, so it comes before anything is
    /// seeded, and the sheets, services and saved level are in place before SpawnLevel brings the
    /// level up. The closing frames let the level and its button appear. Nothing here checks that
    /// the hub and spawner exist; if the level failed to load, the caller meets a null at first
    /// use.
    /// </summary>
    private static (Manager Hub, WaveSpawnManagerInfinite Spawner) Shipped(int level, params (string Key, string Sheet)[] sheets)
    {
        HubFixture.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        FieldProbe.Current = new PhysicsFieldProbe();
        ObjectPool.SharedInstance = null;
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        StatsManager.instance = stats;
        foreach (var (k, v) in sheets) stats.statsText[k] = v;
        HubFixture.Online(true);
        HubFixture.Rewards();
        HubFixture.Tutorials();
        SaveManager.SetInt("InfiniteLevel", level);
        SaveManager.SetString("Worlds", "1|1-3");
        // These statics pick the level, so they are set before the SpawnLevel component is added
        // below.
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        HubFixture.Frames(2);
        HubFixture.Seconds(0.2f);
        return (Manager._instance!, WaveSpawnManagerInfinite._instance!);
    }

    /// <summary>
    /// Goes through the button's own click list rather than calling the spawner, so the wiring
    /// inside the level is tested as well.
    /// </summary>
    private static void Press(Manager hub) => hub.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// The gate gets only 40 health and no archer sheets are supplied, so the enemies can bring it
    /// down within the time allowed.
    /// </summary>
    [Fact]
    public void Enemies_walk_the_lanes_to_the_gate_and_the_level_is_lost_when_it_falls()
    {
        var (hub, spawner) = Shipped(3,
            ("UpgradeGateDescription0", "Health:40\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"));
        Press(hub);
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));

        float furthest = float.MinValue;
        // The budget is 120 seconds at 60 frames each, 7200 frames. The loop also ends quietly
        // when the budget runs out, which is why isFinishing is asserted again afterwards.
        for (int f = 0; f < 60 * 120 && !Manager.isFinishing; f++)
        {
            HubFixture.Frames(1);
            // A destroyed enemy can stay in TotalEnemy for a while and then compares equal to
            // null, so it is skipped before its transform is read.
            foreach (var e in spawner.TotalEnemy)
                if (e != null) furthest = Math.Max(furthest, e.transform.position.X);
        }

        Assert.True(furthest > 4f, $"the enemies reached the gate's front (furthest x {furthest})");
        Assert.True(Manager.isFinishing);
        Assert.True(hub.panel_Over!.activeSelf);
        // A loss leaves the saved level where it was.
        Assert.Equal(3, SaveManager.GetInt("InfiniteLevel"));
        // Time is frozen only some while after the loss, so the test steps past that delay before
        // reading the scale.
        HubFixture.Seconds(1.1f);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>Notes every trigger contact its object hears.</summary>
    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Names are kept in order of contact and with repeats. As plain strings they stay readable
        /// after the touching object has been destroyed or reused.
        /// </summary>
        public readonly List<string> Heard = new();
        protected override void OnTriggerEnter2D(Collider2D other) => Heard.Add(other.gameObject.name);
    }

    /// <summary>
    /// A million health keeps the gate standing, so the battle cannot end in a loss before an arrow
    /// arrives.
    /// </summary>
    [Fact]
    public void Enemy_arrows_fly_over_the_horde_without_meeting_it_and_still_hit_the_gate()
    {
        var (hub, spawner) = Shipped(3,
            ("UpgradeGateDescription0", "Health:1000000\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"));
        Press(hub);
        HubFixture.Frames(1);
        spawner.StopAllCoroutines(); // the wave of this test instead of the level's
        var gate = spawner.WallLog!;
        var gateLog = gate.gameObject.AddComponent<ContactLog>();
        var horde = new List<ContactLog>();
        string[] kinds = { "Enemies/Archer", "Enemies/Soldier", "Enemies/Crossbowman", "Enemies/Soldier" };
        // Kinds repeat every 4 and spawn points in their own cycle. With three points, archers
        // come at i = 0, 4, 8 and so land on points 0, 1 and 2, which spreads shooters over the
        // lanes with soldiers around them. In all there are 10 archers, 10 crossbowmen and 20
        // soldiers.
        for (int i = 0; i < 40; i++)
        {
            spawner.Instance_Enemy(Resources.Load(kinds[i % kinds.Length])!, spawner.posIni[i % spawner.posIni.Count]);
            // Relies on Instance_Enemy appending the new enemy at the end of TotalEnemy; if it
            // inserted elsewhere, the log would go on the wrong object.
            horde.Add(spawner.TotalEnemy[^1]!.AddComponent<ContactLog>());
        }
        Assert.All(horde, e => Assert.Equal(BattleLayers.Enemy, e.gameObject.layer));


        // Counts sightings, not arrows: one arrow in flight for 30 frames adds 30. Only zero
        // against more than zero means anything.
        int arrows = 0;
        // Stops at the first arrow contact the gate hears. The "(Clone)" suffix is part of the
        // name a copy carries.
        for (int f = 0; f < 60 * 90 && !gateLog.Heard.Contains("EnemyArrow(Clone)"); f++)
        {
            HubFixture.Frames(1);
            foreach (var shot in GameObject.FindObjectsOfType<Parabol>())
            {
                Assert.Equal(BattleLayers.EnemyShot, shot.gameObject.layer);
                arrows++;
            }
        }
        Assert.True(arrows > 0, "the shooters shot");
        Assert.Contains("EnemyArrow(Clone)", gateLog.Heard);
        // The logs are plain lists, so they can still be read for enemies that are gone by now.
        // The prefix match covers the suffix of copies.
        Assert.All(horde, e => Assert.DoesNotContain(e.Heard, n => n.StartsWith("EnemyArrow", StringComparison.Ordinal)));
        Assert.True(gate.currentHeal < 1000000, "the gate was hurt");
    }

    [Fact]
    public void Wall_archers_hold_the_gate_and_the_level_is_won()
    {
        var (hub, spawner) = Shipped(1,
            ("UpgradeGateDescription0", "Health:100000\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"),
            ("UpgradeArchersDescription0", "Archers:1|1|1|1"),
            ("UpgradeArchersWallDescription1", "Damage:80\nRange:30"));
        // Saved after Shipped because its reset empties the store. The level has already started
        // without the unlock by then, hence the extra StartDeriva call.
        SaveManager.SetInt("UnlockArcherscastelUpgrade", 1);
        spawner.StartDeriva(); // the archers come with the unlock
        Press(hub);

        // The win itself raises the saved level from 1 to 2, so the loop watches that value, for
        // at most 180 seconds of play.
        for (int f = 0; f < 60 * 180 && SaveManager.GetInt("InfiniteLevel") == 1; f++) HubFixture.Frames(1);

        Assert.Equal(2, SaveManager.GetInt("InfiniteLevel"));
        Assert.Equal(1, SaveManager.GetInt("LevelOpen"));
        Assert.True(SaveManager.GetInt("StarFree") > 0, "killed enemies paid their gold");
        Assert.True(hub.panel_infinite_reward!.activeSelf);
        Assert.Equal(1, FreeRewardsControlSc._instance!.InfiniteVictories);
        Assert.False(hub.onBattle);
    }

    /// <summary>Notes the frame of every trigger contact, with the object and instance id of what touched.</summary>
    private sealed class HitLog : Behaviour
    {
        /// <summary>
        /// The id and health are copied at the moment of contact. A reused arrow is the same object
        /// with a new id later on, so the reference alone could not tell two of its flights apart.
        /// </summary>
        public readonly List<(int Frame, GameObject Shot, int Id, float HealthBefore)> Hits = new();
        /// <summary>
        /// Must be set before the first contact, since the handler reads the gate's health without
        /// a null check.
        /// </summary>
        public Door? Gate;
        protected override void OnTriggerEnter2D(Collider2D other) =>
            Hits.Add((World.Current.FrameCount, other.gameObject, other.gameObject.InstanceId, Gate!.currentHeal));
    }

    /// <summary>
    /// First lets one archer shoot until the gate has been hit at least six times, and checks from
    /// the log that arrows are reused with new ids and equal damage. Then it takes one arrow from
    /// the pool, makes a plain copy beside it and compares the two through a whole flight.
    /// </summary>
    [Fact]
    public void An_archers_arrows_are_handed_out_again_and_fly_and_hit_as_fresh_copies()
    {
        var (hub, spawner) = Shipped(3,
            ("UpgradeGateDescription0", "Health:1000000\nArmor:0"),
            ("UpgradeGateAspect0", "Gate:0\nTowerTop:0\nTowerBottom:0"));
        Press(hub);
        HubFixture.Frames(1);
        spawner.StopAllCoroutines(); // one archer instead of the level's wave
        var gate = spawner.WallLog!;
        var log = gate.gameObject.AddComponent<HitLog>();
        log.Gate = gate;
        var template = Resources.Load("Projectiles/EnemyArrow")!;
        spawner.Instance_Enemy(Resources.Load("Enemies/Archer")!, spawner.posIni[0]);

        // Each flight by the instance id its arrow took when it was shot: the frame it was first seen in flight.
        var shot = new Dictionary<int, int>();
        for (int f = 0; f < 60 * 60 && log.Hits.Count < 6; f++)
        {
            HubFixture.Frames(1);
            // TryAdd keeps the first frame an id was seen. A reused arrow has a new id and so gets
            // an entry of its own.
            foreach (var p in GameObject.FindObjectsOfType<Parabol>())
                shot.TryAdd(p.gameObject.InstanceId, World.Current.FrameCount);
        }

        Assert.True(log.Hits.Count >= 6, $"the archer's arrows reached the gate ({log.Hits.Count})");
        var hits = log.Hits.Skip(1).ToList(); // the first shot may leave while the archer is still turning to the gate
        // Fewer distinct objects than hits means some object hit more than once, for example 5
        // hits made by 2 arrows.
        Assert.True(hits.Select(h => h.Shot).Distinct().Count() < hits.Count, "an ended arrow was shot again");
        Assert.Equal(hits.Count, hits.Select(h => h.Id).Distinct().Count()); // with new ids each time, as a fresh copy
        // The lookup throws if an arrow hit without ever having been seen in flight, so that fails
        // the test too.
        Assert.All(hits, h => Assert.True(shot[h.Id] < h.Frame));
        // Pairs each hit with the next: healths 990, 980 and 970 would give 10 and 10. Five hits
        // yield four differences, and the last hit has none of its own.
        var damage = hits.Zip(hits.Skip(1), (h, next) => h.HealthBefore - next.HealthBefore).ToList(); // between one touch and the next
        Assert.All(damage, d => Assert.Equal(damage[0], d));
        Assert.True(damage[0] > 0, "each arrow hurt the gate");

        // An arrow handed out again and a fresh copy made beside it: the same in every field, before and after their first frame.
        for (int f = 0; f < 60 * 3 && World.Current.Effects.FreeCount == 0; f++) HubFixture.Frames(1);
        Assert.True(World.Current.Effects.FreeCount > 0, "an ended arrow waits in the pool");
        var at = new Vector3(2f, 1f, 0f);
        var again = EffectPool.Spawn(template, at);
        var fresh = EngineObject.Instantiate(template, at);
        Assert.Contains(again, log.Hits.Select(h => h.Shot));
        // Ids grow as they are given out, so a larger one shows that the arrow took a new id when
        // it was handed out, not the one from its last flight.
        Assert.True(again.InstanceId > log.Hits[^1].Id);
        AssertSameAsFresh(fresh, again);
        // Both get the same target and damage, so any later difference can only come from the
        // reuse.
        foreach (var go in new[] { again, fresh })
        {
            var p = go.GetComponent<Parabol>()!;
            p.target = gate.gameObject;
            p.Dame = 7;
        }
        // Side by side to the gate: the same at every frame of the flight, and both touch it in the same frame.
        int frame = 0;
        // A destroyed object converts to false and a pooled one turns inactive, so the loop ends
        // as soon as either flight is over.
        for (; frame < 60 * 5 && fresh && again.activeSelf; frame++)
        {
            HubFixture.Frames(1);
            // Tested again because the frame just stepped may have ended a flight, and ended
            // arrows are not comparable.
            if (fresh && again.activeSelf) AssertSameAsFresh(fresh, again);
        }
        Assert.True(frame > 10, $"the two flew ({frame} frames)");
        Assert.False(fresh); // a plain copy ends destroyed
        Assert.False(again.activeSelf); // the pooled one back in its pool, in the same frame
        Assert.True(again);
        // The pooled arrow is matched by object and id, as earlier flights of the same object are
        // in the log under older ids. The plain copy is destroyed by now and can only be matched
        // by reference.
        var touches = log.Hits.Where(h => h.Shot == again.gameObject && h.Id == again.InstanceId || ReferenceEquals(h.Shot, fresh)).ToList();
        Assert.Equal(2, touches.Count);
        Assert.Equal(touches[0].Frame, touches[1].Frame);
    }

    /// <summary>
    /// Registration slots and ids, which differ between any two live objects; and whether Awake ran, which a copy handed
    /// out again does not run twice (none of the arrow's parts has one: checked beside).
    /// </summary>
    private static readonly HashSet<string> OwnSlots = new()
    {
        "Index", "Slot", "UpdateSlot", "LateSlot", "FixedSlot", "StartSlot", "QueryStamp", "CellSlot", "MoreCellSlots", "<InstanceId>k__BackingField", "Awoken",
    };

    /// <summary>Every field of every part of <paramref name="reused"/> as in <paramref name="fresh"/>; references into each tree compared by place.</summary>
    private static void AssertSameAsFresh(GameObject fresh, GameObject reused)
    {
        // Turns a field value into text that can be compared across two trees. A part inside the
        // tree becomes its type, sibling path and component index, so the first child of the
        // root's second child reads "1/0". Plain values use their own text, and collections are
        // compared by size only.
        string Place(object? v, GameObject root)
        {
            if (v is not EngineObject o) return v is System.Collections.ICollection c ? $"[{c.Count}]" : v?.ToString() ?? "null";
            // Engine objects that are neither game objects nor components have no place in a tree
            // and fall through to the id below, which matches when both sides share one asset.
            var t = o switch { GameObject g => g.transform, Component k => k.transform, _ => null };
            var path = new List<string>();
            for (var x = t; x is not null; x = x.parent)
            {
                if (ReferenceEquals(x, root.transform)) return $"own {o.GetType().Name} {string.Join("/", path)} {(o is Component k2 ? Array.IndexOf(k2.gameObject.GetComponents<Component>(), k2) : -1)}";
                path.Insert(0, x.GetSiblingIndex().ToString());
            }
            // References out of the tree must lead to the very same object on both sides.
            return $"outside #{o.InstanceId}";
        }
        // Walks both trees in step: the object's own state, then its components in order, then its
        // children.
        void Same(GameObject a, GameObject b)
        {
            Assert.Equal((a.name, a.tag, a.layer, a.activeSelf, a.activeInHierarchy), (b.name, b.tag, b.layer, b.activeSelf, b.activeInHierarchy));
            Assert.Equal((a.transform.localPosition, a.transform.localEulerZ, a.transform.localScale), (b.transform.localPosition, b.transform.localEulerZ, b.transform.localScale));
            var (partsA, partsB) = (a.GetComponents<Component>(), b.GetComponents<Component>());
            Assert.Equal(partsA.Length, partsB.Length);
            for (int i = 0; i < partsA.Length; i++)
            {
                var (ca, cb) = (partsA[i], partsB[i]);
                Assert.Equal(ca.GetType(), cb.GetType());
                // The lookup also finds an inherited Awake, so the declaring type is checked. This
                // backs leaving "Awoken" out of the comparison: no Awake exists that a reused copy
                // would miss.
                var awake = ca.GetType().GetMethod("Awake", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
                Assert.True(awake is null || awake.DeclaringType == typeof(Behaviour), $"{ca.GetType().Name} has an Awake of its own");
                // Reflection does not return a base class's private fields from a derived type, so
                // each level of the hierarchy is read separately. EngineObject's own fields are
                // left out.
                for (var type = ca.GetType(); type is not null && type != typeof(EngineObject); type = type.BaseType)
                    foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                 | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    {
                        if (OwnSlots.Contains(f.Name)) continue;
                        Assert.True(Place(f.GetValue(ca), fresh) == Place(f.GetValue(cb), reused),
                            $"{type.Name}.{f.Name} on {a.name}: fresh {Place(f.GetValue(ca), fresh)}, handed out again {Place(f.GetValue(cb), reused)}");
                    }
            }
            // Equal counts are asserted first, so the loop below cannot ask for a child that one
            // side lacks.
            Assert.Equal(a.transform.childCount, b.transform.childCount);
            for (int i = 0; i < a.transform.childCount; i++) Same(a.transform.GetChild(i).gameObject, b.transform.GetChild(i).gameObject);
        }
        Same(fresh, reused);
    }
}
