namespace Castrovar.Game;

/// <summary>
/// The map and battle camera: picks the scene's map, starts over the player's furthest level, pans by drag
/// inside the map and glides to a point when the game asks. <see cref="block"/> switches the drag off.
/// </summary>
public class CameraDrag : Behaviour
{
    public float dragSpeed = 0.5f;
    public List<GameObject> maplist = new();
    public float SizeXmap, SizeYmap;
    public float h, w;
    public float distanceX, distanceY;
    public Camera? cam;
    public Vector3 dragOrigin;
    public Vector3 oldPos, panOrigin;
    public Vector3 startMarkerPosition, endMarkerPosition;
    public float startTime, journeyLength;
    public float speed = 10f;
    public bool onMove;
    public bool block;
    public bool blockX, blockY;

    /// <summary>The map chosen at start.</summary>
    public GameObject? map { get; private set; }

    private Transform Moved => cam != null ? cam.transform : transform;

    protected override void Start()
    {
        int index = SceneManager.GetActiveScene().buildIndex;
        map = index switch
        {
            2 => GetMapFromArray(SpawnLevel.level),
            1 => GetMapWorldFromArray(SpawnLevel.world),
            5 => GetMapInvasionFromArray(SpawnLevel.level),
            _ => maplist.Count > 0 ? maplist[0] : null,
        };
        if (map != null) map.SetActive(true);
        else Log.Warning("CameraDrag: this scene has no map for its level; the camera is not kept inside a map.");

        if (map?.GetComponentInChildren<SpriteRenderer>(true) is { } sr)
        {
            var s = sr.transform.lossyScale;
            float k = index is 3 or 5 ? 0.25f : 0.5f;
            SizeXmap = sr.size.X * MathF.Abs(s.X) * k;
            SizeYmap = sr.size.Y * MathF.Abs(s.Y) * k;
        }
        cam = Camera.main;
        Measure();

        var levels = GameObject.FindGameObjectsWithTag("Levels");
        if (levels.Length > 0)
        {
            int lockLevel = SaveManager.GetInt("Lock", 0);
            var start = new Vector3(1, 1, 0);
            // hidden flags count too: a flag past "Lock" hides itself when it starts, which may come first
            foreach (var marker in levels[0].GetComponentsInChildren<Level>(true))
                if (marker.indexLV <= lockLevel + 1) start = marker.transform.position;
            Moved.position = Clamp(start);
        }
        else if (index == 3)
        {
            Moved.position = new Vector3(0, 0, -10);
        }
        Trace("start");
    }

    private void Measure()
    {
        if (cam == null) return;
        h = cam.orthographicSize;
        w = h * cam.aspect;
        distanceX = MathF.Abs(SizeXmap - w);
        distanceY = MathF.Abs(SizeYmap - h);
    }

    protected override void Update()
    {
        Measure();
        if (onMove) UpdateMove();
        else if (!block) CheckDrag(false);
    }

    private Vector3 Clamp(Vector3 p)
    {
        if (map == null) return new Vector3(p.X, p.Y, -10);
        var m = map.transform.position;
        return new Vector3(
            Mathf.Clamp(p.X, m.X - distanceX, m.X + distanceX),
            Mathf.Clamp(p.Y, m.Y - distanceY, m.Y + distanceY),
            -10);
    }

    private static Vector3 PointerViewport()
    {
        var p = Input.mousePosition;
        return new Vector3(p.X / Math.Max(1, Screen.width), p.Y / Math.Max(1, Screen.height), 0);
    }

    /// <summary>Pans by the current drag and keeps the camera in the map; with <paramref name="force"/> it re-anchors the drag and only clamps.</summary>
    public void CheckDrag(bool force)
    {
        var t = Moved;
        if (Input.GetMouseButtonDown(0) || force)
        {
            oldPos = t.position;
            panOrigin = PointerViewport();
        }
        if (Input.GetMouseButtonUp(0) && !force) Trace("drag");
        if (!Input.GetMouseButton(0) && !force) return;
        var d = PointerViewport() - panOrigin;
        var pos = t.position;
        if (!blockX && !blockY) pos = oldPos - d * dragSpeed;
        else if (blockX && !blockY) pos = new Vector3(pos.X, oldPos.Y - d.Y * dragSpeed, pos.Z);
        else if (blockY && !blockX) pos = new Vector3(oldPos.X - d.X * dragSpeed, pos.Y, pos.Z);
        t.position = Clamp(pos);
    }

    /// <summary>Logs where the camera is and its zoom (information lines: shown with the desktop's --verbose).</summary>
    internal void Trace(string after)
    {
        var c = cam ?? Camera.main;
        if (c is null) return;
        var p = c.transform.position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"map camera after {after}: {p.X:0.000} {p.Y:0.000} size {c.orthographicSize:0.000}"));
    }

    /// <summary>Starts a glide to <paramref name="end"/> and sets <see cref="block"/>.</summary>
    public void StartMove(Vector3 end, bool blockO)
    {
        startMarkerPosition = Moved.position;
        endMarkerPosition = end;
        startTime = Time.time;
        block = blockO;
        journeyLength = Vector3.Distance(startMarkerPosition, endMarkerPosition);
        onMove = true;
    }

    /// <summary>One glide step.</summary>
    public void UpdateMove()
    {
        float t = journeyLength <= 0f ? 1f : Mathf.Clamp01((Time.time - startTime) * speed / journeyLength);
        var p = Vector3.Lerp(startMarkerPosition, endMarkerPosition, t);
        Moved.position = p;
        if ((p - endMarkerPosition).LengthSquared() < 9.9999994e-11f) onMove = false;
        CheckDrag(true);
    }

    private GameObject? Last(string name)
    {
        GameObject? found = null;
        foreach (var m in maplist)
            if (m != null && m.name == name) found = m;
        return found;
    }

    public GameObject? GetMapFromArray(string idLevel) => Last("Map" + idLevel);
    public GameObject? GetMapWorldFromArray(string idWorld) => Last("Map" + idWorld);
    public GameObject? GetMapInvasionFromArray(string idLevel) => Last("Invasion" + idLevel);
}

/// <summary>Zooms the camera by pinch or mouse wheel between its limits, then keeps it in the map.</summary>
public class CameraHandler : Behaviour
{
    public float perspectiveZoomSpeed = 0.5f;
    public float orthoZoomSpeed = 0.1f;
    public int cameraZoomMax = 2;
    public int cameraZoomMin = 1;
    public bool blockZoom;
    public float zoomBlocked = 1.2f;
    public Camera? camera;
    public CameraDrag? cameraDrag;

    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        cameraDrag = GetComponent<CameraDrag>();
    }

    // After the drag of the frame: the re-anchoring below must not cancel that drag.
    protected override void LateUpdate()
    {
        // Components added after this one (in code or a template) are found on the first frame.
        if (camera == null) camera = GetComponent<Camera>();
        if (cameraDrag == null) cameraDrag = GetComponent<CameraDrag>();
        if (camera == null) return;
        if (blockZoom)
        {
            camera.orthographicSize = zoomBlocked;
            return;
        }
        // The mouse plays the touch: the wheel takes the place of the pinch.
        float delta = Input.mouseScrollDelta.Y;
        if (camera.orthographic)
        {
            float size = camera.orthographicSize + delta * orthoZoomSpeed;
            size = Mathf.Clamp(size, cameraZoomMin, cameraZoomMax);
            float before = camera.orthographicSize;
            camera.orthographicSize = MathF.Max(size, 0.1f);
            if (delta != 0f && camera.orthographicSize != before) cameraDrag?.Trace("zoom");
        }
        cameraDrag?.CheckDrag(true);
    }
}

/// <summary>Fits an orthographic camera to a sprite area and keeps it inside.</summary>
public class Camera2D : Behaviour
{
    public Transform? Area;
    public Sprite? Sprite;
    public float PixelUnits;
    public Vector2 Size;
    public Vector2 Offset;
    public float Left, Right, Top, Bottom;
    public float MaxZoom, MinZoom;

    private Camera? Main => Camera.main;

    protected override void Start()
    {
        if (Area == null) return;
        var sr = Area.gameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (sr == null) return;
        Sprite = sr.sprite;
        // Sizes are in world units already: one unit per unit.
        PixelUnits = 1f;
        var s = Area.localScale;
        Size = new Vector2(s.X * sr.size.X, s.Y * sr.size.Y);
        var p = Area.position;
        Offset = new Vector2(p.X, p.Y);
        Refresh();
        if (Main is { } cam) cam.transform.position = new Vector3(p.X, p.Y, cam.transform.position.Z);
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var cam = Main;
        if (cam == null || Size.X <= 0 || Size.Y <= 0) return;
        float W = Screen.width, H = Screen.height;
        float a = (H / Size.Y) / (W / Size.X);
        float b = (W / Size.X) / (H / Size.Y);
        MaxZoom = a > b ? Size.Y * 0.5f : Size.Y * 0.5f / b;
        MinZoom = 1;
        cam.orthographicSize = MaxZoom;
        float size = cam.orthographicSize;
        Left = Offset.X + (size * W / H - Size.X * 0.5f);
        Right = Offset.X + (Size.X * 0.5f - size * W / H);
        Top = Offset.Y + (Size.Y * 0.5f - size);
        Bottom = Offset.Y + (size - Size.Y * 0.5f);
    }

    protected override void LateUpdate()
    {
        var cam = Main;
        if (cam == null) return;
        var p = cam.transform.position;
        cam.transform.position = new Vector3(Mathf.Clamp(p.X, Left, Right), Mathf.Clamp(p.Y, Bottom, Top), p.Z);
    }

    public void Zoom(float value)
    {
        var cam = Main;
        if (cam == null) return;
        cam.orthographicSize = Mathf.Clamp(cam.orthographicSize + value, MinZoom, MaxZoom);
    }
}
