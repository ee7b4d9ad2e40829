#pragma warning disable SYSLIB0050 // [Serializable] and [NonSerialized] mark template data here, not formatter use
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>
/// Marks a non-public field as data: templates may set it and clones copy it. A field kept behind a property (one that
/// acts on each change) is given the property's name, by which templates name it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
    public SerializeFieldAttribute() { }

    public SerializeFieldAttribute(string name) { Name = name; }

    /// <summary>The name templates give the field; the field's own when null.</summary>
    public string? Name { get; }
}

/// <summary>
/// Which fields of a type are data. Data fields are public instance fields (not [NonSerialized], not readonly)
/// and fields marked [SerializeField], whose type is a primitive, string, enum, vector, colour, sprite,
/// engine object, array or List of those, or a [Serializable] class or struct. Everything else is run-time
/// state: a clone gets it fresh from the constructor, as a new object would.
/// </summary>
public static class Serialization
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_plans = new();
    private static readonly ConcurrentDictionary<Type, bool> s_dataTypes = new();

    private static readonly HashSet<Type> s_engineBases = new()
    {
        typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(object), typeof(ValueType),
    };

    public static FieldInfo[] DataFields(Type type) => s_plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && !s_engineBases.Contains(cur); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                bool marked = f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                if (!f.IsPublic && !marked) continue;
                if (!IsDataType(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>The data field templates name <paramref name="name"/> (its own name, or the one its [SerializeField] gives).</summary>
    public static FieldInfo? DataField(Type type, string name)
    {
        var fields = DataFields(type);
        var names = DataNames(type);
        for (int i = 0; i < fields.Length; i++)
            if (names[i] == name) return fields[i];
        return null;
    }

    private static readonly ConcurrentDictionary<Type, string[]> s_names = new();

    /// <summary>The names templates give the <see cref="DataFields"/> of a type, in the same order.</summary>
    public static string[] DataNames(Type type) => s_names.GetOrAdd(type, static t =>
        Array.ConvertAll(DataFields(t), static f => f.GetCustomAttribute<SerializeFieldAttribute>()?.Name ?? f.Name));

    public static bool IsDataType(Type t) => s_dataTypes.GetOrAdd(t, static type => IsDataTypeCore(type, 0));

    private static bool IsDataTypeCore(Type t, int depth)
    {
        if (depth > 8) return false;
        if (t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(decimal)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color)) return true;
        if (t == typeof(Sprite) || typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsDataTypeCore(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsDataTypeCore(t.GetGenericArguments()[0], depth + 1);
        if (t.IsInterface || t.IsAbstract) return false;
        return (t.Attributes & TypeAttributes.Serializable) != 0 && (t.IsClass || t.IsValueType) && !t.IsGenericTypeDefinition && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
    }

    /// <summary>Copies a data value, remapping engine objects through <paramref name="remap"/>.</summary>
    public static object? CopyValue(object? v, Type declared, Func<EngineObject, EngineObject> remap, Dictionary<object, object> seen)
    {
        switch (v)
        {
            case null: return null;
            case string or Sprite: return v;
            case EngineObject eo: return remap(eo);
        }
        var t = v.GetType();
        if (IsKeptAsIs(t)) return v;
        if (seen.TryGetValue(v, out var done)) return done;
        if (t.IsArray)
        {
            var src = (Array)v;
            var et = t.GetElementType()!;
            // Elements that are copied as they are (numbers, texts, vectors, sprites, ...) are copied at once, not one by one.
            if (IsKeptAsIs(et) || et == typeof(string) || et == typeof(Sprite))
            {
                var whole = (Array)src.Clone();
                seen[v] = whole;
                return whole;
            }
            var dst = Array.CreateInstance(et, src.Length);
            seen[v] = dst;
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), et, remap, seen), i);
            return dst;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var dst = (IList)Activator.CreateInstance(t)!; // the parameterless constructor: made without the reflection binder
            seen[v] = dst;
            foreach (var item in list) dst.Add(CopyValue(item, et, remap, seen));
            return dst;
        }
        if (!IsDataType(t)) return v;
        var copy = NewInstance(t);
        if (!t.IsValueType) seen[v] = copy;
        foreach (var f in DataFields(t)) f.SetValue(copy, CopyValue(f.GetValue(v), f.FieldType, remap, seen));
        return copy;
    }

    /// <summary>A value a copy shares with its original: a number, an enum, a vector or a colour (each boxed on its own).</summary>
    private static bool IsKeptAsIs(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color) || t == typeof(decimal);

    /// <summary>Whether a class has a parameterless constructor, public or not (looked up once per class).</summary>
    private static readonly ConcurrentDictionary<Type, bool> s_constructible = new();

    /// <summary>
    /// A new object of a data type: made by its parameterless constructor (through the runtime's cached creation, not
    /// a reflection call, which builds a calling stub for each constructor it calls more than once), else left unset.
    /// </summary>
    public static object NewInstance(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        bool constructible = s_constructible.GetOrAdd(t, static type =>
            type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);
        return constructible ? Activator.CreateInstance(t, nonPublic: true)! : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
    }
}
