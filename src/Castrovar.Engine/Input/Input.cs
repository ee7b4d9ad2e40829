using System.Numerics;

namespace Castrovar.Engine;

/// <summary>Keys the game reacts to (a desktop player's shortcuts).</summary>
public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab,
    Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Alpha0,
    LeftArrow, RightArrow, UpArrow, DownArrow, P, M, F1, F2, Plus, Minus,
}

/// <summary>
/// One button or key as the frames see it: at most one edge (press or release) per frame. A change fed while the
/// frame already has its edge waits for the next frame, so a press and release that both came between two frames
/// (a tap shorter than a frame) are a press this frame and a release the next, as a one-frame hold would be.
/// </summary>
internal sealed class EdgeLatch
{
    /// <summary>Changes kept for later frames; a longer burst drops its oldest press-and-release pairs.</summary>
    private const int MaxWaiting = 8;

    private readonly Queue<bool> _waiting = new();
    private bool _wanted, _edged;

    public bool Held { get; private set; }
    public bool Down { get; set; }
    public bool Up { get; private set; }

    /// <summary>Feeds a change; with <paramref name="later"/> (fed while a frame runs) it waits for the next frame in any case.</summary>
    public void Set(bool pressed, bool later)
    {
        if (_wanted == pressed) return;
        _wanted = pressed;
        if (!later && !_edged && _waiting.Count == 0) { Apply(pressed); return; }
        if (_waiting.Count >= MaxWaiting) { _waiting.Dequeue(); _waiting.Dequeue(); }
        _waiting.Enqueue(pressed);
    }

    private void Apply(bool pressed)
    {
        Held = pressed;
        if (pressed) Down = true; else Up = true;
        _edged = true;
    }

    /// <summary>Clears this frame's edges and gives the next frame the first change that waited.</summary>
    public void EndFrame()
    {
        Down = Up = _edged = false;
        if (_waiting.Count > 0) Apply(_waiting.Dequeue());
    }
}

/// <summary>
/// Pointer and keyboard state of one frame, fed by the front end (or a test) before <see cref="World.Step"/>.
/// Screen positions are pixels with the origin at the bottom-left corner and y upwards. The mouse plays the touch.
/// Every button and key gets at most one edge a frame (see <see cref="EdgeLatch"/>): the front end may feed each
/// change as it sees it, however short the press, also while a frame runs (that change is the next frame's).
/// </summary>
public sealed class InputState
{
    private readonly EdgeLatch[] _buttons = { new(), new(), new() };
    private readonly Dictionary<KeyCode, EdgeLatch> _keys = new();
    private bool _stepping;

    public Vector2 MousePosition { get; set; }
    public float ScrollDelta { get; set; }

    /// <summary>The sprite the front end draws as the mouse cursor (the system cursor hidden), or null for the system's own.</summary>
    public string? CursorSprite { get; private set; }
    /// <summary>The point of <see cref="CursorSprite"/> that sits on the pointer, in pixels from its top-left corner.</summary>
    public Vector2 CursorHotspot { get; private set; }

    public void SetCursor(string? sprite, Vector2 hotspot)
    {
        CursorSprite = string.IsNullOrEmpty(sprite) ? null : sprite;
        CursorHotspot = CursorSprite is null ? Vector2.Zero : hotspot;
    }

    public void SetButton(int button, bool pressed) => _buttons[button].Set(pressed, _stepping);

    public void SetKey(KeyCode key, bool pressed)
    {
        if (!_keys.TryGetValue(key, out var latch))
        {
            if (!pressed) return;
            _keys[key] = latch = new EdgeLatch();
        }
        latch.Set(pressed, _stepping);
    }

    public bool Held(int b) => _buttons[b].Held;
    public bool Down(int b) => _buttons[b].Down;
    public bool Up(int b) => _buttons[b].Up;
    public bool KeyHeld(KeyCode k) => _keys.TryGetValue(k, out var l) && l.Held;
    public bool KeyDown(KeyCode k) => _keys.TryGetValue(k, out var l) && l.Down;

    /// <summary>Marks a key press as used, so that a panel that closed on Escape does not also pause the game.</summary>
    public void ConsumeKey(KeyCode k)
    {
        if (_keys.TryGetValue(k, out var l)) l.Down = false;
    }

    /// <summary>A frame starts running: changes fed from now on wait for the next frame.</summary>
    internal void BeginFrame() => _stepping = true;

    internal void EndFrame()
    {
        _stepping = false;
        foreach (var b in _buttons) b.EndFrame();
        foreach (var l in _keys.Values) l.EndFrame();
        ScrollDelta = 0;
    }
}

public static class Input
{
    private static InputState S => World.Current.Input;
    public static Vector3 mousePosition => new(S.MousePosition, 0);
    public static Vector2 mouseScrollDelta => new(0, S.ScrollDelta);
    public static bool GetMouseButton(int b) => S.Held(b);
    public static bool GetMouseButtonDown(int b) => S.Down(b);
    public static bool GetMouseButtonUp(int b) => S.Up(b);
    public static bool GetKeyDown(KeyCode k) => S.KeyDown(k);
    public static bool GetKey(KeyCode k) => S.KeyHeld(k);
    public static int touchCount => S.Held(0) || S.Up(0) ? 1 : 0;
}

/// <summary>The window's size in pixels (set by the front end; 1280x720 headless).</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi => 96f;
}

/// <summary>The mouse cursor's look: an image of the atlas with its hot spot, or the system's cursor.</summary>
public static class Cursor
{
    /// <summary>Draws <paramref name="sprite"/> at the pointer, <paramref name="hotspot"/> pixels from its top-left corner on it; null restores the system cursor.</summary>
    public static void SetCursor(string? sprite, Vector2 hotspot) => World.Current.Input.SetCursor(sprite, hotspot);

    public static string? sprite => World.Current.Input.CursorSprite;
}
