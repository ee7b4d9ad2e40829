using System.Diagnostics;
using System.Globalization;
using Castrovar.Desktop;
using Raylib_cs;

namespace Castrovar.Bench;

/// <summary>
/// What the game's process costs the machine on screens where nothing is happening, against a raw Raylib program
/// (needs a display, e.g. under xvfb-run): the desktop program is started on a save past the tutorial and brought to
/// a screen (the idle home castle, the castle's upgrade panel open, the world map, then a home battle under way);
/// once the screen is shown a screenshot is taken, then the process's CPU time (every thread, the software
/// rasteriser's too) is read over <see cref="SampleSeconds"/> s. The raw program, run by this bench in a process of its
/// own, opens the same window and draws the idle castle's screenshot as one texture at the same 60 frames a second.
/// Each screen is checked before it counts: its screenshot must differ from the idle castle's where it should (a
/// panel over it, another scene), and the tutorial must have stayed done. Targets: the idle screens at most 1.2 times
/// the raw program's CPU, the battle at most 2 times. It measures the game as scripts/play.sh ships it (out/game)
/// when that is there, or with "--own-build" the desktop build beside the bench's.
/// </summary>
public static class IdleBench
{
    private const double SampleSeconds = 4;
    private const string RawChild = "--raw-texture-child";

    private sealed record Screen(string Name, string Events, double Target, double MinDiffer);

    private static readonly Screen[] s_screens =
    {
        new("idle home castle", "", 1.2, 0),
        new("castle upgrade panel open", """{"frame": 60, "do": "click", "x": 248, "y": 664}""", 1.2, 0.05),
        new("world map", """{"frame": 60, "do": "click", "x": 444, "y": 664}""", 1.2, 0.3),
        new("home battle under way (level 40)", """{"frame": 60, "do": "click", "x": 1130, "y": 654}""", 2.0, 0.02),
    };

    public static void Run(string[] args)
    {
        int at = Array.IndexOf(args, RawChild);
        if (at >= 0) { RawTexture(args[at + 1], double.Parse(args[at + 2], CultureInfo.InvariantCulture)); return; }
        if (!Castrovar.Desktop.Program.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("IdleBench skipped: no display (run it under xvfb-run -a -s '-screen 0 1280x720x24')");
            return;
        }
        var program = WindowBench.FindDesktop(args.Contains("--own-build"))
                      ?? throw new InvalidOperationException("Castrovar.Desktop.dll not found beside the bench's build");
        Console.WriteLine($"measuring {program}");
        var outDir = Path.GetFullPath(Path.Combine("out", "bench"));
        Directory.CreateDirectory(outDir);
        var root = Path.Combine(Path.GetTempPath(), "castrovar-idlebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var results = new List<(Screen Screen, double Cpu)>();
            string? homeShot = null;
            foreach (var screen in s_screens)
            {
                var dir = Path.Combine(root, results.Count.ToString(CultureInfo.InvariantCulture));
                var shot = Path.Combine(outDir, "idle-" + results.Count + ".png");
                File.Delete(shot);
                var script = Path.Combine(root, results.Count + ".json");
                Directory.CreateDirectory(root);
                string events = (screen.Events.Length > 0 ? screen.Events + ", " : "") + $"{{\"frame\": 240, \"screenshot\": {System.Text.Json.JsonSerializer.Serialize(shot)}}}";
                File.WriteAllText(script, $"{{\"save\": {{\"Tutorials\": \"0\", \"InfiniteLevel\": 40}}, \"events\": [{events}]}}");
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { program, "--data-dir", dir, "--frames", "1200", "--script", script }) psi.ArgumentList.Add(a);
                double cpu = Sample(psi, shot);
                Check(screen, dir, shot, homeShot);
                homeShot ??= shot;
                results.Add((screen, cpu));
                Console.WriteLine($"{screen.Name}: {cpu:0} % of a core over {SampleSeconds:0} s (screenshot {shot})");
            }
            var rawPsi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (!Path.GetFileNameWithoutExtension(rawPsi.FileName).Equals("Castrovar.Bench", StringComparison.OrdinalIgnoreCase))
                rawPsi.ArgumentList.Add(typeof(IdleBench).Assembly.Location);
            foreach (var a in new[] { "idle", RawChild, homeShot!, "20" }) rawPsi.ArgumentList.Add(a);
            double raw = Sample(rawPsi, null);
            Console.WriteLine($"raw Raylib-cs program drawing the idle castle's screenshot as one texture, 60 fps: {raw:0} % of a core");
            foreach (var (screen, cpu) in results)
                Program.Target($"{screen.Name} {cpu:0} % = {cpu / raw:0.00} x the raw program's {raw:0} %", cpu <= screen.Target * raw, $"at most {screen.Target:0.0} x");
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Starts the process; once <paramref name="shot"/> exists (or after 3 s without one) reads its CPU time over the
    /// sample; then stops it. Answers the CPU used as a percentage of one core.
    /// </summary>
    private static double Sample(ProcessStartInfo psi, string? shot)
    {
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var wait = Stopwatch.StartNew();
        while (shot is not null ? !File.Exists(shot) : wait.Elapsed.TotalSeconds < 3)
        {
            if (p.HasExited || wait.Elapsed.TotalSeconds > 60) throw new InvalidOperationException($"{psi.ArgumentList.FirstOrDefault()} ended or stalled before its screen was shown");
            Thread.Sleep(50);
        }
        Thread.Sleep(500); // the screenshot's own frame is not the idle screen's
        double t0 = CpuSeconds(p.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(SampleSeconds));
        double used = CpuSeconds(p.Id) - t0;
        double wall = clock.Elapsed.TotalSeconds;
        if (p.HasExited) throw new InvalidOperationException("the program ended during the sample");
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return 100.0 * used / wall;
    }

    /// <summary>User and system CPU seconds of the process, all its threads, from the system's process table.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // after the name: state is field 3, utime field 14 and stime field 15 (1-based over the whole line)
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0; // the kernel's USER_HZ
    }

    /// <summary>Each screen must be what it names: the tutorial done, and its picture not the idle castle's where it should differ.</summary>
    private static void Check(Screen screen, string dataDir, string shot, string? homeShot)
    {
        Castrovar.Game.Prefs.Open(dataDir);
        string tutorial;
        try { tutorial = Castrovar.Game.SaveManager.GetString("Tutorials", ""); }
        finally { Castrovar.Game.Prefs.Use(new Castrovar.Game.MemoryPrefsStore()); }
        if (tutorial != "0") throw new InvalidOperationException($"{screen.Name}: the tutorial came back (\"{tutorial}\"): the screen measured is not the one named");
        if (!File.Exists(shot)) throw new InvalidOperationException($"{screen.Name}: no screenshot");
        if (homeShot is null || screen.MinDiffer <= 0) return;
        double differ = DifferingShare(shot, homeShot);
        if (differ < screen.MinDiffer)
            throw new InvalidOperationException($"{screen.Name}: its screenshot differs from the idle castle's in {differ:P1} of the pixels (at least {screen.MinDiffer:P0} expected): the screen measured is not the one named");
        Console.WriteLine($"  {screen.Name}: {differ:P0} of the picture differs from the idle castle's");
    }

    private static double DifferingShare(string a, string b)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height) return 1;
            int differ = 0, n = 0;
            unsafe
            {
                var ca = Raylib.LoadImageColors(ia);
                var cb = Raylib.LoadImageColors(ib);
                for (int y = 0; y < ia.Height; y += 2)
                    for (int x = 0; x < ia.Width; x += 2, n++)
                    {
                        var p = ca[y * ia.Width + x];
                        var q = cb[y * ia.Width + x];
                        if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 48) differ++;
                    }
                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
            }
            return differ / (double)n;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    /// <summary>The raw program: the screenshot as one texture, drawn every frame at 60 frames a second for the given seconds, paced as the game paces itself.</summary>
    private static void RawTexture(string png, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopApp.DefaultWidth, DesktopApp.DefaultHeight, "raw texture");
        Raylib.SetTargetFPS(0);
        var texture = Raylib.LoadTexture(png);
        var pacer = new FramePacer(new SystemFrameClock(), 60);
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            pacer.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
            pacer.EndFrame();
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
    }
}
