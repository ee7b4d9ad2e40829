/*
 * Measures what the shop's UI costs per frame, with drawing calls going to a sink that discards
 * them. Run plays two kinds of scene one after the other, and each begins with Fresh, which resets
 * the world and the saved data they share through statics. The castle scene times step and
 * painting together through Frame and is judged against a limit, while the label scenes time the
 * world step alone and only print figures. Both run 120 unrecorded frames first, so that loading
 * and settling stay out of the samples.
 */
using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The shop over the shipped home castle, headless: every frame (step and UI painting) from the shop's opening through
/// its three tabs, against the 16 ms of a 60 Hz frame. Then a menu-sized scene (the shop panel and the wallet bar)
/// with 20, 100 and 500 balance labels: the mean and worst frame step.
/// </summary>
public static class ShopBench
{
    /// <summary>
    /// Accepts each drawing call and does nothing, so a timed paint holds the painter's own work
    /// and no rendering. Only MeasureText answers with a value.
    /// </summary>
    private sealed class NullDraw : IDrawList
    {
        public void Sprite(string sprite, RectF dest, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) { }
        public void Rect(RectF rect, Color color) { }
        public void RectOutline(RectF rect, float thickness, Color color) { }
        public void Circle(Vector2 centre, float radius, Color color) { }
        public void Ring(Vector2 centre, float radius, float thickness, Color color) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void Text(string text, Vector2 pos, float size, Color color) { }
        /// <summary>
        /// A fixed estimate of half the size per character: 10 characters at size 20 measure 100 by
        /// 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    private static readonly NullDraw s_draw = new();

    public static void Run(string[] args)
    {
        ShopOverHomeCastle();
        foreach (int labels in new[] { 20, 100, 500 }) MenuWithLabels(labels);
    }

    /// <summary>
    /// Must run before a scene creates its objects, since it replaces the world and wipes the save.
    /// The gems are written after DeleteAll, which would otherwise remove them.
    /// </summary>
    private static void Fresh()
    {
        World.Reset(7);
        Log.ConsoleLevel = LogLevel.Error;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        SaveManager.DeleteAll();
        Screen.width = 1280;
        Screen.height = 720;
        SaveManager.SetInt(Wallet.GemsEarned, 100000);
    }

    /// <summary>
    /// Restarts the stopwatch on each call, so one instance serves the whole scene and the result
    /// covers this frame alone.
    /// </summary>
    private static double Frame(Stopwatch sw)
    {
        sw.Restart();
        World.Current.Step(1f / 60f);
        UIPainter.Paint(s_draw, 1280, 720);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void ShopOverHomeCastle()
    {
        Fresh();
        var db = new GameObject("DataBase").AddComponent<DataBaseManager>();
        db.endDBData = db.FirstSetup = true;
        new GameObject("Rewards").AddComponent<FreeRewardsControlSc>();
        // These are static and are set before the component is added, so they are in place
        // whenever it first reads them.
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        var hub = new GameObject("Menu_Manager");
        var canvas = new GameObject("Canvas");
        canvas.transform.SetParent(hub.transform, false);
        canvas.AddComponent<Canvas>().sortingOrder = 100;
        EngineObject.Instantiate(Resources.Load("Interface/WalletBar")!, canvas.transform, false);
        var shop = EngineObject.Instantiate(Resources.Load("Interface/Shop")!, canvas.transform, false);
        var sw = new Stopwatch();
        for (int f = 0; f < 120; f++) Frame(sw);

        var times = new List<double>();
        double opening = 0;
        // The call itself is outside the timing; the frame after it carries the work it leaves
        // behind.
        shop.GetComponent<UIFader>()!.FadeIn();
        opening = Frame(sw);
        times.Add(opening);
        var tabs = shop.GetComponentInChildren<TabControl>()!;
        // Gold and Boosters come twice, so returning to a tab is sampled too. With the opening
        // frame this gives 1 + 5 * 30 = 151 samples.
        foreach (var title in new[] { "Gold", "Gems", "Boosters", "Gold", "Boosters" })
        {
            tabs.FindTab(title)!.tabButton!.onClick.Invoke();
            for (int f = 0; f < 30; f++) times.Add(Frame(sw));
        }
        Program.Report("shop over the home castle, every frame", times);
        Console.WriteLine($"opening frame {opening:0.000} ms; worst frame {times.Max():0.000} ms (budget 16 ms)");
        Program.AtMost("shop, worst frame", times.Max(), 16);
    }

    private static void MenuWithLabels(int labels)
    {
        Fresh();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        EngineObject.Instantiate(Resources.Load("Interface/WalletBar")!, canvas.transform, false);
        EngineObject.Instantiate(Resources.Load("Interface/Shop")!, canvas.transform, false);
        for (int i = 0; i < labels; i++)
        {
            var go = new GameObject("Balance" + i);
            go.transform.SetParent(canvas.transform, false);
            var rt = go.AddComponent<RectTransform>();
            // Ten labels to a row: label 27 lands at x = -600 + 7 * 120 = 240, y = -300 + 2 * 30 =
            // -240.
            rt.anchoredPosition = new Vector2(-600 + (i % 10) * 120, -300 + (i / 10) * 30);
            rt.sizeDelta = new Vector2(110, 28);
            go.AddComponent<Text>().text = "0";
            // Spreads the three balance components evenly: 20 labels split 7, 7 and 6.
            switch (i % 3)
            {
                case 0: go.AddComponent<starsValueComp>(); break;
                case 1: go.AddComponent<GemValueComp>(); break;
                default: go.AddComponent<StanValueComp>(); break;
            }
        }
        for (int f = 0; f < 120; f++) World.Current.Step(1f / 60f);
        var steps = new List<double>();
        var sw = new Stopwatch();
        for (int f = 0; f < 600; f++)
        {
            // Changes a balance on 7 of the 600 frames (0, 97, ... 582), before the stopwatch
            // restarts, so only the labels' reaction within the step is timed.
            if (f % 97 == 0) Wallet.Earn(Currency.Gold, 1);
            sw.Restart();
            World.Current.Step(1f / 60f);
            steps.Add(sw.Elapsed.TotalMilliseconds);
        }
        Program.Report($"menu scene with {labels} balance labels, frame step", steps);
        // The index is paired before sorting, so it is still the frame number; a multiple of 97
        // points to a step that followed a balance change.
        var worst = steps.Select((ms, f) => (ms, f)).OrderByDescending(x => x.ms).Take(3).Select(x => $"{x.ms:0.000} ms at frame {x.f}");
        Console.WriteLine("worst steps: " + string.Join(", ", worst));
    }
}
