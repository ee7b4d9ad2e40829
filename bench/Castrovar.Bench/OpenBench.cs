using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The first opening of each of the home castle's screens as a player meets it: the shipped game booted on a save
/// whose tutorial is done, the castle's frames paced at 60 a second of real time, then a click on the screen's
/// button in the castle's row (or, for the screens opened from inside others or from the castle's field, the hub
/// operation their button calls, inside the frame as a tap there is handled) at a given moment after the castle shows, cold (nothing of the screen opened
/// before). Reports the slowest frame's work among the 60 after the click and the collections in them, then closes
/// the screen with Escape and opens it a second time. Each opening is checked: the screen's panel is shown after it,
/// and hidden again after the close; a run that cannot tell says so and counts as missed.
/// Each case runs in a process of its own (nothing compiled or read by another case), with the code warm-up started
/// at the castle's first frame as the desktop starts it; a tap before the castle's row shows lands at its first shown
/// frame (printed). Target: no frame above 16 ms; a missed one prints "TARGET MISSED" and sets a non-zero exit code.
/// `-- open --at 1,60,90,600` chooses the moments (frames after the castle shows), `--only deck,units` the screens,
/// `--prebuild` builds the screen's deferred panel just before the tap (to tell its copy from its wake), `--detail`
/// prints each first-opening frame above 4 ms with its collections, their pause, what it allocated and the methods
/// compiled on the game's thread in it, and `--no-tap`
/// steps the same frames without the tap (to tell the opening's own work from what the start-up leaves to them);
/// with `--detail` it also prints when the code warm-up ends. OPENBENCH_MARK=1 in the environment pauses 40 ms before
/// each measured frame (the first 8, all 60 with `--detail`), so that a sampling profiler's trace of a case shows the
/// frames apart (the pauses move the clock's events to other frames).
/// </summary>
public static class OpenBench
{
    private const double TargetMs = 16;

    /// <summary>Each screen: the castle row's button that opens it (or the hub operation) and the hub's field holding its panel.</summary>
    private static readonly (string Name, string? Button, string? Op, string Panel)[] s_screens =
    {
        ("deck", "Deck", null, "panelSpecialUnits"), ("missions", "Missions", null, "missionsPanel"),
        ("units", "Units", null, "upgradepanelSpecialUnits"), ("towers", "Towers", null, "upgradepanelTowers"),
        ("castle", "Castle", null, "upgradepanelGate"), ("shop", "Shop", null, "coinShopPanel"),
        ("options", "Options", null, "panelOption"),
        ("salesman", null, nameof(Menu_Manager.OpenCardManager), "panelCardManager"),
        ("heroes", null, nameof(Menu_Manager.ShowShopHero), "HeroShopPanel"),
        ("album", null, nameof(Menu_Manager.ShowSpecialUnitsAlbum), "panelSpecialUnitsAlbum"),
    };

    private static bool s_detail;
    private static readonly bool s_mark = Environment.GetEnvironmentVariable("OPENBENCH_MARK") == "1";

    public static void Run(string[] args)
    {
        s_detail = args.Contains("--detail");
        if (Arg(args, "--case") is { } one)
        {
            var parts = one.Split(':');
            Case(parts[0], int.Parse(parts[1]), args.Contains("--prebuild"));
            return;
        }
        int[] moments = Arg(args, "--at")?.Split(',').Select(int.Parse).ToArray() ?? new[] { 1, 60, 90, 600 };
        var only = Arg(args, "--only")?.Split(',').ToHashSet();
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        bool missed = false;
        double worst = 0;
        foreach (var (name, _, _, _) in s_screens)
        {
            if (only is not null && !only.Contains(name)) continue;
            foreach (int at in moments)
            {
                // Each case in a process of its own: nothing compiled, read or copied by another case.
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(typeof(OpenBench).Assembly.Location);
                foreach (var a in new[] { "open", "--case", $"{name}:{at}" }) psi.ArgumentList.Add(a);
                foreach (var flag in new[] { "--prebuild", "--detail", "--no-tap" })
                    if (args.Contains(flag)) psi.ArgumentList.Add(flag);
                using var child = Process.Start(psi)!;
                string output = child.StandardOutput.ReadToEnd();
                child.WaitForExit();
                var result = output.Split('\n').LastOrDefault(l => l.StartsWith("case ", StringComparison.Ordinal));
                if (result is null)
                {
                    missed = true;
                    Console.WriteLine($"{name,-9} at frame {at,4}: the case gave no result (exit {child.ExitCode})  MISSED\n{output}");
                    continue;
                }
                Console.Write(output.Replace(result + "\n", "").Replace("== OpenBench\n", ""));
                var fields = result.Split(' ');
                double max = double.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
                string line = string.Join(' ', fields.Skip(2));
                bool over = max < 0 || max > TargetMs;
                missed |= over;
                worst = Math.Max(worst, max);
                Console.WriteLine($"{name,-9} at frame {at,4}: {line}{(over ? "  MISSED" + (max < 0 ? "" : " the 16 ms target") : "")}");
            }
        }
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Program.Target($"the worst frame of a first opening {worst:0.0} ms{(missed && worst <= TargetMs ? ", a screen not checked" : "")}",
            !missed, "every screen checked, no frame above 16 ms");
    }

    /// <summary>One screen opened at one moment; prints "case MAX text" (MAX -1 when it could not be measured).</summary>
    private static void Case(string name, int at, bool prebuild)
    {
        Log.ConsoleEnabled = false;
        s_detail = Environment.GetCommandLineArgs().Contains("--detail");
        var (_, button, op, field) = s_screens.First(s => s.Name == name);
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-openbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = Boot(dir);
            Pace(world, at);
            var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
            // a tap at a moment before the row shows lands at the row's first shown frame
            int late = 0;
            for (; button is not null && late < 600 && ButtonCentre(hub, button) is null; late++) Pace(world, 1);
            var panel = (GameObject?)typeof(Menu_Manager).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(hub);
            string fault = "";
            if (panel is null) fault = "the hub has no " + field;
            else if (panel.activeSelf) fault = "shown before its opening";
            var press = button is null ? null : ButtonCentre(hub, button);
            if (button is not null && press is null) fault = $"no shown button {button} in the castle's row";
            (double Max, int Gcs) first = default, again = default;
            if (fault == "" && prebuild)
            {
                var t = Stopwatch.StartNew();
                panel!.BuildDeferred();
                Console.WriteLine($"  {name} built ahead in {t.Elapsed.TotalMilliseconds:0.0} ms");
            }
            if (fault == "" && Environment.GetCommandLineArgs().Contains("--no-tap"))
            {
                var idle = Open(world, hub, null, null);
                Console.WriteLine($"case {idle.Max:0.0} no tap: worst frame {idle.Max:0.0} ms ({idle.Gcs} collections)");
                world.Quit();
                return;
            }
            if (fault == "")
            {
                first = Open(world, hub, press, op);
                if (!panel!.activeSelf) fault = "did not open";
                else if (!Close(world, panel)) fault = "did not close with Escape";
                else
                {
                    Pace(world, 30);
                    press = button is null ? null : ButtonCentre(hub, button);
                    again = Open(world, hub, press, op);
                    if (!panel.activeSelf) fault = "did not open the second time";
                }
            }
            Console.WriteLine(fault != ""
                ? $"case -1 {fault} (not measured)"
                : string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"case {first.Max:0.0} {(late > 0 ? $"(tapped at frame {at + late}) " : "")}first opening worst frame {first.Max,6:0.0} ms ({first.Gcs} collections), again {again.Max,5:0.0} ms ({again.Gcs})"));
            world.Quit();
        }
        finally
        {
            Prefs.Use(new MemoryPrefsStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static World Boot(string dir)
    {
        Directory.CreateDirectory(dir);
        var world = World.Reset(7);
        Screen.width = 1280;
        Screen.height = 720;
        SceneRunner.LoadSeconds = 0.1f;
        GameBoot.Start(dir);
        SaveManager.SetString("Tutorials", "0");
        for (int i = 0; i < 7200 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) world.Step(1f / 60f);
        world.Step(1f / 60f); // the castle's first frame starts its scene
        // as the desktop does once the first scene after the loader is up
        var warmStart = Stopwatch.StartNew();
        _ = CodeWarmup.Start(GameBoot.CastleCodeFirst, typeof(GameBoot).Assembly, typeof(World).Assembly).ContinueWith(t => { if (s_detail) Console.WriteLine($"  code warm-up done in {warmStart.Elapsed.TotalMilliseconds:0} ms ({t.Result} methods)"); });
        return world;
    }

    /// <summary>The screen point (bottom-left origin) of the centre of a shown button of the castle's row, or null.</summary>
    private static Vector2? ButtonCentre(Menu_Manager hub, string name)
    {
        var go = hub.LevelManager?.transform.Find(name)?.gameObject;
        if (go is null || !go.activeInHierarchy) return null;
        Canvas.ForceUpdateCanvases();
        return go.GetComponent<RectTransform>()!.screenRect.center;
    }

    /// <summary>Steps <paramref name="frames"/> frames at 60 a second of real time.</summary>
    private static void Pace(World world, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 1; f <= frames; f++)
        {
            world.Step(1f / 60f);
            double due = f * 1000.0 / 60.0 - sw.Elapsed.TotalMilliseconds;
            if (due > 1) Thread.Sleep((int)due);
        }
    }

    /// <summary>
    /// A click at <paramref name="press"/> (or, without one, the hub operation called in the first frame), then the 60
    /// frames after it: the slowest frame's work and the collections.
    /// </summary>
    private static (double Max, int Gcs) Open(World world, Menu_Manager hub, Vector2? press, string? op)
    {
        if (press is { } p) world.Input.MousePosition = p;
        double max = 0;
        int gcs = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int f = 0; f < 60; f++)
        {
            if (f == 0 && press is not null) world.Input.SetButton(0, true);
            if (f == 1 && press is not null) world.Input.SetButton(0, false);
            if (s_mark && f < (s_detail ? 60 : 8)) Thread.Sleep(40);
            sw.Restart();
            long bytes = GC.GetTotalAllocatedBytes();
            var pause = GC.GetTotalPauseDuration();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            int pending = world.Ahead.Pending;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            // inside the frame, as the game handles a tap on the castle's field (the salesman's stall: in its Update)
            if (f == 0 && press is null && op is not null) hub.Invoke(op, 0f);
            world.Step(1f / 60f);
            double ms = sw.Elapsed.TotalMilliseconds;
            max = Math.Max(max, ms);
            if (s_detail && ms > 4)
                Console.WriteLine($"  frame +{f}: {ms:0.0} ms, gc {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} "
                                  + $"pause {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} ms, {(GC.GetTotalAllocatedBytes() - bytes) / 1e6:0.00} MB, ahead {pending}->{world.Ahead.Pending}, "
                                  + $"{System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled} methods compiled on the game's thread "
                                  + $"({(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds:0.0} ms)");
            double due = 1000.0 / 60.0 - sw.Elapsed.TotalMilliseconds;
            if (due > 1) Thread.Sleep((int)due);
        }
        return (max, GC.CollectionCount(0) - gcs);
    }

    /// <summary>Escape, then up to a second of frames for the screen to go: whether its panel is hidden.</summary>
    private static bool Close(World world, GameObject panel)
    {
        world.Input.SetKey(KeyCode.Escape, true);
        world.Step(1f / 60f);
        world.Input.SetKey(KeyCode.Escape, false);
        for (int f = 0; f < 60 && panel.activeSelf; f++) world.Step(1f / 60f);
        return !panel.activeSelf;
    }
}
