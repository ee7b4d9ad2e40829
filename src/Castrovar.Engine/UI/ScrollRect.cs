using System.Numerics;
namespace Castrovar.Engine;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (its own rectangle when unset), which
/// clips it. Dragging moves the content with the pointer, the mouse wheel scrolls it, and after a drag it coasts
/// with <see cref="inertia"/>. Movement is clamped: the content never leaves a gap inside the viewport (content
/// smaller than the viewport stays at its top-left). Runs on real time, so it scrolls while the game is paused.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float scrollSensitivity = 20f;
    public UIEvent<Vector2> onValueChanged = new();

    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private Vector2 _velocity;
    private bool _hasPrev;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    private RectTransform View => viewport is not null && !viewport.IsDestroyed ? viewport : RectTransform.Of(gameObject);

    private bool HasContent => content is not null && !content.IsDestroyed;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!HasContent) return;
        _dragging = true;
        _pointerStart = eventData.pressPosition;
        _contentStart = content!.anchoredPosition;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !HasContent) return;
        var scale = ParentPixelScale();
        var d = (eventData.position - _pointerStart) / scale;
        var pos = _contentStart;
        if (horizontal) pos.X += d.X;
        if (vertical) pos.Y += d.Y;
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!HasContent) return;
        var d = eventData.scrollDelta * scrollSensitivity;
        var pos = content!.anchoredPosition;
        // Wheel up shows what lies above: the content moves down.
        if (vertical) pos.Y -= d.Y;
        else if (horizontal) pos.X += d.Y;
        _velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    private Vector2 ParentPixelScale()
    {
        var parent = content!.transform.parent?.GetComponent<RectTransform>();
        var s = parent?.pixelScale ?? Vector2.One;
        return new Vector2(s.X <= 0 ? 1 : s.X, s.Y <= 0 ? 1 : s.Y);
    }

    private void SetContentPosition(Vector2 pos)
    {
        var before = content!.anchoredPosition;
        content.anchoredPosition = pos;
        content.anchoredPosition += ClampOffset();
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>The move, in the content's parent units, that brings the content back inside its limits.</summary>
    private Vector2 ClampOffset()
    {
        var view = View.screenRect;
        var c = content!.screenRect;
        float dx = 0, dy = 0;
        if (horizontal)
        {
            if (c.width <= view.width) dx = view.xMin - c.xMin;
            else if (c.xMin > view.xMin) dx = view.xMin - c.xMin;
            else if (c.xMax < view.xMax) dx = view.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= view.height) dy = view.yMax - c.yMax;
            else if (c.yMax < view.yMax) dy = view.yMax - c.yMax;
            else if (c.yMin > view.yMin) dy = view.yMin - c.yMin;
        }
        if (dx == 0 && dy == 0) return Vector2.Zero;
        var s = ParentPixelScale();
        return new Vector2(dx / s.X, dy / s.Y);
    }

    protected internal override void LateUpdate()
    {
        if (!HasContent) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content!.anchoredPosition;
        if (!_dragging && inertia && _velocity != Vector2.Zero && dt > 0)
        {
            pos += _velocity * dt;
            _velocity *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
            if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
            content.anchoredPosition = pos;
        }
        var fix = ClampOffset();
        if (fix != Vector2.Zero)
        {
            content.anchoredPosition += fix;
            if (fix.X != 0) _velocity.X = 0;
            if (fix.Y != 0) _velocity.Y = 0;
        }
        var now = content.anchoredPosition;
        if (_dragging && dt > 0 && _hasPrev) _velocity = Vector2.Lerp(_velocity, (now - _prevPosition) / dt, MathF.Min(1f, dt * 10f));
        if (_hasPrev && now != _prevPosition && !_dragging) onValueChanged.Invoke(normalizedPosition);
        _prevPosition = now;
        _hasPrev = true;
    }

    /// <summary>Scroll position per axis: 0 at the left / bottom end, 1 at the right / top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (!HasContent) return 0;
            var view = View.screenRect; var c = content!.screenRect;
            float range = c.width - view.width;
            return range <= 0 ? 0 : Mathf.Clamp01((view.xMin - c.xMin) / range);
        }
        set
        {
            if (!HasContent) return;
            var view = View.screenRect; var c = content!.screenRect;
            float range = c.width - view.width;
            if (range <= 0) return;
            float want = view.xMin - Mathf.Clamp01(value) * range;
            content.anchoredPosition += new Vector2((want - c.xMin) / ParentPixelScale().X, 0);
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (!HasContent) return 0;
            var view = View.screenRect; var c = content!.screenRect;
            float range = c.height - view.height;
            return range <= 0 ? 1 : Mathf.Clamp01((view.yMin - c.yMin) / range);
        }
        set
        {
            if (!HasContent) return;
            var view = View.screenRect; var c = content!.screenRect;
            float range = c.height - view.height;
            if (range <= 0) return;
            float want = view.yMin - Mathf.Clamp01(value) * range;
            content.anchoredPosition += new Vector2(0, (want - c.yMin) / ParentPixelScale().Y);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;
}
