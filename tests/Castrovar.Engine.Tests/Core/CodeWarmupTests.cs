using System.Reflection;
using Castrovar.Engine;

namespace Castrovar.Engine.Tests.Core;

public class CodeWarmupTests
{
    // Touched only through its static constructor: the warm-up must compile it without running it.
    private static class WithStaticState
    {
        public static readonly bool Initialised = Mark();
        private static bool Mark() { s_ran = true; return true; }
        public static int Twice(int x) => x * 2;
    }

    private static bool s_ran;

    [Fact]
    public async Task CompilesTheEngineAndSkipsWhatCannotBeCompiledWithoutRunningAnything()
    {
        s_ran = false;
        int prepared = await CodeWarmup.Start(typeof(World).Assembly, typeof(CodeWarmupTests).Assembly);

        Assert.True(prepared > 1000, $"only {prepared} methods prepared");
        Assert.False(s_ran);
        Assert.Equal(6, WithStaticState.Twice(3));
    }

    [Fact]
    public async Task TheStartUpWarmUpIsOneTaskForEveryCallerAndEnds()
    {
        var first = CodeWarmup.StartCultureTables();
        Assert.Same(first, CodeWarmup.StartCultureTables());
        await first.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(first.IsCompletedSuccessfully);
    }

    private static int s_stepsRun;

    // A routine whose every step leaves a mark: compiling it must not run it.
    private static System.Collections.IEnumerator Marking()
    {
        s_stepsRun++;
        yield return null;
        try
        {
            s_stepsRun++;
            yield return null;
        }
        finally { s_stepsRun += 100; }
    }

    private static int s_sorted;

    // A generic instantiation over a tuple: read from the code, compiled, not called.
    private static void SortsTuples(List<(string, int)> list)
    {
        s_sorted++;
        list.Sort(static (a, b) => a.Item2.CompareTo(b.Item2));
    }

    [Fact]
    public void RoutinesAndGenericCallsAreCompiledWithoutRunningThem()
    {
        s_stepsRun = s_sorted = 0;
        int prepared = CodeWarmup.Prepare(new[] { typeof(CodeWarmupTests).Assembly });

        Assert.True(prepared > 0);
        Assert.Equal((0, 0), (s_stepsRun, s_sorted));
        // The routine still runs from its start afterwards.
        var routine = Marking();
        while (routine.MoveNext()) { }
        Assert.Equal(102, s_stepsRun);
        SortsTuples(new List<(string, int)> { ("b", 2), ("a", 1) });
        Assert.Equal(1, s_sorted);
    }

    // Named first: its query's lambda lives in a class of its own, declared in it.
    private static class CountsPairs
    {
        public static int Odd(List<(string Name, int N)> pairs) { s_sorted++; return pairs.Count(p => p.N % 2 == 1); }
    }

    [Fact]
    public void TypesNamedFirstArePreparedOnceBeforeTheRestWithoutRunningThem()
    {
        s_stepsRun = s_sorted = 0;
        s_ran = false;
        var assembly = new[] { typeof(CodeWarmupTests).Assembly };
        int all = CodeWarmup.Prepare(assembly);
        int firstOnly = CodeWarmup.Prepare(Array.Empty<Assembly>(), new[] { typeof(CountsPairs) });
        int firstThenAll = CodeWarmup.Prepare(assembly, new[] { typeof(CountsPairs), typeof(CountsPairs) });

        Assert.True(firstOnly >= 3, $"{firstOnly} prepared"); // the method, its lambda and the query over tuples
        Assert.Equal(all, firstThenAll);
        Assert.Equal((0, 0, false), (s_stepsRun, s_sorted, s_ran));
        Assert.Equal(1, CountsPairs.Odd(new List<(string, int)> { ("a", 1), ("b", 2) }));
    }

    // Generic and abstract members are skipped, not failed on.
    private abstract class GenericHolder<T>
    {
        public abstract T Get();
        public TOut Map<TOut>(Func<T, TOut> f) => f(Get());
    }
}

/// <summary>The code a copy's first wake runs, compiled in the slices of its build (<see cref="CodeAhead"/>).</summary>
public class CodeAheadTests
{
    private static int s_touched;

    // A behaviour whose code leaves a mark when it runs: compiling it ahead must not run it, nor what it calls.
    private sealed class Marked : Behaviour
    {
        protected internal override void Update() => Helper.Touch();
    }

    private static class Helper
    {
        public static void Touch() => s_touched++;
    }

    [Fact]
    public void A_types_code_and_its_callees_are_compiled_once_a_process_without_running_and_a_passed_deadline_still_advances()
    {
        s_touched = 0;
        var first = new CodeAhead();
        first.Add(typeof(Marked));
        Assert.False(first.Done);
        int steps = 0;
        // a deadline already passed: each step still takes a method, so the work ends
        while (!first.Step(0)) Assert.True(++steps < 1000, "the compilation does not end");
        Assert.True(steps > 0);
        Assert.True(first.Done);
        Assert.Equal(0, s_touched);

        // taken once: a later copy with the same type has nothing left to compile
        var second = new CodeAhead();
        second.Add(typeof(Marked));
        Assert.True(second.Done);
        Assert.True(second.Step(long.MaxValue));
    }

    // Two component types met by one copy, each with methods of its own.
    private sealed class First : Behaviour
    {
        protected internal override void Update() => Helper.Touch();
        public int Twice(int x) => 2 * x;
    }

    private sealed class Second : Behaviour
    {
        protected internal override void LateUpdate() => Helper.Touch();
    }

    [Fact]
    public void Types_are_looked_up_a_piece_each_and_a_slice_that_made_something_takes_nothing_past_its_deadline()
    {
        var code = new CodeAhead();
        code.Add(typeof(First));
        code.Add(typeof(Second));
        Assert.Equal(2, code.Left); // adding looks nothing up: that is a piece of a step, with the clock checked before it

        // a slice that has made something already (the copy's last part, say) and is past its deadline leaves the code for the next
        Assert.False(code.Step(0, advanced: true));
        Assert.Equal(2, code.Left);

        // a slice's first piece is taken past the deadline: one type's look-up, which queues its methods
        Assert.False(code.Step(0));
        Assert.Equal(1 + MethodsOf(typeof(First)), code.Left);
        Assert.False(code.Step(0));
        Assert.Equal(MethodsOf(typeof(First)) + MethodsOf(typeof(Second)), code.Left);

        // with time left the rest is done in one step, the callees with it
        Assert.True(code.Step(long.MaxValue, advanced: true));
        Assert.Equal(0, code.Left);
        Assert.Equal(0, s_touched);
    }

    private static int MethodsOf(Type t) =>
        t.GetMethods(CodeWarmup.All).Cast<MethodBase>().Concat(t.GetConstructors(CodeWarmup.All)).Count(CodeWarmup.HasBody);
}
