using System.Reflection;

namespace Castrovar.Bench;

/// <summary>
/// Runs the benchmarks: every static class named "*Bench" with a static Run(string[]) method.
/// `dotnet run -c Release --project bench/Castrovar.Bench -- [name ...]` runs those named (case-insensitive, without "Bench"), or all.
/// Each target a benchmark checks is printed with its verdict; the run exits with 1 when any was missed (and 2 when a
/// benchmark could not measure what it names), so that a script can tell. The machine's load is printed first and last.
/// </summary>
public static class Program
{
    private static readonly List<string> s_missed = new();
    private static readonly List<string> s_broken = new();

    /// <summary>Prints a target's verdict; a missed one makes the run fail.</summary>
    public static void Target(string figure, bool met, string target)
    {
        Console.WriteLine($"  target {(met ? "met" : "MISSED")}: {figure} (target {target})");
        if (!met) s_missed.Add($"{figure} (target {target})");
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as the system reports them.</summary>
    public static string Load()
    {
        try { return "load average " + string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "load average unknown"; }
    }

    public static int Main(string[] args)
    {
        Console.WriteLine($"{Environment.ProcessorCount} cores, {Load()}");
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
            Console.WriteLine($"== {type.Name} ({Load()})");
            try { run!.Invoke(null, new object[] { args }); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // One benchmark that cannot measure what it names does not keep the others from running.
                Console.WriteLine($"  {type.Name} FAILED: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
                s_broken.Add(type.Name);
            }
        }
        Console.WriteLine($"== done ({Load()})");
        foreach (var m in s_missed) Console.WriteLine("target missed: " + m);
        foreach (var b in s_broken) Console.WriteLine("benchmark failed: " + b);
        return s_broken.Count > 0 ? 2 : s_missed.Count > 0 ? 1 : 0;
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
