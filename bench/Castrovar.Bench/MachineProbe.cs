using System.Diagnostics;

namespace Castrovar.Bench;

/// <summary>
/// Times one fixed piece of work: a walk of 40,000 steps in a random order over 512 KB (which stays in a processor's
/// own cache) with a multiply-add at each step, the best of three. On this shared machine the figure is about 215 µs
/// while the machine runs at its own speed and 270-460 µs while it runs slower, and a battle window timed at the same
/// moment is slower with it (every phase alike): a benchmark that compares two windows takes the probe beside each.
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
