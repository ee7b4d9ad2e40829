namespace Castrovar.Game;

/// <summary>
/// The intro comic's frames and captions: frame k shows dialogue line k. A move to the next frame waits for the
/// current chapter of the clip to end; a move on the last frame goes to the home castle 4 s later. A click, Space or
/// Enter first completes the caption being typed, then moves on; Escape (or the skip button) leaves the comic at once.
/// </summary>
public class ComicController : Behaviour
{
    public const float RetrySeconds = 0.1f, EndSeconds = 4f;
    /// <summary>Where the captions sit from the second frame on (the first sits at the text object's origin).</summary>
    public static readonly Vector3 CaptionPlace = new(0f, -345f, 0f);

    public int actualFrame = 1;
    public DialogueTextBox? text;
    public int maxFrames = 12;
    public ComicVideoPlayer? player;

    // ---- run-time state ----
    [NonSerialized] private bool _ending, _leaving;

    protected override void Start()
    {
        actualFrame = 1;
        if (text == null) return;
        text.lineToStart = text.lineToBreak = "1";
        if (text.textUIObj != null) text.textUIObj.transform.localPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            World.Current.Input.ConsumeKey(KeyCode.Escape);
            SkipVideo();
        }
        else if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) Advance();
    }

    /// <summary>The player's move (a click anywhere, Space, Enter): finish the caption being typed, else the next frame.</summary>
    public void Advance()
    {
        if (text != null && text.IsTyping) text.Advance();
        else NextFrame();
    }

    public void NextFrame()
    {
        if (actualFrame >= maxFrames) { EndAnim(); return; }
        if (player != null && !player.IsPaused)
        {
            if (!IsInvoking(nameof(NextFrame))) Invoke(nameof(NextFrame), RetrySeconds);
            return;
        }
        CancelInvoke(nameof(NextFrame));
        player?.Resume();
        actualFrame++;
        if (text == null) return;
        if (text.textUIObj != null) text.textUIObj.transform.localPosition = CaptionPlace;
        text.lineToStart = text.lineToBreak = NumberText.Of(actualFrame);
        text.NewTalk();
    }

    /// <summary>The last frame was moved on from: the home castle follows in 4 s.</summary>
    public void EndAnim()
    {
        if (_ending) return;
        _ending = true;
        Invoke(nameof(SelectGame), EndSeconds);
    }

    public void EndFrameAnim() { }

    public void SelectGame()
    {
        if (_leaving) return;
        _leaving = true;
        FindObjectOfType<Menu_Manager>()?.SelectGame(false);
    }

    /// <summary>Leaves the comic for the home castle now.</summary>
    public void SkipVideo()
    {
        if (_leaving) return;
        _leaving = true;
        CancelInvoke();
        FindObjectOfType<Menu_Manager>()?.SkipVideo();
    }
}
