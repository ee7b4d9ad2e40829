/*
 * Loads the game's real data and compares the sprites it uses with the art catalogue, by name and
 * by shape. DataRoots supplies the template and scene roots; Collect goes through their components
 * and uses reflection to find sprites in fields, while CollectFrames reads flipbooks. The names
 * gather in a dictionary from sprite name to the places that use it, so that a failure says where
 * to look. The world must be reset and the game's types registered before any data is loaded.
 */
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
        // Without this check, finding no data at all would leave nothing missing and the test
        // would pass.
        Assert.NotEmpty(used);

        // Sorted so that the report is the same on each run; at most three places are listed for a
        // name.
        var missing = used.Where(u => !catalogue.Contains(u.Key))
            .OrderBy(u => u.Key, StringComparer.Ordinal)
            .Select(u => $"  {u.Key}  (used by {string.Join(", ", u.Value.Take(3))}{(u.Value.Count > 3 ? ", ..." : "")})")
            .ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} sprite name(s) are not in art/sprites.json:\n{string.Join("\n", missing)}");
    }

    /// <summary>
    /// A renderer's size keeps its sprite's shape (within half again either way): a tall gate left at the default 1x1,
    /// or a wall piece drawn upright, shows squashed. Stretchable sprites (sliced frames, bars, plain colour) are left out.
    /// </summary>
    [Fact]
    public void SpriteRenderersKeepTheirSpritesShape()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var shapes = CatalogueShapes();
        var wrong = new List<string>();
        foreach (var (where, root) in DataRoots())
            foreach (var sr in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                // A name the catalogue lacks is skipped, as the other test reports it; a null
                // shape marks a sprite that may be stretched.
                if (sr.sprite is null || !shapes.TryGetValue(sr.sprite.name, out var shape) || shape is null) continue;
                // Caught before the division below, where a zero height would give no usable
                // ratio.
                if (sr.size.X <= 0 || sr.size.Y <= 0)
                {
                    wrong.Add($"  {PathOf(sr.gameObject, root, where)}: {sr.sprite.name} has size {sr.size}");
                    continue;
                }
                // Compares width / height as drawn with width / height in the catalogue. A 1x2
                // sprite left at 1x1 gives 1 / 0.5 = 2 and is reported, while 2x4 gives 1 and
                // passes.
                float ratio = sr.size.X / sr.size.Y / (shape.Value.X / shape.Value.Y);
                // The limits mirror each other, 1.5 for too wide and about 0.667 for too tall;
                // exactly 1.5 still passes.
                if (ratio > 1.5f || ratio < 1 / 1.5f)
                    wrong.Add($"  {PathOf(sr.gameObject, root, where)}: {sr.sprite.name} drawn {sr.size.X}x{sr.size.Y}, catalogue shape {shape.Value.X}x{shape.Value.Y}");
            }
        Assert.True(wrong.Count == 0, $"{wrong.Count} sprite renderer(s) squash their sprite:\n{string.Join("\n", wrong)}");
    }

    /// <summary>
    /// Tests the collector itself, because a kind of field it overlooked would make the catalogue
    /// test pass without having looked there.
    /// </summary>
    [Fact]
    public void CollectorFindsSpritesInEveryKindOfField()
    {
        World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        var root = Resources.CreateAsset("Probe");
        root.AddComponent<SpriteRenderer>().sprite = Sprite.Get("probe_renderer");
        var child = Resources.CreateChildAsset(root, "Child");
        // An inactive child proves that the search includes objects that are switched off.
        child.SetActive(false);
        child.AddComponent<ParticleSystem>().particleSprite = "probe_particle";
        var wall = child.AddComponent<WallInfinite>();
        wall.aspects = new[] { Sprite.Get("probe_aspect") };
        wall.aspectDestroy = Sprite.Get("probe_ruin");
        var anim = child.AddComponent<Animator>();
        // Sets the controller directly, without a controller name, so the frames must be found
        // through the object itself.
        anim.controller = AnimatorController.Parse("""{ "defaultState": "A", "states": [ { "name": "A", "frames": ["probe_frame0", "probe_frame1"] } ] }""");

        var found = new Dictionary<string, List<string>>();
        Collect(root, "Probe", found);

        Assert.Equal(
            new[] { "probe_aspect", "probe_frame0", "probe_frame1", "probe_particle", "probe_renderer", "probe_ruin" },
            found.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // The place is the given name plus the path below the root, here Probe/Child.
        Assert.Contains("Probe/Child", found["probe_particle"]);
    }

    // ---- collection ----

    private static HashSet<string> CatalogueNames()
    {
        var file = Path.Combine(Resources.DataRoot, "art", "sprites.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Names are compared ordinally, so a difference in upper or lower case counts as missing.
        return doc.RootElement.GetProperty("sprites").EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>World size by sprite name; null for sprites drawn stretched to any shape.</summary>
    private static Dictionary<string, Vector2?> CatalogueShapes()
    {
        var file = Path.Combine(Resources.DataRoot, "art", "sprites.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var shapes = new Dictionary<string, Vector2?>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.GetProperty("sprites").EnumerateObject())
        {
            var e = p.Value;
            // An entry without "slice" must have "gen", or GetProperty throws and the test fails.
            bool stretchy = e.TryGetProperty("slice", out _) || e.GetProperty("gen").GetString() is "solid" or "bar" or "panel" or "button";
            // Read for stretchable sprites as well, so "world" is required throughout the
            // catalogue.
            var w = e.GetProperty("world");
            shapes[p.Name] = stretchy ? null : new Vector2(w[0].GetSingle(), w[1].GetSingle());
        }
        return shapes;
    }

    /// <summary>Every template asset and every scene root, with a name to report it by.</summary>
    private static IEnumerable<(string Where, GameObject Root)> DataRoots()
    {
        // Roots are loaded one at a time as the caller asks for them; paths that load nothing are
        // skipped.
        foreach (var path in Resources.AllPaths())
            if (Resources.Load(path) is { } asset) yield return (path, asset);
        if (Directory.Exists(SceneCatalog.SceneDir))
            foreach (var file in Directory.EnumerateFiles(SceneCatalog.SceneDir, "*.json"))
                foreach (var root in SceneCatalog.Read(file).Roots)
                    yield return ("scene " + Path.GetFileNameWithoutExtension(file) + ":" + root.name, root);
    }

    private static Dictionary<string, List<string>> SpriteNamesInData()
    {
        var used = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (where, root) in DataRoots()) Collect(root, where, used);
        // Controllers are also read straight from their folder, so flipbooks that no template or
        // scene refers to are checked as well.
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
            // The particle sprite is a plain string, which the field walk skips, so it is picked
            // up here by hand.
            if (c is ParticleSystem ps && ps.particleSprite.Length > 0) Add(into, ps.particleSprite, at);
            if (c is Animator anim)
            {
                // An animator can hold a controller object, a controller name or both; a frame
                // found twice is listed once, because Add ignores a repeated place.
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
        // Limits how deep nested data is followed, which also ends the walk when data classes
        // refer back to each other. A list of data classes uses two levels, one for the item and
        // one for its fields.
        if (depth > 4) return;
        // Climbs the base classes one by one, because reflection on a derived type does not return
        // the private fields of its bases.
        for (var t = obj.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Leaves out fields that are not part of the saved data, and types that cannot
                // contain a sprite.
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
            // Flipbook frames are names rather than Sprite objects, so CollectFrames deals with
            // them.
            case AnimatorController: return;
            case IEnumerable list when value.GetType().IsArray || value.GetType().IsGenericType:
                foreach (var item in list) WalkValue(item, where, into, depth + 1);
                return;
        }
        var type = value.GetType();
        // Only classes from the game and engine assemblies are opened; structs and library types
        // end the walk here.
        if (type.IsClass && (type.Assembly == typeof(GameBoot).Assembly || type.Assembly == typeof(World).Assembly))
            WalkFields(value, where, into, depth + 1);
    }

    private static void Add(Dictionary<string, List<string>> into, string name, string where)
    {
        if (!into.TryGetValue(name, out var list)) into[name] = list = new List<string>();
        // One place can use a sprite in several fields but is listed once, which keeps the count
        // in the report to distinct places.
        if (!list.Contains(where)) list.Add(where);
    }

    private static string PathOf(GameObject go, GameObject root, string where)
    {
        var parts = new List<string>();
        // Climbs from the object to the root and leaves the root's own name out, so the root
        // itself is reported as just the given place. The names come out innermost first, hence
        // the reversal.
        for (var t = go.transform; t is not null && t.gameObject != root; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return parts.Count == 0 ? where : where + "/" + string.Join("/", parts);
    }
}
