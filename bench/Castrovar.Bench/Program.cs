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
    /// <summary>The benchmarks' options that take the argument after them.</summary>
    private static readonly HashSet<string> s_valued = new() { "--at", "--only", "--case", "--enemies", "--rounds" };

    /// <summary>The middle value (the mean of the two middle ones for an even count); NaN for none.</summary>
    public static double Median(IReadOnlyCollection<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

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
        if (args.Length == 1 && args[0] == WindowBench.RawChild) return WindowBench.RawStart(); // a start measured from its process start
        Console.WriteLine($"{Environment.ProcessorCount} cores, {Load()}");
        Castrovar.Engine.GameHeap.ConfigureForPlay(); // as the desktop runs the game
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.IsClass)
            .Select(t => (Type: t, Run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) })))
            .Where(x => x.Run is not null)
            .OrderBy(x => x.Type.Name, StringComparer.Ordinal)
            .ToList();
        // "open --only deck,units" runs the open benchmark alone: what follows an option that takes a value names no bench
        var wanted = args.Where((a, i) => !a.StartsWith('-') && (i == 0 || !s_valued.Contains(args[i - 1])))
            .Select(a => a.ToLowerInvariant()).ToHashSet();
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

    /// <summary>The mean, percentiles and maximum of a list of times (milliseconds).</summary>
    public readonly record struct Figures(double Mean, double P95, double P99, double Max)
    {
        public static Figures Of(List<double> millis)
        {
            if (millis.Count == 0) return new Figures(double.NaN, double.NaN, double.NaN, double.NaN);
            var sorted = millis.OrderBy(x => x).ToList();
            double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * q) - 1)];
            return new Figures(millis.Average(), At(0.95), At(0.99), sorted[^1]);
        }
    }

    /// <summary>Prints the mean and 95th percentile of per-item times in milliseconds.</summary>
    public static Figures Report(string label, List<double> millis)
    {
        var f = Figures.Of(millis);
        if (millis.Count > 0) Console.WriteLine($"{label}: mean {f.Mean:0.000} ms, p95 {f.P95:0.000} ms over {millis.Count}");
        return f;
    }

    /// <summary>Prints the mean, 95th and 99th percentiles and the maximum of per-item times in milliseconds.</summary>
    public static Figures ReportTail(string label, List<double> millis)
    {
        var f = Figures.Of(millis);
        if (millis.Count > 0) Console.WriteLine($"{label}: mean {f.Mean:0.000} ms, p95 {f.P95:0.000}, p99 {f.P99:0.000}, max {f.Max:0.000} ms over {millis.Count}");
        return f;
    }

    /// <summary>A target of at most <paramref name="limit"/> on a figure in milliseconds.</summary>
    public static void AtMost(string what, double value, double limit, string unit = "ms") =>
        Target($"{what} {value:0.000} {unit}", value <= limit, $"at most {limit:0.###} {unit}");
}
