using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// A fresh temporary data folder for a benchmark that opens the real store in it; disposing puts the in-memory store
/// back and deletes the folder.
/// </summary>
public sealed class BenchStore : IDisposable
{
    public string Dir { get; }

    private BenchStore(string dir) { Dir = dir; }

    public static BenchStore Create()
    {
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new BenchStore(dir);
    }

    public void Dispose()
    {
        Prefs.Use(new MemoryPrefsStore());
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
