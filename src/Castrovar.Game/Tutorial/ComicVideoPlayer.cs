namespace Castrovar.Game;

/// <summary>
/// Plays the intro comic's clip on a video player added to the "Main Camera" and stops it at each chapter end
/// (<see cref="ChapterSeconds"/>, seconds of clip time, ascending). At its end the clip counts as paused.
/// </summary>
public class ComicVideoPlayer : Behaviour
{
    public VideoClip? comic;
    /// <summary>The object whose children are the clip's pictures (the player draws on it, in front of the scene).</summary>
    public GameObject? screen;
    public double[] ChapterSeconds = Array.Empty<double>();

    // ---- run-time state ----
    [NonSerialized] public VideoPlayer? videoPlayer;
    [NonSerialized] public bool playing;
    [NonSerialized] public int chapter;

    protected override void Start()
    {
        var cam = GameObject.Find("Main Camera");
        videoPlayer = (cam != null ? cam : gameObject).AddComponent<VideoPlayer>();
        videoPlayer.playOnAwake = false;
        videoPlayer.targetScreen = screen;
        videoPlayer.clip = comic;
        videoPlayer.loopPointReached += EndReached;
        videoPlayer.Play();
        playing = true;
    }

    protected override void Update()
    {
        if (!playing || videoPlayer == null || chapter >= ChapterSeconds.Length) return;
        if (videoPlayer.time < ChapterSeconds[chapter]) return;
        videoPlayer.Pause();
        videoPlayer.time = ChapterSeconds[chapter]; // a slow frame may have run past it: show the chapter's last moment
        chapter++;
    }

    /// <summary>A chapter is still playing: false while the clip plays, true when paused at a chapter end or at the clip's end.</summary>
    public bool IsPaused => videoPlayer == null || videoPlayer.isPaused;

    /// <summary>Plays on from a chapter end; a clip at its end stays there (its last picture).</summary>
    public void Resume()
    {
        if (videoPlayer != null && videoPlayer.time < videoPlayer.length) videoPlayer.Play();
    }

    public void EndReached(IVideoPlayer vp) => vp.playbackSpeed /= 10f;
}
