using System.Numerics;
namespace Castrovar.Engine;

public enum SelectionTransition { None, ColorTint }

/// <summary>Tints of a control's graphic by state, multiplied by <see cref="colorMultiplier"/>.</summary>
[Serializable]
public class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
}

/// <summary>
/// Base of the controls that take the pointer. A control is interactable when <see cref="interactable"/> is set
/// and no enabled canvas group above it has interactable cleared; its <see cref="targetGraphic"/> (its own
/// graphic when unset) is tinted for the normal, hovered, pressed and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public SelectionTransition transition = SelectionTransition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = new();

    protected bool isPointerInside;
    protected bool isPointerDown;

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    protected internal override void Awake()
    {
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
        _ = RectTransform.Of(gameObject);
    }

    protected internal override void OnDisable()
    {
        isPointerInside = isPointerDown = false;
        if (targetGraphic is not null && !targetGraphic.IsDestroyed) targetGraphic.Tint = Color.white;
    }

    /// <summary>Whether the control reacts: its own flag and every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed && !g.interactable) return false;
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Called by the layout pass with whether the canvas groups above allow interaction.</summary>
    internal virtual void Refresh(bool groupsAllow)
    {
        var g = targetGraphic ??= GetComponent<Graphic>();
        if (g is null || g.IsDestroyed) return;
        if (transition != SelectionTransition.ColorTint) { g.Tint = Color.white; return; }
        Color c;
        if (!interactable || !groupsAllow) c = colors.disabledColor;
        else if (isPointerDown) c = colors.pressedColor;
        else if (isPointerInside) c = colors.highlightedColor;
        else c = colors.normalColor;
        float m = colors.colorMultiplier;
        g.Tint = new Color(Math.Min(1, c.r * m), Math.Min(1, c.g * m), Math.Min(1, c.b * m), Math.Min(1, c.a * m));
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
}

/// <summary>A clickable control: a press and release on it, without a drag taken elsewhere, calls <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off control: a click flips <see cref="isOn"/>; <see cref="graphic"/> is shown while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn = true;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }

    protected internal override void OnEnable() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
