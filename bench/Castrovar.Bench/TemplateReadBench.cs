/*
 * Runs each generator script to write its templates in full to a temporary folder, then times
 * TemplateLoader on the full file, the shipped file and the template its copies start from. Each
 * row prints its sizes and medians, but only the template with the largest full file is held to
 * the speed target. Types are registered and full files written before the first load, and the
 * temporary folder is deleted even when a script or a load throws.
 */
using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// Reading the templates whose repeated objects ship as copies of one template with each copy's differences: each
/// as shipped against the same template written out in full by its generator (`--full DIR`, into a temporary
/// folder), with their sizes in bytes. The template a copy starts from is read once, as the game's cache keeps it.
/// </summary>
public static class TemplateReadBench
{
    /// <summary>
    /// The least ratio of the full read's median to the shipped read's; 12 ms against 4 ms gives
    /// 3.0 and passes.
    /// </summary>
    private const double SpeedTarget = 3;
    private const int Reads = 15;

    // (generator, template, the template its copies start from)
    private static readonly (string Script, string Template, string Copied)[] s_derived =
    {
        ("tools/collection/make_collection.py", "Collection/DeckScreen", "Collection/DeckCard"),
        ("tools/collection/make_upgrades.py", "Menu/UnitUpgrade", "Menu/UnitUpgradePage"),
        ("tools/collection/make_collection.py", "Collection/CardManager", "Collection/ShopTile"),
        ("tools/collection/make_collection.py", "Collection/CardsUnits", "Collection/CardPage"),
        ("tools/maps/make_maps.py", "Menu/CityUpgrade", "Menu/CityUpgradePage"),
    };

    public static void Run(string[] args)
    {
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var repo = RepoRoot();
        var dir = Directory.CreateTempSubdirectory("castrovar-full");
        try
        {
            // Rows share scripts, so Distinct turns the five rows into three runs.
            foreach (var script in s_derived.Select(d => d.Script).Distinct()) WriteFull(repo, script, dir.FullName);
            (string Name, long Bytes, double Ms) biggest = ("", -1, 0);
            // Set together with biggest, whose -1 bytes let the first row win, so the division
            // after the loop has a measured time.
            double biggestShipped = 0;
            foreach (var (_, template, copied) in s_derived)
            {
                // The full and shipped files are found by the same relative path, so a generator
                // must lay out its folder as TemplateDir is laid out.
                var fullFile = Path.Combine([dir.FullName, .. template.Split('/')]) + ".json";
                var shippedFile = Path.Combine([Resources.TemplateDir, .. template.Split('/')]) + ".json";
                var baseFile = Path.Combine([Resources.TemplateDir, .. copied.Split('/')]) + ".json";
                // Loaded before the timing so that the shipped template's reads find their base
                // already in the cache.
                Resources.Load(copied);
                var baseMs = Time(() => TemplateLoader.LoadFile(baseFile, copied), Reads);
                double full = Time(() => TemplateLoader.LoadFile(fullFile, template + " (full)"), Reads);
                double shipped = Time(() => TemplateLoader.LoadFile(shippedFile, template), Reads);
                long fullBytes = new FileInfo(fullFile).Length, shippedBytes = new FileInfo(shippedFile).Length, baseBytes = new FileInfo(baseFile).Length;
                // The size ratio counts the base with the shipped file: 900,000 bytes against
                // 100,000 + 50,000 is 6.0 x. The time ratio leaves the base's read out.
                Console.WriteLine($"  {template}: {fullBytes:N0} bytes in full, {shippedBytes:N0} + {baseBytes:N0} ({copied}) shipped = " +
                                  $"{(double)fullBytes / (shippedBytes + baseBytes):0.0} x smaller; read {full:0.00} ms in full, {shipped:0.00} ms shipped " +
                                  $"= {full / shipped:0.0} x faster ({copied} itself, read once and kept: {baseMs:0.00} ms)");
                if (fullBytes > biggest.Bytes) { biggest = (template, fullBytes, full); biggestShipped = shipped; }
            }
            Program.Target($"the biggest template {biggest.Name} read {biggest.Ms / biggestShipped:0.0} x faster as shipped than in full",
                           biggest.Ms / biggestShipped >= SpeedTarget, $"at least {SpeedTarget:0} x");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // The median of `reads` timed calls, after one untimed call.
    private static double Time(Func<object?> read, int reads)
    {
        read();
        var times = new List<double>();
        for (int i = 0; i < reads; i++)
        {
            // Collecting before the stopwatch starts keeps one read's garbage from being charged
            // to the next.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            read();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 15 reads this is index 7, the middle one; an even count would give the upper of the
        // two middle times.
        return times[times.Count / 2];
    }

    private static void WriteFull(string repo, string script, string folder)
    {
        var psi = new ProcessStartInfo("python3") { WorkingDirectory = repo, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(script.Split('/')));
        psi.ArgumentList.Add("--full");
        psi.ArgumentList.Add(folder);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting, since a script blocked on a full error pipe would never
        // exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(script + " --full: " + err);
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the binaries; Parent is null above the root, which ends the
        // search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Castrovar.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Castrovar.sln");
    }
}
