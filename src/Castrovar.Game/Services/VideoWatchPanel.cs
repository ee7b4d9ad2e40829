namespace Castrovar.Game;

/// <summary>
/// The local watch panel that stands in for a rewarded video (this build has no video network, and the panel says
/// so). It counts <see cref="seconds"/> of real time, so it runs while the game is paused, then reports the reward
/// once and offers Close. Close (its button or Escape) before the end reports the video closed without reward.
/// Either way the panel goes away when closed.
/// </summary>
public class VideoWatchPanel : Behaviour
{
    public const string WatchingKey = "VideoWatching", EarnedKey = "VideoEarned", CloseEarlyKey = "VideoCloseEarly", CloseKey = "VideoClose";

    /// <summary>Real-time seconds the video lasts.</summary>
    public float seconds = 5f;
    /// <summary>The seconds left.</summary>
    public Text? countdown;
    /// <summary>What the video is doing: playing, or finished with its reward.</summary>
    public Text? status;
    /// <summary>The close button's caption: "Close early" while playing, "Close" once finished.</summary>
    public Text? closeCaption;
    /// <summary>The progress bar (a filled image).</summary>
    public Image? bar;
    /// <summary>The object that goes away on close (the panel's root).</summary>
    public GameObject? root;

    // ---- run-time state ----
    [NonSerialized] private Action? _onReward, _onClosed;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private bool _finished, _closed;

    public bool Finished => _finished;

    /// <summary>Starts the video with the service's callbacks.</summary>
    public void Begin(Action onReward, Action onClosed)
    {
        _onReward = onReward;
        _onClosed = onClosed;
        _elapsed = 0f;
        _finished = _closed = false;
        EscapeClose.ForPanel(gameObject, Close);
        if (bar is not null) bar.type = ImageType.Filled; // a template cannot name the image type
        Show();
    }

    protected override void Update()
    {
        if (_finished || _closed || _onReward is null) return;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= seconds)
        {
            _finished = true;
            var reward = _onReward;
            _onReward = null;
            reward();
        }
        Show();
    }

    /// <summary>The close button and Escape: before the end the video is closed without its reward.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        var closed = _onClosed;
        _onClosed = null;
        _onReward = null;
        Destroy(root ?? gameObject);
        closed?.Invoke();
    }

    private void Show()
    {
        float left = MathF.Max(0f, seconds - _elapsed);
        if (countdown is not null) countdown.text = _finished ? "" : NumberText.Of((int)MathF.Ceiling(left));
        if (bar is not null) bar.fillAmount = seconds <= 0f ? 1f : MathF.Min(1f, _elapsed / seconds);
        if (status is not null) status.text = Loc(_finished ? EarnedKey : WatchingKey, _finished ? "Reward earned!" : "Watching the video...");
        if (closeCaption is not null) closeCaption.text = Loc(_finished ? CloseKey : CloseEarlyKey, _finished ? "Close" : "Close early");
    }

    private static string Loc(string key, string fallback)
    {
        var text = LocalizationManager.instance?.GetLocalizedValue(key);
        return string.IsNullOrEmpty(text) || text == key ? fallback : text;
    }
}
