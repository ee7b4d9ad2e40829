using System.Reflection;

namespace Castrovar.Bench;

/// <summary>
/// Runs the benchmarks: every static class named "*Bench" with a static Run(string[]) method.
/// `dotnet run -c Release --project bench/Castrovar.Bench -- [name ...]` runs those named (case-insensitive, without "Bench"), or all.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Castrovar.Engine.GameHeap.ConfigureForPlay(); // as the desktop runs the game
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.IsClass)
            .Select(t => (Type: t, Run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) })))
            .Where(x => x.Run is not null)
            .OrderBy(x => x.Type.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Where(a => !a.StartsWith('-')).Select(a => a.ToLowerInvariant()).ToHashSet();
        foreach (var (type, run) in benches)
        {
            var shortName = type.Name[..^"Bench".Length].ToLowerInvariant();
            if (wanted.Count > 0 && !wanted.Contains(shortName)) continue;
            Console.WriteLine($"== {type.Name}");
            run!.Invoke(null, new object[] { args });
        }
        return 0;
    }

    /// <summary>Prints the mean and 95th percentile of per-item times in milliseconds.</summary>
    public static void Report(string label, List<double> millis)
    {
        if (millis.Count == 0) return;
        var sorted = millis.OrderBy(x => x).ToList();
        double mean = millis.Average();
        double p95 = sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.95) - 1)];
        Console.WriteLine($"{label}: mean {mean:0.000} ms, p95 {p95:0.000} ms over {millis.Count}");
    }

    /// <summary>Prints the mean, 95th and 99th percentiles and the maximum of per-item times in milliseconds.</summary>
    public static void ReportTail(string label, List<double> millis)
    {
        if (millis.Count == 0) return;
        var sorted = millis.OrderBy(x => x).ToList();
        double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * q) - 1)];
        Console.WriteLine($"{label}: mean {millis.Average():0.000} ms, p95 {At(0.95):0.000}, p99 {At(0.99):0.000}, max {sorted[^1]:0.000} ms over {millis.Count}");
    }
}
