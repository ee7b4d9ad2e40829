using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The daily territory check over fully owned worlds of 31 cities each (every world exposed, every city a
/// candidate, each city's upgrade level read), on the encrypted SQLite store, for 1, 3 and 7 worlds; and the
/// invasion draw over them. Target: the check of 7 × 31 cities under 5 ms.
/// </summary>
public static class TerritoryBench
{
    public static void Run(string[] args)
    {
        Castrovar.Engine.Log.ConsoleEnabled = false;
        using var folder = BenchStore.Create();
        var dir = folder.Dir;
        World.Reset(5);
        Prefs.Open(dir);
        var hub = new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
        SaveManager.SetInt("LevelsMax", 31);
        SaveManager.SetInt("InvasionsMax", 3);
        SaveManager.SetInt("InvasionsCantMaps", 6);
        foreach (int worlds in new[] { 1, 3, 7 })
        {
            var owned = string.Join(",", Enumerable.Range(1, worlds).SelectMany(w => Enumerable.Range(1, 31).Select(c => w + "-" + c + "|2")));
            SaveManager.SetString("Worlds", string.Join(",", Enumerable.Range(1, 7).Select(w => w + "|" + (w <= worlds ? w + "-31" : "0"))));
            for (int w = 1; w <= worlds; w++)
                for (int c = 1; c <= 31; c++) SaveManager.SetInt("City" + w + "-" + c + "upgrade", c % 11);
            var check = new List<double>();
            var draw = new List<double>();
            for (int i = 0; i < 300; i++)
            {
                SaveManager.SetString("Levels", owned);
                SaveManager.SetString("Missions2", "");
                var sw = Stopwatch.StartNew();
                hub.CheckTerritories(1 + i % 7);
                if (i >= 50) check.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                hub.ResetInvasions();
                if (i >= 50) draw.Add(sw.Elapsed.TotalMilliseconds);
            }
            var checkFigures = Program.Report($"territory check, {worlds} x 31 cities (target 5 ms at 7)", check);
            if (worlds == 7) Program.AtMost("territory check, 7 x 31 cities, mean", checkFigures.Mean, 5);
            Program.Report($"invasion draw, {worlds} worlds", draw);
        }
    }
}
