using Castrovar.Bench;

namespace Castrovar.Bench.Tests;

/// <summary>
/// Which windows of a growth run the verdict compares: each size's windows timed with the machine at its own speed,
/// at least two of each. The figures are those of real runs on the shared machine (mean ms, probe µs, in pairs).
/// </summary>
public class HomeBattleBenchTests
{
    public static TheoryData<string, double[], double[], double?, double?> Runs => new()
    {
        {
            "a quiet run: every window at the machine's own speed but the first 300's, which its probe shows",
            new double[] { 0.066, 312, 0.037, 208, 0.037, 205, 0.036, 207 },
            new double[] { 0.48, 210, 0.47, 203, 0.44, 207, 0.45, 208 },
            0.037, 0.46
        },
        {
            // Read "met, 6.9 times" when one window of each size was enough.
            "the only 300 window the probe lets through is at the slower speed",
            new double[] { 0.065, 343, 0.065, 365, 0.069, 281, 0.071, 216 },
            new double[] { 0.49, 214, 0.89, 487, 0.91, 564, 0.84, 592 },
            null, null
        },
        {
            "a slow window the probe let through is left out beside its size's fast ones",
            new double[] { 0.036, 205, 0.061, 209, 0.037, 207 },
            new double[] { 0.45, 206, 0.44, 204, 0.46, 210 },
            0.0365, 0.45
        },
        {
            "one size has no window at the machine's own speed",
            new double[] { 0.061, 214, 0.059, 830, 0.070, 732 },
            new double[] { 0.99, 716, 0.97, 466, 0.44, 209 },
            null, null
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_verdict_compares_each_sizes_windows_at_the_machines_own_speed(string run, double[] small, double[] large, double? smallMedian, double? largeMedian) =>
        AssertVerdict(run, Windows(small), Windows(large), smallMedian, largeMedian);

    /// <summary>Parts with both probes (mean ms, the processor's probe and the memory's µs, in threes).</summary>
    public static TheoryData<string, double[], double[], double?, double?> RunsWithMemory => new()
    {
        {
            // Without the memory probe: 0.605 ms against 0.058, 10.4 times.
            "the larger crowd's parts with the processor's probe at its best but the memory busy are left out",
            new double[] { 0.058, 290, 399, 0.058, 288, 396, 0.057, 274, 383, 0.059, 281, 390 },
            new double[] { 0.610, 305, 454, 0.617, 309, 454, 0.605, 289, 451, 0.612, 292, 447, 0.549, 300, 390, 0.541, 296, 398, 0.553, 310, 410 },
            0.058, 0.549
        },
        {
            "no part of one size has both probes near their best",
            new double[] { 0.058, 290, 330, 0.057, 288, 340 },
            new double[] { 0.55, 420, 336, 0.60, 291, 470 },
            null, null
        },
    };

    [Theory]
    [MemberData(nameof(RunsWithMemory))]
    public void A_part_counts_only_with_the_processor_and_the_memory_near_their_best(string run, double[] small, double[] large, double? smallMedian, double? largeMedian)
    {
        static HomeBattleBench.Part[] Parts(double[] threes) =>
            Enumerable.Range(0, threes.Length / 3).Select(i => new HomeBattleBench.Part(threes[3 * i], threes[3 * i + 1], threes[3 * i + 2])).ToArray();
        AssertVerdict(run, Parts(small), Parts(large), smallMedian, largeMedian);
    }

    /// <summary>The verdict's medians of each size, or none where the figures are null.</summary>
    private static void AssertVerdict(string run, HomeBattleBench.Part[] small, HomeBattleBench.Part[] large, double? smallMedian, double? largeMedian)
    {
        var steady = HomeBattleBench.Steady(small, large);
        if (smallMedian is null)
        {
            Assert.True(steady is null, run);
            return;
        }
        Assert.True(steady is not null, run);
        Assert.Equal(smallMedian.Value, steady.Value.Small.Mean, 6);
        Assert.Equal(largeMedian!.Value, steady.Value.Large.Mean, 6);
    }

    /// <summary>Windows from their figures in pairs: mean, probe.</summary>
    private static HomeBattleBench.Part[] Windows(double[] pairs) =>
        Enumerable.Range(0, pairs.Length / 2).Select(i => new HomeBattleBench.Part(pairs[2 * i], pairs[2 * i + 1])).ToArray();
}
