/*
 * Turns a JSON tree into a tree of asset GameObjects in two passes that share one Context per call
 * of Build. LoadFile and Parse read the text and hand its root element to Build, where BuildObject
 * walks the nodes depth first, creating or cloning each object and letting SetParts fill it in.
 * Convert turns JSON values into field values, but references are queued in the Context, because
 * the object they name may not exist yet. Once the whole tree stands, Build resolves the queue
 * through ResolveRef and writes the results into the fields and lists. A path string is passed
 * down throughout so that an error can say where it arose.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Castrovar.Engine;

/// <summary>
/// Builds template assets from JSON. An object is
/// <c>{"name", "tag", "layer", "active", "position": [x,y(,z)], "rotation": degrees, "scale": [x,y(,z)],
/// "template": "Other/Path", "components": [{"type": "ClassName", "field": value, ...}], "children": [object, ...]}</c>.
/// "template" starts the object as a copy of another template (its "components" entries then set fields on the
/// copy's component of that type, or add one), and <c>"overrides": {"Child/Path": {...}}</c> then changes objects of
/// that copy found by their path in the template started from: "name", "tag", "layer", "active", "position",
/// "rotation", "scale", "components" (fields set as above) and "children" (added after the copied ones); references in
/// the values name objects of the template being read, as everywhere else. <c>{"name", "active", "deferred": "Other/Path"}</c> is an object built
/// from another template only when first used (see <see cref="GameObject.BuildDeferred"/>): inactive unless
/// "active" says otherwise, with nothing else of its own, and nothing refers into it. Field values: numbers, strings (enum names, sprite names,
/// "#RRGGBB" colours), arrays (lists, vectors), objects (data classes), <c>{"ref": "Child/Path", "component": "Type"}</c>
/// for an object of the same template ("" is the root) and <c>{"template": "Path", "component": "Type"}</c> for a template asset.
/// A component's data field named "type" is written <c>"@type"</c> (the plain key names the class).
/// An unknown component type, field or key is an error.
/// </summary>
public static class TemplateLoader
{
    /// <summary>The key of a component's data field named "type".</summary>
    public const string TypeFieldKey = "@type";

    private static readonly HashSet<string> s_objectKeys = new() { "name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children", "comment", "deferred", "overrides" };
    /// <summary>
    /// An override has no "template", "deferred" or "overrides" key, since its target already
    /// exists in the copy. Objects in its "children" go through BuildObject and may use them.
    /// "comment" is accepted here and in the other two sets, and no value is read from it.
    /// </summary>
    private static readonly HashSet<string> s_overrideKeys = new() { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "comment" };
    private static readonly HashSet<string> s_deferredKeys = new() { "name", "active", "deferred", "comment" };

    /// <summary>
    /// The state of one Build call, handed to each method that may meet a reference. The two queues
    /// are filled during the first pass and read in the second.
    /// </summary>
    private sealed class Context
    {
        public string Source = "";
        /// <summary>
        /// Null until BuildObject has returned for the outermost node, so ResolveRef must not run
        /// before then.
        /// </summary>
        public GameObject Root = null!;
        /// <summary>
        /// Fields waiting for a reference. Target is the component or data object that holds the
        /// field, so it must be the very instance that ends up in the tree, not a copy.
        /// </summary>
        public readonly List<(object Target, FieldInfo Field, JsonElement Value, string Where)> Refs = new();
        /// <summary>
        /// List elements waiting for a reference. Index already holds a null placeholder put there
        /// by FillList.
        /// </summary>
        public readonly List<(IList List, Type ElementType, int Index, JsonElement Value, string Where)> ListRefs = new();
    }

    /// <summary>
    /// The source text is a label that opens the paths in this loader's error messages; it plays no
    /// part in finding the file. Malformed JSON surfaces as the parser's own exception, not as a
    /// TemplateException.
    /// </summary>
    public static GameObject LoadFile(string file, string source)
    {
        // The document is disposed on return, after which its elements can't be read. Build
        // finishes its second pass before returning, so nothing reads them later.
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return Build(doc.RootElement, source);
    }

    public static GameObject Parse(string json, string source = "inline")
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return Build(doc.RootElement, source);
    }

    /// <summary>
    /// Needs the document behind the node to stay open for the whole call. An error in either pass
    /// throws, so the caller gets a complete tree or none.
    /// </summary>
    public static GameObject Build(JsonElement node, string source)
    {
        var ctx = new Context { Source = source };
        var root = BuildObject(node, null, ctx, source);
        ctx.Root = root;
        // Resolved only now, so a reference may name an object further down the JSON or an
        // ancestor of its holder. The field keeps its constructed or copied value until this
        // write.
        foreach (var (target, field, value, where) in ctx.Refs)
            field.SetValue(target, ResolveRef(value, field.FieldType, ctx, where));
        foreach (var (list, et, index, value, where) in ctx.ListRefs)
            list[index] = ResolveRef(value, et, ctx, where);
        return root;
    }

    /// <summary>
    /// Builds one node and, through SetParts, its descendants. The parent is null for the root. The
    /// path grows by the object's name at each level: source "Menu", root "Panel" and child "Ok"
    /// give "Menu/Panel/Ok".
    /// </summary>
    private static GameObject BuildObject(JsonElement node, Transform? parent, Context ctx, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Error(where, "an object must be a JSON object");
        foreach (var p in node.EnumerateObject())
            if (!s_objectKeys.Contains(p.Name)) throw Error(where, $"unknown key '{p.Name}'");

        GameObject go;
        if (node.TryGetProperty("deferred", out var later))
        {
            // The node has already passed the wider key check; this narrower one refuses keys such
            // as "position" that the early return below would otherwise drop silently.
            foreach (var p in node.EnumerateObject())
                if (!s_deferredKeys.Contains(p.Name)) throw Error(where, $"a deferred object takes only a name and \"active\", not '{p.Name}'");
            var path = later.GetString() ?? "";
            // Only the existence of the template is checked here, so a wrong path fails at load
            // time although the object is built later.
            if (!Resources.Exists(path)) throw Error(where, $"template '{path}' not found");
            go = new GameObject(node.TryGetProperty("name", out var dn) ? dn.GetString() ?? "" : "GameObject", asset: true) { DeferredTemplate = path };
            if (parent is not null) go.transform.SetParent(parent, false);
            // Without "active", or with it false, the object is made inactive; only an explicit
            // true leaves it active. Ordinary nodes work the other way round and are switched off
            // by an explicit false.
            if (!(node.TryGetProperty("active", out var da) && da.GetBoolean())) go.SetActive(false);
            return go;
        }
        string? templatePath = null;
        if (node.TryGetProperty("template", out var tpl))
        {
            templatePath = tpl.GetString() ?? "";
            var asset = Resources.Load(templatePath) ?? throw Error(where, $"template '{templatePath}' not found");
            // The changes below are made to a clone, so that the loaded template can serve other
            // objects unchanged.
            go = Cloner.Clone(asset, null, null, null, false, asAsset: true);
        }
        else
        {
            go = new GameObject("GameObject", asset: true);
        }
        if (node.TryGetProperty("name", out var n)) go.name = n.GetString() ?? "";
        where = where + "/" + go.name;
        if (parent is not null) go.transform.SetParent(parent, false);
        if (node.TryGetProperty("active", out var active) && !active.GetBoolean()) go.SetActive(false);
        SetParts(go, node, ctx, where);

        if (node.TryGetProperty("overrides", out var overrides))
        {
            if (templatePath is null) throw Error(where, "\"overrides\" needs a \"template\" to start from");
            if (overrides.ValueKind != JsonValueKind.Object) throw Error(where, "\"overrides\" is an object of paths");
            // Every path names an object as the template started from has it, whatever the overrides rename.
            var targets = new List<(GameObject Target, JsonElement Change, string Where)>();
            // First pass: find and check each target while changing none. If override "A" renames
            // its object to "B", override "A/C" still finds its object, because the renaming waits
            // for the loop below.
            foreach (var o in overrides.EnumerateObject())
            {
                var owhere = $"{where} (template '{templatePath}', override '{o.Name}')";
                if (o.Name is "" or ".") throw Error(owhere, "the object itself is changed by its own keys, not by an override");
                var target = go.transform.Find(o.Name)?.gameObject ?? throw Error(owhere, $"no object '{o.Name}' in template '{templatePath}'");
                if (o.Value.ValueKind != JsonValueKind.Object) throw Error(owhere, "an override must be a JSON object");
                foreach (var p in o.Value.EnumerateObject())
                    if (!s_overrideKeys.Contains(p.Name)) throw Error(owhere, $"unknown key '{p.Name}'");
                targets.Add((target, o.Value, owhere));
            }
            foreach (var (target, change, owhere) in targets)
            {
                // The new name is set here because SetParts doesn't handle names or the active
                // state; BuildObject sets both itself for ordinary nodes. The error path keeps the
                // override's own path, not the new name.
                if (change.TryGetProperty("name", out var on)) target.name = on.GetString() ?? "";
                if (change.TryGetProperty("active", out var oa)) target.SetActive(oa.GetBoolean());
                SetParts(target, change, ctx, owhere);
            }
        }
        return go;
    }

    /// <summary>Sets an object's tag, layer, place, component fields and adds its children, as <paramref name="node"/> says.</summary>
    private static void SetParts(GameObject go, JsonElement node, Context ctx, string where)
    {
        // An absent key leaves the present value, so a copy keeps what its template gave it. A
        // null tag becomes "Untagged".
        if (node.TryGetProperty("tag", out var tag)) go.tag = tag.GetString() ?? "Untagged";
        if (node.TryGetProperty("layer", out var layer)) go.layer = layer.GetInt32();
        // The whole vector is replaced: [3, 4] sets z to 0 even if the template had another depth.
        if (node.TryGetProperty("position", out var pos)) go.transform.localPosition = ToVector3(pos, where);
        if (node.TryGetProperty("rotation", out var rot)) go.transform.localEulerZ = rot.GetSingle();
        // A scale of two numbers gets z 1 instead of 0, so [2, 2] doesn't flatten the object in
        // depth.
        if (node.TryGetProperty("scale", out var sc)) go.transform.localScale = ToVector3(sc, where, 1f);

        if (node.TryGetProperty("components", out var comps))
        {
            foreach (var cspec in comps.EnumerateArray())
            {
                if (!cspec.TryGetProperty("type", out var typeEl)) throw Error(where, "component without \"type\"");
                var typeName = typeEl.GetString() ?? "";
                var type = TypeRegistry.Find(typeName) ?? throw Error(where, $"unknown component type '{typeName}'");
                Component c;
                if (type == typeof(Transform)) c = go.transform;
                else c = (go.GetComponent(type) is { } existing && existing.GetType() == type) ? existing : go.AddComponent(type);
                var cwhere = where + ":" + typeName;
                foreach (var f in cspec.EnumerateObject())
                {
                    if (f.Name == "type") continue;
                    // The data fields of a type stop short of those declared by Behaviour, so the
                    // look-up below wouldn't find this flag and it needs its own case.
                    if (f.Name == "enabled" && c is Behaviour b) { b._enabled = f.Value.GetBoolean(); continue; }
                    // "type" names the component's class, so a data field called "type" is written "@type"
                    var fieldName = f.Name == TypeFieldKey ? "type" : f.Name;
                    var fi = Serialization.DataField(type, fieldName) ?? throw Error(cwhere, $"unknown field '{f.Name}'");
                    SetField(c, fi, f.Value, ctx, cwhere + "." + f.Name);
                }
            }
        }
        if (node.TryGetProperty("children", out var children))
            foreach (var ch in children.EnumerateArray()) BuildObject(ch, go.transform, ctx, where);
    }

    private static void SetField(object target, FieldInfo fi, JsonElement value, Context ctx, string where)
    {
        // The element is cloned so that the queued entry doesn't depend on the document's
        // lifetime.
        if (IsRef(value, fi.FieldType)) { ctx.Refs.Add((target, fi, value.Clone(), where)); return; }
        fi.SetValue(target, Convert(value, fi.FieldType, ctx, where));
    }

    /// <summary>
    /// The field's type decides as well as the JSON: in a plain data class, an object with a
    /// "template" key is ordinary data, not a reference.
    /// </summary>
    private static bool IsRef(JsonElement v, Type t) =>
        v.ValueKind == JsonValueKind.Object && typeof(EngineObject).IsAssignableFrom(t)
        && (v.TryGetProperty("ref", out _) || v.TryGetProperty("template", out _));

    /// <summary>
    /// Reads a value as the declared type, calling itself for elements and nested fields. The order
    /// of cases matters: null comes first, and the general data-class case comes last.
    /// </summary>
    private static object? Convert(JsonElement v, Type t, Context ctx, string where)
    {
        try
        {
            // Null gives a value type its default instance, such as 0 for an int, and anything
            // else null.
            if (v.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
            // A value that isn't a string is kept as written in the JSON: 1.50 becomes "1.50" and
            // true becomes "true".
            if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            if (t == typeof(bool)) return v.ValueKind == JsonValueKind.String ? bool.Parse(v.GetString()!) : v.GetBoolean();
            if (t == typeof(int)) return v.ValueKind == JsonValueKind.String ? int.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetInt32();
            if (t == typeof(long)) return v.ValueKind == JsonValueKind.String ? long.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetInt64();
            // Numbers may also be written as strings. The invariant culture makes "1.5" mean the
            // same whatever the machine's regional settings.
            if (t == typeof(float)) return v.ValueKind == JsonValueKind.String ? float.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetSingle();
            if (t == typeof(double)) return v.ValueKind == JsonValueKind.String ? double.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetDouble();
            if (t.IsEnum)
                return v.ValueKind == JsonValueKind.Number ? Enum.ToObject(t, v.GetInt32()) : Enum.Parse(t, v.GetString()!, ignoreCase: false);
            if (t == typeof(Vector2)) { var p = ToVector3(v, where); return new Vector2(p.X, p.Y); }
            if (t == typeof(Vector3)) return ToVector3(v, where);
            if (t == typeof(Color)) return ToColor(v, where);
            if (t == typeof(Sprite)) return Sprite.Get(v.GetString()!);
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                var items = v.EnumerateArray().ToList();
                var arr = Array.CreateInstance(et, items.Count);
                var tmp = new List<object?>();
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(et))!;
                FillList(list, et, items, ctx, where);
                for (int i = 0; i < items.Count; i++) arr.SetValue(list[i], i);
                // A "ref" is written into the temporary list at the end of Build, after the array
                // was copied from it, so the array would never receive it. It is refused instead.
                if (HasRefs(items, et)) throw Error(where, "references inside arrays are not supported; use a list");
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                FillList(list, et, v.EnumerateArray().ToList(), ctx, where);
                // This same instance must reach the field, because queued references are later
                // written into it by index.
                return list;
            }
            if (typeof(EngineObject).IsAssignableFrom(t)) throw Error(where, "an object reference must be {\"ref\": ...} or {\"template\": ...}");
            if (Serialization.IsDataType(t) && v.ValueKind == JsonValueKind.Object)
            {
                var obj = Serialization.NewInstance(t);
                foreach (var f in v.EnumerateObject())
                {
                    var fi = Serialization.DataField(t, f.Name) ?? throw Error(where, $"unknown field '{f.Name}' of {t.Name}");
                    if (IsRef(f.Value, fi.FieldType))
                    {
                        // A struct is held here in a box and copied out when it is stored in its
                        // field, so a reference written into the box later would not reach that
                        // field.
                        if (t.IsValueType) throw Error(where, "references inside structs are not supported");
                        ctx.Refs.Add((obj, fi, f.Value.Clone(), where + "." + f.Name));
                    }
                    else fi.SetValue(obj, Convert(f.Value, fi.FieldType, ctx, where + "." + f.Name));
                }
                return obj;
            }
        }
        catch (Exception ex) when (ex is not TemplateException)
        {
            throw Error(where, $"cannot read {v.GetRawText()} as {t.Name}: {ex.Message}");
        }
        throw Error(where, $"cannot read {v.ValueKind} as {t.Name}");
    }

    private static bool HasRefs(List<JsonElement> items, Type et) => items.Any(i => IsRef(i, et) && i.TryGetProperty("ref", out _));

    private static void FillList(IList list, Type et, List<JsonElement> items, Context ctx, string where)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (IsRef(items[i], et))
            {
                // The null keeps later elements at their own positions: in [x, ref, y] the
                // reference waits at index 1 and y lands at index 2.
                list.Add(null);
                ctx.ListRefs.Add((list, et, i, items[i].Clone(), $"{where}[{i}]"));
            }
            else list.Add(Convert(items[i], et, ctx, $"{where}[{i}]"));
        }
    }

    /// <summary>
    /// Runs in the second pass, when the root is known. If a value has both "template" and "ref",
    /// the template wins.
    /// </summary>
    private static object? ResolveRef(JsonElement v, Type t, Context ctx, string where)
    {
        GameObject? go;
        if (v.TryGetProperty("template", out var tp))
        {
            var path = tp.GetString() ?? "";
            go = Resources.Load(path) ?? throw Error(where, $"template '{path}' not found");
        }
        else
        {
            var path = v.GetProperty("ref").GetString() ?? "";
            if (path is "" or ".") go = ctx.Root;
            else go = ctx.Root.transform.Find(path)?.gameObject ?? throw Error(where, $"no object '{path}' in this template");
        }
        // The field's type says which component to take unless "component" names one. That lets a
        // field of a base type ask for a particular subclass.
        Type want = t;
        if (v.TryGetProperty("component", out var cn))
            want = TypeRegistry.Find(cn.GetString() ?? "") ?? throw Error(where, $"unknown component type '{cn.GetString()}'");
        // A field typed as plain EngineObject receives the GameObject itself when no component is
        // named.
        if (want == typeof(GameObject) || want == typeof(EngineObject)) return go;
        if (want == typeof(Transform)) return go.transform;
        var comp = go.GetComponent(want) ?? throw Error(where, $"object '{go.name}' has no {want.Name}");
        // Checked here because a named component may exist on the object and still not fit the
        // field.
        if (!t.IsInstanceOfType(comp)) throw Error(where, $"{want.Name} is not a {t.Name}");
        return comp;
    }

    private static Vector3 ToVector3(JsonElement v, string where, float defaultZ = 0f)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(where, "a vector is [x, y] or [x, y, z]");
        var a = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (a.Length is < 2 or > 3) throw Error(where, "a vector is [x, y] or [x, y, z]");
        return new Vector3(a[0], a[1], a.Length == 3 ? a[2] : defaultZ);
    }

    private static Color ToColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String) return Color.FromHex(v.GetString()!);
        var a = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (a.Length is < 3 or > 4) throw Error(where, "a colour is \"#RRGGBB\" or [r, g, b(, a)]");
        // Components are passed on as written, with no scaling from 0-255. [1, 0.5, 0] gives those
        // three values and alpha 1.
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "throw", also
    /// inside a ?? expression.
    /// </summary>
    private static TemplateException Error(string where, string what) => new($"{where}: {what}");
}
