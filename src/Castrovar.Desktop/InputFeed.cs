using System.Numerics;
using Castrovar.Engine;
using Raylib_cs;

namespace Castrovar.Desktop;

/// <summary>
/// Feeds the engine's input from the window after each poll of its events: the poll at the end of a frame's drawing,
/// one between the frame's updates and its painting, and the polls the frame pacer makes while it waits for the next
/// frame (every millisecond). The engine's input gives every change its own frame, so a key tap or click that began
/// and ended between two frames still counts as one press. A key tap is never lost (the window queues key presses);
/// the window reports mouse buttons only as up or down, so a click is seen when a poll falls between its press and
/// release (a click whose press and release reach the window together, with no time between, is not).
/// </summary>
public static class InputFeed
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.One, KeyCode.Alpha1), (KeyboardKey.Two, KeyCode.Alpha2), (KeyboardKey.Three, KeyCode.Alpha3),
        (KeyboardKey.Four, KeyCode.Alpha4), (KeyboardKey.Five, KeyCode.Alpha5), (KeyboardKey.Six, KeyCode.Alpha6),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.P, KeyCode.P), (KeyboardKey.M, KeyCode.M),
    };

    private static readonly KeyCode[] Codes = Keys.Select(k => k.Code).Distinct().ToArray();

    /// <summary>
    /// Reads what the source's last poll reported into <paramref name="input"/> (window height
    /// <paramref name="windowHeight"/>, to turn the window's top-left pixels into the engine's bottom-left ones);
    /// without <paramref name="pointer"/> the mouse is left to a script.
    /// </summary>
    public static void Sample(IInputSource source, InputState input, int windowHeight, bool pointer)
    {
        for (var pressed = source.TakeKeyPressed(); pressed != KeyboardKey.Null; pressed = source.TakeKeyPressed())
            foreach (var (key, code) in Keys)
                if (key == pressed) input.SetKey(code, true);
        foreach (var code in Codes)
        {
            bool down = false;
            foreach (var (key, c) in Keys)
                if (c == code) down |= source.KeyDown(key);
            input.SetKey(code, down);
        }
        if (!pointer) return;
        var m = source.MousePosition;
        input.MousePosition = new Vector2(m.X, windowHeight - m.Y);
        for (int b = 0; b < 3; b++) input.SetButton(b, source.ButtonDown(b));
        input.ScrollDelta += source.WheelMove;
    }
}
