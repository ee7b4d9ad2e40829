using System.Reflection;

namespace Castrovar.Game;

/// <summary>
/// A null-safe handle on an object's animator: sets the integer "Change", the playback speed and the
/// on/off switch when the object has an animator, and does nothing otherwise. Keeps the last values written.
/// </summary>
public sealed class AnimatorLink
{
    private static Type? s_type;
    private static bool s_looked;
    private static MethodInfo? s_setInteger;
    private static PropertyInfo? s_speed;

    private readonly Behaviour? _anim;
    private readonly Dictionary<string, int> _ints = new();

    private AnimatorLink(Behaviour? anim) { _anim = anim; }

    /// <summary>The animator component of <paramref name="go"/>, when the engine has one and the object carries it.</summary>
    public static AnimatorLink Find(GameObject go)
    {
        if (!s_looked)
        {
            s_looked = true;
            s_type = TypeRegistry.Find("Animator");
            s_setInteger = s_type?.GetMethod("SetInteger", new[] { typeof(string), typeof(int) });
            s_speed = s_type?.GetProperty("speed");
        }
        return new AnimatorLink(s_type is null ? null : go.GetComponent(s_type) as Behaviour);
    }

    public static AnimatorLink None { get; } = new(null);

    public bool HasAnimator => _anim is not null && !_anim.IsDestroyed;

    public float speed { get; private set; } = 1f;

    public void SetSpeed(float value)
    {
        speed = value;
        if (HasAnimator) s_speed?.SetValue(_anim, value);
    }

    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set { _enabled = value; if (HasAnimator) _anim!.enabled = value; }
    }

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        if (HasAnimator) s_setInteger?.Invoke(_anim, new object[] { name, value });
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;
}
