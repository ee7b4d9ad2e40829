using System.Numerics;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>
/// A draw list that can also draw bold text. Painters use it when the draw list offers it and fall back
/// to regular text otherwise.
/// </summary>
public interface IBoldTextDrawList : IDrawList
{
    void Text(string text, Vector2 pos, float size, Color color, bool bold);
    Vector2 MeasureText(string text, float size, bool bold);
}

/// <summary>
/// Paints the world's renderers back to front through the main camera, then the UI.
/// Headless: it only talks to an <see cref="IDrawList"/>, so tests record what it draws.
/// </summary>
public static class WorldPainter
{
    private static readonly List<Renderer> s_sorted = new();
    private static readonly HashSet<Type> s_failedTypes = new();
    private static bool s_uiLookedUp;
    private static Action<IDrawList, int, int>? s_uiByName;

    /// <summary>
    /// Paints the UI over the world (draw list, screen width, screen height). The UI toolkit registers itself here;
    /// when nothing is registered, a static <c>Castrovar.Engine.UIPainter.Paint(IDrawList, int, int)</c> is used if it exists.
    /// </summary>
    public static Action<IDrawList, int, int>? UiPaint { get; set; }

    /// <summary>The colour the frame is cleared to: the main camera's background.</summary>
    public static Color BackgroundColor => Camera.main?.backgroundColor ?? new Color(0.18f, 0.22f, 0.28f, 1f);

    /// <summary>Paints the world and then the UI.</summary>
    public static void PaintFrame(IDrawList draw, int screenWidth, int screenHeight)
    {
        Paint(draw, screenWidth, screenHeight);
        PaintUi(draw, screenWidth, screenHeight);
    }

    /// <summary>Paints every visible world renderer, sorted by layer, order and creation, through the main camera.</summary>
    public static void Paint(IDrawList draw, int screenWidth, int screenHeight)
    {
        var ctx = new PaintContext(draw, Camera.main, screenWidth, screenHeight);
        World.Current.Renderers.Sorted(s_sorted);
        foreach (var r in s_sorted)
        {
            if (r.IsDestroyed || !r.isVisible) continue;
            try { r.Paint(ctx); }
            catch (Exception ex)
            {
                // A broken renderer must not take the frame down; say so once per type.
                if (s_failedTypes.Add(r.GetType())) Log.Exception(ex, r.GetType().Name + ".Paint");
            }
        }
        s_sorted.Clear();
    }

    /// <summary>Paints the UI through <see cref="UiPaint"/>, or the UI painter found by name, if any.</summary>
    public static void PaintUi(IDrawList draw, int screenWidth, int screenHeight)
    {
        var ui = UiPaint ?? FindUiPainter();
        if (ui is null) return;
        try { ui(draw, screenWidth, screenHeight); }
        catch (Exception ex) { Log.Exception(ex, "UI paint"); }
    }

    private static Action<IDrawList, int, int>? FindUiPainter()
    {
        if (s_uiLookedUp) return s_uiByName;
        s_uiLookedUp = true;
        var type = typeof(WorldPainter).Assembly.GetType("Castrovar.Engine.UIPainter");
        var m = type?.GetMethod("Paint", BindingFlags.Public | BindingFlags.Static, new[] { typeof(IDrawList), typeof(int), typeof(int) });
        if (m is not null && m.ReturnType == typeof(void))
            s_uiByName = m.CreateDelegate<Action<IDrawList, int, int>>();
        return s_uiByName;
    }
}
