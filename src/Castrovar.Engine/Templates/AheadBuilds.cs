using System.Diagnostics;

namespace Castrovar.Engine;

/// <summary>
/// Deferred objects built ahead of their first use, a slice at the end of each frame: a copy that leaves deferred
/// objects hidden hands them here, and once an object's template has been read (in the background, see
/// <see cref="Cloner.DeferredReadDelay"/>) its parts are made in the time the frame leaves. The result is the object a
/// build on first use would have made; it wakes (Awake, OnEnable) only when it is first shown, as it would have.
/// Should it be used before it is done, the use finishes it at once.
/// </summary>
public sealed class AheadBuilds
{
    /// <summary>The frame's work (from the start of its step) up to which a slice may run, in milliseconds.</summary>
    public double FrameBudgetMilliseconds { get; set; } = 8;

    /// <summary>The longest slice one frame gives the builds, in milliseconds; a slice makes one object at least.</summary>
    public double SliceMilliseconds { get; set; } = 4;

    /// <summary>
    /// The frame's work up to which the build of an object waiting to be opened (<see cref="GameObject.ShowWhenBuilt"/>)
    /// may run, in milliseconds; a slice makes one object at least.
    /// </summary>
    public double OpeningBudgetMilliseconds { get; set; } = 11;

    /// <summary>Off: deferred objects are built on first use only.</summary>
    public bool Enabled { get; set; } = true;

    private readonly List<GameObject> _waiting = new();
    private bool _restedLastFrame;
    private GameObject? _current;
    /// <summary>Objects shown before they were built, in the order shown: built first and faster, each opens in a frame of its own once made.</summary>
    private readonly List<GameObject> _openings = new();

    /// <summary>Deferred objects waiting for their template or being built.</summary>
    public int Pending => _waiting.Count + (_current?.AheadFill is null ? 0 : 1)
                          + _openings.Count(o => o.IsDeferred && o != _current && !_waiting.Contains(o));

    internal void Add(GameObject go) => _waiting.Add(go);

    /// <summary>Builds <paramref name="go"/> before the others, with the bigger budget: it waits to be opened.</summary>
    internal void Hurry(GameObject go)
    {
        if (!_openings.Contains(go)) _openings.Add(go);
    }

    /// <summary>One frame's slice: works until the frame that began at <paramref name="frameStart"/> has used its budget.</summary>
    internal void Step(long frameStart)
    {
        if (!Enabled) return;
        while (_openings.Count > 0)
        {
            if (StepOpening(_openings[0], frameStart)) return;
            if (_openings.Count > 0 && _openings[0].OpensWhenBuilt && _openings[0].IsDeferred) break; // its template is still being read
        }
        if (_current is null && _waiting.Count == 0) return;
        long budgetEnd = frameStart + (long)(FrameBudgetMilliseconds * Stopwatch.Frequency / 1000);
        // A frame already past the budget (a panel opened in it, say) makes nothing ahead, unless the frame before made
        // nothing either: on a machine whose frames are all slow the builds still go on, every other frame.
        if (Stopwatch.GetTimestamp() >= budgetEnd && !_restedLastFrame)
        {
            _restedLastFrame = true;
            return;
        }
        _restedLastFrame = false;
        long deadline = Math.Min(budgetEnd, Stopwatch.GetTimestamp() + (long)(SliceMilliseconds * Stopwatch.Frequency / 1000));
        do
        {
            if (_current?.AheadFill is null)
            {
                _current = null;
                if (!Next()) return;
            }
            if (!_current!.AheadFill!.Advance(deadline)) return;
            _current = null;
        } while (Stopwatch.GetTimestamp() < deadline);
    }

    /// <summary>
    /// The frame's slice of the object waiting to be opened: its parts, up to the opening budget, and once all are
    /// made, in the next frame, the end of its build and its opening. Answers whether it took the frame's slice (not
    /// when its template is still being read, or it was built, hidden or destroyed meanwhile).
    /// </summary>
    private bool StepOpening(GameObject go, long frameStart)
    {
        if (go.IsDestroyed || !go.IsDeferred || !go.OpensWhenBuilt)
        {
            _openings.Remove(go);
            // hidden before it was done: what is left is built ahead of need like the others
            if (go.IsDeferred && !go.IsDestroyed && go != _current && !_waiting.Contains(go)) _waiting.Insert(0, go);
            return false;
        }
        if (go.AheadFill is null)
        {
            if (Resources.Cached(go.DeferredTemplate!) is not { } asset) return false;
            _waiting.Remove(go);
            go.AheadFill = new Cloner.SlicedFill(go, asset);
        }
        go.AheadFill.CompileWakeCode(); // its wake comes in the frame after it is made
        if (go.AheadFill.Made)
        {
            _openings.Remove(go);
            go.BuildDeferred(); // ends the build, and the object opens
            return true;
        }
        go.AheadFill.Advance(frameStart + (long)(OpeningBudgetMilliseconds * Stopwatch.Frequency / 1000), complete: false);
        return true;
    }

    /// <summary>Starts (or takes up again) the first waiting object whose template is read; drops those used or gone meanwhile.</summary>
    private bool Next()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            var go = _waiting[i];
            if (go.IsDestroyed || go.DeferredTemplate is not { } path || go.activeSelf)
            {
                _waiting.RemoveAt(i--);
                continue;
            }
            if (go.AheadFill is not null)
            {
                _waiting.RemoveAt(i);
                _current = go;
                return true;
            }
            if (Resources.Cached(path) is not { } asset) continue;
            _waiting.RemoveAt(i);
            go.AheadFill = new Cloner.SlicedFill(go, asset);
            _current = go;
            return true;
        }
        return false;
    }
}
