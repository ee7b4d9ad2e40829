namespace Castrovar.Game;

/// <summary>
/// One booster kind in the album: its count badge, a glow for five seconds each time it is shown with boosters in
/// stock, and a drag that carries an icon of the booster; dropped on the album (<see cref="AlbumDrop"/>) it opens
/// one. While shown it re-reads its count every second, so a booster that arrives makes it draggable again.
/// </summary>
public class Booster_Slot : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float RefreshPeriod = 1f, GlowSeconds = 5f;
    public static readonly Vector2 IconSize = new(150f, 300f);

    /// <summary>The kind's name: "Bronze", "Silver" or "Gold"; its count key is "Booster" + the name.</summary>
    public string nameBooster = "Bronze";
    /// <summary>1 bronze, 2 silver, 3 gold.</summary>
    public int levelBooster = 1;
    /// <summary>No booster of the kind at the last refresh: the slot cannot be dragged.</summary>
    public bool blocked;
    /// <summary>The count badge: child 0 an image (<see cref="Cant0"/> or <see cref="Cant"/>), a text label inside.</summary>
    public GameObject? cant;
    public Sprite? Cant0, Cant;
    /// <summary>The glow object (it pulses while shown).</summary>
    public GameObject? glow;
    public bool glowed;
    /// <summary>The icon follows the pointer over whatever rectangle it is over (else over the canvas).</summary>
    public bool dragOnSurfaces = true;

    // ---- run-time state ----
    [NonSerialized] private GameObject? _icon;
    [NonSerialized] private RectTransform? _plane;

    public string CountKey => "Booster" + nameBooster;

    /// <summary>The stored count of the kind; missing, malformed or below zero reads 0.</summary>
    public int Count() => Math.Max(0, CardTable.Count(CountKey));

    protected override void OnEnable()
    {
        glowed = false;
        checkAvailable();
        InvokeRepeating(nameof(checkAvailable), RefreshPeriod, RefreshPeriod);
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(checkAvailable));
        CancelInvoke(nameof(StopGlowCant));
        if (glow) glow!.SetActive(false);
        DropIcon();
    }

    public void checkAvailable()
    {
        int count = Count();
        blocked = count <= 0;
        if (cant)
        {
            if (cant!.transform.childCount > 0 && cant.transform.GetChild(0).GetComponent<Image>() is { } badge)
                badge.sprite = blocked ? Cant0 : Cant;
            if (cant.GetComponentInChildren<Text>(true) is { } label) label.text = NumberText.Of(count);
        }
        if (!blocked) GlowCant();
    }

    public void GlowCant()
    {
        if (glowed || IsInvoking(nameof(StopGlowCant))) return;
        if (glow) glow!.SetActive(true);
        Invoke(nameof(StopGlowCant), GlowSeconds);
    }

    public void StopGlowCant()
    {
        if (glow) glow!.SetActive(false);
        glowed = true;
    }

    /// <summary>Opens a booster of the kind (the no-booster panel when none is left), then refreshes.</summary>
    public void Open()
    {
        int count = Count();
        blocked = count <= 0;
        var hub = FindObjectOfType<Menu_Manager>();
        if (blocked) hub?.OpenNoBooster();
        else hub?.OpenBooster(levelBooster, gameObject);
        checkAvailable();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (blocked) return;
        var canvas = FindInParents<Canvas>(gameObject);
        if (canvas is null) return;
        DropIcon();
        _icon = new GameObject("icon");
        var rt = _icon.AddComponent<RectTransform>();
        rt.sizeDelta = IconSize;
        _icon.AddComponent<CanvasGroup>().blocksRaycasts = false;
        _icon.transform.SetParent(canvas.transform, false);
        _icon.transform.SetAsLastSibling();
        var image = _icon.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.sprite = GetComponentInChildren<Image>()?.sprite;
        _plane = dragOnSurfaces ? GetComponent<RectTransform>() : canvas.rectTransform;
        SetDraggedPosition(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_icon) SetDraggedPosition(eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => DropIcon();

    private void SetDraggedPosition(PointerEventData data)
    {
        if (dragOnSurfaces && data.pointerEnter != null && data.pointerEnter.GetComponent<RectTransform>() is { } over)
            _plane = over;
        if (_plane is null || _icon is null) return;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_plane, data.position, null, out var world))
        {
            _icon.transform.position = world;
            _icon.transform.eulerZ = _plane.transform.eulerZ;
        }
    }

    private void DropIcon()
    {
        if (_icon) Destroy(_icon!);
        _icon = null;
    }

    /// <summary>The component on the object, else on its nearest ancestor that has one; none for no object.</summary>
    public static T? FindInParents<T>(GameObject? go) where T : Component
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (t.GetComponent<T>() is { } c) return c;
        return null;
    }
}
