namespace Castrovar.Desktop;

/// <summary>
/// When the start-up is over: the home castle painted whole and no slow frame after it. Fed each frame from the
/// castle's first whole one, it keeps the end of the last slow frame (work above <see cref="SlowFrameMs"/>) and calls
/// the start-up over once <see cref="QuietFrames"/> quick frames followed it, or after <see cref="MostFrames"/>
/// frames at most (a start that never settles is still reported, with its last slow frame).
/// </summary>
public sealed class StartUpSettle
{
    public const double SlowFrameMs = 33.0;
    public const int QuietFrames = 10;
    public const int MostFrames = 180;

    private int _fed, _quiet;

    /// <summary>Seconds after the launch at which the last slow frame ended (the first whole castle frame when none was slow).</summary>
    public double PaintedAt { get; private set; }

    /// <summary>Frames begun up to and with the last slow one: the start-up's frames.</summary>
    public int StartUpFrames { get; private set; }

    public bool Over { get; private set; }

    /// <summary>
    /// One frame's work in milliseconds, the seconds after the launch at which it ended and how many frames had begun
    /// with it. True for the one frame at which the start-up is over.
    /// </summary>
    public bool Frame(double workMs, double endedAt, int framesBegun)
    {
        if (Over) return false;
        if (_fed++ == 0 || workMs > SlowFrameMs)
        {
            PaintedAt = endedAt;
            StartUpFrames = framesBegun;
            _quiet = 0;
        }
        else _quiet++;
        Over = _quiet >= QuietFrames || _fed >= MostFrames;
        return Over;
    }

    /// <summary>Ends it where it stands (the run closes before it settled); true when it was not over yet.</summary>
    public bool Close()
    {
        if (Over || _fed == 0) return false;
        Over = true;
        return true;
    }
}
