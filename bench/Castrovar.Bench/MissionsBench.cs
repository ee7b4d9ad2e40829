/*
 * Fills an in-memory save, instantiates the missions panel under a bare canvas and times calls
 * into it with a stopwatch, all in one pass through a single method. The save has to be written
 * before the panel is made, and the panel's first activation is timed apart from the repeated
 * builds that follow. The alert and flag polls then run on objects assembled by hand against the
 * same save. Timings go to Program's reporting helpers, with the first rounds of each loop left
 * out.
 */
using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The missions panel, headless, on a save with all seven worlds begun (217 cities): building the core tab (target
/// at most 10 ms) and the daily tab, and one poll of the missions button's alert and of a tab flag (target at most
/// 0.2 ms each). `missions --each` prints every build with its collections and allocation.
/// </summary>
public static class MissionsBench
{
    public static void Run(string[] args)
    {
        World.Reset(7);
        Log.ConsoleLevel = LogLevel.Error;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        // The in-memory store goes in before DeleteAll, so the wipe and the writes after it land
        // there and not in a save on disk.
        Prefs.Use(new MemoryPrefsStore());
        SaveManager.DeleteAll();
        Screen.width = 1280;
        Screen.height = 720;

        var worlds = new List<string>();
        var levels = new List<string>();
        var owed = new List<string>();
        for (int w = 1; w <= 7; w++)
        {
            worlds.Add(w + "|" + w + "-20");
            for (int c = 1; c <= 31; c++)
            {
                // In world 3, for example, this gives 3-19|2, 3-20|1 and 3-21|0, in step with the
                // 3|3-20 entry in the worlds list.
                levels.Add($"{w}-{c}|" + (c < 20 ? "2" : c == 20 ? "1" : "0"));
                // Picks cities 4, 8, 12, 16, 20, 24 and 28 of a world, so 49 entries over the
                // seven.
                if (c % 4 == 0 || c == 20) owed.Add($"{w}-{c}");
            }
        }
        SaveManager.SetString("Worlds", string.Join(",", worlds));
        SaveManager.SetString("Levels", string.Join(",", levels));
        SaveManager.SetString("Missions1", string.Join(",", owed));
        SaveManager.SetString("Missions2", "1-3,2-5,3-7");
        SaveManager.SetString("Missions3", "1-1|1,1-2|0,1-3|0,2-1|0,2-2|0,2-3|0");
        SaveManager.SetString("Missions4", "5|0,10|0,20|0,40|0");
        SaveManager.SetString("Missions5", "11|2,21|2,31|1");
        SaveManager.SetString("Missions6", "Gate-10|2,Bank-10|1");
        SaveManager.SetString("Missions9", "Buy10|2,Invasions10|1");
        SaveManager.SetString("Missions10", "WatchAD|0");
        SaveManager.SetString("DailyReset", StoreDates.ToStore(DateTime.Now.AddHours(-3)));

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = EngineObject.Instantiate(Resources.Load("Menu/Missions")!, canvas.transform, false);
        // Started after Instantiate, so the first-opening figure covers the activation alone and
        // not the loading or copying of the panel.
        var sw = Stopwatch.StartNew();
        panel.SetActive(true); // the first builds make every row
        Console.WriteLine($"first opening (both tabs built, rows made): {sw.Elapsed.TotalMilliseconds:0.000} ms");
        World.Current.Step(1f / 60f);
        var core = panel.GetComponentInChildren<MissionsCore>(true)!;
        var extra = panel.GetComponentInChildren<MissionsExtra>(true)!;

        var coreTimes = new List<double>();
        var dailyTimes = new List<double>();
        int coreCollections = 0;
        long coreBytes = 0;
        for (int i = 0; i < 40; i++)
        {
            // Generation 0's count also rises when an older generation is collected, so the
            // difference taken below covers collections of every generation.
            int gc = GC.CollectionCount(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            core.StartPanel(true);
            coreTimes.Add(sw.Elapsed.TotalMilliseconds);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            gc = GC.CollectionCount(0) - gc;
            // Rounds 0 to 4 are warm-up. The remaining 35 must match both the Skip(5) and the
            // divisor 35 used below, so change them together.
            if (i >= 5) { coreBytes += bytes; coreCollections += gc; }
            if (args.Contains("--each")) Console.WriteLine($"  core tab build {i}: {coreTimes[^1]:0.00} ms, {gc} collections, {bytes / 1024} KB");
            sw.Restart();
            extra.StartPanel(true);
            dailyTimes.Add(sw.Elapsed.TotalMilliseconds);
            // Stepping after both readings keeps the frame's own cost out of either tab's time.
            World.Current.Step(1f / 60f); // the old pages go at the end of the frame
        }
        Console.WriteLine($"core tab rows: {core.items.Count}; the 35 builds timed: {coreCollections} collections in them, {coreBytes / 35 / 1024} KB allocated a build");
        // The slowest of the 35 builds is held to the target, so one slow build is enough to miss
        // it; the daily tab is only reported.
        Program.AtMost("core tab build, max", Program.ReportTail("core tab build (target 10 ms)", coreTimes.Skip(5).ToList()).Max, 10);
        Program.ReportTail("daily tab build", dailyTimes.Skip(5).ToList());

        var button = new GameObject("Missions");
        button.AddComponent<Button>();
        var alert = button.AddComponent<MissionAlertControl>();
        alert.RemainCant = new GameObject("Count").AddComponent<Text>();
        var tab = new GameObject("Tab: Daily");
        var flagGo = new GameObject("Flag");
        flagGo.transform.SetParent(tab.transform, false);
        var flag = flagGo.AddComponent<MissionFlag>();
        var alertTimes = new List<double>();
        var flagTimes = new List<double>();
        // No frame is stepped in this loop: both checks are called directly, so each time is that
        // of the call alone.
        for (int i = 0; i < 2000; i++)
        {
            sw.Restart();
            alert.CheckMissions();
            alertTimes.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            flag.CheckFlag();
            flagTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Judged on the mean of the 1,900 polls left after the first 100, so a lone slow poll
        // hardly moves the result.
        Program.AtMost("alert poll, mean", Program.ReportTail("alert poll (target 0.2 ms)", alertTimes.Skip(100).ToList()).Mean, 0.2);
        Program.AtMost("daily flag poll, mean", Program.ReportTail("daily flag poll (target 0.2 ms)", flagTimes.Skip(100).ToList()).Mean, 0.2);
    }
}
