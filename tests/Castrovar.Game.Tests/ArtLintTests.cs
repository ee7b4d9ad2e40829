using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Castrovar.Game.Tests;

/// <summary>
/// Every sprite name that a template, scene or animator flipbook uses is in the art catalogue
/// "art/sprites.json"; a name the catalogue lacks draws as a placeholder.
/// </summary>
public class ArtLintTests
{
    [Fact]
    public void EverySpriteNameUsedByTheDataIsInTheCatalogue()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var catalogue = CatalogueNames();
        var used = SpriteNamesInData();
        Assert.NotEmpty(used);

        var missing = used.Where(u => !catalogue.Contains(u.Key))
            .OrderBy(u => u.Key, StringComparer.Ordinal)
            .Select(u => $"  {u.Key}  (used by {string.Join(", ", u.Value.Take(3))}{(u.Value.Count > 3 ? ", ..." : "")})")
            .ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} sprite name(s) are not in art/sprites.json:\n{string.Join("\n", missing)}");
    }

    [Fact]
    public void CollectorFindsSpritesInEveryKindOfField()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var root = Resources.CreateAsset("Probe");
        root.AddComponent<SpriteRenderer>().sprite = Sprite.Get("probe_renderer");
        var child = Resources.CreateChildAsset(root, "Child");
        child.SetActive(false);
        child.AddComponent<ParticleSystem>().particleSprite = "probe_particle";
        var wall = child.AddComponent<WallInfinite>();
        wall.aspects = new[] { Sprite.Get("probe_aspect") };
        wall.aspectDestroy = Sprite.Get("probe_ruin");
        var anim = child.AddComponent<Animator>();
        anim.controller = AnimatorController.Parse("""{ "defaultState": "A", "states": [ { "name": "A", "frames": ["probe_frame0", "probe_frame1"] } ] }""");

        var found = new Dictionary<string, List<string>>();
        Collect(root, "Probe", found);

        Assert.Equal(
            new[] { "probe_aspect", "probe_frame0", "probe_frame1", "probe_particle", "probe_renderer", "probe_ruin" },
            found.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Contains("Probe/Child", found["probe_particle"]);
    }

    // ---- collection ----

    private static HashSet<string> CatalogueNames()
    {
        var file = Path.Combine(Resources.DataRoot, "art", "sprites.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("sprites").EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
    }

    private static Dictionary<string, List<string>> SpriteNamesInData()
    {
        var used = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in Resources.AllPaths())
        {
            var asset = Resources.Load(path);
            if (asset is not null) Collect(asset, path, used);
        }
        if (Directory.Exists(SceneCatalog.SceneDir))
            foreach (var file in Directory.EnumerateFiles(SceneCatalog.SceneDir, "*.json"))
                foreach (var root in SceneCatalog.Read(file).Roots)
                    Collect(root, "scene " + Path.GetFileNameWithoutExtension(file) + ":" + root.name, used);
        if (Directory.Exists(AnimatorController.ControllerDir))
            foreach (var file in Directory.EnumerateFiles(AnimatorController.ControllerDir, "*.json", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(AnimatorController.ControllerDir, file).Replace(Path.DirectorySeparatorChar, '/');
                name = name[..^".json".Length];
                CollectFrames(AnimatorController.Load(name), "animator " + name, used);
            }
        return used;
    }

    private static void Collect(GameObject root, string where, Dictionary<string, List<string>> into)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var at = PathOf(c.gameObject, root, where);
            if (c is ParticleSystem ps && ps.particleSprite.Length > 0) Add(into, ps.particleSprite, at);
            if (c is Animator anim)
            {
                CollectFrames(anim.controller, at, into);
                if (anim.controllerName.Length > 0) CollectFrames(AnimatorController.Load(anim.controllerName), at, into);
            }
            WalkFields(c, at, into, depth: 0);
        }
    }

    private static void CollectFrames(AnimatorController? controller, string where, Dictionary<string, List<string>> into)
    {
        if (controller is null) return;
        foreach (var state in controller.states)
            foreach (var frame in state.frames)
                if (!string.IsNullOrEmpty(frame)) Add(into, frame, where);
    }

    /// <summary>Sprites in any field of a component, also inside arrays, lists and plain data classes it holds.</summary>
    private static void WalkFields(object obj, string where, Dictionary<string, List<string>> into, int depth)
    {
        if (depth > 4) return;
        for (var t = obj.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.FieldType.IsPrimitive || f.FieldType == typeof(string)) continue;
                WalkValue(f.GetValue(obj), where, into, depth);
            }
    }

    private static void WalkValue(object? value, string where, Dictionary<string, List<string>> into, int depth)
    {
        switch (value)
        {
            case null: return;
            case Sprite s: Add(into, s.name, where); return;
            case string: return;
            case EngineObject: return; // references to objects and components are walked where they live
            case AnimatorController: return;
            case IEnumerable list when value.GetType().IsArray || value.GetType().IsGenericType:
                foreach (var item in list) WalkValue(item, where, into, depth + 1);
                return;
        }
        var type = value.GetType();
        if (type.IsClass && (type.Assembly == typeof(GameBoot).Assembly || type.Assembly == typeof(World).Assembly))
            WalkFields(value, where, into, depth + 1);
    }

    private static void Add(Dictionary<string, List<string>> into, string name, string where)
    {
        if (!into.TryGetValue(name, out var list)) into[name] = list = new List<string>();
        if (!list.Contains(where)) list.Add(where);
    }

    private static string PathOf(GameObject go, GameObject root, string where)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null && t.gameObject != root; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return parts.Count == 0 ? where : where + "/" + string.Join("/", parts);
    }
}
