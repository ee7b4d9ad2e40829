/*
 * Compares three ways of getting the same atlas by timing each a few times through Time. Run
 * builds once untimed, then fills a cache in a temporary folder of its own, because the cached
 * figure needs a stored atlas to read.
 */
using System.Diagnostics;
using Castrovar.Desktop.Art;

namespace Castrovar.Bench;

/// <summary>The sprite atlas at start-up: painted on one thread, painted in parallel, and read back from the data folder's cache.</summary>
public static class AtlasBench
{
    private const int Runs = 5;

    public static void Run(string[] args)
    {
        var text = File.ReadAllText(SpriteCatalog.DefaultPath);
        var catalog = SpriteCatalog.Parse(text);
        Atlas.Build(catalog); // warm the painters' code
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-atlasbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var serial = Time(() => Atlas.Build(catalog, parallel: false));
            var parallel = Time(() => Atlas.Build(catalog));
            // Untimed: the folder is new, so this load paints the atlas and stores it for the next
            // line.
            AtlasCache.Load(dir, text, catalog, () => Atlas.Build(catalog));
            // The fallback throws, so a miss ends the bench instead of passing off painting time
            // as reading time.
            var cached = Time(() => AtlasCache.Load(dir, text, catalog, () => throw new InvalidOperationException("the cache missed")));
            var a = Atlas.Build(catalog);
            Console.WriteLine($"atlas {a.Width}x{a.Height}, {catalog.Recipes.Count} sprites, {Environment.ProcessorCount} cores, " +
                              $"stored {new FileInfo(Path.Combine(dir, AtlasCache.RelativePath)).Length / 1024} KiB");
            Program.Report("atlas painted on one thread", serial);
            Program.Report("atlas painted in parallel", parallel);
            Program.Report("atlas read from the cache", cached);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Keeps each run's milliseconds apart so that the report can show their spread; warming up is
    /// the caller's job.
    /// </summary>
    private static List<double> Time(Action run)
    {
        var ms = new List<double>(Runs);
        for (int i = 0; i < Runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return ms;
    }
}
