using System.Numerics;
namespace Castrovar.Engine;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>Called on the drag target when the pointer goes down, before any drag begins (a scroll view stops coasting).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Called on the object under the pointer when a drag ends there.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
/// <summary>Mouse wheel over the object; <see cref="PointerEventData.scrollDelta"/> holds the wheel's turn.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The pointer (the mouse playing the touch). Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int button;
    /// <summary>The object that took the press (its down handler, or its click handler when it has none).</summary>
    public GameObject? pointerPress;
    /// <summary>The object hit when the press began.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object the pointer is over now (the top graphic's object).</summary>
    public GameObject? pointerEnter;
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    public bool used;

    public void Use() => used = true;

    public bool IsPointerMoving() => delta != Vector2.Zero;
}

/// <summary>
/// Sends the pointer to the UI. One per scene; <see cref="current"/> makes one when the scene has none, so
/// game code can always ask it. Every canvas also drives the dispatch, which runs once per frame in the update
/// phase, before most game updates.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public int pixelDragThreshold = 10;


    public static EventSystem current
    {
        get
        {
            var ui = World.Current.UI;
            foreach (var es in ui.Systems)
                if (!es.IsDestroyed && es.isActiveAndEnabled) return es;
            var go = new GameObject("EventSystem");
            DontDestroyOnLoad(go);
            return go.AddComponent<EventSystem>();
        }
    }

    protected internal override void OnEnable() => World.Current.UI.Systems.Add(this);

    protected internal override void OnDisable() => World.Current.UI.Systems.Remove(this);

    protected internal override void Update() => World.Current.UI.Tick();

    /// <summary>Whether the pointer is over a UI graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => World.Current.UI.IsPointerOverUI();

    public bool IsPointerOverGameObject(int pointerId) => World.Current.UI.IsPointerOverUI();

    /// <summary>Whether the pointer is over a UI graphic that takes the pointer (no event system needed).</summary>
    public static bool IsPointerOverUI() => World.Current.UI.IsPointerOverUI();

    /// <summary>The graphic under a screen point, or null.</summary>
    public static GameObject? RaycastUI(Vector2 screenPoint)
    {
        var ui = World.Current.UI;
        ui.EnsureLaidOutPublic();
        return ui.Raycast(screenPoint)?.gameObject;
    }

    /// <summary>The press, drag and hover state of the pointer.</summary>
    public static PointerEventData pointer => World.Current.UI.Pointer;
}

/// <summary>Finds and calls event handlers on objects and their parents.</summary>
public static class ExecuteEvents
{
    /// <summary>The object itself or its nearest ancestor with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls every enabled handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy) return false;
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !IsLive(comps[i])) continue;
            any = true;
            try { call(h, data); }
            catch (Exception ex) { Log.Exception(ex, comps[i].GetType().Name); }
        }
        return any;
    }

    /// <summary>Calls the handlers of the nearest object (itself or an ancestor) that has one; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }
}

internal sealed partial class UISystem
{
    internal readonly List<EventSystem> Systems = new();
    internal readonly PointerEventData Pointer = new();
    private Vector2 _lastPos;
    private bool _hasLastPos;

    internal void EnsureLaidOutPublic() => EnsureLaidOut();

    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_init = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_begin = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_end = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IDropHandler, PointerEventData> s_drop = static (h, d) => h.OnDrop(d);
    private static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, d) => h.OnScroll(d);

    private int DragThreshold
    {
        get
        {
            foreach (var es in Systems) if (!es.IsDestroyed && es.isActiveAndEnabled) return es.pixelDragThreshold;
            return 10;
        }
    }

    private void Dispatch()
    {
        var input = World.Current.Input;
        var d = Pointer;
        var p = input.MousePosition;
        d.delta = _hasLastPos ? p - _lastPos : Vector2.Zero;
        _lastPos = p; _hasLastPos = true;
        d.position = p;
        d.button = 0;
        d.used = false;
        var hit = Raycast(p)?.gameObject;
        d.pointerCurrentRaycast = hit;

        UpdateHover(hit);

        if (input.Down(0)) Press(hit);
        if (d.pointerDrag is not null && (input.Held(0) || input.Up(0))) Drag();
        if (input.Up(0)) Release(hit);

        if (input.ScrollDelta != 0 && hit is not null)
        {
            d.scrollDelta = new Vector2(0, input.ScrollDelta);
            ExecuteEvents.ExecuteHierarchy(hit, d, s_scroll);
            d.scrollDelta = Vector2.Zero;
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        var d = Pointer;
        var old = d.pointerEnter;
        if (old is not null && old.IsDestroyed) old = null;
        if (ReferenceEquals(old, hit)) { d.pointerEnter = hit; return; }
        // The nearest common ancestor keeps its hover.
        Transform? common = null;
        if (old is not null && hit is not null)
            for (var t = old.transform; t is not null && common is null; t = t.parent)
                if (hit.transform.IsChildOf(t)) common = t;
        if (old is not null)
            for (var t = old.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
                ExecuteEvents.Execute(t.gameObject, d, s_exit);
        d.pointerEnter = hit;
        if (hit is not null)
            for (var t = hit.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
                ExecuteEvents.Execute(t.gameObject, d, s_enter);
    }

    private void Press(GameObject? hit)
    {
        var d = Pointer;
        d.pressPosition = d.position;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.eligibleForClick = true;
        d.rawPointerPress = hit;
        var press = ExecuteEvents.ExecuteHierarchy(hit, d, s_down) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        if (press is not null && ReferenceEquals(press, d.pointerPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag is not null) ExecuteEvents.Execute(d.pointerDrag, d, s_init);
    }

    private void Drag()
    {
        var d = Pointer;
        if (d.pointerDrag is null || d.pointerDrag.IsDestroyed) { d.pointerDrag = null; d.dragging = false; return; }
        if (!d.dragging && (d.position - d.pressPosition).Length() >= DragThreshold)
        {
            ExecuteEvents.Execute(d.pointerDrag, d, s_begin);
            d.dragging = true;
            // A drag taken by another object (a scroll view under a button) cancels the press.
            if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
            {
                ExecuteEvents.Execute(d.pointerPress, d, s_up);
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.dragging && d.delta != Vector2.Zero && d.pointerDrag is not null) ExecuteEvents.Execute(d.pointerDrag, d, s_drag);
    }

    private void Release(GameObject? hit)
    {
        var d = Pointer;
        var press = d.pointerPress;
        if (press is not null && !press.IsDestroyed)
        {
            ExecuteEvents.Execute(press, d, s_up);
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (d.eligibleForClick && ReferenceEquals(press, clickTarget)) ExecuteEvents.Execute(press, d, s_click);
        }
        if (d.dragging && d.pointerDrag is not null && !d.pointerDrag.IsDestroyed)
        {
            ExecuteEvents.ExecuteHierarchy(hit, d, s_drop);
            ExecuteEvents.Execute(d.pointerDrag, d, s_end);
        }
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }
}
