namespace Castrovar.Game;

/// <summary>
/// The rows a missions tab's last build left asleep out of sight (see <see cref="MissionRows.WakeNear"/>): each wakes
/// before it is drawn once its page comes into the view, and the rest a few a frame from the frame after the build
/// first shows.
/// </summary>
public sealed class SleepingRows
{
    private readonly List<GameObject> _asleep = new();
    private HorizontalScrollSnap? _view;
    /// <summary>The frame the last build was first shown in.</summary>
    private int _shownFrame = -1;

    /// <summary>Whether some row of the last build is still asleep.</summary>
    public bool Any => _asleep.Count > 0;

    /// <summary>A build just paged its rows into <paramref name="view"/>: only the page in sight stays awake.</summary>
    public void Built(HorizontalScrollSnap? view, List<GameObject> items, int perPage)
    {
        _view = view;
        _shownFrame = -1;
        MissionRows.WakeNear(view, items, perPage, _asleep);
    }

    /// <summary>Called from the tab's LateUpdate, after the view moved its pages and before the frame is drawn.</summary>
    public void Wake(List<GameObject> items, int perPage)
    {
        if (_shownFrame < 0) _shownFrame = Time.frameCount;
        MissionRows.WakeInSight(_view, items, perPage, _asleep, more: Time.frameCount > _shownFrame);
    }
}
