using System.Collections;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>
/// Marks a data field that its component cannot do its work without: it is used without a null check, or a
/// missing value silently skips what the component is there for. Every shipped template and scene that holds
/// the component must set it: a reference, a list or array with at least one entry and no empty one, a
/// non-empty string. On a class, it names inherited fields that the class (and its subclasses) needs.
/// <see cref="When"/> names a bool data field of the component: the field is then needed only while that one is
/// true. Loading does not enforce it; the data lint does, naming template, object, component and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiredAttribute : Attribute
{
    public RequiredAttribute(params string[] fields) { Fields = fields; }

    /// <summary>On a class: the names of the fields it needs. On a field: empty.</summary>
    public string[] Fields { get; }

    /// <summary>A bool data field that must be true for the requirement to hold; null for always.</summary>
    public string? When { get; init; }

    /// <summary>The required data fields of a component type, each with the bool field it depends on (or null).</summary>
    public static IReadOnlyList<(FieldInfo Field, FieldInfo? When)> FieldsOf(Type type)
    {
        var list = new List<(FieldInfo, FieldInfo?)>();
        foreach (var f in Serialization.DataFields(type))
            foreach (var a in f.GetCustomAttributes<RequiredAttribute>())
                list.Add((f, Condition(type, a.When, f.Name)));
        foreach (var a in type.GetCustomAttributes<RequiredAttribute>(inherit: true))
            foreach (var name in a.Fields)
            {
                var f = Serialization.DataField(type, name)
                    ?? throw new InvalidOperationException($"{type.Name} requires '{name}', which is not a data field of it");
                list.Add((f, Condition(type, a.When, name)));
            }
        return list;
    }

    private static FieldInfo? Condition(Type type, string? when, string field)
    {
        if (when is null) return null;
        var f = Serialization.DataField(type, when);
        if (f is null || f.FieldType != typeof(bool))
            throw new InvalidOperationException($"{type.Name}.{field} is required when '{when}', which is not a bool data field");
        return f;
    }

    /// <summary>Whether a value counts as set: a live object, a non-empty string, a collection with entries and none empty.</summary>
    public static bool IsSet(object? value) => value switch
    {
        null => false,
        EngineObject o => o != null,
        string s => s.Length > 0,
        IList list => list.Count > 0 && list.Cast<object?>().All(IsSet),
        _ => true,
    };
}
