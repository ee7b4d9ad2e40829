using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The gem bank's 5 s tick (progress, income of every conquered city, wallet snapshot) with all 217 cities of the
/// seven worlds conquered at mixed upgrade levels, on the encrypted SQLite store and the shipped stats table; and,
/// for the sweep, with 31 and 100 of them conquered. Target: at most 0.5 ms a tick.
/// </summary>
public static class BankBench
{
    public static void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        foreach (int owned in new[] { 31, 100, 217 })
        {
            using var folder = BenchStore.Create();
            World.Reset(7);
            TypeRegistry.Register(typeof(GameBoot).Assembly);
            Prefs.Open(folder.Dir);
            SaveManager.ResetStatics();
            var statsGo = new GameObject("Stats");
            statsGo.SetActive(false);
            var stats = statsGo.AddComponent<StatsManager>();
            stats.statsText = TextTableFile.Load("stats.json");
            StatsManager.instance = stats;
            var entries = new List<string>();
            int n = 0;
            for (int w = 1; w <= 7; w++)
                for (int c = 1; c <= 31; c++)
                {
                    string id = w + "-" + c;
                    entries.Add(id + "|" + (n++ < owned ? "2" : "1"));
                    SaveManager.SetInt("City" + id + "upgrade", n % 10);
                }
            SaveManager.SetString("Levels", string.Join(",", entries));
            SaveManager.SetInt("GemBank", 0);
            var bank = new GameObject("Rewards").AddComponent<FreeRewardsControlSc>();
            bank.SetLastReward();
            for (int i = 0; i < 200; i++) bank.UpdateAssetsUI(); // warm-up
            var times = new List<double>();
            for (int i = 0; i < 2000; i++)
            {
                var sw = Stopwatch.StartNew();
                bank.UpdateAssetsUI();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            Program.AtMost($"bank tick, {owned} conquered cities, mean", Program.ReportTail($"bank tick, {owned} conquered cities (target 0.5 ms)", times).Mean, 0.5);
            if (FreeRewardsControlSc.starsReward <= 0) Console.WriteLine("unexpected income 0");
        }
    }
}
