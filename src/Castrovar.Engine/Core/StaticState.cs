using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Castrovar.Engine;

/// <summary>
/// Puts the static fields of the game's classes back to the values they had when the game's assembly was
/// loaded, each time the world is reset. The game keeps its battle state, service handles and tables in
/// statics (as its components are written that way); without this a fresh world would still see the last
/// one's hub, flags and handles. Collections are restored by content (in place when the field is read-only),
/// other values by reference.
/// </summary>
public static class StaticState
{
    private sealed record Saved(FieldInfo Field, object? Value, object[]? Items);

    private static readonly List<Saved> s_saved = new();
    // The fields that may hold a scene's objects: one object (typed so) or a list of them.
    private static readonly List<FieldInfo> s_holders = new();
    private static readonly HashSet<Assembly> s_captured = new();
    private static readonly object s_lock = new();

    /// <summary>
    /// False in a program that runs one world for its whole life (the desktop, whose one reset comes before any of the
    /// game's code runs): an assembly that loads then is not recorded, which would run every static constructor of
    /// its classes at once, and a reset leaves its statics as they are; the fields that may hold a scene's objects
    /// are still listed, unread, for <see cref="ForgetDestroyed"/>. Set before the game's code loads.
    /// </summary>
    public static bool Recording { get; set; } = true;

    /// <summary>Records the current static state of every class in the assembly (call once, when it loads).</summary>
    public static void Capture(Assembly asm)
    {
        lock (s_lock)
        {
            if (!s_captured.Add(asm)) return;
            if (!Recording)
            {
                // The fields are not read (reading one runs its class's static constructor), only listed, beside the
                // start, so that a scene left is still let go of.
                s_listing = Task.Run(() => ListHolders(asm));
                return;
            }
            foreach (var type in TypesOf(asm))
            {
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsDefined(typeof(KeepAcrossResetsAttribute))) continue;
                    object? v;
                    try { v = f.GetValue(null); }
                    catch (Exception) { continue; }
                    s_saved.Add(new Saved(f, v, IsRestorableCollection(v) ? Items(v!) : null));
                    if (MayHoldSceneObjects(f)) s_holders.Add(f);
                }
            }
        }
    }

    private static Task s_listing = Task.CompletedTask;

    /// <summary>The listing of the fields that may hold a scene's objects, when the assembly was not recorded.</summary>
    internal static Task Listing => s_listing;

    private static void ListHolders(Assembly asm)
    {
        var found = new List<FieldInfo>();
        foreach (var type in TypesOf(asm))
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && MayHoldSceneObjects(f) && !f.IsDefined(typeof(KeepAcrossResetsAttribute))) found.Add(f);
        lock (s_lock) s_holders.AddRange(found);
    }

    /// <summary>
    /// Lets the game's statics go of destroyed objects, once a scene's objects are destroyed: a field holding one is
    /// set to null and a list drops them. A destroyed object reads as null already (to <c>==</c> and <c>!</c>;
    /// now to <c>?.</c> too), but held by a static it kept the whole scene it belonged to reachable, and the young
    /// collection after the next scene's start copied it.
    /// </summary>
    public static void ForgetDestroyed()
    {
        if (!s_listing.IsCompleted) return; // still being listed beside the start: the next scene switch lets go
        lock (s_lock)
        {
            foreach (var f in s_holders)
            {
                object? v;
                try { v = f.GetValue(null); }
                catch (Exception) { continue; }
                if (v is EngineObject { IsDestroyed: true } && !f.IsInitOnly) f.SetValue(null, null);
                else if (v is IList list && IsListOfObjects(f.FieldType)) DropDestroyed(list);
            }
        }
    }

    private static void DropDestroyed(IList list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is EngineObject { IsDestroyed: true }) list.RemoveAt(i);
    }

    // An engine object typed as itself, an interface or object; or a list of such.
    private static bool MayHoldSceneObjects(FieldInfo f) => MayBeObject(f.FieldType) || IsListOfObjects(f.FieldType);

    private static bool MayBeObject(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface || t == typeof(object);

    private static bool IsListOfObjects(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && MayBeObject(t.GetGenericArguments()[0]);

    /// <summary>Restores every captured static field.</summary>
    public static void Restore()
    {
        lock (s_lock)
        {
            foreach (var s in s_saved)
            {
                try { RestoreOne(s); }
                catch (Exception ex) { Log.Warning($"static {s.Field.DeclaringType?.Name}.{s.Field.Name} not restored: {ex.Message}"); }
            }
        }
    }

    private static void RestoreOne(Saved s)
    {
        if (s.Items is null)
        {
            if (!s.Field.IsInitOnly) s.Field.SetValue(null, s.Value);
            return;
        }
        var target = s.Field.IsInitOnly ? s.Field.GetValue(null) : NewLike(s.Value!);
        if (target is null) return;
        Fill(target, s.Items);
        if (!s.Field.IsInitOnly) s.Field.SetValue(null, target);
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        var seen = new HashSet<Type>();
        foreach (var t in asm.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) continue;
            if (!t.IsGenericTypeDefinition && seen.Add(t)) yield return t;
            // Closed generic bases (a singleton base per service type) carry statics of their own.
            for (var b = t.BaseType; b is not null; b = b.BaseType)
                if (b.IsConstructedGenericType && b.Assembly == asm && seen.Add(b)) yield return b;
        }
    }

    private static bool IsRestorableCollection(object? v)
    {
        if (v is null || v is string) return false;
        var t = v.GetType();
        if (t.IsArray) return true;
        if (!t.IsGenericType) return false;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(Dictionary<,>) || def == typeof(HashSet<>);
    }

    private static object[] Items(object v) => v is IEnumerable e ? e.Cast<object>().ToArray() : Array.Empty<object>();

    private static object NewLike(object v)
    {
        if (v is Array a) return Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
        if (v.GetType().GetGenericTypeDefinition() is var def && (def == typeof(Dictionary<,>) || def == typeof(HashSet<>)))
        {
            var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
            return Activator.CreateInstance(v.GetType(), comparer)!;
        }
        return Activator.CreateInstance(v.GetType())!;
    }

    private static void Fill(object target, object[] items)
    {
        switch (target)
        {
            case Array arr:
                for (int i = 0; i < arr.Length && i < items.Length; i++) arr.SetValue(items[i], i);
                return;
            case IDictionary dict:
                dict.Clear();
                foreach (var kv in items)
                {
                    var t = kv.GetType();
                    dict[t.GetProperty("Key")!.GetValue(kv)!] = t.GetProperty("Value")!.GetValue(kv);
                }
                return;
            case IList list:
                list.Clear();
                foreach (var it in items) list.Add(it);
                return;
            default:
                var type = target.GetType();
                type.GetMethod("Clear", Type.EmptyTypes)!.Invoke(target, null);
                var add = type.GetMethod("Add")!;
                foreach (var it in items) add.Invoke(target, new[] { it });
                return;
        }
    }
}

/// <summary>Marks a static field that keeps its value when the world is reset (caches that never go stale).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepAcrossResetsAttribute : Attribute { }
