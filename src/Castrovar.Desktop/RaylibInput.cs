using System.Numerics;
using Raylib_cs;

namespace Castrovar.Desktop;

/// <summary>The window's input as Raylib reports it; <see cref="Poll"/> has the window take the system's pending events.</summary>
public sealed class RaylibInput : IInputSource
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool ButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);
    public float WheelMove => Raylib.GetMouseWheelMove();
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public KeyboardKey TakeKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    /// <summary>Takes the pending window events (as the end of a frame's drawing does).</summary>
    public static void Poll() => Raylib.PollInputEvents();
}
