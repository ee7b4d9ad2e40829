/*
 * Runs the frame pacer against a fake clock, so that waits, late wake-ups and overruns come out
 * the same on any machine and take no real time. Run plays frames as begin, work, end and collects
 * what BeginFrame returns. The tests compare those steps, the clock's counts and the pacer's
 * summary text with figures worked out from the given work times.
 */
namespace Castrovar.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock that only moves when the pacer sleeps or spins, or the test does work; sleeps wake late by <see cref="Oversleep"/>.</summary>
    private sealed class FakeClock : IFrameClock
    {
        public double Now { get; private set; } = 100.0;
        public double Oversleep = 0.0;
        public double Spun;
        public int Sleeps;
        public void Sleep(int milliseconds) { Sleeps++; Now += milliseconds / 1000.0 + Oversleep; }
        /// <summary>
        /// Each spin moves time on by 0.01 ms; without that, a wait that spins until its deadline
        /// would never end.
        /// </summary>
        public void Spin() { Now += 0.00001; Spun += 0.00001; }
        public void Work(double ms) => Now += ms / 1000.0;
    }

    private static (FakeClock Clock, FramePacer Pacer, List<float> Steps) Run(Func<int, double> workMs, int frames, double oversleep = 0.0)
    {
        var clock = new FakeClock { Oversleep = oversleep };
        var pacer = new FramePacer(clock, 60);
        var steps = new List<float>();
        for (int f = 0; f < frames; f++)
        {
            // The step returned at the start of frame f tells the length of frame f - 1, so a 50
            // ms frame 10 shows up in steps[11].
            steps.Add(pacer.BeginFrame());
            clock.Work(workMs(f));
            pacer.EndFrame();
        }
        return (clock, pacer, steps);
    }

    [Theory]
    [InlineData(10.0, 0.0)]
    [InlineData(10.0, 0.0004)]  // the system wakes the thread 0.4 ms late
    [InlineData(2.5, 0.0001)]
    public void ALightFrameSleepsOutTheRestOfItsPeriodAndSpinsOnlyBelowAMillisecond(double work, double oversleep)
    {
        var (clock, pacer, steps) = Run(_ => work, 600, oversleep);
        double wall = clock.Now - 100.0;
        Assert.InRange(wall / 600, 1 / 60.0 - 1e-6, 1 / 60.0 + 1e-3); // late wake-ups do not add up over the run
        Assert.All(steps.Skip(1), s => Assert.InRange(s, 1 / 60f - 0.0012f, 1 / 60f + 0.0012f));
        Assert.True(clock.Spun / 600 < 0.001, $"spun {clock.Spun / 600 * 1000:0.00} ms a frame");
        // With 10 ms of work in a 16.67 ms period the idle share is 0.4, and the slept share has
        // to lie between 0.33 and 0.401.
        double idle = (1000 / 60.0 - work) / (1000 / 60.0);
        Assert.InRange(pacer.Slept / wall, idle - 0.07, idle + 0.001);
    }

    [Fact]
    public void AnOverrunFrameIsNotWaitedForAndDoesNotShortenTheFramesAfterIt()
    {
        var (clock, pacer, steps) = Run(f => f == 10 ? 50.0 : 5.0, 30);
        Assert.InRange(steps[11], 0.050f, 0.0501f);   // the long frame's own length, no wait added
        foreach (var s in steps.Skip(12)) Assert.InRange(s, 1 / 60f - 1e-4f, 1 / 60f + 1e-4f);
        Assert.Equal(29, clock.Sleeps);                // every frame but the long one slept
    }

    [Fact]
    public void TheFirstFrameStepsOnePeriodAndTheSummaryGivesTheFigures()
    {
        // Frames 99 and 100 are slow, but no frame begins after the last to give its length. One
        // slow value in 100 frame times leaves p99 at 16.67, while two in 101 work times lift it
        // to 30.00.
        var (_, pacer, steps) = Run(f => f < 99 ? 4.0 : 30.0, 101);
        Assert.Equal(1 / 60f, steps[0], 6);
        var line = pacer.Summary();
        Assert.StartsWith("frames 101: frame time mean ", line);
        Assert.Matches(@"frame time mean 16\.\d\d ms, p95 16\.67, p99 16\.67, max 30\.00; work mean 4\.\d\d ms, p95 4\.00, p99 30\.00, max 30\.00; slept \d\d\.\d% of 1\.\d\d s", line);
    }

    [Fact]
    public void StartUpAndScreenshotFramesAreGivenApartFromThePlay()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 60);
        for (int f = 0; f < 100; f++)
        {
            pacer.BeginFrame();
            // three slow start-up frames, then play at 4 ms with one 40 ms screenshot frame
            clock.Work(f < 3 ? 120.0 : f == 50 ? 40.0 : 4.0);
            if (f == 50) pacer.MarkScreenshot();
            pacer.EndFrame();
            // Called after the third EndFrame, so frames 0 to 2 are start-up and 100 - 3 - 1 = 96
            // are play.
            if (f == 2) pacer.EndStartUp();
        }
        var line = pacer.Summary();
        Assert.StartsWith("frames 100 (play 96, start-up 3, screenshots 1): play frame time mean 16.67 ms, p95 16.67, p99 16.67, max 16.67; "
                          + "work mean 4.00 ms, p95 4.00, p99 4.00, max 4.00; ", line);
        Assert.EndsWith("start-up work 0.36 s in all, max 120.00 ms; screenshot frames' work max 40.00 ms", line);
    }

    [Fact]
    public void ARateBelowOneIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(new FakeClock(), 0));
}
