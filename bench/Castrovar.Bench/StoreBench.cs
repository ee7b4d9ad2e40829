using System.Diagnostics;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The save store: encrypted GetInt reads per second, SetInt with its persist request per second (SQLite file,
/// WAL), persist points (commit and fsync) per second, and the time to open a store of 5,000 keys.
/// Targets: reads >= 100,000/s, writes >= 5,000/s, open < 50 ms.
/// </summary>
public static class StoreBench
{
    public static void Run(string[] args)
    {
        Castrovar.Engine.Log.ConsoleEnabled = false;
        using var folder = BenchStore.Create();
        var dir = folder.Dir;
        Prefs.Open(dir);
        for (int i = 0; i < 100; i++) SaveManager.SetInt("Key" + i, i);

        // reads
        long sum = 0;
        for (int i = 0; i < 20_000; i++) sum += SaveManager.GetInt("Key" + (i % 100), 0); // warm-up
        const int reads = 300_000;
        var keys = Enumerable.Range(0, 100).Select(i => "Key" + i).ToArray();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < reads; i++) sum += SaveManager.GetInt(keys[i % 100], 0);
        sw.Stop();
        Console.WriteLine($"GetInt (encrypted): {reads / sw.Elapsed.TotalSeconds:N0} reads/s (target 100,000) [{sum}]");
        Program.Target($"{reads / sw.Elapsed.TotalSeconds:N0} encrypted reads/s", reads / sw.Elapsed.TotalSeconds >= 100_000, "at least 100,000");

        // writes with persist
        const int writes = 20_000;
        sw.Restart();
        for (int i = 0; i < writes; i++) SaveManager.SetInt(keys[i % 100], i);
        sw.Stop();
        Console.WriteLine($"SetInt + persist:   {writes / sw.Elapsed.TotalSeconds:N0} writes/s (target 5,000)");
        Program.Target($"{writes / sw.Elapsed.TotalSeconds:N0} writes/s", writes / sw.Elapsed.TotalSeconds >= 5_000, "at least 5,000");

        // persist points: commit and force to the disk
        const int points = 300;
        sw.Restart();
        for (int i = 0; i < points; i++) { SaveManager.SetInt(keys[i % 100], i); SaveManager.PersistPoint(); }
        sw.Stop();
        Console.WriteLine($"SetInt + persist point (fsync): {points / sw.Elapsed.TotalSeconds:N0} per second");

        // open a store of 5,000 keys
        var bigDir = Path.Combine(dir, "big");
        Directory.CreateDirectory(bigDir);
        Prefs.Open(bigDir);
        for (int i = 0; i < 2500; i++) { SaveManager.SetString("S" + i, "value " + i); Prefs.Store.SetInt("I" + i, i); }
        Prefs.Store.Save();
        Prefs.Use(new MemoryPrefsStore());
        var times = new List<double>();
        for (int n = 0; n < 21; n++)
        {
            sw.Restart();
            var store = SqlitePrefsStore.Open(Path.Combine(bigDir, "prefs.db"));
            sw.Stop();
            if (store.Count != 5000) throw new InvalidOperationException("expected 5000 keys, got " + store.Count);
            store.Dispose();
            if (n > 0) times.Add(sw.Elapsed.TotalMilliseconds); else Console.WriteLine($"open 5,000 keys (first, cold): {sw.Elapsed.TotalMilliseconds:0.00} ms");
        }
        Program.AtMost("open 5,000 keys, mean", Program.Report("open 5,000 keys (target < 50 ms)", times).Mean, 50);
    }
}
