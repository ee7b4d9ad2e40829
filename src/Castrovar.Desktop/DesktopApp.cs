using System.Numerics;
using Castrovar.Desktop.Art;
using Castrovar.Engine;
using Raylib_cs;

namespace Castrovar.Desktop;

/// <summary>The window and its frame loop: input in, world stepped with the real clock, world and UI painted.</summary>
public static class DesktopApp
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>The smallest window the game can be played in.</summary>
    public const int MinWidth = 640, MinHeight = 360;
    public const string Title = "Castrovar";
    public const int FramesPerSecond = 60;

    /// <summary>Called with the frame number before each frame's step: a program that embeds the game (a demo) drives it here.</summary>
    public static Action<int>? FrameHook { get; set; }

    public static int Run(Options options)
    {
        // One world for the whole run (reset once, before the game's code runs): the game's statics need not be
        // recorded as its code loads, which would run all of its static constructors on the boot's way.
        StaticState.Recording = false;
        ScriptPlayer? script = null;
        if (options.Script is { } scriptPath)
        {
            try { script = new ScriptPlayer(InputScript.LoadFile(scriptPath), StoreValue); }
            catch (FormatException ex)
            {
                Console.Error.WriteLine("castrovar: " + ex.Message);
                return Program.ExitBadArguments;
            }
        }
        Audio.WavRecorder? recorder = null;
        if (options.RecordSound is { } wav)
        {
            try { recorder = new Audio.WavRecorder(wav); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"castrovar: --record-sound {wav}: the file cannot be written ({ex.Message})");
                return Program.ExitBadArguments;
            }
        }

        // The start-up runs on other threads while this one opens the window (the longest single step of a start):
        // the culture tables, the store's library, the art catalogue, the atlas and the fonts each on one, and the
        // game's boot on another. This thread does not touch the game's code before the window is open (its load
        // registers the game's types), so it reaches the window without waiting for it. The boot is the start-up's
        // longest chain, so it is started early, right after the store's library, the catalogue it waits for and the
        // store it waits on.

        // The store's library is made ready first of all: the store's first connection waits for its class
        // initialisation (the native library and its provider, 0.1-0.2 s on a busy machine), whichever thread began it.
        StoreWarmup.Start();

        // The art catalogue is read on a worker (its sprites' world sizes are the game's: the boot waits for them),
        // then painted once per recipe and read back after that, while the window opens; a published program reads
        // the atlas it was published with instead of painting one for a new data folder.
        var catalogue = Task.Run(() =>
        {
            var recipe = File.ReadAllText(SpriteCatalog.DefaultPath);
            var catalog = SpriteCatalog.Parse(recipe);
            catalog.ApplyWorldSizes();
            return (Recipe: recipe, Catalog: catalog);
        });
        // The game boots on a worker while the window opens and the atlas is painted: nothing of the start-up draws
        // or reads the window, and this thread touches the game again only once the worker is done. A plain start (no
        // script that writes its save first, no battle asked for) also runs the loader's frames there, unpainted.
        // SIGTERM, SIGINT and SIGHUP end the run as a window close does, from the boot's first moment: a signal during
        // the start-up ends it once the boot is done, before the first frame. They are watched from a worker of their
        // own (their first registration takes tens of milliseconds while the window's libraries load), beside the boot,
        // with the engine's code only (the game's code loads meanwhile on the store's worker).
        // The store opens first of all (its file, its password, the cloud copy and the other stand-ins: what the boot
        // waited on longest), on a worker, while the boot's worker resets the world and the game's code loads (the
        // reset restores no statics here, none being recorded, so it leaves what the opening set); it claims the
        // data folder once the stop signals are watched, so a signal to a run that holds its folder ends it cleanly.
        bool stepAhead = script is null && options.Start is null;
        var stopSignals = Task.Run(StopSignals.Watch);
        var services = Task.Run(() => Castrovar.Game.GameBoot.OpenServicesAhead(options.DataDir, claimAfter: stopSignals));
        var booting = Task.Run(() =>
        {
            World.Reset(options.Seed ?? Environment.TickCount);
            if (options.Clock is { } clock)
            {
                // The game's clock starts at the given time and runs on with the device clock.
                var clockStarted = DateTime.Now;
                Castrovar.Game.GameClock.NowProvider = () => clock + (DateTime.Now - clockStarted);
            }
            Castrovar.Engine.Canvas.KeepReferenceArea = true; // the window can be resized to any shape
            Castrovar.Game.WebLink.Launcher = BrowserLauncher.Open;
            // The templates wait for the catalogue (read or failed: a failure is the painting's to report); the store
            // opens and the scenes are registered meanwhile.
            int code = Boot(options.DataDir, services, () => ((IAsyncResult)catalogue).AsyncWaitHandle.WaitOne());
            return (Exit: code, CastleFrames: code == 0 && stepAhead ? StepToHomeCastle() : 0);
        });
        CodeWarmup.StartCultureTables();
        // The sprites' trims are worked out on the same worker once the atlas is there, while the window still opens.
        var painting = catalogue.ContinueWith(read =>
        {
            Atlas atlas;
            try
            {
                var (recipe, catalog) = read.GetAwaiter().GetResult();
                atlas = AtlasCache.Load(options.DataDir, recipe, catalog, () => Atlas.Build(catalog), AtlasCache.PublishedPath);
            }
            catch (Exception ex) when (ArtFault(ex)) { atlas = Placeholders(ex); }
            return (atlas, SpriteQuad.TrimAll(atlas));
        }, TaskScheduler.Default);

        var fonts = RaylibDrawList.StartFonts(); // rasterised while the window opens and the game boots

        try { return RunWindow(options, script, recorder, painting, fonts, booting); }
        finally { stopSignals.GetAwaiter().GetResult().Dispose(); }
    }

    /// <summary>Opens the window while the game boots on its worker, then runs the game in it.</summary>
    private static int RunWindow(Options options, ScriptPlayer? script, Audio.WavRecorder? recorder,
        Task<(Atlas Atlas, Dictionary<string, SpriteQuad.Trim> Trims)> painting,
        (Task<FontRaster?> Regular, Task<FontRaster?> Bold) fonts, Task<(int Exit, int CastleFrames)> booting)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens on a worker while this thread opens the window (they share nothing; a system without
        // a device takes tens of milliseconds to say so, one with a sound server longer); the frames wait for it.
        var sound = Task.Run(() =>
        {
            if (!options.Verbose) Audio.AlsaMessages.Silence();
            Audio.RaylibAudio.TryStart(demo: options.AudioDemo, record: recorder);
        });
        Screen.width = options.WindowWidth;
        Screen.height = options.WindowHeight;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // A window larger than the default opens at the default first: only then is the screen's size known.
        int openWidth = Math.Min(options.WindowWidth, DefaultWidth), openHeight = Math.Min(options.WindowHeight, DefaultHeight);
        Raylib.InitWindow(openWidth, openHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("castrovar: the window could not be opened (is the display reachable and OpenGL available?)");
            sound.GetAwaiter().GetResult();
            booting.GetAwaiter().GetResult();
            World.Current.Quit();
            Audio.RaylibAudio.Shutdown(); // a recording is closed with its sizes
            return Program.ExitWindowFailed;
        }
        if (options.WindowWidth > openWidth || options.WindowHeight > openHeight)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var (w, h, note) = FitToScreen(options.WindowWidth, options.WindowHeight, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (note is not null) Console.Error.WriteLine($"castrovar: --window {options.WindowWidth}x{options.WindowHeight} {note}");
            Raylib.SetWindowSize(w, h);
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0); // the pacer below caps the rate, sleeping instead of spinning
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        return RunFrames(options, script, sound, painting, fonts, booting);
    }

    /// <summary>
    /// With the window open: the atlas and the fonts uploaded, the booted game taken over from its worker, and the
    /// frame loop. The game's code is touched from here on only (the window opens without waiting for it to load).
    /// </summary>
    private static int RunFrames(Options options, ScriptPlayer? script, Task sound,
        Task<(Atlas Atlas, Dictionary<string, SpriteQuad.Trim> Trims)> painting,
        (Task<FontRaster?> Regular, Task<FontRaster?> Bold) fonts, Task<(int Exit, int CastleFrames)> booting)
    {
        Atlas atlas;
        Dictionary<string, SpriteQuad.Trim>? trims = null;
        try { (atlas, trims) = painting.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ArtFault(ex)) { atlas = Placeholders(ex); }

        // The atlas and the fonts go up while the worker may still be stepping the loader.
        int exit;
        using (var draw = new RaylibDrawList(atlas, fonts, trims))
        using (var presenter = new LayeredPresenter(draw))
        {
            // On the GPU now: the drawing reads only its regions. What its painting or reading left behind goes back
            // to the system here, before the first frame, while the worker may still be stepping the loader.
            atlas.ReleasePixels();
            ReleaseStartUpMemory(painted: AtlasCache.LastOutcome is not ("hit" or "published"));
            // While the game still boots, the driver prepares what the first frame draws.
            if (!booting.IsCompleted) presenter.WarmUp(atlas.Regions.Where(r => r.Value.Slice == 0).Select(r => r.Key).Take(6),
                atlas.Regions.FirstOrDefault(r => r.Value.Slice > 0).Key);
            (exit, int steppedCastleFrames) = booting.GetAwaiter().GetResult();
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();
            if (exit == 0 && options.Start is { } battle)
            {
                var problem = Castrovar.Game.GameBoot.TryStartBattle(battle.Type, battle.Level, battle.World, options.StartPress);
                if (problem is not null)
                {
                    Console.Error.WriteLine(Program.StartRefused(battle, problem));
                    exit = Program.ExitBadArguments;
                }
            }
            var world = World.Current;
            bool forceDraw = false; // a screenshot reads this frame back: it must be drawn
            var painted = presenter.Recorder;
            var input = new RaylibInput();
            bool feedPointer = true; // false while a script plays the pointer
            void PollInput()
            {
                RaylibInput.Poll();
                InputFeed.Sample(input, World.Current.Input, Raylib.GetScreenHeight(), feedPointer);
            }
            Action pollWhileWaiting = PollInput;
            Action render = () =>
            {
                PollInput(); // between the frame's updates and its painting: what it brings is the next frame's
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                painted.BeginFrame(WorldPainter.BackgroundColor);
                WorldPainter.PaintFrame(painted, w, h);
                Castrovar.Game.SaveNoticeBanner.Paint(painted, w, h); // a save that cannot be read or written is said on screen
                PaintCursor(painted, h);
                presenter.Present(forceDraw);
            };
            world.Render = render;

            if (exit == 0) script?.WriteSave();

            sound.GetAwaiter().GetResult(); // the frames feed the sound device from the first on
            var pacer = new FramePacer(new SystemFrameClock(), FramesPerSecond);
            int castleFrames = steppedCastleFrames; // frames stepped with the home castle's scene up from their start
            bool warming = false;
            bool? focused = null;
            bool shotTaken = false;
            bool startedUp = false;
            var settle = new StartUpSettle();
            DateTime launched = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            int frame = 0;
            // A failed screenshot is reported at the end; a failed start ends the run before its first frame.
            // SIGTERM, SIGINT and SIGHUP end the loop as a window close does, so pending writes are committed.
            while ((exit == 0 || exit == Program.ExitScreenshotFailed) && !Raylib.WindowShouldClose() && !Castrovar.Game.GameBoot.StopRequested)
            {
                float dt = pacer.BeginFrame();
                long frameStarted = System.Diagnostics.Stopwatch.GetTimestamp();
                var cur = World.Current;
                cur.Render ??= render; // a fresh world (World.Reset) starts without the painter
                Screen.width = Raylib.GetScreenWidth();
                Screen.height = Raylib.GetScreenHeight();
                frame++;
                feedPointer = script is null || !script.OwnsPointer(frame + 1);
                var scriptShots = script?.Apply(frame, cur.Input, Screen.height);

                bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                if (focused is { } was && was != nowFocused) cur.Pause(!nowFocused);
                focused = nowFocused;

                bool last = options.Frames is { } n && frame >= n;
                bool castleUp = SceneManager.GetActiveScene().name == Castrovar.Game.Menu_Manager.HomeCastleScene;
                Raylib.BeginDrawing();
                presenter.BeginFrame();
                forceDraw = scriptShots is { Count: > 0 } || (last && options.Screenshot is not null);
                FrameHook?.Invoke(frame);
                cur.Step(dt);
                Audio.RaylibAudio.Update();
                if (scriptShots is not null)
                    foreach (var s in scriptShots)
                    {
                        pacer.MarkScreenshot();
                        if (!SaveScreenshot(s)) exit = Program.ExitScreenshotFailed;
                    }
                if (last && options.Screenshot is { } shot)
                {
                    shotTaken = true;
                    pacer.MarkScreenshot();
                    if (!SaveScreenshot(shot)) exit = Program.ExitScreenshotFailed;
                }
                // A frame that changed nothing on screen is not swapped in: the window keeps showing the last one.
                // Either way the window's events are polled: what they hold goes to the next frame.
                if (presenter.Drew) Raylib.EndDrawing();
                else RaylibInput.Poll();
                InputFeed.Sample(input, World.Current.Input, Raylib.GetScreenHeight(), feedPointer);
                // Once the first scene after the loader is up, the rest of the game's code is compiled in the
                // background, so the first wave, shot or panel does not stall on the compiler (started earlier, it
                // would compete with that scene's load).
                if (!warming && SceneManager.GetActiveScene().buildIndex != Castrovar.Game.Menu_Manager.LoaderSceneIndex)
                {
                    warming = true;
                    _ = CodeWarmup.Start(Castrovar.Game.GameBoot.CastleCodeFirst, typeof(Castrovar.Game.GameBoot).Assembly, typeof(World).Assembly);
                }
                // The start-up's figure, read by the start benchmark: the castle's first frame starts its scene (its
                // level is created then), from the second on it is whole, with the level and its controls (a plain
                // start steps both unpainted: the first painted frame is the third); the figure is taken at the end of
                // the last slow frame from there, once the frames after it stay quick, so the castle does not freeze
                // after it.
                if (castleUp && castleFrames < 2) ++castleFrames;
                if (!startedUp && castleFrames >= 2)
                {
                    double work = (System.Diagnostics.Stopwatch.GetTimestamp() - frameStarted) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                    if (settle.Frame(work, (DateTime.Now - launched).TotalSeconds, pacer.Frames) || (last && settle.Close()))
                    {
                        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "home castle painted {0:0.000} s after launch", settle.PaintedAt));
                        startedUp = true;
                        pacer.EndStartUp(settle.StartUpFrames);
                    }
                }
                // The closing line gives the start-up's frames apart: up to the home castle's last slow start frame, or
                // to the first frame of another scene that came first (a battle asked for on the command line). The
                // scene is read after the step: the frame the loader hands over in ends with the castle's scene up (a
                // scripted start paints the loader's frames), and the castle's first frames are still the start-up's.
                var sceneNow = SceneManager.GetActiveScene();
                if (!startedUp && castleFrames < 2 && !castleUp && sceneNow.name != Castrovar.Game.Menu_Manager.HomeCastleScene
                    && sceneNow.buildIndex != Castrovar.Game.Menu_Manager.LoaderSceneIndex)
                {
                    startedUp = true;
                    pacer.EndStartUp();
                }
                if (last) break;
                // the wait polls the window every millisecond, so a tap shorter than a frame is still seen
                pacer.EndFrame(pollWhileWaiting);
            }
            if (options.Frames is not null && pacer.Frames > 0) // a measured run reports itself
            {
                Console.WriteLine(pacer.Summary());
                Console.WriteLine($"frames drawn {presenter.DrawnFrames}, kept as they were {presenter.KeptFrames}");
            }
            if (exit == 0 && !shotTaken && options.Screenshot is { } closingShot)
            {
                // The window was closed: draw the current state once more to save it.
                Raylib.BeginDrawing();
                forceDraw = true;
                render();
                if (!SaveScreenshot(closingShot)) exit = Program.ExitScreenshotFailed;
                Raylib.EndDrawing();
            }
            World.Current.Quit();
        }
        Audio.RaylibAudio.Shutdown();
        Raylib.CloseWindow();
        return exit;
    }

    private static bool ArtFault(Exception ex) => ex is IOException or UnauthorizedAccessException or FormatException
        or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException;

    private static Atlas Placeholders(Exception ex)
    {
        Log.Error($"art catalogue {SpriteCatalog.DefaultPath} could not be used: {ex.Message}; every sprite shows as a placeholder");
        return Atlas.Build(SpriteCatalog.Empty());
    }

    /// <summary>
    /// The window size for a request on a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/>
    /// pixels: the request, each side capped at the screen's (a screen of unknown size keeps the default size), and
    /// what to tell the player when it was capped.
    /// </summary>
    public static (int Width, int Height, string? Note) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth < MinWidth || screenHeight < MinHeight)
        {
            if (width <= DefaultWidth && height <= DefaultHeight) return (width, height, null);
            int dw = Math.Min(width, DefaultWidth), dh = Math.Min(height, DefaultHeight);
            return (dw, dh, $"is larger than the default and the screen's size is unknown; the window opens at {dw}x{dh}");
        }
        if (width <= screenWidth && height <= screenHeight) return (width, height, null);
        int fw = Math.Min(width, screenWidth), fh = Math.Min(height, screenHeight);
        return (fw, fh, $"does not fit the screen ({screenWidth}x{screenHeight}); the window opens at {fw}x{fh}");
    }

    /// <summary>
    /// Once, before the first frame: what the atlas's painting left behind (tens of megabytes of large buffers: the
    /// painters' scratch, the packed pixels) is compacted away and given back to the system rather than held for the
    /// whole run; done later it would be a frame that freezes the castle. An atlas that was read, not painted, leaves
    /// only the file's bytes and its pixels, which the collector frees as its large objects come due: no collection
    /// is made for them here (one in the background stopped the boot's thread for 5-50 ms and this one as long).
    /// </summary>
    private static void ReleaseStartUpMemory(bool painted)
    {
        if (!painted) return;
        long before = System.Diagnostics.Stopwatch.GetTimestamp();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "start-up memory released in {0:0.0} ms",
            (System.Diagnostics.Stopwatch.GetTimestamp() - before) * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
    }

    /// <summary>Longest the loader's frames run ahead of the window (one that waits for the player is left to it).</summary>
    private const double StepAheadSeconds = 2.0;

    /// <summary>
    /// The rate of the loader's unpainted frames: nothing waits for the display there, so a frame that had little to
    /// do (one that only waits for the next step of the start-up) is followed at once rather than after a 60th of a
    /// second, and a loader that waits on the clock still sleeps between its frames.
    /// </summary>
    private const int LoaderFramesPerSecond = 250;

    /// <summary>
    /// Home-castle frames the boot steps unpainted: the first starts the scene and creates its level, the second
    /// starts what the level made and moves the castle out of the young generation (its collection's pause), so the
    /// first painted frame, and the quick ones the player sees after it, carry neither.
    /// </summary>
    public const int UnpaintedCastleFrames = 2;

    /// <summary>
    /// Steps the booted world at <see cref="LoaderFramesPerSecond"/>, unpainted, until it stepped
    /// <see cref="UnpaintedCastleFrames"/> frames begun with the home castle's scene up, or for
    /// <see cref="StepAheadSeconds"/> of real time at most. Answers how many home-castle frames it stepped.
    /// </summary>
    private static int StepToHomeCastle()
    {
        var pacer = new FramePacer(new SystemFrameClock(), LoaderFramesPerSecond);
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(StepAheadSeconds * System.Diagnostics.Stopwatch.Frequency);
        int castleFrames = 0;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until && !Castrovar.Game.GameBoot.StopRequested)
        {
            float dt = pacer.BeginFrame();
            bool castle = SceneManager.GetActiveScene().name == Castrovar.Game.Menu_Manager.HomeCastleScene;
            Castrovar.Game.GameBoot.CommittingOnce(() => World.Current.Step(dt));
            if (castle && ++castleFrames >= UnpaintedCastleFrames) break;
            pacer.EndFrame();
        }
        return castleFrames;
    }

    /// <summary>
    /// Boots the game on a data folder whose services began to open (<paramref name="services"/>); 0, or the exit code
    /// of a start that failed (said on the error output).
    /// </summary>
    private static int Boot(string dataDir, Task services, Action beforeReads)
    {
        try
        {
            if (Castrovar.Game.GameBoot.Start(dataDir, beforeReads, services)) return 0;
        }
        catch (Castrovar.Game.SaveUnavailableException ex)
        {
            Console.Error.WriteLine("castrovar: " + ex.Message);
            return Program.ExitStartFailed;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "GameBoot.Start");
        }
        Console.Error.WriteLine("castrovar: the game could not start (see the errors above)");
        return Program.ExitStartFailed;
    }

    public const float CursorSize = 32f;
    private static bool s_cursorHidden;

    /// <summary>
    /// A cursor image the game set (<see cref="Cursor.SetCursor"/>) is drawn at the pointer, its hot spot on it, with
    /// the system cursor hidden; without one the system cursor shows again.
    /// </summary>
    private static void PaintCursor(IDrawList draw, int screenHeight)
    {
        var input = World.Current.Input;
        bool custom = input.CursorSprite is not null;
        if (custom != s_cursorHidden)
        {
            s_cursorHidden = custom;
            if (custom) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
        if (input.CursorSprite is not { } sprite) return;
        var at = new Vector2(input.MousePosition.X, screenHeight - input.MousePosition.Y) - input.CursorHotspot;
        draw.Sprite(sprite, new RectF(at.X, at.Y, CursorSize, CursorSize), 0f, Castrovar.Engine.Color.white);
    }

    /// <summary>Writes one stored value of a script into the game's save store.</summary>
    private static void StoreValue(string key, object value)
    {
        switch (value)
        {
            case int i: Castrovar.Game.SaveManager.SetInt(key, i); break;
            case string t: Castrovar.Game.SaveManager.SetString(key, t); break;
        }
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Console.Error.WriteLine($"castrovar: could not write the screenshot {full}");
            else Console.WriteLine($"screenshot saved to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"castrovar: could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }
}
