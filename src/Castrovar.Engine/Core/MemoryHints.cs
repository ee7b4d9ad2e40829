using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Castrovar.Engine;

/// <summary>
/// Asks the processor to start reading an object's first bytes into its caches while a pass is still busy with the
/// objects before it. The passes over a crowd (collider checks, moved colliders, routines, timers) visit thousands of
/// objects scattered across the heap; without the hint each visit waits on memory in turn, with it the waits overlap.
/// A hint is never required for correctness: it reads nothing, cannot fault, and is skipped where the processor has no
/// such instruction.
/// </summary>
internal static class MemoryHints
{
    /// <summary>
    /// Starts fetching the first <paramref name="lines"/> cache lines of <paramref name="o"/>: its header and first
    /// fields. The runtime puts an object's small fields (flags, numbers) after its references, so a pass that reads a
    /// big behaviour's flags asks for more lines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int lines = 2)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }

    /// <summary>Starts fetching the cache line that holds <paramref name="at"/> (an array's item further on, say).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T at)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref at));
    }
}
