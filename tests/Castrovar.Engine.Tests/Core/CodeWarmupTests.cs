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

    // Generic and abstract members are skipped, not failed on.
    private abstract class GenericHolder<T>
    {
        public abstract T Get();
        public TOut Map<TOut>(Func<T, TOut> f) => f(Get());
    }
}
