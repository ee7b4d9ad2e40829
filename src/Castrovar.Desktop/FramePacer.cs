using System.Diagnostics;
using System.Globalization;

namespace Castrovar.Desktop;

/// <summary>The clock a <see cref="FramePacer"/> reads and waits on.</summary>
public interface IFrameClock
{
    /// <summary>Seconds from an arbitrary start, monotonic.</summary>
    double Now { get; }
    /// <summary>Blocks the thread for about <paramref name="milliseconds"/> (the system may wake it a little late).</summary>
    void Sleep(int milliseconds);
    /// <summary>Burns a moment without giving up the core; used only for the last fraction of a millisecond.</summary>
    void Spin();
}

/// <summary>The real clock: the high-resolution timer and the system's sleep.</summary>
public sealed class SystemFrameClock : IFrameClock
{
    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);
    public void Spin() => Thread.SpinWait(20);
}

/// <summary>
/// Caps the frame rate by sleeping out the rest of each frame: whole milliseconds in the system's sleep, then a spin
/// for what is left below one millisecond. Deadlines follow one another by exactly one period, so a late wake-up
/// does not add up and a slightly late frame is made up by the next; a frame that overruns by a whole period starts the
/// schedule afresh (no burst of short frames to catch up).
/// It also keeps each frame's figures for <see cref="Summary"/>.
/// </summary>
public sealed class FramePacer
{
    private readonly IFrameClock _clock;
    private readonly double _period;
    private readonly List<double> _intervals = new(), _work = new();
    private double _first = double.NaN, _frameStart, _deadline, _slept;
    private int _playFrom; // frames before it are the start-up's
    private readonly HashSet<int> _shotFrames = new();

    public FramePacer(IFrameClock clock, int framesPerSecond)
    {
        if (framesPerSecond < 1) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        _clock = clock;
        _period = 1.0 / framesPerSecond;
    }

    public double Period => _period;
    public int Frames => _intervals.Count;
    /// <summary>Seconds spent asleep in <see cref="EndFrame"/> so far.</summary>
    public double Slept => _slept;

    /// <summary>Starts a frame; answers the seconds since the previous frame began (one period for the first).</summary>
    public float BeginFrame()
    {
        double now = _clock.Now;
        double dt = _period;
        if (double.IsNaN(_first)) { _first = now; _deadline = now; }
        else dt = now - _frameStart;
        _frameStart = now;
        _deadline += _period;
        if (_deadline < now) _deadline = now + _period; // the previous frame overran: no catching up
        _intervals.Add(dt * 1000.0);
        return (float)dt;
    }

    /// <summary>The longest sleep between two calls of the wait's work (see <see cref="EndFrame"/>).</summary>
    public const int WaitSliceMilliseconds = 1;

    /// <summary>
    /// Ends the frame's work and waits until the next frame is due. <paramref name="whileWaiting"/> (the window's
    /// input poll) runs after every sleep of at most <see cref="WaitSliceMilliseconds"/>; its time is not counted as sleep.
    /// </summary>
    public void EndFrame(Action? whileWaiting = null)
    {
        double now = _clock.Now;
        _work.Add((now - _frameStart) * 1000.0);
        for (double left = _deadline - now; left >= 0.001; left = _deadline - now)
        {
            int ms = (int)(left * 1000.0);
            _clock.Sleep(whileWaiting is null ? ms : Math.Min(ms, WaitSliceMilliseconds));
            double woke = _clock.Now;
            _slept += woke - now;
            whileWaiting?.Invoke();
            now = _clock.Now;
        }
        while (_clock.Now < _deadline) _clock.Spin();
    }

    /// <summary>The frames begun so far were the start-up's: the summary gives them apart from the play after them.</summary>
    public void EndStartUp() => _playFrom = _intervals.Count;

    /// <summary>The first <paramref name="frames"/> frames begun were the start-up's (at most those begun so far).</summary>
    public void EndStartUp(int frames) => _playFrom = Math.Clamp(frames, 0, _intervals.Count);

    /// <summary>The current frame saved a screenshot: the summary gives it apart from the play.</summary>
    public void MarkScreenshot() => _shotFrames.Add(_intervals.Count - 1);

    /// <summary>
    /// One line: frame time (start to start) and work time (start to the wait) as mean, p95, p99 and max in
    /// milliseconds, and the share of the wall time spent asleep. The first frame's interval is left out (it has none).
    /// Once the start-up was marked, or a screenshot, those frames are left out of the figures and given after them.
    /// </summary>
    public string Summary()
    {
        double wall = _clock.Now - _first;
        var inv = CultureInfo.InvariantCulture;
        double slept = wall > 0 ? 100.0 * _slept / wall : 0.0;
        if (_playFrom == 0 && _shotFrames.Count == 0)
            return string.Format(inv, "frames {0}: frame time {1}; work {2}; slept {3:0.0}% of {4:0.00} s",
                _intervals.Count, Figures(_intervals.Skip(1).ToList()), Figures(_work), slept, wall);
        bool Play(int i) => i >= _playFrom && !_shotFrames.Contains(i);
        var play = Enumerable.Range(0, _intervals.Count).Where(Play).ToList();
        var startUp = Enumerable.Range(0, Math.Min(_playFrom, _work.Count)).Select(i => _work[i]).ToList();
        var shots = _shotFrames.Where(i => i < _work.Count).Select(i => _work[i]).ToList();
        // A frame lasts from its start to the next one's (the interval kept with the next): the last frame has none.
        var intervals = play.Where(i => i + 1 < _intervals.Count).Select(i => _intervals[i + 1]).ToList();
        return string.Format(inv, "frames {0} (play {1}, start-up {2}, screenshots {3}): play frame time {4}; work {5}; slept {6:0.0}% of {7:0.00} s; start-up work {8}; screenshot frames' work {9}",
            _intervals.Count, play.Count, _playFrom, _shotFrames.Count, Figures(intervals), Figures(play.Where(i => i < _work.Count).Select(i => _work[i]).ToList()),
            slept, wall, startUp.Count == 0 ? "none" : string.Format(inv, "{0:0.00} s in all, max {1:0.00} ms", startUp.Sum() / 1000.0, startUp.Max()),
            shots.Count == 0 ? "none" : string.Format(inv, "max {0:0.00} ms", shots.Max()));
    }

    private static string Figures(List<double> ms)
    {
        if (ms.Count == 0) return "none";
        var sorted = ms.OrderBy(x => x).ToArray();
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * q) - 1, 0, sorted.Length - 1)];
        return string.Format(CultureInfo.InvariantCulture, "mean {0:0.00} ms, p95 {1:0.00}, p99 {2:0.00}, max {3:0.00}",
            ms.Average(), At(0.95), At(0.99), sorted[^1]);
    }
}
