namespace Castrovar.Game;

/// <summary>
/// The Escape key's way out, one per panel or screen. A panel registers the operation that closes it (the one its own
/// close button calls), a screen the one that leaves it or pauses it (<see cref="ForPanel"/>, <see cref="ForScreen"/>).
/// Each frame the first of these components to reach its late update routes an unused Escape press: the open panel
/// opened last is closed; with no panel open, the screen operation registered last runs, when its condition allows.
/// The press is then marked used, so one press does one thing. Ghosts, markers and spell targets being aimed take
/// the key first, in their updates (<see cref="DeployButtons.TakeCancelKey"/>).
/// </summary>
public sealed class EscapeClose : Behaviour
{
    // ---- run-time state ----
    [NonSerialized] public Action? close;
    /// <summary>The operation runs only while this answers true (none: always).</summary>
    [NonSerialized] public Func<bool>? when;
    /// <summary>A screen's operation runs only when no registered panel is open.</summary>
    [NonSerialized] public bool screen;
    /// <summary>Stands for panels asked for and still being built (<see cref="ForOpening"/>).</summary>
    [NonSerialized] public bool opening;
    [NonSerialized] private int _openedSeq;
    private static int s_seq;

    /// <summary>Escape closes <paramref name="panel"/> through <paramref name="close"/> while it is the open panel opened last.</summary>
    public static EscapeClose? ForPanel(GameObject? panel, Action close) => panel == null ? null : Attach(panel, close, null, false);

    /// <summary>Escape runs <paramref name="back"/> when no registered panel is open and <paramref name="when"/> allows.</summary>
    public static EscapeClose ForScreen(GameObject owner, Action back, Func<bool>? when = null) => Attach(owner, back, when, true);

    /// <summary>
    /// A panel asked for now that opens only once built, a few frames later, has no close of its own yet: while
    /// <paramref name="waiting"/> answers true, Escape runs <paramref name="cancel"/> (held by <paramref name="owner"/>)
    /// as it would close the panel opened last.
    /// </summary>
    public static EscapeClose ForOpening(GameObject owner, Action cancel, Func<bool> waiting)
    {
        var e = Attach(owner, cancel, waiting, false, opening: true);
        e._openedSeq = ++s_seq;
        return e;
    }

    private static EscapeClose Attach(GameObject go, Action close, Func<bool>? when, bool screen, bool opening = false)
    {
        EscapeClose? e = null;
        foreach (var c in go.GetComponents<EscapeClose>())
            if (c.screen == screen && c.opening == opening) e = c;
        e ??= go.AddComponent<EscapeClose>();
        e.close = close;
        e.when = when;
        e.screen = screen;
        e.opening = opening;
        return e;
    }

    protected override void OnEnable() => _openedSeq = ++s_seq;

    protected override void LateUpdate() => Route();

    /// <summary>Handles an unused Escape press of this frame; true when an operation ran.</summary>
    public static bool Route()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return false;
        World.Current.Input.ConsumeKey(KeyCode.Escape);
        var target = Topmost();
        target?.close!();
        return target is not null;
    }

    /// <summary>What Escape would run now: the open panel opened last, else the screen registered last.</summary>
    public static EscapeClose? Topmost()
    {
        EscapeClose? best = null;
        foreach (var e in FindObjectsOfType<EscapeClose>())
        {
            if (!e.Ready) continue;
            if (best is null || (best.screen && !e.screen) || (best.screen == e.screen && e._openedSeq > best._openedSeq)) best = e;
        }
        return best;
    }

    /// <summary>Open and not already fading out; a screen also needs its condition.</summary>
    private bool Ready
    {
        get
        {
            if (close is null || !isActiveAndEnabled) return false;
            if (GetComponent<UIFader>() is { OnFadeOut: true }) return false;
            return when?.Invoke() ?? true;
        }
    }
}
