/*
 * Steps small physics scenes and compares the trigger and collision callbacks they raise, in
 * order, with expected lists. Obj builds circles whose Recorder appends strings such as a:TE:b to
 * the static Calls list, and Take hands over what was noted and empties it, so an assertion covers
 * the steps since the last Take. NewWorld has to come first in a test, as it clears Calls and
 * makes the physics step as long as the 1/60 s frame the tests step by. Sharing one static list
 * works because xUnit runs the tests of one class one after another.
 */
namespace Castrovar.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// One list serves all recorders, which is what lets a test check the order of callbacks
    /// between objects and not only within one.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// An entry reads listener, phase, other party: T or C for trigger or collision, then E, S or X
    /// for enter, stay or exit. Collision enters name both colliders, so dyn:CE:kin/dyn shows that
    /// collider is the far side and otherCollider the listener's own.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => Calls.Add($"{name}:TE:{other.name}");
        protected internal override void OnTriggerStay2D(Collider2D other) => Calls.Add($"{name}:TS:{other.name}");
        protected internal override void OnTriggerExit2D(Collider2D other) => Calls.Add($"{name}:TX:{other.name}");
        protected internal override void OnCollisionEnter2D(Collision2D c) => Calls.Add($"{name}:CE:{c.collider.name}/{c.otherCollider.name}");
        protected internal override void OnCollisionStay2D(Collision2D c) => Calls.Add($"{name}:CS:{c.collider.name}");
        protected internal override void OnCollisionExit2D(Collision2D c) => Calls.Add($"{name}:CX:{c.collider.name}");
    }

    /// <summary>
    /// Sits on an object beside a Recorder, so that a test can tell whether one listener's
    /// exception keeps the others from being called.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    /// <summary>A world that runs exactly one physics step per frame.</summary>
    private static World NewWorld()
    {
        Calls.Clear();
        var w = World.Reset();
        // With a step longer or shorter than the frame, a frame could hold no physics step or
        // several, and expectations written per step would not hold.
        w.FixedDeltaTime = 1f / 60f;
        return w;
    }

    /// <summary>
    /// The radius of 0.5 means that two of these overlap when their centres are at most 1 apart. A
    /// null body adds no Rigidbody2D, which leaves the collider static. The order of calls matters
    /// too: expected callbacks are sorted by creation.
    /// </summary>
    private static GameObject Obj(string name, Vector2 pos, bool trigger = false, RigidbodyType2D? body = null, bool record = true)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(pos, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        c.isTrigger = trigger;
        if (body.HasValue) go.AddComponent<Rigidbody2D>().bodyType = body.Value;
        if (record) go.AddComponent<Recorder>();
        return go;
    }

    private static List<string> Take()
    {
        // The copy comes before the clearing because Calls is one list filled again and again;
        // handing it out directly would give the caller an emptied list.
        var l = Calls.ToList();
        Calls.Clear();
        return l;
    }

    [Fact]
    public void TriggerEnterStayExitAcrossSteps()
    {
        var world = NewWorld();
        var mover = Obj("mover", new Vector2(-1.75f, 0), trigger: true, body: RigidbodyType2D.Kinematic);
        Obj("wall", Vector2.Zero);
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(30, 0); // half a unit per step

        world.Step(1 / 60f); // x = -1.25: apart
        Assert.Empty(Take());
        world.Step(1 / 60f); // x = -0.75: overlapping
        Assert.Equal(new[] { "mover:TE:wall", "wall:TE:mover" }, Take());
        // At these three positions the centres are less than 1 apart, so the contact is only
        // carried on: stays, and no second enter.
        for (int i = 0; i < 3; i++)
        {
            world.Step(1 / 60f); // x = -0.25, 0.25, 0.75
            Assert.Equal(new[] { "mover:TS:wall", "wall:TS:mover" }, Take());
        }
        world.Step(1 / 60f); // x = 1.25: apart
        Assert.Equal(new[] { "mover:TX:wall", "wall:TX:mover" }, Take());
        // One step more shows that the exit is raised once and that the ended contact no longer
        // counts.
        world.Step(1 / 60f);
        Assert.Empty(Take());
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void ExitsComeFirstThenEntersThenStaysInCreationOrder()
    {
        var world = NewWorld();
        // The probe has no Recorder, so each pair gives a single entry and the list shows the
        // order of the pairs alone.
        var probe = Obj("probe", Vector2.Zero, trigger: true, body: RigidbodyType2D.Kinematic, record: false);
        Obj("a", new Vector2(0.5f, 0));
        Obj("b", new Vector2(-0.5f, 0));
        world.Step(1 / 60f);
        Assert.Equal(new[] { "a:TE:probe", "b:TE:probe" }, Take());
        Obj("c", new Vector2(0, 0.5f));
        // From the new spot b is √(1.1² + 0.3²) ≈ 1.14 away, over the limit of 1, while a is about
        // 0.32 away and c about 0.63.
        probe.transform.position = new Vector3(0.6f, 0.3f, 0); // leaves b, keeps a, meets c
        world.Step(1 / 60f);
        // Phase sorts before creation: a was made first, yet its stay comes last, after the exit
        // of b and the enter of c.
        Assert.Equal(new[] { "b:TX:probe", "c:TE:probe", "a:TS:probe" }, Take());
    }

    /// <summary>
    /// A crowd of moving triggers and still colliders, shuffled for a dozen steps: each step's callbacks are the exits,
    /// enters and stays of a plain model of the overlaps, each list in creation order, however the pairs are found.
    /// </summary>
    [Fact]
    public void ACrowdRaisesItsContactsInCreationOrderStepAfterStep()
    {
        var world = NewWorld();
        var rng = new System.Random(5);
        var objs = new List<(GameObject Go, bool Moves)>();
        for (int i = 0; i < 24; i++)
        {
            // Two in three are kinematic triggers. The rest have no body, so two of those make no
            // contact however close they lie.
            bool moves = i % 3 != 1;
            var pos = new Vector2(rng.Next(8) * 0.5f, rng.Next(4) * 0.5f);
            objs.Add((Obj($"o{i}", pos, trigger: moves, body: moves ? RigidbodyType2D.Kinematic : null), moves));
        }
        var before = new HashSet<(int, int)>();
        for (int step = 0; step < 12; step++)
        {
            if (step > 0)
                foreach (var (go, moves) in objs)
                    if (moves && rng.Next(2) == 0) go.transform.position = new Vector3(rng.Next(8) * 0.5f, rng.Next(4) * 0.5f, 0);
            // The model counts a pair when at least one side moves and the centres are at most 1
            // apart, the sum of the radii. Positions lie on a half-unit grid, so a distance of
            // exactly 1 can occur, and touching then counts as overlap.
            var now = new HashSet<(int, int)>();
            for (int i = 0; i < objs.Count; i++)
                for (int j = i + 1; j < objs.Count; j++)
                    if ((objs[i].Moves || objs[j].Moves)
                        && Vector3.Distance(objs[i].Go.transform.position, objs[j].Go.transform.position) <= 1f) now.Add((i, j));
            var expected = new List<string>();
            void Add(IEnumerable<(int A, int B)> pairs, string phase)
            {
                // Pairs are stored with the lower index first, so sorting by A and then B gives
                // creation order. Within a pair the earlier object hears first, hence o{a} before
                // o{b}.
                foreach (var (a, b) in pairs.OrderBy(p => p.A).ThenBy(p => p.B))
                {
                    expected.Add($"o{a}:{phase}:o{b}");
                    expected.Add($"o{b}:{phase}:o{a}");
                }
            }
            // Comparing two steps gives the phases: a pair only in the old set has left, one only
            // in the new set has entered, one in both stays. The order of these three calls is the
            // order expected of the engine.
            Add(before.Except(now), "TX");
            Add(now.Except(before), "TE");
            Add(now.Intersect(before), "TS");
            world.Step(1 / 60f);
            Assert.Equal(expected, Take());
            // Without this hand-over the model would expect each overlap to enter anew at every
            // step.
            before = now;
        }
    }

    [Fact]
    public void DisablingOrDestroyingEndsTheContactForTheSurvivor()
    {
        var world = NewWorld();
        var mover = Obj("mover", Vector2.Zero, trigger: true, body: RigidbodyType2D.Kinematic);
        var a = Obj("a", new Vector2(0.5f, 0));
        var b = Obj("b", new Vector2(-0.5f, 0));
        var c = Obj("c", new Vector2(0, 0.5f));
        world.Step(1 / 60f);
        Take();

        a.GetComponent<CircleCollider2D>()!.enabled = false; // a's other behaviours still hear the exit
        EngineObject.DestroyImmediate(b);                    // b is gone: only mover hears it
        c.SetActive(false);                                  // c's behaviours are disabled with it
        world.Step(1 / 60f);
        // The three contacts end by different means, yet their exits come in the same step and in
        // pair order, and the destroyed b can still be named by the collider handed to mover.
        Assert.Equal(new[] { "mover:TX:a", "a:TX:mover", "mover:TX:b", "mover:TX:c" }, Take().Where(l => l.Contains("TX")));

        a.GetComponent<CircleCollider2D>()!.enabled = true;
        world.Step(1 / 60f);
        Assert.Equal(new[] { "mover:TE:a", "a:TE:mover" }, Take().Where(l => !l.Contains("TS")));

        EngineObject.DestroyImmediate(mover);
        world.Step(1 / 60f);
        // Now a is the survivor and hears the end. Nothing comes from c, whose contact ended when
        // it was deactivated.
        Assert.Equal(new[] { "a:TX:mover" }, Take());
    }

    [Fact]
    public void CollisionsNeedADynamicBodyAndSolidColliders()
    {
        var world = NewWorld();
        var dyn = Obj("dyn", Vector2.Zero, body: RigidbodyType2D.Dynamic);
        Obj("kin", new Vector2(0.5f, 0), body: RigidbodyType2D.Kinematic);
        Obj("stat", new Vector2(-0.5f, 0));
        // This pair overlaps at 0.5 apart, but neither side is dynamic, so it must stay silent to
        // the end of the test. The same holds for kin and stat, which touch at exactly 1 apart.
        Obj("kin2", new Vector2(5, 0), body: RigidbodyType2D.Kinematic);
        Obj("stat2", new Vector2(5.5f, 0));
        world.Step(1 / 60f);
        Assert.Equal(new[] { "dyn:CE:kin/dyn", "kin:CE:dyn/kin", "dyn:CE:stat/dyn", "stat:CE:dyn/stat" }, Take());
        world.Step(1 / 60f);
        Assert.Equal(new[] { "dyn:CS:kin", "kin:CS:dyn", "dyn:CS:stat", "stat:CS:dyn" }, Take());
        // The body is moved by its transform and not by velocity; the next step has to notice that
        // both contacts are over.
        dyn.transform.position = new Vector3(0, 10, 0);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "dyn:CX:kin", "kin:CX:dyn", "dyn:CX:stat", "stat:CX:dyn" }, Take());
    }

    /// <summary>
    /// Holds on to the record after the callback has returned, which would expose a record that is
    /// filled in again for a later pair.
    /// </summary>
    private sealed class ExitKeeper : Behaviour
    {
        public static Collision2D? Kept;
        protected internal override void OnCollisionExit2D(Collision2D c) => Kept = c;
    }

    [Fact]
    public void APairThatEndedLeavesNothingToTheNextPair()
    {
        // Ended contacts are taken again for new pairs: the next pair must start afresh (enter, then stay), and the
        // collision record an exit handed out must keep naming the pair it was about.
        var world = NewWorld();
        var dyn = Obj("dyn", Vector2.Zero, body: RigidbodyType2D.Dynamic);
        dyn.AddComponent<ExitKeeper>();
        var first = Obj("first", new Vector2(0.5f, 0));
        var second = Obj("second", new Vector2(20, 0));
        world.Step(1 / 60f);
        // The first contact has to end before second comes near, or there would be no ended
        // contact for the new pair to take over.
        first.transform.position = new Vector3(-20, 0, 0);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "dyn:CE:first/dyn", "first:CE:dyn/first", "dyn:CX:first", "first:CX:dyn" }, Take());
        var kept = ExitKeeper.Kept!;
        second.transform.position = new Vector3(0.5f, 0, 0);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "dyn:CE:second/dyn", "second:CE:dyn/second", "dyn:CS:second", "second:CS:dyn" }, Take());
        Assert.Equal(("first", "dyn"), (kept.collider.name, kept.otherCollider.name));
        // Only dyn with second is left; the ended pair must not be counted beside it.
        Assert.Equal(1, world.Physics.ContactCount);
    }

    [Fact]
    public void NoContactsWithoutAMovingSimulatedBodyOrWithinOneBody()
    {
        var world = NewWorld();
        // These two overlap, but neither can move: s1 has no body and s2 a static one. The sleeper
        // overlaps both and is kinematic, yet takes no part while simulated is false.
        Obj("s1", Vector2.Zero, trigger: true);
        Obj("s2", new Vector2(0.3f, 0), body: RigidbodyType2D.Static);
        var sleeper = Obj("sleeper", new Vector2(-0.3f, 0), trigger: true, body: RigidbodyType2D.Kinematic);
        sleeper.GetComponent<Rigidbody2D>()!.simulated = false;

        var body = Obj("body", new Vector2(20, 0), trigger: true, body: RigidbodyType2D.Kinematic);
        body.AddComponent<BoxCollider2D>();                            // same object
        var child = new GameObject("child");
        child.transform.SetParent(body.transform, false);
        child.AddComponent<CircleCollider2D>();                        // same body
        child.AddComponent<Recorder>();
        world.Step(1 / 60f);
        Assert.Empty(Take());

        // Waking the body: it meets the two static colliders, and a non-simulated body's colliders are not found by queries.
        Assert.Equal(new[] { "s1", "s2" }, Physics2D.OverlapPointAll(new Vector2(-0.1f, 0)).Select(c => c.name));
        sleeper.GetComponent<Rigidbody2D>()!.simulated = true;
        world.Step(1 / 60f);
        // Both static colliders were created before sleeper, so they are the earlier side of their
        // pairs and hear first. They are 0.3 and 0.6 away, within the limit of 1.
        Assert.Equal(new[] { "s1:TE:sleeper", "sleeper:TE:s1", "s2:TE:sleeper", "sleeper:TE:s2" }, Take());
    }

    [Fact]
    public void ChildColliderReportsToItsObjectAndToTheBodyObject()
    {
        var world = NewWorld();
        var root = new GameObject("root");
        root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        root.AddComponent<Recorder>();
        var hand = new GameObject("hand");
        hand.transform.SetParent(root.transform, false);
        hand.transform.localPosition = new Vector3(3, 0, 0);
        hand.AddComponent<CircleCollider2D>().isTrigger = true;
        hand.AddComponent<Recorder>();
        // The hand is at x = 3, only 0.2 from target, while root's own position is 3.2 away, so
        // the contact can come only from the child's collider.
        Obj("target", new Vector2(3.2f, 0));
        Assert.Same(root.GetComponent<Rigidbody2D>(), hand.GetComponent<Collider2D>()!.attachedRigidbody);
        world.Step(1 / 60f);
        // The collider's own object hears before the body's object. The target hears one enter,
        // not two, and it names the collider's object rather than the body's.
        Assert.Equal(new[] { "hand:TE:target", "root:TE:target", "target:TE:hand" }, Take());
    }

    /// <summary>
    /// A moving body's colliders are found at any depth below it, each once and for the body nearest it: one under a
    /// nearer moving body pairs as that body's, one under a nearer static body not at all, one under a switched-off
    /// body as the moving body's above.
    /// </summary>
    [Fact]
    public void AMovingBodysCollidersPairOnceEachUnderTheBodyNearestThem()
    {
        var world = NewWorld();
        var outer = new GameObject("outer");
        var outerBody = outer.AddComponent<Rigidbody2D>();
        outerBody.bodyType = RigidbodyType2D.Kinematic;
        // Places a trigger two levels below the parent, with a holder in between that carries a
        // body only if one is asked for. Passing bodyOn: false adds the body but disables it, so
        // the search for the nearest body has to go on upwards.
        GameObject Hand(string name, Transform parent, RigidbodyType2D? body = null, bool bodyOn = true)
        {
            var holder = new GameObject(name + "Holder");
            holder.transform.SetParent(parent, false);
            if (body.HasValue)
            {
                var rb = holder.AddComponent<Rigidbody2D>();
                rb.bodyType = body.Value;
                rb.enabled = bodyOn;
            }
            var hand = new GameObject(name);
            hand.transform.SetParent(holder.transform, false);
            hand.AddComponent<CircleCollider2D>().isTrigger = true;
            return hand;
        }
        var deep = Hand("deep", outer.transform);
        var inner = Hand("inner", outer.transform, RigidbodyType2D.Kinematic);
        var frozen = Hand("frozen", outer.transform, RigidbodyType2D.Static);
        var off = Hand("off", outer.transform, RigidbodyType2D.Kinematic, bodyOn: false);
        // The hands meet one another too: only the target's callbacks are heard.
        Obj("target", new Vector2(0.2f, 0));
        Assert.Same(outerBody, off.GetComponent<Collider2D>()!.attachedRigidbody);

        world.Step(1 / 60f);
        // The frozen hand is missing because its nearest body is static and target has none, so
        // nothing in that pair can move.
        Assert.Equal(new[] { "target:TE:deep", "target:TE:inner", "target:TE:off" }, Take());
        world.Step(1 / 60f);
        Assert.Equal(new[] { "target:TS:deep", "target:TS:inner", "target:TS:off" }, Take());

        // The outer body stops moving: its colliders end their contacts; the inner body's own goes on.
        outerBody.bodyType = RigidbodyType2D.Static;
        world.Step(1 / 60f);
        // The exits of deep and off come before the stay of inner, though inner was made between
        // them, since phase sorts before creation.
        Assert.Equal(new[] { "target:TX:deep", "target:TX:off", "target:TS:inner" }, Take());
        inner.transform.parent!.GetComponent<Rigidbody2D>()!.simulated = false;
        world.Step(1 / 60f);
        Assert.Equal(new[] { "target:TX:inner" }, Take());

        // Switched on again, the body below the outer one takes its hand: found once, as its own.
        outerBody.bodyType = RigidbodyType2D.Kinematic;
        off.transform.parent!.GetComponent<Rigidbody2D>()!.enabled = true;
        world.Step(1 / 60f);
        // Two moving bodies now lie above off, its own and outer, and still it enters once. The
        // inner hand stays silent because its body is not simulated.
        Assert.Equal(new[] { "target:TE:deep", "target:TE:off" }, Take());
        Assert.Same(off.transform.parent!.GetComponent<Rigidbody2D>(), off.GetComponent<Collider2D>()!.attachedRigidbody);
        Assert.NotNull(frozen);
    }

    /// <summary>
    /// Leaves stay and exit without a listener on its object, so a test can show that those phases
    /// pass in silence.
    /// </summary>
    private sealed class EnterOnly : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => Calls.Add($"{name}:TE:{other.name}");
    }

    [Fact]
    public void CallbacksReachOnlyTheirListenersAndOneAddedMidContactHearsTheRest()
    {
        var world = NewWorld();
        var arrow = Obj("arrow", new Vector2(0.2f, 0), trigger: true, body: RigidbodyType2D.Kinematic, record: false);
        arrow.AddComponent<EnterOnly>();
        var crowd = Enumerable.Range(0, 3).Select(i => Obj("e" + i, new Vector2(0.1f * i, 0), record: false)).ToArray();
        world.Step(1 / 60f);
        Assert.Equal(new[] { "arrow:TE:e0", "arrow:TE:e1", "arrow:TE:e2" }, Take());
        world.Step(1 / 60f);
        Assert.Empty(Take()); // stays with no one listening
        crowd[1].AddComponent<Recorder>(); // joins a contact under way: it hears its stay and its exit, no enter
        world.Step(1 / 60f);
        Assert.Equal(new[] { "e1:TS:arrow" }, Take());
        // The body and collider of arrow remain, so the contact still ends properly for e1
        // although arrow has lost its listener.
        EngineObject.Destroy(arrow.GetComponent<EnterOnly>());
        arrow.transform.position = new Vector3(10, 0, 0);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "e1:TX:arrow" }, Take());
        // A new listener takes the place of the destroyed one; if the old one were still called,
        // the entries of arrow below would be doubled.
        arrow.AddComponent<EnterOnly>();
        arrow.transform.position = new Vector3(0.2f, 0, 0);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "arrow:TE:e0", "arrow:TE:e1", "e1:TE:arrow", "arrow:TE:e2" }, Take()); // in pair order, the earlier side first
    }

    [Fact]
    public void ABodyThatComesUnderAContactUnderWayBringsItsObjectsListenersFromTheNextStep()
    {
        var world = NewWorld();
        var mover = Obj("mover", Vector2.Zero, trigger: true, body: RigidbodyType2D.Kinematic, record: false);
        var root = new GameObject("root");
        root.AddComponent<Recorder>(); // listens, but no body ties the collider below to it yet
        var inner = Obj("inner", new Vector2(0.3f, 0), record: false);
        inner.transform.SetParent(root.transform);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Empty(Take());
        // A static body is enough here: mover already supplies the movement, and this body only
        // ties the collider of inner to root.
        root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        world.Step(1 / 60f);
        // A stay and no enter, because the contact had begun before root could hear of it.
        Assert.Equal(new[] { "root:TS:mover" }, Take());
        EngineObject.Destroy(root.GetComponent<Rigidbody2D>()); // gone at the end of the next frame
        world.Step(1 / 60f);
        // This frame's calls are dropped unread, since the body goes only at its end and root may
        // still hear a stay. The frame after must be silent.
        Take();
        world.Step(1 / 60f);
        Assert.Empty(Take());
        Assert.NotNull(mover);
    }

    [Fact]
    public void ABodyThatComesOrGoesIsSeenByTheCollidersBelowItOnly()
    {
        // No step is run in this test: attachedRigidbody has to be right as soon as a body is
        // added, disabled or destroyed, or a collider is moved.
        NewWorld();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var inner = child.AddComponent<CircleCollider2D>();
        var other = Obj("other", new Vector2(5, 0), body: RigidbodyType2D.Kinematic, record: false).GetComponent<Collider2D>()!;
        Assert.Null(inner.attachedRigidbody);
        var body = root.AddComponent<Rigidbody2D>();
        Assert.Same(body, inner.attachedRigidbody);
        var own = child.AddComponent<Rigidbody2D>(); // the nearest body wins
        Assert.Same(own, inner.attachedRigidbody);
        // With its own body disabled, the collider falls back to the one on root. Destroying that
        // one as well then leaves none, as the nearer body is still off.
        own.enabled = false;
        Assert.Same(body, inner.attachedRigidbody);
        EngineObject.DestroyImmediate(body);
        Assert.Null(inner.attachedRigidbody);
        // This object lies outside the tree of root, so the changes made there must not alter its
        // answer.
        Assert.Same(other.GetComponent<Rigidbody2D>(), other.attachedRigidbody);
        var loose = new GameObject("loose").AddComponent<BoxCollider2D>();
        loose.enabled = false;
        Assert.Null(loose.attachedRigidbody);
        loose.transform.SetParent(other.transform, false); // moved under a body while off
        loose.enabled = true;
        Assert.Same(other.GetComponent<Rigidbody2D>(), loose.attachedRigidbody);
    }

    [Fact]
    public void LayerMatrixAndFaultyCallbacks()
    {
        var world = NewWorld();
        var a = Obj("a", Vector2.Zero, trigger: true, body: RigidbodyType2D.Kinematic);
        a.layer = 8;
        var b = Obj("b", new Vector2(0.2f, 0));
        b.layer = 9;
        b.AddComponent<Thrower>();
        // Set as (8, 9) but read and lifted as (9, 8): the order in which the two layers are named
        // must not matter.
        Physics2D.IgnoreLayerCollision(8, 9);
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        world.Step(1 / 60f);
        Assert.Empty(Take());
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.2f, 0), 1 << 8)); // queries ignore the matrix

        Physics2D.IgnoreLayerCollision(9, 8, false);
        // Catches the log of the step in which b's Thrower is called; Step itself has to return
        // normally despite the exception.
        using var capture = Engine.Log.Capture();
        world.Step(1 / 60f);
        // The thrower's fault is logged and the other behaviours still hear the enter.
        Assert.Equal(new[] { "a:TE:b", "b:TE:a" }, Take());
        Assert.True(capture.Contains("boom"));
    }

    /// <summary>
    /// An arrow that listens for entering flies through a crowd on a layer it never meets: it hears the one collider of
    /// a layer it meets, entering and leaving once each, and the crowd hears nothing. A crowd member moved to a met
    /// layer mid-flight is met from the next step on; moved back, the contact ends once.
    /// </summary>
    [Fact]
    public void ACrowdOnAnIgnoredLayerIsNeverPairedAndALayerChangeStartsOrEndsTheContact()
    {
        var world = NewWorld();
        Physics2D.IgnoreLayerCollision(10, 9);
        var crowd = new List<GameObject>();
        for (int i = 0; i < 200; i++)
        {
            // Gives twenty columns from x = 1 to 4.8 and ten rows from y = 0 to 0.18, so an arrow
            // flying along y = 0 passes over all of them.
            var e = Obj("e" + i, new Vector2(1 + (i % 20) * 0.2f, (i / 20) * 0.02f));
            e.layer = 9;
            crowd.Add(e);
        }
        var gate = Obj("gate", new Vector2(6, 0));
        var arrow = Obj("arrow", Vector2.Zero, trigger: true, body: RigidbodyType2D.Kinematic);
        arrow.layer = 10;
        var body = arrow.GetComponent<Rigidbody2D>()!;
        body.velocity = new Vector2(6, 0); // 0.1 a step
        var heard = new List<string>();
        // Sixty steps of 0.1 carry arrow from x = 0 to 6, right onto gate. They touch from about x
        // = 5, and the contact is still open when the loop ends.
        for (int f = 0; f < 60; f++) { world.Step(1 / 60f); heard.AddRange(Take()); }
        Assert.Equal(new[] { "gate:TE:arrow", "arrow:TE:gate" }, heard.Where(c => !c.Contains(":TS:")));
        Assert.Equal(1, world.Physics.ContactCount);

        body.velocity = Vector2.Zero;
        // This spot is 4 away from gate but in the midst of the crowd, so the count of 0 below
        // shows that ignored pairs are not held as contacts.
        arrow.transform.position = new Vector3(2, 0, 0);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "gate:TX:arrow", "arrow:TX:gate" }, Take());
        Assert.Equal(0, world.Physics.ContactCount);

        // For i = 5 the column is 5 % 20 = 5 and the row 5 / 20 = 0, which puts e5 at (1 + 5 ×
        // 0.2, 0) = (2, 0), right on the arrow.
        var met = crowd[5]; // at x = 2
        // Neither object moves here, so the change of layer alone has to start the contact, and
        // the change back has to end it.
        met.layer = 0;
        world.Step(1 / 60f);
        Assert.Equal(new[] { "e5:TE:arrow", "arrow:TE:e5" }, Take());
        world.Step(1 / 60f);
        Assert.Equal(new[] { "e5:TS:arrow", "arrow:TS:e5" }, Take());
        met.layer = 9;
        world.Step(1 / 60f);
        Assert.Equal(new[] { "e5:TX:arrow", "arrow:TX:e5" }, Take());
        world.Step(1 / 60f);
        Assert.Empty(Take());
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2, 0), 1 << 9)); // queries still find the crowd
    }

    [Fact]
    public void BodiesMoveByVelocityGravityAndMovePosition()
    {
        var world = NewWorld();
        var go = new GameObject("body");
        go.transform.position = new Vector3(0, 0, 3);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.velocity = new Vector2(6, -3);
        rb.angularVelocity = 90f;
        var child = new GameObject("child");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.AddComponent<BoxCollider2D>();
        world.Run(10);
        // Ten steps of 1/60 s give x = 6 × 10/60 = 1, y = -3 × 10/60 = -0.5 and a turn of 90 ×
        // 10/60 = 15 degrees. The motion is flat, so z keeps its 3.
        Assert.Equal(1f, go.transform.position.X, 4);
        Assert.Equal(-0.5f, go.transform.position.Y, 4);
        Assert.Equal(3f, go.transform.position.Z);
        Assert.Equal(15f, go.transform.eulerZ, 3);
        Assert.Equal(rb.position, go.transform.position2);
        // The child collider moved with the body.
        Assert.Equal("child", Physics2D.OverlapPoint(go.transform.position2 + new Vector2(MathF.Cos(MathF.PI / 12), MathF.Sin(MathF.PI / 12)))!.name);

        rb.MovePosition(new Vector2(10, 10));
        Assert.Equal(1f, go.transform.position.X, 4); // only in the next step
        world.Step(1 / 60f);
        // The move lands exactly on its target, with no velocity motion added in that step. A step
        // later velocity counts again and adds 6/60 = 0.1.
        Assert.Equal(new Vector2(10, 10), rb.position);
        world.Step(1 / 60f);
        Assert.Equal(10.1f, rb.position.X, 4); // velocity motion again

        rb.velocity = Vector2.Zero;
        rb.angularVelocity = 0f;
        rb.gravityScale = 2f;
        Physics2D.gravity = new Vector2(0, -6);
        world.Run(6);
        // Gravity of -6 times the scale of 2 is an acceleration of -12; over six steps of 1/60 s
        // from rest that makes -1.2.
        Assert.Equal(-12f * 6f / 60f, rb.velocity.Y, 4);
        Assert.True(rb.position.Y < 10f);

        // A static body and one that is not simulated must both ignore their velocity. They start
        // at the origin, so a position other than zero would give a wrong move away.
        var still = new GameObject("still").AddComponent<Rigidbody2D>();
        still.bodyType = RigidbodyType2D.Static;
        still.velocity = Vector2.One;
        var off = new GameObject("off").AddComponent<Rigidbody2D>();
        off.velocity = Vector2.One;
        off.simulated = false;
        world.Run(5);
        Assert.Equal(Vector2.Zero, still.position);
        Assert.Equal(Vector2.Zero, off.position);
        Assert.True(rb.isKinematic == false);
    }
}
