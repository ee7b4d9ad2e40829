/*
 * Checks how StartUpSettle decides when start-up is over. Each painted frame is fed in with its
 * work in milliseconds, its end time in seconds and its number; Frame returns true once, when
 * enough quick frames have followed the last slow one or the frame limit is reached. PaintedAt and
 * StartUpFrames then describe that last slow frame, or the first frame if none was slow. Close
 * gives the same figure for a run that ends earlier.
 */
namespace Castrovar.Desktop.Tests;

public class StartUpSettleTests
{
    /// <summary>Each case: the work of the frames from the castle's first whole one; the frame (from 0) that is fed last, and the one whose end is the figure.</summary>
    public static TheoryData<string, double[], int, int> Starts => new()
    {
        { "no slow frame: the first whole frame", Enumerable.Repeat(5.0, 40).ToArray(), StartUpSettle.QuietFrames, 0 },
        { "one slow frame right after the figure", new[] { 20.0, 90.0 }.Concat(Enumerable.Repeat(4.0, 40)).ToArray(), 1 + StartUpSettle.QuietFrames, 1 },
        { "slow frames with quick ones between", new[] { 70.0, 3.0, 3.0, 110.0, 3.0, 65.0 }.Concat(Enumerable.Repeat(4.0, 40)).ToArray(), 5 + StartUpSettle.QuietFrames, 5 },
        { "exactly the limit is quick", new[] { 5.0, StartUpSettle.SlowFrameMs }.Concat(Enumerable.Repeat(4.0, 40)).ToArray(), StartUpSettle.QuietFrames, 0 },
        { "never settles: reported at the most frames", Enumerable.Range(0, 400).Select(i => i % 3 == 0 ? 50.0 : 5.0).ToArray(), StartUpSettle.MostFrames - 1, StartUpSettle.MostFrames - 3 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void TheFigureIsTheEndOfTheLastSlowFrameOnceTheFramesStayQuick(string label, double[] work, int lastFed, int figureFrame)
    {
        var settle = new StartUpSettle();
        int over = -1;
        double t = 1.0;
        var ends = new List<double>();
        for (int i = 0; i < work.Length && over < 0; i++)
        {
            // The clock is read at the frame's end, and the 16 ms added after it is time between
            // frames, which must not enter the figure.
            t += work[i] / 1000.0;
            ends.Add(t);
            // Numbering starts at 10 to tell the frame number passed in from a count of calls: a
            // figure at index 5 must report 15.
            if (settle.Frame(work[i], t, 10 + i)) over = i;
            t += 0.016;
        }
        Assert.True(over == lastFed, $"{label}: over at frame {over}, not {lastFed}");
        Assert.Equal(ends[figureFrame], settle.PaintedAt, 9);
        Assert.Equal(10 + figureFrame, settle.StartUpFrames);
        Assert.False(settle.Frame(200, t, 99)); // over once
        Assert.False(settle.Close());
    }

    [Fact]
    public void ARunThatEndsBeforeItSettledIsClosedWithItsLastSlowFrame()
    {
        var settle = new StartUpSettle();
        Assert.False(settle.Close()); // nothing painted whole yet: nothing to report
        settle.Frame(5, 1.2, 3);
        settle.Frame(80, 1.3, 4);
        settle.Frame(5, 1.32, 5);
        // Too few quick frames have passed, so Close settles it: the 80 ms frame, number 4, ended
        // at 1.3, and the quick one ending at 1.32 does not move the figure. A second Close
        // reports nothing.
        Assert.True(settle.Close());
        Assert.Equal(1.3, settle.PaintedAt);
        Assert.Equal(4, settle.StartUpFrames);
        Assert.False(settle.Close());
    }
}
