namespace Castrovar.Game;

/// <summary>
/// A null-safe handle on an object's animator: sets the integer "Change", the playback speed and the on/off
/// switch when the object has an animator and does nothing otherwise, keeping the last values written.
/// </summary>
public sealed class AnimatorLink
{
    private readonly Animator? _anim;
    private readonly Dictionary<string, int> _ints = new();
    private bool _enabled = true;

    private AnimatorLink(Animator? anim) { _anim = anim; }

    /// <summary>The animator of <paramref name="go"/>, or a handle that does nothing.</summary>
    public static AnimatorLink Find(GameObject go) => new(go.GetComponent<Animator>());

    public static AnimatorLink None => new(null);

    public bool HasAnimator => _anim is not null && !_anim.IsDestroyed;

    private float _speed = 1f;

    /// <summary>The playback speed: the animator's own when there is one, else the last value written.</summary>
    public float speed => HasAnimator ? _anim!.speed : _speed;

    /// <summary>The animator while it lives, else null: for a caller that reads and sets it every frame without this handle in between.</summary>
    public Animator? Live => HasAnimator ? _anim : null;

    public void SetSpeed(float value)
    {
        _speed = value;
        if (HasAnimator) _anim!.speed = value;
    }

    public bool enabled
    {
        get => _enabled;
        set { _enabled = value; if (HasAnimator) _anim!.enabled = value; }
    }

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        if (HasAnimator) _anim!.SetInteger(name, value);
    }

    public int GetInteger(string name) => HasAnimator ? _anim!.GetInteger(name) : _ints.TryGetValue(name, out int v) ? v : 0;
}
