/*
 * Turns a GameObject tree into text that can be compared as a plain string. Of makes two passes
 * over the tree: Index first records the path of the objects and their components, then Write
 * prints them and lets Value look references up in that map. The map must be complete before
 * writing starts, because a field may point to an object that comes later in the tree. Numbers are
 * written in the invariant culture, so the text does not change with the machine's regional
 * settings.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Castrovar.Engine.Tests.Templates;

/// <summary>
/// Writes a template asset out as text, one line per object and per data field: names, tags, layers, active flags,
/// places, component types, every data field's value, and references as paths inside the tree (or as the name of a
/// template outside it). Two trees built the same way read the same.
/// </summary>
public static class TemplateTreeText
{
    public static string Of(GameObject root)
    {
        // Keys are compared by identity, so two distinct objects keep separate entries whatever
        // their own Equals says.
        var paths = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        Index(root, "", paths);
        var sb = new StringBuilder();
        Write(root, "", paths, sb);
        return sb.ToString();
    }

    private static void Index(GameObject go, string path, Dictionary<EngineObject, string> paths)
    {
        paths[go] = path;
        // A component shares its object's path; the type name that Value puts in front tells it
        // from the object, as in "Image@Panel/Icon".
        foreach (var c in go.GetComponents<Component>()) paths[c] = path;
        foreach (var ch in Children(go)) Index(ch, path == "" ? ch.name : path + "/" + ch.name, paths);
    }

    private static void Write(GameObject go, string path, Dictionary<EngineObject, string> paths, StringBuilder sb)
    {
        var t = go.transform;
        sb.Append('[').Append(path).Append("] name=").Append(go.name).Append(" tag=").Append(go.tag).Append(" layer=").Append(go.layer)
          .Append(" active=").Append(go.activeSelf).Append(" deferred=").Append(go.IsDeferred)
          .Append(" pos=").Append(F(t.localPosition)).Append(" rot=").Append(F(t.localEulerZ)).Append(" scale=").Append(F(t.localScale)).Append('\n');
        foreach (var c in go.GetComponents<Component>())
        {
            sb.Append("  ").Append(c.GetType().Name);
            if (c is Behaviour b) sb.Append(" enabled=").Append(b.enabled);
            sb.Append('\n');
            foreach (var f in Serialization.DataFields(c.GetType()))
                sb.Append("    ").Append(f.Name).Append('=').Append(Value(f.GetValue(c), paths, 0)).Append('\n');
        }
        foreach (var ch in Children(go))
            Write(ch, path == "" ? ch.name : path + "/" + ch.name, paths, sb);
    }

    private static IEnumerable<GameObject> Children(GameObject go)
    {
        for (int i = 0; i < go.transform.childCount; i++) yield return go.transform.GetChild(i).gameObject;
    }

    private static string Value(object? v, Dictionary<EngineObject, string> paths, int depth)
    {
        // Stops data that contains itself from recursing without end: a field starts at depth 0,
        // and anything nested nine levels down prints as "...".
        if (depth > 8) return "...";
        switch (v)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case float f: return F(f);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case Vector2 v2: return $"({F(v2.X)},{F(v2.Y)})";
            case Vector3 v3: return F(v3);
            case Color c: return $"rgba({F(c.r)},{F(c.g)},{F(c.b)},{F(c.a)})";
            case Sprite sp: return "sprite:" + sp.name;
            // Engine objects are caught before lists and data types, so a reference prints as a
            // path and the object behind it is not expanded.
            case EngineObject o:
                if (paths.TryGetValue(o, out var p)) return o.GetType().Name + "@" + p;
                // A component outside the tree is named by its GameObject; an engine object that
                // is neither leaves the name empty.
                var owner = o is Component oc ? oc.gameObject : o as GameObject;
                return o.GetType().Name + " outside:" + owner?.name;
            case IList list:
                return "[" + string.Join(", ", list.Cast<object?>().Select(i => Value(i, paths, depth + 1))) + "]";
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum) return System.Convert.ToString(v, CultureInfo.InvariantCulture)!;
        if (Serialization.IsDataType(type))
            return type.Name + "{" + string.Join(", ", Serialization.DataFields(type).Select(f => f.Name + "=" + Value(f.GetValue(v), paths, depth + 1))) + "}";
        return v.ToString() ?? "";
    }

    /// <summary>
    /// "R" writes round-trip text, so floats that differ even in the last digit do not read the
    /// same.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string F(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
}
