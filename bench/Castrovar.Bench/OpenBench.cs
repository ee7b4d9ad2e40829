using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The first opening of each of the home castle's screens as a player meets it: the shipped game booted on a save
/// whose tutorial is done, the castle's frames paced at 60 a second of real time (the panels' templates are read in
/// the background from a second after the castle is copied), then a click on the screen's button at a given moment
/// after the castle shows, cold (nothing of the screen opened before). Reports the slowest frame's work among the
/// 60 after the click and the collections in them, and the same for a second opening. Target: no frame above 16 ms.
/// `-- open --at 1,60,90,600` chooses the moments (frames after the castle shows).
/// </summary>
public static class OpenBench
{
    private const double TargetMs = 16;

    /// <summary>The castle's buttons, in window pixels from the top left of a 1280x720 window.</summary>
    private static readonly (string Name, int X, int Y)[] s_buttons =
    {
        ("deck", 640, 596), ("missions", 835, 596), ("units", 248, 596), ("towers", 444, 596),
        ("castle", 248, 663), ("shop", 640, 663), ("options", 835, 663),
    };

    public static void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        int[] moments = Arg(args, "--at")?.Split(',').Select(int.Parse).ToArray() ?? new[] { 1, 60, 90, 600 };
        var root = Path.Combine(Path.GetTempPath(), "castrovar-openbench-" + Guid.NewGuid().ToString("N"));
        bool missed = false;
        try
        {
            foreach (var (name, x, y) in s_buttons)
            foreach (int at in moments)
            {
                var dir = Path.Combine(root, name + at);
                var world = Boot(dir);
                Pace(world, at);
                var first = Click(world, x, y);
                Click(world, 1240, 40); // a close button's corner, then Escape: the screen is shut either way
                world.Input.SetKey(KeyCode.Escape, true);
                world.Step(1f / 60f);
                world.Input.SetKey(KeyCode.Escape, false);
                Pace(world, 30);
                var again = Click(world, x, y);
                bool over = first.Max > TargetMs;
                missed |= over;
                Console.WriteLine($"{name,-9} at frame {at,4}: first opening worst frame {first.Max,6:0.0} ms ({first.Gcs} collections)"
                                  + $", again {again.Max,5:0.0} ms{(over ? "  MISSED the 16 ms target" : "")}");
                world.Quit();
                Prefs.Use(new MemoryPrefsStore());
            }
        }
        finally
        {
            Prefs.Use(new MemoryPrefsStore());
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        Console.WriteLine(missed ? "open: target missed" : "open: every first opening within 16 ms a frame");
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
        return world;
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

    /// <summary>A click at a window point, then the 60 frames after it: the slowest frame's work and the collections.</summary>
    private static (double Max, int Gcs) Click(World world, int x, int y)
    {
        world.Input.MousePosition = new Vector2(x, 720 - y);
        double max = 0;
        int gcs = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int f = 0; f < 60; f++)
        {
            if (f == 0) world.Input.SetButton(0, true);
            if (f == 1) world.Input.SetButton(0, false);
            sw.Restart();
            world.Step(1f / 60f);
            max = Math.Max(max, sw.Elapsed.TotalMilliseconds);
            double due = 1000.0 / 60.0 - sw.Elapsed.TotalMilliseconds;
            if (due > 1) Thread.Sleep((int)due);
        }
        return (max, GC.CollectionCount(0) - gcs);
    }
}
