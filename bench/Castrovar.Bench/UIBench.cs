/*
 * Builds one canvas in a fresh world, then times World.Step and UIPainter.Paint separately over
 * 600 frames at a 1920 x 1080 screen. Painting goes to a draw list that only counts its calls, so
 * the paint figure holds the painter's own work and no rendering. Sixty untimed frames come first,
 * and the pointer moves on every measured frame. The results are printed without a target to pass.
 */
using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;

namespace Castrovar.Bench;

/// <summary>A menu-sized UI (a scrolling list of 300 rows with a label each, a grid of 120 cells, a HUD): frame step and painting.</summary>
public static class UIBench
{
    private sealed class NullDraw : IDrawList
    {
        public int Calls;
        public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) => Calls++;
        public void Rect(RectF rect, Color color) => Calls++;
        public void RectOutline(RectF rect, float thickness, Color color) => Calls++;
        public void Circle(Vector2 centre, float radius, Color color) => Calls++;
        public void Ring(Vector2 centre, float radius, float thickness, Color color) => Calls++;
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Calls++;
        public void Text(string text, Vector2 pos, float size, Color color) => Calls++;
        /// <summary>
        /// A fixed estimate in place of a font: ten characters at size 20 measure 100 x 20.
        /// Measuring is not counted as a draw call.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(RectF rect) => Calls++;
        public void PopClip() => Calls++;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot share the parent's top-left corner, so a position is an offset from
        // there and a negative y goes down.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    public static void Run(string[] args)
    {
        // Must come before the objects are made, as the loop below steps World.Current.
        World.Reset();
        Screen.width = 1920; Screen.height = 1080;
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var view = Box(canvasGo.transform, "View", new Vector2(20, -20), new Vector2(400, 600));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Starts with no height; the fitter takes it from the rows the layout group stacks.
        var content = Box(view.transform, "Content", Vector2.Zero, new Vector2(400, 0));
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 4;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < 300; i++)
        {
            var row = Box(content.transform, "Row" + i, Vector2.Zero, new Vector2(400, 60));
            row.gameObject.AddComponent<Image>().sprite = Sprite.Get("row");
            row.gameObject.AddComponent<Button>();
            var label = Box(row.transform, "Label", new Vector2(10, -10), new Vector2(380, 40)).gameObject.AddComponent<Text>();
            // The tags give the painter rich text to handle, with two styled runs in each label.
            label.text = $"Row <b>{i}</b> <color=#FFCC00>{i * 10} gold</color>";
        }
        var grid = Box(canvasGo.transform, "Grid", new Vector2(500, -20), new Vector2(1200, 800));
        grid.gameObject.AddComponent<GridLayoutGroup>().cellSize = new Vector2(90, 90);
        for (int i = 0; i < 120; i++)
        {
            var cell = Box(grid.transform, "Cell" + i, Vector2.Zero, Vector2.One);
            var img = cell.gameObject.AddComponent<Image>();
            img.sprite = Sprite.Get("card");
            img.type = ImageType.Filled;
            // Fills cycle from 0 to 0.9, twelve cells of each; cell 37 gets 0.7.
            img.fillAmount = (i % 10) / 10f;
        }
        // 1000 down and 80 high, so the HUD ends at the screen's bottom edge, 1080.
        var hud = Box(canvasGo.transform, "Hud", new Vector2(0, -1000), new Vector2(1920, 80));
        hud.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        for (int i = 0; i < 20; i++) Box(hud.transform, "Hud" + i, new Vector2(i * 90, 0), new Vector2(80, 80)).gameObject.AddComponent<Image>();

        var world = World.Current;
        var draw = new NullDraw();
        int frames = 600;
        // Sized up front so that growing the lists adds nothing to the allocation count.
        var stepMs = new List<double>(frames);
        var paintMs = new List<double>(frames);
        // Warm-up with the pointer held still; its times are dropped, but its draw calls stay in
        // draw.Calls.
        for (int f = 0; f < 60; f++) { world.Input.MousePosition = new Vector2(200, 700); world.Step(1f / 60f); UIPainter.Paint(draw, 1920, 1080); }
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        // The pointer's x stays within 100 to 1599 and its y within 300 to 799, each wrapping on
        // its own; frame 300 puts it at (700, 700).
        for (int f = 0; f < frames; f++)
        {
            // The pointer wanders over the list and the grid.
            world.Input.MousePosition = new Vector2(100 + (f * 7) % 1500, 300 + (f * 3) % 500);
            sw.Restart();
            world.Step(1f / 60f);
            stepMs.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            UIPainter.Paint(draw, 1920, 1080);
            paintMs.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Counts this thread's allocations only, for steps and paints together.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Program.Report("ui step (layout + pointer)", stepMs);
        Program.Report("ui paint (layout + draw)", paintMs);
        // Bytes are divided by the 600 measured frames, draw calls by all 660 painted ones. The
        // latter is an integer division, so 660,500 calls print as 1000.
        Console.WriteLine($"allocated {alloc / (double)frames:0} bytes per frame; {draw.Calls / (frames + 60)} draw calls per frame");
    }
}
