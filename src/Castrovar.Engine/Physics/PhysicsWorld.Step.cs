using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Castrovar.Engine;

/// <summary>
/// The physics step: bodies move by their velocity, then contacts are found and reported.
/// A pair of colliders is in contact while their shapes overlap (touching counts) and at least one of them is
/// attached to a simulated, non-static body; colliders of one object or one body never pair, nor layers the
/// collision matrix ignores. A pair with a trigger reports trigger callbacks; a pair of solid colliders reports
/// collision callbacks when one of the bodies is dynamic. Each step raises, in this order: exits (pairs that
/// stopped overlapping, or whose collider was disabled or destroyed since the last step: the survivor hears it),
/// enters (new pairs) and stays (pairs that continue), each list ordered by the creation of the colliders.
/// A callback goes to every enabled behaviour of the collider's object, and of its body's object when that is another one.
/// </summary>
public sealed partial class PhysicsWorld
{
    private sealed class Contact
    {
        public Collider2D A = null!, B = null!;
        public long Key; // the pair's order: A's creation, then B's
        public Rigidbody2D? BodyA, BodyB;
        public bool Trigger;
        public int SeenStep, EnterStep;
        public bool Ended;
        public Collision2D? ForA, ForB;
        // The callbacks the four objects' behaviours override, as of HooksEpoch (see Heard).
        public int Hooks, HooksEpoch;
        public bool HooksKnown;
    }

    private readonly Dictionary<long, Contact> _contacts = new();
    private List<Contact> _contactOrder = new();
    private List<Contact> _nextOrder = new();
    private readonly List<Contact> _exits = new();
    private readonly List<Contact> _enters = new();
    /// <summary>Ended contacts kept for new pairs: pairs begin and end all the time in a crowd.</summary>
    private readonly Stack<Contact> _freeContacts = new();
    private readonly List<Collider2D> _pairCandidates = new();
    // The pairs found by a step, in the order they were found (only the new ones are ordered, in Diff).
    private long[] _pairKeys = new long[64];
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    private readonly List<Behaviour> _receivers = new();
    private int _stepCount;

    private readonly struct Pair
    {
        public readonly Collider2D A, B;
        public readonly bool Trigger;
        public Pair(Collider2D a, Collider2D b, bool trigger) { A = a; B = b; Trigger = trigger; }
    }

    /// <summary>Number of pairs in contact after the last step.</summary>
    public int ContactCount => _contactOrder.Count;

    partial void StepCoreImpl(float dt)
    {
        _stepCount++;
        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.simulated || b.bodyType == RigidbodyType2D.Static) continue;
            try { b.Integrate(dt, gravity); }
            catch (Exception ex) { Log.Exception(ex, "Rigidbody2D step"); }
        }
        SyncForStep();
        FindPairs();
        Diff();
        Raise();
    }

    private static bool Moves(Rigidbody2D? rb) => rb is not null && rb.simulated && rb.bodyType != RigidbodyType2D.Static;

    /// <summary>
    /// Finds the step's pairs from the side of the colliders that move: those of the simulated, non-static bodies, found
    /// under each body's object, so that a field of colliders without a moving body (a standing crowd, the lanes' cells)
    /// is not walked. Each collider searches once, under the body it is attached to; which pairs are found, and the order
    /// they are raised in, do not depend on the order of the search.
    /// </summary>
    // Compiled optimised at once: its loop would otherwise be recompiled mid-frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        _pairCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (Moves(rb)) PairsUnder(rb.transform, rb);
        }
        _pairCandidates.Clear();
    }

    /// <summary>The pair searches of the colliders on <paramref name="t"/> and below it that are attached to <paramref name="rb"/>.</summary>
    private void PairsUnder(Transform t, Rigidbody2D rb)
    {
        if (t.PhysicsColliders <= 0) return;
        var first = t.OwnCollider;
        if (first is not null)
        {
            SearchPairs(first, rb);
            var more = t.MoreOwnColliders;
            if (more is not null)
                for (int i = 0; i < more.Count; i++) SearchPairs(more[i], rb);
        }
        if (t.OwnColliderCount == t.PhysicsColliders) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) PairsUnder(children[i], rb);
    }

    /// <summary>The pairs of one collider, when <paramref name="rb"/> is the body it is attached to (not one nearer it).</summary>
    private void SearchPairs(Collider2D c, Rigidbody2D rb)
    {
        if (!ReferenceEquals(c.Owner, this) || !ReferenceEquals(c.attachedRigidbody, rb)) return;
        var g = c.Shape;
        if (g.N == 0) return;
        _pairCandidates.Clear();
        // Only the layers the matrix lets this one meet are searched: a crowd on an ignored layer costs nothing.
        HashQuery(g.MinX, g.MinY, g.MaxX, g.MaxY, ~_ignoredLayers[c.HashLayer], _pairCandidates);
        for (int k = 0; k < _pairCandidates.Count; k++)
        {
            var o = _pairCandidates[k];
            if (ReferenceEquals(o, c) || !g.AabbOverlaps(o.Shape) || ReferenceEquals(o.gameObject, c.gameObject)) continue;
            var orb = o.attachedRigidbody;
            if (ReferenceEquals(orb, rb)) continue;
            if (orb is not null && !orb.simulated) continue;
            // A pair of two moving bodies is taken from the side of the earlier collider only.
            if (Moves(orb) && o.InstanceId < c.InstanceId) continue;
            bool trigger = c.isTrigger || o.isTrigger;
            if (!trigger && rb.bodyType != RigidbodyType2D.Dynamic && orb?.bodyType != RigidbodyType2D.Dynamic) continue;
            if (!Geometry.Overlaps(g, o.Shape)) continue;
            if (c.InstanceId < o.InstanceId) AddPair(c, o, trigger);
            else AddPair(o, c, trigger);
        }
    }

    private void AddPair(Collider2D a, Collider2D b, bool trigger)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairCount * 2);
            Array.Resize(ref _pairKeys, _pairCount * 2);
        }
        _pairKeys[_pairCount] = PairKey(a, b);
        _pairs[_pairCount++] = new Pair(a, b, trigger);
    }

    /// <summary>
    /// A pair's key, ordered as the pairs are raised: by the first collider's creation, then the second's. Creation
    /// numbers are positive, so the keys of distinct pairs differ and sort in that order.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    /// <summary>
    /// Sorts the step's pairs into new, continuing and ended contacts. The contacts of the last step are kept in key
    /// order; those that continue keep their places and only the new ones are sorted and merged in, so a crowd whose
    /// contacts mostly go on costs no sort of them all.
    /// </summary>
    private void Diff()
    {
        _enters.Clear();
        _exits.Clear();
        _nextOrder.Clear();
        for (int i = 0; i < _pairCount; i++)
        {
            var (a, b, trigger) = (_pairs[i].A, _pairs[i].B, _pairs[i].Trigger);
            long key = _pairKeys[i];
            if (!_contacts.TryGetValue(key, out var ct) || ct.Trigger != trigger)
            {
                if (ct is not null) { ct.Ended = true; _exits.Add(ct); } // the pair changed kind: the old contact ends
                ct = NewContact(a, b, trigger, key);
                _contacts[key] = ct;
                _enters.Add(ct);
            }
            ct.SeenStep = _stepCount;
            var bodyA = a.attachedRigidbody;
            var bodyB = b.attachedRigidbody;
            if (!ReferenceEquals(ct.BodyA, bodyA) || !ReferenceEquals(ct.BodyB, bodyB))
            {
                ct.BodyA = bodyA;
                ct.BodyB = bodyB;
                ct.HooksKnown = false;
            }
        }
        if (_enters.Count > 1) _enters.Sort(ByKey);
        // The last step's contacts, in key order, merged with the new ones.
        int e = 0;
        for (int i = 0; i < _contactOrder.Count; i++)
        {
            var ct = _contactOrder[i];
            if (ct.Ended) continue; // changed kind: already among the exits
            if (ct.SeenStep != _stepCount)
            {
                ct.Ended = true;
                _contacts.Remove(ct.Key);
                _exits.Add(ct);
                continue;
            }
            while (e < _enters.Count && _enters[e].Key < ct.Key) _nextOrder.Add(_enters[e++]);
            _nextOrder.Add(ct);
        }
        while (e < _enters.Count) _nextOrder.Add(_enters[e++]);
        if (_exits.Count > 1) _exits.Sort(ByKey);
        (_contactOrder, _nextOrder) = (_nextOrder, _contactOrder);
        _nextOrder.Clear();
        Array.Clear(_pairs, 0, _pairCount); // the step's pairs hold no colliders past it
        _pairCount = 0;
    }

    private static readonly Comparison<Contact> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private Contact NewContact(Collider2D a, Collider2D b, bool trigger, long key)
    {
        var ct = _freeContacts.Count > 0 ? _freeContacts.Pop() : new Contact();
        ct.A = a;
        ct.B = b;
        ct.Key = key;
        ct.Trigger = trigger;
        ct.EnterStep = _stepCount;
        ct.Ended = false;
        ct.HooksKnown = false;
        return ct;
    }

    /// <summary>
    /// Takes back an ended contact once its exit has been raised. Its collision records are not reused: a callback
    /// may keep the one it was given.
    /// </summary>
    private void Recycle(Contact ct)
    {
        ct.A = ct.B = null!;
        ct.BodyA = ct.BodyB = null;
        ct.ForA = ct.ForB = null;
        _freeContacts.Push(ct);
    }

    private enum Phase { Enter, Stay, Exit }

    private void Raise()
    {
        foreach (var ct in _exits) Send(ct, Phase.Exit);
        foreach (var ct in _enters) Send(ct, Phase.Enter);
        foreach (var ct in _contactOrder)
            if (ct.EnterStep != _stepCount && !ct.Ended) Send(ct, Phase.Stay);
        foreach (var ct in _exits) Recycle(ct);
        _exits.Clear();
        _enters.Clear();
    }

    private void Send(Contact ct, Phase phase)
    {
        if (!Heard(ct, ContactHooks.Bit(phase, ct.Trigger))) return;
        if (ct.Trigger)
        {
            Notify(ct.A, ct.BodyA, phase, ct.B, null);
            Notify(ct.B, ct.BodyB, phase, ct.A, null);
        }
        else
        {
            ct.ForA ??= new Collision2D { collider = ct.B, otherCollider = ct.A };
            ct.ForB ??= new Collision2D { collider = ct.A, otherCollider = ct.B };
            ct.ForA.rigidbody = ct.BodyB; ct.ForA.otherRigidbody = ct.BodyA;
            ct.ForB.rigidbody = ct.BodyA; ct.ForB.otherRigidbody = ct.BodyB;
            Notify(ct.A, ct.BodyA, phase, ct.B, ct.ForA);
            Notify(ct.B, ct.BodyB, phase, ct.A, ct.ForB);
        }
    }

    /// <summary>
    /// Whether a behaviour of either side's object, or of its body's object, overrides the callback. The contact keeps
    /// what the four objects override until a component is added to or removed from an object whose callbacks were
    /// looked up (<see cref="ContactHooksChanged"/>) or its bodies change: the contacts that go on in a crowd, which
    /// no one hears, are then passed over without a look at those objects at every step.
    /// </summary>
    private static bool Heard(Contact ct, int hook)
    {
        if (!ct.HooksKnown || ct.HooksEpoch != s_hooksEpoch)
        {
            int mask = ContactHooks.Of(ct.A.gameObject) | ContactHooks.Of(ct.B.gameObject);
            if (ct.BodyA is { } ba) mask |= ContactHooks.Of(ba.gameObject);
            if (ct.BodyB is { } bb) mask |= ContactHooks.Of(bb.gameObject);
            ct.Hooks = mask;
            ct.HooksEpoch = s_hooksEpoch;
            ct.HooksKnown = true;
        }
        return (ct.Hooks & hook) != 0;
    }

    private static int s_hooksEpoch;

    /// <summary>An object whose contact callbacks were looked up gained or lost a component: every contact looks again.</summary>
    internal static void ContactHooksChanged() => s_hooksEpoch++;

    /// <summary>
    /// Calls the callback on the behaviours of <paramref name="self"/>'s object and of its body's object. Behaviours
    /// whose type leaves this callback as it is are not called (it does nothing), and an object none of whose
    /// behaviours overrides it is not even looked through: in a crowd most contacts have no one listening.
    /// </summary>
    private void Notify(Collider2D self, Rigidbody2D? body, Phase phase, Collider2D other, Collision2D? collision)
    {
        if (self.IsDestroyed) return;
        int hook = ContactHooks.Bit(phase, collision is null);
        var go = self.gameObject;
        var bodyGo = body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, go) ? body.gameObject : null;
        bool onSelf = (ContactHooks.Of(go) & hook) != 0, onBody = bodyGo is not null && (ContactHooks.Of(bodyGo) & hook) != 0;
        if (!onSelf && !onBody) return;
        if (onSelf) Collect(go, hook);
        if (onBody) Collect(bodyGo!, hook);
        // Callbacks cannot start another step, so the buffer is not re-entered while it is walked.
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.IsEnabledLive || b.IsDestroyed) continue;
            try
            {
                switch (phase, collision is null)
                {
                    case (Phase.Enter, true): b.OnTriggerEnter2D(other); break;
                    case (Phase.Stay, true): b.OnTriggerStay2D(other); break;
                    case (Phase.Exit, true): b.OnTriggerExit2D(other); break;
                    case (Phase.Enter, false): b.OnCollisionEnter2D(collision!); break;
                    case (Phase.Stay, false): b.OnCollisionStay2D(collision!); break;
                    case (Phase.Exit, false): b.OnCollisionExit2D(collision!); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name); }
        }
        _receivers.Clear();
    }

    private void Collect(GameObject go, int hook)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsEnabledLive && (ContactHooks.Of(b.GetType()) & hook) != 0) _receivers.Add(b);
    }

    /// <summary>Which contact callbacks a behaviour type overrides, one bit each (the others are never called).</summary>
    private static class ContactHooks
    {
        private static readonly ConcurrentDictionary<Type, int> s_cache = new();
        private static readonly string[] s_trigger = { "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" };
        private static readonly string[] s_collision = { "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D" };

        /// <summary>The bit of a phase's trigger callback (bits 0-2) or collision callback (bits 3-5).</summary>
        public static int Bit(Phase phase, bool trigger) => 1 << ((int)phase + (trigger ? 0 : 3));

        public static int Of(Type t) => s_cache.GetOrAdd(t, static type =>
        {
            const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            int mask = 0;
            for (int i = 0; i < 3; i++)
            {
                var phase = (Phase)i;
                if (type.GetMethod(s_trigger[i], f, null, new[] { typeof(Collider2D) }, null)?.DeclaringType != typeof(Behaviour)) mask |= Bit(phase, true);
                if (type.GetMethod(s_collision[i], f, null, new[] { typeof(Collision2D) }, null)?.DeclaringType != typeof(Behaviour)) mask |= Bit(phase, false);
            }
            return mask;
        });

        /// <summary>The callbacks some behaviour of the object overrides (enabled or not), kept on the object until its components change.</summary>
        public static int Of(GameObject go)
        {
            int mask = go.ContactHookMask;
            if (mask >= 0) return mask;
            mask = 0;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) mask |= Of(b.GetType());
            return go.ContactHookMask = mask;
        }
    }
}
