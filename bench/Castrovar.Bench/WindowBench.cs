using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Castrovar.Bench;

/// <summary>
/// The desktop program itself, started as a player starts it (needs a display, e.g. under xvfb-run):
/// cold starts to the first painted home-castle frame, 10 on a fresh data folder and 10 on an existing one (median,
/// as the program measures it from its process start, and as seen from here from the launch), then a capped 60 fps
/// home battle of 40 s whose frame-time line (and the share of the time its main thread slept) is printed as is.
/// In the same run a raw Raylib-cs program (this bench's own program, in a process of its own) opens the same window
/// and draws one frame, 10 times; target: each median start at most twice the raw program's median.
/// It measures the game as scripts/play.sh ships it (out/game, compiled ahead of time) when that is there;
/// "--own-build" measures the desktop build beside the bench's instead; "--starts-only" leaves out the battle.
/// </summary>
public static class WindowBench
{
    private const int Starts = 10;

    /// <summary>The argument that makes this program the raw window's child process.</summary>
    public const string RawChild = "--raw-start-child";

    /// <summary>Cold start at most this many times the raw Raylib-cs program's start and first frame.</summary>
    private const double TargetRatio = 2.0;

    public static void Run(string[] args)
    {
        if (!Castrovar.Desktop.Program.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("WindowBench skipped: no display (run it under xvfb-run -a -s '-screen 0 1280x720x24')");
            return;
        }
        var program = FindDesktop(args.Contains("--own-build"));
        if (program is null) { Console.WriteLine("WindowBench skipped: Castrovar.Desktop.dll not found beside the bench's build"); return; }
        Console.WriteLine(program.Contains(ShippedDir, StringComparison.Ordinal)
            ? $"measuring {program} (as scripts/play.sh builds it, compiled ahead of time)"
            : Path.GetDirectoryName(program) == Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)
                ? $"measuring {program} (published beside the bench by scripts/bench.sh, compiled ahead of time)"
                : $"measuring {program} (compiled on the fly: run scripts/play.sh once to measure the game as it ships)");
        var root = Path.Combine(Path.GetTempPath(), "castrovar-windowbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var existing = Path.Combine(root, "existing");
            Launch(program, existing, "--frames", "90"); // makes the save and the stored atlas
            var raw = RawStarts();
            double rawMedian = Program.Median(raw);
            if (raw.Count > 0) Console.WriteLine($"first start, raw Raylib-cs window (coldest): {raw[0]:0.000} s");
            Console.WriteLine($"raw Raylib-cs program, window open and its first frame drawn, in a process of its own: median {rawMedian:0.000} s " +
                              $"(min {raw.DefaultIfEmpty().Min():0.000}, max {raw.DefaultIfEmpty().Max():0.000}) over {raw.Count}");
            if (raw.Count == 0) throw new InvalidOperationException("the raw Raylib-cs program did not draw its first frame");
            foreach (var (label, fresh) in new[] { ("fresh data folder", true), ("existing data folder", false) })
            {
                var inside = new List<double>();
                var outside = new List<double>();
                for (int i = 0; i < Starts; i++)
                {
                    var dir = fresh ? Path.Combine(root, "fresh" + i) : existing;
                    var (lines, seen) = Launch(program, dir, "--frames", "90", "--verbose");
                    var m = lines.Select(l => Regex.Match(l, @"home castle painted ([0-9.]+) s after launch")).FirstOrDefault(x => x.Success);
                    if (m is null || seen is null) { Console.WriteLine($"  start {i} on a {label}: the home castle was not painted"); continue; }
                    inside.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                    outside.Add(seen.Value);
                }
                // The first of the starts is the coldest (nothing of the program in the system's file cache yet when
                // nothing ran it before): the player's first start; the median is the warm figure.
                if (inside.Count > 0) Console.WriteLine($"first start, {label} (coldest): {inside[0]:0.000} s");
                Console.WriteLine($"cold start to the first painted home-castle frame, {label}: median {Program.Median(inside):0.000} s " +
                                  $"(from the launch {Program.Median(outside):0.000} s; min {inside.DefaultIfEmpty().Min():0.000}, max {inside.DefaultIfEmpty().Max():0.000}) over {inside.Count}");
                if (inside.Count < Starts) throw new InvalidOperationException($"{Starts - inside.Count} of the starts on a {label} did not paint the home castle");
                double median = Program.Median(inside);
                Program.Target($"cold start, {label}, {median:0.000} s = {median / rawMedian:0.00} x the raw program's {rawMedian:0.000} s",
                    median <= TargetRatio * rawMedian, $"at most {TargetRatio:0.0} x");
            }
            if (args.Contains("--starts-only")) return;
            var battle = Path.Combine(root, "battle");
            var script = Path.Combine(root, "battle.json");
            var shot = Path.GetFullPath(Path.Combine("out", "bench", "window-home-battle.png"));
            // A player past the tutorial (a fresh folder would show the tutorial's advisor over a darkened castle
            // instead), level 40 stored, then the start button clicked, as a player starts the wave; a screenshot
            // near the end shows what was measured.
            File.WriteAllText(script, "{\"save\": {\"Tutorials\": \"0\", \"InfiniteLevel\": 40, \"LevelOpen\": 0}, \"events\": ["
                                      + "{\"frame\": 60, \"do\": \"click\", \"x\": 1130, \"y\": 654}, "
                                      + $"{{\"frame\": 2300, \"screenshot\": {System.Text.Json.JsonSerializer.Serialize(shot)}}}]}}");
            var (battleLines, _) = Launch(program, battle, "--frames", "2400", "--script", script);
            CheckHomeBattle(battle, shot);
            Console.WriteLine("capped 60 fps home battle (level 40), 40 s: " + (battleLines.LastOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal) && l.Contains("frame time", StringComparison.Ordinal)) ?? "no frame-time line"));
            Console.WriteLine($"  its screenshot near the end: {shot}");
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The raw program's starts, in seconds from its process start to the end of its first frame, each in a process
    /// of its own launched as the game is (the bench's own program, with <see cref="RawChild"/>).
    /// </summary>
    private static List<double> RawStarts()
    {
        var times = new List<double>();
        for (int i = 0; i < Starts; i++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (!Path.GetFileNameWithoutExtension(psi.FileName).Equals("Castrovar.Bench", StringComparison.OrdinalIgnoreCase))
                psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
            psi.ArgumentList.Add(RawChild);
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = Regex.Match(output, @"raw first frame ([0-9.]+) s after launch");
            if (m.Success) times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            else Console.WriteLine($"  raw start {i}: no first frame (exit {p.ExitCode})");
        }
        return times;
    }

    /// <summary>
    /// The raw program: a Raylib-cs window of the game's size opened and one cleared frame drawn and shown, then
    /// closed; it prints the seconds from its process start to the end of that frame, taken as the game takes its own.
    /// Called first thing in the bench's Main, so nothing of the benchmarks runs before it.
    /// </summary>
    public static int RawStart()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Castrovar.Desktop.DesktopApp.DefaultWidth, Castrovar.Desktop.DesktopApp.DefaultHeight, "raw start");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGreen);
        Raylib.EndDrawing();
        double at = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "raw first frame {0:0.000} s after launch", at));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The run must have measured the home battle: the save says the level's wave was started (its count of opened
    /// levels went up) and the tutorial stayed done.
    /// </summary>
    private static void CheckHomeBattle(string dataDir, string shot)
    {
        Castrovar.Game.Prefs.Open(dataDir);
        try
        {
            int opened = Castrovar.Game.SaveManager.GetInt("LevelOpen", 0);
            string tutorial = Castrovar.Game.SaveManager.GetString("Tutorials", "");
            if (opened < 1 || tutorial != "0" || !File.Exists(shot))
                throw new InvalidOperationException($"the window run did not measure the home battle: waves started {opened}, tutorials \"{tutorial}\", screenshot {(File.Exists(shot) ? "taken" : "missing")}");
        }
        finally { Castrovar.Game.Prefs.Use(new Castrovar.Game.MemoryPrefsStore()); }
    }

    /// <summary>Where scripts/play.sh puts the game it runs, under the repository.</summary>
    private const string ShippedDir = "out/game";

    /// <summary>The game as scripts/play.sh builds it when it is there (unless <paramref name="ownBuild"/>), else the desktop build beside the bench's.</summary>
    internal static string? FindDesktop(bool ownBuild)
    {
        // scripts/bench.sh publishes the desktop beside the bench, compiled ahead of time as the shipped game is.
        var beside = Path.Combine(AppContext.BaseDirectory, "Castrovar.Desktop.dll");
        if (ownBuild && File.Exists(beside)) return beside;
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release"; // bin/<config>/<tfm>/
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var shipped = Path.Combine(d.FullName, ShippedDir, "Castrovar.Desktop.dll");
            if (!ownBuild && File.Exists(shipped) && Directory.Exists(Path.Combine(d.FullName, "src"))) return shipped;
            var path = Path.Combine(d.FullName, "src", "Castrovar.Desktop", "bin", config, "net10.0", "Castrovar.Desktop.dll");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Runs the program to its end; answers its output lines and the seconds from the launch to the home-castle line.</summary>
    private static (List<string> Lines, double? Seen) Launch(string program, string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        double? seen = null;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        void Take(string? line)
        {
            if (line is null) return;
            lock (lines)
            {
                if (seen is null && line.Contains("home castle painted", StringComparison.Ordinal)) seen = sw.Elapsed.TotalSeconds;
                lines.Add(line);
            }
        }
        p.ErrorDataReceived += (_, e) => Take(e.Data); // the log's lines
        p.OutputDataReceived += (_, e) => Take(e.Data);
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        p.WaitForExit();
        lock (lines) return (lines.ToList(), seen);
    }
}
