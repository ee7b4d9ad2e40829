using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The shipped maps, headless, after a boot to the home castle: world 1's city map (31 cities, 6 invasions, 6 attack
/// markers) and the world map from the load's start to the end of their first frame (warm: after a first load), and
/// every marker of a city map refreshing at once (as the city-upgrade panel's close does), over 0, 15 and 31 owned
/// cities. Targets: city map 200 ms, world map 100 ms, the refresh 2 ms.
/// </summary>
public static class MapBench
{
    private const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        SceneRunner.LoadSeconds = 0.1f;
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-mapbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = World.Reset();
            GameBoot.Start(dir);
            for (int i = 0; i < 7200 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) world.Step(Dt);
            for (int i = 0; i < 30; i++) world.Step(Dt);

            Program.AtMost("city map of world 1, load to first frame, mean", Program.Report("city map of world 1, load to first frame (target 200 ms)", Loads(world, Menu_Manager.CityMapIndex, 4, 30)).Mean, 200);
            Program.AtMost("world map, load to first frame, mean", Program.Report("world map, load to first frame (target 100 ms)", Loads(world, Menu_Manager.WorldMapIndex, 5, 30)).Mean, 100);

            foreach (int owned in new[] { 0, 15, 31 })
            {
                SaveManager.SetString("Worlds", "1|1-" + Math.Max(1, owned));
                SaveManager.SetString("Levels", string.Join(",", Enumerable.Range(1, 31).Select(c => $"1-{c}|{(c <= owned ? 2 : c == owned + 1 ? 1 : 0)}")));
                Loads(world, Menu_Manager.CityMapIndex, 4, 1);
                var root = EngineObject.FindObjectOfType<Castrovar.Game.LevelManager>()!;
                var times = new List<double>();
                for (int i = 0; i < 300; i++)
                {
                    var sw = Stopwatch.StartNew();
                    root.SetState();
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                Program.AtMost($"markers refreshed, {owned} cities owned, mean", Program.Report($"all {root.levels.Count} markers refreshed, {owned} cities owned (target 2 ms)", times.Skip(20).ToList()).Mean, 2);
            }
            world.Quit();
        }
        finally
        {
            Prefs.Use(new MemoryPrefsStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Milliseconds from the load of <paramref name="index"/> to the end of its first frame, <paramref name="runs"/> times after one warm-up.</summary>
    private static List<double> Loads(World world, int index, int type, int runs)
    {
        var times = new List<double>();
        for (int run = -1; run < runs; run++)
        {
            SpawnLevel.type = type;
            SpawnLevel.world = "1";
            var sw = Stopwatch.StartNew();
            SceneManager.LoadScene(index);
            for (int i = 0; i < 60 && SceneManager.GetActiveScene().buildIndex != index; i++) world.Step(Dt);
            world.Step(Dt); // the first frame: markers start
            sw.Stop();
            if (run >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
            for (int i = 0; i < 5; i++) world.Step(Dt);
        }
        return times;
    }
}
