using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The upgrade-completion poll over "UpgradablesObjects" as the shipped start-up writes it (47 units, 5 other
/// upgradables, 6 trees, 217 cities), with a dozen timers running and the rest idle, on the encrypted SQLite store.
/// Target: at most 1 ms a run. Then the shipped unit upgrade panel (47 pages polling every 0.5 s, those out of view
/// stopping early) open for 20 s with a countdown running on the page shown: the mean world step per frame, against
/// a target of 1 ms.
/// </summary>
public static class UpgradeBench
{
    public static void Run(string[] args)
    {
        Poll();
        UnitPanel();
    }

    private static void Poll()
    {
        Log.ConsoleEnabled = false;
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
        Program.AtMost($"completion poll over {ids.Count} ids, mean", Program.Report($"completion poll over {ids.Count} ids (target 1 ms)", times).Mean, 1);
        if (completed != 0) Console.WriteLine("unexpected completions: " + completed);
    }

    private static void UnitPanel()
    {
        World.Reset(7);
        Castrovar.Engine.Log.ConsoleLevel = LogLevel.Error;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        SaveManager.DeleteAll();
        Screen.width = 1280;
        Screen.height = 720;
        new GameObject("stats").AddComponent<StatsManager>().SetStats(StatsManager.FileName);
        var loc = new GameObject("loc").AddComponent<LocalizationManager>();
        loc.LoadLocalizedText("loc/en.json");
        LocalizationManager.instance = loc;
        SaveManager.SetInt("UpgradesMax", 10);
        SaveManager.SetInt(Wallet.GoldEarned, 5000);
        SaveManager.SetString("GuardCard", "3");
        UpgradeTimers.Begin("Guard", 1, GameClock.Now); // the first page counts down
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = EngineObject.Instantiate(Resources.Load("Menu/UnitUpgrade")!, canvas.transform);
        int pages = panel.GetComponentsInChildren<UpgradeUnitExtra>(true).Length;
        Program.ReportTail("the same world with the panel closed", Frames(300));
        panel.SetActive(true);
        Frames(120); // warm-up: every page has made its first poll
        Program.AtMost($"unit upgrade panel, {pages} pages polling, mean a frame", Program.ReportTail($"unit upgrade panel, {pages} pages polling (target 1 ms mean a frame)", Frames(1200)).Mean, 1);
    }

    private static List<double> Frames(int n)
    {
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            World.Current.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}
