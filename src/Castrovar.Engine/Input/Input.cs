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
/// Pointer and keyboard state of one frame, fed by the front end (or a test) before <see cref="World.Step"/>.
/// Screen positions are pixels with the origin at the bottom-left corner and y upwards. The mouse plays the touch.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly HashSet<KeyCode> _keysHeld = new();
    private readonly HashSet<KeyCode> _keysDown = new();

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

    public void SetButton(int button, bool pressed)
    {
        if (_held[button] == pressed) return;
        _held[button] = pressed;
        if (pressed) _down[button] = true; else _up[button] = true;
    }

    public void SetKey(KeyCode key, bool pressed)
    {
        if (pressed) { if (_keysHeld.Add(key)) _keysDown.Add(key); }
        else _keysHeld.Remove(key);
    }

    public bool Held(int b) => _held[b];
    public bool Down(int b) => _down[b];
    public bool Up(int b) => _up[b];
    public bool KeyHeld(KeyCode k) => _keysHeld.Contains(k);
    public bool KeyDown(KeyCode k) => _keysDown.Contains(k);

    /// <summary>Marks a key press as used, so that a panel that closed on Escape does not also pause the game.</summary>
    public void ConsumeKey(KeyCode k) => _keysDown.Remove(k);

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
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
