namespace Castrovar.Engine;

/// <summary>
/// Marks a string parameter of a method that template calls make: the text names a parameterless method of
/// <see cref="Type"/> (an operation the method calls in turn), so the data lint can check the name like any other
/// method reference.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class NamesMethodOfAttribute : Attribute
{
    public NamesMethodOfAttribute(Type type) => Type = type;

    public Type Type { get; }
}
