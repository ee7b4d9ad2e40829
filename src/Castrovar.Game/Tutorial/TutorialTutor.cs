namespace Castrovar.Game;

/// <summary>
/// A talking tutor: he enters (animation), types his lines in <see cref="Text"/>, and leaves when the talk ends. An
/// in-battle tutor in the home castle holds the battle's start until his exit has ended, then starts it. Escape ends
/// his talk; while the hub asks whether to skip the tutorial (its confirmation drawn over him) his talk takes no key,
/// so Escape closes the question and Space or Enter do not move the talk on beneath it. Should an animation event
/// not come (no animator, the step hidden), timers stand in for it.
/// </summary>
public class TutorialTutor : Tutorial
{
    /// <summary>Seconds after which the talk starts, or the battle is released, if the animation's event has not come.</summary>
    public const float AnimationFallback = 1.5f;

    public DialogueTextBox? Text;
    /// <summary>Play the tutorial music while the tutor is shown.</summary>
    public bool Tutor = true;

    // ---- run-time state ----
    [NonSerialized] private bool _talkStarted, _talkEnded, _released = true;
    [NonSerialized] private Menu_Manager? _hub;

    /// <summary>His talk has begun and not ended (not during his entrance or exit).</summary>
    public bool Talking => _talkStarted && !_talkEnded;

    protected override void OnEnable()
    {
        _talkStarted = _talkEnded = false;
        _hub = GetComponentInParent<Menu_Manager>();
        if (Tutor && Music._instance is { } m && !m.IsPlayontutorial()) m.PlayonTutorial();
        GetComponent<Animator>()?.SetInteger("Change", 1);
        Invoke(nameof(EndAnimTutorStartInfo), AnimationFallback);
    }

    protected override void Update()
    {
        bool asked = _hub != null && _hub.SkipTutorialAsked;
        if (Text != null) Text.listenKeys = !asked;
        if (asked || !_talkStarted || _talkEnded || Text == null) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            World.Current.Input.ConsumeKey(KeyCode.Escape);
            Text.Skip();
        }
    }

    /// <summary>The end of the entrance: the speech box starts its talk.</summary>
    public void EndAnimTutorStartInfo()
    {
        CancelInvoke(nameof(EndAnimTutorStartInfo));
        if (_talkStarted) return;
        _talkStarted = true;
        if (Text != null) Text.NewTalk();
        else EndTalk();
    }

    /// <summary>The talk has ended: the music goes back, the step is handed to the service and the tutor leaves.</summary>
    public void EndTalk()
    {
        if (_talkEnded) return;
        _talkEnded = true;
        if (Tutor && Music._instance is { } m && m.IsPlayontutorial()) m.StopTutorial();
        _released = false;
        TutorialManager.instance?.HideTutorial(this);
        GetComponent<Animator>()?.SetInteger("Change", 2);
        Invoke(nameof(EndAnimTutorEndInfo), AnimationFallback);
    }

    /// <summary>The end of the exit: an in-battle tutor starts the home castle's battle that waited for him.</summary>
    public void EndAnimTutorEndInfo()
    {
        CancelInvoke(nameof(EndAnimTutorEndInfo));
        if (_released) return;
        _released = true;
        if (!OnBattle) return;
        var button = Manager._instance?.StartSpawnButton?.GetComponent<StartSpawnInfinite>() ?? FindObjectOfType<StartSpawnInfinite>(true);
        button?.StartBattle();
    }
}
