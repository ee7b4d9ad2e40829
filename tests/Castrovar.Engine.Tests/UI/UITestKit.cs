/*
 * Gives the UI tests a draw list that records instead of drawing, and helpers that build a UI and
 * play mouse input. A test calls Kit.Fresh first, builds with Canvas and Box, then uses Press,
 * MoveTo and Release, or Click and Drag, which are made of them. Those input helpers set the state
 * of World.Current and then run a frame, so their effect is in place when they return. Painting is
 * separate: a test passes a RecordingDrawList to the painter and reads its lists.
 */
namespace Castrovar.Engine.Tests.UI;

/// <summary>Records what a painter draws. Text is measured as a fixed-width font: half the size per character, the size high.</summary>
public sealed class RecordingDrawList : IDrawList
{
    /// <summary>
    /// Sprites, filled rectangles and clip changes share one list, so their order relative to each
    /// other can be checked; texts are kept apart.
    /// </summary>
    public readonly List<(string Kind, string Name, RectF Rect, Color Color, float Fill, float Rotation)> Calls = new();
    public readonly List<(string Text, Vector2 Pos, float Size, Color Color)> Texts = new();
    public readonly Stack<RectF> ClipStack = new();
    /// <summary>
    /// Keeps the deepest nesting reached, which ClipStack no longer shows once the clips are
    /// popped.
    /// </summary>
    public int MaxClipDepth;

    /// <summary>
    /// The flip flags are not recorded, so a test cannot see them.
    /// </summary>
    public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) =>
        Calls.Add(("sprite", sprite, dest, tint, fillX, rotationDegrees));
    public void Rect(RectF rect, Color color) => Calls.Add(("rect", "", rect, color, 1f, 0f));
    public void RectOutline(RectF rect, float thickness, Color color) { }
    public void Circle(Vector2 centre, float radius, Color color) { }
    public void Ring(Vector2 centre, float radius, float thickness, Color color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void Text(string text, Vector2 pos, float size, Color color) => Texts.Add((text, pos, size, color));
    /// <summary>
    /// "Hi" at size 20 measures 2 * 20 * 0.5 = 20 wide and 20 high.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(RectF rect)
    {
        ClipStack.Push(rect);
        MaxClipDepth = Math.Max(MaxClipDepth, ClipStack.Count);
        Calls.Add(("clip", "", rect, Color.white, 1f, 0f));
    }
    public void PopClip()
    {
        // Pop throws on an empty stack, so a PopClip without its PushClip fails the test.
        ClipStack.Pop();
        Calls.Add(("unclip", "", default, Color.white, 1f, 0f));
    }
}

internal static class Kit
{
    /// <summary>
    /// Must come before any object is built, since it resets the world; the screen size is set
    /// again on each call, so one test's size does not reach the next.
    /// </summary>
    public static World Fresh(int w = 1280, int h = 720)
    {
        var world = World.Reset();
        Screen.width = w;
        Screen.height = h;
        return world;
    }

    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>A child rectangle anchored at its parent's bottom-left corner by its own bottom-left corner.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With the anchors together the size delta is the plain size, and x and y are the offset
        // from the parent's corner. Tests that change anchors or pivot afterwards keep these
        // numbers but give them a new meaning.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    public static void Step(int frames = 1) => World.Current.Run(frames);

    public static void Press(Vector2 p)
    {
        World.Current.Input.MousePosition = p;
        World.Current.Input.SetButton(0, true);
        Step();
    }

    /// <summary>
    /// Leaves the button as it is, so between Press and Release this is a drag and otherwise a
    /// hover.
    /// </summary>
    public static void MoveTo(Vector2 p)
    {
        World.Current.Input.MousePosition = p;
        Step();
    }

    public static void Release(Vector2 p)
    {
        World.Current.Input.MousePosition = p;
        World.Current.Input.SetButton(0, false);
        Step();
    }

    public static void Click(Vector2 p) { Press(p); Release(p); }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        // Starts at 1 because Press has already spent a frame at the start point; the last step
        // lands exactly on the end, so Release adds no movement. Five steps take seven frames in
        // all.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    public static void AssertRect(Rect expected, Rect actual, float tol = 0.01f)
    {
        // A NaN in either rectangle fails too, because comparisons with NaN are false.
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }
}
