using System.Diagnostics;
using System.Runtime.InteropServices;
using Castrovar.Desktop;
using Castrovar.Desktop.Art;
using Castrovar.Engine;
using Raylib_cs;

namespace Castrovar.Bench;

/// <summary>
/// Frame time of 2,000 atlas sprites a frame in a real window (needs a display, e.g. under xvfb-run).
/// `-- draw --sections` also splits each frame into CPU submit, GPU work (batch flush, then glFinish) and present;
/// the extra glFinish calls serialise the frame, so use the plain run for the headline figure.
/// </summary>
public static class DrawBench
{
    private const int SpriteCount = 2000, Frames = 600, Warmup = 30;

    public static void Run(string[] args)
    {
        if (!Castrovar.Desktop.Program.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("DrawBench skipped: no display (run it under xvfb-run -a -s '-screen 0 1280x720x24')");
            return;
        }
        var catalog = SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath);
        var atlas = Atlas.Build(catalog);
        var names = catalog.Recipes.Select(r => r.Name).Where(n => !n.StartsWith("button", StringComparison.Ordinal)
            && !n.StartsWith("panel", StringComparison.Ordinal) && !n.StartsWith("bar", StringComparison.Ordinal)).ToArray();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopApp.DefaultWidth, DesktopApp.DefaultHeight, "Castrovar draw bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("DrawBench skipped: the window could not be opened"); return; }
        Raylib.SetTargetFPS(0);
        var rng = new System.Random(1);
        var items = Enumerable.Range(0, SpriteCount).Select(_ => (
            Name: names[rng.Next(names.Length)], X: rng.NextSingle() * 1240, Y: rng.NextSingle() * 680,
            Size: 24 + rng.NextSingle() * 40, Spin: rng.NextSingle() * 90 - 45)).ToArray();
        bool sections = args.Contains("--sections");
        var times = new List<double>(Frames);
        var submit = new List<double>(Frames);
        var batch = new List<double>(Frames);
        var raster = new List<double>(Frames);
        var present = new List<double>(Frames);
        using (var draw = new RaylibDrawList(atlas))
        {
            var sw = new Stopwatch();
            for (int f = 0; f < Frames + Warmup && !Raylib.WindowShouldClose(); f++)
            {
                sw.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(40, 50, 70, 255));
                if (sections) GlFinish();
                double t0 = sw.Elapsed.TotalMilliseconds;
                draw.BeginFrame();
                foreach (var it in items)
                    draw.Sprite(it.Name, new RectF(it.X, it.Y, it.Size, it.Size), it.Spin * f / 60f, Castrovar.Engine.Color.white);
                double t1 = sw.Elapsed.TotalMilliseconds, t2 = t1, t3 = t1;
                if (sections)
                {
                    Rlgl.DrawRenderBatchActive(); // vertices, triangle set-up and binning, on this thread
                    t2 = sw.Elapsed.TotalMilliseconds;
                    GlFinish(); // the rasteriser threads shade the binned triangles
                    t3 = sw.Elapsed.TotalMilliseconds;
                }
                draw.EndFrame();
                Raylib.EndDrawing();
                if (f < Warmup) continue;
                double t4 = sw.Elapsed.TotalMilliseconds;
                times.Add(t4);
                submit.Add(t1 - t0); batch.Add(t2 - t1); raster.Add(t3 - t2); present.Add(t4 - t3);
            }
        }
        Raylib.CloseWindow();
        Castrovar.Bench.Program.Report($"draw {SpriteCount} atlas sprites (frame)", times);
        if (!sections) return;
        Castrovar.Bench.Program.Report("  submit (sprite calls, CPU)", submit);
        Castrovar.Bench.Program.Report("  batch flush (vertices, set-up, binning)", batch);
        Castrovar.Bench.Program.Report("  glFinish (rasterising, shading, blending)", raster);
        Castrovar.Bench.Program.Report("  present (EndDrawing, swap)", present);
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishNative();

    private static void GlFinish()
    {
        try { GlFinishNative(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
