using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The scene switches a player makes, headless, in a process of its own (nothing compiled before the boot, the code
/// warm-up started at the castle's first frame as the desktop starts it): the shipped game booted on a save whose
/// tutorial is done and whose level map has five levels passed, the first home-castle frames after the start, then
/// home → world map → city map of world 1 → level map → conquest of city 1-6 → home, each through the operation its
/// button calls, with the frames paced at 60 a second of real time. For each: the slowest frame's work from the
/// operation to a second after the new scene's first frame, at which frame it came, and the collections. Each switch
/// is checked to reach the scene it names; one that does not counts as missed.
/// Target: no frame above 33 ms (the start's frames counted from the castle's second, its first painted whole).
/// `-- switch --warm` runs the tour twice in the process and reports the second (code compiled, scenes read once);
/// `-- switch --detail` prints under each row the frames that collected: the generation, the pause, what was copied.
/// </summary>
public static class SwitchBench
{
    private const double TargetMs = 33;
    private const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        if (args.Contains("--tour"))
        {
            Tour(args.Contains("--warm"));
            return;
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(SwitchBench).Assembly.Location);
        foreach (var a in new[] { "switch", "--tour" }) psi.ArgumentList.Add(a);
        if (args.Contains("--warm")) psi.ArgumentList.Add("--warm");
        bool detail = args.Contains("--detail");
        using var child = Process.Start(psi)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        double worst = 0;
        bool missed = false;
        int rows = 0;
        foreach (var line in output.Split('\n'))
        {
            if (detail && line.StartsWith("    ", StringComparison.Ordinal)) Console.WriteLine(line);
            if (!line.StartsWith("row ", StringComparison.Ordinal)) continue;
            rows++;
            var f = line.Split(' ', 3);
            double max = double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
            bool over = max < 0 || max > TargetMs;
            missed |= over;
            worst = Math.Max(worst, max);
            Console.WriteLine("  " + f[2] + (over ? "  MISSED" : ""));
        }
        if (rows == 0) { missed = true; Console.WriteLine($"  the tour gave no result (exit {child.ExitCode})\n{output}"); }
        Program.Target($"the worst frame of a scene switch or of the start after its first painted frame {worst:0.0} ms{(missed && worst <= TargetMs ? ", a switch not checked" : "")}",
            !missed, "every switch reaching its scene, no frame above 33 ms");
    }

    /// <summary>The whole tour in this process; prints "row MAX text" per switch (MAX -1 when one did not arrive).</summary>
    private static void Tour(bool warm)
    {
        Log.ConsoleEnabled = false;
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-switchbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var world = World.Reset(7);
            Screen.width = 1280;
            Screen.height = 720;
            GameBoot.Start(dir);
            SaveManager.SetString("Tutorials", "0");
            foreach (var (key, value) in new[] { ("LevelOpen", 1), ("Lock", 6), ("Star1", 3), ("Star2", 2), ("Star3", 1), ("Star5", 3) })
                SaveManager.SetInt(key, value);
            for (int i = 0; i < 7200 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) world.Step(Dt);
            // as the desktop does once the first scene after the loader is up
            _ = CodeWarmup.Start(GameBoot.CastleCodeFirst, typeof(GameBoot).Assembly, typeof(World).Assembly);
            // the castle's first frame starts its scene and the second starts what it made and settles the heap;
            // the desktop steps both unpainted, so its first painted frame is the third: 4 s from there are measured
            int unpainted = Castrovar.Desktop.DesktopApp.UnpaintedCastleFrames;
            var start = Frames(world, 240 + unpainted - 1, skip: unpainted);
            Row("start", "home castle, its first 4 s after the first painted frame", start, true);
            for (int round = warm ? 0 : 1; round < 2; round++)
            {
                bool report = round == 1;
                Hub().SelectWorlds();
                Row("world", "home → world map", Arrive(world, s => s.buildIndex == Menu_Manager.WorldMapIndex), report);
                Hub().SelectLV("1");
                Row("city", "world map → city map of world 1", Arrive(world, s => s.buildIndex == Menu_Manager.CityMapIndex), report);
                Hub().Menu();
                Row("levels", "city map → level map", Arrive(world, s => s.name == Menu_Manager.MenuSceneName), report);
                var flag = EngineObject.FindObjectsOfType<Level>().FirstOrDefault(l => l.indexLV == 6);
                flag?.Tap();
                Frames(world, 30);
                var info = Show_Info_Map._instace;
                if (info is null || info.shown != flag || flag is null)
                {
                    Console.WriteLine("row -1 level map → conquest: flag 6's info panel did not open (not measured)");
                    break;
                }
                info.Battle();
                Row("conquest", "level map → conquest of city 1-6", Arrive(world, s => s.buildIndex == Menu_Manager.ConquestIndex), report);
                Hub().SelectGame(false);
                Row("home", "conquest → home castle", Arrive(world, s => s.name == Menu_Manager.HomeCastleScene), report);
                Frames(world, 60);
            }
            world.Quit();
        }
        finally
        {
            Prefs.Use(new MemoryPrefsStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Menu_Manager Hub() =>
        EngineObject.FindObjectOfType<Menu_Manager>() ?? throw new InvalidOperationException("no menu hub in " + SceneManager.GetActiveScene().name);

    private readonly record struct Measure(double Max, int AtFrame, int Frames, int Gcs, bool Arrived, List<string> Collections);

    private static void Row(string name, string label, Measure m, bool report)
    {
        if (!report) return;
        Console.WriteLine(m.Arrived
            ? FormattableString.Invariant($"row {m.Max:0.0} {label}: worst frame {m.Max,6:0.0} ms (frame {m.AtFrame} of {m.Frames}), {m.Gcs} collections")
            : $"row -1 {label}: the scene was not reached in {m.Frames} frames (not measured)");
        foreach (var c in m.Collections) Console.WriteLine("    " + c);
    }

    /// <summary>The collections that ended since <paramref name="index"/> (the last one seen), for the frame just stepped.</summary>
    private static void Collected(List<string> into, ref long index, int frame, double ms)
    {
        var last = GC.GetGCMemoryInfo(GCKind.Any);
        if (last.Index == index) return;
        foreach (var kind in new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background })
        {
            var i = GC.GetGCMemoryInfo(kind);
            if (i.Index <= index) continue;
            double pause = 0;
            foreach (var d in i.PauseDurations) pause += d.TotalMilliseconds;
            into.Add(FormattableString.Invariant(
                $"frame {frame} ({ms:0.0} ms): {(kind == GCKind.Background ? "background " : kind == GCKind.FullBlocking ? "blocking " : "")}gen{i.Generation} collection, pauses {pause:0.0} ms, {i.PromotedBytes / 1e6:0.0} MB kept, gen1 {i.GenerationInfo[1].SizeAfterBytes / 1e6:0.0} MB gen2 {i.GenerationInfo[2].SizeAfterBytes / 1e6:0.0} MB after"));
        }
        index = last.Index;
    }

    /// <summary>Frames from the switch's operation (already called) to a second after the first frame of the scene <paramref name="arrived"/> names.</summary>
    private static Measure Arrive(World world, Func<Scene, bool> arrived)
    {
        double max = 0;
        int at = 0, f = 0, after = -1, gcs = GC.CollectionCount(0);
        var collections = new List<string>();
        long index = GC.GetGCMemoryInfo(GCKind.Any).Index;
        var sw = new Stopwatch();
        for (; f < 600 && after < 60; f++)
        {
            sw.Restart();
            world.Step(Dt);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (ms > max) { max = ms; at = f + 1; }
            Collected(collections, ref index, f + 1, ms);
            if (after >= 0 || arrived(SceneManager.GetActiveScene())) after++;
            double due = 1000.0 / 60.0 - sw.Elapsed.TotalMilliseconds;
            if (due > 1) Thread.Sleep((int)due);
        }
        return new Measure(max, at, f, GC.CollectionCount(0) - gcs, after >= 0, collections);
    }

    /// <summary><paramref name="frames"/> frames paced at 60 a second; the slowest after the first <paramref name="skip"/>, and the collections after them.</summary>
    private static Measure Frames(World world, int frames, int skip = 0)
    {
        double max = 0;
        int at = 0, gcs = GC.CollectionCount(0);
        var collections = new List<string>();
        long index = GC.GetGCMemoryInfo(GCKind.Any).Index;
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            if (f == skip) gcs = GC.CollectionCount(0); // the collections of the measured frames
            sw.Restart();
            world.Step(Dt);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (f >= skip && ms > max) { max = ms; at = f + 1; }
            Collected(collections, ref index, f + 1, ms);
            double due = 1000.0 / 60.0 - sw.Elapsed.TotalMilliseconds;
            if (due > 1) Thread.Sleep((int)due);
        }
        return new Measure(max, at, frames, GC.CollectionCount(0) - gcs, true, collections);
    }
}
