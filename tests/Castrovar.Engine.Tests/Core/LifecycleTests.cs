/*
 * Pins down how the world runs its objects: the order of behaviour callbacks, waking and hiding
 * down a tree, deferred destruction, lookups by tag, name and type, and updates that sleep until a
 * move. Each test begins with World.Reset, builds a few objects and, where time matters, advances
 * them by hand with Step, Run or RunSeconds. Small private behaviours record what is called on
 * them or change the world from inside a callback. The recording lists are static and outlive a
 * reset, so a test that reads one clears it first. The theories pair a label with an action, and
 * the action reaches its objects by the array positions or names the test gives them.
 */
namespace Castrovar.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list for all instances, so that calls on different objects appear in the order they
        /// happened; static also because Awake and OnEnable run before AddComponent has returned an
        /// instance to read from.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Id = "";
        protected internal override void Awake() => Events.Add(Id + ".Awake");
        protected internal override void OnEnable() => Events.Add(Id + ".OnEnable");
        protected internal override void Start() => Events.Add(Id + ".Start");
        protected internal override void Update() => Events.Add(Id + ".Update");
        protected internal override void LateUpdate() => Events.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Events.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Events.Add(Id + ".OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Made;
        /// <summary>
        /// Acts once per stage: the first Update makes the object and the second asks for its
        /// destruction. After that Made is still a non-null reference but converts to false, so
        /// neither branch runs and no second object is made.
        /// </summary>
        protected internal override void Update()
        {
            if (Made is null) Made = new GameObject("made");
            else if (Made) Destroy(Made);
        }
    }

    [Fact]
    public void CallsFollowTheDocumentedOrder()
    {
        var world = World.Reset();
        Recorder.Events.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "r"; // Awake/OnEnable run inside AddComponent, before Id is set
        // The empty Id shows as a bare ".Awake", which proves that both calls came before the
        // assignment on the line above.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        world.Step(0.016f);
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Events);
        Recorder.Events.Clear();
        EngineObject.Destroy(go);
        Assert.True(go); // destroy waits for the end of the frame
        world.Step(0.016f);
        // The object marked for destruction still gets its full Update and LateUpdate in this
        // step; OnDisable and OnDestroy follow only after them. Start is absent because it already
        // ran in the first step.
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Events);
        Assert.False(go);
        // The variable still holds a reference; the engine's own equality makes a destroyed object
        // compare equal to null, so a plain "is null" would answer differently here.
        Assert.True(go == null);
    }

    /// <summary>Records its wake like <see cref="Recorder"/>, and does <see cref="OnWake"/> in its Awake or its OnEnable.</summary>
    private sealed class WakeChanger : Behaviour
    {
        /// <summary>
        /// Separate from the Recorder list, so the theory below has to clear this one itself.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Id = "";
        public bool InEnable;
        /// <summary>
        /// Null for all but a1 in the theory below; the others only record their wake.
        /// </summary>
        public Action? OnWake;
        protected internal override void Awake()
        {
            Events.Add(Id + ".Awake");
            if (!InEnable) OnWake?.Invoke();
        }
        protected internal override void OnEnable()
        {
            Events.Add(Id + ".OnEnable");
            if (InEnable) OnWake?.Invoke();
        }
    }

    // A hidden root holding a (two behaviours: a1 then a2; a child a-kid) and b (a child b-kid), and a hidden
    // holder elsewhere; what a1 does as it wakes (in its Awake, or in its OnEnable) decides what else wakes.
    public static TheoryData<string, bool, Action<GameObject[]>, string[]> WakesThatChangeTheTree => new()
    {
        { "nothing", false, _ => { }, new[] { "a1", "a2", "a-kid", "b", "b-kid" } },
        { "its own object hidden", false, o => o[1].SetActive(false), new[] { "a1", "b", "b-kid" } },
        { "its own object hidden in OnEnable", true, o => o[1].SetActive(false), new[] { "a1", "b", "b-kid" } },
        { "the root hidden", false, o => o[0].SetActive(false), new[] { "a1" } },
        { "a later sibling moved under a hidden holder", false, o => o[2].transform.SetParent(o[5].transform), new[] { "a1", "a2", "a-kid" } },
        { "its own object moved under a hidden holder", true, o => o[1].transform.SetParent(o[5].transform), new[] { "a1", "b", "b-kid" } },
        { "a later sibling destroyed", false, o => EngineObject.DestroyImmediate(o[2]), new[] { "a1", "a2", "a-kid" } },
        { "the root destroyed", true, o => EngineObject.DestroyImmediate(o[0]), new[] { "a1" } },
        { "a later sibling's child hidden", false, o => o[4].SetActive(false), new[] { "a1", "a2", "a-kid", "b" } },
    };

    [Theory]
    [MemberData(nameof(WakesThatChangeTheTree))]
    public void A_wake_that_hides_moves_or_destroys_part_of_the_tree_being_woken_stops_the_wake_there(
        string change, bool inEnable, Action<GameObject[]> act, string[] woken)
    {
        World.Reset();
        WakeChanger.Events.Clear();
        var root = new GameObject("root");
        // Hidden before anything is attached, so that the behaviours added further down do not
        // wake inside AddComponent. That leaves time to set Id, InEnable and OnWake, and lets the
        // whole tree wake in one go at SetActive(true).
        root.SetActive(false);
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var b = new GameObject("b");
        b.transform.SetParent(root.transform);
        var aKid = new GameObject("a-kid");
        aKid.transform.SetParent(a.transform);
        var bKid = new GameObject("b-kid");
        bKid.transform.SetParent(b.transform);
        var holder = new GameObject("holder");
        holder.SetActive(false);
        // The cases address objects by these positions: 0 root, 1 a, 2 b, 3 a-kid, 4 b-kid, 5
        // holder. Reordering the array silently changes what each case does. For example, o[2]
        // moved under o[5] takes b and b-kid out of the shown tree, leaving a1, a2 and a-kid to
        // wake.
        var objects = new[] { root, a, b, aKid, bKid, holder };
        // Added before a2, and a was put under root before b, so a1 is the first to wake and its
        // action runs while everything else is still waiting.
        var a1 = a.AddComponent<WakeChanger>();
        a1.Id = "a1";
        a1.InEnable = inEnable;
        a1.OnWake = () => act(objects);
        a.AddComponent<WakeChanger>().Id = "a2";
        aKid.AddComponent<WakeChanger>().Id = "a-kid";
        b.AddComponent<WakeChanger>().Id = "b";
        bKid.AddComponent<WakeChanger>().Id = "b-kid";
        root.SetActive(true);
        // Only the Awake entries count, cut down to the id: "a1.Awake" becomes "a1" and
        // "a1.OnEnable" is dropped. The order is kept, so the comparison below checks the sequence
        // as well as the set.
        var awake = WakeChanger.Events.Where(e => e.EndsWith(".Awake")).Select(e => e[..^".Awake".Length]).ToArray();
        Assert.True(woken.SequenceEqual(awake), change + ": woke " + string.Join(", ", awake));
        // whatever woke is enabled only while it stays shown
        foreach (var w in objects.Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<WakeChanger>()))
            if (w.IsEnabledLive) Assert.True(w.gameObject.activeInHierarchy, change + ": " + w.Id + " enabled while hidden");
    }

    /// <summary>
    /// Because the parent is hidden first, adding the behaviour calls nothing and its Id is set
    /// before it wakes, hence "c.Awake" here where the test of the documented order sees ".Awake".
    /// </summary>
    [Fact]
    public void InactiveObjectsWakeOnActivationAndChildrenFollowParents()
    {
        var world = World.Reset();
        Recorder.Events.Clear();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().Id = "c";
        Assert.Empty(Recorder.Events);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);
        Assert.False(child.activeInHierarchy);
        // Hiding the parent leaves the child's own flag alone; only activeInHierarchy takes the
        // parents into account.
        Assert.True(child.activeSelf);
        world.Step(0.016f);
        // The list was not cleared before the step, so the one old entry shows that a hidden
        // behaviour gets no Start, Update or LateUpdate.
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);
    }

    [Fact]
    public void DelayedDestroyAndInstanceIdsGrow()
    {
        var world = World.Reset();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Assert.True(b.InstanceId > a.InstanceId);
        // The delay is counted in world time: at 0.45 s the object still lives, and at 0.45 + 0.1
        // = 0.55 s the 0.5 s have passed.
        EngineObject.Destroy(a, 0.5f);
        world.RunSeconds(0.45f);
        Assert.True(a);
        world.RunSeconds(0.1f);
        Assert.False(a);
    }

    [Fact]
    public void ObjectsMadeDuringUpdateStartNextFrameAndDestroyedOnesVanishFromLookups()
    {
        var world = World.Reset();
        var s = new GameObject("s").AddComponent<Spawner>();
        world.Step(0.016f);
        Assert.NotNull(GameObject.Find("made"));
        // In this step the spawner's second Update destroys what its first one made; the lookup
        // comes after the step because the destruction waits for the end of the frame.
        world.Step(0.016f);
        Assert.Null(GameObject.Find("made"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void LookupByTagNameAndType()
    {
        World.Reset();
        var a = new GameObject("alpha") { tag = "Enemy" };
        var b = new GameObject("beta") { tag = "Enemy" };
        var c = new GameObject("gamma");
        c.transform.SetParent(a.transform);
        // Hidden, beta drops out of the tag lookups though it keeps its tag, so "Enemy" yields
        // alpha alone. Once shown again and retagged it answers to "Knight" only.
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(c, GameObject.Find("alpha/gamma"));
        Assert.Same(c, GameObject.Find("gamma"));
        b.SetActive(true);
        b.tag = "Knight";
        Assert.Same(b, GameObject.FindWithTag("Knight"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    /// <summary>Each change the shared answer must follow, and whether it makes a new one.</summary>
    public static TheoryData<string, Action<GameObject[]>> TagChanges => new()
    {
        { "nothing", _ => { } },
        { "a child moved", o => new GameObject("child").transform.SetParent(o[0].transform) },
        { "one hidden", o => o[1].SetActive(false) },
        { "its parent hidden", o => { o[2].transform.SetParent(o[3].transform); o[3].SetActive(false); } },
        { "one retagged", o => o[0].tag = "Knight" },
        { "one destroyed", o => EngineObject.DestroyImmediate(o[1]) },
        { "one made", _ => new GameObject("new") { tag = "Enemy" } },
        { "one destroyed in a frame", o => { EngineObject.Destroy(o[2]); World.Current.Step(0.016f); } },
    };

    [Theory]
    [MemberData(nameof(TagChanges))]
    public void TheSharedTagLookupAnswersAsTheCopyingOneAndIsRenewedOnlyWhenItChanges(string change, Action<GameObject[]> act)
    {
        World.Reset();
        // Positions used by the cases: 0 to 2 are a, b and c, tagged "Enemy"; 3 is the untagged
        // holder, under which a case hides c.
        var objects = new[] { "a", "b", "c" }.Select(n => new GameObject(n) { tag = "Enemy" }).Append(new GameObject("holder")).ToArray();
        var before = GameObject.TaggedNow("Enemy");
        Assert.Same(before, GameObject.TaggedNow("Enemy"));
        act(objects);
        var after = GameObject.TaggedNow("Enemy");
        Assert.Equal(GameObject.FindGameObjectsWithTag("Enemy"), after);
        bool changed = !before.SequenceEqual(after);
        // The expectation hangs on the label: a new case that leaves the answer unchanged must be
        // named here, or it is expected to alter the list. Moving a child under a tagged object
        // touches neither tags nor visibility, so the same instance must come back.
        if (change is "nothing" or "a child moved") Assert.Same(before, after);
        else Assert.True(changed, change);
        Assert.Equal(new[] { "a", "b", "c" }, before.Select(o => o.name)); // an answer handed out is never changed
    }

    /// <summary>
    /// Objects destroyed a few a frame (arrows that land) are skipped by every tag lookup at once, whether or not their
    /// tag's list has been compacted yet; the others keep their order, also across a retag and a new object.
    /// </summary>
    [Fact]
    public void TagLookupsSkipTheDestroyedAndKeepTheOrderWhileTheListsAreCompactedLater()
    {
        var world = World.Reset();
        var all = Enumerable.Range(0, 40).Select(i => new GameObject("o" + i) { tag = "Enemy" }).ToList();
        // The expected answer, kept by hand in step with the world. It starts at 40, loses one in
        // each of 30 frames and gains one at frame 20, so 11 remain and neither the modulo nor
        // alive[0] ever meets an empty list.
        var alive = new List<GameObject>(all);
        for (int frame = 0; frame < 30; frame++)
        {
            EngineObject.Destroy(alive[frame % alive.Count]);
            // Uses the same index as the line above, which holds only because Destroy leaves this
            // list and its count alone.
            alive.RemoveAt(frame % alive.Count);
            // Leaving a tag and coming back puts an object last in that tag's order, so the model
            // moves its first entry to the end.
            if (frame == 10) { alive[0].tag = "Knight"; alive[0].tag = "Enemy"; alive.Add(alive[0]); alive.RemoveAt(0); }
            if (frame == 20) alive.Add(new GameObject("late") { tag = "Enemy" });
            world.Step(0.016f);
            Assert.Equal(alive.Select(o => o.name), GameObject.FindGameObjectsWithTag("Enemy").Select(o => o.name));
            Assert.Equal(alive.Select(o => o.name), GameObject.TaggedNow("Enemy").Select(o => o.name));
            Assert.Same(alive[0], GameObject.FindWithTag("Enemy"));
        }
    }

    [Fact]
    public void DescendantCountFollowsChildrenThatComeAndGo()
    {
        var world = World.Reset();
        var root = new GameObject("root");
        var arm = new GameObject("arm");
        var hand = new GameObject("hand");
        hand.transform.SetParent(arm.transform);
        new GameObject("finger").transform.SetParent(hand.transform);
        Assert.Equal(2, arm.transform.descendantCount);
        arm.transform.SetParent(root.transform);
        Assert.Equal(3, root.transform.descendantCount);
        hand.transform.SetParent(root.transform); // moved within the tree: the root keeps its count
        // The finger goes along with the hand, so the arm drops from 2 to 0 while the root still
        // has arm, hand and finger.
        Assert.Equal((3, 0), (root.transform.descendantCount, arm.transform.descendantCount));
        EngineObject.Destroy(hand);
        world.Step(0.016f);
        Assert.Equal(1, root.transform.descendantCount);
        var copy = EngineObject.Instantiate(root);
        copy.transform.SetParent(arm.transform);
        // The copy brings its own arm, so it counts 1; under the original arm that makes 2, and
        // the root counts those two plus the arm, 3.
        Assert.Equal((1, 2, 3), (copy.transform.descendantCount, arm.transform.descendantCount, root.transform.descendantCount));
        EngineObject.DestroyImmediate(copy);
        Assert.Equal((0, 1), (arm.transform.descendantCount, root.transform.descendantCount));
    }

    /// <summary>
    /// The child's local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0) and
    /// shifted to (10, 2, 0). Detaching with true keeps that world placement, so the parent's scale
    /// of 2 moves into the child's own localScale.
    /// </summary>
    [Fact]
    public void TransformsComposeThroughParents()
    {
        World.Reset();
        var p = new GameObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.localEulerZ = 90;
        p.transform.localScale = new Vector3(2, 2, 1);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(1, 0, 0);
        var w = c.transform.position;
        Assert.Equal(10f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        c.transform.SetParent(null, true);
        Assert.Equal(2f, c.transform.position.Y, 4);
        Assert.Equal(2f, c.transform.localScale.X, 4);
    }

    /// <summary>Counts its Update calls and sleeps after each until its object moves.</summary>
    private sealed class Sleepy : Behaviour
    {
        public int Calls;
        protected internal override void Update()
        {
            Calls++;
            // Asked for again in each call, since a wake ends the sleep; without it the behaviour
            // would run every frame after its first move.
            SleepUntilMoved(transform);
        }
    }

    /// <summary>What may happen to a sleeping behaviour's object between two frames, and whether its Update runs again.</summary>
    public static TheoryData<string, Action<GameObject>, bool> SleepWakers => new()
    {
        { "nothing", _ => { }, false },
        { "placed where it is", o => o.transform.position = o.transform.position, true },
        { "moved", o => o.transform.position += new System.Numerics.Vector3(0, 0.5f, 0), true },
        { "moved locally", o => o.transform.localPosition = new System.Numerics.Vector3(1, 0, 0), true },
        { "turned", o => o.transform.Rotate(10f), true },
        { "scaled", o => o.transform.localScale = new System.Numerics.Vector3(-1, 1, 1), true },
        { "scaled as it is", o => o.transform.localScale = o.transform.localScale, false },
        { "put under a parent", o => o.transform.SetParent(new GameObject("p").transform), true },
        { "given a child", o => new GameObject("c").transform.SetParent(o.transform), true },
        { "given a grandchild", o => new GameObject("g").transform.SetParent(o.transform.Find("kid")!), true },
        { "a child destroyed", o => EngineObject.DestroyImmediate(o.transform.Find("kid")!.gameObject), true },
        { "a child moved", o => o.transform.Find("kid")!.localPosition = new System.Numerics.Vector3(3, 0, 0), false },
        { "another object moved", _ => GameObject.Find("other")!.transform.position = System.Numerics.Vector3.One, false },
        { "disabled and enabled", o => { var b = o.GetComponent<Sleepy>()!; b.enabled = false; b.enabled = true; }, true },
    };

    [Theory]
    [MemberData(nameof(SleepWakers))]
    public void A_sleeping_update_runs_again_only_once_its_object_moves_or_its_tree_changes(string change, Action<GameObject> act, bool runs)
    {
        var world = World.Reset();
        var go = new GameObject("a");
        // Must be there before the sleep begins: several cases look up "kid", and attaching a
        // child is itself a change that wakes.
        new GameObject("kid").transform.SetParent(go.transform);
        new GameObject("other");
        var sleepy = go.AddComponent<Sleepy>();
        world.Run(3);
        Assert.Equal(1, sleepy.Calls); // asleep after its first call
        act(go);
        world.Run(2);
        // Two frames are run, yet a wake adds just one call, 1 + 1 = 2, because the behaviour goes
        // back to sleep at the end of it.
        Assert.True(sleepy.Calls == (runs ? 2 : 1), $"{change}: {sleepy.Calls} calls");
    }

    /// <summary>Waking comes in time for the pass under way: a behaviour moved by an Update before its own slot runs in the same frame.</summary>
    [Fact]
    public void An_object_moved_earlier_in_the_update_pass_has_its_sleeper_called_in_the_same_frame()
    {
        var world = World.Reset();
        // Made before the sleeper so that its Update comes earlier in the pass. With no Target
        // yet, it moves nothing while the sleeper settles.
        var mover = new GameObject("mover").AddComponent<Mover>();
        var sleepy = new GameObject("a").AddComponent<Sleepy>();
        world.Run(2);
        Assert.Equal(1, sleepy.Calls);
        mover.Target = sleepy.transform;
        world.Step(0.016f);
        Assert.Equal(2, sleepy.Calls);
        mover.Target = null;
        world.Run(2);
        Assert.Equal(2, sleepy.Calls); // moved before its slot came up, it was called after the move and sleeps again
    }

    private sealed class Mover : Behaviour
    {
        public Transform? Target;
        protected internal override void Update()
        {
            if (Target is not null) Target.position += new System.Numerics.Vector3(0.1f, 0, 0);
        }
    }
}
