using System.Numerics;
namespace Castrovar.Engine;

/// <summary>What the game asks of a video player: play, pause, whether it is paused, its clock, the end.</summary>
public interface IVideoPlayer
{
    void Play();
    void Pause();
    /// <summary>Not playing: paused by the game, never started, or stopped at the end of the clip.</summary>
    bool isPaused { get; }
    bool isPlaying { get; }
    /// <summary>The clip's clock in seconds.</summary>
    double time { get; set; }
    /// <summary>The clip's length in seconds.</summary>
    double length { get; }
    float playbackSpeed { get; set; }
    /// <summary>Raised once when the clip reaches its end.</summary>
    event Action<IVideoPlayer>? loopPointReached;
}

/// <summary>
/// One picture of a frame clip: the child of the player's screen named <see cref="picture"/> is shown for
/// <see cref="seconds"/>, its anchored position moving from <see cref="panFrom"/> to <see cref="panTo"/> and its
/// scale from <see cref="zoomFrom"/> to <see cref="zoomTo"/> (a slow camera pan over a still picture).
/// </summary>
[Serializable]
public class VideoFrame
{
    public string picture = "";
    public float seconds = 1f;
    public Vector2 panFrom, panTo;
    public float zoomFrom = 1f, zoomTo = 1f;
}

/// <summary>A clip made of still pictures shown one after the other, each with its pan.</summary>
[Serializable]
public class VideoClip
{
    public string name = "";
    public List<VideoFrame> frames = new();

    public double length
    {
        get { double s = 0; foreach (var f in frames) s += Math.Max(0f, f.seconds); return s; }
    }

    /// <summary>The frame shown at <paramref name="t"/> seconds and how far through it (0..1); -1 for an empty clip.</summary>
    public (int Index, float Progress) FrameAt(double t)
    {
        double start = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            double len = Math.Max(0f, frames[i].seconds);
            if (t < start + len || i == frames.Count - 1)
                return (i, len > 0 ? (float)Math.Clamp((t - start) / len, 0, 1) : 1f);
            start += len;
        }
        return (-1, 0f);
    }
}

/// <summary>
/// Plays a <see cref="VideoClip"/> on real time onto <see cref="targetScreen"/>, whose children are the clip's pictures:
/// the current one is shown and panned, the others hidden. The clip stops at its end (then it counts as paused) and
/// raises <see cref="loopPointReached"/> once.
/// </summary>
public sealed class VideoPlayer : Behaviour, IVideoPlayer
{
    public VideoClip? clip;
    public bool playOnAwake;
    public GameObject? targetScreen;

    // ---- run-time state ----
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _ended;
    [NonSerialized] private double _time;
    [NonSerialized] private float _speed = 1f;

    public event Action<IVideoPlayer>? loopPointReached;

    public bool isPlaying => _playing;
    public bool isPaused => !_playing;
    public double length => clip?.length ?? 0;
    public float playbackSpeed { get => _speed; set => _speed = Math.Max(0f, value); }

    public double time
    {
        get => _time;
        set { _time = Math.Clamp(value, 0, length); _ended = _time >= length && length > 0 && _ended; Render(); }
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
        Render();
    }

    public void Play()
    {
        if (clip is null || clip.frames.Count == 0) return;
        if (_time >= length) { _time = 0; _ended = false; }
        _playing = true;
        Render();
    }

    public void Pause() => _playing = false;

    protected internal override void Update()
    {
        if (!_playing) return;
        _time += Time.unscaledDeltaTime * _speed;
        if (_time >= length)
        {
            _time = length;
            _playing = false;
            Render();
            if (!_ended) { _ended = true; loopPointReached?.Invoke(this); }
            return;
        }
        Render();
    }

    /// <summary>Shows the picture of the clock's frame at its place in the pan.</summary>
    public void Render()
    {
        if (clip is null || targetScreen == null) return;
        var (index, progress) = clip.FrameAt(_time);
        if (index < 0) return;
        var frame = clip.frames[index];
        var screen = targetScreen.transform;
        for (int i = 0; i < screen.childCount; i++)
        {
            var child = screen.GetChild(i).gameObject;
            bool shown = child.name == frame.picture;
            if (child.activeSelf != shown) child.SetActive(shown);
            if (!shown) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = Vector2.Lerp(frame.panFrom, frame.panTo, progress);
            float z = frame.zoomFrom + (frame.zoomTo - frame.zoomFrom) * progress;
            child.transform.localScale = new Vector3(z, z, 1f);
        }
    }
}
