namespace Castrovar.Engine;

/// <summary>
/// Object templates by resource path ("Level/Level100", "Door", "SpecialUnits/Lancer"). A path maps to
/// the file "templates/" + path + ".json" under the data folder; templates made in code can be added too.
/// Loaded templates are cached assets: instantiate them, do not change them.
/// </summary>
public static partial class Resources
{
    private static readonly Dictionary<string, GameObject> s_cache = new();
    // Loads under way on some thread: a second thread asking for the same path waits for the first.
    private static readonly Dictionary<string, Pending> s_pending = new();
    // The paths this thread is loading, outermost first: a template that reaches itself is an error.
    [ThreadStatic] private static HashSet<string>? t_loading;
    // Bumped when the cache is dropped: a load begun before that does not put its (stale) asset in the new cache.
    private static int s_generation;
    private static bool s_holdsStandIns;

    private sealed class Pending
    {
        public readonly ManualResetEventSlim Done = new(false);
        public GameObject? Asset;
    }

    /// <summary>The folder holding "templates/".</summary>
    public static string DataRoot { get; set; } = DataPaths.Root;

    public static string TemplateDir => Path.Combine(DataRoot, "templates");

    /// <summary>
    /// The template at <paramref name="path"/>, or null (logged) when there is none. Safe on any thread: while one
    /// thread reads a template, another asking for it waits for that read instead of reading it again.
    /// </summary>
    public static GameObject? Load(string path)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(path, out var go)) return go;
        }
        var file = FileOf(path);
        if (file is null) return null;
        var loading = t_loading ??= new HashSet<string>(StringComparer.Ordinal);
        if (loading.Contains(path)) throw new TemplateException($"template '{path}' refers to itself");
        Pending? other;
        var mine = new Pending();
        int generation;
        lock (s_cache)
        {
            if (s_cache.TryGetValue(path, out var go)) return go;
            generation = s_generation;
            if (!s_pending.TryGetValue(path, out other)) s_pending[path] = mine;
        }
        if (other is not null)
        {
            // Read by another thread: wait for it. Should that read fail (or never end, as templates that reach each
            // other from two threads would), this thread reads the file itself and meets the error itself.
            if (other.Done.Wait(PendingWait) && other.Asset is { } done) return done;
            return Read(path, file, loading, generation, null);
        }
        return Read(path, file, loading, generation, mine);
    }

    /// <summary>The template at <paramref name="path"/> if it has been read already, else null (never reads or waits).</summary>
    public static GameObject? Cached(string path)
    {
        lock (s_cache) return s_cache.TryGetValue(path, out var go) ? go : null;
    }

    /// <summary>How long a load waits for another thread's load of the same template before reading it itself.</summary>
    private static readonly TimeSpan PendingWait = TimeSpan.FromSeconds(10);

    private static GameObject Read(string path, string file, HashSet<string> loading, int generation, Pending? mine)
    {
        loading.Add(path);
        GameObject? asset = null;
        try
        {
            asset = TemplateLoader.LoadFile(file, path);
            // Its animation controllers are read with it (while a scene loads), not on the frame its first copy appears.
            foreach (var animator in asset.GetComponentsInChildren<Animator>(true))
                if (animator.controllerName.Length > 0) AnimatorController.Load(animator.controllerName);
            lock (s_cache)
            {
                if (generation == s_generation)
                {
                    // A template added in code meanwhile keeps its place.
                    if (s_cache.TryGetValue(path, out var present)) asset = present;
                    else s_cache[path] = asset;
                }
            }
            return asset;
        }
        finally
        {
            loading.Remove(path);
            if (mine is not null)
            {
                mine.Asset = asset;
                lock (s_cache)
                {
                    if (s_pending.TryGetValue(path, out var p) && p == mine) s_pending.Remove(path);
                }
                mine.Done.Set();
            }
        }
    }

    /// <summary>
    /// Reads the templates at <paramref name="paths"/>, and every template they start from or refer to, on background
    /// threads: each once the templates it needs are read, independent ones side by side. Templates that reach each
    /// other, cannot be read or are missing are left to the load that needs them (which then reports the fault).
    /// Returns when all are read; the templates are in the cache from then on.
    /// </summary>
    public static Task Preload(IEnumerable<string> paths)
    {
        var roots = paths.ToList();
        return Task.Run(() =>
        {
            var order = new List<string>();
            var needs = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var state = new Dictionary<string, bool?>(StringComparer.Ordinal); // null: being visited, false: not loadable
            bool Visit(string path)
            {
                if (state.TryGetValue(path, out var known)) return known == true;
                lock (s_cache) if (s_cache.ContainsKey(path)) { state[path] = true; needs[path] = new(); return true; }
                state[path] = null;
                var file = FileOf(path);
                var text = file is null ? null : SafeRead(file);
                var refs = text is null ? null : ReferencesIn(text);
                bool ok = refs is not null;
                if (refs is not null)
                    foreach (var r in refs)
                        if (!Visit(r)) ok = false;
                state[path] = ok;
                if (ok) { needs[path] = refs!; order.Add(path); }
                return ok;
            }
            foreach (var r in roots) Visit(r);
            var reads = new Dictionary<string, Task>(StringComparer.Ordinal);
            foreach (var path in order)
            {
                var before = needs[path].Select(n => reads.TryGetValue(n, out var t) ? t : Task.CompletedTask).ToArray();
                reads[path] = before.Length == 0
                    ? Task.Run(() => TryLoad(path))
                    : Task.WhenAll(before).ContinueWith(_ => TryLoad(path), TaskScheduler.Default);
            }
            return Task.WhenAll(reads.Values);
        });
    }

    /// <summary>The template paths a template file starts from or refers to (not the ones it defers).</summary>
    public static List<string> ReferencesIn(string json)
    {
        var list = new List<string>();
        foreach (System.Text.RegularExpressions.Match m in s_templateKey.Matches(json))
        {
            var path = m.Groups[1].Value;
            if (!list.Contains(path)) list.Add(path);
        }
        return list;
    }

    private static readonly System.Text.RegularExpressions.Regex s_templateKey = TemplateKey();

    [System.Text.RegularExpressions.GeneratedRegex("\"template\"\\s*:\\s*\"([^\"]*)\"")]
    private static partial System.Text.RegularExpressions.Regex TemplateKey();

    private static string? SafeRead(string file)
    {
        try { return File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void TryLoad(string path)
    {
        try { Load(path); }
        catch (Exception)
        {
            // Whatever the fault, the load that needs this template meets it again and reports it.
        }
    }

    public static T? Load<T>(string path) where T : class => Load(path)?.GetComponent<T>();

    public static bool Exists(string path)
    {
        lock (s_cache) if (s_cache.ContainsKey(path)) return true;
        return FileOf(path) is not null;
    }

    private static string? FileOf(string path)
    {
        if (path.Contains("..") || Path.IsPathRooted(path)) return null;
        var file = Path.Combine(TemplateDir, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        return File.Exists(file) ? file : null;
    }

    /// <summary>Adds a template made in code under a path.</summary>
    public static void Add(string path, GameObject asset)
    {
        if (!asset.IsAsset) throw new ArgumentException("only template assets can be added; use CreateAsset");
        lock (s_cache)
        {
            s_cache[path] = asset;
            s_holdsStandIns = true;
        }
    }

    /// <summary>An empty template asset to fill in code.</summary>
    public static GameObject CreateAsset(string name) => new(name, asset: true);

    /// <summary>Makes a child asset under a template asset.</summary>
    public static GameObject CreateChildAsset(GameObject parent, string name)
    {
        var go = new GameObject(name, asset: true);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Forgets loaded templates (tests that edit template files).</summary>
    public static void ClearCache()
    {
        lock (s_cache)
        {
            s_cache.Clear();
            s_pending.Clear();
            s_generation++;
            s_holdsStandIns = false;
        }
    }

    /// <summary>
    /// Called by <see cref="World.Reset"/>: once a template was added in code, the cache is dropped, so a fresh world
    /// loads the shipped file under that path again, and with it every template loaded since (it may have copied
    /// or referred to the added one). A cache of shipped files only is kept.
    /// </summary>
    internal static void ForgetAdded()
    {
        lock (s_cache)
        {
            if (s_holdsStandIns)
            {
                s_cache.Clear();
                s_pending.Clear();
                s_generation++;
            }
            s_holdsStandIns = false;
        }
    }

    /// <summary>Every template path found in the data folder.</summary>
    public static IEnumerable<string> AllPaths()
    {
        if (!Directory.Exists(TemplateDir)) yield break;
        foreach (var f in Directory.EnumerateFiles(TemplateDir, "*.json", SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
            yield return Path.GetRelativePath(TemplateDir, f)[..^5].Replace(Path.DirectorySeparatorChar, '/');
    }
}

/// <summary>Where the shipped data files are: "data" beside the program, or found upwards from it.</summary>
public static class DataPaths
{
    private static string? s_root;

    public static string Root
    {
        get
        {
            if (s_root is not null) return s_root;
            var env = Environment.GetEnvironmentVariable("CASTROVAR_DATA");
            if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return s_root = env;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data");
                if (Directory.Exists(Path.Combine(candidate, "templates")) || File.Exists(Path.Combine(candidate, "stats.json")))
                    return s_root = candidate;
            }
            return s_root = Path.Combine(AppContext.BaseDirectory, "data");
        }
        set => s_root = value;
    }
}
