/*
 * Measures what the game's painting path costs over the bare texture calls it ends in. For each
 * sprite count, Run builds a still world, paints it once into a Recorder, turns the recorded calls
 * into quads, and then times GameFrame and RawFrame in turn. The world is never stepped, so the
 * recorded quads stay valid for all the frames of that count. Sections repeats the game's frame
 * with a clock reading between its stages.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Castrovar.Desktop;
using Castrovar.Desktop.Art;
using Castrovar.Engine;
using Raylib_cs;

namespace Castrovar.Bench;

/// <summary>
/// Drawing in a real window (needs a display, e.g. under xvfb-run), for 500, 2,000 and 5,000 sprites: the game's frame
/// (a world of sprite objects painted by <see cref="WorldPainter"/> through <see cref="RaylibDrawList"/>) against a raw
/// Raylib loop drawing the very same textured quads from the same atlas texture, in alternating blocks of frames so
/// that both meet the same load on a shared machine; prints both and their ratio.
/// `-- draw --sections` also splits the game's frame into CPU submit, GPU work (batch flush, then glFinish) and present;
/// the extra glFinish calls serialise the frame, so use the plain run for the headline figures.
/// </summary>
public static class DrawBench
{
    private static readonly int[] s_counts = { 500, 2000, 5000 };
    /// <summary>
    /// Each side gets 6 x 50 = 300 timed frames per sprite count, after 30 untimed ones.
    /// </summary>
    private const int Blocks = 6, BlockFrames = 50, Warmup = 30;

    /// <summary>Keeps the sprite calls of one painted frame (the quads the raw loop draws).</summary>
    private sealed class Recorder : IDrawList
    {
        /// <summary>
        /// Kept in the order painted, so the raw loop overlaps its quads in the same order as the
        /// game.
        /// </summary>
        public readonly List<(string Name, RectF Dest, float Rotation, Castrovar.Engine.Color Tint, bool FlipX, bool FlipY, float Fill)> Sprites = new();
        public void Sprite(string sprite, RectF dest, float rotationDegrees, Castrovar.Engine.Color tint, bool flipX = false, bool flipY = false, float fillX = 1f) =>
            Sprites.Add((sprite, dest, rotationDegrees, tint, flipX, flipY, fillX));
        /// <summary>
        /// Shapes, text and clips are dropped, so the raw loop repeats the sprites alone.
        /// </summary>
        public void Rect(RectF rect, Castrovar.Engine.Color color) { }
        public void RectOutline(RectF rect, float thickness, Castrovar.Engine.Color color) { }
        public void Circle(Vector2 centre, float radius, Castrovar.Engine.Color color) { }
        public void Ring(Vector2 centre, float radius, float thickness, Castrovar.Engine.Color color) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Castrovar.Engine.Color color) { }
        public void Text(string text, Vector2 pos, float size, Castrovar.Engine.Color color) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    public static void Run(string[] args)
    {
        if (!Castrovar.Desktop.Program.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("DrawBench skipped: no display (run it under xvfb-run -a -s '-screen 0 1280x720x24')");
            return;
        }
        var catalog = SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath);
        var atlas = Atlas.Build(catalog);
        // These names serve both as the keys for Sprite.Get and as the keys for looking up atlas
        // regions.
        var names = catalog.Recipes.Where(r => r.Slice == 0).Select(r => r.Name).ToArray();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopApp.DefaultWidth, DesktopApp.DefaultHeight, "Castrovar draw bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("DrawBench skipped: the window could not be opened"); return; }
        // No frame cap: with one, EndDrawing would wait out the rest of each frame and the wait
        // would be timed as drawing.
        Raylib.SetTargetFPS(0);
        bool sections = args.Contains("--sections");
        // The block's end disposes the draw list before CloseWindow, while the window's graphics
        // context still exists.
        using (var draw = new RaylibDrawList(atlas))
        {
            var trims = SpriteQuad.TrimAll(atlas);
            foreach (int count in s_counts)
            {
                BuildWorld(count, names);
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                var rec = new Recorder();
                // Must use the same width and height as GameFrame, or the recorded rectangles
                // would differ from those the game draws.
                WorldPainter.Paint(rec, w, h);
                var quads = new List<SpriteQuad.Quad>(rec.Sprites.Count);
                var rotations = new List<float>(rec.Sprites.Count);
                foreach (var s in rec.Sprites)
                {
                    // A name the atlas lacks falls back to its Missing region, and a region
                    // without a trim is used whole, so such a sprite still yields a quad to draw.
                    var region = atlas.TryGet(s.Name, out var r) ? r : atlas.Missing;
                    var trim = trims.TryGetValue(s.Name, out var t) ? t : SpriteQuad.Trim.Whole(region);
                    // False means there is no quad to draw, so the number of quads printed can be
                    // lower than the number of sprites. Quads and rotations are added together
                    // because RawFrame reads both by one index.
                    if (!SpriteQuad.Compute(region, trim, s.Dest, s.Fill, s.FlipX, s.FlipY, out var q)) continue;
                    quads.Add(q);
                    rotations.Add(s.Rotation);
                }
                var quadArr = quads.ToArray();
                var rotArr = rotations.ToArray();
                var background = new Raylib_cs.Color(40, 50, 70, 255);
                var tex = draw.Texture;

                // Clears, paints and presents like RawFrame; only the drawing between differs, so
                // the shared cost of clearing and swapping is in both figures.
                void GameFrame()
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(background);
                    draw.BeginFrame();
                    WorldPainter.Paint(draw, w, h);
                    draw.EndFrame();
                    Raylib.EndDrawing();
                }
                // All the geometry was worked out beforehand, leaving just the Raylib calls. The
                // recorded tint is not used: each quad is drawn white.
                void RawFrame()
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(background);
                    for (int i = 0; i < quadArr.Length; i++)
                        Raylib.DrawTexturePro(tex, quadArr[i].Source, quadArr[i].Dest, quadArr[i].Origin, rotArr[i], Raylib_cs.Color.White);
                    Raylib.EndDrawing();
                }

                for (int f = 0; f < Warmup; f++) { GameFrame(); RawFrame(); }
                var game = new List<double>(Blocks * BlockFrames);
                var raw = new List<double>(Blocks * BlockFrames);
                var sw = new Stopwatch();
                // The window's close request is looked at only between blocks, so both lists hold
                // the same number of samples.
                for (int b = 0; b < Blocks && !Raylib.WindowShouldClose(); b++)
                {
                    for (int f = 0; f < BlockFrames; f++) { sw.Restart(); GameFrame(); game.Add(sw.Elapsed.TotalMilliseconds); }
                    for (int f = 0; f < BlockFrames; f++) { sw.Restart(); RawFrame(); raw.Add(sw.Elapsed.TotalMilliseconds); }
                }
                Castrovar.Bench.Program.ReportTail($"draw {count} sprites ({quadArr.Length} quads), the game's frame", game);
                Castrovar.Bench.Program.ReportTail($"draw {count} sprites, raw Raylib loop of the same quads", raw);
                // Above 1 the game's frame is the slower: means of 3.0 ms and 2.0 ms give 1.50.
                Console.WriteLine($"  ratio game/raw: mean {game.Average() / raw.Average():0.00}, median {Median(game) / Median(raw):0.00}");
                // Runs after this count's figures are taken, so its glFinish calls do not disturb
                // them.
                if (sections && count == 2000) Sections(draw, w, h);
            }
        }
        Raylib.CloseWindow();
    }

    /// <summary>A fresh world with a camera fitting 1280x720 and <paramref name="count"/> turned sprites of the catalogue spread over it.</summary>
    private static void BuildWorld(int count, string[] names)
    {
        World.Reset(1);
        Log.ConsoleLevel = LogLevel.Error;
        var catalog = SpriteCatalog.LoadFile(SpriteCatalog.DefaultPath);
        // Comes before any sprite is fetched, because the scaling below divides by the sprite's
        // size.
        catalog.ApplyWorldSizes();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        // The fixed seed repeats the same scene on each run, and the 500 sprites of the small
        // world are also the first 500 of the larger ones.
        var rng = new System.Random(1);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i);
            // Centres fall within 8.5 units sideways and 4.7 up or down. With a half-height of 5,
            // a 1280x720 view reaches about 8.9 and 5, so the centres stay inside it.
            go.transform.position = new Vector3(rng.NextSingle() * 17f - 8.5f, rng.NextSingle() * 9.4f - 4.7f, 0);
            go.transform.localEulerZ = rng.NextSingle() * 90 - 45;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Get(names[rng.Next(names.Length)]);
            // At 720 pixels for 10 units, a unit is 72 pixels: sides of 24 to 64 pixels become
            // about 0.33 to 0.89 units.
            float size = (24 + rng.NextSingle() * 40) / 72f;
            // Divided per axis, so width and height come out equal: a side of 0.5 on a sprite 2
            // wide and 1 high gives 0.25 and 0.5.
            sr.size = new Vector2(size, size) / sr.sprite.size.X;
        }
    }

    /// <summary>
    /// Sorts a copy and leaves the samples in order. An even count takes the upper of the two
    /// middle values: of 300, the one at index 150. Needs at least one sample.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    /// <summary>
    /// Times 300 frames of the world that is current, so it must run before the next BuildWorld.
    /// The draw calls follow GameFrame's order, with an explicit flush and glFinish put in to
    /// separate the stages.
    /// </summary>
    private static void Sections(RaylibDrawList draw, int w, int h)
    {
        var submit = new List<double>(300);
        var batch = new List<double>(300);
        var raster = new List<double>(300);
        var present = new List<double>(300);
        var sw = new Stopwatch();
        for (int f = 0; f < 300; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 50, 70, 255));
            // Waits for work still pending, including the clear, so that it is not charged to the
            // stages measured from t0.
            GlFinish();
            double t0 = sw.Elapsed.TotalMilliseconds;
            draw.BeginFrame();
            WorldPainter.Paint(draw, w, h);
            double t1 = sw.Elapsed.TotalMilliseconds;
            Rlgl.DrawRenderBatchActive(); // vertices, triangle set-up and binning, on this thread
            double t2 = sw.Elapsed.TotalMilliseconds;
            GlFinish(); // the rasteriser threads shade the binned triangles
            double t3 = sw.Elapsed.TotalMilliseconds;
            // EndFrame comes after t3, so whatever it does counts as present time.
            draw.EndFrame();
            Raylib.EndDrawing();
            double t4 = sw.Elapsed.TotalMilliseconds;
            // Each stage is the gap between neighbouring readings: 1.0, 1.8, 2.1, 4.0 and 4.5 ms
            // give 0.8 submit, 0.3 batch, 1.9 raster and 0.5 present.
            submit.Add(t1 - t0); batch.Add(t2 - t1); raster.Add(t3 - t2); present.Add(t4 - t3);
        }
        Castrovar.Bench.Program.Report("  submit (painter and sprite calls, CPU)", submit);
        Castrovar.Bench.Program.Report("  batch flush (vertices, set-up, binning)", batch);
        Castrovar.Bench.Program.Report("  glFinish (rasterising, shading, blending)", raster);
        Castrovar.Bench.Program.Report("  present (EndDrawing, swap)", present);
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishNative();

    /// <summary>
    /// Blocks until the GL commands issued so far are complete. Where the library or its entry
    /// point cannot be found it does nothing, so the bench still runs but the stages no longer
    /// separate the GPU's work.
    /// </summary>
    private static void GlFinish()
    {
        try { GlFinishNative(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
