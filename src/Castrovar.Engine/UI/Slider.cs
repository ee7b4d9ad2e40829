/*
 * Keeps one number inside a range and mirrors it in the anchors or fill amount of two optional
 * rectangles. Pointer presses and drags become a 0 to 1 fraction in FollowPointer, which goes
 * through normalizedValue and value into Set, where it is clamped, stored, drawn and announced.
 * Refresh redraws from the current fields on a layout pass, so a range or direction changed
 * directly shows up without a call to Set.
 */
using System.Numerics;
namespace Castrovar.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill (<see cref="fillRect"/>, whose
/// anchors — or fill amount, for a filled image — follow the value) and a handle (<see cref="handleRect"/>).
/// Pressing or dragging on it sets the value from the pointer's place along the handle's (else the fill's) parent
/// rectangle. Reading <see cref="value"/> always gives a value inside the current range.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>
    /// Clamped to the range in force when it was set. The bounds are plain fields that can change
    /// afterwards without touching it, so read it through value.
    /// </summary>
    [SerializeField] private float _value;
    public UIEvent<float> onValueChanged = new();

    private float Clamp(float v)
    {
        // The bounds may come in either order. Rounding follows the clamp and sends halves to the
        // even number, so 2.5 becomes 2.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public float value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds leave no span to divide by, so the fraction is then 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Read through the clamping getter before the store. With 5 stored and the maximum since
        // lowered to 3, setting 3 raises no event, because readers already saw 3.
        float before = value;
        _value = Clamp(v);
        UpdateVisuals();
        if (notify && _value != before) onValueChanged.Invoke(_value);
    }

    private bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    internal override void Refresh(bool groupsAllow)
    {
        base.Refresh(groupsAllow);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var img = fillRect.GetComponent<Image>();
            if (img is not null && img.type == ImageType.Filled)
            {
                img.fillAmount = n;
                fillRect.anchorMin = Vector2.Zero; fillRect.anchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero; var max = Vector2.One;
                // At a fraction of 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when
                // reversed.
                if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
                fillRect.anchorMin = min; fillRect.anchorMax = max;
            }
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Equal anchors pin the handle to a point along the slider, while the other axis stays
            // stretched over the parent.
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable()) FollowPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked again during the drag, since the control can be disabled after the press.
        if (IsActive() && IsInteractable()) FollowPointer(eventData.position);
    }

    private void FollowPointer(Vector2 screen)
    {
        var area = handleRect?.transform.parent?.GetComponent<RectTransform>()
            ?? fillRect?.transform.parent?.GetComponent<RectTransform>()
            ?? GetComponent<RectTransform>();
        if (area is null) return;
        var r = area.screenRect;
        // For an area starting at 100 and 200 wide, a pointer at 150 gives 0.25, or 0.75 once
        // reversed. An area without size gives 0 here instead of dividing by zero.
        float t = Horizontal
            ? (r.width <= 0 ? 0 : (screen.X - r.x) / r.width)
            : (r.height <= 0 ? 0 : (screen.Y - r.y) / r.height);
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
