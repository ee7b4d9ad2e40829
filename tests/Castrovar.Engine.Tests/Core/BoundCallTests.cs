/*
 * Checks that methods called by name, through timers, messages, coroutines and template calls,
 * reach the right method on the right object. The test behaviours write a line into their own
 * Calls list whenever a method runs, naming the class that declares it, so the list shows which
 * override or overload was chosen and in what order. Some tests go through the public routes such
 * as Invoke and SendMessage, while others ask MethodCache for the bound call directly. World.Reset
 * comes first in each test, before any object is created.
 */
using System.Collections;

namespace Castrovar.Engine.Tests.Core;

/// <summary>Calls by name go through delegates bound once per type and name; they must reach the same methods reflection did.</summary>
public class BoundCallTests
{
    private class Base : Behaviour
    {
        public readonly List<string> Calls = new();
        private void Hidden() => Calls.Add("Base.Hidden");
        public virtual void Virt() => Calls.Add("Base.Virt");
        public void Shadowed() => Calls.Add("Base.Shadowed");
        public void OnlyBase() => Calls.Add("Base.OnlyBase");
        /// <summary>
        /// Adds its own entry before counting, so the result includes the call itself.
        /// </summary>
        protected int Counted() { Calls.Add("Base.Counted"); return Calls.Count; }
        public void Take(int n) => Calls.Add($"Base.Take({n})");
        public void Boom() => throw new InvalidOperationException("boom");
        public IEnumerator Routine() { Calls.Add("Base.Routine.start"); yield return null; Calls.Add("Base.Routine.next"); }
        private IEnumerator Hush() { Calls.Add("Base.Hush.start"); yield return null; Calls.Add("Base.Hush.next"); }
    }

    private sealed class Derived : Base
    {
        private void Own() => Calls.Add("Derived.Own");
        public override void Virt() => Calls.Add("Derived.Virt");
        public new void Shadowed() => Calls.Add("Derived.Shadowed");
        /// <summary>
        /// An overload, not an override: Base.Take(int) stays callable on a Derived, and which one
        /// runs depends on how the caller looks the name up.
        /// </summary>
        public void Take(string s) => Calls.Add($"Derived.Take({s})");
    }

    /// <summary>
    /// Pairs a method name with the entry it should leave in Calls; null means that the name must
    /// be refused as a timer.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Own", "Derived.Own" },              // private, declared on the type itself
        { "Hidden", "Base.Hidden" },           // private to the base class
        { "Virt", "Derived.Virt" },            // overridden
        { "Shadowed", "Derived.Shadowed" },    // hidden by a new method: the most derived one
        { "OnlyBase", "Base.OnlyBase" },       // inherited
        { "Counted", "Base.Counted" },         // a result is dropped
        { "Missing", null },
        { "Take", null },                      // takes an argument: no timer method
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ATimerCallsTheMethodReflectionFinds(string name, string? expected)
    {
        var world = World.Reset();
        var d = new GameObject("d").AddComponent<Derived>();
        d.Invoke(name, 0f);
        Assert.Equal(expected is not null, d.IsInvoking(name)); // a missing name is refused (and logged), nothing is queued
        world.Step(1 / 60f);
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, d.Calls);

        var found = MethodCache.Find(typeof(Derived), name);
        // The ?. lets a name without a binding compare as null. The next check asks twice and
        // wants the same object, which shows that the binding is kept and not rebuilt on each
        // request.
        Assert.Equal(found, MethodCache.Bind(typeof(Derived), name)?.Method);
        Assert.Same(MethodCache.Bind(typeof(Derived), name), MethodCache.Bind(typeof(Derived), name));
    }

    [Fact]
    public void OneDelegateServesEveryInstanceOfAType()
    {
        var world = World.Reset();
        var a = new GameObject("a").AddComponent<Derived>();
        var b = new GameObject("b").AddComponent<Derived>();
        // Virt is due at 0, 0.1, 0.2 and 0.3 s, four calls; Hidden at 0.05, 0.15 and 0.25 s, three
        // calls, with the one due at 0.35 s expected to fall outside the run. Both objects share a
        // type, so separate lists show that the receiver is passed with each call and not stored
        // in the delegate.
        a.InvokeRepeating("Virt", 0f, 0.1f);
        b.InvokeRepeating("Hidden", 0.05f, 0.1f);
        world.RunSeconds(0.35f, 0.01f);
        Assert.Equal(Enumerable.Repeat("Derived.Virt", 4), a.Calls);
        Assert.Equal(Enumerable.Repeat("Base.Hidden", 3), b.Calls);
    }

    [Fact]
    public void AThrowingTimerIsLoggedAndTheOthersStillRun()
    {
        var world = World.Reset();
        var d = new GameObject("d").AddComponent<Derived>();
        // Queued first and due at the same time as Own, so the exception is thrown while another
        // timer of the same frame is still waiting.
        d.Invoke("Boom", 0f);
        d.Invoke("Own", 0f);
        var lines = new List<string>();
        void Capture(LogLevel level, string text) { if (level == LogLevel.Error) lines.Add(text); }
        Log.AddSink(Capture);
        try { world.Step(1 / 60f); }
        finally { Log.RemoveSink(Capture); }
        Assert.Equal(new[] { "Derived.Own" }, d.Calls);
        // The entry names the object's own type, Derived, although Boom is declared in Base.
        Assert.Contains(lines, l => l.Contains("Derived.Boom") && l.Contains("boom"));
    }

    /// <summary>
    /// An argument that the method has no parameter for is dropped: Virt takes none and still runs
    /// when sent 5.
    /// </summary>
    [Theory]
    [InlineData("Take", 5, "Derived.Take(5)")]   // one argument: the derived overload of the name, converted
    [InlineData("Virt", 5, "Derived.Virt")]
    [InlineData("Hidden", null, "Base.Hidden")]
    public void SendMessageReachesTheSameMethods(string name, object? arg, string expected)
    {
        World.Reset();
        var d = new GameObject("d").AddComponent<Derived>();
        d.gameObject.SendMessage(name, arg);
        Assert.Equal(new[] { expected }, d.Calls);
    }

    [Theory]
    [InlineData("Routine")]
    [InlineData("Hush")]   // private to the base class
    public void ARoutineStartedByNameRunsToItsFirstWaitThenOnTheNextFrame(string name)
    {
        var world = World.Reset();
        var d = new GameObject("d").AddComponent<Derived>();
        d.StartCoroutine(name);
        // No step has been made yet: StartCoroutine itself runs the body up to its first yield.
        Assert.Equal(new[] { $"Base.{name}.start" }, d.Calls);
        world.Step(1 / 60f);
        Assert.Equal(new[] { $"Base.{name}.start", $"Base.{name}.next" }, d.Calls);
        // An unknown routine name throws, whereas an unknown timer name is only logged and
        // refused.
        Assert.Throws<MissingMethodException>(() => d.StartCoroutine("Missing"));
    }

    [Fact]
    public void ABoundCallPassesArgumentsAndResultsAndThrowsUnwrapped()
    {
        World.Reset();
        var d = new GameObject("d").AddComponent<Derived>();
        // Looked up on Base, so it finds the int overload; a lookup from Derived could meet the
        // string one first. A call bound for the base class must still accept a Derived object.
        var take = MethodCache.BindAny(typeof(Base), "Take")!;
        Assert.Equal(typeof(int), take.ArgumentType);
        take.Call(d, 7);
        take.Call(d, null); // no argument for a number: its default, as reflection gave
        // The two Take calls are already in the list and Counted adds itself, which makes 3.
        Assert.Equal(3, MethodCache.Bind(typeof(Derived), "Counted")!.Call(d));
        // Assert.Throws wants this exact type, so an exception wrapped in
        // TargetInvocationException, as a plain reflection call gives, would fail here.
        Assert.Throws<InvalidOperationException>(() => MethodCache.Bind(typeof(Derived), "Boom")!.Call(d));
        // Calling an iterator method only creates the iterator. Its body has not started, which is
        // why no Routine entry appears in the list below.
        Assert.IsAssignableFrom<IEnumerator>(MethodCache.Bind(typeof(Derived), "Routine")!.Call(d));
        Assert.Equal(new[] { "Base.Take(7)", "Base.Take(0)", "Base.Counted" }, d.Calls);
    }

    [Fact]
    public void ATemplateCallBindsOnFirstUseAndFollowsChangesOfTargetReceiverAndArgument()
    {
        World.Reset();
        var go = new GameObject("go");
        var first = go.AddComponent<Derived>();
        // Two behaviours of the same type on one object: the first takes the calls, and the second
        // is there to take over once the first is destroyed.
        var second = go.AddComponent<Derived>();
        var other = new GameObject("other").AddComponent<Derived>();
        var call = new PersistentCall { target = go, method = "Virt" };
        call.Invoke();
        call.Invoke();
        // Immediate, because no world step follows in which a deferred destruction could take
        // effect before the next call.
        EngineObject.DestroyImmediate(first);
        call.Invoke(); // the bound receiver is gone: the next behaviour that has the method
        // The target may be a component as well as a whole object; changing it must drop the
        // receiver bound earlier.
        call.target = other;
        call.Invoke();
        call.kind = PersistentArgumentKind.Int;
        call.method = "Take";
        call.intArgument = 4;
        call.Invoke(); // the overload that takes the argument kind, wherever it is declared
        call.kind = PersistentArgumentKind.String;
        call.stringArgument = "x";
        call.Invoke();
        // The destroyed behaviour's list can still be read, since the C# object lives on as long
        // as it is referenced.
        Assert.Equal(new[] { "Derived.Virt", "Derived.Virt" }, first.Calls);
        Assert.Equal(new[] { "Derived.Virt" }, second.Calls);
        Assert.Equal(new[] { "Derived.Virt", "Base.Take(4)", "Derived.Take(x)" }, other.Calls);
    }

    /// <summary>
    /// One method per argument kind, each with its own name, so an entry shows both the method
    /// reached and the value it was given.
    /// </summary>
    private sealed class Kinds : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Nothing() => Calls.Add("Nothing");
        public void Number(int n) => Calls.Add($"Number({n})");
        public void Fraction(float f) => Calls.Add($"Fraction({f})");
        public void Text(string s) => Calls.Add($"Text({s})");
        public void Flag(bool b) => Calls.Add($"Flag({b})");
        public void Thing(EngineObject o) => Calls.Add($"Thing({o.name})");
    }

    [Theory]
    [InlineData(PersistentArgumentKind.Void, "Nothing", "Nothing")]
    [InlineData(PersistentArgumentKind.Int, "Number", "Number(3)")]
    [InlineData(PersistentArgumentKind.Float, "Fraction", "Fraction(0.5)")]
    [InlineData(PersistentArgumentKind.String, "Text", "Text(hi)")]
    [InlineData(PersistentArgumentKind.Bool, "Flag", "Flag(True)")]
    [InlineData(PersistentArgumentKind.Object, "Thing", "Thing(arg)")]
    public async Task AfterTheStartUpWarmUpBoundItsOwnCallsATemplateCallOfEachKindStillReachesItsMethod(PersistentArgumentKind kind, string method, string expected)
    {
        // Waits for the shared warm-up to finish, so that the calls below are bound after it. The
        // time limit turns a hang into a failure.
        await CodeWarmup.StartCultureTables().WaitAsync(TimeSpan.FromSeconds(30));
        World.Reset();
        var go = new GameObject("go");
        var kinds = go.AddComponent<Kinds>();
        var call = new PersistentCall
        {
            target = go, method = method, kind = kind, intArgument = 3, floatArgument = 0.5f, stringArgument = "hi",
            boolArgument = true, objectArgument = new GameObject("arg"),
        };
        // The first call binds and the second uses that binding. All argument fields are filled in
        // above, so only the kind can decide which value is passed.
        call.Invoke();
        call.Invoke();
        Assert.Equal(new[] { expected, expected }, kinds.Calls);
    }
}
