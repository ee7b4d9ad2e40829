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

    /// <summary>Off: deferred objects are built on first use only.</summary>
    public bool Enabled { get; set; } = true;

    private readonly List<GameObject> _waiting = new();
    private GameObject? _current;

    /// <summary>Deferred objects waiting for their template or being built.</summary>
    public int Pending => _waiting.Count + (_current?.AheadFill is null ? 0 : 1);

    internal void Add(GameObject go) => _waiting.Add(go);

    /// <summary>One frame's slice: works until the frame that began at <paramref name="frameStart"/> has used its budget.</summary>
    internal void Step(long frameStart)
    {
        if (!Enabled || (_current is null && _waiting.Count == 0)) return;
        long budgetEnd = frameStart + (long)(FrameBudgetMilliseconds * Stopwatch.Frequency / 1000);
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

    /// <summary>Starts the first waiting object whose template is read; drops those used or gone meanwhile.</summary>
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
            if (Resources.Cached(path) is not { } asset) continue;
            _waiting.RemoveAt(i);
            go.AheadFill = new Cloner.SlicedFill(go, asset);
            _current = go;
            return true;
        }
        return false;
    }
}
