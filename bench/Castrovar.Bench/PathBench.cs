using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>Grid A*: searches per second and allocations per search, corner to corner.</summary>
public static class PathBench
{
    private const double MazeTargetMicros = 2000;

    public static void Run(string[] args)
    {
        // A home-castle-sized field: 32 x 18 cells with three lanes joined near the gate.
        var castle = MakeGrid(32, 18, (x, y) => !(y is 3 or 9 or 15 || x is 1 or 28));
        Measure("home castle 32x18 lanes", castle, new Vector2(0, 15), new Vector2(31, 9));
        Measure("100x100 open", MakeGrid(100, 100, (_, _) => false), new Vector2(0, 0), new Vector2(99, 99));
        var rnd = new System.Random(1234);
        var walls = MakeGrid(100, 100, (_, _) => rnd.NextDouble() < 0.5);
        walls[0, 0].IsWall = walls[99, 99].IsWall = false;
        double maze = Measure("100x100 50% random walls", walls, new Vector2(0, 0), new Vector2(99, 99));
        // The worst grid the solver meets in this bench: a search must leave the frame to the rest of the step even
        // when a few enemies plan in the same frame.
        Program.Target($"A* on the 100x100 grid with 50% random walls {maze / 1000.0:0.000} ms a search", maze <= MazeTargetMicros, $"at most {MazeTargetMicros / 1000.0:0.0} ms, an eighth of a frame");
        Field(300);
    }

    // 300 ground enemies walking lanes of real colliders to a gate, stepped at 60 Hz: grid, A*, ticks and searches.
    private static void Field(int count)
    {
        var field = EnemyField.Build(count, withStats: false);
        EnemyField.Measure($"{count} ground enemies on a 32x18 field, per 60 Hz step");
        World.Current.RunSeconds(40f);
        var enemies = EngineObject.FindObjectsOfType<EnemyController>();
        int atGate = enemies.Count(e => e._KnightToFight == field.Gate && e.GetDistanceToTarget() <= 0.2f);
        Console.WriteLine($"  after 51 s: {enemies.Count} enemies, {atGate} striking the gate (the others shoot from range or stand short of it)");
    }

    private static MyPathNode[,] MakeGrid(int w, int h, Func<int, int, bool> wall)
    {
        var g = new MyPathNode[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                g[x, y] = new MyPathNode { X = x, Y = y, IsWall = wall(x, y), IsProhibited = true };
        return g;
    }

    /// <summary>Times the search; answers the median microseconds a search.</summary>
    private static double Measure(string label, MyPathNode[,] grid, Vector2 from, Vector2 to)
    {
        var solver = new EnemyController.MySolver(grid);
        var path = new List<MyPathNode>(grid.Length);
        bool found = false;
        for (int i = 0; i < 200; i++) found = solver.Search(from, to, null, path);
        // Rounds of about 250 ms; the median round is the figure, the best one shows the machine's noise.
        var rounds = new List<double>();
        for (int r = 0; r < 7; r++)
        {
            int n = 0;
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 250 || n < 50)
            {
                solver.Search(from, to, null, path);
                n++;
            }
            rounds.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / n);
        }
        rounds.Sort();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) solver.Search(from, to, null, path);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double us = rounds[rounds.Count / 2];
        Console.WriteLine($"{label}: {(found ? path.Count + " cells" : "no path")}, {us:0.00} us/search (best {rounds[0]:0.00}), {1e6 / us:0} searches/s, {bytes / 1000.0:0.###} bytes/search allocated");
        if (!found) throw new InvalidOperationException($"{label}: no path was found, so the search measured is not the one named");
        return us;
    }
}
