using System.Diagnostics;

namespace Castrovar.Bench;

/// <summary>
/// Times fixed pieces of work beside a measurement. <see cref="Time"/> is a walk of 40,000 steps in a random order over
/// 512 KB (which stays in a processor's own cache) with a multiply-add at each step, the best of three. On a shared
/// machine the figure is steady while the machine runs at its own speed (about 215 µs on one machine here, 255-290 on
/// another) and reads up to twice as much while it runs slower, and a battle window timed at the same moment is
/// slower with it (every phase alike): a benchmark that compares two windows takes the probe beside each.
/// <see cref="Memory"/> times the memory itself, which a neighbour can keep busy while the processor's own speed holds.
/// </summary>
internal static class MachineProbe
{
    private const int Size = 1 << 17, Steps = 40_000, Repeats = 3;
    private static int[]? s_next;

    /// <summary>Microseconds the work took, the best of <see cref="Repeats"/>.</summary>
    public static double Time()
    {
        var next = s_next ??= Ring();
        double best = double.MaxValue;
        for (int r = 0; r < Repeats; r++)
        {
            long t = Stopwatch.GetTimestamp();
            int j = 0;
            double x = 1;
            for (int k = 0; k < Steps; k++) { j = next[j]; x = x * 1.0000001 + j * 1e-12; }
            double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            if (x < 0) us += 1; // keeps the arithmetic from being dropped
            best = Math.Min(best, us);
        }
        return best;
    }

    private const int MemoryLines = 1 << 20, MemoryLineInts = 16, MemorySteps = 2_000;
    private static unsafe int* s_memory;
    private static int s_memoryAt;

    /// <summary>
    /// Microseconds of a walk of <see cref="MemorySteps"/> cache lines in a random order over 64 MB of memory outside the
    /// collector's heap, the best of <see cref="Repeats"/>: each step waits on the memory itself, so a neighbour that
    /// keeps the memory busy shows here, while the walk over 512 KB above (<see cref="Time"/>) does not see it. The
    /// walk goes on from where the last one stopped, so that no line it reads is still cached, and it reads little
    /// (384 KB a call) of what the caches hold.
    /// </summary>
    public static unsafe double Memory()
    {
        var ring = s_memory;
        if (ring == null) ring = s_memory = MemoryRing();
        double best = double.MaxValue;
        int j = s_memoryAt;
        for (int r = 0; r < Repeats; r++)
        {
            long t = Stopwatch.GetTimestamp();
            for (int k = 0; k < MemorySteps; k++) j = ring[j];
            best = Math.Min(best, Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        }
        s_memoryAt = j;
        return best;
    }

    /// <summary>The memory walk's ring: the first int of each line holds where the next line's starts.</summary>
    private static unsafe int* MemoryRing()
    {
        var ring = (int*)System.Runtime.InteropServices.NativeMemory.AlignedAlloc((nuint)MemoryLines * MemoryLineInts * sizeof(int), 4096);
        var order = Enumerable.Range(0, MemoryLines).ToArray();
        new Random(7).Shuffle(order);
        for (int i = 0; i < MemoryLines; i++) ring[order[i] * MemoryLineInts] = order[(i + 1) % MemoryLines] * MemoryLineInts;
        return ring;
    }

    /// <summary>One cycle through every slot in a random order, so that each step waits on the one before.</summary>
    private static int[] Ring()
    {
        var rng = new Random(5);
        var order = Enumerable.Range(0, Size).ToArray();
        rng.Shuffle(order);
        var next = new int[Size];
        for (int i = 0; i < Size; i++) next[order[i]] = order[(i + 1) % Size];
        return next;
    }
}
