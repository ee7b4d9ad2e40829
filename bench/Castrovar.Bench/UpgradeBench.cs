using System.Diagnostics;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The upgrade-completion poll over "UpgradablesObjects" as the shipped start-up writes it (47 units, 5 other
/// upgradables, 6 trees, 217 cities), with a dozen timers running and the rest idle, on the encrypted SQLite store.
/// Target: at most 1 ms a run.
/// </summary>
public static class UpgradeBench
{
    public static void Run(string[] args)
    {
        Castrovar.Engine.Log.ConsoleEnabled = false;
        using var folder = BenchStore.Create();
        var dir = folder.Dir;
        Prefs.Open(dir);
        var ids = new List<string>();
        for (int i = 0; i < 47; i++) ids.Add("Unit" + i);
        ids.AddRange(new[] { "Gate", "Barraks", "Archers", "Catapult", "Bank" });
        for (int i = 1; i <= 6; i++) ids.Add("Tree" + i);
        for (int w = 1; w <= 7; w++) for (int l = 1; l <= 31; l++) ids.Add("City" + w + "-" + l);
        SaveManager.SetString("UpgradablesObjects", string.Join(",", ids));
        var now = DateTime.Now;
        for (int i = 0; i < ids.Count; i++)
        {
            SaveManager.SetInt(ids[i] + "upgrade", i % 5);
            if (i % 23 == 0) UpgradeTimers.Begin(ids[i], i % 5 + 1, now); // running, not due
        }

        int completed = 0;
        void Poll() => UpgradeTimers.Poll(now, (_, _) => completed++);
        for (int i = 0; i < 200; i++) Poll(); // warm-up
        var times = new List<double>();
        for (int i = 0; i < 2000; i++)
        {
            var sw = Stopwatch.StartNew();
            Poll();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Program.Report($"completion poll over {ids.Count} ids (target 1 ms)", times);
        if (completed != 0) Console.WriteLine("unexpected completions: " + completed);
    }
}
