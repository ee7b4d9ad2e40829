using System.Reflection;
using System.Text.Json;

namespace Castrovar.Game.Tests;

/// <summary>
/// Checks a loaded template or scene object for what loading does not catch: a [Required] field left unset, a
/// click call whose method its target lacks (or whose string argument names an operation that does not exist),
/// an animation event that no behaviour of its object receives, a state behaviour class that does not exist.
/// Each finding names the template, the object, the component, the field and the name that is wrong.
/// </summary>
public static class TemplateLint
{
    /// <summary>Controllers that the code puts on an animator in place of the one its template names, with the component that does it.</summary>
    public static readonly (string Controller, Type SwappedBy)[] SwappedControllers =
    {
        (ArcherWall.FinalController, typeof(ArcherWall)),
        ("Barracks/BarrackSoldierFinal", typeof(BarrackSoldier)),
    };

    /// <summary>
    /// Findings for one object tree. <paramref name="isBase"/>: other templates start from this one, so its
    /// required fields are checked in them (a base may leave to them what they all set).
    /// </summary>
    public static List<string> Check(GameObject root, string source, bool isBase = false)
    {
        var found = new List<string>();
        Walk(root, root.name, source, isBase, found);
        return found;
    }

    private static void Walk(GameObject go, string path, string source, bool isBase, List<string> found)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            var where = $"{source}: object '{path}' {c.GetType().Name}";
            if (!isBase) CheckRequired(c, where, found);
            CheckCalls(c, where, found);
            if (c is Animator anim) CheckAnimator(anim, go, where, found);
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            Walk(child, path + "/" + child.name, source, isBase, found);
        }
    }

    private static void CheckRequired(Component c, string where, List<string> found)
    {
        foreach (var (field, when) in RequiredAttribute.FieldsOf(c.GetType()))
        {
            if (when is not null && !(bool)when.GetValue(c)!) continue;
            if (!RequiredAttribute.IsSet(field.GetValue(c)))
                found.Add($"{where}.{field.Name} is required{(when is null ? "" : $" while {when.Name} is set")} but not set (or has an empty entry)");
        }
    }

    private static void CheckCalls(Component c, string where, List<string> found)
    {
        foreach (var field in Serialization.DataFields(c.GetType()))
            CheckCallsIn(field.GetValue(c), where + "." + field.Name, found, 0);
    }

    /// <summary>The calls of an event, also inside lists and data records of a component.</summary>
    private static void CheckCallsIn(object? value, string where, List<string> found, int depth)
    {
        switch (value)
        {
            case null or string or EngineObject: return;
            case UIEventBase ev:
                foreach (var call in ev.persistentCalls)
                {
                    if (string.IsNullOrEmpty(call.method)) { found.Add($"{where} has a call without a method name"); continue; }
                    if (call.target is null) { found.Add($"{where} calls '{call.method}' on no target"); continue; }
                    if (call.Find() is not { Method: var m })
                        found.Add($"{where} calls '{call.method}' ({call.kind}) on '{call.target.name}' ({call.target.GetType().Name}), which has no such method");
                    else if (call.kind == PersistentArgumentKind.String && NamedMethodOwner(m) is { } owner && MethodCache.Find(owner, call.stringArgument) is null)
                        found.Add($"{where} calls '{call.method}' on '{call.target.name}' ({call.target.GetType().Name}) with '{call.stringArgument}', which {owner.Name} has no such method");
                }
                return;
            case System.Collections.IList list when depth < 4:
                for (int i = 0; i < list.Count; i++) CheckCallsIn(list[i], $"{where}[{i}]", found, depth + 1);
                return;
        }
        var t = value.GetType();
        if (depth >= 4 || t.IsPrimitive || t.IsEnum || t.IsValueType || !Serialization.IsDataType(t)) return;
        foreach (var f in Serialization.DataFields(t)) CheckCallsIn(f.GetValue(value), where + "." + f.Name, found, depth + 1);
    }

    /// <summary>The type whose method a call's string argument names (<see cref="NamesMethodOfAttribute"/>), or null.</summary>
    private static Type? NamedMethodOwner(MethodInfo m) =>
        m.GetParameters() is { Length: 1 } ps ? ps[0].GetCustomAttribute<NamesMethodOfAttribute>()?.Type : null;

    private static void CheckAnimator(Animator anim, GameObject go, string where, List<string> found)
    {
        var controllers = new List<(string Name, AnimatorController? Controller)>();
        if (anim.controllerName.Length > 0) controllers.Add((anim.controllerName, AnimatorController.Load(anim.controllerName)));
        else if (anim.controller is not null) controllers.Add(("(inline)", anim.controller));
        foreach (var (name, swappedBy) in SwappedControllers)
            if (go.GetComponent(swappedBy) is not null) controllers.Add((name, AnimatorController.Load(name)));
        foreach (var (name, ctrl) in controllers)
        {
            if (ctrl is null) { found.Add($"{where}.controllerName: animator controller '{name}' not found"); continue; }
            foreach (var state in ctrl.states)
            {
                foreach (var e in state.events)
                    if (e.function.Length > 0 && !Animator.EventReceivers(go, e.function).Any())
                        found.Add($"{where}: controller '{name}' state '{state.name}' calls '{e.function}', which no behaviour of the object has");
                foreach (var b in state.behaviours)
                    if (StateBehaviourType(b) is null)
                        found.Add($"{where}: controller '{name}' state '{state.name}' names state behaviour '{b}', which does not exist");
            }
        }
    }

    private static Type? StateBehaviourType(string name) =>
        new[] { typeof(GameBoot).Assembly, typeof(StateMachineBehaviour).Assembly }
            .SelectMany(a => a.GetTypes())
            .FirstOrDefault(t => t.Name == name && typeof(StateMachineBehaviour).IsAssignableFrom(t) && !t.IsAbstract);

    // ---- which templates others start from ----

    /// <summary>The template paths that an object of another template or scene file starts from ("template" beside "name").</summary>
    public static HashSet<string> BasesIn(IEnumerable<string> files)
    {
        var bases = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.TryGetProperty("objects", out var objs)) foreach (var o in objs.EnumerateArray()) CollectBases(o, bases);
            else CollectBases(root, bases);
        }
        return bases;
    }

    private static void CollectBases(JsonElement obj, HashSet<string> bases)
    {
        if (obj.ValueKind != JsonValueKind.Object) return;
        if (obj.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String) bases.Add(t.GetString()!);
        if (obj.TryGetProperty("children", out var children))
            foreach (var ch in children.EnumerateArray()) CollectBases(ch, bases);
    }
}
