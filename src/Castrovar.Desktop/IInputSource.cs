using System.Numerics;
using Raylib_cs;

namespace Castrovar.Desktop;

/// <summary>What the window reports of the mouse and keyboard since its last poll (Raylib in the game, a fake in tests).</summary>
public interface IInputSource
{
    /// <summary>The pointer in window pixels, origin at the top-left corner.</summary>
    Vector2 MousePosition { get; }
    bool ButtonDown(int button);
    /// <summary>The wheel's movement reported by the last poll (read once per poll).</summary>
    float WheelMove { get; }
    bool KeyDown(KeyboardKey key);
    /// <summary>The next key pressed since the last poll, however briefly, or <see cref="KeyboardKey.Null"/>.</summary>
    KeyboardKey TakeKeyPressed();
}
