using System.Text.Json;

namespace Castrovar.Engine;

/// <summary>
/// Scenes as data: each "scenes/*.json" under the data folder is
/// <c>{"buildIndex": n, "name": "Menu", "objects": [object, ...]}</c> with objects in the template format.
/// Registering a file makes a scene whose build instantiates those objects as roots.
/// </summary>
public static class SceneCatalog
{
    public static string SceneDir => Path.Combine(Resources.DataRoot, "scenes");

    /// <summary>Registers every scene file of the data folder; returns how many.</summary>
    public static int RegisterAll()
    {
        if (!Directory.Exists(SceneDir)) return 0;
        // Sorted in place rather than by a query: the start-up's first sort of that kind compiled its code on the boot's way.
        var files = Directory.GetFiles(SceneDir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) Register(file);
        return files.Length;
    }

    /// <summary>
    /// Registers a scene file. Only its number and name are read now; its objects are read when the scene is first
    /// built, or before on a background thread once someone asks for it (<see cref="SceneDefinition.Prepare"/>).
    /// </summary>
    public static SceneDefinition Register(string file)
    {
        var (index, name) = ReadHeader(file);
        Task<List<GameObject>>? reading = null;
        var gate = new object();
        Task<List<GameObject>> Reading()
        {
            lock (gate) return reading ??= Task.Run(() =>
            {
                // The templates first, side by side; then the scene's own objects out of them.
                try { Resources.Preload(Resources.ReferencesIn(File.ReadAllText(file))).Wait(); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
                var read = Read(file).Roots;
                // What the scene's objects defer is read next, still in the background, so that a panel opened in the
                // scene's first second is not read on the frame that opens it.
                if (DeferredIn(read) is { Count: > 0 } later) _ = Resources.Preload(later);
                return read;
            });
        }
        List<GameObject>? roots = null;
        var def = new SceneDefinition(index, name, () =>
        {
            if (roots is null)
            {
                Task<List<GameObject>>? started;
                lock (gate) started = reading;
                // Unasked for, the scene is read here; asked for, the background read is awaited (its fault is thrown here).
                roots = started is null ? Read(file).Roots : started.GetAwaiter().GetResult();
            }
            foreach (var r in roots) EngineObject.Instantiate(r).name = r.name;
        }, () => _ = Reading());
        SceneRunner.Register(def);
        return def;
    }

    /// <summary>The templates that objects in or under <paramref name="roots"/> defer, each once, in tree order.</summary>
    internal static List<string> DeferredIn(IEnumerable<GameObject> roots)
    {
        var paths = new List<string>();
        var stack = new Stack<Transform>();
        foreach (var r in roots) stack.Push(r.transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.gameObject.DeferredTemplate is { } path && !paths.Contains(path)) paths.Add(path);
            var children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
        return paths;
    }

    /// <summary>A scene file's build number and name.</summary>
    public static (int BuildIndex, string Name) ReadHeader(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        int index = root.GetProperty("buildIndex").GetInt32();
        string name = root.GetProperty("name").GetString() ?? Path.GetFileNameWithoutExtension(file);
        return (index, name);
    }

    /// <summary>Parses a scene file into template assets of its root objects (also used by the lint test).</summary>
    public static (int BuildIndex, string Name, List<GameObject> Roots) Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        int index = root.GetProperty("buildIndex").GetInt32();
        string name = root.GetProperty("name").GetString() ?? Path.GetFileNameWithoutExtension(file);
        var roots = new List<GameObject>();
        if (root.TryGetProperty("objects", out var objs))
            foreach (var o in objs.EnumerateArray()) roots.Add(TemplateLoader.Build(o, "scene " + name));
        return (index, name, roots);
    }
}
