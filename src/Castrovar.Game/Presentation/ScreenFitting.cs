namespace Castrovar.Game;

/// <summary>
/// Fits the orthographic camera so that <see cref="sceneWidth"/> world units fit across the screen, when it starts.
/// With <see cref="fitHeight"/> set, at least that many world units also fit from top to bottom, so a field of
/// <see cref="sceneWidth"/> by <see cref="fitHeight"/> shows whole at any aspect: a narrow screen shows more above and
/// below it, a wide one more at its sides. A window that changes size is fitted again.
/// </summary>
public class MatchWidth : Behaviour
{
    public float sceneWidth = 10f;
    /// <summary>The height that must fit too (0: the width alone decides).</summary>
    public float fitHeight;
    public Camera? _camera;

    [NonSerialized] private int _fittedW, _fittedH;

    /// <summary>The orthographic size (half the visible height) that fits the scene on a screen of w by h pixels.</summary>
    public static float SizeFor(float sceneWidth, float fitHeight, int w, int h) =>
        MathF.Max(sceneWidth / w * 0.5f * h, fitHeight * 0.5f);

    protected override void Start() => Fit();

    protected override void Update()
    {
        if (Screen.width != _fittedW || Screen.height != _fittedH) Fit();
    }

    private void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null || Screen.width == 0) return;
        _camera.orthographicSize = SizeFor(sceneWidth, fitHeight, Screen.width, Screen.height);
        _fittedW = Screen.width;
        _fittedH = Screen.height;
    }
}

/// <summary>
/// Sets the camera size from the scene height every frame. The rule is the width rule with the screen sides
/// exchanged, so the visible height is <see cref="sceneHeigth"/> × W / H.
/// </summary>
public class MatchHeight : Behaviour
{
    public float sceneHeigth = 10f;
    public Camera? _camera;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null || Screen.height == 0) return;
        _camera.orthographicSize = sceneHeigth / Screen.height * 0.5f * Screen.width;
    }
}

/// <summary>
/// Draws lower objects in front: the sorting order is <see cref="TargetOffset"/> minus the world y × 100,
/// and named parts (health bar, tools, buttons, texts) stay in front of the body in a fixed order.
/// </summary>
public class IsometricObject : Behaviour
{
    public Transform? Target;
    public int TargetOffset;
    public bool group;
    public int IsometricRangePerYUnit;

    private static readonly Dictionary<string, int> s_offsets = new(StringComparer.Ordinal)
    {
        ["HealBar"] = 0, ["black"] = 0, ["slider"] = 1, ["Yellow"] = 1, ["tools"] = 2, ["Reward"] = 2, ["Button"] = 4, ["Text"] = 5,
    };

    private Renderer? _own;
    private SortingGroup? _group;
    private readonly List<(Renderer Renderer, int Offset)> _named = new();
    private int _cachedChildCount = -1;
    private Transform? _self;
    // The order last written, and for which settings: a still object's renderers are not written again (this
    // behaviour is the only one that sets them), so a crowd standing at the gate costs a comparison a frame.
    private int _written = int.MinValue;
    private bool _writtenGroup;

    /// <summary>The order the object's own renderer gets for a world height.</summary>
    public static int OrderFor(float worldY, int offset) => offset - (int)(worldY * 100f);

    protected override void Awake() => Cache();

    private void Cache()
    {
        _own = GetComponent<Renderer>();
        _group = GetComponent<SortingGroup>();
        _named.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(true))
            if (s_offsets.TryGetValue(r.gameObject.name, out int off)) _named.Add((r, off));
        _self = transform;
        _cachedChildCount = _self.descendantCount;
        _written = int.MinValue;
    }

    protected override void Update()
    {
        var self = _self ??= transform;
        Target ??= self;
        // Children come and go (bars, signs); re-read the named renderers when the tree changed.
        if (self.descendantCount != _cachedChildCount) Cache();
        int order = OrderFor(Target.position.Y, TargetOffset);
        if (order == _written && group == _writtenGroup)
        {
            // Nothing to write, and nothing changes that until the object moves or its tree changes (the settings
            // are the template's): a crowd standing at the gate is not visited again until then.
            if (ReferenceEquals(Target, self) && self.parent is null) SleepUntilMoved(self);
            return;
        }
        _written = order;
        _writtenGroup = group;
        if (_own is not null) _own.sortingOrder = order;
        if (group && _group is not null) _group.sortingOrder = order;
        foreach (var (r, off) in _named)
            if (r) r.sortingOrder = order + off;
    }
}

/// <summary>Gives a renderer (its own by default) a sorting layer and order when it starts.</summary>
public class MeshRendererFix : Behaviour
{
    public Renderer? MyRenderer;
    public string MySortingLayer = "Default";
    public int MySortingOrderInLayer;

    protected override void Start()
    {
        MyRenderer ??= GetComponent<Renderer>();
        if (MyRenderer is null) return;
        MyRenderer.sortingLayerName = MySortingLayer;
        MyRenderer.sortingOrder = MySortingOrderInLayer;
    }
}

/// <summary>Keeps its object under a camera object (x and y; z = 0).</summary>
public class FollowCamera : Behaviour
{
    public GameObject? _cam;

    protected override void Update()
    {
        if (_cam is null) return;
        var p = _cam.transform.position;
        transform.position = new Vector3(p.X, p.Y, 0f);
    }
}

/// <summary>Binds the canvas on its object to the scene's main camera (screen-space-camera mode) when it starts.</summary>
public class SetUpCamera : Behaviour
{
    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
    }
}

/// <summary>Logs the world point under the pointer each time it is released.</summary>
public class CustomProjection : Behaviour
{
    public Camera? _cam;
    public Vector4 up = new(0, 1, 0, 0);

    protected override void Start() => _cam ??= GetComponent<Camera>();

    protected override void Update()
    {
        if (_cam is null || !Input.GetMouseButtonUp(0)) return;
        var p = _cam.ScreenToWorldPoint(Input.mousePosition);
        Log.Info($"({p.X:0.##}, {p.Y:0.##})");
    }
}
