namespace Castrovar.Engine;

/// <summary>
/// Object templates by resource path ("Level/Level100", "Door", "SpecialUnits/Lancer"). A path maps to
/// the file "templates/" + path + ".json" under the data folder; templates made in code can be added too.
/// Loaded templates are cached assets: instantiate them, do not change them.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, GameObject> s_cache = new();
    private static readonly HashSet<string> s_loading = new();
    private static bool s_holdsStandIns;

    /// <summary>The folder holding "templates/".</summary>
    public static string DataRoot { get; set; } = DataPaths.Root;

    public static string TemplateDir => Path.Combine(DataRoot, "templates");

    /// <summary>The template at <paramref name="path"/>, or null (logged) when there is none.</summary>
    public static GameObject? Load(string path)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(path, out var go)) return go;
        }
        var file = FileOf(path);
        if (file is null) return null;
        lock (s_cache)
        {
            if (!s_loading.Add(path)) throw new TemplateException($"template '{path}' refers to itself");
        }
        try
        {
            var asset = TemplateLoader.LoadFile(file, path);
            // Its animation controllers are read with it (while a scene loads), not on the frame its first copy appears.
            foreach (var animator in asset.GetComponentsInChildren<Animator>(true))
                if (animator.controllerName.Length > 0) AnimatorController.Load(animator.controllerName);
            lock (s_cache) s_cache[path] = asset;
            return asset;
        }
        finally
        {
            lock (s_cache) s_loading.Remove(path);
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
            if (s_holdsStandIns) s_cache.Clear();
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
