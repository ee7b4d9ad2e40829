namespace Castrovar.Game;

/// <summary>
/// A gate on a control: open once the int under <see cref="key"/> is above <see cref="value"/>. With
/// <see cref="action"/> 0 the object itself shows only while open; otherwise the object's button is interactable
/// only while open and <see cref="child"/> and a glow among the children show with it. Applied at once and every
/// 5 s, so it follows the key.
/// </summary>
public class Block : Behaviour
{
    public const float RefreshSeconds = 5f;

    public string key = "";
    /// <summary>The threshold, a decimal integer.</summary>
    public string value = "0";
    /// <summary>0 active; any other value leaves the gate doing nothing.</summary>
    public int type;
    public int action;
    public GameObject? child;

    // ---- run-time state ----
    [NonSerialized] private bool _badValueLogged;

    protected override void Start() => InvokeRepeating(nameof(SetState), 0f, RefreshSeconds);

    public void SetState()
    {
        if (type != 0) return;
        if (!NumberText.TryParseInt(value, out int threshold))
        {
            if (!_badValueLogged) Log.Warning("Block on " + gameObject.name + ": threshold '" + value + "' is not a whole number");
            _badValueLogged = true;
            return;
        }
        bool open = SaveManager.GetInt(key, 0) > threshold;
        if (action == 0) { gameObject.SetActive(open); return; }
        if (child) child!.SetActive(open);
        var button = GetComponent<Button>();
        if (button) button!.interactable = open;
        var glow = GetComponentInChildren<Blur_Effect>(true);
        if (glow) glow!.gameObject.SetActive(open);
    }
}
